namespace Boltwork.Game.Content;

/// <summary>
/// The centre line of a course's road: straight runs between corner points, each corner rounded
/// into an arc of its own radius. It is sampled every metre into points with their heading, so the
/// road, its kerbs and barriers, the checkpoints and the drivers' routes all follow one line.
/// </summary>
internal sealed class CoursePath
{
    /// <summary>One point of the centre line.</summary>
    public readonly record struct Sample(Vector3 Position, Vector3 Forward, float Distance, int Bend);

    /// <summary>A corner of the line: where two straights would meet, and the radius it is rounded to.</summary>
    public readonly record struct Corner(Vector3 Point, float Radius = 0f);

    private readonly List<Sample> samples = new();
    private readonly Func<float, float>? height;

    public CoursePath(float width, params Corner[] corners) : this(width, null, corners) { }

    /// <summary>A line whose height at each distance along it (measured in plan) is <paramref name="height"/>; the corners' own heights are ignored.</summary>
    public static CoursePath WithHeights(float width, Func<float, float>? height, Corner[] corners) => new(width, height, corners);

    private CoursePath(float width, Func<float, float>? height, Corner[] corners)
    {
        if (corners.Length < 2) throw new ArgumentException("A path needs at least two points.");
        Width = width;
        this.height = height;
        Build(corners);
    }

    public float Width { get; }
    public IReadOnlyList<Sample> Samples => samples;
    public float Length => samples[^1].Distance;
    public Vector3 Start => samples[0].Position;
    public Vector3 End => samples[^1].Position;

    /// <summary>The point and heading at a distance along the line, clamped to its ends.</summary>
    public Sample At(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        int lo = 0, hi = samples.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (samples[mid].Distance <= distance) lo = mid; else hi = mid;
        }
        var a = samples[lo];
        var b = samples[hi];
        float span = b.Distance - a.Distance;
        float t = span > 1e-5f ? (distance - a.Distance) / span : 0f;
        var forward = Vector3.Lerp(a.Forward, b.Forward, t);
        return new Sample(Vector3.Lerp(a.Position, b.Position, t), forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : a.Forward, distance, a.Bend);
    }

    /// <summary>Points every <paramref name="step"/> metres on from the point nearest <paramref name="from"/>, the end last: a route to drive.</summary>
    public IReadOnlyList<Vector3> Route(float step, Vector3 from, Vector3? last = null)
    {
        var route = new List<Vector3>();
        float start = samples.MinBy(s => Vector3.DistanceSquared(s.Position, from)).Distance;
        for (float d = start + step; d < Length - step * 0.5f; d += step) route.Add(At(d).Position);
        route.Add(last ?? End);
        return route;
    }

    /// <summary>The side of the road (+1 right, −1 left) on the outside of a bend, seen along the path.</summary>
    public static float OutsideOf(Sample s, Sample next)
    {
        var turn = Vector3.Cross(s.Forward, next.Forward).Y;
        return turn < 0f ? 1f : -1f;
    }

    /// <summary>The right of a heading on level ground.</summary>
    public static Vector3 RightOf(Vector3 forward) => Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X));

    private void Build(Corner[] corners)
    {
        var cursor = corners[0].Point;
        float travelled = 0f;
        int bend = 0;
        Add(cursor, Direction(corners[0].Point, corners[1].Point), 0f, -1);
        for (int i = 1; i < corners.Length; i++)
        {
            var corner = corners[i];
            var inDir = Direction(corners[i - 1].Point, corner.Point);
            bool last = i == corners.Length - 1;
            if (last || corner.Radius <= 0f)
            {
                travelled = Straight(ref cursor, corner.Point, inDir, travelled);
                continue;
            }
            var outDir = Direction(corner.Point, corners[i + 1].Point);
            float turn = SignedAngle(inDir, outDir);
            float cut = corner.Radius * PortableMath.Tan(MathF.Abs(turn) * 0.5f);
            travelled = Straight(ref cursor, corner.Point - inDir * cut, inDir, travelled);
            // The arc round the corner, a sample every metre.
            var right = RightOf(inDir);
            float side = turn > 0f ? 1f : -1f;
            var centre = cursor + right * (side * corner.Radius);
            float arc = MathF.Abs(turn) * corner.Radius;
            int steps = Math.Max(2, (int)MathF.Ceiling(arc));
            var from = cursor - centre;
            for (int k = 1; k <= steps; k++)
            {
                float a = -turn * k / steps;
                var rotation = PortableMath.AxisAngle(Axis.Up, -a);
                var p = centre + Vector3.Transform(from, rotation);
                var f = Vector3.Transform(inDir, rotation);
                travelled += Vector3.Distance(p with { Y = 0f }, samples[^1].Position with { Y = 0f });
                Add(p, Vector3.Normalize(f), travelled, bend);
            }
            cursor = samples[^1].Position with { Y = corners[0].Point.Y };
            bend++;
        }
    }

    private float Straight(ref Vector3 cursor, Vector3 to, Vector3 dir, float travelled)
    {
        float length = Vector3.Distance(cursor, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length));
        var from = cursor;
        for (int k = 1; k <= steps; k++)
        {
            var p = Vector3.Lerp(from, to, k / (float)steps);
            travelled += length / steps;
            Add(p, dir, travelled, -1);
        }
        cursor = to;
        return travelled;
    }

    private void Add(Vector3 p, Vector3 forward, float distance, int bend)
    {
        if (height != null) p.Y = height(distance);
        samples.Add(new Sample(p, forward, distance, bend));
    }

    private static Vector3 Direction(Vector3 a, Vector3 b)
    {
        var d = b - a;
        d.Y = 0f;
        return Vector3.Normalize(d);
    }

    /// <summary>The turn from one heading to another about the up axis, radians, positive to the right.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        float cross = from.Z * to.X - from.X * to.Z;
        float dot = Vector3.Dot(from, to);
        return PortableMath.Atan2(cross, dot);
    }
}
