using System.Collections.Frozen;

namespace Boltwork.Gallery.Hosting;

/// <summary>Everything the service needs to start. Unset members take the defaults described on each.</summary>
public sealed record GalleryOptions
{
    /// <summary>The default title id: not a secret, just the name the game signs in with.</summary>
    public const string DefaultTitleId = "boltwork";

    /// <summary>
    /// A SQLite file path (or "Data Source=..." string), or a PostgreSQL connection string
    /// ("Host=...;..." or a postgres:// URI). Null: gallery.db in <see cref="DataDir"/>.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>Folder for the SQLite file, the settings file and the generated token secret.</summary>
    public string DataDir { get; init; } = DefaultDataDir();

    public string TitleId { get; init; } = DefaultTitleId;

    /// <summary>Addresses to listen on, separated by ';'. Null: 127.0.0.1 on a free port.</summary>
    public string? Urls { get; init; }

    /// <summary>
    /// The operator's addresses, separated by ';', where /metrics (and /health) are served apart from
    /// the public ones. Null: no metrics are served at all.
    /// </summary>
    public string? ManagementUrls { get; init; }

    /// <summary>
    /// Connections each instance keeps to PostgreSQL at most, unless the connection string says
    /// (Maximum Pool Size). Instances × this, plus the verifier workers', must stay under the
    /// server's max_connections: 20 leaves room for three instances and their workers in the default 100.
    /// </summary>
    public int PoolSize { get; init; } = DefaultPoolSize;

    public const int DefaultPoolSize = 20;

    /// <summary>
    /// The continuation-token signing secret. Null: taken from the environment or the settings file,
    /// else generated once and kept in <see cref="DataDir"/>.
    /// </summary>
    public string? TokenSecret { get; init; }

    public GalleryLimits Limits { get; init; } = new();

    /// <summary>
    /// Proxies whose X-Forwarded-For is believed, as addresses or ranges (a single address is a range
    /// of one): a request from one of these counts against the last address the proxy added, any
    /// other against its connection's address.
    /// </summary>
    public IReadOnlyList<System.Net.IPNetwork> TrustedProxies { get; init; } = [];

    /// <summary>
    /// The most store time one search may take; a search that needs more is refused with
    /// SearchTooExpensive, so that a player's quota of expensive filters cannot load the store.
    /// </summary>
    public TimeSpan SearchTimeout { get; init; } = DefaultSearchTimeout;

    public static readonly TimeSpan DefaultSearchTimeout = TimeSpan.FromMilliseconds(150);

    /// <summary>
    /// The levels with a leaderboard, each with the fastest time a run may claim: no car built from
    /// the level's parts finishes sooner, so a faster claim is refused as implausible.
    /// </summary>
    public IReadOnlyDictionary<string, TimeSpan> LeaderboardFloors { get; init; } = DefaultLeaderboardFloors;

    /// <summary>
    /// The quest's course is about 140 m of road: under 3 s would be an average of some 170 km/h.
    /// Frozen, so that no caller can change the defaults of every later service in the process.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, TimeSpan> DefaultLeaderboardFloors =
        new Dictionary<string, TimeSpan>(StringComparer.Ordinal) { ["Quest1"] = TimeSpan.FromSeconds(3) }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// Replays submitted quest runs inside this process, one at a time: what the game's own gallery
    /// does. Null: runs wait for verifier workers of their own (see <see cref="VerifierCommand"/>).
    /// </summary>
    public Verification.IRunVerifier? Verifier { get; init; }

    /// <summary>
    /// The executable only: the verifier program it starts beside itself and keeps running, "none"
    /// for none. Null: with a SQLite store, boltwork-verifier beside the service's own files when it is
    /// there; with PostgreSQL, none (its workers are services of their own).
    /// </summary>
    public string? VerifierCommand { get; init; }

    /// <summary>Console log lines as JSON objects (for log collectors) instead of plain text.</summary>
    public bool JsonLogs { get; init; }

    /// <summary>Write the service's log to the console (the executable does; the embedded service stays quiet).</summary>
    public bool ConsoleLogging { get; init; }

    /// <summary>The clock for tickets, tokens and rate limits; tests move it.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : OperatingSystem.IsLinux()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "boltwork", "gallery");
    }
}
