using System.Globalization;
using System.Text.RegularExpressions;
using Boltwork.Gallery.Apis;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Search;
using Boltwork.Gallery.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Boltwork.Gallery.Web;

/// <summary>
/// The read-only face of the gallery for anyone, signed in or not: pages of the recent and the top
/// cars, and one car by id. Nothing here writes; each request counts against its address's quota.
/// </summary>
internal static partial class PublicCarsApi
{
    public const int DefaultCount = 12;

    /// <summary>The orders the game lists the gallery in, by the names the pages use.</summary>
    static readonly Dictionary<string, string> Orders = new(StringComparer.Ordinal)
    {
        ["recent"] = "creationDate desc",
        ["top"] = "rating/average desc,rating/TotalCount desc",
    };

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ItemId();

    public static void MapPublicCarsApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/public/cars", ListAsync);
        app.MapGet("/public/cars/{id}", GetAsync);
        app.MapGet("/public/cars/{id}/leaderboards", LeaderboardsAsync);
    }

    static async Task<IResult> ListAsync(HttpContext context, GalleryServices gallery)
    {
        await TakeReadAsync(context, gallery);
        var query = context.Request.Query;
        var orderName = query["order"].ToString() is { Length: > 0 } given ? given : "recent";
        if (!Orders.TryGetValue(orderName, out var orderBy))
            throw RequestBody.Invalid("order must be 'recent' or 'top'.");
        var count = DefaultCount;
        if (query["count"].ToString() is { Length: > 0 } countText
            && (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count is < 1 or > CatalogSearchApi.MaxCount))
            throw RequestBody.Invalid($"count must be from 1 to {CatalogSearchApi.MaxCount}.");

        var (rows, next) = await CatalogSearchApi.PageAsync(gallery, null, null, SearchOrder.Parse(orderBy), query["token"].ToString(), count, context.RequestAborted);
        NotCached(context);
        return new JsonAnswer(json => AnswerWriter.WritePage(json, rows, next));
    }

    static async Task<IResult> GetAsync(string id, HttpContext context, GalleryServices gallery)
    {
        await TakeReadAsync(context, gallery);
        var row = await FindAsync(id, context, gallery);
        NotCached(context);
        return new JsonAnswer(json => AnswerWriter.WriteItem(json, row));
    }

    static async Task<ItemRow> FindAsync(string id, HttpContext context, GalleryServices gallery)
    {
        if (!ItemId().IsMatch(id))
            throw new GalleryException(GalleryError.ItemNotFound, "No such car.");
        // The id is checked to be plain letters and digits; the filter still becomes a parameter.
        var filter = Filter.Parse("id eq '" + id + "'");
        var rows = await gallery.Store.SearchAsync(SearchQuery.Build(filter, SearchOrder.Default, null, 1), gallery.Options.SearchTimeout, context.RequestAborted);
        return rows.Count > 0 ? rows[0] : throw new GalleryException(GalleryError.ItemNotFound, "No such car.");
    }

    /// <summary>How far down each board a car's runs are looked for: the boards' own page.</summary>
    public const int LeaderboardDepth = LeaderboardApi.MaxCount;

    /// <summary>
    /// The runs among the best of each leaderboard that were driven with this car (the same parts in
    /// the same places), with their ranks; the cars themselves are left out, the page has this one.
    /// </summary>
    static async Task<IResult> LeaderboardsAsync(string id, HttpContext context, GalleryServices gallery)
    {
        await TakeReadAsync(context, gallery);
        var row = await FindAsync(id, context, gallery);
        var key = CarParts.KeyOf(row.DisplayJson);
        var boards = new List<(string Level, List<LeaderboardRow> Runs)>();
        foreach (var level in gallery.Options.LeaderboardFloors.Keys.Order(StringComparer.Ordinal))
        {
            // No player is named: the boards' "own" entry is of no one here.
            var (top, _) = await gallery.Store.LeaderboardAsync(level, "", LeaderboardDepth, context.RequestAborted);
            boards.Add((level, key is null ? [] : [.. top.Where(run => CarParts.KeyOf(run.CarJson) == key)]));
        }
        NotCached(context);
        return new JsonAnswer(json =>
        {
            json.WriteStartObject();
            json.WriteNumber("Depth", LeaderboardDepth);
            json.WriteStartArray("Leaderboards");
            foreach (var (level, runs) in boards)
            {
                json.WriteStartObject();
                json.WriteString("Level", level);
                json.WriteStartArray("Entries");
                foreach (var run in runs)
                    AnswerWriter.WriteEntry(json, run, withCar: false);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    /// <summary>Ratings move all the time: a browser asks again rather than show an old count.</summary>
    static void NotCached(HttpContext context)
    {
        context.Response.Headers.CacheControl = "no-cache";
        context.Response.Headers.XContentTypeOptions = "nosniff";
    }

    /// <summary>Counts the read against its client's address, across every instance sharing the store.</summary>
    internal static Task TakeReadAsync(HttpContext context, GalleryServices gallery) =>
        gallery.Limiter.TakePublicReadAsync(ClientAddress.Of(context, gallery.Options.TrustedProxies));
}
