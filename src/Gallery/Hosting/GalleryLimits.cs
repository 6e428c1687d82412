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

    /// <summary>
    /// Store time, in milliseconds a minute, that the searches of one client address may use, however
    /// many accounts it holds: a share of the store, not a count of requests, so that cheap listings
    /// go on while filters that scan the store are held to it.
    /// </summary>
    public int SearchMillisecondsPerMinutePerAddress { get; init; } = 3000;

    /// <summary>Quest runs submitted per client address, however many accounts it signs in: each costs a replay.</summary>
    public int RunSubmissionsPerMinutePerAddress { get; init; } = 30;

    /// <summary>Runs one player may have waiting for a verifier at once.</summary>
    public int PendingRunsPerPlayer { get; init; } = Contract.QuestRunLimits.MaxPendingPerPlayer;
}
