/*
 * Fills a gallery with six named cars, votes and level runs, then photographs the list and one
 * car's page on two screen sizes. It writes four PNG files, such as list-phone.png and
 * car-desktop.png, into the folder named by an environment variable. Without that variable the
 * test is skipped before a service is started.
 */
using Boltwork.Gallery.Web.Tests.Support;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Boltwork.Gallery.Web.Tests.Pages;

/// <summary>
/// Makes the README's pictures of the pages (docs/screenshots), on a phone's and a desktop's
/// screen. Runs only when asked: BOLTWORK_WRITE_SCREENSHOTS=docs/screenshots dotnet test --filter ReadmeScreenshots
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class ReadmeScreenshots(Browser browser)
{
    const string FolderVariable = "BOLTWORK_WRITE_SCREENSHOTS";

    [Fact]
    public async Task PicturesOfTheListAndOfACarOnAPhoneAndADesktop()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        // Skipping throws, so the code below can rely on the folder being set.
        Assert.SkipWhen(string.IsNullOrEmpty(folder), $"{FolderVariable} is not set: the README's pictures are made only when asked.");
        Directory.CreateDirectory(folder!);

        await using var gallery = await WebGallery.StartAsync();
        var creators = new[] { await gallery.SignInAsync(), await gallery.SignInAsync(), await gallery.SignInAsync() };
        var cars = new[]
        {
            ("Night truck", TestCars.Truck()), ("Blue runner", TestCars.Standard()), ("Wedge rocket", TestCars.Racer()),
            ("Brick train", TestCars.Row(6)), ("Weekend cruiser", TestCars.Standard()), ("Red arrow", TestCars.Racer()),
        };
        var ids = new List<string>();
        for (var i = 0; i < cars.Length; i++)
            ids.Add(await gallery.PublishAsync(creators[i % 3], TestCars.StoredText(cars[i].Item2), cars[i].Item1));
        // Nobody votes on their own car, so each gets two votes. Cars 0 and 3 receive two fives;
        // the other four receive a five and a one, for example car 2 with 5 from creator 0 and 1
        // from creator 1.
        for (var i = 0; i < ids.Count; i++)
            for (var v = 0; v < 3; v++)
                if (creators[v] != creators[i % 3])
                    await gallery.ReviewAsync(creators[v], ids[i], (i + v) % 3 == 0 ? 1 : 5);

        // Two of the three runs use the model published as the third car, whose page is pictured
        // below and is expected to show two leaderboard rows.
        await gallery.SubmitRunAsync(creators[0], "Quest1", 38_420, TestCars.StoredText(cars[2].Item2));
        await gallery.SubmitRunAsync(creators[1], "Quest1", 35_080, TestCars.StoredText(cars[1].Item2));
        await gallery.SubmitRunAsync(creators[2], "Quest1", 44_910, TestCars.StoredText(cars[2].Item2));

        foreach (var (name, width, height, phone) in new[] { ("phone", 390, 844, true), ("desktop", 1280, 800, false) })
        {
            await using var tab = await browser.OpenAsync(gallery.BaseAddress, width, height, phone);
            var page = tab.Page;
            await page.GotoAsync("/");
            // The screenshot does not wait for pictures by itself, so the six must be present
            // first.
            await Expect(page.Locator(".card img")).ToHaveCountAsync(ids.Count);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder!, $"list-{name}.png") });
            await page.GotoAsync("/cars/" + ids[2]);
            await Expect(page.Locator("#car-view")).ToHaveAttributeAsync("aria-label", new System.Text.RegularExpressions.Regex("parts"));
            await Expect(page.Locator(".leaderboard tbody tr")).ToHaveCountAsync(2);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder!, $"car-{name}.png"), FullPage = true });
        }
    }
}
