using System.Diagnostics;
using System.Globalization;
using Boltwork.Game;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Bench.LevelOne;

/// <summary>
/// Level 1 in a window, played by the scripted player, with no frame cap and a fixed 1/60 s frame
/// time (the same simulated drive as headless). Each drive frame is timed from the end of the frame
/// before (the scripted player's thinking left out) to the end of its buffer swap, as the window
/// host runs it. A bare raylib loop draws the same meshes in the same window: each frame right after
/// the game's (so both meet the same load on the machine), then the whole drive again twice, and
/// with the renderer's sky bands to show what the sky costs.
/// </summary>
internal static class WindowRun
{
    /// <summary>
    /// The drive's frames stage by stage (<see cref="FrameTrace"/>): the stages' medians, then for the
    /// frames over 1.2× the median frame, the stages that took most beyond their own medians, with the
    /// collections, compiled code and physics steps those frames met, and whether they drew more or had
    /// fewer of the software renderer's threads at work. BOLTWORK_TRACE_FRAMES names a file for a table of
    /// every frame (index, wall ms, views' wall and processor ms, meshes, draw calls).
    /// </summary>
    public static int Trace(int width, int height, bool multisampling)
    {
        var inv = CultureInfo.InvariantCulture;
        var dataDir = LevelOneSession.PrepareServices();
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, TargetFps = 0, FixedFrameSeconds = 1f / 60f, Antialiasing = multisampling }, GameLauncher.Services(dataDir));
        using var session = LevelOneSession.Start(host.Engine, dataDir, window: true);
        var met = new List<(int Collections, long Compiled, int Steps, int Meshes, int DrawCalls)>();
        var render = host.Engine.GetSystem<RenderSystem>();
        int collections = GC.CollectionCount(0);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double steps = 0;
        bool driving = false;
        host.AfterFrame += () =>
        {
            render ??= host.Engine.GetSystem<RenderSystem>();
            var stats = render?.LastFrame ?? default;
            if (driving) met.Add((GC.CollectionCount(0) - collections, System.Runtime.JitInfo.GetCompiledMethodCount() - compiled, (int)Math.Round(host.Engine.Clock.PhysicsTime / host.Engine.Clock.FixedDeltaTime - steps), stats.Meshes, stats.DrawCalls));
            // The trace covers the next frame: on while driving.
            driving = session.Driving;
            if (driving && !host.Trace.Enabled) { host.Trace.Clear(); met.Clear(); }
            host.Trace.Enabled = driving;
            session.Player.AfterFrame();
            collections = GC.CollectionCount(0);
            compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            steps = host.Engine.Clock.PhysicsTime / host.Engine.Clock.FixedDeltaTime;
        };
        host.Run();
        var frames = host.Trace.Frames.Take(met.Count).ToList();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine(string.Create(inv, $"window {width}x{height}, {(multisampling ? "4x multisampling" : "no multisampling")}, {frames.Count} drive frames traced; peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MiB"));
        StageReport.Write(frames);
        double median = StageReport.Percentile(frames.Select(f => f.TotalWallMs), 0.5);
        var stageMedians = Enumerable.Range(0, FrameTrace.StageCount).Select(s => StageReport.Percentile(frames.Select(f => f.WallMs[s]), 0.5)).ToArray();
        var slow = frames.Select((f, i) => (f, i)).Where(p => p.f.TotalWallMs > 1.2 * median).ToList();
        Console.WriteLine(string.Create(inv, $"frames over 1.2x the median ({median:0.0} ms): {slow.Count}; p99 {StageReport.Percentile(frames.Select(f => f.TotalWallMs), 0.99) / median:0.00}x the median; " +
            $"processor time a frame (all threads): p99 {StageReport.Percentile(frames.Select(f => f.TotalProcessorMs), 0.99) / StageReport.Percentile(frames.Select(f => f.TotalProcessorMs), 0.5):0.00}x its median; " +
            $"threads at work (processor / wall), median {StageReport.Percentile(frames.Select(f => f.TotalProcessorMs / f.TotalWallMs), 0.5):0.0}, in the slow frames {StageReport.Percentile(slow.Select(p => p.f.TotalProcessorMs / p.f.TotalWallMs), 0.5):0.0}"));
        // Whether the slow frames are the drive's busier stretches (more drawn) or the machine's.
        var slowSet = slow.Select(p => p.i).ToHashSet();
        double MedianMeshes(Func<int, bool> which) => StageReport.Percentile(Enumerable.Range(0, frames.Count).Where(which).Select(i => (double)met[i].Meshes), 0.5);
        Console.WriteLine(string.Create(inv, $"meshes drawn (median): {MedianMeshes(i => slowSet.Contains(i)):0} in the slow frames, {MedianMeshes(i => !slowSet.Contains(i)):0} in the others; " +
            $"views' wall time against meshes drawn: correlation {Correlation(frames.Select(f => f.WallMs[(int)FrameStage.Views]).ToArray(), met.Take(frames.Count).Select(m => (double)m.Meshes).ToArray()):0.00}"));
        if (Environment.GetEnvironmentVariable("BOLTWORK_TRACE_FRAMES") is { Length: > 0 } table)
            File.WriteAllLines(table, frames.Select((f, i) => string.Create(inv, $"{i},{f.TotalWallMs:0.00},{f.WallMs[(int)FrameStage.Views]:0.00},{f.ProcessorMs[(int)FrameStage.Views]:0.00},{met[i].Meshes},{met[i].DrawCalls}")));
        foreach (var (f, i) in slow)
        {
            var worst = Enumerable.Range(0, FrameTrace.StageCount).OrderByDescending(s => f.WallMs[s] - stageMedians[s]).Take(2)
                .Select(s => $"{(FrameStage)s} +{f.WallMs[s] - stageMedians[s]:0.0}");
            Console.WriteLine(string.Create(inv, $"  frame {i}: {f.TotalWallMs:0.0} ms ({string.Join(", ", worst)} ms); processor {f.TotalProcessorMs:0.0} ms; {met[i].Collections} collections, {met[i].Compiled} methods compiled, {met[i].Steps} steps"));
        }
        return session.Player.Won ? 0 : 1;
    }

    private static double Correlation(double[] a, double[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        if (n < 2) return double.NaN;
        double ma = a.Take(n).Average(), mb = b.Take(n).Average(), sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < n; i++) { sab += (a[i] - ma) * (b[i] - mb); saa += (a[i] - ma) * (a[i] - ma); sbb += (b[i] - mb) * (b[i] - mb); }
        return saa > 0 && sbb > 0 ? sab / Math.Sqrt(saa * sbb) : double.NaN;
    }

    public static int Run(int width, int height, bool multisampling = true, bool interleave = true)
    {
        var inv = CultureInfo.InvariantCulture;
        var dataDir = LevelOneSession.PrepareServices();
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, TargetFps = 0, FixedFrameSeconds = 1f / 60f, Antialiasing = multisampling }, GameLauncher.Services(dataDir));
        // The game's systems in the game's order, with a mark before the scene's drawing and after it and the UI's;
        // the game's set-up then finds them installed.
        PhysicsWorld.Install(host.Engine);
        var drawBegins = DrawMark.After(host.Engine);
        RenderSystem.Install(host.Engine, window: true);
        var sceneDrawn = DrawMark.After(host.Engine);
        UiSystem.Install(host.Engine, window: true);
        var uiDrawn = DrawMark.After(host.Engine);
        using var session = LevelOneSession.Start(host.Engine, dataDir, window: true);
        var render = host.Engine.GetSystem<RenderSystem>()!;
        var recording = new DriveRecording();
        var litRecording = new LitRecording();
        using var bare = new BareReplay { Canvas = host.Canvas };
        using var bareLit = new BareLitReplay(render.Lighting, render.Shadows) { Canvas = host.Canvas };
        FrameTimes interleavedLit = new(), interleavedInstanced = new();
        FrameTimes times = new(), work = new(), toScene = new(), ui = new(), swap = new(), interleaved = new(), interleavedSwap = new();
        long frameStart = Stopwatch.GetTimestamp(), allocStart = GC.GetAllocatedBytesForCurrentThread(), driveBytes = 0, workBytes = 0, sceneBytes = 0, uiBytes = 0;
        // What each drive frame met besides drawing: collections, code compiled, physics steps.
        var frameEvents = new List<(int Collections, long Compiled, int Steps)>();
        int collectionsBefore = GC.CollectionCount(0);
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        double stepsBefore = 0;
        host.AfterFrame += () =>
        {
            long end = Stopwatch.GetTimestamp(), allocEnd = GC.GetAllocatedBytesForCurrentThread();
            if (session.Driving)
            {
                times.Add(end - frameStart);
                work.Add(drawBegins.At - frameStart);
                toScene.Add(sceneDrawn.At - drawBegins.At);
                ui.Add(uiDrawn.At - sceneDrawn.At);
                swap.Add(end - uiDrawn.At);
                driveBytes += allocEnd - allocStart;
                workBytes += drawBegins.Allocated - allocStart;
                sceneBytes += sceneDrawn.Allocated - drawBegins.Allocated;
                uiBytes += uiDrawn.Allocated - sceneDrawn.Allocated;
                int collections = GC.CollectionCount(0);
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                double steps = host.Engine.Clock.PhysicsTime / host.Engine.Clock.FixedDeltaTime;
                frameEvents.Add((collections - collectionsBefore, compiled - compiledBefore, (int)Math.Round(steps - stepsBefore)));
                recording.Capture(render);
                litRecording.Capture(render);
                if (interleave)
                {
                    // The bare program draws the same frame at once: both see the machine as it is now.
                    var (bareFrame, bareSwap) = bare.PlayFrame(recording, recording.Frames.Count - 1);
                    interleaved.Add(bareFrame);
                    interleavedSwap.Add(bareSwap);
                    interleavedLit.Add(bareLit.PlayFrame(litRecording, litRecording.Frames.Count - 1));
                    interleavedInstanced.Add(bareLit.PlayFrame(litRecording, litRecording.Frames.Count - 1, instanced: true));
                }
            }
            session.Player.AfterFrame();
            collectionsBefore = GC.CollectionCount(0);
            compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            stepsBefore = host.Engine.Clock.PhysicsTime / host.Engine.Clock.FixedDeltaTime;
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            frameStart = Stopwatch.GetTimestamp();
        };
        host.Run();
        if (!session.Player.Won) { Console.Error.WriteLine($"The scripted player did not win ({session.Player.Failure})."); return 1; }

        int frames = recording.Frames.Count;
        Console.WriteLine(string.Create(inv,
            $"window {width}x{height}, {(multisampling ? "4x multisampling" : "no multisampling")}, game: {times.Summary()}; per frame {recording.Meshes.Count / (double)frames:0.0} meshes on the screen cameras, " +
            $"renderer reported {recording.RendererMeshes / (double)frames:0.0} meshes in {recording.RendererDrawCalls / (double)frames:0.0} draw calls; allocated {driveBytes / (double)frames:0} B per frame on the main thread " +
            $"({workBytes / (double)frames:0} B in the frame before drawing, {sceneBytes / (double)frames:0} B in the scene's drawing, {uiBytes / (double)frames:0} B in the UI's)"));
        var slow = times.Over(1.3 * times.MedianMs).ToList();
        var slowBare = slow.Count(i => interleavedInstanced.At(i) > 1.3 * interleavedInstanced.MedianMs);
        Console.WriteLine(string.Create(inv,
            $"  frames over 1.3x the median: {slow.Count} of {frames}; of them {slow.Count(i => frameEvents[i].Collections > 0)} with a collection, " +
            $"{slow.Count(i => frameEvents[i].Compiled > 0)} with code compiled, {slow.Count(i => frameEvents[i].Steps > 1)} with two physics steps, " +
            $"{slowBare} where the bare loop's frame right after was slow too (the machine); all frames: {frameEvents.Count(e => e.Collections > 0)} with a collection, {frameEvents.Count(e => e.Compiled > 0)} with code compiled"));
        Console.WriteLine(string.Create(inv, $"  split (medians): game work {work.MedianMs:0.000} ms, scene submitted {toScene.MedianMs:0.000} ms, UI submitted {ui.MedianMs:0.000} ms, swap {swap.MedianMs:0.000} ms"));
        Console.WriteLine(string.Create(inv, $"bare raylib, each frame right after the game's: {interleaved.Summary()}; swap median {interleavedSwap.MedianMs:0.000} ms"));
        Console.WriteLine(string.Create(inv, $"game / bare (interleaved): median {times.MedianMs / interleaved.MedianMs:0.00}x, p99 {times.P99Ms / interleaved.P99Ms:0.00}x"));
        FrameTimes? last = null;
        for (int pass = 1; pass <= 2; pass++)
        {
            var (frame, bareSwap) = bare.Play(recording, sky: false);
            // The faster pass is the bare program's figure: the comparison leans against the game.
            if (last == null || frame.MedianMs < last.MedianMs) last = frame;
            Console.WriteLine(string.Create(inv, $"bare raylib pass {pass}: {frame.Summary()}; swap median {bareSwap.MedianMs:0.000} ms"));
        }
        var (withSky, skySwap) = bare.Play(recording, sky: true);
        Console.WriteLine(string.Create(inv, $"bare raylib with the game's sky bands: {withSky.Summary()}; swap median {skySwap.MedianMs:0.000} ms; game / this: median {times.MedianMs / withSky.MedianMs:0.00}x"));
        var (opaqueSky, opaqueSwap) = bare.Play(recording, sky: true, blendSky: false);
        Console.WriteLine(string.Create(inv, $"bare raylib with the sky bands drawn unblended: {opaqueSky.Summary()}; swap median {opaqueSwap.MedianMs:0.000} ms"));
        Console.WriteLine(string.Create(inv, $"game / bare (faster pass): median {times.MedianMs / last!.MedianMs:0.00}x, p99 {times.P99Ms / last.P99Ms:0.00}x"));
        // The bar that counts now: a bare loop doing the same sun shadows and per-pixel lighting by hand.
        Console.WriteLine(string.Create(inv, $"bare raylib with the same shadow map and lit shader, each frame right after the game's: {interleavedLit.Summary()}"));
        var litPass = bareLit.Play(litRecording);
        Console.WriteLine(string.Create(inv, $"bare raylib with the same shadow map and lit shader, whole drive again: {litPass.Summary()}"));
        double litBest = interleave ? Math.Min(interleavedLit.MedianMs, litPass.MedianMs) : litPass.MedianMs;
        Console.WriteLine(string.Create(inv, $"game / bare lit and shadowed: median {times.MedianMs / litBest:0.00}x (interleaved {times.MedianMs / interleavedLit.MedianMs:0.00}x), p99 {times.P99Ms / interleavedLit.P99Ms:0.00}x"));
        // The honest bar: the same shaders, instanced draws, sky bands and fog as the renderer, in the same window and multisampling.
        Console.WriteLine(string.Create(inv, $"bare raylib drawing as the renderer does (instanced groups, sky bands, fog, shadow map, lit shader), each frame right after the game's: {interleavedInstanced.Summary()}"));
        var instancedPass = bareLit.Play(litRecording, instanced: true);
        Console.WriteLine(string.Create(inv, $"bare raylib drawing as the renderer does, whole drive again: {instancedPass.Summary()}"));
        double instancedBest = interleave ? Math.Min(interleavedInstanced.MedianMs, instancedPass.MedianMs) : instancedPass.MedianMs;
        Console.WriteLine(string.Create(inv, $"game / bare drawing as the renderer does: median {times.MedianMs / instancedBest:0.00}x (interleaved {times.MedianMs / interleavedInstanced.MedianMs:0.00}x), p99 {times.P99Ms / (interleave ? interleavedInstanced.P99Ms : instancedPass.P99Ms):0.00}x; game p99 / its median {times.P99Ms / times.MedianMs:0.00}x"));
        return 0;
    }
}
