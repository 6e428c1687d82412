using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Boltwork.Gallery.Contract;

/// <summary>
/// How the records are written and read: member names exactly as declared (matched with case),
/// nulls left out, text unescaped beyond what JSON needs (answers are for programs, never pasted
/// into HTML), and dates in one form.
/// </summary>
public static class WireJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Every date on the wire: UTC, to the millisecond, e.g. 2026-12-25T01:00:00.000Z.</summary>
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string FormatDate(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The entity type of every player account.</summary>
    public const string PlayerEntityType = "title_player_account";
}
