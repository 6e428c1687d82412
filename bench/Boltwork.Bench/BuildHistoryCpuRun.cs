/*
 * Prints one line of medians for each car size, in microseconds, and returns an exit code. For
 * each size, Run calls UndoThenRedo once and Place twice, and each call builds its own level and
 * disposes of it at the end. Both read the thread's clock just before and just after the measured
 * calls, so building, holding and cleaning up stay out of the figure.
 */
using System.Runtime.InteropServices;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Platform;
using utils;

namespace Boltwork.Bench;

/// <summary>
/// "build-history-cpu": undo then redo of one placement, and one placement alone and in mirror mode,
/// on the same cars as <see cref="BuildScaleUndoBench"/> and <see cref="BuildScaleMirrorBench"/>,
/// timed in the processor time of the thread that runs them (Linux), so that a machine shared with
/// other work gives the same figures as a quiet one. Medians of 41 runs each; frames run between.
/// </summary>
internal static class BuildHistoryCpuRun
{
    private const int Runs = 41;

    /// <summary>
    /// Filled in by the native call, so field order and width must match the C struct: two 64-bit
    /// values, seconds first.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    private const int ThreadCpuClock = 3;

    /// <summary>
    /// Only differences between two readings on the same thread mean anything; 2 s and 500 ns give
    /// 2,000,000.5.
    /// </summary>
    private static double ThreadMicroseconds()
    {
        if (ClockGetTime(ThreadCpuClock, out var t) != 0) throw new InvalidOperationException("no thread clock");
        return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place; with 41 values the middle one is index 20.
        values.Sort();
        return values[values.Count / 2];
    }

    public static int Run(TextWriter output)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("build-history-cpu reads the thread's processor clock, which this needs Linux for.");
            return 2;
        }
        foreach (int parts in new[] { 100, 250, 500 })
        {
            double undo = UndoThenRedo(parts);
            double alone = Place(parts, mirror: false);
            double mirrored = Place(parts, mirror: true);
            output.WriteLine($"{parts} parts: undo then redo {undo:0} µs; placing {alone:0} µs alone, {mirrored:0} µs in mirror mode (+{mirrored - alone:0} µs)");
        }
        return 0;
    }

    private static double UndoThenRedo(int parts)
    {
        using var level = new BuildBenchLevel();
        level.BuildCar(parts, 1f);
        var beside = BuildBenchLevel.Slot(parts - 1, parts, 1f) + Vector3.UnitX;
        level.Builder.OnPartSelect(level.Block);
        level.Builder.SnapDraggable(beside, putOnGround: true);
        level.Host.RunFrames(2);
        if (!level.Builder.TryPlaceDragged()) throw new InvalidOperationException("the part could not be placed");
        level.Host.RunFrames(40);
        var times = new List<double>();
        // The first five rounds warm up and are not recorded, leaving 41 times. Redo puts back
        // what Undo took off, so each round starts with the part placed.
        for (int i = 0; i < Runs + 5; i++)
        {
            double start = ThreadMicroseconds();
            level.Session.Undo();
            level.Session.Redo();
            double spent = ThreadMicroseconds() - start;
            level.Host.RunFrame();
            if (i >= 5) times.Add(spent);
        }
        return Median(times);
    }

    private static double Place(int parts, bool mirror)
    {
        // Without the benchmark runner, its setup and cleanup methods must be called here by hand,
        // in the runner's order.
        var bench = new BuildScaleMirrorBench { Parts = parts, Mirror = mirror };
        bench.Setup();
        var times = new List<double>();
        try
        {
            for (int i = 0; i < Runs + 5; i++)
            {
                bench.HoldTheCubeBesideTheCar();
                double start = ThreadMicroseconds();
                bench.PlaceTheCube();
                double spent = ThreadMicroseconds() - start;
                // Strips the cubes just placed, so the next round meets a car of the same size.
                bench.TakeTheNewPartsOff();
                if (i >= 5) times.Add(spent);
            }
        }
        finally
        {
            bench.Cleanup();
        }
        return Median(times);
    }
}
