using System.Globalization;
using System.Numerics;
using Boltwork.Game.Campaign;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// The keyboard driver (keys on or off, ten decisions a second, a fifth of a second between seeing
/// and acting) takes each reference car round Level 1, the quest and every campaign course from
/// "Go !" to the flag. The table says how long it took, how long the car's centre was off the road,
/// how often the game brought it back from outside the level, and how often it lay on its side.
/// Exits with an error if any car fails a course or leaves its road.
/// </summary>
internal static class KeyboardRun
{
    private const int MaxFrames = 150 * 60;

    public readonly record struct Result(bool Finished, float Time, float OffRoad, int Returns, int Flips, int PressedR, float BestSpeed);

    public static IEnumerable<(string Name, LevelPlan Plan)> Courses()
    {
        yield return ("Level 1", FirstLevel.Plan);
        yield return ("Quest", QuestLevel.Plan);
        foreach (var course in CourseCatalogue.Courses) yield return (course.Title, CourseBuilder.Plan(course));
    }

    public static int Run(TextWriter output, string? only = null)
    {
        output.WriteLine("| Course | Car | Finish | Off the road | Brought back | Flips | R pressed | Best speed |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        bool clean = true;
        foreach (var (name, plan) in Courses())
        {
            if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            foreach (var car in ReferenceCar.All)
            {
                var r = Drive(plan, car);
                clean &= r.Finished && r.OffRoad == 0f && r.Returns == 0 && r.PressedR == 0;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {name} | {car.Name} | {(r.Finished ? $"{r.Time:0.0} s" : "did not finish")} | {r.OffRoad:0.0} s | {r.Returns} | {r.Flips} | {r.PressedR} | {r.BestSpeed:0.0} |"));
            }
        }
        if (!clean) output.WriteLine("Not every reference car finished every course on the road.");
        return clean ? 0 : 1;
    }

    private static readonly string? Trace = Environment.GetEnvironmentVariable("DRIVABILITY_TRACE");

    public static Result Drive(LevelPlan plan, ReferenceCar reference)
    {
        using var s = new DriveSession(plan, reference);
        s.StartDriving();
        var course = CourseMap.Current!;
        var driver = new KeyboardDriver(plan.Route, s.Centre);
        var body = s.Car.GetComponent<RigidBody>()!;
        var recovery = s.Car.GetComponent<CarRecovery>()!;
        float wheelbase = DrivabilityRun.Wheelbase(s.Vehicle);
        int frames = 0, offRoad = 0, flips = 0, upsideDown = 0, pressedR = 0;
        float best = 0f;
        while (s.Game.gameState != GameState.WIN && frames < MaxFrames)
        {
            float speed = s.Vehicle.ForwardSpeed;
            var sight = new KeyboardDriver.Sight(s.Centre, s.Car.Node.Forward, speed, body.AngularVelocity.Y, s.Car.Node.Up.Y);
            float maxSteer = s.Vehicle.MaxSteerAngle / (1f + MathF.Abs(speed) / MathF.Max(s.Vehicle.SteerHalvingSpeed, 0.01f));
            var keys = driver.Drive(frames * DriveSession.FrameSeconds, sight, maxSteer, wheelbase);
            if (keys.Recover) { recovery.Recover(); pressedR++; }
            s.FrameKeys(keys.Throttle, keys.Steer);
            frames++;
            best = MathF.Max(best, body.Velocity.Length());
            if (!course.IsPaved(s.Centre)) offRoad++;
            if (Trace != null && plan.Title.Contains(Trace, StringComparison.OrdinalIgnoreCase) && frames % (Environment.GetEnvironmentVariable("TRACE_EVERY") is { } e ? int.Parse(e, CultureInfo.InvariantCulture) : 20) == 0)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reference.Name} {frames / 60f:0.0}s at {s.Centre.X:0.0},{s.Centre.Y:0.0},{s.Centre.Z:0.0} v {speed:0.0} along {driver.Progress:0}/{driver.RouteLength:0} keys {keys.Throttle},{keys.Steer} yaw {MathF.Atan2(s.Car.Node.Forward.X, s.Car.Node.Forward.Z) * 57.3f:0} up {s.Car.Node.Up.Y:0.00} steerIn {s.Vehicle.SteerInput:0.00} paved {course.IsPaved(s.Centre)}"));
            if (s.Car.Node.Up.Y < 0.3f) { if (upsideDown++ == 0) flips++; }
            else upsideDown = 0;
        }
        return new Result(s.Game.gameState == GameState.WIN, frames * DriveSession.FrameSeconds, offRoad * DriveSession.FrameSeconds, recovery.returns, flips, pressedR, best);
    }

}
