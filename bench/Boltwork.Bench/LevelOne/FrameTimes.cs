using System.Diagnostics;
using System.Globalization;

namespace Boltwork.Bench.LevelOne;

/// <summary>Per-frame durations of one run, summed up as median, 99th percentile and the worst.</summary>
internal sealed class FrameTimes
{
    private readonly List<long> ticks = new(4096);

    public int Count => ticks.Count;

    public void Add(long stopwatchTicks) => ticks.Add(stopwatchTicks);

    public double MedianMs => PercentileMs(0.5);
    public double P99Ms => PercentileMs(0.99);
    public double MaxMs => ticks.Count == 0 ? double.NaN : ToMs(ticks.Max());
    public double MeanMs => ticks.Count == 0 ? double.NaN : ToMs((long)ticks.Average());

    /// <summary>Nearest-rank percentile.</summary>
    public double PercentileMs(double p)
    {
        if (ticks.Count == 0) return double.NaN;
        var sorted = ticks.Order().ToArray();
        int rank = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return ToMs(sorted[rank]);
    }

    /// <summary>The i-th frame's duration.</summary>
    public double At(int i) => i < ticks.Count ? ToMs(ticks[i]) : double.NaN;

    /// <summary>Positions (from 0) of the frames longer than <paramref name="ms"/>.</summary>
    public IEnumerable<int> Over(double ms) => ticks.Select((t, i) => (t, i)).Where(p => ToMs(p.t) > ms).Select(p => p.i);

    /// <summary>Positions (from 0) of the slowest frames, slowest first.</summary>
    public IEnumerable<int> Slowest(int n) => ticks.Select((t, i) => (t, i)).OrderByDescending(p => p.t).Take(n).Select(p => p.i);

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Count}, median {MedianMs:0.000} ms, p99 {P99Ms:0.000} ms, mean {MeanMs:0.000} ms, max {MaxMs:0.000} ms");

    private static double ToMs(long t) => t * 1000.0 / Stopwatch.Frequency;
}
