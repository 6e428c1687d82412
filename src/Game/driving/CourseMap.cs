using Boltwork.Game.Flow;

namespace Boltwork.Game.Driving;

/// <summary>
/// What a level knows of its course: where it is paved (roads, ramps, plateaus, the build platform),
/// its checkpoints in driving order, which of them the car has passed, and its goal. Recovery puts a
/// car that has left the road back at the last checkpoint; the goal arrow points at the next one.
/// </summary>
public sealed class CourseMap : Component
{
    /// <summary>A straight piece of road: the centre line between two points, and half its width.</summary>
    public readonly record struct RoadSpan(Vector3 From, Vector3 To, float HalfWidth);

    /// <summary>A paved rectangle seen from above: its centre, its heading (yaw, radians) and half its sides.</summary>
    public readonly record struct PavedArea(Vector3 Centre, float Yaw, float HalfWidth, float HalfLength);

    public readonly List<RoadSpan> Roads = new();
    public readonly List<PavedArea> Areas = new();
    public readonly List<Checkpoint> Checkpoints = new();

    /// <summary>Ground a car is brought back from at once (water), seen from above; the area's centre is at the surface.</summary>
    public readonly List<PavedArea> Hazards = new();

    /// <summary>
    /// The route's centre line, a point every few metres with its heading along the ground and the
    /// road's height: recovery faces a car along it, and a car far below it has fallen off.
    /// </summary>
    public readonly List<(Vector3 Position, Vector3 Forward)> Line = new();

    /// <summary>The play area's corners seen from above (x, z): past its fence a car is brought back. Equal: no edge.</summary>
    public Vector2 PlayMin, PlayMax;

    /// <summary>How far (world units) below the road a car's centre must be to count as fallen off it.</summary>
    public const float FallDepth = 2f;

    /// <summary>Below this height a car has fallen through or off the world, whatever the level.</summary>
    public const float LowestGround = -6f;

    /// <summary>Where a car stands when it starts, and which way it faces.</summary>
    public Vector3 StartPosition;
    public Vector3 StartForward = Axis.Forward;

    /// <summary>The goal's centre; none in a level without one.</summary>
    public Vector3? Goal;

    /// <summary>Index of the last checkpoint passed on this drive; −1 before the first.</summary>
    public int LastPassed = -1;

    // Every drive starts from the start: the checkpoints of the last one no longer count.
    protected override void OnEnable() => GameEvents.StartDrive += ResetCheckpoints;
    protected override void OnDisable() => GameEvents.StartDrive -= ResetCheckpoints;

    /// <summary>The level's course, searched afresh on each call; none outside a level.</summary>
#pragma warning disable RS0030 // For tests and tools that look at a level from outside; the level's own parts are handed their map.
    public static CourseMap? Current => SceneQuery.First<CourseMap>();
#pragma warning restore RS0030

    /// <summary>Whether a point (its height ignored) lies on a road, ramp, plateau or the platform.</summary>
    public bool IsPaved(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        foreach (var r in Roads)
            if (DistanceToSegment(p, new Vector2(r.From.X, r.From.Z), new Vector2(r.To.X, r.To.Z)) <= r.HalfWidth) return true;
        foreach (var a in Areas)
            if (Inside(a, point)) return true;
        return false;
    }

    private static bool Inside(PavedArea a, Vector3 point)
    {
        var d = new Vector2(point.X - a.Centre.X, point.Z - a.Centre.Z);
        float c = PortableMath.Cos(a.Yaw), s = PortableMath.Sin(a.Yaw);
        // Into the area's own frame: its length along its heading (yaw about up from +z), its width across.
        float along = d.X * s + d.Y * c;
        float across = d.X * c - d.Y * s;
        return MathF.Abs(along) <= a.HalfLength && MathF.Abs(across) <= a.HalfWidth;
    }

    public bool HasPlayArea => PlayMax.X > PlayMin.X && PlayMax.Y > PlayMin.Y;

    /// <summary>Whether a point (its height ignored) is inside the fence, with <paramref name="grace"/> world units to spare.</summary>
    public bool IsInPlayArea(Vector3 point, float grace = 0f) =>
        !HasPlayArea || (point.X >= PlayMin.X - grace && point.X <= PlayMax.X + grace && point.Z >= PlayMin.Y - grace && point.Z <= PlayMax.Y + grace);

    /// <summary>How far over water (world units) a car's centre may pass, flying over it, before it counts as in it.</summary>
    public const float HazardDepth = 2f;

    /// <summary>Whether a point is in water: over it and no higher than <see cref="HazardDepth"/> above its surface.</summary>
    public bool IsInHazard(Vector3 point)
    {
        foreach (var h in Hazards)
            if (point.Y < h.Centre.Y + HazardDepth && Inside(h, point)) return true;
        return false;
    }

    /// <summary>The point of the route's line nearest a point seen from above, with its heading; none without a line.</summary>
    public (Vector3 Position, Vector3 Forward)? NearestOnLine(Vector3 point)
    {
        if (Line.Count == 0) return null;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Line.Count; i++)
        {
            var p = Line[i].Position;
            float d = (p.X - point.X) * (p.X - point.X) + (p.Z - point.Z) * (p.Z - point.Z);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return Line[best];
    }

    /// <summary>
    /// Whether a car whose centre is here has left the level: past the fence, in water, far below
    /// the road it was on, or below the world.
    /// </summary>
    public bool IsLost(Vector3 centre)
    {
        if (centre.Y < LowestGround) return true;
        if (!IsInPlayArea(centre, grace: 1f) || IsInHazard(centre)) return true;
        return NearestOnLine(centre) is { } road && centre.Y < road.Position.Y - FallDepth;
    }

    /// <summary>A checkpoint reports the car: it counts if it is further along than the last one passed.</summary>
    public void Pass(Checkpoint checkpoint)
    {
        int index = Checkpoints.IndexOf(checkpoint);
        if (index <= LastPassed) return;
        LastPassed = index;
        checkpoint.MarkPassed(true);
    }

    /// <summary>A new drive: no checkpoint passed yet.</summary>
    public void ResetCheckpoints()
    {
        LastPassed = -1;
        foreach (var c in Checkpoints)
            if (c.Exists()) c.MarkPassed(false);
    }

    /// <summary>Where a car that left the road goes back to: the last checkpoint passed, or the start.</summary>
    public (Vector3 Position, Vector3 Forward) RestartPose()
    {
        if (LastPassed >= 0 && LastPassed < Checkpoints.Count && Checkpoints[LastPassed].Exists())
        {
            var c = Checkpoints[LastPassed];
            return (c.Node.Position with { Y = c.Node.Position.Y - Checkpoint.GateHeight }, c.Node.Forward);
        }
        return (StartPosition, StartForward);
    }

    /// <summary>What the car heads for next: the first checkpoint not passed yet, or the goal.</summary>
    public Vector3? NextTarget()
    {
        for (int i = LastPassed + 1; i < Checkpoints.Count; i++)
            if (Checkpoints[i].Exists()) return Checkpoints[i].Node.Position;
        return Goal;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
