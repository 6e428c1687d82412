using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Boltwork.Gallery.Web;

/// <summary>
/// The gallery on the web: the list at "/", a page per car at "/cars/{id}", their files under
/// "/web/", and the public read endpoints they call. Every route here only reads.
/// </summary>
internal static class GalleryWeb
{
    public static void AddGalleryWeb(this IServiceCollection services)
    {
        services.AddSingleton(WebAssets.Load());
    }

    /// <summary>The pages and their files: what is served from the assembly, without the store.</summary>
    public static bool IsPageOrFile(PathString path) =>
        path == "/" || path.StartsWithSegments("/web") || path.StartsWithSegments("/cars");

    public static void MapGalleryWeb(this IEndpointRouteBuilder app)
    {
        app.MapGet("/", (HttpContext context, WebAssets assets) => assets.Serve(context, "index.html"));
        app.MapGet("/cars/{id}", (HttpContext context, WebAssets assets) => assets.Serve(context, "car.html"));
        app.MapGet("/web/{**path}", (string path, HttpContext context, WebAssets assets) => assets.Serve(context, path));
        app.MapPublicCarsApi();
    }
}
