using System.Diagnostics;
using System.Globalization;
using Boltwork.Bench.LevelOne;
using Boltwork.Game;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>
/// The game's first start in a window of the given size, as a new player meets it: the level list
/// opens with nothing stored, the window tries the graphics settings on this machine and keeps what
/// it chose; then the level list's whole frames are timed for a few seconds with that choice.
/// "first-start [width height] [settings.png]" (the picture: the settings panel after the choice).
/// </summary>
internal static class FirstStartRun
{
    public static int Run(int width, int height, string? screenshot = null)
    {
        var dataDir = LevelOneSession.PrepareServices();
        var services = GameLauncher.Services(dataDir);
        var graphics = GraphicsSettings.Load(services.Store!);
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, TargetFps = graphics.FrameRateCap, Antialiasing = graphics.Antialiasing, VSync = graphics.VSync, SkipUnchangedFrames = false }, services);
        var engine = host.Engine;
        var gallery = GameLauncher.Connect(engine, galleryUrl: null);
        GameSetup.Start(engine, new GameOptions(), window: true);
        graphics.Apply(engine, windowMode: false);
        host.ChooseGraphicsAtFirstStart(services.Store!);
        var clock = Stopwatch.StartNew();
        var after = new FrameTimes();
        double chosenAt = 0;
        long last = Stopwatch.GetTimestamp();
        host.AfterFrame += () =>
        {
            long now = Stopwatch.GetTimestamp();
            if (host.FirstStartChoice != null)
            {
                if (chosenAt == 0)
                {
                    chosenAt = clock.Elapsed.TotalSeconds;
                    if (screenshot != null) SceneQuery.All<Boltwork.Platform.UI.Button>().First(b => b.Owner.Name == "settings").onClick.Invoke();
                }
                else after.Add(now - last);
                if (screenshot != null && after.Count == 20) WindowHost.Capture(screenshot);
                if (clock.Elapsed.TotalSeconds - chosenAt > 6) engine.QuitRequested = true;
            }
            last = now;
            if (clock.Elapsed.TotalSeconds > 180) engine.QuitRequested = true;
        };
        host.Run();
        var choice = host.FirstStartChoice;
        Console.WriteLine(choice == null ? "no choice was made within three minutes" : choice.Report);
        if (choice != null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"chosen {chosenAt:0.0} s after the window opened; the level list afterwards: {1000 / after.MedianMs:0.0} frames a second (median {after.MedianMs:0.0} ms, p99 {after.P99Ms:0.0} ms); settings note: \"{services.Store!.GetString(GraphicsSettings.ChosenKey, "")}\""));
        gallery.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }
}
