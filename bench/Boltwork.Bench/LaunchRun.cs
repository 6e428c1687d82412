using System.Diagnostics;
using System.Globalization;
using Boltwork.Bench.LevelOne;
using Boltwork.Game;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>
/// From the process's start to a playable Level 1, as `--level "Level 1"` starts it: when the window
/// is open, when the first frame is drawn, when the level is built and its intro flight starts (the
/// player may skip it from then on), and when build mode begins after the flight. "launch".
/// </summary>
internal static class LaunchRun
{
    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        double Since() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        var dataDir = LevelOneSession.PrepareServices();
        double start = Since();
        var services = GameLauncher.Services(dataDir);
        var graphics = GraphicsSettings.Load(services.Store!);
        using var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = graphics.FrameRateCap, Antialiasing = graphics.Antialiasing, VSync = graphics.VSync }, services);
        double windowOpen = Since();
        var gallery = GameLauncher.Connect(host.Engine, galleryUrl: null);
        GameSetup.Start(host.Engine, new GameOptions { Level = FirstLevel.SceneName }, window: true);
        graphics.Apply(host.Engine, windowMode: false);
        double setUp = Since(), firstFrame = 0, levelShown = 0, building = 0;
        host.AfterFrame += () =>
        {
            double now = Since();
            if (firstFrame == 0) firstFrame = now;
            var game = GameManager.Instance;
            if (levelShown == 0 && game != null && host.Engine.PendingLoad == null) levelShown = now;
            if (building == 0 && game is { carBuilder.isBuilding: true })
            {
                building = now;
                host.Engine.QuitRequested = true;
            }
            if (now > 120) host.Engine.QuitRequested = true;
        };
        host.Run();
        Console.WriteLine(string.Create(inv,
            $"seconds from the process's start: main {start:0.00}, window open {windowOpen:0.00}, game set up {setUp:0.00}, first frame drawn {firstFrame:0.00}, " +
            $"Level 1 built and its intro playing (skippable) {levelShown:0.00}, build mode after the intro {building:0.00}"));
        gallery.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }
}
