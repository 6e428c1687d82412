using System.Text.Json;
using Microsoft.Playwright;

namespace Boltwork.Gallery.Web.Tests.Support;

/// <summary>Checks made on what a page shows and on what it asked its service for.</summary>
public static class PageChecks
{
    /// <summary>The game's sky at the horizon, behind the car (the view's clear colour), as 8-bit RGB.</summary>
    static readonly int[] Background = Bytes(new Boltwork.Platform.SceneLighting().SkyHorizon);

    static int[] Bytes(Boltwork.Platform.Color4 c) => [(int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255)];

    /// <summary>
    /// The share of pixels in a box of a screenshot (given as fractions of its width and height)
    /// that differ clearly from the view's background. The PNG is decoded by the browser itself.
    /// </summary>
    public static async Task<double> DrawnShareAsync(IPage page, byte[] png, double left, double top, double right, double bottom)
    {
        var share = await page.EvaluateAsync<double>("""
            async ([base64, box, background]) => {
              const bytes = Uint8Array.from(atob(base64), c => c.charCodeAt(0));
              const bitmap = await createImageBitmap(new Blob([bytes], { type: 'image/png' }));
              const canvas = new OffscreenCanvas(bitmap.width, bitmap.height);
              const context = canvas.getContext('2d');
              context.drawImage(bitmap, 0, 0);
              const x0 = Math.floor(box[0] * bitmap.width), y0 = Math.floor(box[1] * bitmap.height);
              const x1 = Math.ceil(box[2] * bitmap.width), y1 = Math.ceil(box[3] * bitmap.height);
              const data = context.getImageData(x0, y0, x1 - x0, y1 - y0).data;
              let drawn = 0;
              for (let i = 0; i < data.length; i += 4) {
                const d = Math.abs(data[i] - background[0]) + Math.abs(data[i + 1] - background[1]) + Math.abs(data[i + 2] - background[2]);
                if (d > 40) drawn++;
              }
              return drawn / (data.length / 4);
            }
            """, new object[] { Convert.ToBase64String(png), new[] { left, top, right, bottom }, Background });
        return share;
    }

    /// <summary>
    /// Every request the page made was a read of its own service: a GET of a page, a page's file or
    /// a public read endpoint (or the glTF file's inline buffer), never a sign-in or a write.
    /// </summary>
    public static void OnlyReads(BrowserPage tab)
    {
        List<(string Method, string Url)> requests;
        lock (tab.Requests)
            requests = [.. tab.Requests];
        Assert.NotEmpty(requests);
        var site = tab.Site.GetLeftPart(UriPartial.Authority);
        foreach (var (method, url) in requests)
        {
            if (url.StartsWith("data:", StringComparison.Ordinal))
                continue;
            Assert.True(method == "GET", $"The page sent {method} {url}.");
            Assert.StartsWith(site + "/", url);
            var path = new Uri(url).AbsolutePath;
            Assert.True(path == "/" || path == "/favicon.ico" || path.StartsWith("/cars/", StringComparison.Ordinal) || path.StartsWith("/web/", StringComparison.Ordinal)
                || path == "/public/cars" || path.StartsWith("/public/cars/", StringComparison.Ordinal),
                $"The page asked for {url}, which is none of its reads.");
        }
    }

    public static void NoScriptErrors(BrowserPage tab)
    {
        lock (tab.Console)
            Assert.True(!tab.Console.Any(c => c.StartsWith("pageerror", StringComparison.Ordinal) || c.StartsWith("error", StringComparison.Ordinal)),
                string.Join("\n", tab.Console));
    }

    public static string Json(object value) => JsonSerializer.Serialize(value);
}
