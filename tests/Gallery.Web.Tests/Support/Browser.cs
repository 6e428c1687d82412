using Microsoft.Playwright;

namespace Boltwork.Gallery.Web.Tests.Support;

/// <summary>
/// Debian's Chromium driven by Playwright, started once for all browser tests. Playwright never
/// downloads a browser here: it is pointed at the one installed (BOLTWORK_CHROMIUM, else chromium
/// on the PATH), and the tests skip, saying why, where there is none.
/// </summary>
public sealed class Browser : IAsyncLifetime
{
    public const string ChromiumVariable = "BOLTWORK_CHROMIUM";

    IPlaywright? playwright;
    IBrowser? browser;

    public static string? ChromiumPath { get; } = FindChromium();

    public async ValueTask InitializeAsync()
    {
        if (ChromiumPath is null)
            return;
        // WebGL runs on the CPU here, beside other test runs: give a page longer than a desktop needs.
        Assertions.SetDefaultExpectTimeout(15_000);
        playwright = await Playwright.CreateAsync();
        browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumPath,
            Headless = true,
            // WebGL on the CPU: test machines have no graphics card.
            Args = ["--no-sandbox", "--use-angle=swiftshader", "--enable-unsafe-swiftshader", "--ignore-gpu-blocklist"],
        });
    }

    /// <summary>
    /// A fresh browser context on <paramref name="site"/>, with a phone's or a desktop's screen (and
    /// scripts off when <paramref name="javaScript"/> is false). Every
    /// request it makes is recorded; any to another address is refused, so a page that needs the
    /// network beyond its own service fails here.
    /// </summary>
    public async Task<BrowserPage> OpenAsync(Uri site, int width = 1280, int height = 800, bool phone = false, bool javaScript = true)
    {
        Assert.SkipWhen(browser is null, $"No Chromium found (install Debian's chromium, or set {ChromiumVariable}), so the browser tests cannot run.");
        var context = await browser!.NewContextAsync(new BrowserNewContextOptions
        {
            JavaScriptEnabled = javaScript,
            ViewportSize = new ViewportSize { Width = width, Height = height },
            DeviceScaleFactor = 1,
            IsMobile = phone,
            HasTouch = phone,
            BaseURL = site.ToString(),
            Locale = "en-GB",
            TimezoneId = "UTC",
        });
        await context.GrantPermissionsAsync(["clipboard-read", "clipboard-write"], new BrowserContextGrantPermissionsOptions { Origin = site.GetLeftPart(UriPartial.Authority) });
        var page = await context.NewPageAsync();
        var result = new BrowserPage(context, page, site);
        await context.RouteAsync("**/*", async route =>
        {
            var request = route.Request;
            lock (result.Requests)
                result.Requests.Add((request.Method, request.Url));
            if (request.Url.StartsWith(site.GetLeftPart(UriPartial.Authority) + "/", StringComparison.Ordinal) || request.Url.StartsWith("data:", StringComparison.Ordinal))
                await route.ContinueAsync();
            else
                await route.AbortAsync();
        });
        page.Console += (_, message) =>
        {
            lock (result.Console)
                result.Console.Add($"{message.Type}: {message.Text}");
        };
        page.PageError += (_, error) =>
        {
            lock (result.Console)
                result.Console.Add("pageerror: " + error);
        };
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        if (browser is not null)
            await browser.DisposeAsync();
        playwright?.Dispose();
    }

    static string? FindChromium()
    {
        var given = Environment.GetEnvironmentVariable(ChromiumVariable);
        if (!string.IsNullOrEmpty(given))
            return File.Exists(given) ? given : null;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path))
                    return path;
            }
        return null;
    }
}

/// <summary>One page in its own context, with every request it made and what it logged.</summary>
public sealed class BrowserPage(IBrowserContext context, IPage page, Uri site) : IAsyncDisposable
{
    public IPage Page { get; } = page;

    public Uri Site { get; } = site;

    public List<(string Method, string Url)> Requests { get; } = [];

    public List<string> Console { get; } = [];

    public ValueTask DisposeAsync() => context.DisposeAsync();
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<Browser>
{
    public const string Name = "browser";
}
