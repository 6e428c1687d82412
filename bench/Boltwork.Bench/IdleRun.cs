using System.Diagnostics;
using System.Globalization;
using Boltwork.Bench.LevelOne;
using Boltwork.Bench.Showcase;
using Boltwork.Game;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>
/// The game's level list (or another scene) in a window at its usual 60 frames a second, left alone: how much processor
/// time the whole process takes per second of wall time, with unchanged frames skipped or drawn (one
/// run a process). The first two seconds (start-up, the screen settling) and the background compiling of the
/// game's code are not counted.
/// </summary>
internal static class IdleRun
{
    public static int Run(bool slowDown, float seconds, string? scene, bool trace = false)
    {
        var dataDir = LevelOneSession.PrepareServices();
        using var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, SkipUnchangedFrames = slowDown }, GameLauncher.Services(dataDir));
        // The control showcase lives with the benchmarks, not in the shipped game's scene list.
        bool showcase = scene == UiGalleryScene.SceneName;
        GameSetup.Start(host.Engine, new GameOptions { Level = showcase ? null : scene }, window: true);
        if (showcase)
        {
            UiGalleryScene.Register();
            host.Engine.LoadScene(scene!);
        }
        using var self = Process.GetCurrentProcess();
        var wall = Stopwatch.StartNew();
        TimeSpan cpuAtStart = default;
        double soundAtStart = 0;
        double wallAtStart = 0;
        int frames = 0, idleFrames = 0, calmFrames = 0;
        const double settle = 2.0;
        host.AfterFrame += () =>
        {
            double now = wall.Elapsed.TotalSeconds;
            // The background compiling of the game's code is not idle work: it ends a few seconds after start-up.
            if (now < settle || (!CodeWarmUp.Done && now < settle + 30)) return;
            if (wallAtStart == 0) { self.Refresh(); cpuAtStart = self.TotalProcessorTime; soundAtStart = SoundThreadSeconds(); wallAtStart = now; host.Trace.Enabled = trace; return; }
            frames++;
            if (host.Idle) idleFrames++;
            if (host.Calm) calmFrames++;
            if (now - wallAtStart >= seconds) host.Engine.QuitRequested = true;
        };
        host.Run();
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpuAtStart).TotalSeconds;
        double sound = SoundThreadSeconds() - soundAtStart;
        double span = wall.Elapsed.TotalSeconds - wallAtStart;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene ?? "level list"}, unchanged frames {(slowDown ? "skipped" : "drawn")}: {frames / span:0.0} frames/s ({idleFrames} of {frames} not drawn, {calmFrames} drawn at the calm rate), " +
            $"processor {cpu / span:0.00} s per second, {(cpu - sound) / span:0.00} s without the sound library's own thread ({sound / span:0.00})"));
        if (trace) StageReport.Write(host.Trace.Frames);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Processor seconds of the threads the sound library started (native threads carry the process's
    /// name; the main thread is the process itself). Without a sound card its stand-in device spins.
    /// </summary>
    internal static double SoundThreadSeconds()
    {
        double ticks = 0;
        int self = Environment.ProcessId;
        try
        {
            foreach (var task in Directory.GetDirectories($"/proc/{self}/task"))
            {
                if (Path.GetFileName(task) == self.ToString(CultureInfo.InvariantCulture)) continue;
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != "dotnet") continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        return ticks / 100.0;
    }
}
