using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Search;
using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Apis;

/// <summary>What the handlers share: the store, sessions, limits, tokens and settings.</summary>
internal sealed class GalleryServices
{
    public GalleryServices(GalleryOptions options, GalleryStore store, byte[] tokenSecret, IRateBuckets buckets)
    {
        Options = options;
        Store = store;
        Clock = options.Clock;
        Limiter = new RateLimiter(options.Limits, options.Clock, buckets);
        // Takes the Limiter property, so the limiter must be assigned before this line or sessions
        // would be given null.
        Sessions = new Sessions(store, options.Clock, Limiter, options.TrustedProxies);
        Tokens = new ContinuationTokens(tokenSecret, options.Clock);
    }

    public GalleryOptions Options { get; }
    public GalleryStore Store { get; }
    public TimeProvider Clock { get; }
    public RateLimiter Limiter { get; }
    public Sessions Sessions { get; }
    public ContinuationTokens Tokens { get; }

    /// <summary>The car pages' leaderboard answers, kept until a board changes.</summary>
    public Web.CarBoardsCache CarBoards { get; } = new();

    /// <summary>Told of each run this process takes, so that a worker in this process starts on it at once.</summary>
    public Verification.RunQueueSignal RunQueue { get; } = new();

    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Whether the store is reachable and set up: until then requests that need it answer 503.</summary>
    public bool StoreReady
    {
        get => Volatile.Read(ref storeReady);
        set => Volatile.Write(ref storeReady, value);
    }

    bool storeReady;

    public string ClientAddressOf(Microsoft.AspNetCore.Http.HttpContext context) => ClientAddress.Of(context, Options.TrustedProxies);
}
