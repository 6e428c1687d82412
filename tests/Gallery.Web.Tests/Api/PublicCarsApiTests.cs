/*
 * Checks the public read endpoints over HTTP: their status codes, JSON, ordering, paging and
 * refusals. The tests first write through the gallery's helpers as signed-in players, then read
 * through GetAsync, which gives back the status, the parsed body and the response. In the first
 * class xUnit makes a new instance for each test case, so each works on a gallery started for it
 * alone and can count on exact lists and ranks. The second class covers the read quota; it starts
 * its own gallery because the quota is given at start, and it checks how the settings are parsed
 * without starting one.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Web.Tests.Support;

namespace Boltwork.Gallery.Web.Tests.Api;

/// <summary>The public read endpoints the pages use: no sign-in, the game's orders, pages, limits.</summary>
public sealed class PublicCarsApiTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before it calls the test.
    /// </summary>
    WebGallery gallery = null!;

    public async ValueTask InitializeAsync() => gallery = await WebGallery.StartAsync();

    public async ValueTask DisposeAsync() => await gallery.DisposeAsync();

    /// <summary>
    /// Keeps the order of the page's Items, so a test of ordering can compare the result directly.
    /// </summary>
    static List<string> Ids(JsonNode page) => [.. page["Items"]!.AsArray().Select(i => (string)i!["Id"]!)];

    /// <summary>
    /// Follows the continuation token from page to page and joins the ids. A car repeated or lost
    /// where two pages meet therefore shows up as a difference in the whole list. Five cars with a
    /// count of 2 need at least three pages.
    /// </summary>
    async Task<List<string>> WalkAsync(string order, int count)
    {
        var ids = new List<string>();
        string? token = null;
        do
        {
            // The token is escaped because characters such as + or & would change meaning in a
            // query string. The first request leaves the parameter out altogether instead of
            // sending it empty.
            var path = $"/public/cars?order={order}&count={count}" + (token is null ? "" : "&token=" + Uri.EscapeDataString(token));
            var (status, body, _) = await gallery.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, status);
            ids.AddRange(Ids(body!));
            // Casting a missing member or a JSON null gives a null string, and that ends the loop.
            token = (string?)body!["ContinuationToken"];
        }
        while (token is not null);
        return ids;
    }

    [Fact]
    public async Task ListsRecentAndTopInTheGamesOrdersAcrossPagesWithoutSigningIn()
    {
        var creator = await gallery.SignInAsync();
        var voters = new[] { await gallery.SignInAsync(), await gallery.SignInAsync() };
        var ids = new List<string>();
        // Published one after another, so the order of ids is the order of creation and "recent"
        // must be its reverse.
        for (var i = 0; i < 5; i++)
            ids.Add(await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()), $"Car {i}"));
        // Top: average first, then how many voted. ids[3] 5.0 by two, ids[1] 5.0 by one,
        // ids[4] 3.0, ids[0] 1.0, ids[2] unrated (0).
        await gallery.ReviewAsync(voters[0], ids[3], 5);
        await gallery.ReviewAsync(voters[1], ids[3], 5);
        await gallery.ReviewAsync(voters[0], ids[1], 5);
        // 5 and 1 average to 3.0. With two votes this car still stands below ids[1], which has a
        // single 5, so the average comes before the number of votes.
        await gallery.ReviewAsync(voters[0], ids[4], 5);
        await gallery.ReviewAsync(voters[1], ids[4], 1);
        await gallery.ReviewAsync(voters[0], ids[0], 1);

        // Enumerable.Reverse is named in full because ids.Reverse() could pick List's own method,
        // which reverses in place and returns nothing.
        Assert.Equal(Enumerable.Reverse(ids), await WalkAsync("recent", 2));
        Assert.Equal([ids[3], ids[1], ids[4], ids[0], ids[2]], await WalkAsync("top", 2));

        // With no parameters the endpoint lists by "recent", and its default page has room for all
        // five cars.
        var (_, first, response) = await gallery.GetAsync("/public/cars");
        Assert.Equal(Enumerable.Reverse(ids), Ids(first!));
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        // The second most recent of five is ids[3], the car both voters gave 5, hence a Count5Star
        // of 2.
        var item = first!["Items"]![1]!;
        Assert.Equal(gallery.EntityOf(creator), (string?)item["CreatorEntity"]!["Id"]);
        Assert.Equal(2, (int?)item["Rating"]!["Count5Star"]);
    }

    [Fact]
    public async Task GivesOneCarByIdAsStoredAndSaysWhenThereIsNone()
    {
        var creator = await gallery.SignInAsync();
        var stored = TestCars.StoredText(TestCars.Standard());
        var id = await gallery.PublishAsync(creator, stored, "The one");

        var (status, body, _) = await gallery.GetAsync("/public/cars/" + id);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(id, (string?)body!["Id"]);
        Assert.Equal("The one", (string?)body["Title"]!["neutral"]);
        // Compares the JSON as a structure, so whitespace and the order of properties do not
        // matter, but every value does.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(stored), body["DisplayProperties"]));

        // An id that is merely unknown, one with a space and a quote, and one of 65 characters all
        // get the same 404; an odd id is not a bad request.
        foreach (var missing in new[] { "0000000000000000", "no%20such'car", new string('A', 65) })
        {
            var (gone, error, _) = await gallery.GetAsync("/public/cars/" + missing);
            Assert.Equal(HttpStatusCode.NotFound, gone);
            Assert.Equal("ItemNotFound", (string?)error!["Error"]);
        }
    }

    [Fact]
    public async Task FindsTheQuestRunsDrivenWithACarWhateverItsModelIdAndPartOrder()
    {
        var creator = await gallery.SignInAsync();
        var drivers = new[] { await gallery.SignInAsync(), await gallery.SignInAsync(), await gallery.SignInAsync() };
        var model = TestCars.Standard();
        var id = await gallery.PublishAsync(creator, TestCars.StoredText(model));
        // The same car saved again (a new model id, its parts in another order), another car, the same car again.
        var again = TestCars.Standard();
        again.items.Reverse();
        // The other car's 30,000 takes rank 1, which leaves ranks 2 and 3 to the two runs with
        // this car.
        await gallery.SubmitRunAsync(drivers[0], "Quest1", 41_230, TestCars.StoredText(again));
        await gallery.SubmitRunAsync(drivers[1], "Quest1", 30_000, TestCars.StoredText(TestCars.Racer()));
        await gallery.SubmitRunAsync(drivers[2], "Quest1", 52_000, TestCars.StoredText(model));

        var (status, body, _) = await gallery.GetAsync($"/public/cars/{id}/leaderboards");
        Assert.Equal(HttpStatusCode.OK, status);
        var board = Assert.Single(body!["Leaderboards"]!.AsArray())!;
        Assert.Equal("Quest1", (string?)board["Level"]);
        var runs = board["Entries"]!.AsArray();
        // The ranks are those of the whole board. They are not numbered afresh within the car's
        // own list, which would give 1 and 2.
        Assert.Equal([2, 3], runs.Select(r => (int)r!["Rank"]!));
        Assert.Equal([41_230L, 52_000L], runs.Select(r => (long)r!["TimeMs"]!));
        Assert.Equal([gallery.EntityOf(drivers[0]), gallery.EntityOf(drivers[2])], runs.Select(r => (string)r!["PlayerEntity"]!["Id"]!));
        Assert.Null(runs[0]!["Car"]);

        // A car whose model text cannot be read can still be published. Its answer keeps the board
        // but with no entries, unlike an unknown id, which is a 404.
        var unread = await gallery.PublishAsync(creator, TestCars.NotBase64);
        var (_, none, _) = await gallery.GetAsync($"/public/cars/{unread}/leaderboards");
        Assert.Empty(none!["Leaderboards"]![0]!["Entries"]!.AsArray());
        var (gone, error, _) = await gallery.GetAsync("/public/cars/0000000000000000/leaderboards");
        Assert.Equal(HttpStatusCode.NotFound, gone);
        Assert.Equal("ItemNotFound", (string?)error!["Error"]);
    }

    [Fact]
    public async Task ACarsRunsAreReadAgainOnlyWhenABoardChangesAndThenShowAtOnce()
    {
        var creator = await gallery.SignInAsync();
        var drivers = new[] { await gallery.SignInAsync(), await gallery.SignInAsync() };
        var id = await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()));
        await gallery.SubmitRunAsync(drivers[0], "Quest1", 41_000, TestCars.StoredText(TestCars.Standard()));
        var (_, first, _) = await gallery.GetAsync($"/public/cars/{id}/leaderboards");
        // Nothing is submitted between these two reads, so their answers are compared as whole
        // JSON text below.
        var (_, kept, _) = await gallery.GetAsync($"/public/cars/{id}/leaderboards");

        // Another car's run moves this car's run down a place; a run with this car joins the list.
        await gallery.SubmitRunAsync(drivers[1], "Quest1", 30_000, TestCars.StoredText(TestCars.Racer()));
        var (_, moved, _) = await gallery.GetAsync($"/public/cars/{id}/leaderboards");
        // This run replaces the same driver's 30,000 on the board. Had both stayed, the 41,000 run
        // would be third and not second.
        await gallery.SubmitRunAsync(drivers[1], "Quest1", 29_000, TestCars.StoredText(TestCars.Standard()));
        var (_, joined, _) = await gallery.GetAsync($"/public/cars/{id}/leaderboards");

        static IEnumerable<(int, long)> Runs(System.Text.Json.Nodes.JsonNode body) =>
            body["Leaderboards"]![0]!["Entries"]!.AsArray().Select(r => ((int)r!["Rank"]!, (long)r["TimeMs"]!));
        Assert.Equal([(1, 41_000L)], Runs(first!));
        Assert.Equal(first!.ToJsonString(), kept!.ToJsonString());
        Assert.Equal([(2, 41_000L)], Runs(moved!));
        Assert.Equal([(1, 29_000L), (2, 41_000L)], Runs(joined!));
    }

    /// <summary>
    /// A bad value is refused with a 400, not replaced by a default or moved into range. A bad
    /// token has an error name of its own, so a client can tell it from a bad parameter.
    /// </summary>
    [Theory]
    [InlineData("/public/cars?order=newest", "InvalidParams")]
    [InlineData("/public/cars?count=0", "InvalidParams")]
    [InlineData("/public/cars?count=51", "InvalidParams")]
    [InlineData("/public/cars?count=ten", "InvalidParams")]
    [InlineData("/public/cars?token=forged", "InvalidContinuationToken")]
    public async Task RefusesWhatItCannotAnswerWithTheContractsErrors(string path, string error)
    {
        var (status, body, _) = await gallery.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(error, (string?)body!["Error"]);
    }

    [Fact]
    public async Task ATokenOfOneOrderDoesNotPageTheOther()
    {
        var creator = await gallery.SignInAsync();
        // With three cars and a count of 1 there is more to read after the first page, so that
        // page must carry a token.
        for (var i = 0; i < 3; i++)
            await gallery.PublishAsync(creator, TestCars.StoredText(TestCars.Standard()));
        var (_, page, _) = await gallery.GetAsync("/public/cars?order=recent&count=1");
        var token = Uri.EscapeDataString((string)page!["ContinuationToken"]!);
        // The token is genuine and the count is unchanged, so only the change of order can be the
        // cause of the refusal.
        var (status, body, _) = await gallery.GetAsync("/public/cars?order=top&count=1&token=" + token);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("InvalidContinuationToken", (string?)body!["Error"]);
    }

    [Theory]
    [InlineData("/public/cars")]
    [InlineData("/public/cars/0000000000000000")]
    [InlineData("/public/cars/0000000000000000/leaderboards")]
    [InlineData("/")]
    [InlineData("/cars/0000000000000000")]
    [InlineData("/web/parts.gltf")]
    public async Task CannotBeWrittenTo(string path)
    {
        foreach (var method in new[] { HttpMethod.Post, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Patch })
        {
            using var request = new HttpRequestMessage(method, path) { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            using var response = await gallery.Http.SendAsync(request);
            // Either refusal will do, whether the route exists for reading only or does not match
            // at all. The message names the method because one case tries four of them.
            Assert.True(response.StatusCode is HttpStatusCode.MethodNotAllowed or HttpStatusCode.NotFound,
                $"{method} {path} answered {(int)response.StatusCode}");
        }
    }
}

/// <summary>The public reads are limited per client address, with the contract's answer.</summary>
public sealed class PublicReadLimitTests
{
    [Fact]
    public async Task RefusesReadsBeyondTheQuotaWithARetryTime()
    {
        await using var gallery = await WebGallery.StartAsync(publicReadsPerMinute: 5);
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await gallery.GetAsync("/public/cars")).Status);
        // The sixth read goes to another endpoint and asks for a car that does not exist. A 429 in
        // place of a 404 shows that the endpoints share one quota and that it is checked before
        // the car is looked up.
        var (status, body, response) = await gallery.GetAsync("/public/cars/0000000000000000");
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal("RateLimited", (string?)body!["Error"]);
        Assert.Equal(1400, (int?)body["ErrorCode"]);
        // Comparing a null Delta gives false, so a missing Retry-After header fails here as well.
        Assert.True(response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        // The pages' own files are not counted: a refused reader still gets a page that says so.
        Assert.Equal(HttpStatusCode.OK, (await gallery.Http.GetAsync("/")).StatusCode);
    }

    [Fact]
    public void TheQuotaIsASettingOfTheExecutable()
    {
        // An empty table takes the place of the environment, so variables set on the machine
        // cannot change the result.
        var none = new System.Collections.Hashtable();
        var dataDir = Path.Combine(Path.GetTempPath(), "boltwork-web-settings-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(240, Hosting.GallerySettings.FromArguments(["--data-dir", dataDir], none).Limits.PublicReadsPerMinutePerAddress);
        Assert.Equal(7, Hosting.GallerySettings.FromArguments(["--data-dir", dataDir, "--public-reads-per-minute", "7"], none).Limits.PublicReadsPerMinutePerAddress);
        var fromEnvironment = new System.Collections.Hashtable { ["BOLTWORK_GALLERY_PUBLIC_READS_PER_MINUTE"] = "9" };
        Assert.Equal(9, Hosting.GallerySettings.FromArguments(["--data-dir", dataDir], fromEnvironment).Limits.PublicReadsPerMinutePerAddress);
    }
}
