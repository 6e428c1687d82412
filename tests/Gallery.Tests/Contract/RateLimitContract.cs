/*
 * Checks that the request, write and sign-in quotas refuse the first call beyond them and leave
 * other callers and other kinds of call alone. Each test uses up one quota exactly, then passes
 * the next answer to ShouldBeLimited. Time moves only when a test advances its clock, so the
 * counts do not depend on how fast the test runs.
 */
using System.Text.Json.Nodes;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

/// <summary>The contract's own limits: 120 requests and 30 writes a minute per player, 30 sign-ins per address.</summary>
public abstract class RateLimitContract(StoreKind kind)
{
    static void ShouldBeLimited(Answer answer, string path)
    {
        answer.ShouldBeError("RateLimited", 1400, 429, path);
        // A missing Retry-After, or one given as a date, leaves Delta null. The comparison is then
        // false and the assertion fails.
        Assert.True(answer.Headers.RetryAfter?.Delta > TimeSpan.Zero, "429 must carry Retry-After.");
    }

    [Fact]
    public async Task RequestsBeyondTheMinutesQuotaAreRateLimitedUntilTheQuotaRefills()
    {
        var clock = new TestClock();
        // The limits are passed explicitly because the counts below belong to them; the other
        // contracts leave this argument out.
        await using var gallery = await TestGallery.StartAsync(kind, new GalleryLimits(), clock);
        var player = await gallery.NewPlayerAsync();
        var neighbour = await gallery.NewPlayerAsync();
        for (var i = 0; i < 120; i++)
            (await gallery.SearchAsync(player)).ShouldBeOk();

        ShouldBeLimited(await gallery.SearchAsync(player), "/catalog/search");
        (await gallery.SearchAsync(neighbour)).ShouldBeOk();
        // At 120 a minute a steady refill returns one request each half second, so two seconds are
        // ample. A quota restored only after a full minute would fail here.
        clock.Advance(TimeSpan.FromSeconds(2));
        (await gallery.SearchAsync(player)).ShouldBeOk();
    }

    [Fact]
    public async Task WritesBeyondThirtyAreRateLimitedWhileReadsGoOn()
    {
        // A still clock: the quota must not refill while the test runs.
        await using var gallery = await TestGallery.StartAsync(kind, new GalleryLimits(), new TestClock());
        var player = await gallery.NewPlayerAsync();
        var creator = await gallery.NewPlayerAsync();
        // Another player creates the item, so this write does not count against the thirty of the
        // player under test.
        var id = await gallery.CreateItemAsync(creator);
        (await gallery.PostAsync("/catalog/items/create", TestGallery.CreateBody(player), player)).ShouldBeOk();
        // The create above and these 29 reviews make exactly 30 writes, so creating and reviewing
        // must draw on the same quota for the next one to be refused.
        for (var i = 1; i < 30; i++)
            await gallery.ReviewAsync(player, id, i % 2 == 0 ? 5 : 1);

        var write = await gallery.PostAsync("/catalog/items/review", new JsonObject { ["Id"] = id, ["Review"] = new JsonObject { ["Rating"] = 5 } }, player);

        ShouldBeLimited(write, "/catalog/items/review");
        (await gallery.SearchAsync(player)).ShouldBeOk();
    }

    [Fact]
    public async Task SignInsBeyondThirtyFromOneAddressAreRateLimited()
    {
        // A still clock: the quota must not refill while the test runs.
        await using var gallery = await TestGallery.StartAsync(kind, new GalleryLimits(), new TestClock());
        // Each sign-in names a different device, so only a count kept across devices can refuse
        // the 31st.
        for (var i = 0; i < 30; i++)
            (await gallery.LoginAsync("CustomId", $"device-number-{i:D4}")).ShouldBeOk();

        ShouldBeLimited(await gallery.LoginAsync("CustomId", "device-number-9999"), "/auth/login");
    }
}

public sealed class SqliteRateLimitContract() : RateLimitContract(StoreKind.Sqlite);

public sealed class PostgresRateLimitContract() : RateLimitContract(StoreKind.Postgres);
