using System.Globalization;
using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// The drivability benchmark: the route driver takes each reference car round the quest and
/// Level 1 from "Go !" to the flag, and the table says how long it took, how long the car's centre
/// was off the paved road, how often it lay on its side or roof (each time it is recovered as a
/// player would, with R), and its best speed. Headless, at 60 frames a second of game time.
/// </summary>
internal static class DrivabilityRun
{
    private const int MaxFrames = 120 * 60;

    public static int Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| Course | Car | Finish | Off the road | Flips | Best speed |");
        output.WriteLine("|---|---|---|---|---|---|");
        bool questClean = true;
        foreach (var (name, plan) in new[] { ("Quest", QuestLevel.Plan), ("Level 1", FirstLevel.Plan) })
            foreach (var car in ReferenceCar.All.Where(c => c.Name != "plate"))
            {
                var r = Drive(plan, car);
                if (name == "Quest" && (!r.Finished || r.OffRoad > 0f)) questClean = false;
                output.WriteLine(string.Create(inv,
                    $"| {name} | {car.Name} | {(r.Finished ? $"{r.Time:0.0} s" : "did not finish")} | {r.OffRoad:0.0} s | {r.Flips} | {r.BestSpeed:0.0} |"));
            }
        if (!questClean) output.WriteLine("Not every reference car finished the quest without leaving the road.");
        return questClean ? 0 : 1;
    }

    /// <summary>A car's name to trace its drive on the error output, three times a second.</summary>
    private static readonly string? Trace = Environment.GetEnvironmentVariable("DRIVABILITY_TRACE");

    private readonly record struct Result(bool Finished, float Time, float OffRoad, int Flips, float BestSpeed);

    private static Result Drive(LevelPlan plan, ReferenceCar reference)
    {
        using var s = new DriveSession(plan, reference);
        s.StartDriving();
        var course = CourseMap.Current!;
        var driver = new RouteDriver(plan.Route, s.Centre);
        var body = s.Car.GetComponent<RigidBody>()!;
        float wheelbase = Wheelbase(s.Vehicle);
        int frames = 0, offRoad = 0, flips = 0, upsideDown = 0;
        float best = 0f;
        while (s.Game.gameState != GameState.WIN && frames < MaxFrames)
        {
            float speed = s.Vehicle.ForwardSpeed;
            float maxSteer = s.Vehicle.MaxSteerAngle / (1f + MathF.Abs(speed) / MathF.Max(s.Vehicle.SteerHalvingSpeed, 0.01f));
            var (throttle, steer) = driver.Decide(s.Centre, s.Car.Node.Forward, speed, maxSteer, wheelbase);
            s.Frame(throttle, steer);
            frames++;
            best = MathF.Max(best, body.Velocity.Length());
            if (!course.IsPaved(s.Centre)) offRoad++;
            if (Trace == reference.Name && frames % 20 == 0)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames / 60f:0.0}s at {s.Centre.X:0.0},{s.Centre.Y:0.0},{s.Centre.Z:0.0} v {speed:0.0} up {s.Car.Node.Up.Y:0.00} along {driver.Progress:0} thr {throttle:0.0} steer {steer:0.00} paved {course.IsPaved(s.Centre)}"));
            if (s.Car.Node.Up.Y < 0.3f)
            {
                if (upsideDown++ == 0) flips++;
                // A second on its side or roof, and the player presses R.
                if (upsideDown > 60) { s.Car.GetComponent<CarRecovery>()!.Recover(); upsideDown = 0; }
            }
            else upsideDown = 0;
        }
        return new Result(s.Game.gameState == GameState.WIN, frames * DriveSession.FrameSeconds, offRoad * DriveSession.FrameSeconds, flips, best);
    }

    /// <summary>Distance between the front-most and rear-most wheels along the car.</summary>
    internal static float Wheelbase(VehicleController vehicle)
    {
        float front = float.MinValue, back = float.MaxValue;
        foreach (var w in vehicle.Wheels)
        {
            if (!w.Collider.Exists()) continue;
            float z = Vector3.Dot(w.Collider!.Node.Position - vehicle.Node.Position, vehicle.Node.Forward);
            front = MathF.Max(front, z);
            back = MathF.Min(back, z);
        }
        return front > back ? MathF.Max(front - back, 0.5f) : 1f;
    }
}
