/*
 * Answers catalog searches one page at a time. SearchAsync authenticates and charges the caller's
 * read quota, parses the order and filter, and resumes after the position held in the continuation
 * token, if one was sent. It builds the store query from these, and WritePage writes the rows with
 * the token for the next page. WriteItem sets the JSON shape of a single item.
 */
using System.Globalization;
using System.Text.Json;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Search;
using Boltwork.Gallery.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Boltwork.Gallery.Apis;

internal static class CatalogSearchApi
{
    public const int MaxCount = 50;

    public static void MapCatalogSearchApi(this IEndpointRouteBuilder app) => app.MapPost("/catalog/search", SearchAsync);

    static async Task<IResult> SearchAsync(HttpContext context, GalleryServices gallery)
    {
        var body = await RequestBody.ReadAsync(context);
        var caller = await gallery.Sessions.RequireAsync(context);
        await gallery.Limiter.TakePlayerAsync(caller, write: false);
        var request = RequestBody.Bind<SearchRequest>(body);
        if (request.Count is < 1 or > MaxCount)
            throw RequestBody.Invalid($"Count must be from 1 to {MaxCount}.");

        var order = SearchOrder.Parse(request.OrderBy);
        var filter = Filter.Parse(request.Filter);
        // Taken from the parsed order and the filter's raw text. The same digest goes into reading
        // the old token and issuing the new one, so both must see identical inputs from page to
        // page.
        var digest = ContinuationTokens.Digest(order, request.Filter);
        // An empty token is treated like a missing one and starts at the first page.
        var after = request.ContinuationToken is { Length: > 0 } token
            ? gallery.Tokens.Read(token, digest, order.Keys.Count)
            : null;

        // One row more than asked tells whether another page exists, so the last page carries no token.
        var rows = await gallery.Store.SearchAsync(SearchQuery.Build(filter, order, after, request.Count + 1), gallery.Options.SearchTimeout, context.RequestAborted);
        string? next = null;
        // With Count 10 the store is asked for 11 rows. If 11 come back, the last is dropped and
        // the token is made from the tenth, so the next page begins with the dropped row; 10 or
        // fewer leave the token null. Removing before reading rows[^1] matters: the other order
        // would skip a row between pages.
        if (rows.Count > request.Count)
        {
            rows.RemoveAt(rows.Count - 1);
            next = gallery.Tokens.Issue(SearchQuery.PositionOf(rows[^1], order), digest);
        }
        return new JsonAnswer(json => WritePage(json, rows, next));
    }

    static void WritePage(Utf8JsonWriter json, List<ItemRow> rows, string? next)
    {
        json.WriteStartObject();
        json.WriteStartArray("Items");
        foreach (var row in rows)
            WriteItem(json, row);
        json.WriteEndArray();
        if (next is null)
            json.WriteNull("ContinuationToken");
        else
            json.WriteString("ContinuationToken", next);
        json.WriteEndObject();
    }

    internal static void WriteItem(Utf8JsonWriter json, ItemRow row)
    {
        json.WriteStartObject();
        json.WriteString("Id", row.Id);
        json.WriteString("Type", row.Type);
        json.WritePropertyName("Title");
        // Written as stored, without validation, so the store must hold well-formed JSON here and
        // in DisplayProperties; CreateAsync ensures that by storing serializer output.
        json.WriteRawValue(row.TitleJson, skipInputValidation: true);
        json.WriteStartObject("CreatorEntity");
        json.WriteString("Id", row.CreatorId);
        json.WriteString("Type", GalleryServices.EntityType);
        json.WriteEndObject();
        json.WritePropertyName("DisplayProperties");
        json.WriteRawValue(row.DisplayJson, skipInputValidation: true);
        json.WriteString("CreationDate", DateTimeOffset.FromUnixTimeMilliseconds(row.CreationMs).UtcDateTime
            .ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        // An item without ratings has no Rating member at all, so clients must not expect an
        // average of zero.
        if (row.RatingCount > 0)
        {
            json.WriteStartObject("Rating");
            json.WriteNumber("Average", row.RatingAverage);
            json.WriteNumber("TotalCount", row.RatingCount);
            json.WriteNumber("Count5Star", row.Count5);
            json.WriteNumber("Count1Star", row.Count1);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }
}
