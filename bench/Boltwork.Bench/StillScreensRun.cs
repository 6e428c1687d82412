using System.Diagnostics;
using System.Globalization;
using Boltwork.Bench.LevelOne;
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>
/// Each of the game's screens left alone in a 1280×720 window (the walk of <see cref="ScreensWindowRun"/>:
/// level list, settings, controls, the build view, My cars, the naming popup, the gallery, the drive
/// standing still, the pause menu), with the run's graphics settings (soft shadows and multisampling):
/// the processor seconds per second the process takes on it with every frame drawn whole at the full
/// rate, against the game's own way (unchanged frames skipped, calm ones drawn only where they move).
/// The two take turns on each screen, a few seconds at a time, so that both meet the machine's load as
/// it is then. "still-screens [seconds a screen]".
/// </summary>
internal static class StillScreensRun
{
    private const int Turns = 4;
    private const double SettleSeconds = 0.8;

    private sealed class Tally
    {
        public double Processor, Wall;
        public int Frames, Idle, Calm, Partial;
    }

    public static int Run(float seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        var dataDir = LevelOneSession.PrepareServices();
        var services = GameLauncher.Services(dataDir);
        using var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720 }, services);
        var engine = host.Engine;
        var gallery = GameLauncher.Connect(engine, galleryUrl: null);
        GameSetup.Start(engine, new GameOptions(), window: true);
        foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey, TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
            services.Store!.SetInt(key, 1);
        var results = new List<(string Screen, Tally Whole, Tally Kept)>();
        var steps = new Queue<ScreensWindowRun.Step>(ScreensWindowRun.Steps());
        using var self = Process.GetCurrentProcess();
        var wall = Stopwatch.StartNew();
        int settled = 0, turn = -1;
        double turnStart = 0, countFrom = 0, soundAtStart = 0;
        TimeSpan cpuAtStart = default;
        Tally whole = new(), kept = new();
        void Switch(bool keep)
        {
            host.DrawOnlyWhatMoved = keep;
            host.PacesStillPictures = keep;
        }
        Switch(false);
        host.AfterFrame += () =>
        {
            if (steps.Count == 0) { engine.QuitRequested = true; return; }
            var step = steps.Peek();
            double now = wall.Elapsed.TotalSeconds;
            if (turn < 0)
            {
                if (!step.Ready(engine)) { settled = 0; return; }
                // Views fade in, tiles draw, the game's code compiles in the background: then the screen is left alone.
                if (++settled < 30 || !CodeWarmUp.Done) return;
                settled = 0;
                if (step.Picture == null) { steps.Dequeue(); step.Then?.Invoke(engine); return; }
                whole = new Tally();
                kept = new Tally();
                turn = 0;
                turnStart = now;
                countFrom = -1;
                return;
            }
            var tally = turn % 2 == 0 ? whole : kept;
            if (countFrom < 0 && now - turnStart >= SettleSeconds)
            {
                self.Refresh();
                cpuAtStart = self.TotalProcessorTime;
                soundAtStart = IdleRun.SoundThreadSeconds();
                countFrom = now;
                return;
            }
            if (countFrom < 0) return;
            tally.Frames++;
            if (host.Idle) tally.Idle++;
            if (host.Calm) tally.Calm++;
            if (engine.GetSystem<RenderSystem>()?.PartialRegions != null) tally.Partial++;
            if (now - countFrom < seconds / Turns) return;
            self.Refresh();
            tally.Processor += (self.TotalProcessorTime - cpuAtStart).TotalSeconds - (IdleRun.SoundThreadSeconds() - soundAtStart);
            tally.Wall += now - countFrom;
            turn++;
            turnStart = now;
            countFrom = -1;
            Switch(turn % 2 == 1);
            if (turn < 2 * Turns) return;
            results.Add((step.Picture!, whole, kept));
            turn = -1;
            Switch(false);
            steps.Dequeue();
            step.Then?.Invoke(engine);
        };
        host.Run();
        gallery.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }

        Console.WriteLine(string.Create(inv, $"load average at the end: {File.ReadAllText("/proc/loadavg").Split(' ')[0]} (1 min), {File.ReadAllText("/proc/loadavg").Split(' ')[1]} (5 min)"));
        Console.WriteLine("screen: processor s per s, every frame whole at the full rate / as the game draws it (share); frames a second; of the game's frames: not drawn, at the calm rate, drawn in part");
        foreach (var (screen, w, k) in results)
        {
            double pw = w.Processor / w.Wall, pk = k.Processor / k.Wall;
            Console.WriteLine(string.Create(inv,
                $"  {screen,-14} {pw,5:0.00} at {w.Frames / w.Wall,4:0.0} fps / {pk,5:0.00} at {k.Frames / k.Wall,4:0.0} fps ({pk / pw * 100:0} %); {k.Idle} not drawn, {k.Calm} calm, {k.Partial} in part of {k.Frames}"));
        }
        return 0;
    }
}
