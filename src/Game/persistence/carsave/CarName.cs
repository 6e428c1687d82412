using System.Globalization;
using System.Text;

namespace carsave;

/// <summary>
/// A car's name as the player gives it and as it travels (in the stored text, a code, the gallery's
/// title): one line of at most <see cref="MaxLength"/> characters as a person counts them, without
/// control characters, trimmed; nothing left means no name. Cars without a name are called by a
/// default ("Car 3") that the player may change.
/// </summary>
public static class CarName
{
    public const int MaxLength = 32;
    public const string DefaultStem = "Car";

    /// <summary>The name as it may be kept, or null when nothing of it is left.</summary>
    public static string? Clean(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var kept = new StringBuilder(name.Length);
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)
            {
                if (Rune.IsWhiteSpace(rune)) kept.Append(' ');
                continue;
            }
            kept.Append(rune.ToString());
        }
        var text = kept.ToString().Trim();
        while (text.Contains("  ", StringComparison.Ordinal)) text = text.Replace("  ", " ", StringComparison.Ordinal);
        if (text.Length == 0) return null;
        return Boltwork.Platform.UI.TextField.Cut(text, MaxLength).TrimEnd();
    }

    /// <summary>"Car n" with the smallest n above every "Car n" already taken (so the next default never repeats one).</summary>
    public static string Default(IEnumerable<string?> taken)
    {
        int highest = 0;
        foreach (var name in taken)
        {
            if (name is null || !name.StartsWith(DefaultStem + " ", StringComparison.Ordinal)) continue;
            if (int.TryParse(name.AsSpan(DefaultStem.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) highest = Math.Max(highest, n);
        }
        return DefaultStem + " " + (highest + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The time stored beside a car saved now.</summary>
    public static string Stamp(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    /// <summary>A stored time, or null for one missing or unreadable.</summary>
    public static DateTimeOffset? ReadStamp(string? stamp) =>
        DateTimeOffset.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at) ? at : null;
}
