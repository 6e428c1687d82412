using System.Collections.Frozen;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Web;

/// <summary>
/// The pages' files, built into the assembly so that the service serves them wherever it runs
/// (its own executable, or inside the game) and never from the disk or the network.
/// </summary>
internal sealed class WebAssets
{
    const string Prefix = "web/";

    /// <summary>
    /// Scripts and styles only from this service; images also from memory (the list's car pictures);
    /// data: for the meshes' buffer, which the glTF file carries inline.
    /// </summary>
    public const string PagePolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' blob: data:; connect-src 'self' data:; " +
        "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    readonly FrozenDictionary<string, Asset> assets;

    WebAssets(FrozenDictionary<string, Asset> assets) => this.assets = assets;

    public static WebAssets Load()
    {
        var assembly = typeof(WebAssets).Assembly;
        var found = new Dictionary<string, Asset>(StringComparer.Ordinal);
        foreach (var name in assembly.GetManifestResourceNames())
        {
            var path = name.Replace('\\', '/');
            if (!path.StartsWith(Prefix, StringComparison.Ordinal))
                continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            var tag = "\"" + Convert.ToHexString(SHA256.HashData(bytes), 0, 8) + "\"";
            found[path[Prefix.Length..]] = new Asset(bytes, ContentType(path), tag);
        }
        return new WebAssets(found.ToFrozenDictionary(StringComparer.Ordinal));
    }

    public bool Has(string path) => assets.ContainsKey(path);

    /// <summary>The asset's bytes and headers; a browser holding the same version gets 304.</summary>
    public IResult Serve(HttpContext context, string path)
    {
        if (!assets.TryGetValue(path, out var asset))
            return Results.NotFound();
        var headers = context.Response.Headers;
        // Revalidated on every use: a new release is seen at once, an unchanged file costs a 304.
        headers.CacheControl = "no-cache";
        headers.ETag = asset.Tag;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "same-origin";
        if (asset.ContentType.StartsWith("text/html", StringComparison.Ordinal))
        {
            headers.ContentSecurityPolicy = PagePolicy;
            headers.XFrameOptions = "DENY";
        }
        if (context.Request.Headers.IfNoneMatch.ToString() == asset.Tag)
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(asset.Bytes, asset.ContentType);
    }

    static string ContentType(string path) => Path.GetExtension(path) switch
    {
        ".html" => "text/html; charset=utf-8",
        ".css" => "text/css; charset=utf-8",
        ".js" => "text/javascript; charset=utf-8",
        ".gltf" => "model/gltf+json",
        ".svg" => "image/svg+xml",
        ".png" => "image/png",
        _ => "text/plain; charset=utf-8",
    };

    sealed record Asset(byte[] Bytes, string ContentType, string Tag);
}
