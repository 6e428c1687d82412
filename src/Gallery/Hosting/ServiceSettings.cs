/*
 * Holds one typed value for each setting between the merged layers and GalleryOptions.
 * GallerySettings.Read creates an instance, whose initializers supply the defaults, then binds the
 * winning value of each setting over it by its hyphenated key name; a key that no layer gives
 * leaves its default standing. Read then sets DataDir and SettingsFile itself and passes the
 * object to SettingsConversion.ToOptions. A nullable property left null means that nothing was
 * given, so its default is described in words by a DefaultText attribute.
 */
using System.ComponentModel;
using Microsoft.Extensions.Configuration;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// The executable's settings as the configuration binds them: one property per setting, under the
/// name that the command line, the environment and the settings file all use. Every default is the
/// service's own (<see cref="GalleryOptions"/>, <see cref="GalleryLimits"/>), so the executable and
/// the service the game hosts start alike. <c>--help</c>, the README's test and the number checks
/// are made from these properties, so a setting added here is listed and read from every layer;
/// what it becomes in <see cref="GalleryOptions"/>, and any other check, is in <see cref="SettingsConversion"/>.
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>
    /// Static, so it exists before the initializers of the first instance read it, and one object
    /// supplies the numbers for every instance.
    /// </summary>
    static readonly GalleryLimits DefaultLimits = new();

    [ConfigurationKeyName("database")]
    [Description("A SQLite file, or a PostgreSQL connection string (Host=...;... or postgres://...).")]
    [DefaultText("gallery.db in data-dir")]
    public string? Database { get; set; }

    /// <summary>
    /// Read replaces the bound value with the one Layers worked out without the settings file,
    /// because this folder is where that file is looked for. A blank value counts as not given
    /// there and falls back to the default folder.
    /// </summary>
    [ConfigurationKeyName("data-dir")]
    [Description("Folder for the SQLite file, the settings file and the generated token secret; not read from the settings file itself.")]
    public string DataDir { get; set; } = GalleryOptions.DefaultDataDir();

    /// <summary>
    /// Holds only a path that was given: it stays null even when gallery.settings.json was found in
    /// data-dir and read. A given path that names no file ends the reading with a
    /// BadSettingException.
    /// </summary>
    [ConfigurationKeyName("settings-file")]
    [Description("A JSON file of settings ({\"name\": \"value\", ...}) that must exist; not read from the settings file itself.")]
    [DefaultText(GallerySettings.SettingsFileName + " in data-dir, if it exists")]
    public string? SettingsFile { get; set; }

    [ConfigurationKeyName("title-id")]
    [Description("The title id that sign-ins must name.")]
    public string TitleId { get; set; } = GalleryOptions.DefaultTitleId;

    /// <summary>
    /// With null in GalleryOptions.Urls the server binds port 0, which lets the system pick a free
    /// port at each start.
    /// </summary>
    [ConfigurationKeyName("urls")]
    [Description("Addresses to listen on, separated by ';'.")]
    [DefaultText("http://127.0.0.1 on a free port")]
    public string? Urls { get; set; }

    [ConfigurationKeyName("management-urls")]
    [Description("Addresses, separated by ';', where /metrics and /health are served apart from the public ones.")]
    [DefaultText("none: no metrics are served")]
    public string? ManagementUrls { get; set; }

    /// <summary>
    /// As for the other whole numbers, Read checks the text before binding: digits only, from 1 to
    /// 2147483647. So "0", "-5" and "1,000" are reported as problems and never reach the binder.
    /// </summary>
    [ConfigurationKeyName("pool-size")]
    [Description("Connections to PostgreSQL each instance keeps at most, unless the connection string sets Maximum Pool Size.")]
    public int PoolSize { get; set; } = GalleryOptions.DefaultPoolSize;

    [ConfigurationKeyName("token-secret")]
    [Description("Signs continuation tokens; at least 16 characters. Required with PostgreSQL: every instance on a shared database must sign alike.")]
    [DefaultText("generated once into data-dir")]
    public string? TokenSecret { get; set; }

    [ConfigurationKeyName("requests-per-minute")]
    [Description("Requests a minute per signed-in player.")]
    public int RequestsPerMinute { get; set; } = DefaultLimits.RequestsPerMinutePerPlayer;

    [ConfigurationKeyName("writes-per-minute")]
    [Description("Writes a minute per signed-in player (create, delete, review, leaderboard submit).")]
    public int WritesPerMinute { get; set; } = DefaultLimits.WritesPerMinutePerPlayer;

    [ConfigurationKeyName("sign-ins-per-minute")]
    [Description("Sign-ins a minute per client address.")]
    public int SignInsPerMinute { get; set; } = DefaultLimits.SignInsPerMinutePerAddress;

    [ConfigurationKeyName("failed-authentications-per-minute")]
    [Description("Unknown or expired tickets a minute per client address; beyond it 429 without a store lookup.")]
    public int FailedAuthenticationsPerMinute { get; set; } = DefaultLimits.FailedAuthenticationsPerMinutePerAddress;

    [ConfigurationKeyName("public-reads-per-minute")]
    [Description("The web pages' public reads a minute per client address.")]
    public int PublicReadsPerMinute { get; set; } = DefaultLimits.PublicReadsPerMinutePerAddress;

    [ConfigurationKeyName("search-ms-per-minute")]
    [Description("Store time in milliseconds a minute that the searches of one client address may use, however many accounts it holds.")]
    public int SearchMsPerMinute { get; set; } = DefaultLimits.SearchMillisecondsPerMinutePerAddress;

    [ConfigurationKeyName("run-submissions-per-minute")]
    [Description("Quest runs submitted a minute per client address (each costs a replay).")]
    public int RunSubmissionsPerMinute { get; set; } = DefaultLimits.RunSubmissionsPerMinutePerAddress;

    [ConfigurationKeyName("pending-runs-per-player")]
    [Description("Quest runs one player may have waiting for a verifier at once.")]
    public int PendingRunsPerPlayer { get; set; } = DefaultLimits.PendingRunsPerPlayer;

    /// <summary>
    /// On SQLite, "none" in any letter case also silences the warning that is otherwise registered
    /// when there is no verifier to start.
    /// </summary>
    [ConfigurationKeyName("verifier")]
    [Description("The verifier executable the service starts beside itself to replay quest runs, or none.")]
    [DefaultText("boltwork-verifier beside the service with a SQLite store, none with PostgreSQL")]
    public string? Verifier { get; set; }

    [ConfigurationKeyName("trusted-proxies")]
    [Description("IP addresses and address ranges (10.0.0.0/8), separated by ',', whose X-Forwarded-For is believed.")]
    [DefaultText("none")]
    public string? TrustedProxies { get; set; }

    /// <summary>
    /// The cast drops any fraction of a millisecond; a default of 2.5 seconds would read 2500.
    /// </summary>
    [ConfigurationKeyName("search-timeout-ms")]
    [Description("Store time in milliseconds one search may use; beyond it SearchTooExpensive.")]
    public int SearchTimeoutMs { get; set; } = (int)GalleryOptions.DefaultSearchTimeout.TotalMilliseconds;

    /// <summary>
    /// Kept as text, so a given value replaces the whole default list rather than merging with it
    /// level by level. A JSON object here is refused, as for any setting.
    /// </summary>
    [ConfigurationKeyName("leaderboard-floors")]
    [Description("level=milliseconds,...: the levels with a leaderboard and the fastest time each accepts.")]
    public string LeaderboardFloors { get; set; } = LeaderboardFloorsText.Format(GalleryOptions.DefaultLeaderboardFloors);

    /// <summary>
    /// Binding accepts any text here, so a wrong word can only be caught after it.
    /// </summary>
    [ConfigurationKeyName("log-format")]
    [Description("json: one JSON object per log line; text: one plain line.")]
    public string LogFormat { get; set; } = "json";
}

/// <summary>What <c>--help</c> shows as a setting's default where the default is not a plain value.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DefaultTextAttribute(string text) : Attribute
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so this wording can't be computed from
    /// the real default and has to be changed by hand along with it.
    /// </summary>
    public string Text { get; } = text;
}
