using System.Numerics;
using Boltwork.Game.Content;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// A simple driver that follows a route the way a keen player does, not the scripted player's
/// careful crawl: it aims at a point ahead on the route (further the faster it goes), flat out
/// wherever the road allows, and brakes before a bend to the speed the bend allows.
/// </summary>
internal sealed class RouteDriver(IReadOnlyList<Vector3> route, Vector3 start)
{
    /// <summary>Sideways acceleration (m/s²) the driver is willing to ask of the car in a bend.</summary>
    private const float BendGrip = 10f;
    /// <summary>Deceleration (m/s²) the driver counts on when braking for a bend.</summary>
    private const float Braking = 9f;

    private readonly RouteLine line = new(route, start);

    public float Length => line.Length;

    /// <summary>How far along the route the car is.</summary>
    public float Progress => line.Progress;

    /// <summary>Throttle and steer (shares of full lock) for the car's place, heading and speed.</summary>
    public (float Throttle, float Steer) Decide(Vector3 position, Vector3 forward, float speed, float maxSteerDegrees, float wheelbase)
    {
        line.Follow(position);
        var p = position with { Y = 0f };
        float lookAhead = 4f + 0.3f * MathF.Abs(speed);
        var to = line.PointAt(line.Progress + lookAhead) - p;
        var flatForward = Vector3.Normalize(forward with { Y = 0f });
        var right = new Vector3(flatForward.Z, 0f, -flatForward.X);
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, flatForward));
        // Pure pursuit: the curvature that meets the target, and the steer angle that gives it.
        float bendNeeded = 2f * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f);
        float steerDegrees = MathF.Atan(bendNeeded * wheelbase) * 180f / MathF.PI;
        float steer = Math.Clamp(steerDegrees / MathF.Max(maxSteerDegrees, 1f), -1f, 1f);

        float wanted = line.SpeedAllowed(line.Progress, speed, BendGrip, Braking);
        // Off the throttle between the two: a booster pushes at any throttle.
        float throttle = speed < wanted - 0.5f ? 1f : speed > wanted + 0.5f ? -1f : 0f;
        return (throttle, steer);
    }
}
