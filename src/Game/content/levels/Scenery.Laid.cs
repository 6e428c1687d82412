namespace Boltwork.Game.Content;

/// <summary>How a course's road is laid: where it breaks off for a jump, where a bridge carries it, which walls line it.</summary>
internal sealed record RoadLayout
{
    public IReadOnlyList<(float From, float To)> Gaps { get; init; } = [];
    public IReadOnlyList<(float From, float To)> Bridges { get; init; } = [];
    /// <summary>"bends", "none" or "both".</summary>
    public string Barriers { get; init; } = "bends";
    /// <summary>Low solid rails along both edges wherever the road is raised.</summary>
    public bool Rails { get; init; } = true;

    /// <summary>Stretches where the road is narrower than its usual width, and that width.</summary>
    public IReadOnlyList<(float From, float To, float Width)> Narrows { get; init; } = [];

    /// <summary>Metres over which the road narrows to a narrow stretch and widens again after it.</summary>
    public const float Taper = 8f;

    /// <summary>The road's width at a distance along it: its usual width, or a narrow stretch's, tapering between.</summary>
    public float WidthAt(float distance, float usual)
    {
        float width = usual;
        foreach (var (from, to, narrow) in Narrows)
        {
            float into = MathF.Min(distance - (from - Taper), (to + Taper) - distance);
            if (into <= 0f) continue;
            width = MathF.Min(width, usual + (narrow - usual) * MathF.Min(into / Taper, 1f));
        }
        return width;
    }

    public bool InGap(float distance) => Gaps.Any(g => distance > g.From && distance < g.To);
    public bool OnBridge(float distance) => Bridges.Any(b => distance >= b.From && distance <= b.To);
}

/// <summary>
/// A road that follows its line's heights: on the ground it is drawn over the grass as elsewhere;
/// raised, it lies on a solid bank of earth (or a bridge deck on pillars) whose top is the road,
/// tilted with the slope, so a car climbs, crests and descends on it.
/// </summary>
internal static partial class Scenery
{
    public static readonly Color4 BankColour = new(0.55f, 0.50f, 0.38f);
    public static readonly Color4 BankGrass = new(0.43f, 0.62f, 0.33f);
    public static readonly Color4 DeckColour = new(0.62f, 0.46f, 0.30f);
    public static readonly Color4 PillarColour = new(0.70f, 0.68f, 0.64f);
    public static readonly Color4 RailColour = new(0.92f, 0.92f, 0.88f);

    /// <summary>Width of the bank's flat shoulder either side of the road, metres.</summary>
    private const float Shoulder = 1.2f;
    /// <summary>Above this (metres) the road counts as raised and needs something under it.</summary>
    private const float RaisedAbove = 0.05f;
    /// <summary>Raised higher than this (metres), the road has rails along its edges (where the course wants them).</summary>
    private const float RailsAbove = 1.2f;

    /// <summary>A straight piece of one slope is cut after this many metres, so the bank's sides follow the ground.</summary>
    private const float LongestPiece = 24f;

    /// <summary>A box at any rotation.</summary>
    public static SceneObject Tilted(string name, Vector3 centre, Quaternion rotation, Vector3 size, Color4 colour, bool solid = false, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent?.Node);
        obj.Node.SetPositionAndRotation(centre, rotation);
        obj.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = size, Color = colour });
        if (solid) obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>The road along a path with heights, with kerbs, a centre line, its bank or deck and its walls.</summary>
    public static void LaidRoad(CoursePath path, RoadLayout layout)
    {
        var samples = path.Samples;
        float half = path.Width * 0.5f;
        var road = new SceneObject("road");
        var under = new SceneObject("road bed");
        int i = 0, pieces = 0;
        while (i < samples.Count - 1)
        {
            if (layout.InGap(Mid(samples[i], samples[i + 1]))) { i++; continue; }
            int j = i + 1;
            if (samples[j].Bend < 0 && samples[i].Bend < 0)
                while (j + 1 < samples.Count && samples[j + 1].Bend < 0 && !layout.InGap(Mid(samples[j], samples[j + 1]))
                       && layout.WidthAt(samples[j + 1].Distance, path.Width) == layout.WidthAt(samples[i].Distance, path.Width)
                       && SameSlope(samples[i], samples[j], samples[j + 1]) && samples[j + 1].Distance - samples[i].Distance <= LongestPiece
                       && Support(samples[j], samples[j + 1], layout) == Support(samples[i], samples[i + 1], layout))
                    j++;
            var a = samples[i];
            var b = samples[j];
            float turn = j == i + 1 ? PortableMath.Acos(Math.Clamp(Vector3.Dot(a.Forward, b.Forward), -1f, 1f)) : 0f;
            LaidPiece(road, under, a, b, layout.WidthAt(Mid(a, b), path.Width) * 0.5f, turn, Support(a, b, layout), layout.Rails, pieces++ % 2);
            i = j;
        }
        CentreLine(road, path);
        Kerbs(road, path, half);
        foreach (var r in road.GetComponentsInChildren<Renderer>())
        {
            r.CastsShadows = false;
            if (r.Owner.Name == "road piece") r.Surface = SurfacePattern.Asphalt;
        }
        if (layout.Barriers == "both") Walls(path, layout, half + 1.6f, -1f, 1f);
        else if (layout.Barriers == "bends")
            for (int bend = 0; samples.Any(s => s.Bend == bend); bend++) BendWall(path, layout, bend, half + 1.6f);
        MapLine(path);
    }

    private enum Bed { Ground, Bank, Deck }

    private static float Mid(CoursePath.Sample a, CoursePath.Sample b) => (a.Distance + b.Distance) * 0.5f;

    private static Bed Support(CoursePath.Sample a, CoursePath.Sample b, RoadLayout layout)
    {
        if (MathF.Max(a.Position.Y, b.Position.Y) <= RaisedAbove) return Bed.Ground;
        return layout.OnBridge(Mid(a, b)) ? Bed.Deck : Bed.Bank;
    }

    private static bool SameSlope(CoursePath.Sample a, CoursePath.Sample b, CoursePath.Sample c)
    {
        float s1 = (b.Position.Y - a.Position.Y) / MathF.Max(b.Distance - a.Distance, 1e-3f);
        float s2 = (c.Position.Y - b.Position.Y) / MathF.Max(c.Distance - b.Distance, 1e-3f);
        return MathF.Abs(s1 - s2) < 0.002f;
    }

    /// <summary>The turn that lays a box along a piece of road from <paramref name="a"/> to <paramref name="b"/>: its heading, then its slope.</summary>
    public static Quaternion AlongRoad(Vector3 a, Vector3 b)
    {
        var along = b - a;
        float plan = MathF.Sqrt(along.X * along.X + along.Z * along.Z);
        var yaw = PortableMath.AxisAngle(Axis.Up, PortableMath.Atan2(along.X, along.Z));
        var pitch = PortableMath.AxisAngle(Axis.Right, -PortableMath.Atan2(along.Y, MathF.Max(plan, 1e-4f)));
        return yaw * pitch;
    }

    /// <summary>
    /// How much lower every other piece of a bank or deck stands (world units). Pieces overlap where
    /// they meet; two tops at exactly one height there would leave a wheel's ray to meet whichever the
    /// physics world finds first, and that order changes with the world's own housekeeping, so a run
    /// would not replay the same. Two millimetres settle it and no wheel feels them.
    /// </summary>
    private const float EveryOtherPieceLower = 0.002f;

    private static void LaidPiece(SceneObject road, SceneObject under, CoursePath.Sample a, CoursePath.Sample b, float half, float turn, Bed bed, bool rails, int tier)
    {
        var map = Map;
        var pa = a.Position;
        var pb = b.Position;
        float length = Vector3.Distance(pa, pb);
        if (length < 1e-3f) return;
        var rotation = AlongRoad(pa, pb);
        var up = Vector3.Transform(Axis.Up, rotation);
        var right = Vector3.Transform(Axis.Right, rotation);
        var top = (pa + pb) * 0.5f - up * (EveryOtherPieceLower * tier);
        // Round a bend each short piece reaches past its ends at the outer edge, closing the wedge to the next.
        float overlap = half * turn + 0.05f;
        Tilted("road piece", top + up * 0.012f, rotation, new Vector3(half * 2f, 0.02f, length + overlap), Asphalt, parent: road);
        map.Roads.Add(new Driving.CourseMap.RoadSpan(pa, pb, half));
        if (bed == Bed.Ground) return;

        float height = MathF.Max(pa.Y, pb.Y);
        if (bed == Bed.Bank)
        {
            float width = half * 2f + Shoulder * 2f;
            float depth = height + 1.5f;
            var bank = Tilted("bank", top - up * (depth * 0.5f), rotation, new Vector3(width, depth, length + (half + Shoulder) * turn + 0.05f), BankColour, solid: true, parent: under);
            // The shoulder's grass on top, drawn just over the earth.
            Tilted("bank top", top + up * 0.004f, rotation, new Vector3(width, 0.01f, length + (half + Shoulder) * turn + 0.05f), BankGrass, parent: under);
            _ = bank;
        }
        else
        {
            Tilted("bridge deck", top - up * 0.3f, rotation, new Vector3(half * 2f + 0.4f, 0.6f, length + overlap), DeckColour, solid: true, parent: under);
            // Pillars under the deck every few metres, from the ground to its underside.
            int count = Math.Max(1, (int)(length / 7f));
            for (int k = 0; k < count; k++)
            {
                var at = Vector3.Lerp(pa, pb, (k + 0.5f) / count);
                float tall = at.Y - 0.6f;
                if (tall < 0.3f) continue;
                foreach (var side in new[] { -1f, 1f })
                {
                    var foot = at + right * (side * (half - 0.4f));
                    var pillar = new SceneObject("pillar", under.Node);
                    pillar.Node.Position = foot with { Y = tall * 0.5f };
                    pillar.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(0.7f, tall, 0.7f), Color = PillarColour });
                    pillar.AddComponent(new BoxCollider { Size = new Vector3(0.6f, tall, 0.6f) });
                }
            }
        }
        // Rails where a fall off the edge would count: a hump in a field needs none.
        if (!rails || height < RailsAbove) return;
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = top + right * (side * (bed == Bed.Bank ? half + Shoulder - 0.2f : half + 0.1f));
            // As tall as the barriers: a car that slides into it is stopped, not tripped over it.
            Tilted("rail", edge + up * 0.65f, rotation, new Vector3(0.25f, 1.3f, length + 0.05f), RailColour, solid: true, parent: under);
        }
    }

    /// <summary>A low wall on the outside of one bend, from a little before it to a little after, following the road's heights.</summary>
    private static void BendWall(CoursePath path, RoadLayout layout, int bend, float offset)
    {
        var samples = path.Samples;
        int first = -1, last = -1;
        for (int i = 0; i < samples.Count; i++)
            if (samples[i].Bend == bend) { if (first < 0) first = i; last = i; }
        if (first < 0) return;
        float side = CoursePath.OutsideOf(samples[first], samples[last]);
        WallAlong(path, layout, Math.Max(0, first - 6), Math.Min(samples.Count - 1, last + 6), side, offset);
    }

    /// <summary>Walls along both sides of the whole road.</summary>
    private static void Walls(CoursePath path, RoadLayout layout, float offset, params float[] sides)
    {
        foreach (var side in sides) WallAlong(path, layout, 0, path.Samples.Count - 1, side, offset);
    }

    private static void WallAlong(CoursePath path, RoadLayout layout, int first, int last, float side, float offset)
    {
        var samples = path.Samples;
        var wall = new SceneObject("barrier");
        for (int i = first; i < last; i += 2)
        {
            var a = samples[i];
            var b = samples[Math.Min(i + 2, last)];
            if (layout.InGap(Mid(a, b))) continue;
            // A raised road has its rails; without them a wall stands on a bank's shoulder, and a bridge deck has none.
            var bed = Support(a, b, layout);
            if (bed != Bed.Ground && ((layout.Rails && MathF.Max(a.Position.Y, b.Position.Y) >= RailsAbove) || bed == Bed.Deck)) continue;
            float at = bed == Bed.Bank ? path.Width * 0.5f + Shoulder - 0.3f : offset;
            var pa = a.Position + CoursePath.RightOf(a.Forward) * (side * at);
            var pb = b.Position + CoursePath.RightOf(b.Forward) * (side * at);
            float length = Vector3.Distance(pa, pb);
            if (length < 0.1f) continue;
            var rotation = AlongRoad(pa, pb);
            // Taller than a car's centre of mass: a car that slides into it is stopped, not tripped over it.
            Tilted("barrier block", (pa + pb) * 0.5f + Vector3.Transform(Axis.Up, rotation) * 0.7f, rotation, new Vector3(0.6f, 1.4f, length + 0.3f),
                (i / 2) % 2 == 0 ? BarrierColour : KerbWhite, solid: true, parent: wall);
        }
    }
}
