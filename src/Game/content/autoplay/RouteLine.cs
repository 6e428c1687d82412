namespace Boltwork.Game.Content;

/// <summary>
/// A route for a driver made of code: the points to drive through, from the start, as a line with a
/// point every metre and how sharply it turns there; the driver's place along it; and the speed from
/// which every bend within braking reach can still be taken.
/// </summary>
internal sealed class RouteLine
{
    private readonly List<Vector3> points = new();
    private readonly List<float> distances = new();
    private readonly List<float> curvature = new();
    private int progress;

    public RouteLine(IReadOnlyList<Vector3> route, Vector3 start)
    {
        var corners = new List<Vector3> { Flat(start) };
        corners.AddRange(route.Select(Flat));
        float travelled = 0f;
        points.Add(corners[0]);
        distances.Add(0f);
        for (int i = 1; i < corners.Count; i++)
        {
            float length = Vector3.Distance(corners[i - 1], corners[i]);
            int steps = Math.Max(1, (int)MathF.Ceiling(length));
            for (int k = 1; k <= steps; k++)
            {
                points.Add(Vector3.Lerp(corners[i - 1], corners[i], k / (float)steps));
                travelled += length / steps;
                distances.Add(travelled);
            }
        }
        // How sharply the route turns at each point: the turn between the eight metres before it and the eight after, over the distance between their middles.
        for (int i = 0; i < points.Count; i++)
        {
            int a = Math.Max(0, i - 8), b = Math.Min(points.Count - 1, i + 8);
            int m = Math.Clamp(i, a + 1, Math.Max(a + 1, b - 1));
            var d1 = points[Math.Min(m, points.Count - 1)] - points[a];
            var d2 = points[b] - points[Math.Min(m, points.Count - 1)];
            float span = distances[b] - distances[a];
            curvature.Add(d1.LengthSquared() > 1e-6f && d2.LengthSquared() > 1e-6f && span > 1f ? Angle(d1, d2) / (span * 0.5f) : 0f);
        }
    }

    public float Length => distances[^1];

    /// <summary>How far along the route the car was when last followed.</summary>
    public float Progress => distances[progress];

    /// <summary>Finds the car's place: the nearest point a little way on from the last one, or anywhere after a jump (a return to a checkpoint).</summary>
    public void Follow(Vector3 position)
    {
        var p = Flat(position);
        int best = progress;
        float bestDistance = float.MaxValue;
        for (int i = progress; i < Math.Min(points.Count, progress + 40); i++)
        {
            float d = Vector3.DistanceSquared(points[i], p);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (bestDistance > 100f)
            for (int i = 0; i < points.Count; i++)
            {
                float d = Vector3.DistanceSquared(points[i], p);
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
        progress = best;
    }

    public Vector3 PointAt(float distance)
    {
        int i = progress;
        while (i < points.Count - 1 && distances[i] < distance) i++;
        return points[i];
    }

    /// <summary>The fastest speed from which every bend ahead within braking reach can still be taken at <paramref name="grip"/> m/s² sideways, braking at <paramref name="braking"/> m/s².</summary>
    public float SpeedAllowed(float at, float speed, float grip, float braking)
    {
        float allowed = float.MaxValue;
        float reach = speed * speed / (2f * braking) + 10f;
        for (int i = progress; i < points.Count && distances[i] <= at + reach; i++)
        {
            float k = curvature[i];
            if (k < 1e-4f) continue;
            float inBend = MathF.Sqrt(grip / k);
            float ahead = MathF.Max(distances[i] - at - 2f, 0f);
            allowed = MathF.Min(allowed, MathF.Sqrt(inBend * inBend + 2f * braking * ahead));
        }
        return allowed;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
}
