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
        Sessions = new Sessions(store, options.Clock, Limiter, options.TrustedProxies);
        Tokens = new ContinuationTokens(tokenSecret, options.Clock);
    }

    public GalleryOptions Options { get; }
    public GalleryStore Store { get; }
    public TimeProvider Clock { get; }
    public RateLimiter Limiter { get; }
    public Sessions Sessions { get; }
    public ContinuationTokens Tokens { get; }

    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public string ClientAddressOf(Microsoft.AspNetCore.Http.HttpContext context) => ClientAddress.Of(context, Options.TrustedProxies);
}
