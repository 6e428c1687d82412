using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Boltwork.Gallery.Apis;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Search;
using Boltwork.Gallery.Storage;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Web;

/// <summary>
/// The pages as the server writes them: the list's first page of cars and a car's facts, code and
/// runs are in the HTML itself, readable with no script at all; the page's script adds the pictures,
/// the 3D view, the copy button and the further pages. Every text from the store is encoded for
/// HTML, and titles are isolated so that their direction cannot run into the page's.
/// </summary>
internal static class WebPages
{
    static readonly HtmlEncoder Html = HtmlEncoder.Create(UnicodeRanges.All);

    static readonly Dictionary<string, (string OrderBy, string Heading)> Orders = new(StringComparer.Ordinal)
    {
        ["recent"] = ("creationDate desc", "Recent cars"),
        ["top"] = ("rating/average desc,rating/TotalCount desc", "Top rated cars"),
    };

    public static async Task<IResult> ListAsync(HttpContext context, GalleryServices gallery, WebAssets assets)
    {
        var query = context.Request.Query;
        var order = query["order"].ToString() == "top" ? "top" : "recent";
        var (orderBy, heading) = Orders[order];
        List<ItemRow> rows;
        string? next;
        var status = "";
        try
        {
            await PublicCarsApi.TakeReadAsync(context, gallery);
            (rows, next) = await CatalogSearchApi.PageAsync(gallery, context, null, null, SearchOrder.Parse(orderBy), query["token"].ToString(), PublicCarsApi.DefaultCount);
            if (rows.Count == 0 && query["token"].Count == 0)
                status = "No cars have been shared yet.";
        }
        catch (GalleryException e) when (e.Error == GalleryError.RateLimited)
        {
            // A reader over the quota still gets the list's page, saying when to come back.
            (rows, next) = ([], null);
            status = $"The gallery is busy. Try again in {e.RetryAfterSeconds ?? 5} seconds.";
            context.Response.Headers.RetryAfter = (e.RetryAfterSeconds ?? 5).ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (Trouble(e) is { } trouble)
        {
            return Problem(context, assets, trouble.Status, trouble.Heading, trouble.Message);
        }

        var cards = new StringBuilder();
        foreach (var row in rows)
            AppendCard(cards, row);
        var nextLink = next is null ? "" :
            $"<noscript><p class=\"next\"><a href=\"/?order={order}&amp;token={Uri.EscapeDataString(next)}\">More cars</a></p></noscript>";
        return Page(context, assets, "index.html", StatusCodes.Status200OK, new()
        {
            ["heading"] = heading,
            ["order"] = order,
            ["recent-current"] = order == "recent" ? " aria-current=\"page\"" : "",
            ["top-current"] = order == "top" ? " aria-current=\"page\"" : "",
            ["cards"] = cards.ToString(),
            ["status"] = status,
            ["next"] = nextLink,
            ["data"] = Embedded(json => AnswerWriter.WritePage(json, rows, next)),
        }, encoded: ["recent-current", "top-current", "cards", "next", "data"]);
    }

    public static async Task<IResult> CarAsync(string id, HttpContext context, GalleryServices gallery, WebAssets assets)
    {
        ItemRow row;
        byte[] boards;
        try
        {
            await PublicCarsApi.TakeReadAsync(context, gallery);
            row = await PublicCarsApi.FindAsync(id, context, gallery);
            boards = await PublicCarsApi.CarBoardsAsync(row, context, gallery);
        }
        catch (GalleryException e) when (e.Error == GalleryError.ItemNotFound)
        {
            return Problem(context, assets, StatusCodes.Status404NotFound, "No such car",
                "This car is not in the gallery. It may have been removed by its creator.");
        }
        catch (Exception e) when (Trouble(e) is { } trouble)
        {
            return Problem(context, assets, trouble.Status, trouble.Heading, trouble.Message);
        }

        var name = TitleOf(row.TitleJson);
        return Page(context, assets, "car.html", StatusCodes.Status200OK, new()
        {
            ["title"] = name,
            ["likes"] = Plural(row.Count5, "like", "likes"),
            ["dislikes"] = Plural(row.Count1, "dislike", "dislikes"),
            ["date"] = Time(row.CreationMs),
            ["creator"] = CreatorName(row.CreatorId),
            ["parts"] = PartsOf(row.DisplayJson),
            ["code"] = Encoding.UTF8.GetString(row.DisplayJson),
            ["leaderboards"] = Runs(boards),
            ["data"] = Embedded(json => AnswerWriter.WriteItem(json, row)),
        }, encoded: ["date", "leaderboards", "data"]);
    }

    /// <summary>A browser's page for an address that is no page of the gallery.</summary>
    public static IResult NotFound(HttpContext context, WebAssets assets) =>
        Problem(context, assets, StatusCodes.Status404NotFound, "No such page", "There is no page at this address.");

    static (int Status, string Heading, string Message)? Trouble(Exception e) => e switch
    {
        GalleryException { Error.Error: "RateLimited" } limited => (429, "Too many pages at once", $"The gallery is busy. Try again in {limited.RetryAfterSeconds ?? 5} seconds."),
        GalleryException { Error.Error: "InvalidContinuationToken" } => (400, "This page is out of date", "The list has moved on since this page was made. Start again from the first page."),
        GalleryException { Error.HttpStatus: 503 } or StoreBusyException => (503, "The gallery cannot be reached", "The gallery cannot answer right now. Try again shortly."),
        _ => null,
    };

    static IResult Problem(HttpContext context, WebAssets assets, int status, string heading, string message)
    {
        if (status is 429 or 503)
            context.Response.Headers.RetryAfter = "5";
        return Page(context, assets, "notfound.html", status, new() { ["heading"] = heading, ["message"] = message }, encoded: []);
    }

    /// <summary>
    /// A template with its {{values}} filled in, as one HTML answer with the pages' headers. Every
    /// value is encoded for HTML but the ones in <paramref name="encoded"/>, which are written here.
    /// </summary>
    static IResult Page(HttpContext context, WebAssets assets, string template, int status, Dictionary<string, string> values, string[] encoded)
    {
        var text = new StringBuilder(assets.TextOf(template));
        foreach (var (key, value) in values)
            text.Replace("{{" + key + "}}", encoded.Contains(key) ? value : Html.Encode(value));
        var headers = context.Response.Headers;
        // Made afresh from the store on every view: a browser asks again rather than show old counts.
        headers.CacheControl = "no-cache";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "same-origin";
        headers.ContentSecurityPolicy = WebAssets.PagePolicy;
        headers.XFrameOptions = "DENY";
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        // Made afresh, but a page that came out the same is not sent again.
        var tag = "\"" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes), 0, 8) + "\"";
        headers.ETag = tag;
        if (status == StatusCodes.Status200OK && context.Request.Headers.IfNoneMatch.ToString() == tag)
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Compressed.Answer(context, bytes, "text/html; charset=utf-8", null, status);
    }

    static void AppendCard(StringBuilder html, ItemRow row)
    {
        var id = Html.Encode(row.Id);
        html.Append("<li class=\"card\" data-id=\"").Append(id).Append("\">")
            .Append("<div class=\"picture\"><div class=\"placeholder\" role=\"img\" aria-label=\"The picture of the car needs JavaScript.\"><span>The picture of the car needs JavaScript.</span></div></div>")
            .Append("<h3><a class=\"card-link\" href=\"/cars/").Append(id).Append("\"><bdi>").Append(Html.Encode(TitleOf(row.TitleJson))).Append("</bdi></a></h3>")
            .Append("<p class=\"by\">by ").Append(Html.Encode(CreatorName(row.CreatorId))).Append(", ").Append(Time(row.CreationMs)).Append("</p>")
            .Append("<p class=\"votes\"><span class=\"likes\"><span aria-hidden=\"true\">▲ </span>").Append(Plural(row.Count5, "like", "likes"))
            .Append("</span><span class=\"dislikes\"><span aria-hidden=\"true\">▼ </span>").Append(Plural(row.Count1, "dislike", "dislikes"))
            .Append("</span></p></li>");
    }

    /// <summary>The car's runs, as the car page's tables: one per board the car has runs on, or why there are none.</summary>
    static string Runs(byte[] boards)
    {
        using var answer = JsonDocument.Parse(boards);
        var depth = answer.RootElement.GetProperty("Depth").GetInt32();
        var html = new StringBuilder();
        foreach (var board in answer.RootElement.GetProperty("Leaderboards").EnumerateArray())
        {
            var entries = board.GetProperty(nameof(GetLeaderboardResponse.Entries));
            if (entries.GetArrayLength() == 0)
                continue;
            var level = board.GetProperty(nameof(GetLeaderboardResponse.Level)).GetString() ?? "";
            html.Append("<table class=\"runs\"><caption>").Append(Html.Encode($"{LevelName(level)}: runs with this car among the best {depth}"))
                .Append("</caption><thead><tr><th scope=\"col\">Rank</th><th scope=\"col\">Player</th><th scope=\"col\">Time</th><th scope=\"col\">Date</th></tr></thead><tbody>");
            foreach (var run in entries.EnumerateArray())
            {
                var timeMs = run.GetProperty(nameof(LeaderboardEntry.TimeMs)).GetInt64();
                var submitted = run.GetProperty(nameof(LeaderboardEntry.SubmittedDate)).GetDateTimeOffset().ToUnixTimeMilliseconds();
                html.Append("<tr><td>#").Append(run.GetProperty(nameof(LeaderboardEntry.Rank)).GetInt32())
                    .Append("</td><td>").Append(Html.Encode(CreatorName(run.GetProperty(nameof(LeaderboardEntry.PlayerEntity)).GetProperty(nameof(EntityKey.Id)).GetString() ?? "")))
                    .Append("</td><td><time datetime=\"PT").Append((timeMs / 1000.0).ToString("0.00", CultureInfo.InvariantCulture)).Append("S\">").Append(RaceTime(timeMs))
                    .Append("</time></td><td>").Append(Time(submitted)).Append("</td></tr>");
            }
            html.Append("</tbody></table>");
        }
        return html.Length > 0
            ? html.ToString()
            : $"<p id=\"leaderboard-empty\" class=\"empty\">No one has a quest time with this car among the best {depth} yet.</p>";
    }

    /// <summary>The names the game shows for its levels with a leaderboard.</summary>
    static string LevelName(string level) => level == "Quest1" ? "The quest" : level;

    /// <summary>A quest time as the game shows it: minutes, seconds and hundredths.</summary>
    static string RaceTime(long ms) =>
        string.Create(CultureInfo.InvariantCulture, $"{ms / 60000}:{(ms % 60000 / 1000.0).ToString("00.00", CultureInfo.InvariantCulture)}");

    /// <summary>The title a page shows: the neutral one, else the first, else a word for none.</summary>
    static string TitleOf(byte[] titleJson)
    {
        try
        {
            using var title = JsonDocument.Parse(titleJson);
            string? shown = null;
            if (title.RootElement.ValueKind == JsonValueKind.Object)
            {
                shown = title.RootElement.TryGetProperty("neutral", out var neutral) && neutral.ValueKind == JsonValueKind.String
                    ? neutral.GetString()
                    : title.RootElement.EnumerateObject().Select(p => p.Value).FirstOrDefault(v => v.ValueKind == JsonValueKind.String).GetString();
            }
            return string.IsNullOrWhiteSpace(shown) ? "Untitled car" : shown.Trim();
        }
        catch (JsonException)
        {
            return "Untitled car";
        }
    }

    static string CreatorName(string id) => id.Length > 0 ? "Player " + id[..Math.Min(6, id.Length)] : "Unknown player";

    static string Plural(long n, string one, string many) => string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many)}");

    static string Time(long unixMs)
    {
        var at = DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime;
        return $"<time datetime=\"{WireJson.FormatDate(unixMs)}\">{at.ToString("d MMM yyyy", CultureInfo.InvariantCulture)}</time>";
    }

    /// <summary>How many parts the car has, or "unknown" for a car its page cannot read.</summary>
    static string PartsOf(byte[] displayJson)
    {
        try
        {
            using var stored = JsonDocument.Parse(displayJson);
            if (stored.RootElement.TryGetProperty("compressedModelData", out var packed) && packed.ValueKind == JsonValueKind.String)
            {
                using var model = JsonDocument.Parse(CarCheck.Inflate(packed.GetString()!));
                if (model.RootElement.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Array)
                    return items.GetArrayLength().ToString(CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is JsonException or GalleryException or InvalidOperationException)
        {
        }
        return "unknown";
    }

    /// <summary>
    /// JSON for the page's script, inside a script element of its own type (data, never run): every
    /// "&lt;" is written as its JSON escape, so no text from the store can close the element.
    /// </summary>
    static string Embedded(Action<Utf8JsonWriter> write) =>
        Encoding.UTF8.GetString(JsonAnswer.Write(write)).Replace("<", "\\u003c", StringComparison.Ordinal);
}
