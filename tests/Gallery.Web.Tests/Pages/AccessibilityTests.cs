/*
 * Runs axe on the list page and on a car's page in a real browser, at two screen sizes. Each case
 * starts a gallery, publishes one readable and one unreadable car, and waits for the page's
 * scripts to finish drawing before axe inspects the result. The browser is shared through the test
 * collection, while the gallery and the tab belong to the single case.
 */
using Boltwork.Gallery.Web.Tests.Support;
using Deque.AxeCore.Commons;
using Deque.AxeCore.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Boltwork.Gallery.Web.Tests.Pages;

/// <summary>
/// The pages checked by axe (the accessibility rules of WCAG 2.1 A and AA): names, text
/// alternatives, contrast, landmarks and keyboard reach, on a phone's screen and a desktop's.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class AccessibilityTests(Browser browser) : IAsyncLifetime
{
    WebGallery gallery = null!;

    public async ValueTask InitializeAsync() => gallery = await WebGallery.StartAsync();

    public async ValueTask DisposeAsync() => await gallery.DisposeAsync();

    static readonly AxeRunOptions Rules = new()
    {
        RunOnly = new RunOnlyOptions { Type = "tag", Values = ["wcag2a", "wcag2aa", "wcag21a", "wcag21aa", "best-practice"] },
    };

    static void NoViolations(AxeResult result, string where)
    {
        // Rules that passed show that the checker really ran on the page.
        Assert.Contains(result.Passes, p => p.Id == "image-alt" || p.Id == "role-img-alt");
        // Puts rule, impact and element of each violation in the failure message, so it can be
        // traced without rerunning axe by hand.
        Assert.True(result.Violations.Length == 0, where + ":\n" + string.Join("\n",
            result.Violations.Select(v => $"{v.Id} ({v.Impact}): {v.Help} at {string.Join(", ", v.Nodes.Select(n => n.Target?.ToString()))}")));
    }

    [Theory]
    [InlineData(390, 844, true)]
    [InlineData(1280, 800, false)]
    public async Task TheListAndACarPageKeepTheAccessibilityRules(int width, int height, bool phone)
    {
        var creator = await gallery.SignInAsync();
        var id = await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()), "Blue runner");
        await gallery.PublishAsync(creator, TestCars.NotBase64, "Broken");
        await using var tab = await browser.OpenAsync(gallery.BaseAddress, width, height, phone);
        var page = tab.Page;

        await page.GotoAsync("/");
        // The readable car must show an image and the broken one a placeholder. These expectations
        // retry until both are there; checking earlier would inspect a half-built list.
        await Expect(page.Locator(".card img")).ToHaveCountAsync(1);
        await Expect(page.Locator(".card .placeholder")).ToHaveCountAsync(1);
        NoViolations(await page.RunAxe(Rules), "the list");

        await page.GotoAsync("/cars/" + id);
        await Expect(page.Locator("#car-view")).ToHaveAttributeAsync("aria-label", new System.Text.RegularExpressions.Regex("7 parts"));
        // Opens the code section first, because axe passes over most of what is hidden.
        await page.GetByText("Show the code").ClickAsync();
        NoViolations(await page.RunAxe(Rules), "a car's page");
    }
}
