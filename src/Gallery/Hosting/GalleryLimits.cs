namespace Boltwork.Gallery.Hosting;

/// <summary>
/// Per-minute rate limits. The defaults are the contract's; an operator (or a load test that plays
/// thousands of players from one address) may raise them.
/// </summary>
public sealed record GalleryLimits
{
    public int RequestsPerMinutePerPlayer { get; init; } = 120;
    public int WritesPerMinutePerPlayer { get; init; } = 30;
    public int SignInsPerMinutePerAddress { get; init; } = 30;
    public int FailedAuthenticationsPerMinutePerAddress { get; init; } = 30;

    /// <summary>The web pages' public reads (list pages and single cars), per client address.</summary>
    public int PublicReadsPerMinutePerAddress { get; init; } = 240;
}
