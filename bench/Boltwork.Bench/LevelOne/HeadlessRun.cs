/*
 * Steps the headless host frame by frame until the session is over or the frame cap is reached,
 * then prints the figures. Each frame is measured first and sorted afterwards: only when the
 * session reports driving do its time, compiling and allocations enter the drive's totals. The
 * result is 0 after a win, and 1 with a message on the error stream otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Boltwork.Game;
using Boltwork.Platform;

namespace Boltwork.Bench.LevelOne;

/// <summary>
/// Level 1 headless at 1/60 s a frame, played by the scripted player from the start scene to the
/// win. For each frame of the drive it times the engine's frame (game, UI and physics; the scripted
/// player's own thinking between frames is left out) and counts the bytes it allocated on this
/// thread and in the whole process; at the end it reads the process's peak working set.
/// </summary>
internal static class HeadlessRun
{
    // One run a process: the peak working set is the process's.
    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        // The folder must exist first, as both the host's services and the session are given its
        // path.
        var dataDir = LevelOneSession.PrepareServices();
        using var host = new HeadlessHost(1f / 60f, services: GameLauncher.Services(dataDir));
        // Declared after the host, so it is disposed before it: the gallery connection stops while
        // the host still exists.
        using var session = LevelOneSession.Start(host.Engine, dataDir, window: false);
        FrameTimes times = new(), warm = new();
        int jitFrames = 0;
        var jitTime = TimeSpan.Zero;
        var thread = new List<long>(4096);
        long processBytes = 0;
        int gcBefore = 0, gcDuring = 0, frames = 0;
        (bool Done, int Methods) warmUpAtGo = default;
        using var jitLog = Environment.GetEnvironmentVariable("BOLTWORK_JIT_LOG") == "1" ? new JitLog() : null;
        long wall = Stopwatch.GetTimestamp();
        while (!session.Over(host.Engine) && frames < Boltwork.Game.Content.ScriptedPlayer.MaxFrames)
        {
            // The counters are read before the clock starts and again after it stops, so reading
            // them does not add to the frame's time.
            long allocThread = GC.GetAllocatedBytesForCurrentThread();
            long allocProcess = GC.GetTotalAllocatedBytes(precise: false);
            int gcs = GC.CollectionCount(0);
            // Counts compiling on this thread only, so methods compiled on other threads do not
            // mark a frame as a compiling one.
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            long elapsed = Stopwatch.GetTimestamp() - start;
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore;
            long threadDelta = GC.GetAllocatedBytesForCurrentThread() - allocThread;
            long processDelta = GC.GetTotalAllocatedBytes(precise: false) - allocProcess;
            // Asked after the frame has run, so the very frame that switches the game to driving
            // is the drive's frame 0.
            if (session.Driving)
            {
                // Has to come before times.Add, since an empty list is what identifies the first
                // drive frame.
                if (times.Count == 0) warmUpAtGo = (CodeWarmUp.Done, CodeWarmUp.Compiled);
                if (jitLog != null) jitLog.On = true;
                times.Add(elapsed);
                // The drive's times hold every drive frame, while warm holds only those without
                // compiling here, so jitFrames plus warm.Count equals times.Count.
                if (jit > TimeSpan.Zero) { jitFrames++; jitTime += jit; }
                else warm.Add(elapsed);
                thread.Add(threadDelta);
                processBytes += processDelta;
                gcDuring += GC.CollectionCount(0) - gcs;
            }
            else if (times.Count == 0) gcBefore = GC.CollectionCount(0);
            session.Player.AfterFrame();
            frames++;
        }
        double wallSeconds = (Stopwatch.GetTimestamp() - wall) / (double)Stopwatch.Frequency;
        if (!session.Player.Won) { Console.Error.WriteLine($"the scripted player did not win ({session.Player.Failure})."); return 1; }

        var sorted = thread.Order().ToArray();
        // Nearest rank, as in FrameTimes: for 7 samples, 0.5 gives 3.5, rounded up to 4, hence
        // index 3, the middle one.
        long Pick(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine(string.Create(inv, $"headless: {frames} frames in {wallSeconds:0.0} s wall; drive: {times.Summary()}"));
        Console.WriteLine(string.Create(inv, $"  {jitFrames} drive frames compiled code ({jitTime.TotalMilliseconds:0.0} ms of compiling); the others: {warm.Summary()}"));
        Console.WriteLine($"  code warm-up at \"Go !\": {(warmUpAtGo.Done ? "done" : "not done")}, {warmUpAtGo.Methods} methods compiled");
        if (jitLog != null) lock (jitLog.Methods) foreach (var m in jitLog.Methods) Console.WriteLine("  compiled during the drive: " + m);
        Console.WriteLine($"  slowest drive frames (0 = the frame of \"Go !\"): {string.Join(", ", times.Slowest(5))}");
        Console.WriteLine(string.Create(inv,
            $"  allocated per drive frame (this thread): mean {thread.Average():0} B, median {Pick(0.5)} B, p99 {Pick(0.99)} B, max {sorted[^1]} B; " +
            $"whole process {processBytes / (double)times.Count:0} B/frame; gen-0 collections during the drive {gcDuring} (before it {gcBefore})"));
        Console.WriteLine(string.Create(inv, $"  peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MiB, managed heap now {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MiB"));
        return 0;
    }
}
