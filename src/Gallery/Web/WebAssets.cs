using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Boltwork.Gallery.Web;

/// <summary>
/// The pages' files, built into the assembly so that the service serves them wherever it runs (its
/// own executable, or inside the game) and never from the disk or the network. Each file is also
/// served under a name that carries a digest of its content ("js/car-page.1a2b3c4d5e.js"), which
/// never changes meaning and so is cached for a year; the pages and the scripts name each other by
/// those names, so that a new release is seen at once while an unchanged file is never fetched again.
/// Text files go out compressed (Brotli or gzip, whichever the browser takes), each compressed once.
/// </summary>
internal sealed partial class WebAssets
{
    const string Prefix = "web/";

    /// <summary>
    /// Scripts and styles only from this service; images also from memory (the list's car pictures);
    /// data: for the meshes' buffer, which the glTF file carries inline.
    /// </summary>
    public const string PagePolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' blob: data:; connect-src 'self' data:; " +
        "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    const string ForAYear = "public, max-age=31536000, immutable";

    readonly FrozenDictionary<string, Asset> byPath;

    WebAssets(FrozenDictionary<string, Asset> byPath) => this.byPath = byPath;

    // A reference to another file of the pages: "/web/…" anywhere in a page, a script or a style,
    // and a script's relative import ("./x.js", "../vendor/y.js").
    [GeneratedRegex(@"/web/(?<path>[A-Za-z0-9_./-]+\.[a-z]+)")]
    private static partial Regex AbsoluteReference();

    [GeneratedRegex(@"(?<=\b(?:from|import)\s*\(?\s*['""])(?<module>\.{1,2}/[A-Za-z0-9_./-]+\.js)(?=['""])")]
    private static partial Regex RelativeImport();

    public static WebAssets Load()
    {
        var assembly = typeof(WebAssets).Assembly;
        var raw = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in assembly.GetManifestResourceNames())
        {
            var path = name.Replace('\\', '/');
            if (!path.StartsWith(Prefix, StringComparison.Ordinal))
                continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            raw[path[Prefix.Length..]] = bytes;
        }
        var final = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var fingerprinted = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in raw.Keys)
            Resolve(path, raw, final, fingerprinted, []);

        var byPath = new Dictionary<string, Asset>(StringComparer.Ordinal);
        foreach (var (path, bytes) in final)
        {
            var asset = new Asset(bytes, ContentType(path), "\"" + Digest(bytes) + "\"", fingerprinted[path]);
            byPath[path] = asset;
            byPath[fingerprinted[path]] = asset;
        }
        return new WebAssets(byPath.ToFrozenDictionary(StringComparer.Ordinal));
    }

    /// <summary>
    /// A file's bytes once the files it names are named by their digests, which needs theirs first:
    /// depth first, a script's imports before the script.
    /// </summary>
    static void Resolve(string path, Dictionary<string, byte[]> raw, Dictionary<string, byte[]> final, Dictionary<string, string> fingerprinted, HashSet<string> visiting)
    {
        if (final.ContainsKey(path))
            return;
        if (!visiting.Add(path))
            throw new InvalidOperationException($"The page files name each other in a circle at web/{path}.");
        var bytes = raw[path];
        if (IsText(path) && !path.StartsWith("vendor/", StringComparison.Ordinal))
        {
            var text = Encoding.UTF8.GetString(bytes);
            text = AbsoluteReference().Replace(text, m => raw.ContainsKey(m.Groups["path"].Value)
                ? "/web/" + NameOf(m.Groups["path"].Value, raw, final, fingerprinted, visiting)
                : m.Value);
            if (path.EndsWith(".js", StringComparison.Ordinal))
            {
                var folder = Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";
                text = RelativeImport().Replace(text, m =>
                {
                    var target = Normalize(folder, m.Groups["module"].Value);
                    if (!raw.ContainsKey(target))
                        return m.Value;
                    var named = NameOf(target, raw, final, fingerprinted, visiting);
                    return m.Groups["module"].Value[..(m.Groups["module"].Value.LastIndexOf('/') + 1)] + named[(named.LastIndexOf('/') + 1)..];
                });
            }
            bytes = Encoding.UTF8.GetBytes(text);
        }
        visiting.Remove(path);
        final[path] = bytes;
        var dot = path.LastIndexOf('.');
        fingerprinted[path] = path[..dot] + "." + Digest(bytes)[..10].ToLowerInvariant() + path[dot..];
    }

    static string NameOf(string path, Dictionary<string, byte[]> raw, Dictionary<string, byte[]> final, Dictionary<string, string> fingerprinted, HashSet<string> visiting)
    {
        Resolve(path, raw, final, fingerprinted, visiting);
        return fingerprinted[path];
    }

    /// <summary>"js" + "../vendor/three.js" is "vendor/three.js".</summary>
    static string Normalize(string folder, string relative)
    {
        var parts = new List<string>(folder.Length == 0 ? [] : folder.Split('/'));
        foreach (var part in relative.Split('/'))
        {
            if (part == "..")
            {
                if (parts.Count > 0)
                    parts.RemoveAt(parts.Count - 1);
            }
            else if (part != ".")
                parts.Add(part);
        }
        return string.Join('/', parts);
    }

    static string Digest(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes), 0, 8);

    public bool Has(string path) => byPath.ContainsKey(path);

    /// <summary>
    /// Makes every compressed form now, for a service that is to serve browsers: Brotli at its
    /// smallest takes a second or so for three.js, which no first visitor should wait for.
    /// </summary>
    public void CompressAll()
    {
        foreach (var asset in byPath.Values.Distinct())
            if (asset.Variants is { } variants)
                foreach (var encoding in new[] { "br", "gzip" })
                    variants.GetOrAdd(encoding, e => Compressed.Smallest(asset.Bytes, e));
    }

    /// <summary>The name a page uses for a file: the one that carries its digest.</summary>
    public string UrlOf(string path) => "/web/" + byPath[path].Fingerprinted;

    /// <summary>A file's text as it is served (its references named by digest): a page's template.</summary>
    public string TextOf(string path) => Encoding.UTF8.GetString(byPath[path].Bytes);

    /// <summary>
    /// The file's bytes and headers. Under its digest's name it is cached for a year; under its plain
    /// name it is revalidated on every use, and a browser holding the same version gets 304.
    /// </summary>
    public IResult Serve(HttpContext context, string path)
    {
        if (!byPath.TryGetValue(path, out var asset))
            return Results.NotFound();
        var headers = context.Response.Headers;
        headers.CacheControl = path == asset.Fingerprinted ? ForAYear : "no-cache";
        headers.ETag = asset.Tag;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "same-origin";
        if (context.Request.Headers.IfNoneMatch.ToString() == asset.Tag)
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Compressed.Answer(context, asset.Bytes, asset.ContentType, asset.Variants);
    }

    static bool IsText(string path) => Path.GetExtension(path) is ".html" or ".css" or ".js" or ".gltf" or ".svg" or ".json";

    static string ContentType(string path) => Path.GetExtension(path) switch
    {
        ".html" => "text/html; charset=utf-8",
        ".css" => "text/css; charset=utf-8",
        ".js" => "text/javascript; charset=utf-8",
        ".gltf" => "model/gltf+json",
        ".svg" => "image/svg+xml",
        ".png" => "image/png",
        ".ico" => "image/x-icon",
        _ => "text/plain; charset=utf-8",
    };

    sealed record Asset(byte[] Bytes, string ContentType, string Tag, string Fingerprinted)
    {
        /// <summary>The compressed forms, made the first time a browser asks for each.</summary>
        public ConcurrentDictionary<string, byte[]>? Variants { get; } = Compressed.Worth(ContentType) ? new(StringComparer.Ordinal) : null;
    }
}

/// <summary>An answer in the encoding the browser asks for: Brotli, else gzip, else as it is.</summary>
internal static class Compressed
{
    /// <summary>Images are compressed already; text is worth compressing.</summary>
    public static bool Worth(string contentType) => !contentType.StartsWith("image/png", StringComparison.Ordinal) && !contentType.StartsWith("image/x-icon", StringComparison.Ordinal);

    /// <param name="variants">
    /// Where the compressed forms are kept for the next answers, each made once as small as it can be;
    /// null: an answer made for this request only, compressed fast.
    /// </param>
    public static IResult Answer(HttpContext context, byte[] bytes, string contentType, ConcurrentDictionary<string, byte[]>? variants, int status = StatusCodes.Status200OK)
    {
        var headers = context.Response.Headers;
        if (!Worth(contentType))
            return new BytesAnswer(bytes, contentType, status);
        headers.Vary = HeaderNames.AcceptEncoding;
        var encoding = Chosen(context.Request);
        if (encoding is null)
            return new BytesAnswer(bytes, contentType, status);
        headers.ContentEncoding = encoding;
        var body = variants is null
            ? Compress(bytes, encoding, CompressionLevel.Fastest)
            : variants.GetOrAdd(encoding, e => Smallest(bytes, e));
        return new BytesAnswer(body, contentType, status);
    }

    static string? Chosen(HttpRequest request)
    {
        var accepted = request.GetTypedHeaders().AcceptEncoding;
        bool Takes(string name) => accepted.Any(a => a.Value.Equals(name, StringComparison.OrdinalIgnoreCase) && (a.Quality ?? 1) > 0);
        return Takes("br") ? "br" : Takes("gzip") ? "gzip" : null;
    }

    public static byte[] Smallest(byte[] bytes, string encoding) => Compress(bytes, encoding, CompressionLevel.SmallestSize);

    static byte[] Compress(byte[] bytes, string encoding, CompressionLevel level)
    {
        using var buffer = new MemoryStream();
        using (Stream compressor = encoding == "br"
            ? new BrotliStream(buffer, level, leaveOpen: true)
            : new GZipStream(buffer, level, leaveOpen: true))
            compressor.Write(bytes);
        return buffer.ToArray();
    }

    /// <summary>Bytes as they are, with their type, length and status.</summary>
    sealed class BytesAnswer(byte[] bytes, string contentType, int status) : IResult
    {
        public async Task ExecuteAsync(HttpContext context)
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = contentType;
            context.Response.ContentLength = bytes.Length;
            if (!HttpMethods.IsHead(context.Request.Method))
                await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
        }
    }
}
