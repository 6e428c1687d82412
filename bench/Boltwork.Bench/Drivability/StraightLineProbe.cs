using System.Globalization;
using System.Numerics;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// Each reference car (all built symmetrically about their centre plane) from "Go !" with the
/// throttle alone, no steering, on a flat field: how far its centre has drifted sideways from the
/// line it started along once it has covered 50 units, and how much its heading has turned.
/// </summary>
internal static class StraightLineProbe
{
    public const float Distance = 50f;
    public const float AllowedDrift = 0.5f;

    private static LevelPlan Field => new()
    {
        Title = "field",
        BuildScenery = () => Scenery.Ground(1600f, Scenery.Grass),
        StartingParts = Array.Empty<(string, int)>(),
    };

    public readonly record struct Result(float Drift, float Turn, float Seconds);

    public static int Run(TextWriter output)
    {
        output.WriteLine("| Car | Sideways drift over 50 units | Heading turned | Time |");
        output.WriteLine("|---|---|---|---|");
        bool straight = true;
        foreach (var car in ReferenceCar.All)
        {
            var r = Measure(car);
            straight &= MathF.Abs(r.Drift) <= AllowedDrift;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {car.Name} | {Signed(r.Drift, 0.0005f):+0.000;-0.000} | {Signed(r.Turn, 0.005f):+0.00;-0.00}° | {r.Seconds:0.0} s |"));
        }
        if (!straight) output.WriteLine($"A car drifted more than {AllowedDrift} units (positive: to the right).");
        return straight ? 0 : 1;
    }

    /// <summary>A figure that rounds to nothing is shown as a plain zero, not as a signed one.</summary>
    private static float Signed(float value, float half) => MathF.Abs(value) < half ? 0f : value;

    public static Result Measure(ReferenceCar car)
    {
        using var s = new DriveSession(Field, car);
        s.StartDriving();
        var start = s.Centre with { Y = 0f };
        var forward = Vector3.Normalize(s.Car.Node.Forward with { Y = 0f });
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float startYaw = Yaw(forward);
        int frames = 0;
        while (Vector3.Dot(s.Centre - start, forward) < Distance && frames < 60 * 30)
        {
            s.Frame(1f, 0f);
            frames++;
        }
        float drift = Vector3.Dot(s.Centre with { Y = 0f } - start, right);
        float turn = Yaw(s.Car.Node.Forward) - startYaw;
        if (turn > 180f) turn -= 360f;
        if (turn < -180f) turn += 360f;
        return new Result(drift, turn, frames * DriveSession.FrameSeconds);
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Euler.Rad2Deg;
}
