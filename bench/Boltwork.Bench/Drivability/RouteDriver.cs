using System.Numerics;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// A simple driver that follows a route the way a keen player does, not the scripted player's
/// careful crawl: it aims at a point ahead on the route (further the faster it goes), flat out
/// wherever the road allows, and brakes before a bend to the speed the bend allows.
/// </summary>
internal sealed class RouteDriver
{
    /// <summary>Sideways acceleration (m/s²) the driver is willing to ask of the car in a bend.</summary>
    private const float BendGrip = 10f;
    /// <summary>Deceleration (m/s²) the driver counts on when braking for a bend.</summary>
    private const float Braking = 9f;

    private readonly List<Vector3> points = new();
    private readonly List<float> distances = new();
    private readonly List<float> curvature = new();
    private int progress;

    public RouteDriver(IReadOnlyList<Vector3> route, Vector3 start)
    {
        // The route, from the start, a point every metre.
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
            var d1 = points[m] - points[a];
            var d2 = points[b] - points[m];
            float span = distances[b] - distances[a];
            curvature.Add(d1.LengthSquared() > 1e-6f && d2.LengthSquared() > 1e-6f && span > 1f ? Angle(d1, d2) / (span * 0.5f) : 0f);
        }
    }

    public float Length => distances[^1];

    /// <summary>How far along the route the car is.</summary>
    public float Progress => distances[progress];

    /// <summary>Throttle and steer (shares of full lock) for the car's place, heading and speed.</summary>
    public (float Throttle, float Steer) Decide(Vector3 position, Vector3 forward, float speed, float maxSteerDegrees, float wheelbase)
    {
        var p = Flat(position);
        // Progress along the route: the nearest point a little way on from the last one.
        int best = progress;
        float bestDistance = float.MaxValue;
        for (int i = progress; i < Math.Min(points.Count, progress + 40); i++)
        {
            float d = Vector3.DistanceSquared(points[i], p);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        // Far from where it was (put back at a checkpoint): find its place on the whole route again.
        if (bestDistance > 100f)
            for (int i = 0; i < points.Count; i++)
            {
                float d = Vector3.DistanceSquared(points[i], p);
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
        progress = best;

        float lookAhead = 4f + 0.3f * MathF.Abs(speed);
        var target = PointAt(distances[progress] + lookAhead);
        var to = target - p;
        var flatForward = Vector3.Normalize(Flat(forward));
        var right = new Vector3(flatForward.Z, 0f, -flatForward.X);
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, flatForward));
        // Pure pursuit: the curvature that meets the target, and the steer angle that gives it.
        float bendNeeded = 2f * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f);
        float steerDegrees = MathF.Atan(bendNeeded * wheelbase) * 180f / MathF.PI;
        float steer = Math.Clamp(steerDegrees / MathF.Max(maxSteerDegrees, 1f), -1f, 1f);

        float wanted = SpeedAllowed(distances[progress], speed);
        // Off the throttle between the two: a booster pushes at any throttle.
        float throttle = speed < wanted - 0.5f ? 1f : speed > wanted + 0.5f ? -1f : 0f;
        return (throttle, steer);
    }

    /// <summary>The fastest speed from which every bend ahead within braking reach can still be taken.</summary>
    private float SpeedAllowed(float at, float speed)
    {
        float allowed = float.MaxValue;
        float reach = speed * speed / (2f * Braking) + 10f;
        for (int i = progress; i < points.Count && distances[i] <= at + reach; i++)
        {
            float k = curvature[i];
            if (k < 1e-4f) continue;
            float inBend = MathF.Sqrt(BendGrip / k);
            float ahead = MathF.Max(distances[i] - at - 2f, 0f);
            allowed = MathF.Min(allowed, MathF.Sqrt(inBend * inBend + 2f * Braking * ahead));
        }
        return allowed;
    }

    private Vector3 PointAt(float distance)
    {
        int i = progress;
        while (i < points.Count - 1 && distances[i] < distance) i++;
        return points[i];
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
}
