using Boltwork.Gallery.Apis;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

/// <summary>
/// Until the store is reachable and set up, every request that needs it answers 503 with
/// Retry-After, as during an outage; the pages' own files need no store and are served meanwhile.
/// </summary>
internal sealed class StoreGate(RequestDelegate next, GalleryServices gallery)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (!gallery.StoreReady && !Web.GalleryWeb.IsPageOrFile(context.Request.Path))
            throw new GalleryException(GalleryError.ServiceUnavailable, "The store cannot be reached yet. Try again shortly.", 5);
        return next(context);
    }
}
