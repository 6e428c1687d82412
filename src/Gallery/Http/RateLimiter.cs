using System.Collections.Concurrent;
using Boltwork.Gallery.Hosting;

namespace Boltwork.Gallery.Http;

/// <summary>
/// The contract's per-minute quotas as token buckets refilled continuously, so a burst is allowed up
/// to the minute's quota and then requests are let through at the quota's pace. Where the buckets
/// live is the <see cref="IRateBuckets"/>'s business: this process's memory for a private store,
/// the shared database when several instances serve one.
/// </summary>
internal sealed class RateLimiter(GalleryLimits limits, TimeProvider clock, IRateBuckets buckets)
{
    /// <summary>Addresses whose failed-authentication quota ran out, with when it frees: no store lookup meanwhile.</summary>
    readonly ConcurrentDictionary<string, long> blockedUntilMs = new(StringComparer.Ordinal);

    /// <summary>Counts one request of <paramref name="playerId"/>; throws RateLimited when over quota.</summary>
    public async Task TakePlayerAsync(string playerId, bool write)
    {
        await TakeAsync("p:" + playerId, limits.RequestsPerMinutePerPlayer, "requests", "player");
        if (write)
            await TakeAsync("w:" + playerId, limits.WritesPerMinutePerPlayer, "writes", "player");
    }

    public Task TakeSignInAsync(string address) =>
        TakeAsync("s:" + address, limits.SignInsPerMinutePerAddress, "sign-ins", "client address");

    /// <summary>
    /// Before a search from <paramref name="address"/>: refuses it while the address has spent its
    /// share of the store's time, however many accounts it signs in with. What the search then costs
    /// is charged by <see cref="ChargeSearchTimeAsync"/>.
    /// </summary>
    public Task TakeSearchTimeAsync(string address) =>
        TakeAsync("t:" + address, limits.SearchMillisecondsPerMinutePerAddress, "milliseconds of search time", "client address");

    /// <summary>Charges the store time a search took (less the one millisecond its start took).</summary>
    public async Task ChargeSearchTimeAsync(string address, double milliseconds)
    {
        if (milliseconds > 1)
            await buckets.ChargeAsync("t:" + address, limits.SearchMillisecondsPerMinutePerAddress, clock.GetUtcNow().ToUnixTimeMilliseconds(), milliseconds - 1);
    }

    /// <summary>Counts one quest run submitted from <paramref name="address"/>: every run costs a worker a replay.</summary>
    public Task TakeRunSubmissionAsync(string address) =>
        TakeAsync("q:" + address, limits.RunSubmissionsPerMinutePerAddress, "run submissions", "client address");

    /// <summary>Counts one of the web pages' sign-in-free reads from <paramref name="address"/>.</summary>
    public Task TakePublicReadAsync(string address) =>
        TakeAsync("r:" + address, limits.PublicReadsPerMinutePerAddress, "public reads", "client address");

    /// <summary>Throws RateLimited, without asking the store, while the address's failed-authentication quota is spent.</summary>
    public void CheckFailedAuthentications(string address)
    {
        if (blockedUntilMs.TryGetValue(address, out var until))
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (now < until)
            {
                Hosting.GalleryMetrics.RateLimitRefusals.WithLabels("failed authentications").Inc();
                throw Limited((int)Math.Max(1, Math.Ceiling((until - now) / 1000.0)), "failed authentications",
                    limits.FailedAuthenticationsPerMinutePerAddress, "client address");
            }
            blockedUntilMs.TryRemove(address, out _);
        }
    }

    /// <summary>Counts an unknown or expired ticket; throws RateLimited once the address has spent its quota.</summary>
    public async Task CountFailedAuthenticationAsync(string address)
    {
        try
        {
            await TakeAsync("f:" + address, limits.FailedAuthenticationsPerMinutePerAddress, "failed authentications", "client address");
        }
        catch (GalleryException e) when (e.RetryAfterSeconds is { } seconds)
        {
            if (blockedUntilMs.Count > 50_000)
                blockedUntilMs.Clear();
            blockedUntilMs[address] = clock.GetUtcNow().ToUnixTimeMilliseconds() + seconds * 1000L;
            throw;
        }
    }

    async Task TakeAsync(string key, int perMinute, string what, string per)
    {
        var wait = await buckets.TakeAsync(key, perMinute, clock.GetUtcNow().ToUnixTimeMilliseconds());
        if (wait is { } seconds)
        {
            Hosting.GalleryMetrics.RateLimitRefusals.WithLabels(what).Inc();
            throw Limited(seconds, what, perMinute, per);
        }
    }

    static GalleryException Limited(int seconds, string what, int perMinute, string per) =>
        new(GalleryError.RateLimited, $"The quota of {perMinute} {what} a minute per {per} ran out. Try again in {seconds} s.", seconds);
}

/// <summary>Token buckets by key. A take either uses one token now (null) or says how many whole seconds until one is free.</summary>
internal interface IRateBuckets
{
    ValueTask<int?> TakeAsync(string key, int perMinute, long nowMs);

    /// <summary>Uses <paramref name="tokens"/> more, whether or not they are free: a cost known only afterwards.</summary>
    ValueTask ChargeAsync(string key, int perMinute, long nowMs, double tokens);
}

/// <summary>The arithmetic both kinds of bucket share.</summary>
internal static class TokenBucket
{
    /// <summary>The tokens in use after refilling from <paramref name="stampMs"/> to <paramref name="nowMs"/>.</summary>
    public static double Refilled(double used, long stampMs, long nowMs, int perMinute) =>
        Math.Max(0, used - Math.Max(0, nowMs - stampMs) * (perMinute / 60_000.0));

    /// <summary>Whole seconds until one more token fits, given the tokens in use now.</summary>
    public static int SecondsUntilFree(double used, int perMinute)
    {
        var over = used + 1 - perMinute;
        return Math.Max(1, (int)Math.Ceiling(over / (perMinute / 60.0)));
    }
}

/// <summary>Buckets in this process's memory: right for a store only this process uses.</summary>
internal sealed class LocalRateBuckets : IRateBuckets
{
    const int SweepAbove = 50_000;

    readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);

    public ValueTask<int?> TakeAsync(string key, int perMinute, long nowMs)
    {
        var bucket = buckets.GetOrAdd(key, _ => new Bucket());
        int? wait = null;
        lock (bucket)
        {
            bucket.Used = TokenBucket.Refilled(bucket.Used, bucket.StampMs, nowMs, perMinute);
            bucket.StampMs = Math.Max(bucket.StampMs, nowMs);
            if (bucket.Used + 1 <= perMinute)
                bucket.Used++;
            else
                wait = TokenBucket.SecondsUntilFree(bucket.Used, perMinute);
        }
        if (buckets.Count > SweepAbove)
            foreach (var (k, b) in buckets)
                if (b.StampMs < nowMs - 60_000)
                    buckets.TryRemove(k, out _);
        return ValueTask.FromResult(wait);
    }

    public ValueTask ChargeAsync(string key, int perMinute, long nowMs, double tokens)
    {
        var bucket = buckets.GetOrAdd(key, _ => new Bucket());
        lock (bucket)
        {
            bucket.Used = TokenBucket.Refilled(bucket.Used, bucket.StampMs, nowMs, perMinute) + tokens;
            bucket.StampMs = Math.Max(bucket.StampMs, nowMs);
        }
        return ValueTask.CompletedTask;
    }

    sealed class Bucket
    {
        public double Used;
        public long StampMs;
    }
}
