using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// Reads the executable's settings: command line first, then BOLTWORK_GALLERY_* environment
/// variables, then gallery.settings.json in the data folder.
/// </summary>
public static class GallerySettings
{
    public const string SettingsFileName = "gallery.settings.json";
    public const string EnvironmentPrefix = "BOLTWORK_GALLERY_";

    static readonly string[] Keys =
    [
        "database", "data-dir", "title-id", "urls", "token-secret",
        "requests-per-minute", "writes-per-minute", "sign-ins-per-minute", "failed-authentications-per-minute",
        "public-reads-per-minute", "trusted-proxies", "search-timeout-ms", "log-format", "leaderboard-floors",
    ];

    public static GalleryOptions FromArguments(string[] args, IDictionary? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariables();
        var given = ParseArguments(args);
        string? Env(string key) => environment[EnvironmentPrefix + key.Replace('-', '_').ToUpperInvariant()] as string;
        string? Early(string key) => given.GetValueOrDefault(key) ?? Env(key);

        var dataDir = Early("data-dir") ?? GalleryOptions.DefaultDataDir();
        var file = ReadSettingsFile(dataDir);
        string? Get(string key) => Early(key) ?? file.GetValueOrDefault(key);

        var limits = new GalleryLimits();
        return new GalleryOptions
        {
            DataDir = dataDir,
            Database = Get("database"),
            TitleId = Get("title-id") ?? GalleryOptions.DefaultTitleId,
            Urls = Get("urls"),
            TokenSecret = Get("token-secret"),
            ConsoleLogging = true,
            JsonLogs = LogFormat(Get("log-format")),
            TrustedProxies = Addresses(Get("trusted-proxies")),
            SearchTimeout = TimeSpan.FromMilliseconds(Number(Get("search-timeout-ms"), 150)),
            LeaderboardFloors = Floors(Get("leaderboard-floors")),
            Limits = new GalleryLimits
            {
                RequestsPerMinutePerPlayer = Number(Get("requests-per-minute"), limits.RequestsPerMinutePerPlayer),
                WritesPerMinutePerPlayer = Number(Get("writes-per-minute"), limits.WritesPerMinutePerPlayer),
                SignInsPerMinutePerAddress = Number(Get("sign-ins-per-minute"), limits.SignInsPerMinutePerAddress),
                FailedAuthenticationsPerMinutePerAddress = Number(Get("failed-authentications-per-minute"), limits.FailedAuthenticationsPerMinutePerAddress),
                PublicReadsPerMinutePerAddress = Number(Get("public-reads-per-minute"), limits.PublicReadsPerMinutePerAddress),
            },
        };
    }

    static Dictionary<string, string> ParseArguments(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"Unexpected argument '{arg}'.");
            var name = arg[2..];
            string value;
            var eq = name.IndexOf('=');
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            else if (i + 1 < args.Length)
                value = args[++i];
            else
                throw new ArgumentException($"The option --{name} needs a value.");
            if (Array.IndexOf(Keys, name) < 0)
                throw new ArgumentException($"Unknown option --{name}.");
            values[name] = value;
        }
        return values;
    }

    /// <summary>The settings file uses the option names as keys: {"title-id": "...", "token-secret": "..."}.</summary>
    static Dictionary<string, string> ReadSettingsFile(string dataDir)
    {
        var path = Path.Combine(dataDir, SettingsFileName);
        if (!File.Exists(path))
            return [];
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
            values[member.Name] = member.Value.ValueKind == JsonValueKind.String
                ? member.Value.GetString()!
                : member.Value.GetRawText();
        return values;
    }

    static bool LogFormat(string? text) => text switch
    {
        null or "json" => true,
        "text" => false,
        _ => throw new ArgumentException($"'{text}' is not a log format: use json or text."),
    };

    /// <summary>"Quest1=3000,Quest2=5000": each level with a leaderboard and its floor in milliseconds.</summary>
    static IReadOnlyDictionary<string, TimeSpan> Floors(string? text)
    {
        if (text is null)
            return GalleryOptions.DefaultLeaderboardFloors;
        var floors = new Dictionary<string, TimeSpan>(StringComparer.Ordinal);
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split('=', 2, StringSplitOptions.TrimEntries);
            if (parts.Length != 2 || parts[0].Length == 0)
                throw new ArgumentException($"'{entry}' is not level=milliseconds.");
            floors[parts[0]] = TimeSpan.FromMilliseconds(Number(parts[1], 0));
        }
        return floors;
    }

    /// <summary>A comma-separated list of IP addresses.</summary>
    static System.Net.IPAddress[] Addresses(string? text) =>
        text is null ? []
        : [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(a =>
            System.Net.IPAddress.TryParse(a, out var address) ? address : throw new ArgumentException($"'{a}' is not an IP address."))];

    static int Number(string? text, int fallback) =>
        text is null ? fallback
        : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n
        : throw new ArgumentException($"'{text}' is not a positive whole number.");
}
