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
        "requests-per-minute", "writes-per-minute", "sign-ins-per-minute", "public-reads-per-minute",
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
            Limits = new GalleryLimits
            {
                RequestsPerMinutePerPlayer = Number(Get("requests-per-minute"), limits.RequestsPerMinutePerPlayer),
                WritesPerMinutePerPlayer = Number(Get("writes-per-minute"), limits.WritesPerMinutePerPlayer),
                SignInsPerMinutePerAddress = Number(Get("sign-ins-per-minute"), limits.SignInsPerMinutePerAddress),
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

    static int Number(string? text, int fallback) =>
        text is null ? fallback
        : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n
        : throw new ArgumentException($"'{text}' is not a positive whole number.");
}
