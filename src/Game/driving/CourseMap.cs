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
        {
            var d = p - new Vector2(a.Centre.X, a.Centre.Z);
            float c = PortableMath.Cos(a.Yaw), s = PortableMath.Sin(a.Yaw);
            // Into the area's own frame: its length along its heading (yaw about up from +z), its width across.
            float along = d.X * s + d.Y * c;
            float across = d.X * c - d.Y * s;
            if (MathF.Abs(along) <= a.HalfLength && MathF.Abs(across) <= a.HalfWidth) return true;
        }
        return false;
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
            return (c.Node.Position with { Y = 0f }, c.Node.Forward);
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
