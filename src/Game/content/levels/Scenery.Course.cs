using Boltwork.Game.Driving;

namespace Boltwork.Game.Content;

/// <summary>The pieces a course is made of: a joined road along a path with kerbs and barriers, checkpoints, a goal gate, the course's map.</summary>
internal static partial class Scenery
{
    public static readonly Color4 KerbRed = new(0.86f, 0.20f, 0.18f);
    public static readonly Color4 KerbWhite = new(0.95f, 0.95f, 0.92f);
    public static readonly Color4 BarrierColour = new(0.90f, 0.36f, 0.22f);

    /// <summary>The course map of the level being built (the run keeps it: <see cref="GameRun.CourseBeingBuilt"/>), made the first time a piece of the course asks for it.</summary>
    public static CourseMap Map
    {
        get
        {
            var run = GameRun.Current;
            return run.CourseBeingBuilt.Exists() ? run.CourseBeingBuilt! : run.CourseBeingBuilt = new SceneObject("course").AddComponent(new CourseMap());
        }
    }

    /// <summary>A new level is being built for <paramref name="run"/>: its pieces go on a new map.</summary>
    public static CourseMap BeginCourse(GameRun run)
    {
        run.CourseBeingBuilt = null;
        return Map;
    }

    /// <summary>A box turned about the vertical axis by <paramref name="yaw"/> radians.</summary>
    public static SceneObject Piece(string name, Vector3 centre, float yaw, Vector3 size, Color4 colour, bool solid = false, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent?.Node);
        obj.Node.SetPositionAndRotation(centre, PortableMath.AxisAngle(Axis.Up, yaw));
        obj.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = size, Color = colour });
        if (solid) obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    private static float YawOf(Vector3 forward) => PortableMath.Atan2(forward.X, forward.Z);

    /// <summary>
    /// The road along a path: one piece for each straight run and short overlapping pieces round the
    /// bends, so the surface is joined without seams; a dashed centre line; red and white kerbs on
    /// both edges of every bend; and low barriers on the outside of the bends listed.
    /// </summary>
    public static void CourseRoad(CoursePath path, params int[] barrierBends) => CourseRoad(path, routeLine: true, barrierBends);

    /// <summary>The road along a path; a road that is no route (a ring road to roam) leaves the course's line alone.</summary>
    public static void CourseRoad(CoursePath path, bool routeLine, params int[] barrierBends)
    {
        var map = Map;
        var samples = path.Samples;
        float half = path.Width * 0.5f;
        var road = new SceneObject("road");
        int i = 0;
        while (i < samples.Count - 1)
        {
            if (samples[i + 1].Bend < 0)
            {
                // A straight run: to the last sample before the next bend.
                int j = i + 1;
                while (j + 1 < samples.Count && samples[j + 1].Bend < 0) j++;
                RoadPiece(road, map, samples[i].Position, samples[j].Position, half, 0f);
                i = j;
            }
            else
            {
                var a = samples[i];
                var b = samples[i + 1];
                // Each arc piece reaches a little past its ends at the outer edge, closing the wedge between it and the next.
                float turn = PortableMath.Acos(Math.Clamp(Vector3.Dot(a.Forward, b.Forward), -1f, 1f));
                RoadPiece(road, map, a.Position, b.Position, half, half * turn + 0.05f);
                i++;
            }
        }
        CentreLine(road, path);
        Kerbs(road, path, half);
        // Flat pieces on the ground only receive shadows; the asphalt gets its grain.
        foreach (var r in road.GetComponentsInChildren<Renderer>())
        {
            r.CastsShadows = false;
            if (r.Owner.Name == "road piece") r.Surface = SurfacePattern.Asphalt;
        }
        foreach (var bend in barrierBends) Barrier(path, bend, half + 1.6f);
        if (routeLine) MapLine(path);
    }

    /// <summary>Puts the path's centre line on the course's map, a point every <paramref name="step"/> metres.</summary>
    public static void MapLine(CoursePath path, float step = 2f)
    {
        var line = Map.Line;
        for (float d = 0f; d < path.Length; d += step)
        {
            var s = path.At(d);
            line.Add((s.Position, s.Forward));
        }
        line.Add((path.End, path.Samples[^1].Forward));
    }

    private static void RoadPiece(SceneObject road, CourseMap map, Vector3 from, Vector3 to, float half, float overlap)
    {
        var along = to - from;
        along.Y = 0f;
        float length = along.Length();
        if (length < 1e-3f) return;
        var centre = (from + to) * 0.5f + new Vector3(0f, 0.01f, 0f);
        Piece("road piece", centre, YawOf(along), new Vector3(half * 2f, 0.02f, length + overlap), Asphalt, parent: road);
        map.Roads.Add(new CourseMap.RoadSpan(from, to, half));
    }

    private static void CentreLine(SceneObject road, CoursePath path)
    {
        for (float d = 3f; d < path.Length - 2f; d += 5f)
        {
            var s = path.At(d);
            Piece("line", s.Position + new Vector3(0f, 0.025f, 0f), YawOf(s.Forward), new Vector3(0.2f, 0.01f, 2f), Line, parent: road);
        }
    }

    /// <summary>Kerbs, alternately red and white a metre at a time, along both edges of every bend and a few metres either side.</summary>
    private static void Kerbs(SceneObject road, CoursePath path, float half)
    {
        var samples = path.Samples;
        for (int i = 0; i < samples.Count; i++)
        {
            bool nearBend = false;
            for (int k = Math.Max(0, i - 3); k <= Math.Min(samples.Count - 1, i + 3) && !nearBend; k++) nearBend = samples[k].Bend >= 0;
            if (!nearBend) continue;
            var s = samples[i];
            var right = CoursePath.RightOf(s.Forward);
            var colour = i % 2 == 0 ? KerbRed : KerbWhite;
            foreach (var side in new[] { -1f, 1f })
                Piece("kerb", s.Position + right * (side * (half - 0.35f)) + new Vector3(0f, 0.03f, 0f), YawOf(s.Forward), new Vector3(0.7f, 0.03f, 1.1f), colour, parent: road);
        }
    }

    /// <summary>A low wall on the outside of one bend, from a little before it to a little after.</summary>
    private static void Barrier(CoursePath path, int bend, float offset)
    {
        var samples = path.Samples;
        int first = -1, last = -1;
        for (int i = 0; i < samples.Count; i++)
            if (samples[i].Bend == bend) { if (first < 0) first = i; last = i; }
        if (first < 0) return;
        float side = CoursePath.OutsideOf(samples[first], samples[last]);
        var wall = new SceneObject("barrier");
        first = Math.Max(0, first - 6);
        last = Math.Min(samples.Count - 1, last + 6);
        for (int i = first; i < last; i += 2)
        {
            var a = samples[i];
            var b = samples[Math.Min(i + 2, last)];
            var pa = a.Position + CoursePath.RightOf(a.Forward) * (side * offset);
            var pb = b.Position + CoursePath.RightOf(b.Forward) * (side * offset);
            var along = pb - pa;
            float length = along.Length();
            if (length < 0.1f) continue;
            // Taller than a car's centre of mass: a car that slides into it is stopped, not tripped over it.
            Piece("barrier block", (pa + pb) * 0.5f + new Vector3(0f, 0.7f, 0f), YawOf(along), new Vector3(0.6f, 1.4f, length + 0.3f), (i / 2) % 2 == 0 ? BarrierColour : KerbWhite, solid: true, parent: wall);
        }
    }

    /// <summary>Registers a paved rectangle (ramp, plateau, platform) on the course's map.</summary>
    public static void Paved(Vector3 centre, float yawDegrees, float width, float length) =>
        Map.Areas.Add(new CourseMap.PavedArea(centre, yawDegrees * Euler.Deg2Rad, width * 0.5f, length * 0.5f));

    /// <summary>A checkpoint gate across the road at a distance along the path: two posts, a banner and a trigger.</summary>
    public static Checkpoint CheckpointGate(CoursePath path, float distance)
    {
        var s = path.At(distance);
        float half = path.Width * 0.5f + 0.8f;
        var gate = new SceneObject("checkpoint");
        gate.Node.SetPositionAndRotation(s.Position + new Vector3(0f, Checkpoint.GateHeight, 0f), Euler.LookRotation(s.Forward, Axis.Up));
        gate.AddComponent(new BoxCollider { Size = new Vector3(half * 2f, 5f, 3f), IsTrigger = true });
        foreach (var x in new[] { -half, half })
        {
            var pole = new SceneObject("checkpoint pole", gate.Node);
            pole.Node.LocalPosition = new Vector3(x, 0f, 0f);
            pole.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(0.3f, 5f, 0.3f), Color = Line });
        }
        var bannerObject = new SceneObject("checkpoint banner", gate.Node);
        bannerObject.Node.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var banner = bannerObject.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(half * 2f, 0.7f, 0.12f), Color = Checkpoint.Waiting });
        var map = Map;
        var checkpoint = gate.AddComponent(new Checkpoint { course = map, banner = banner });
        map.Checkpoints.Add(checkpoint);
        return checkpoint;
    }

    /// <summary>A chequered flag on two poles across a heading (yaw, degrees), over the goal.</summary>
    public static void GoalGate(Vector3 floorCentre, float yawDegrees, float width = 10f)
    {
        var gate = new SceneObject("goal gate");
        gate.Node.SetPositionAndRotation(floorCentre, PortableMath.AxisAngle(Axis.Up, yawDegrees * Euler.Deg2Rad));
        float half = width * 0.5f;
        foreach (var x in new[] { -half, half })
        {
            var pole = new SceneObject("goal pole", gate.Node);
            pole.Node.LocalPosition = new Vector3(x, 2.5f, 0f);
            pole.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(0.3f, 5f, 0.3f), Color = Line });
        }
        int squares = (int)MathF.Round(width);
        for (int i = 0; i < squares; i++)
        {
            var flag = new SceneObject("goal flag", gate.Node);
            flag.Node.LocalPosition = new Vector3(-half + 0.5f + i * (width - 1f) / Math.Max(squares - 1, 1), 4.6f, 0f);
            flag.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(1f, 0.8f, 0.1f), Color = i % 2 == 0 ? Color4.Black : Color4.White });
        }
        Map.Goal = floorCentre + new Vector3(0f, 1f, 0f);
    }

    /// <summary>Trees along both sides of a path, clear of the road and its barriers, every <paramref name="spacing"/> metres.</summary>
    public static void TreesAlong(CoursePath path, float spacing, float clearance, int seed)
    {
        var random = new Random(seed);
        var map = Map;
        for (float d = spacing * 0.5f; d < path.Length; d += spacing)
        {
            var s = path.At(d);
            var right = CoursePath.RightOf(s.Forward);
            foreach (var side in new[] { -1f, 1f })
            {
                var at = s.Position + right * (side * (path.Width * 0.5f + clearance + (float)random.NextDouble() * 4f));
                if (map.IsPaved(at) || NearRoad(map, at, clearance)) continue;
                Tree(at with { Y = 0f }, 0.85f + (float)random.NextDouble() * 0.3f);
            }
        }
    }

    private static bool NearRoad(CourseMap map, Vector3 at, float clearance)
    {
        foreach (var offset in new[] { new Vector3(clearance, 0, 0), new Vector3(-clearance, 0, 0), new Vector3(0, 0, clearance), new Vector3(0, 0, -clearance) })
            if (map.IsPaved(at + offset)) return true;
        return false;
    }

    /// <summary>
    /// A ring of low hills round the play area, with bluer mountains behind them in the haze: the
    /// ground meets the sky at a horizon instead of running on for ever.
    /// </summary>
    public static void Horizon(Vector3 centre, float radius, int seed)
    {
        var random = new Random(seed);
        var hills = new SceneObject("horizon");
        var greens = new[] { new Color4(0.42f, 0.62f, 0.34f), new Color4(0.38f, 0.57f, 0.33f), new Color4(0.47f, 0.64f, 0.38f), new Color4(0.35f, 0.52f, 0.32f) };
        int count = 26;
        for (int i = 0; i < count; i++)
        {
            float angle = (i + (float)random.NextDouble() * 0.6f) * MathF.Tau / count;
            float r = radius * (0.9f + (float)random.NextDouble() * 0.25f);
            var at = centre + new Vector3(PortableMath.Sin(angle) * r, 0f, PortableMath.Cos(angle) * r);
            var size = new Vector3(70f + (float)random.NextDouble() * 70f, 18f + (float)random.NextDouble() * 30f, 50f + (float)random.NextDouble() * 40f);
            var hill = new SceneObject("hill", hills.Node);
            hill.Node.SetPositionAndRotation(at with { Y = -size.Y * 0.15f }, PortableMath.AxisAngle(Axis.Up, angle));
            hill.AddComponent(new Renderer { Shape = MeshShape.Sphere, MeshSize = size, Color = greens[i % greens.Length], Surface = SurfacePattern.Grass, CastsShadows = false });
        }
        var blues = new[] { new Color4(0.56f, 0.66f, 0.74f), new Color4(0.60f, 0.69f, 0.78f) };
        for (int i = 0; i < 14; i++)
        {
            float angle = (i + 0.5f + (float)random.NextDouble() * 0.5f) * MathF.Tau / 14;
            float r = radius * 1.45f;
            var at = centre + new Vector3(PortableMath.Sin(angle) * r, 0f, PortableMath.Cos(angle) * r);
            var size = new Vector3(160f + (float)random.NextDouble() * 120f, 70f + (float)random.NextDouble() * 60f, 90f);
            var mountain = new SceneObject("mountain", hills.Node);
            mountain.Node.SetPositionAndRotation(at with { Y = -size.Y * 0.2f }, PortableMath.AxisAngle(Axis.Up, angle));
            mountain.AddComponent(new Renderer { Shape = MeshShape.Sphere, MeshSize = size, Color = blues[i % 2], CastsShadows = false });
        }
    }
}
