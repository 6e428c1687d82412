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
        var (rows, next) = await PageAsync(gallery, context, filter, request.Filter, order, request.ContinuationToken, request.Count);
        return new JsonAnswer(json => AnswerWriter.WritePage(json, rows, next));
    }

    /// <summary>
    /// One page of items after the position <paramref name="token"/> holds, and the token of the next
    /// page (null on the last). <paramref name="filterText"/> is what the token's digest binds it to.
    /// The store time it took is charged to the request's client address.
    /// </summary>
    internal static async Task<(List<ItemRow> Rows, string? Next)> PageAsync(GalleryServices gallery, HttpContext context, Filter? filter, string? filterText,
        SearchOrder order, string? token, int count)
    {
        var digest = ContinuationTokens.Digest(order, filterText);
        var after = token is { Length: > 0 } ? gallery.Tokens.Read(token, digest, order.Keys.Count) : null;
        var address = gallery.ClientAddressOf(context);
        await gallery.Limiter.TakeSearchTimeAsync(address);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        List<ItemRow> rows;
        try
        {
            // One row more than asked tells whether another page exists, so the last page carries no token.
            rows = await RowsAsync(gallery, filter, order, after, count + 1, context.RequestAborted);
        }
        finally
        {
            await gallery.Limiter.ChargeSearchTimeAsync(address, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        string? next = null;
        if (rows.Count > count)
        {
            rows.RemoveAt(rows.Count - 1);
            next = gallery.Tokens.Issue(SearchQuery.PositionOf(rows[^1], order), digest);
        }
        return (rows, next);
    }

    /// <summary>
    /// The rows of one search within its store-time budget. A search past the budget is the request's
    /// fault only when no index serves it; one that an index serves and that still ran out of time
    /// found the store overloaded: 503 with Retry-After, as any busy store.
    /// </summary>
    internal static async Task<List<ItemRow>> RowsAsync(GalleryServices gallery, Filter? filter, SearchOrder order, PagePosition? after, int limit, CancellationToken cancel)
    {
        try
        {
            return await gallery.Store.SearchAsync(SearchQuery.Build(filter, order, after, limit), gallery.Options.SearchTimeout, cancel);
        }
        catch (SearchTooExpensiveException e) when (Filter.IsCheap(filter))
        {
            throw new StoreBusyException("A search an index serves ran out of its store time.", e);
        }
    }
}
