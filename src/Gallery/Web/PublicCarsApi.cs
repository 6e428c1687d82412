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

        var (rows, next) = await CatalogSearchApi.PageAsync(gallery, context, null, null, SearchOrder.Parse(orderBy), query["token"].ToString(), count);
        return new JsonAnswer(json => AnswerWriter.WritePage(json, rows, next));
    }

    static async Task<IResult> GetAsync(string id, HttpContext context, GalleryServices gallery)
    {
        await TakeReadAsync(context, gallery);
        var row = await FindAsync(id, context, gallery);
        return new JsonAnswer(json => AnswerWriter.WriteItem(json, row));
    }

    internal static async Task<ItemRow> FindAsync(string id, HttpContext context, GalleryServices gallery)
    {
        if (!ItemId().IsMatch(id))
            throw new GalleryException(GalleryError.ItemNotFound, "No such car.");
        // The id is checked to be plain letters and digits; the filter still becomes a parameter.
        var filter = Filter.Parse("id eq '" + id + "'");
        var rows = await CatalogSearchApi.RowsAsync(gallery, filter, SearchOrder.Default, null, 1, context.RequestAborted);
        return rows.Count > 0 ? rows[0] : throw new GalleryException(GalleryError.ItemNotFound, "No such car.");
    }

    /// <summary>How far down each board a car's runs are looked for: the boards' own page.</summary>
    public const int LeaderboardDepth = LeaderboardApi.MaxCount;

    /// <summary>
    /// The runs among the best of each leaderboard that were driven with this car (the same parts in
    /// the same places), with their ranks; the cars themselves are left out, the page has this one.
    /// The boards hold each run's parts key as it was stored at acceptance, so no car is unpacked but
    /// this one; the answer is kept per car until any board changes, on whichever instance.
    /// </summary>
    static async Task<IResult> LeaderboardsAsync(string id, HttpContext context, GalleryServices gallery)
    {
        await TakeReadAsync(context, gallery);
        var row = await FindAsync(id, context, gallery);
        return JsonAnswer.Raw(await CarBoardsAsync(row, context, gallery));
    }

    /// <summary>The answer of <see cref="LeaderboardsAsync"/> for a car found already, as its bytes (the car page writes it too).</summary>
    internal static async Task<byte[]> CarBoardsAsync(ItemRow row, HttpContext context, GalleryServices gallery)
    {
        var version = await gallery.Store.BoardVersionAsync(context.RequestAborted);
        if (gallery.CarBoards.TryGet(row.Id, version, out var kept))
            return kept;
        var key = CarParts.DigestOf(row.DisplayJson);
        var boards = new List<(string Level, List<LeaderboardKeyRow> Runs)>();
        foreach (var level in gallery.Options.LeaderboardFloors.Keys.Order(StringComparer.Ordinal))
        {
            var top = await gallery.Store.LeaderboardKeysAsync(level, LeaderboardDepth, context.RequestAborted);
            boards.Add((level, key is null ? [] : [.. top.Where(run => run.CarKey == key)]));
        }
        var answer = JsonAnswer.Write(json =>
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
                    AnswerWriter.WriteEntry(json, run);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        });
        gallery.CarBoards.Put(row.Id, version, answer);
        return answer;
    }

    /// <summary>Counts the read against its client's address, across every instance sharing the store.</summary>
    internal static Task TakeReadAsync(HttpContext context, GalleryServices gallery) =>
        gallery.Limiter.TakePublicReadAsync(ClientAddress.Of(context, gallery.Options.TrustedProxies));
}
