using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Search;
using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Apis;

/// <summary>What the handlers share: the store, sessions, limits, tokens and settings.</summary>
internal sealed class GalleryServices(GalleryOptions options, GalleryStore store, byte[] tokenSecret)
{
    public const string EntityType = "title_player_account";

    public GalleryOptions Options { get; } = options;
    public GalleryStore Store { get; } = store;
    public TimeProvider Clock { get; } = options.Clock;
    public Sessions Sessions { get; } = new(store, options.Clock);
    public RateLimiter Limiter { get; } = new(options.Limits, options.Clock);
    public ContinuationTokens Tokens { get; } = new(tokenSecret, options.Clock);

    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
