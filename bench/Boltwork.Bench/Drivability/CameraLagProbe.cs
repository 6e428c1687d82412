using System.Globalization;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Platform;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// How closely the drive camera swings behind the car: each reference car on a flat field, flat out
/// for 3 s, then full lock until it has turned 90°, then straight on. The lag is the angle, seen
/// from above, between where the camera looks and where the car points; measured at the end of the
/// bend, then how long until it is under 10° and under 5°, how far it swings past (overshoot), and
/// the largest change of the camera's turn rate from one frame to the next over the whole drive
/// from "Go !" (a jerk shows there).
/// </summary>
internal static class CameraLagProbe
{
    private static LevelPlan Field => new()
    {
        Title = "field",
        BuildScenery = () => Scenery.Ground(1600f, Scenery.Grass),
        StartingParts = Array.Empty<(string, int)>(),
    };

    public static void Run(TextWriter output)
    {
        output.WriteLine("| Car | Speed | Lag at the bend's end | Under 10° after | Under 5° after | Overshoot | Largest turn-rate step |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var car in ReferenceCar.All)
        {
            var r = Measure(car);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {car.Name} | {r.Speed:0.0} | {r.LagAtEnd:0}° | {Seconds(r.Under10)} | {Seconds(r.Under5)} | {r.Overshoot:0.0}° | {r.RateStep:0}°/s |"));
        }
    }

    private static string Seconds(float s) => float.IsNaN(s) ? "never (3 s)" : string.Create(CultureInfo.InvariantCulture, $"{s:0.00} s");

    private readonly record struct Result(float Speed, float LagAtEnd, float Under10, float Under5, float Overshoot, float RateStep);

    private static Result Measure(ReferenceCar car)
    {
        using var s = new DriveSession(Field, car);
        s.StartDriving();
        var camera = Camera.Main!.Node;
        float lastYaw = Yaw(camera.Forward), lastRate = float.NaN, rateStep = 0f;
        void Watch()
        {
            float yaw = Yaw(camera.Forward);
            float rate = Wrap(yaw - lastYaw) / DriveSession.FrameSeconds;
            if (!float.IsNaN(lastRate)) rateStep = MathF.Max(rateStep, MathF.Abs(rate - lastRate));
            lastYaw = yaw;
            lastRate = rate;
        }
        for (int i = 0; i < 180; i++) { s.Frame(1f, 0f); Watch(); }
        float speed = s.Speed;
        float start = Yaw(s.Car.Node.Forward);
        int guard = 0;
        while (MathF.Abs(Wrap(Yaw(s.Car.Node.Forward) - start)) < 90f && guard++ < 600) { s.Frame(1f, 1f); Watch(); }

        // Positive lag: the camera still looks where the car pointed before the bend.
        float Lag() => Wrap(Yaw(s.Car.Node.Forward) - Yaw(camera.Forward)) * MathF.Sign(Wrap(Yaw(s.Car.Node.Forward) - start));
        float atEnd = Lag();
        float under10 = float.NaN, under5 = float.NaN, overshoot = 0f;
        for (int i = 1; i <= 180; i++)
        {
            s.Frame(1f, 0f);
            float lag = Lag();
            float t = i * DriveSession.FrameSeconds;
            if (float.IsNaN(under10) && MathF.Abs(lag) < 10f) under10 = t;
            if (float.IsNaN(under5) && MathF.Abs(lag) < 5f) under5 = t;
            overshoot = MathF.Max(overshoot, -lag);
            Watch();
        }
        return new Result(speed, atEnd, under10, under5, overshoot, rateStep);
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Euler.Rad2Deg;

    private static float Wrap(float degrees)
    {
        while (degrees > 180f) degrees -= 360f;
        while (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
