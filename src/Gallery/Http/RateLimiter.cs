using System.Collections.Concurrent;
using Boltwork.Gallery.Hosting;

namespace Boltwork.Gallery.Http;

/// <summary>
/// Token buckets per player and per client address, refilled continuously, so a burst is allowed up
/// to the minute's quota and then requests are let through at the quota's pace. The counters live in
/// this process only; with several processes behind one address each enforces its own share.
/// </summary>
internal sealed class RateLimiter(GalleryLimits limits, TimeProvider clock)
{
    const int SweepAbove = 50_000;

    readonly ConcurrentDictionary<string, Quota> players = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Quota> addresses = new(StringComparer.Ordinal);

    /// <summary>Counts one request of <paramref name="playerId"/>; throws RateLimited when over quota.</summary>
    public void TakePlayer(string playerId, bool write)
    {
        var quota = players.GetOrAdd(playerId, _ => new Quota());
        int? wait;
        lock (quota)
        {
            var now = Seconds();
            wait = quota.All.SecondsUntilFree(now, limits.RequestsPerMinutePerPlayer);
            if (wait is null && write)
                wait = quota.Writes.SecondsUntilFree(now, limits.WritesPerMinutePerPlayer);
            if (wait is null)
            {
                quota.All.Take();
                if (write)
                    quota.Writes.Take();
            }
        }
        Sweep(players);
        if (wait is { } seconds)
            throw Limited(seconds, write ? "writes" : "requests");
    }

    public void TakeSignIn(string address)
    {
        var quota = addresses.GetOrAdd(address, _ => new Quota());
        int? wait;
        lock (quota)
        {
            wait = quota.All.SecondsUntilFree(Seconds(), limits.SignInsPerMinutePerAddress);
            if (wait is null)
                quota.All.Take();
        }
        Sweep(addresses);
        if (wait is { } seconds)
            throw Limited(seconds, "sign-ins");
    }

    double Seconds() => clock.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;

    static GalleryException Limited(int seconds, string what) =>
        new(GalleryError.RateLimited, $"Too many {what}. Try again in {seconds} s.", seconds);

    void Sweep(ConcurrentDictionary<string, Quota> quotas)
    {
        if (quotas.Count <= SweepAbove)
            return;
        var idleSince = Seconds() - 60;
        foreach (var (key, quota) in quotas)
            if (quota.LastUse < idleSince)
                quotas.TryRemove(key, out _);
    }

    sealed class Quota
    {
        public Bucket All;
        public Bucket Writes;
        public double LastUse => Math.Max(All.Stamp, Writes.Stamp);
    }

    struct Bucket
    {
        double used;
        public double Stamp;

        /// <summary>Null when a token is free now, else the whole seconds until one is.</summary>
        public int? SecondsUntilFree(double now, int perMinute)
        {
            var rate = perMinute / 60.0;
            used = Math.Max(0, used - (now - Stamp) * rate);
            Stamp = now;
            var over = used + 1 - perMinute;
            return over <= 0 ? null : Math.Max(1, (int)Math.Ceiling(over / rate));
        }

        public void Take() => used++;
    }
}
