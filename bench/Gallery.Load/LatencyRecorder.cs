/*
 * Gathers the latency and status class of each request in a load run, using a concurrent bag and
 * interlocked counters because OpenLoop's sends record from many threads at once, and turns them
 * into percentiles and a summary line.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Boltwork.Gallery.Load;

/// <summary>Latencies measured from each request's scheduled start (so queueing shows), and answer classes.</summary>
internal sealed class LatencyRecorder
{
    readonly ConcurrentBag<double> latenciesMs = [];
    int ok, clientErrors, rateLimited, serverErrors, transportErrors;

    public void Record(long scheduledTimestamp, int status)
    {
        latenciesMs.Add(Stopwatch.GetElapsedTime(scheduledTimestamp).TotalMilliseconds);
        // 429 is tested before the 4xx range so that it gets its own counter. A status that fits
        // no class, such as the 0 passed when no answer came, counts as a transport error.
        if (status is >= 200 and < 300) Interlocked.Increment(ref ok);
        else if (status == 429) Interlocked.Increment(ref rateLimited);
        else if (status is >= 400 and < 500) Interlocked.Increment(ref clientErrors);
        else if (status >= 500) Interlocked.Increment(ref serverErrors);
        else Interlocked.Increment(ref transportErrors);
    }

    public int Completed => latenciesMs.Count;
    public int ServerErrors => serverErrors;
    public int Failures => clientErrors + rateLimited + serverErrors + transportErrors;

    public double Percentile(double p)
    {
        var sorted = latenciesMs.ToArray();
        if (sorted.Length == 0)
            return double.NaN;
        Array.Sort(sorted);
        // Nearest rank: with 5 samples, p50 gives ceil(2.5) - 1 = index 2, the third smallest.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p / 100 * sorted.Length) - 1)];
    }

    public string Summary(double seconds) =>
        $"{Completed / seconds,8:N0}/s done  p50 {Percentile(50),7:0.00} ms  p99 {Percentile(99),7:0.00} ms  max {Percentile(100),8:0.0} ms  " +
        $"ok {ok}  4xx {clientErrors}  429 {rateLimited}  5xx {serverErrors}  no answer {transportErrors}";
}
