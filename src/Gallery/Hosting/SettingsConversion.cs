/*
 * Runs every checker against one shared problem list before any options object exists. `ToOptions`
 * calls `ListenAddresses`, `Addresses` and `Floors`, which append to that list and still return a
 * value, so one bad setting does not hide the next. Only then does
 * `BadSettingException.ThrowIfAny` get the list, and the options are built after it.
 * `LeaderboardFloorsText.Format` goes the other way, writing floors in the text form that `Floors`
 * reads.
 */
using System.Globalization;
using System.Net;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// Turns bound <see cref="ServiceSettings"/> into the service's <see cref="GalleryOptions"/>,
/// checking every value on the way. A problem names the setting as it was given and what is wanted;
/// the values of <c>database</c> and <c>token-secret</c> are never repeated, as they may hold passwords.
/// </summary>
internal static class SettingsConversion
{
    /// <summary>
    /// Counted in UTF-16 chars, not bytes: 15 is refused, 16 passes.
    /// </summary>
    const int MinimumTokenSecretLength = 16;

    /// <param name="problems">Problems found before binding; the ones found here are added, and all are reported together.</param>
    public static GalleryOptions ToOptions(ServiceSettings settings, Func<string, string> where, List<string> problems)
    {

        // `where` turns a setting's name into the wording that opens its messages, so pass it the
        // setting's own name, not the property's.
        if (string.IsNullOrWhiteSpace(settings.TitleId))
            problems.Add($"{where("title-id")} wants a title id, not an empty text.");
        var urls = ListenAddresses(settings.Urls, where("urls"), problems);
        var managementUrls = ListenAddresses(settings.ManagementUrls, where("management-urls"), problems);
        // Blank becomes null before the length check, so a secret of spaces counts as not set
        // rather than as too short.
        var secret = NonEmpty(settings.TokenSecret);
        if (secret is not null && secret.Length < MinimumTokenSecretLength)
            problems.Add($"{where("token-secret")} must be at least {MinimumTokenSecretLength} characters long.");
        // Upper-casing makes the match ignore case, so "Json" works; surrounding spaces are not
        // trimmed and make it a problem. The `true` in the last arm only gives the switch a value,
        // as the problem is already recorded.
        var jsonLogs = settings.LogFormat.ToUpperInvariant() switch
        {
            "JSON" => true,
            "TEXT" => false,
            _ => Problem(problems, $"{where("log-format")} wants json or text, not '{settings.LogFormat}'.", true),
        };
        var proxies = Addresses(settings.TrustedProxies, where("trusted-proxies"), problems);
        var floors = Floors(settings.LeaderboardFloors, where("leaderboard-floors"), problems);
        // Must stay after the last check and before the options are built: fallback values and
        // partial lists from failed checks may be in the locals above.
        BadSettingException.ThrowIfAny(problems);

        return new GalleryOptions
        {
            DataDir = settings.DataDir,
            Database = NonEmpty(settings.Database),
            TitleId = settings.TitleId,
            Urls = urls,
            ManagementUrls = managementUrls,
            PoolSize = settings.PoolSize,
            TokenSecret = secret,
            ConsoleLogging = true,
            JsonLogs = jsonLogs,
            TrustedProxies = proxies,
            SearchTimeout = TimeSpan.FromMilliseconds(settings.SearchTimeoutMs),
            LeaderboardFloors = floors,
            VerifierCommand = NonEmpty(settings.Verifier),
            Limits = new GalleryLimits
            {
                RequestsPerMinutePerPlayer = settings.RequestsPerMinute,
                WritesPerMinutePerPlayer = settings.WritesPerMinute,
                SignInsPerMinutePerAddress = settings.SignInsPerMinute,
                FailedAuthenticationsPerMinutePerAddress = settings.FailedAuthenticationsPerMinute,
                PublicReadsPerMinutePerAddress = settings.PublicReadsPerMinute,
                RunSubmissionsPerMinutePerAddress = settings.RunSubmissionsPerMinute,
                SearchMillisecondsPerMinutePerAddress = settings.SearchMsPerMinute,
                PendingRunsPerPlayer = settings.PendingRunsPerPlayer,
            },
        };
    }

    static string? ListenAddresses(string? text, string where, List<string> problems)
    {
        // The split pieces serve only the check; the text itself is returned as given, or null
        // when blank. Null becomes "" for the loop, which then has no entries and reports nothing.
        var urls = NonEmpty(text);
        foreach (var url in (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsListenAddress(url))
                problems.Add($"{where} wants addresses such as http://127.0.0.1:8080, separated by ';'; '{url}' is not one.");
        }
        return urls;
    }

    /// <summary>What Kestrel accepts: http or https, a host (or * or +) and an optional port.</summary>
    static bool IsListenAddress(string url)
    {
        try
        {
            var address = Microsoft.AspNetCore.Http.BindingAddress.Parse(url);
            return address.Scheme is "http" or "https" && address.Host.Length > 0;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>A comma-separated list of IP addresses and address ranges (10.0.0.0/8, fd00::/8).</summary>
    static IPNetwork[] Addresses(string? text, string where, List<string> problems)
    {
        var ranges = new List<IPNetwork>();
        foreach (var entry in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPAddress.TryParse(entry, out var address))
                ranges.Add(new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            else if (IPNetwork.TryParse(entry, out var range))
                ranges.Add(range);
            else
                problems.Add($"{where} wants IP addresses or ranges (such as 10.0.0.0/8) separated by ','; '{entry}' is not one.");
        }
        return [.. ranges];
    }

    /// <summary>"Quest1=3000,Quest2=5000": each level with a leaderboard and its floor in milliseconds.</summary>
    static Dictionary<string, TimeSpan> Floors(string text, string where, List<string> problems)
    {
        // Level names are case-sensitive, and a repeated level keeps its last floor:
        // "Quest1=3000,Quest1=4000" gives 4 seconds.
        var floors = new Dictionary<string, TimeSpan>(StringComparer.Ordinal);
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first '=' only, so "a=b=5" yields "a" and "b=5", and the number check
            // refuses it. `NumberStyles.None` takes digits alone: signs, inner spaces and
            // separators fail, as do zero and anything above 2147483647.
            var parts = entry.Split('=', 2, StringSplitOptions.TrimEntries);
            if (parts.Length == 2 && parts[0].Length > 0
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms > 0)
                floors[parts[0]] = TimeSpan.FromMilliseconds(ms);
            else
                problems.Add($"{where} wants level=milliseconds entries separated by ','; '{entry}' is not one.");
        }
        return floors;
    }

    /// <summary>
    /// Records and returns in one expression, which lets a switch arm report a problem.
    /// </summary>
    static T Problem<T>(List<string> problems, string problem, T fallback)
    {
        problems.Add(problem);
        return fallback;
    }

    /// <summary>
    /// Only blank text changes; other text keeps its outer spaces.
    /// </summary>
    static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}

/// <summary>The text form of the leaderboard floors: "Quest1=3000,Quest2=5000".</summary>
internal static class LeaderboardFloorsText
{
    /// <summary>
    /// The cast drops fractions of a millisecond: 1500.9 ms is written as 1500. No floors give "",
    /// which `Floors` reads back as none.
    /// </summary>
    public static string Format(IReadOnlyDictionary<string, TimeSpan> floors) =>
        string.Join(",", floors.Select(f => f.Key + "=" + ((long)f.Value.TotalMilliseconds).ToString(CultureInfo.InvariantCulture)));
}
