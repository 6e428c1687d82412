using System.Diagnostics;

namespace Boltwork.Gallery.Load;

/// <summary>
/// Starts requests at a fixed rate whatever the answers do: a slow answer does not delay the next
/// request, and each latency counts from when its request was due, so queueing is measured rather
/// than hidden.
/// </summary>
internal static class OpenLoop
{
    public static async Task<LatencyRecorder> RunAsync(HttpClient http, Func<LoadRequest> next, double rate, TimeSpan duration,
        Action<TimeSpan>? everySecond = null)
    {
        var recorder = new LatencyRecorder();
        var total = (long)(rate * duration.TotalSeconds);
        var start = Stopwatch.GetTimestamp();
        long started = 0;
        var pending = 0;
        var lastTick = 0;
        while (started < total)
        {
            var elapsed = Stopwatch.GetElapsedTime(start);
            var due = Math.Min(total, (long)(elapsed.TotalSeconds * rate) + 1);
            for (; started < due; started++)
            {
                var scheduled = start + (long)(started / rate * Stopwatch.Frequency);
                Interlocked.Increment(ref pending);
                _ = SendAsync(http, next(), scheduled, recorder).ContinueWith(_ => Interlocked.Decrement(ref pending), TaskScheduler.Default);
            }
            if ((int)elapsed.TotalSeconds > lastTick)
            {
                lastTick = (int)elapsed.TotalSeconds;
                everySecond?.Invoke(elapsed);
            }
            await Task.Delay(1);
        }
        var drain = Stopwatch.StartNew();
        while (Volatile.Read(ref pending) > 0 && drain.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(10);
        return recorder;
    }

    static async Task SendAsync(HttpClient http, LoadRequest request, long scheduled, LatencyRecorder recorder)
    {
        var status = 0;
        try
        {
            using var message = request.Message;
            using var response = await http.SendAsync(message);
            status = (int)response.StatusCode;
            var body = await response.Content.ReadAsStringAsync();
            request.OnAnswer?.Invoke(status, body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            status = 0;
        }
        recorder.Record(scheduled, status);
    }
}
