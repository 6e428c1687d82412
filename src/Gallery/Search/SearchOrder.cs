/*
 * Turns OrderBy text into a checked list of sort keys and names the database column of each. Parse
 * splits on commas, then on whitespace, and throws a GalleryException with InvalidOrderBy at the
 * first part it cannot accept. Blank text yields Default, so an order from Parse has at least one
 * key, and IdDescending relies on that when it reads the last one.
 */
using Boltwork.Gallery.Http;

namespace Boltwork.Gallery.Search;

internal enum SortField { CreationDate, RatingAverage, RatingCount }

internal readonly record struct SortKey(SortField Field, bool Descending)
{
    /// <summary>
    /// These names go into the SQL text unquoted and also into Canonical, so renaming one changes
    /// the spelling that continuation tokens are bound to.
    /// </summary>
    public string Column => Field switch
    {
        SortField.CreationDate => "creation_ms",
        SortField.RatingAverage => "rating_avg",
        _ => "rating_count",
    };
}

/// <summary>
/// A parsed OrderBy. The item id is always the last, hidden key, sorted the same way as the last
/// given key, so that a plain descending or ascending order stays one index scan.
/// </summary>
internal sealed class SearchOrder
{
    public static readonly SearchOrder Default = new([new SortKey(SortField.CreationDate, true)]);

    SearchOrder(IReadOnlyList<SortKey> keys) => Keys = keys;

    public IReadOnlyList<SortKey> Keys { get; }

    public bool IdDescending => Keys[^1].Descending;

    /// <summary>A stable spelling of the order, bound into continuation tokens.</summary>
    public string Canonical => string.Join(",", Keys.Select(k => k.Column + (k.Descending ? " desc" : " asc")));

    public static SearchOrder Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return Default;
        var parts = text.Split(',');
        if (parts.Length > 3)
            throw Invalid("OrderBy takes at most three keys.");
        var keys = new List<SortKey>(parts.Length);
        foreach (var part in parts)
        {
            var words = part.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // An empty part has zero words, so a trailing comma, as in "CreationDate,", is refused
            // rather than skipped.
            if (words.Length is 0 or > 2)
                throw Invalid($"'{part.Trim()}' is not 'field [asc|desc]'.");
            var field = words[0].ToLowerInvariant() switch
            {
                "creationdate" => SortField.CreationDate,
                "rating/average" => SortField.RatingAverage,
                "rating/totalcount" => SortField.RatingCount,
                _ => throw Invalid($"Unknown sort field '{words[0]}'."),
            };
            var descending = words.Length == 2
                ? words[1].ToLowerInvariant() switch
                {
                    "asc" => false,
                    "desc" => true,
                    _ => throw Invalid($"Unknown sort direction '{words[1]}'."),
                }
                : false;
            // Compares the parsed field, so the same name in another letter case still counts as a
            // repeat.
            if (keys.Any(k => k.Field == field))
                throw Invalid($"The sort field '{words[0]}' is given twice.");
            keys.Add(new SortKey(field, descending));
        }
        // "Rating/Average desc, CreationDate" ends here as RatingAverage descending, then
        // CreationDate ascending, which makes the id ascend too.
        return new SearchOrder(keys);
    }

    static GalleryException Invalid(string message) => new(GalleryError.InvalidOrderBy, message);
}
