/*
 * Checks the list of cars in a browser: its two orders, the button that adds the next page,
 * keyboard use, placeholders and the empty state. Every test case gets a fresh gallery from
 * InitializeAsync, so the cards on screen are exactly those the test published. The two ordering
 * tests share PublishCarsAsync, which returns the ids in publishing order and in top order, and
 * compare them with what ShownIdsAsync reads from the page. That read does not wait, so a test
 * first awaits the expected number of cards.
 */
using System.Text.RegularExpressions;
using Boltwork.Gallery.Web.Tests.Support;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Boltwork.Gallery.Web.Tests.Pages;

/// <summary>The list of cars in a real browser: the game's orders, a page at a time.</summary>
[Collection(BrowserCollection.Name)]
public sealed class ListPageTests(Browser browser) : IAsyncLifetime
{
    /// <summary>What one page of the list shows.</summary>
    const int PageSize = 12;

    WebGallery gallery = null!;

    public async ValueTask InitializeAsync() => gallery = await WebGallery.StartAsync();

    public async ValueTask DisposeAsync() => await gallery.DisposeAsync();

    /// <summary>
    /// Takes the ids in document order from each card's data-id. EvaluateAllAsync works on whatever
    /// cards exist at that moment, so calling this before the count has settled could return a
    /// partial list.
    /// </summary>
    static async Task<List<string>> ShownIdsAsync(IPage page) =>
        [.. await page.Locator(".card").EvaluateAllAsync<string[]>("cards => cards.map(c => c.dataset.id)")];

    /// <summary>Fourteen cars, the newest last; the top order is fixed by votes on four of them.</summary>
    async Task<(List<string> Ids, List<string> Top)> PublishCarsAsync()
    {
        var creator = await gallery.SignInAsync();
        var voters = new[] { await gallery.SignInAsync(), await gallery.SignInAsync() };
        // The index in ids is also the number in the title: ids[2] is "Car 2". The cars are
        // published one after another, which is what makes their age order known, and two more
        // than a page holds leaves two for the second page.
        var ids = new List<string>();
        for (var i = 0; i < PageSize + 2; i++)
            ids.Add(await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()), $"Car {i}"));
        // The averages come to 5 for ids[2], 5 for ids[9], 3 for ids[5] from a 5 and a 1, and 1
        // for ids[11]. The first two differ in votes, two against one, and ids[2] is expected
        // ahead.
        await gallery.ReviewAsync(voters[0], ids[2], 5);
        await gallery.ReviewAsync(voters[1], ids[2], 5);
        await gallery.ReviewAsync(voters[0], ids[9], 5);
        await gallery.ReviewAsync(voters[0], ids[5], 5);
        await gallery.ReviewAsync(voters[1], ids[5], 1);
        await gallery.ReviewAsync(voters[0], ids[11], 1);
        // The unrated cars (average 0) follow in the order of the service's hidden tie-break, so the
        // expected order of those is taken from the service's own answer.
        var (_, all, _) = await gallery.GetAsync("/public/cars?order=top&count=50");
        // The request asks for up to 50 cars, so all fourteen fit in one answer. The checks below
        // make sure the voted cars lead it and that no car is missing before it serves as the
        // expected order.
        var top = all!["Items"]!.AsArray().Select(i => (string)i!["Id"]!).ToList();
        Assert.Equal([ids[2], ids[9], ids[5], ids[11]], top.Take(4));
        Assert.Equal(ids.Count, top.Distinct().Count());
        return (ids, top);
    }

    [Fact]
    public async Task ShowsTheRecentCarsNewestFirstAndTheNextPageOnRequest()
    {
        var (ids, _) = await PublishCarsAsync();
        await using var tab = await browser.OpenAsync(gallery.BaseAddress);
        var page = tab.Page;
        await page.GotoAsync("/");

        // Called as a static method because the list's own Reverse works in place and returns
        // nothing. Of the fourteen, newestFirst[0] is ids[13] and newestFirst[12], the first car
        // of the second page, is ids[1].
        var newestFirst = Enumerable.Reverse(ids).ToList();
        await Expect(page.Locator(".card")).ToHaveCountAsync(PageSize);
        Assert.Equal(newestFirst.Take(PageSize), await ShownIdsAsync(page));
        await Expect(page.GetByRole(AriaRole.Link, new() { Name = "Recent" })).ToHaveAttributeAsync("aria-current", "page");
        await Expect(page.Locator(".card img")).ToHaveCountAsync(PageSize);
        await Expect(page.Locator(".card img").First).ToHaveAttributeAsync("alt", new Regex("^A car of 7 parts"));

        // A locator is looked up again at each use, so the same variable serves for the click and
        // for the later check that the button is hidden.
        var more = page.GetByRole(AriaRole.Button, new() { Name = "Show more cars" });
        await more.ClickAsync();
        await Expect(page.Locator(".card")).ToHaveCountAsync(ids.Count);
        Assert.Equal(newestFirst, await ShownIdsAsync(page));
        await Expect(more).ToBeHiddenAsync();
        // Keyboard users carry on at the first car of the new page.
        await Expect(page.Locator($".card[data-id='{newestFirst[PageSize]}'] a")).ToBeFocusedAsync();

        PageChecks.NoScriptErrors(tab);
        PageChecks.OnlyReads(tab);
    }

    [Fact]
    public async Task ShowsTheTopCarsInTheGamesOrderWithTheirVotesAndOpensOneFromTheKeyboard()
    {
        var (ids, top) = await PublishCarsAsync();
        await using var tab = await browser.OpenAsync(gallery.BaseAddress);
        var page = tab.Page;
        await page.GotoAsync("/");
        await page.GetByRole(AriaRole.Link, new() { Name = "Top rated" }).ClickAsync();

        // The title is awaited first because the recent list also has twelve cards: the count
        // alone would pass before the order had changed.
        await Expect(page).ToHaveTitleAsync("Top rated cars – Boltwork gallery");
        await Expect(page.Locator(".card")).ToHaveCountAsync(PageSize);
        Assert.Equal(top.Take(PageSize), await ShownIdsAsync(page));
        // This car is the first in top, which the Tab step further down relies on, and its two
        // votes of 5 are the 2 likes.
        var best = page.Locator($".card[data-id='{ids[2]}']");
        await Expect(best.Locator(".likes")).ToHaveTextAsync("▲ 2 likes");
        await Expect(best.Locator(".dislikes")).ToHaveTextAsync("▼ 0 dislikes");
        await page.GetByRole(AriaRole.Button, new() { Name = "Show more cars" }).ClickAsync();
        await Expect(page.Locator(".card")).ToHaveCountAsync(ids.Count);
        Assert.Equal(top, await ShownIdsAsync(page));

        // Tab from the order links reaches the first car; Enter opens its page.
        await page.GetByRole(AriaRole.Link, new() { Name = "Top rated" }).FocusAsync();
        await page.Keyboard.PressAsync("Tab");
        await Expect(best.Locator("a")).ToBeFocusedAsync();
        await page.Keyboard.PressAsync("Enter");
        // The address is polled, not waited for as an event: a navigation that commits while the
        // waiter is still being set up would otherwise be missed, and the wait would run out.
        await Expect(page).ToHaveURLAsync(new Regex("/cars/" + ids[2] + "$"));
        await Expect(page.Locator("#car-title")).ToHaveTextAsync("Car 2");
        PageChecks.OnlyReads(tab);
    }

    [Fact]
    public async Task ADamagedCarShowsItsPlaceholderWhileTheOthersAreDrawn()
    {
        var creator = await gallery.SignInAsync();
        var before = await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()));
        // Published between two readable cars, so a failure that stopped the drawing on either
        // side of it would show.
        var damaged = await gallery.PublishAsync(creator, TestCars.NotBase64, "Broken");
        var after = await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()));
        await using var tab = await browser.OpenAsync(gallery.BaseAddress);
        var page = tab.Page;
        await page.GotoAsync("/");

        // Two pictures for three cards: the damaged car gets a placeholder and no img.
        await Expect(page.Locator(".card img")).ToHaveCountAsync(2);
        var broken = page.Locator($".card[data-id='{damaged}']");
        await Expect(broken.Locator(".placeholder")).ToHaveTextAsync(new Regex("damaged"));
        await Expect(broken.Locator("h3")).ToHaveTextAsync("Broken");
        foreach (var fine in new[] { before, after })
        {
            var image = page.Locator($".card[data-id='{fine}'] img");
            await Expect(image).ToBeVisibleAsync();
            // A picture that failed to load also counts as complete, so its natural width must be
            // above zero as well.
            Assert.True(await image.EvaluateAsync<bool>("i => i.complete && i.naturalWidth > 0"));
            // The middle 40 percent each way, 16 percent of the picture, must be more than half
            // drawn.
            var share = await PageChecks.DrawnShareAsync(page, await image.ScreenshotAsync(), 0.3, 0.3, 0.7, 0.7);
            Assert.True(share > 0.5, $"The picture of {fine} shows no car ({share:P0} drawn).");
        }
        PageChecks.NoScriptErrors(tab);
        PageChecks.OnlyReads(tab);
    }

    [Fact]
    public async Task AnEmptyGallerySaysSo()
    {
        // The gallery is new and nothing is published here, so the list has no cars to show.
        await using var tab = await browser.OpenAsync(gallery.BaseAddress);
        await tab.Page.GotoAsync("/");
        await Expect(tab.Page.Locator(".status")).ToHaveTextAsync("No cars have been shared yet.");
        await Expect(tab.Page.GetByRole(AriaRole.Button, new() { Name = "Show more cars" })).ToBeHiddenAsync();
    }
}
