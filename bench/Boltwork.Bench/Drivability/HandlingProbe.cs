using System.Globalization;
using System.Numerics;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// Each reference car on a flat field, driven as with the keys (full stick or none): how fast it
/// gets, how far and long it takes to stop from 30 units a second, and how it takes a full turn at
/// speed (how fast it turns, how much it slides, how far it leans).
/// </summary>
internal static class HandlingProbe
{
    private static LevelPlan Field => new()
    {
        Title = "field",
        BuildScenery = () => Scenery.Ground(1600f, Scenery.Grass),
        StartingParts = Array.Empty<(string, int)>(),
    };

    public static void Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| Car | Mass | Top speed (4 s) | 30 → 0: time, distance | Full turn at speed: from, turn rate, slide, lowest up.y, speed after 2 s |");
        output.WriteLine("|---|---|---|---|---|");
        foreach (var car in ReferenceCar.All)
        {
            var top = TopSpeed(car);
            var (stopTime, stopDistance) = Braking(car);
            var turn = Turn(car);
            output.WriteLine(string.Create(inv,
                $"| {car.Name} | {top.Mass:0} kg | {top.Speed:0.0} | {stopTime:0.00} s, {stopDistance:0.0} | {turn.From:0.0}, {turn.Rate:0}°/s, {turn.Slide:0.00}, {turn.Lowest:0.00}, {turn.SpeedAfter:0.0} |"));
        }
    }

    private static (float Mass, float Speed) TopSpeed(ReferenceCar car)
    {
        using var s = new DriveSession(Field, car);
        s.StartDriving();
        for (int i = 0; i < 240; i++) s.Frame(1f, 0f);
        return (s.Car.GetComponent<RigidBody>()!.Mass, s.Vehicle.ForwardSpeed);
    }

    private static (float Time, float Distance) Braking(ReferenceCar car)
    {
        using var s = new DriveSession(Field, car);
        s.StartDriving();
        for (int i = 0; i < 60; i++) s.Frame(1f, 0f);
        var body = s.Car.GetComponent<RigidBody>()!;
        body.Velocity = s.Car.Node.Forward * 30f;
        var start = s.Centre;
        int frames = 0;
        while (s.Vehicle.ForwardSpeed > 0.5f && frames < 600) { s.Frame(-1f, 0f); frames++; }
        return (frames * DriveSession.FrameSeconds, Vector3.Distance(start, s.Centre));
    }

    private static (float From, float Rate, float Slide, float Lowest, float SpeedAfter) Turn(ReferenceCar car)
    {
        using var s = new DriveSession(Field, car);
        s.StartDriving();
        for (int i = 0; i < 180; i++) s.Frame(1f, 0f);
        float from = s.Vehicle.ForwardSpeed;
        float startYaw = Heading(s);
        float turned = 0f, lowest = 1f, slide = 0f, last = startYaw;
        for (int i = 0; i < 120; i++)
        {
            s.Frame(1f, TurnSign);
            float now = Heading(s);
            float step = now - last;
            if (step > 180f) step -= 360f;
            if (step < -180f) step += 360f;
            turned += step;
            last = now;
            lowest = MathF.Min(lowest, s.Car.Node.Up.Y);
            var v = s.Car.GetComponent<RigidBody>()!.Velocity;
            float along = MathF.Abs(Vector3.Dot(v, s.Car.Node.Forward));
            slide = MathF.Max(slide, MathF.Abs(Vector3.Dot(v, s.Car.Node.Right)) / MathF.Max(along, 1f));
        }
        return (from, turned / 2f, slide, lowest, s.Speed);
    }

    internal static float TurnSign = Environment.GetEnvironmentVariable("TURN") == "left" ? -1f : 1f;

    private static float Heading(DriveSession s)
    {
        var f = s.Car.Node.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
