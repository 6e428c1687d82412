using System.Diagnostics;
using System.Globalization;
using Boltwork.Game.Driving;
using Boltwork.Platform;

namespace Boltwork.Bench.Replays;

/// <summary>
/// How many recorded runs a verifier replays a second: every run in the folder replayed on one
/// thread (after one warm-up round), then on as many threads side by side as asked (default: the
/// machine's cores), each replay in an engine of its own as a worker does it. Prints replays a
/// second, replays a second per core, and simulated steps a second.
/// </summary>
internal static class ReplayRate
{
    public static int Run(string folder, int threads, TextWriter output)
    {
        var runs = Directory.GetFiles(folder, "*.run").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).Select(RunCodec.Decode).ToList();
        if (runs.Count == 0)
        {
            output.WriteLine($"No runs in {folder}: record them first (record-runs).");
            return 1;
        }
        DevLog.WriteToConsole = false;
        if (threads <= 0) threads = Environment.ProcessorCount;
        long steps = runs.Sum(r => (long)r.StepCount);
        foreach (var r in runs) Check(RunReplay.Replay(r, checkPartsOffered: false));

        var clock = Stopwatch.StartNew();
        foreach (var r in runs) Check(RunReplay.Replay(r, checkPartsOffered: false));
        double one = clock.Elapsed.TotalSeconds;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"{runs.Count} runs, {steps} steps ({steps / (double)runs.Count / 50:0.0} s of simulation a run)"));
        output.WriteLine(string.Create(inv, $"one thread: {runs.Count / one:0.00} replays a second, {steps / one:0} steps a second, {one / runs.Count * 1000:0} ms a replay"));

        int rounds = Math.Max(1, threads / runs.Count + 1);
        var work = Enumerable.Range(0, rounds).SelectMany(_ => runs).ToList();
        clock.Restart();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = threads }, r => Check(RunReplay.Replay(r, checkPartsOffered: false)));
        double many = clock.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(inv, $"{threads} threads: {work.Count / many:0.00} replays a second, {work.Count / many / threads:0.00} a second per thread"));
        return 0;
    }

    private static void Check(RunVerdict verdict)
    {
        if (!verdict.Accepted) throw new InvalidOperationException("a recorded run was refused: " + verdict.Reason);
    }
}
