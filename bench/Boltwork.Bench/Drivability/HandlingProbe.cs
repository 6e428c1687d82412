using System.Globalization;
using System.Numerics;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// Each reference car on a flat field, driven as with the keys (full stick or none): how fast it
/// gets, how far and long it takes to stop from 30 units a second, and how it takes a full turn at
/// speed (how fast it turns, how much it slides, how far it leans); and how it meets a barrier.
/// </summary>
internal static class HandlingProbe
{
    private static LevelPlan Field => new()
    {
        Title = "field",
        BuildScenery = () => Scenery.Ground(1600f, Scenery.Grass),
        StartingParts = Array.Empty<(string, int)>(),
    };

    /// <summary>A field with a barrier across the way, at an angle.</summary>
    private static LevelPlan Walled => new()
    {
        Title = "walled field",
        BuildScenery = () =>
        {
            Scenery.Ground(1600f, Scenery.Grass);
            Scenery.Piece("barrier block", new Vector3(0f, 0.7f, 30f), 25f * Euler.Deg2Rad, new Vector3(40f, 1.4f, 0.6f), Scenery.BarrierColour, solid: true);
        },
        StartingParts = Array.Empty<(string, int)>(),
    };

    /// <summary>Into the barrier at full throttle, then on pressing into it while steering along it: how high the car gets and how far it tips.</summary>
    private static (float Highest, float Lowest) IntoTheBarrier(ReferenceCar car, float steer)
    {
        using var s = new DriveSession(Walled, car);
        s.StartDriving();
        float highest = 0f, lowest = 1f;
        for (int i = 0; i < 360; i++)
        {
            s.Frame(1f, i > 120 ? steer : 0f);
            highest = MathF.Max(highest, s.Centre.Y);
            lowest = MathF.Min(lowest, s.Car.Node.Up.Y);
        }
        return (highest, lowest);
    }

    /// <summary>Flat out over the sandbox's ramp in front of the platform (2.2 up over 10): how far it flies and how it lands.</summary>
    private static (float Highest, float Lowest, bool Upright) OverTheRamp(ReferenceCar car)
    {
        using var s = new DriveSession(SandboxLevel.Plan, car);
        s.StartDriving();
        float highest = 0f, lowest = 1f;
        for (int i = 0; i < 300; i++)
        {
            s.Frame(1f, 0f);
            highest = MathF.Max(highest, s.Centre.Y);
            lowest = MathF.Min(lowest, s.Car.Node.Up.Y);
        }
        for (int i = 0; i < 60; i++) s.Frame(0f, 0f);
        return (highest, lowest, s.Car.Node.Up.Y > 0.9f);
    }

    public static void Run(TextWriter output)
    {
        output.WriteLine("| Car | Flat out over the sandbox's ramp: highest centre, lowest up.y, on its wheels after |");
        output.WriteLine("|---|---|");
        foreach (var car in ReferenceCar.All)
        {
            var (high, low, upright) = OverTheRamp(car);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {car.Name} | {high:0.00}, {low:0.00}, {(upright ? "yes" : "no")} |"));
        }
        output.WriteLine();
        output.WriteLine("| Car | Into a barrier at 25°, then steered left / straight on / right: highest centre, lowest up.y |");
        output.WriteLine("|---|---|");
        foreach (var car in ReferenceCar.All)
        {
            var cells = new[] { -1f, 0f, 1f }.Select(steer => IntoTheBarrier(car, steer)).Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Highest:0.00}, {r.Lowest:0.00}"));
            output.WriteLine($"| {car.Name} | {string.Join(" / ", cells)} |");
        }
        output.WriteLine();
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
            s.Frame(1f, 1f);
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

    private static float Heading(DriveSession s)
    {
        var f = s.Car.Node.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
