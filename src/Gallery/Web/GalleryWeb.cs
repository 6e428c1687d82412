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

    /// <summary>
    /// The pages and their files: the files need no store, and a page that cannot reach it says so
    /// in a page of its own rather than in the API's JSON.
    /// </summary>
    public static bool IsPageOrFile(PathString path) =>
        path == "/" || path == "/favicon.ico" || path.StartsWithSegments("/web") || path.StartsWithSegments("/cars");

    /// <summary>Whether the request comes from a browser asking for a page (which is answered with pages, errors too).</summary>
    public static bool WantsPage(HttpRequest request) =>
        (HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method))
        && request.Headers.Accept.Any(a => a?.Contains("text/html", StringComparison.OrdinalIgnoreCase) == true);

    public static void MapGalleryWeb(this IEndpointRouteBuilder app)
    {
        app.MapGet("/", WebPages.ListAsync);
        app.MapGet("/cars/{id}", WebPages.CarAsync);
        app.MapGet("/web/{**path}", (string path, HttpContext context, WebAssets assets) =>
            // The templates are the pages' business, not files of their own.
            path.EndsWith(".html", StringComparison.Ordinal) ? WebPages.NotFound(context, assets) : assets.Serve(context, path));
        app.MapGet("/favicon.ico", (HttpContext context, WebAssets assets) => assets.Serve(context, "favicon.ico"));
        app.MapPublicCarsApi();
    }
}
