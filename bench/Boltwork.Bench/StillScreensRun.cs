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
/// standing still, the pause menu), with the run's graphics settings (soft shadows and multisampling
/// unless told otherwise): the processor seconds per second the process takes on it, first with every
/// frame drawn whole at the full rate, then with unchanged frames skipped and calm ones drawn only where
/// they move, as the game runs. One process a pass; "still-screens [seconds] [whole|kept]".
/// </summary>
internal static class StillScreensRun
{
    public static int Run(float seconds, string? only)
    {
        var inv = CultureInfo.InvariantCulture;
        var results = new List<(string Screen, bool Kept, double Processor, double Fps, int Idle, int Calm, int Partial, int Frames)>();
        foreach (bool kept in new[] { false, true })
        {
            if (only == "whole" && kept || only == "kept" && !kept) continue;
            results.AddRange(Pass(kept, seconds).Select(r => (r.Screen, kept, r.Processor, r.Fps, r.Idle, r.Calm, r.Partial, r.Frames)));
        }
        Console.WriteLine(string.Create(inv, $"load average at the end: {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        Console.WriteLine("screen: processor s per s whole at full rate / as the game runs (share); frames a second; frames not drawn, at the calm rate, drawn in part");
        foreach (var screen in results.Select(r => r.Screen).Distinct())
        {
            var whole = results.FirstOrDefault(r => r.Screen == screen && !r.Kept);
            var game = results.FirstOrDefault(r => r.Screen == screen && r.Kept);
            string share = whole.Processor > 0 && game.Screen != null ? (game.Processor / whole.Processor * 100).ToString("0", inv) + " %" : "-";
            Console.WriteLine(string.Create(inv,
                $"  {screen,-14} {whole.Processor,5:0.00} at {whole.Fps,4:0.0} fps / {game.Processor,5:0.00} at {game.Fps,4:0.0} fps ({share}); {game.Idle} not drawn, {game.Calm} calm, {game.Partial} in part of {game.Frames}"));
        }
        return 0;
    }

    private static List<(string Screen, double Processor, double Fps, int Idle, int Calm, int Partial, int Frames)> Pass(bool kept, float seconds)
    {
        var dataDir = LevelOneSession.PrepareServices();
        var services = GameLauncher.Services(dataDir);
        using var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, SkipUnchangedFrames = kept }, services);
        var engine = host.Engine;
        var gallery = GameLauncher.Connect(engine, galleryUrl: null);
        GameSetup.Start(engine, new GameOptions(), window: true);
        foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey, TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
            services.Store!.SetInt(key, 1);
        var results = new List<(string, double, double, int, int, int, int)>();
        var steps = new Queue<ScreensWindowRun.Step>(ScreensWindowRun.Steps());
        using var self = Process.GetCurrentProcess();
        var wall = Stopwatch.StartNew();
        int settled = 0, frames = 0, idle = 0, calm = 0, partial = 0;
        double wallAtStart = -1, soundAtStart = 0;
        TimeSpan cpuAtStart = default;
        host.AfterFrame += () =>
        {
            if (steps.Count == 0) { engine.QuitRequested = true; return; }
            var step = steps.Peek();
            if (wallAtStart < 0)
            {
                if (!step.Ready(engine)) { settled = 0; return; }
                // Views fade in, tiles draw, the game's code compiles in the background: then the screen is left alone.
                if (++settled < 45 || !CodeWarmUp.Done) return;
                settled = 0;
                if (step.Picture == null) { steps.Dequeue(); step.Then?.Invoke(engine); return; }
                self.Refresh();
                cpuAtStart = self.TotalProcessorTime;
                soundAtStart = IdleRun.SoundThreadSeconds();
                wallAtStart = wall.Elapsed.TotalSeconds;
                frames = idle = calm = partial = 0;
                return;
            }
            frames++;
            if (host.Idle) idle++;
            if (host.Calm) calm++;
            if (engine.GetSystem<RenderSystem>()?.PartialRegions != null) partial++;
            double span = wall.Elapsed.TotalSeconds - wallAtStart;
            if (span < seconds) return;
            self.Refresh();
            double cpu = (self.TotalProcessorTime - cpuAtStart).TotalSeconds - (IdleRun.SoundThreadSeconds() - soundAtStart);
            results.Add((step.Picture!, cpu / span, frames / span, idle, calm, partial, frames));
            wallAtStart = -1;
            steps.Dequeue();
            step.Then?.Invoke(engine);
        };
        host.Run();
        gallery.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return results;
    }
}
