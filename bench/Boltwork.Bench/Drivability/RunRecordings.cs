using System.Globalization;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// Records the replay tests' runs: the route driver takes each reference car (short, standard,
/// long) round every level that has a flag, at 60 frames a second as a player's game runs, with the
/// game's own recorder on; each run that reaches the flag is written as
/// <c>LEVEL-CAR.run</c> into the folder given, and <c>expected.txt</c> lists each run's steps from
/// "Go !" to the flag and its final pose hash, as the game saw them. Run it again after a change to
/// the simulation (tuning, physics, a course): recorded runs replay only on the simulation they were
/// made with.
/// </summary>
internal static class RunRecordings
{
    public static readonly string[] Cars = ["short", "standard", "long"];
    private const int MaxFrames = 150 * 60;

    public static int Run(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        var expected = new List<string>();
        bool all = true;
        foreach (var (levelId, plan) in Scenes.CourseLevels())
            foreach (var reference in ReferenceCar.All.Where(c => Cars.Contains(c.Name)))
            {
                var (run, hash) = Record(levelId, plan, reference);
                if (run == null)
                {
                    output.WriteLine($"{levelId} {reference.Name}: did not reach the flag");
                    all = false;
                    continue;
                }
                var bytes = RunCodec.Encode(run);
                File.WriteAllBytes(Path.Combine(folder, FileName(levelId, reference.Name)), bytes);
                var line = string.Create(CultureInfo.InvariantCulture, $"{levelId}\t{reference.Name}\t{run.DrivenSteps}\t{hash}");
                expected.Add(line);
                output.WriteLine($"{line}\t{bytes.Length} bytes");
            }
        File.WriteAllLines(Path.Combine(folder, "expected.txt"), expected);
        return all ? 0 : 1;
    }

    public static string FileName(string levelId, string car) => levelId.Replace(' ', '_') + "-" + car + ".run";

    private static (RunRecording? Run, string Hash) Record(string levelId, LevelPlan plan, ReferenceCar reference)
    {
        using var s = new DriveSession(plan, reference, keepCollectables: true);
        LevelManager.currentLevelId = levelId;
        s.StartDriving();
        var driver = new RouteDriver(plan.Route, s.Centre);
        var wheelbase = DrivabilityRun.Wheelbase(s.Vehicle);
        int upsideDown = 0;
        for (int frame = 0; frame < MaxFrames && s.Game.gameState != GameState.WIN; frame++)
        {
            float speed = s.Vehicle.ForwardSpeed;
            float maxSteer = s.Vehicle.MaxSteerAngle / (1f + MathF.Abs(speed) / MathF.Max(s.Vehicle.SteerHalvingSpeed, 0.01f));
            var (throttle, steer) = driver.Decide(s.Centre, s.Car.Node.Forward, speed, maxSteer, wheelbase);
            s.Frame(throttle, steer);
            upsideDown = s.Car.Node.Up.Y < 0.3f ? upsideDown + 1 : 0;
            if (upsideDown > 60) { s.Car.GetComponent<CarRecovery>()!.Recover(); upsideDown = 0; }
        }
        var recorder = s.Car.GetComponent<RunRecorder>()!;
        return (recorder.Finished, recorder.FinishedPoseHash);
    }
}
