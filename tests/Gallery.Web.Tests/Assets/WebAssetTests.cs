/*
 * Fetches the pages, scripts, styles and part catalogue from a running gallery and compares them
 * with their sources elsewhere in the repository: the export tool's output, the pinned three.js
 * version and the game's model limits. Other tests check the content types, security headers, ETag
 * revalidation and 404 answers, and that the files refer to nothing on other hosts. Some checks
 * read the repository's own files, so they must run from a folder below its root.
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
        // A glTF scene lists its nodes as indices into the top-level nodes array, so each index is
        // looked up there to get the part's name. The assertion covers the order as well as the
        // names.
        var parts = gltf["scenes"]![0]!["nodes"]!.AsArray().Select(n => (string)gltf["nodes"]![(int)n!]!["name"]!);
        Assert.Equal(["block", "long_block", "plate", "wedge", "cabin", "wheel_small", "wheel_large", "booster"], parts);
    }

    [Fact]
    public async Task TheBundledThreeJsIsThePinnedOne()
    {
        var package = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(RepositoryRoot(), "tools", "WebVendor", "package.json")))!;
        var pinned = (string)package["dependencies"]!["three"]!;
        // Only a plain three-number version passes. A range such as ^1.2.3 would let an install
        // pick another release, and the comparison with the bundle's first line would then mean
        // little.
        Assert.Matches(@"^\d+\.\d+\.\d+$", pinned);
        var bundle = await gallery.Http.GetStringAsync("/web/vendor/three.bundle.js");
        Assert.StartsWith($"// three.js {pinned} ", bundle);
    }

    [Fact]
    public async Task ThePagesReadCarsWithinTheGamesLimitsForSharedModels()
    {
        var reader = await gallery.Http.GetStringAsync("/web/js/model-code.js");
        // Reads an exported constant out of the script's text, as a whole number or a product: "2
        // * 3" gives 6. If the constant is renamed or written in another form, the match is empty
        // and int.Parse throws, so the test fails instead of passing unnoticed.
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
    [InlineData("/cars/0000000000000000", "text/html")]
    [InlineData("/web/gallery.css", "text/css")]
    [InlineData("/web/js/car-page.js", "text/javascript")]
    [InlineData("/web/parts.gltf", "model/gltf+json")]
    public async Task ServesThePagesAndTheirFilesAndRevalidatesThemByTag(string path, string type)
    {
        using var response = await gallery.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        if (type == "text/html")
            Assert.Contains("script-src 'self'", response.Headers.GetValues("Content-Security-Policy").Single());

        // Asks again with the ETag just received; a 304 shows that the tag stays the same between
        // requests for an unchanged file.
        using var again = new HttpRequestMessage(HttpMethod.Get, path);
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
        using var response = await gallery.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task ThePagesOwnFilesLoadNothingFromElsewhere()
    {
        foreach (var path in new[] { "/", "/cars/x", "/web/gallery.css", "/web/js/list-page.js", "/web/js/car-page.js",
                     "/web/js/car-scene.js", "/web/js/model-code.js", "/web/js/gallery-api.js", "/web/js/car-facts.js" })
        {
            var text = await gallery.Http.GetStringAsync(path);
            Assert.DoesNotMatch(new Regex(@"(src|href|url|import|from|fetch)\W{0,3}(https?:)?//", RegexOptions.IgnoreCase), text);
        }
    }

    /// <summary>
    /// Walks up from the test's output folder to the first folder holding Boltwork.slnx, so the
    /// result does not depend on the current directory or the build configuration.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Boltwork.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("The repository's root was not found above the test's folder.");
    }
}
