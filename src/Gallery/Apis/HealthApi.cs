/*
 * Answers a health probe by pinging the store, with no session or rate limit taken in the handler.
 */
using Boltwork.Gallery.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Boltwork.Gallery.Apis;

internal static class HealthApi
{
    public static void MapHealthApi(this IEndpointRouteBuilder app) => app.MapGet("/health", CheckAsync);

    static async Task<IResult> CheckAsync(GalleryServices gallery, CancellationToken cancel)
    {
        try
        {
            await gallery.Store.PingAsync(cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Store failures become ServiceUnavailable, but a cancelled probe passes through the
            // filter above, since a caller that has gone away says nothing about the store.
            throw new GalleryException(GalleryError.ServiceUnavailable, "The store is unreachable.", 5);
        }
        return new JsonAnswer(json =>
        {
            json.WriteStartObject();
            json.WriteString("Status", "ok");
            json.WriteEndObject();
        });
    }
}
