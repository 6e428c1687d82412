/*
 * Fetches the pages, scripts, styles and models as a browser would and checks them in two ways.
 * Some tests compare the content with what it has to agree with: the part exporter's output, the
 * pinned three.js version and the game's model limits. Others check how files are delivered:
 * types, security headers, entity tags, compression, cache lifetimes and not-found answers. Each
 * test case has its own gallery, started and disposed through xUnit's lifetime methods. The
 * version test also reads the source tree, so it has to run from a folder below the repository's
 * root.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Boltwork.Gallery.Web.Tests.Support;
using Boltwork.PartExport;

namespace Boltwork.Gallery.Web.Tests.Assets;

/// <summary>The files the pages are made of, as the service serves them.</summary>
public sealed class WebAssetTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before the test body runs; xUnit uses a new instance of the class for
    /// each case.
    /// </summary>
    WebGallery gallery = null!;

    public async ValueTask InitializeAsync() => gallery = await WebGallery.StartAsync();

    public async ValueTask DisposeAsync() => await gallery.DisposeAsync();

    [Fact]
    public async Task TheServedPartCatalogueIsWhatTheExportToolMakesOfTheGamesParts()
    {
        var served = await gallery.Http.GetStringAsync("/web/parts.gltf");
        // When this fails the game's parts have changed: run `dotnet run --project tools/PartExport`
        // from the repository's root and commit src/Gallery/Web/assets/parts.gltf.
        Assert.True(served == PartExporter.Export(), "src/Gallery/Web/assets/parts.gltf is not the export tool's output.");

        var gltf = JsonNode.Parse(served)!;
        // A glTF scene lists its nodes as indexes into the top-level nodes array, so each number
        // is looked up there for its name. The names come in the scene's order, and the assertion
        // below checks that order too.
        var parts = gltf["scenes"]![0]!["nodes"]!.AsArray().Select(n => (string)gltf["nodes"]![(int)n!]!["name"]!);
        Assert.Equal(["block", "long_block", "plate", "wedge", "cabin", "wheel_small", "wheel_large", "booster"], parts);
    }

    [Fact]
    public async Task TheBundledThreeJsIsThePinnedOne()
    {
        var package = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(RepositoryRoot(), "tools", "WebVendor", "package.json")))!;
        var pinned = (string)package["dependencies"]!["three"]!;
        // Only an exact version passes. A range such as ^1.2.3 would not say which release the
        // bundle has to be.
        Assert.Matches(@"^\d+\.\d+\.\d+$", pinned);
        var bundle = await gallery.Http.GetStringAsync("/web/vendor/three.bundle.js");
        // The space after the version matters: without it a pinned 1.2.3 would also accept a
        // bundle of 1.2.30.
        Assert.StartsWith($"// three.js {pinned} ", bundle);
    }

    [Fact]
    public async Task ThePagesReadCarsWithinTheGamesLimitsForSharedModels()
    {
        var reader = await gallery.Http.GetStringAsync("/web/js/model-code.js");
        // Reads a constant out of the script's source text, which may be a number or a product: "2
        // * 1024" splits into 2 and 1024 and gives 2048. If the constant is renamed or written in
        // another form, the match is empty and int.Parse throws, so the test fails instead of
        // comparing a wrong value.
        int Constant(string name)
        {
            var value = Regex.Match(reader, $@"export const {name} = ([0-9 *]+);").Groups[1].Value;
            return value.Split('*').Select(f => int.Parse(f.Trim(), System.Globalization.CultureInfo.InvariantCulture)).Aggregate(1, (a, b) => a * b);
        }
        var game = carsave.ModelLimits.Shared;
        Assert.Equal(game.MaxInnerBytes, Constant("MAX_MODEL_TEXT_BYTES"));
        Assert.Equal(game.MaxParts, Constant("MAX_PARTS"));
        Assert.Equal(game.MinParts, Constant("MIN_PARTS"));
    }

    [Theory]
    [InlineData("/", "text/html")]
    [InlineData("/cars/{a published car}", "text/html")]
    [InlineData("/web/gallery.css", "text/css")]
    [InlineData("/web/js/car-page.js", "text/javascript")]
    [InlineData("/web/parts.gltf", "model/gltf+json")]
    public async Task ServesThePagesAndTheirFilesAndRevalidatesThemByTag(string path, string type)
    {
        // Attribute arguments must be constants, and a car's id is known only once it is
        // published. The braces mark the case whose path is filled in here.
        if (path.Contains('{', StringComparison.Ordinal))
            path = "/cars/" + await gallery.PublishAsync(await gallery.SignInAsync(), TestCars.StoredText(TestCars.Standard()));
        using var response = await gallery.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        // GetValues throws when the header is missing and Single when it has several values, so
        // exactly one is required.
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        if (type == "text/html")
            Assert.Contains("script-src 'self'", response.Headers.GetValues("Content-Security-Policy").Single());

        using var again = new HttpRequestMessage(HttpMethod.Get, path);
        // Sends the tag back as If-None-Match. The 304 shows that a client holding the current
        // file is not sent it again.
        again.Headers.IfNoneMatch.Add(response.Headers.ETag!);
        using var unchanged = await gallery.Http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
    }

    [Theory]
    [InlineData("/web/nothing.js")]
    [InlineData("/web/../Boltwork.Gallery.dll")]
    [InlineData("/web/%2e%2e/gallery.settings.json")]
    public async Task ServesNothingButItsOwnFiles(string path)
    {
        // Paths that try to climb out of /web, plainly or percent-encoded, get the same 404 as a
        // name that does not exist.
        using var response = await gallery.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task ThePagesOwnFilesLoadNothingFromElsewhere()
    {
        var car = "/cars/" + await gallery.PublishAsync(await gallery.SignInAsync(), TestCars.StoredText(TestCars.Standard()));
        foreach (var path in new[] { "/", car, "/web/gallery.css", "/web/js/list-page.js", "/web/js/car-page.js",
                     "/web/js/car-scene.js", "/web/js/model-code.js", "/web/js/gallery-api.js", "/web/js/car-facts.js" })
        {
            var text = await gallery.Http.GetStringAsync(path);
            Assert.DoesNotMatch(new Regex(@"(src|href|url|import|from|fetch)\W{0,3}(https?:)?//", RegexOptions.IgnoreCase), text);
        }
    }

    /// <summary>
    /// A null argument leaves its header out, which is a case of its own in the tests below. The
    /// values are added without validation so that they go out as written. The caller disposes the
    /// response.
    /// </summary>
    static async Task<HttpResponseMessage> GetAsync(HttpClient http, string path, string? acceptEncoding = null, string? accept = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (acceptEncoding is not null)
            request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        if (accept is not null)
            request.Headers.TryAddWithoutValidation("Accept", accept);
        return await http.SendAsync(request);
    }

    /// <summary>
    /// Undoes the named encoding. With none, the input stream serves as the decoder and the bytes
    /// pass through unchanged; disposing that stream twice does no harm.
    /// </summary>
    static byte[] Decoded(byte[] body, string? encoding)
    {
        using var input = new MemoryStream(body);
        using Stream decoder = encoding switch
        {
            "br" => new System.IO.Compression.BrotliStream(input, System.IO.Compression.CompressionMode.Decompress),
            "gzip" => new System.IO.Compression.GZipStream(input, System.IO.Compression.CompressionMode.Decompress),
            _ => input,
        };
        using var output = new MemoryStream();
        decoder.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>Text goes out in Brotli or gzip, whichever the browser takes, and reads back to the same bytes.</summary>
    [Theory]
    [InlineData("/web/vendor/three.bundle.js", "br, gzip", "br")]
    [InlineData("/web/vendor/three.bundle.js", "gzip, deflate", "gzip")]
    [InlineData("/web/vendor/three.bundle.js", "br;q=0, gzip", "gzip")]
    [InlineData("/web/vendor/three.bundle.js", null, null)]
    [InlineData("/", "br", "br")]
    [InlineData("/web/parts.gltf", "gzip", "gzip")]
    [InlineData("/favicon.ico", "br", null)]
    public async Task TheFilesGoOutCompressedAsTheBrowserTakesThem(string path, string? accepted, string? expected)
    {
        // Automatic decompression would unpack the body and drop its Content-Encoding header, the
        // two things this test looks at.
        using var http = new HttpClient(new HttpClientHandler { AutomaticDecompression = System.Net.DecompressionMethods.None }) { BaseAddress = gallery.BaseAddress };
        // Asked for without Accept-Encoding, this is the reference for both the content and the
        // size.
        using var plain = await GetAsync(http, path);
        using var response = await GetAsync(http, path, accepted);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Null stands for no encoding at all. "br;q=0, gzip" must give gzip, since a quality of 0
        // refuses Brotli, and the icon goes out as it is even to a client that takes Brotli.
        Assert.Equal(expected, response.Content.Headers.ContentEncoding.SingleOrDefault());
        Assert.Equal(await plain.Content.ReadAsByteArrayAsync(), Decoded(body, expected));
        if (expected is not null)
        {
            // Vary tells a cache to keep the variants apart, so that a Brotli body is not handed
            // to a client that cannot read it.
            Assert.Contains("Accept-Encoding", response.Headers.Vary);
            Assert.True(body.Length < (await plain.Content.ReadAsByteArrayAsync()).Length, $"{path} in {expected} is {body.Length} bytes.");
            // three.js is 655 KB as it is.
            if (path.Contains("three", StringComparison.Ordinal))
                Assert.True(body.Length < 200_000, $"three.js goes out as {body.Length} bytes in {expected}.");
        }
    }

    /// <summary>
    /// The pages name their files, and the scripts each other, by names that carry a digest of the
    /// content: those are cached for a year, the plain names are revalidated.
    /// </summary>
    [Fact]
    public async Task FilesNamedByTheirDigestAreCachedForAYearAndThePagesNameThemSo()
    {
        var page = await gallery.Http.GetStringAsync("/");
        // The digest is matched as ten hex digits. When nothing matches, the group is an empty
        // string, which the two checks below turn into a failure.
        var script = Regex.Match(page, @"src=""(/web/js/list-page\.[0-9a-f]{10}\.js)""").Groups[1].Value;
        var style = Regex.Match(page, @"href=""(/web/gallery\.[0-9a-f]{10}\.css)""").Groups[1].Value;
        Assert.NotEqual("", script);
        Assert.NotEqual("", style);

        using var fingerprinted = await gallery.Http.GetAsync(script);
        var code = await fingerprinted.Content.ReadAsStringAsync();
        using var plain = await gallery.Http.GetAsync("/web/js/list-page.js");

        // 31536000 seconds are 365 days. That is sound only because changed content gets a new
        // name; the plain name stays the same, so it must be revalidated.
        Assert.Equal("public, max-age=31536000, immutable", fingerprinted.Headers.CacheControl?.ToString());
        Assert.Equal("no-cache", plain.Headers.CacheControl?.ToString());
        Assert.Equal(code, await plain.Content.ReadAsStringAsync());
        // Its imports are named by digest too, so an unchanged page never fetches an old module.
        Assert.Matches(@"from '\./gallery-api\.[0-9a-f]{10}\.js'", code);
        // The import is relative to the script, so /web/js/ is put before the file name found. The
        // "is var name" pattern matches whatever it is given and serves to name the value within
        // the expression.
        var scene = await gallery.Http.GetStringAsync(Regex.Match(code, @"'\./(car-scene\.[0-9a-f]{10}\.js)'").Groups[1].Value is var name ? "/web/js/" + name : "");
        Assert.Matches(@"'\.\./vendor/three\.bundle\.[0-9a-f]{10}\.js'", scene);
        Assert.Matches(@"'/web/parts\.[0-9a-f]{10}\.gltf'", scene);
        // A well-formed digest that is not the file's own is a 404. It does not fall back to the
        // current content, which would then be cached for a year under a wrong name.
        Assert.Equal(HttpStatusCode.NotFound, (await gallery.Http.GetAsync("/web/js/list-page.0000000000.js")).StatusCode);
    }

    /// <summary>A browser asking for an address that is no page gets a page that says so; a program gets the contract's JSON.</summary>
    [Theory]
    [InlineData("/no/such/page", "text/html,application/xhtml+xml", "text/html", "No such page")]
    [InlineData("/cars/0000000000000000", "text/html", "text/html", "No such car")]
    [InlineData("/cars/not-an-id!", "text/html", "text/html", "No such car")]
    [InlineData("/no/such/page", "application/json", "application/json", "NotFound")]
    [InlineData("/no/such/page", null, "application/json", "NotFound")]
    public async Task AnAddressThatIsNoPageIsARealNotFound(string path, string? accept, string type, string says)
    {
        // The Accept header decides the form of the answer, and without one it is JSON. The status
        // is 404 in both forms, and an ill-formed car id gets the same page as an unknown one.
        using var response = await GetAsync(gallery.Http, path, accept: accept);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(says, text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheFaviconIsServedAndThePagesNameIt()
    {
        using var icon = await gallery.Http.GetAsync("/favicon.ico");
        var bytes = await icon.Content.ReadAsByteArrayAsync();
        var page = await gallery.Http.GetStringAsync("/");
        // If the page had no such link, svg would be empty and the request below would fetch the
        // front page, whose text/html type fails the last check.
        var svg = Regex.Match(page, @"<link rel=""icon"" href=""(/web/favicon\.[0-9a-f]{10}\.svg)""").Groups[1].Value;

        Assert.Equal(HttpStatusCode.OK, icon.StatusCode);
        Assert.Equal("image/x-icon", icon.Content.Headers.ContentType?.MediaType);
        // Looks at the start of the icon's header, so that the content is checked and not only the
        // declared type.
        Assert.Equal([0, 0, 1, 0], bytes[..4]);
        using var vector = await gallery.Http.GetAsync(svg);
        Assert.Equal("image/svg+xml", vector.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// Climbs from the folder the tests run in to the nearest one that holds Boltwork.slnx. Above
    /// the drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Boltwork.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("The repository's root was not found above the test's folder.");
    }
}
