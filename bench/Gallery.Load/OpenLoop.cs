using System.Diagnostics;

namespace Boltwork.Gallery.Load;

/// <summary>
/// Starts requests at a fixed rate whatever the answers do: a slow answer does not delay the next
/// request, and each latency counts from when its request was due, so queueing is measured rather
/// than hidden. The schedule runs on its own thread, sleeping while the next start is far and
/// spinning when it is near, so requests leave on time (to well under a millisecond).
/// </summary>
internal static class OpenLoop
{
    public static async Task<LatencyRecorder> RunAsync(HttpClient http, Func<LoadRequest> next, double rate, TimeSpan duration,
        Action<TimeSpan>? everySecond = null)
    {
        var recorder = new LatencyRecorder();
        var total = (long)(rate * duration.TotalSeconds);
        var pending = 0L;
        var scheduler = new Thread(() =>
        {
            var start = Stopwatch.GetTimestamp();
            var lastTick = 0;
            for (long n = 0; n < total; n++)
            {
                var due = start + (long)(n / rate * Stopwatch.Frequency);
                while (true)
                {
                    var wait = due - Stopwatch.GetTimestamp();
                    if (wait <= 0)
                        break;
                    if (wait > Stopwatch.Frequency / 800)
                        Thread.Sleep(1);
                    else
                        Thread.SpinWait(20);
                }
                var request = next();
                Interlocked.Increment(ref pending);
                ThreadPool.UnsafeQueueUserWorkItem(_ => _ = SendAsync(http, request, due, recorder, () => Interlocked.Decrement(ref pending)), null);
                var elapsed = Stopwatch.GetElapsedTime(start);
                if ((int)elapsed.TotalSeconds > lastTick)
                {
                    lastTick = (int)elapsed.TotalSeconds;
                    everySecond?.Invoke(elapsed);
                }
            }
        }) { IsBackground = true, Name = "open-loop schedule", Priority = ThreadPriority.AboveNormal };
        scheduler.Start();
        while (scheduler.IsAlive)
            await Task.Delay(20);
        var drain = Stopwatch.StartNew();
        while (Interlocked.Read(ref pending) > 0 && drain.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(10);
        return recorder;
    }

    static async Task SendAsync(HttpClient http, LoadRequest request, long scheduled, LatencyRecorder recorder, Action done)
    {
        var status = 0;
        try
        {
            using var message = request.Message;
            using var response = await http.SendAsync(message);
            status = (int)response.StatusCode;
            // Bytes, not a string: a page as UTF-16 would land in the large-object heap of this tool.
            var body = await response.Content.ReadAsByteArrayAsync();
            recorder.Record(scheduled, status);
            request.OnAnswer?.Invoke(status, body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            recorder.Record(scheduled, 0);
        }
        finally
        {
            done();
        }
    }
}
