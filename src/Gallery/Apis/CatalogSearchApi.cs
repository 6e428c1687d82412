using Boltwork.Gallery.Contract;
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

    public static void MapCatalogSearchApi(this IEndpointRouteBuilder app) => app.MapPost(GalleryPaths.Search, SearchAsync);

    static async Task<IResult> SearchAsync(HttpContext context, GalleryServices gallery)
    {
        var body = await RequestBody.ReadAsync(context);
        var caller = await gallery.Sessions.RequireAsync(context);
        await gallery.Limiter.TakePlayerAsync(caller, write: false);
        var request = RequestBody.Bind<SearchItemsRequest>(body);
        if (request.Count is < 1 or > MaxCount)
            throw RequestBody.Invalid($"Count must be from 1 to {MaxCount}.");

        var order = SearchOrder.Parse(request.OrderBy);
        var filter = Filter.Parse(request.Filter);
        var (rows, next) = await PageAsync(gallery, filter, request.Filter, order, request.ContinuationToken, request.Count, context.RequestAborted);
        return new JsonAnswer(json => AnswerWriter.WritePage(json, rows, next));
    }

    /// <summary>
    /// One page of items after the position <paramref name="token"/> holds, and the token of the next
    /// page (null on the last). <paramref name="filterText"/> is what the token's digest binds it to.
    /// </summary>
    internal static async Task<(List<ItemRow> Rows, string? Next)> PageAsync(GalleryServices gallery, Filter? filter, string? filterText,
        SearchOrder order, string? token, int count, CancellationToken cancel)
    {
        var digest = ContinuationTokens.Digest(order, filterText);
        var after = token is { Length: > 0 } ? gallery.Tokens.Read(token, digest, order.Keys.Count) : null;
        // One row more than asked tells whether another page exists, so the last page carries no token.
        var rows = await gallery.Store.SearchAsync(SearchQuery.Build(filter, order, after, count + 1), gallery.Options.SearchTimeout, cancel);
        string? next = null;
        if (rows.Count > count)
        {
            rows.RemoveAt(rows.Count - 1);
            next = gallery.Tokens.Issue(SearchQuery.PositionOf(rows[^1], order), digest);
        }
        return (rows, next);
    }
}
