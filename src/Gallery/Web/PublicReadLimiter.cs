using System.Collections.Concurrent;
using Boltwork.Gallery.Http;

namespace Boltwork.Gallery.Web;

/// <summary>
/// The quota of the public, sign-in-free reads, per client address: a token bucket refilled
/// continuously, so a burst up to the minute's quota is let through and then the quota's pace.
/// </summary>
internal sealed class PublicReadLimiter(int perMinute, TimeProvider clock)
{
    const int SweepAbove = 50_000;

    readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);
    long lastSweepSeconds;

    /// <summary>Counts one read from <paramref name="address"/>; throws RateLimited when over quota.</summary>
    public void Take(string address)
    {
        var bucket = buckets.GetOrAdd(address, _ => new Bucket());
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
        var rate = perMinute / 60.0;
        int? wait = null;
        lock (bucket)
        {
            bucket.Used = Math.Max(0, bucket.Used - (now - bucket.Stamp) * rate);
            bucket.Stamp = now;
            var over = bucket.Used + 1 - perMinute;
            if (over <= 0)
                bucket.Used++;
            else
                wait = Math.Max(1, (int)Math.Ceiling(over / rate));
        }
        Sweep(now);
        if (wait is { } seconds)
            throw new GalleryException(GalleryError.RateLimited, $"Too many requests. Try again in {seconds} s.", seconds);
    }

    /// <summary>
    /// Forgets addresses idle for a minute (their buckets are full again anyway) once there are
    /// many, at most every ten seconds, so that a flood of new addresses costs one pass, not one per request.
    /// </summary>
    void Sweep(double now)
    {
        if (buckets.Count <= SweepAbove)
            return;
        var last = Interlocked.Read(ref lastSweepSeconds);
        if (now - last < 10 || Interlocked.CompareExchange(ref lastSweepSeconds, (long)now, last) != last)
            return;
        foreach (var (key, idle) in buckets)
            if (idle.Stamp < now - 60)
                buckets.TryRemove(key, out _);
    }

    sealed class Bucket
    {
        public double Used;
        public double Stamp;
    }
}
