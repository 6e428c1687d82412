/*
 * Drives the page of a single car in a browser and checks its 3D view, facts, leaderboard, code
 * button and the placeholder that replaces an unreadable car. xUnit makes a new instance for every
 * test case and calls InitializeAsync first, so a test starts with its own gallery, while the
 * browser is handed in by the test collection. Tests that need a car sign players in, publish
 * stored text and go through OpenCarAsync. The two theories take short row names from Unreadable
 * and Drawable, which StoredTextFor and DrawableText turn into the text to publish.
 */
using System.Text.RegularExpressions;
using Boltwork.Gallery.Web.Tests.Support;
using carsave;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Boltwork.Gallery.Web.Tests.Pages;

/// <summary>A car's page in a real browser: its 3D view, its facts, its code.</summary>
[Collection(BrowserCollection.Name)]
public sealed class CarPageTests(Browser browser) : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before the test body runs, so the null is never seen by a test.
    /// </summary>
    WebGallery gallery = null!;

    public async ValueTask InitializeAsync() => gallery = await WebGallery.StartAsync();

    /// <summary>
    /// Runs after the test body, so a tab held by await using is disposed before the gallery it
    /// talks to.
    /// </summary>
    public async ValueTask DisposeAsync() => await gallery.DisposeAsync();

    /// <summary>
    /// Hands back the tab along with its page because the caller must dispose it; await using does
    /// that even when an assertion fails.
    /// </summary>
    async Task<(BrowserPage Tab, IPage Page)> OpenCarAsync(string id)
    {
        var tab = await browser.OpenAsync(gallery.BaseAddress);
        await tab.Page.GotoAsync("/cars/" + id);
        return (tab, tab.Page);
    }

    [Fact]
    public async Task DrawsTheCarItsFactsAndTurnsItFromTheKeyboard()
    {
        var creator = await gallery.SignInAsync();
        var voter = await gallery.SignInAsync();
        var id = await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()), "Blue runner");
        await gallery.ReviewAsync(voter, id, 5);
        var (tab, page) = await OpenCarAsync(id);
        await using var _ = tab;

        var view = page.Locator("#car-view");
        await Expect(page.Locator("#car-title")).ToHaveTextAsync("Blue runner");
        // The label groups the parts by kind, and the counts add up: 4 + 2 + 1 = 7. The pattern
        // has no anchors, so the label may say more around it.
        await Expect(view).ToHaveAttributeAsync("aria-label", new Regex("7 parts: 4 × Small wheel, 2 × Long block, 1 × Cabin"));
        await Expect(page.Locator("#car-likes")).ToHaveTextAsync("1 like");
        await Expect(page.Locator("#car-dislikes")).ToHaveTextAsync("0 dislikes");
        await Expect(page.Locator("#car-creator")).ToHaveTextAsync("Player " + gallery.EntityOf(creator)[..6]);
        await Expect(page.Locator("#car-date time")).ToHaveAttributeAsync("datetime", new Regex($"^{DateTime.UtcNow:yyyy-MM-dd}"));
        await Expect(page.Locator("#leaderboard-empty")).ToHaveTextAsync("No one has a quest time with this car among the best 50 yet.");

        // The car fills the middle of the view and leaves its corners to the sky.
        var first = await view.ScreenshotAsync();
        // The bounds are fractions of the picture: 0.35 to 0.65 both ways is the middle 30 percent
        // of width and height, about 9 percent of the area. The corner box below covers 1 percent.
        Assert.True(await PageChecks.DrawnShareAsync(page, first, 0.35, 0.35, 0.65, 0.65) > 0.9, "The middle of the view shows no car.");
        Assert.True(await PageChecks.DrawnShareAsync(page, first, 0, 0, 0.1, 0.1) < 0.05, "The corner of the view is not the sky.");

        // Key presses go to the focused element, so without this the arrows would not reach the
        // view.
        await view.FocusAsync();
        await page.Keyboard.PressAsync("ArrowLeft");
        await page.Keyboard.PressAsync("ArrowLeft");
        var turned = await view.ScreenshotAsync();
        Assert.NotEqual(first, turned);
        // After 0 the car has to fill the middle again; the picture need not equal the first one.
        await page.Keyboard.PressAsync("0");
        Assert.True(await PageChecks.DrawnShareAsync(page, await view.ScreenshotAsync(), 0.35, 0.35, 0.65, 0.65) > 0.9);

        PageChecks.NoScriptErrors(tab);
        PageChecks.OnlyReads(tab);
    }

    [Fact]
    public async Task ShowsTheQuestRunsDrivenWithTheCar()
    {
        var creator = await gallery.SignInAsync();
        var drivers = new[] { await gallery.SignInAsync(), await gallery.SignInAsync() };
        var stored = TestCars.StoredText(TestCars.Standard());
        var id = await gallery.PublishAsync(creator, stored);
        // Times are in milliseconds. The faster run, 30.5 s with another car, takes first place
        // without being listed, so the single row expected below is the second driver's and still
        // carries its overall rank, #2.
        await gallery.SubmitRunAsync(drivers[0], "Quest1", 30_500, TestCars.StoredText(TestCars.Racer()));
        await gallery.SubmitRunAsync(drivers[1], "Quest1", 61_234, stored);
        var (tab, page) = await OpenCarAsync(id);
        await using var _ = tab;

        var rows = page.Locator(".leaderboard table tbody tr");
        await Expect(rows).ToHaveCountAsync(1);
        // A list of patterns must match the cells one for one and in order. 61,234 ms is 1 min
        // 1.234 s, shown to the hundredth as 1:01.23; of the date just a four-digit year is asked.
        await Expect(rows.Locator("td")).ToHaveTextAsync(
            [new Regex("^#2$"), new Regex($"^Player {gallery.EntityOf(drivers[1])[..6]}$"), new Regex(@"^1:01\.23$"), new Regex(@"\d{4}")]);
        await Expect(page.Locator(".leaderboard caption")).ToHaveTextAsync("The quest: runs with this car among the best 50");
        PageChecks.OnlyReads(tab);
    }

    [Fact]
    public async Task CopyCodePutsThePublishedModelOnTheClipboardForTheGamesReader()
    {
        var creator = await gallery.SignInAsync();
        var model = TestCars.Standard();
        var stored = TestCars.StoredText(model);
        var id = await gallery.PublishAsync(creator, stored);
        var (tab, page) = await OpenCarAsync(id);
        await using var _ = tab;

        await page.GetByRole(AriaRole.Button, new() { Name = "Copy code" }).ClickAsync();
        // The clipboard is written asynchronously, so the status text is awaited before the
        // clipboard is read.
        await Expect(page.Locator("#copy-status")).ToHaveTextAsync(new Regex("copied"));
        var copied = await page.EvaluateAsync<string>("navigator.clipboard.readText()");

        Assert.Equal(stored, copied);
        // Read as the game reads a shared code, within the shared models' limits.
        var read = ModelSerializer.DeserializeSharedModel(copied);
        Assert.Equal(model.id, read.id);
        // Parts are compared in order by kind, position and the y and w of their rotation.
        Assert.Equal(
            model.items.Select(i => (i.itemId, i.position!.x, i.position.y, i.position.z, i.rotation!.y, i.rotation.w)),
            read.items.Select(i => (i.itemId, i.position!.x, i.position.y, i.position.z, i.rotation!.y, i.rotation.w)));
        PageChecks.OnlyReads(tab);
    }

    /// <summary>
    /// The second value is used both as plain text and as a pattern, so a new reason must mean the
    /// same in both.
    /// </summary>
    public static TheoryData<string, string> Unreadable() => new()
    {
        { "not base64", "damaged" },
        { "cut short", "damaged" },
        { "newer version", "newer version of the game" },
        { "declares 2 MiB", "too large" },
        { "501 parts", "more than 500 parts" },
        { "no parts", "no parts" },
    };

    /// <summary>
    /// A name without an arm of its own falls to the last one, as "501 parts" does, one part over
    /// the limit of 500. A new row in Unreadable therefore needs an arm here.
    /// </summary>
    static string StoredTextFor(string kind) => kind switch
    {
        "not base64" => TestCars.NotBase64,
        "cut short" => TestCars.Truncated(),
        "newer version" => TestCars.FromTheFuture,
        "declares 2 MiB" => TestCars.DeclaresTooMuch(),
        "no parts" => TestCars.StoredText(TestCars.Blocks(0)),
        _ => TestCars.StoredText(TestCars.Blocks(501)),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task ACarThatCannotBeReadShowsItsPlaceholderAndTheRestOfThePage(string kind, string reason)
    {
        var creator = await gallery.SignInAsync();
        var id = await gallery.PublishAsync(creator, StoredTextFor(kind), "Odd one");
        var (tab, page) = await OpenCarAsync(id);
        await using var _ = tab;

        var placeholder = page.Locator("#car-placeholder");
        await Expect(placeholder).ToBeVisibleAsync();
        await Expect(placeholder).ToContainTextAsync(reason);
        await Expect(placeholder).ToHaveAttributeAsync("aria-label", new Regex(reason));
        await Expect(page.Locator("#car-view")).ToBeHiddenAsync();
        await Expect(page.Locator("#car-title")).ToHaveTextAsync("Odd one");
        await Expect(page.Locator("#car-likes")).ToHaveTextAsync("0 likes");
        await Expect(page.Locator("#car-creator")).ToHaveTextAsync(new Regex("^Player "));
        await Expect(page.GetByRole(AriaRole.Button, new() { Name = "Copy code" })).ToBeDisabledAsync();
        PageChecks.NoScriptErrors(tab);
    }

    /// <summary>
    /// The second value is a pattern for the view's label, hence the escaped parentheses. In the
    /// last row the cabin counts as the 1 part and hover_pad is reported apart.
    /// </summary>
    public static TheoryData<string, string> Drawable() => new()
    {
        { "500 parts", "500 parts: 500 × Block" },
        { "older form", "2 parts: 1 × Block, 1 × Wedge" },
        { "unknown kind", "1 part: 1 × Cabin \\(and 1 of a kind this page does not know\\)" },
    };

    /// <summary>
    /// The last arm serves "unknown kind" and leaves out id, positions and rotations, so it also
    /// covers a model with those fields missing.
    /// </summary>
    static string DrawableText(string kind) => kind switch
    {
        "500 parts" => TestCars.StoredText(TestCars.Blocks(500)),
        // The uncompressed form of earlier versions of the game: the model itself.
        "older form" => """{"version":2,"id":"old","position":{"x":0,"y":0.5,"z":0},"items":[{"itemId":"block","position":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":0,"z":0,"w":1}},{"itemId":"wedge","position":{"x":0,"y":0,"z":1},"rotation":null}]}""",
        _ => """{"version":2,"items":[{"itemId":"cabin"},{"itemId":"hover_pad"}]}""",
    };

    [Theory]
    [MemberData(nameof(Drawable))]
    public async Task CarsAtTheLimitsAndInOlderFormsAreDrawn(string kind, string parts)
    {
        var creator = await gallery.SignInAsync();
        var id = await gallery.PublishAsync(creator, DrawableText(kind));
        var (tab, page) = await OpenCarAsync(id);
        await using var _ = tab;
        var view = page.Locator("#car-view");
        await Expect(view).ToHaveAttributeAsync("aria-label", new Regex(parts));
        await Expect(page.Locator("#car-placeholder")).ToBeHiddenAsync();
        Assert.True(await PageChecks.DrawnShareAsync(page, await view.ScreenshotAsync(), 0.4, 0.4, 0.6, 0.6) > 0.5, "The middle of the view shows no car.");
        await Expect(page.GetByRole(AriaRole.Button, new() { Name = "Copy code" })).ToBeEnabledAsync();
    }

    [Fact]
    public async Task ACarThatIsNotInTheGallerySaysSo()
    {
        await using var tab = await browser.OpenAsync(gallery.BaseAddress);
        var page = tab.Page;
        // Nothing has been published to this test's gallery, so the id belongs to no car.
        var response = await page.GotoAsync("/cars/0000000000000000");
        Assert.Equal(404, response!.Status);
        await Expect(page.Locator("h1")).ToHaveTextAsync("No such car");
        await Expect(page.Locator(".car-layout")).ToBeHiddenAsync();
        PageChecks.OnlyReads(tab);
    }
}
