/*
 * Checks what the pages hold without scripts, and how they treat awkward titles. The first two
 * tests open the browser with JavaScript off, so whatever they find was in the server's HTML; the
 * other two leave it on and load both the list and car pages. Each test case runs against its own
 * gallery, started in InitializeAsync and filled through the gallery's helpers before a page is
 * opened.
 */
using System.Text.RegularExpressions;
using Boltwork.Gallery.Web.Tests.Support;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Boltwork.Gallery.Web.Tests.Pages;

/// <summary>The pages as the server writes them: readable with scripts off, and safe with any title.</summary>
[Collection(BrowserCollection.Name)]
public sealed class ServerPagesTests(Browser browser) : IAsyncLifetime
{
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test body.
    /// </summary>
    WebGallery gallery = null!;

    public async ValueTask InitializeAsync() => gallery = await WebGallery.StartAsync();

    public async ValueTask DisposeAsync() => await gallery.DisposeAsync();

    [Fact]
    public async Task WithScriptsOffTheListAndACarShowTheirFactsCodeAndRuns()
    {
        // The creator, the voter and the driver are separate players, so the vote and the run come
        // from someone other than the car's creator.
        var creator = await gallery.SignInAsync();
        var voter = await gallery.SignInAsync();
        var driver = await gallery.SignInAsync();
        var stored = TestCars.StoredText(TestCars.Standard());
        var id = await gallery.PublishAsync(creator, stored, "Blue runner");
        await gallery.ReviewAsync(voter, id, 5);
        await gallery.SubmitRunAsync(driver, "Quest1", 61_234, stored);
        await using var tab = await browser.OpenAsync(gallery.BaseAddress, javaScript: false);
        var page = tab.Page;

        await page.GotoAsync("/");
        var card = page.Locator($".card[data-id='{id}']");
        await Expect(card.Locator("h3")).ToHaveTextAsync("Blue runner");
        await Expect(card.Locator(".likes")).ToHaveTextAsync("▲ 1 like");
        // The doubled braces are an escape of the interpolated string and leave \d{4} in the
        // pattern: a day, a word for the month and a four-digit year.
        await Expect(card.Locator(".by")).ToHaveTextAsync(new Regex($"^by Player {gallery.EntityOf(creator)[..6]}, \\d+ \\w+ \\d{{4}}$"));
        await Expect(card.Locator(".placeholder")).ToHaveTextAsync("The picture of the car needs JavaScript.");

        await card.Locator("a").ClickAsync();
        await Expect(page).ToHaveURLAsync(new Regex("/cars/" + id + "$"));
        await Expect(page.Locator("#car-title")).ToHaveTextAsync("Blue runner");
        await Expect(page.Locator("#car-likes")).ToHaveTextAsync("1 like");
        await Expect(page.Locator("#car-parts")).ToHaveTextAsync("7");
        await Expect(page.Locator("#car-placeholder")).ToHaveTextAsync("The 3D view of the car needs JavaScript.");
        // Nth counts from zero, so this is the third cell, the time, after rank and player. 61,234
        // ms reads as 1:01.23.
        await Expect(page.Locator(".leaderboard tbody td").Nth(2)).ToHaveTextAsync("1:01.23");
        // The code is the value of a form field, not element text, and must equal the published
        // text exactly.
        Assert.Equal(stored, await page.Locator("#car-code").InputValueAsync());
    }

    [Fact]
    public async Task TheListOffersItsNextPageWithScriptsOff()
    {
        var creator = await gallery.SignInAsync();
        // Thirteen cars are one more than the twelve of a page, so the second page holds just the
        // oldest, "Car 0".
        for (var i = 0; i < 13; i++)
            await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()), $"Car {i}");
        await using var tab = await browser.OpenAsync(gallery.BaseAddress, javaScript: false);
        var page = tab.Page;

        await page.GotoAsync("/");
        await Expect(page.Locator(".card")).ToHaveCountAsync(12);
        await page.GetByRole(AriaRole.Link, new() { Name = "More cars" }).ClickAsync();

        // The link loads a page that replaces the list, so one card is expected and not thirteen.
        await Expect(page.Locator(".card")).ToHaveCountAsync(1);
        await Expect(page.Locator(".card h3")).ToHaveTextAsync("Car 0");
    }

    /// <summary>A title that tries to end the page's data and run a script of its own is only text.</summary>
    [Fact]
    public async Task ATitleIsOnlyEverText()
    {
        // Written raw into a script block, the first tag would end that block and the next would
        // set window.owned; written raw into the markup, the b tag would become an element. The
        // loop looks for both effects.
        const string hostile = "</script><script>window.owned=1</script><b>bold</b>";
        var id = await gallery.PublishAsync(await gallery.SignInAsync(), TestCars.StoredText(TestCars.Standard()), hostile);
        await using var tab = await browser.OpenAsync(gallery.BaseAddress);
        var page = tab.Page;

        foreach (var address in new[] { "/", "/cars/" + id })
        {
            await page.GotoAsync(address);
            // The title is awaited before the two checks below because neither of them waits, and
            // they mean something only once the title is on the page.
            await Expect(page.Locator(address == "/" ? ".card h3" : "#car-title")).ToHaveTextAsync(hostile);
            Assert.False(await page.EvaluateAsync<bool>("() => 'owned' in window"));
            Assert.Equal(0, await page.Locator("main b").CountAsync());
        }
        PageChecks.NoScriptErrors(tab);
    }

    /// <summary>A long unbroken title wraps inside its card and its page; a title's direction stays its own.</summary>
    [Theory]
    [InlineData(390, true)]
    [InlineData(1280, false)]
    public async Task ALongTitleWrapsAndEveryTitleIsIsolatedFromTheTextAroundIt(int width, bool phone)
    {
        var creator = await gallery.SignInAsync();
        // 128 letters without a space offer no ordinary place to break the line. The Hebrew title
        // runs right to left and ends in a number, which could be reordered with neighbouring text
        // if it were not isolated.
        var id = await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()), new string('W', 128));
        var hebrew = await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()), "מכונית 42");
        await using var tab = await browser.OpenAsync(gallery.BaseAddress, width, 800, phone);
        var page = tab.Page;

        foreach (var address in new[] { "/", "/cars/" + id, "/cars/" + hebrew })
        {
            await page.GotoAsync(address);
            await Expect(page.Locator("h1")).ToBeVisibleAsync();
            // scrollWidth is never less than clientWidth, so the page passes when the two are
            // equal; a larger value means that it scrolls sideways.
            var widths = await page.EvaluateAsync<int[]>("() => [document.documentElement.scrollWidth, document.documentElement.clientWidth]");
            var (scroll, client) = (widths[0], widths[1]);
            Assert.True(scroll <= client, $"{address} is {scroll} px wide in a {client} px window.");
            // The computed style is read as well as the bdi element, so a stylesheet that cancels
            // the isolation fails too.
            var isolated = await page.EvaluateAsync<bool>(
                "() => [...document.querySelectorAll('.card h3, #car-title')].every(t => t.querySelector('bdi') && getComputedStyle(t.querySelector('bdi')).unicodeBidi === 'isolate')");
            Assert.True(isolated, $"A title on {address} is not isolated.");
        }
    }
}
