using BenchmarkDotNet.Running;
using Boltwork.Bench.LevelOne;

namespace Boltwork.Bench;

public static class Program
{
    /// <summary>
    /// "level1-headless" and "level1-window [width height] [no-msaa]" time whole Level 1 drives frame by frame
    /// (one run a process), "level1-smooth [hertz]" follows how evenly the drawn car moves, "idle-window [on|off]
    /// [seconds] [scene]" measures the processor time of the level list left alone, "still-screens [seconds]"
    /// that of each screen left alone; "drivability"
    /// drives the reference cars round the courses, "handling" measures them on a flat field and
    /// "camera-lag" how the drive camera follows them round a bend, "camera [level] [bare]" whether it keeps the car in view; "build-history-cpu" times undo,
    /// redo and mirror placement in the thread's processor time; "ghost-window [parts] [shot.png]" what a big
    /// car's ghost costs in the quest; "record-runs [folder]" records the replay tests' runs, "replay-rate
    /// [folder] [threads]" measures replays a second, "car-step [parts]" times a driven car's physics step;
    /// anything else goes to the micro-benchmarks.
    /// </summary>
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "level1-headless": return HeadlessRun.Run();
            case "idle-window":
                {
                    // idle-window [on|off] [seconds] [scene] [trace]
                    var rest = args.Skip(1).Where(a => a != "trace").ToArray();
                    return IdleRun.Run(rest.Length < 1 || rest[0] != "off", rest.Length > 1 ? float.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) : 10f, rest.Length > 2 ? rest[2] : null, args.Contains("trace"));
                }
            case "level1-smooth": return SmoothRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60);
            case "launch": return LaunchRun.Run();
            case "still-screens": return StillScreensRun.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 8f);
            case "screens": return ScreensWindowRun.Run(args.Length > 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1280, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 720, args.Length > 3 ? args[3] : "docs/screenshots");
            case "first-start": return FirstStartRun.Run(args.Length > 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1280, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 720, args.Length > 3 ? args[3] : null);
            case "tiles-window": return TilesWindowRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 12, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 500, args.Length > 3 ? args[3] : null);
            case "ghost-window": return GhostWindowRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 500, args.Length > 2 ? args[2] : null);
            case "handling": Drivability.HandlingProbe.Run(Console.Out); return 0;
            case "camera-lag": Drivability.CameraLagProbe.Run(Console.Out); return 0;
            case "camera": return Drivability.CameraRun.Run(Console.Out, args.Skip(1).ToArray());
            case "drift": return Drivability.StraightLineProbe.Run(Console.Out);
            case "drive-by-hand":
                // drive-by-hand LEVEL [WIDTHxHEIGHT]: the level with the reference car in drive mode, the keys the player's
                {
                    var size = args.Length > 2 ? args[2].Split('x') : ["1280", "720"];
                    return Drivability.CourseShots.Run(Path.GetTempPath(), int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture), [args[1]], 0f, hand: true);
                }
            case "course-shots":
                {
                    // course-shots FOLDER [WIDTHxHEIGHT] [SHARE] [LEVEL ...]: pictures of each level from above and during a drive
                    var size = args.Length > 2 && args[2].Contains('x') ? args[2].Split('x') : ["1280", "720"];
                    int rest = args.Length > 2 && args[2].Contains('x') ? 3 : 2;
                    float share = args.Length > rest && float.TryParse(args[rest], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0.4f;
                    if (args.Length > rest && float.TryParse(args[rest], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)) rest++;
                    var levels = args.Length > rest ? args.Skip(rest).ToList() : [.. Boltwork.Game.Flow.LevelsData.Campaign.Select(l => l.levelId), "Sandbox"];
                    return Drivability.CourseShots.Run(args[1], int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture), levels, share);
                }
            case "course-info": return Drivability.CourseInfo.Run(Console.Out, args.Length > 1 ? args[1] : null);
            case "keyboard": return Drivability.KeyboardRun.Run(Console.Out, args.Length > 1 ? args[1] : null);
            case "drivability": return Drivability.DrivabilityRun.Run(Console.Out);
            case "build-history-cpu": return BuildHistoryCpuRun.Run(Console.Out);
            case "car-step": return CarStepRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 500, Console.Out);
            case "record-runs": return Drivability.RunRecordings.Run(args.Length > 1 ? args[1] : "tests/Game.Tests/Simulation/Runs", Console.Out);
            case "replay-rate": return Replays.ReplayRate.Run(args.Length > 1 ? args[1] : "tests/Game.Tests/Simulation/Runs", args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0, Console.Out);
            case "level1-window":
                {
                    // level1-window [width height] [no-msaa] [alone] [trace]: "alone" draws the bare loop only after the drive, not after each game frame;
                    // "trace" follows the drive's frames stage by stage (and draws no bare loop)
                    var sizes = args.Skip(1).Where(a => a != "no-msaa" && a != "alone" && a != "trace").ToArray();
                    if (args.Contains("trace"))
                        return WindowRun.Trace(sizes.Length > 1 ? int.Parse(sizes[0], System.Globalization.CultureInfo.InvariantCulture) : 1280,
                            sizes.Length > 1 ? int.Parse(sizes[1], System.Globalization.CultureInfo.InvariantCulture) : 720, multisampling: !args.Contains("no-msaa"));
                    return WindowRun.Run(sizes.Length > 1 ? int.Parse(sizes[0], System.Globalization.CultureInfo.InvariantCulture) : 1280,
                        sizes.Length > 1 ? int.Parse(sizes[1], System.Globalization.CultureInfo.InvariantCulture) : 720, multisampling: !args.Contains("no-msaa"), interleave: !args.Contains("alone"));
                }
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
