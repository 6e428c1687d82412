/*
 * Checks the rules that hold before or around the work of an endpoint: body size, well-formed
 * JSON, NUL characters, tickets, response headers, health and survival of a restart. Most tests
 * start a gallery, sign a player in, send one request that breaks a single rule, and match the
 * error name, code, status and path with ShouldBeError. Requests that the gallery's helpers do not
 * cover go through its Http client, and their responses are wrapped in an Answer so that the same
 * check applies. The sealed subclasses run all of it once per store kind.
 */
using System.Net;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

/// <summary>What every request goes through: body limits, JSON, tickets, and the store's health.</summary>
public abstract class RequestContract(StoreKind kind)
{
    /// <summary>
    /// Both edges are tested from both sides: 1 and 50 are accepted, 0 and 51 are refused. A count
    /// out of range is an error and is not pulled back to the nearest limit.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(50, true)]
    [InlineData(51, false)]
    [InlineData(-1, false)]
    public async Task SearchCountOutsideOneToFiftyIsInvalidParams(int count, bool accepted)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        var answer = await gallery.SearchAsync(player, count);
        if (accepted)
            answer.ShouldBeOk();
        else
            answer.ShouldBeError("InvalidParams", 1000, 400, "/catalog/search");
    }

    [Theory]
    [InlineData("/auth/login")]
    [InlineData("/catalog/search")]
    [InlineData("/catalog/items/create")]
    public async Task BodyOver64KiBIsPayloadTooLarge(string path)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        // 65 * 1024 is 66,560 characters, one byte each, which is already over the limit of 65,536
        // before the JSON around them is counted.
        var body = new JsonObject { ["Filter"] = new string('x', 65 * 1024) }.ToJsonString();

        // Sign-in and create would lack their required members with this body, so the size has to
        // be judged first for all three paths to give the same answer.
        var answer = await gallery.PostAsync(path, body, player.Ticket);

        answer.ShouldBeError("PayloadTooLarge", 1006, 413, path);
    }

    /// <summary>
    /// The cases go from broken or empty text, through valid JSON that is not an object, to members
    /// of the wrong type and a missing Id. Nothing is converted: the string "5" is not a rating and
    /// 2.5 is not a count.
    /// </summary>
    [Theory]
    [InlineData("/catalog/search", "{\"Count\": 10")]
    [InlineData("/catalog/search", "not json")]
    [InlineData("/catalog/search", "")]
    [InlineData("/catalog/search", "[]")]
    [InlineData("/catalog/search", "null")]
    [InlineData("/catalog/search", "{\"Count\": \"ten\"}")]
    [InlineData("/catalog/search", "{\"Count\": 2.5}")]
    [InlineData("/catalog/search", "{\"Filter\": 7}")]
    [InlineData("/catalog/items/review", "{\"Id\": [\"x\"]}")]
    [InlineData("/catalog/items/review", "{\"Id\": \"x\", \"Review\": {\"Rating\": \"5\"}}")]
    [InlineData("/catalog/items/delete", "{}")]
    [InlineData("/catalog/items/create", "{\"Publish\": true, \"Item\": \"ugc\"}")]
    // A member named twice means what the reader chooses: refused rather than guessed.
    [InlineData("/catalog/search", "{\"Count\": 1, \"Count\": 50}")]
    [InlineData("/catalog/items/create", "{\"Publish\": true, \"Item\": {\"Type\": \"ugc\", \"DisplayProperties\": {\"version\": 3, \"version\": 4}}}")]
    [InlineData("/leaderboards/submit", "{\"Level\": \"Quest1\", \"TimeMs\": 9000, \"Car\": {\"version\": 3, \"x\": {\"a\": 1, \"a\": 2}}}")]
    public async Task BodyMalformedIsInvalidParams(string path, string body)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        // A valid ticket is sent with each body, so the refusal must come from the body and not
        // from a missing sign-in.
        var player = await gallery.NewPlayerAsync();

        var answer = await gallery.PostAsync(path, body, player.Ticket);

        answer.ShouldBeError("InvalidParams", 1000, 400, path);
    }

    // \u0000 as JSON writes it: the body holds the escape, the text the character.
    [Theory]
    [InlineData("/catalog/search", "{\"Filter\": \"id eq 'a\\u0000b'\"}")]
    [InlineData("/catalog/search", "{\"OrderBy\": \"creationDate\\u0000 desc\"}")]
    [InlineData("/catalog/items/delete", "{\"Id\": \"A\\u0000\"}")]
    [InlineData("/catalog/items/review", "{\"Id\": \"A\\u0000\", \"Review\": {\"Rating\": 5}}")]
    [InlineData("/leaderboards/get", "{\"Level\": \"Quest1\\u0000\"}")]
    [InlineData("/leaderboards/run", "{\"RunId\": \"\\u0000\"}")]
    [InlineData("/auth/login", "{\"TitleId\": \"boltwork-test\", \"CreateAccount\": true, \"CustomId\": \"device\\u0000device\"}")]
    [InlineData("/catalog/items/create", "{\"Publish\": true, \"Item\": {\"Type\": \"ugc\", \"Title\": {\"neutral\": \"a\\u0000\"}}}")]
    public async Task ANulCharacterAnywhereInARequestIsInvalidParams(string path, string body)
    {
        // The NUL sits in a different string each time, from a top-level filter to a title nested
        // inside the item, so a check of some chosen members would not be enough.
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();

        var answer = await gallery.PostAsync(path, body, player.Ticket);

        answer.ShouldBeError("InvalidParams", 1000, 400, path);
    }

    /// <summary>
    /// Here the NUL arrives percent-encoded. The last case puts it in the name of a parameter
    /// instead of its value, so names need checking as well.
    /// </summary>
    [Theory]
    [InlineData("/public/cars?order=recent%00")]
    [InlineData("/public/cars?token=%00")]
    [InlineData("/public/cars?count=1&%00=1")]
    public async Task ANulCharacterInAPublicQueryIsInvalidParams(string address)
    {
        await using var gallery = await TestGallery.StartAsync(kind);

        using var response = await gallery.Http.GetAsync(address);
        // The expected path below is the bare one: the error answer must leave out the query
        // string.
        var answer = new Answer(response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync()), response.Headers);

        answer.ShouldBeError("InvalidParams", 1000, 400, "/public/cars");
    }

    /// <summary>
    /// The server refuses a NUL in the path itself, before the service sees the request: a 400 still
    /// (its body is the shipped proxy's to add, see the cluster tests), never a 404 or a 500.
    /// </summary>
    [Theory]
    [InlineData("/public/cars/A%00B")]
    [InlineData("/public/cars/A%00B/leaderboards")]
    public async Task ANulCharacterInAPathIsRefusedAsABadRequest(string address)
    {
        await using var gallery = await TestGallery.StartAsync(kind);

        using var response = await gallery.Http.GetAsync(address);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// A success, a refused request and an unknown path take different ways through the service,
    /// and the headers must be on all three.
    /// </summary>
    [Theory]
    [InlineData("/catalog/search", "{}")]
    [InlineData("/catalog/search", "{\"Count\": 0}")]
    [InlineData("/no/such/path", "{}")]
    public async Task EveryAnswerIsNeitherStoredNorSniffed(string path, string body)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();

        var answer = await gallery.PostAsync(path, body, player.Ticket);
        // Health is asked for without a ticket and by GET, which covers an answer outside the
        // signed-in endpoints.
        using var health = await gallery.Http.GetAsync("/health");

        foreach (var headers in new[] { answer.Headers, health.Headers })
        {
            // The whole header is compared, so a further cache directive beside no-store fails
            // too.
            Assert.Equal("no-store", headers.CacheControl?.ToString());
            // GetValues throws when the header is absent, and a header sent twice would join to
            // two values, so just one nosniff passes.
            Assert.Equal("nosniff", string.Join(",", headers.GetValues("X-Content-Type-Options")));
        }
    }

    [Fact]
    public async Task BodyWithUnknownMembersIgnoresThem()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        // Unknown members are skipped whatever they hold, here a string and a nested object.
        // Contrast a known member given twice, which is refused.
        var answer = await gallery.PostAsync("/catalog/search", "{\"Count\": 5, \"Colour\": \"blue\", \"Nested\": {\"x\": [1]}}", player.Ticket);
        answer.ShouldBeOk();
    }

    /// <summary>
    /// The cases are no header, an empty one, another scheme, a ticket left blank, one that was
    /// never issued, and one with quotes and spaces. All must give the same answer, whatever form
    /// the header takes.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Basic dXNlcjpwYXNz")]
    [InlineData("Bearer ")]
    [InlineData("Bearer AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("Bearer ' or 1=1 --")]
    public async Task TicketMissingOrUnknownIsNotAuthenticated(string? header)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/catalog/search") { Content = new StringContent("{}") };
        // The header is added without validation because the normal Add parses the value and could
        // throw on the malformed cases before anything was sent.
        if (header is not null)
            request.Headers.TryAddWithoutValidation("Authorization", header);
        using var response = await gallery.Http.SendAsync(request);
        var answer = new Answer(response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync()), response.Headers);
        answer.ShouldBeError("NotAuthenticated", 1100, 401, "/catalog/search");
    }

    [Fact]
    public async Task TicketAfter24HoursIsSessionExpired()
    {
        var clock = new TestClock();
        await using var gallery = await TestGallery.StartAsync(kind, clock: clock);
        var player = await gallery.NewPlayerAsync();
        (await gallery.SearchAsync(player)).ShouldBeOk();

        // Exactly 24 hours is already too late, so the lifetime excludes its last instant. The
        // name and code differ from those for an unknown ticket, though both are 401, so a client
        // can tell that it only has to sign in again.
        clock.Advance(TimeSpan.FromHours(24));
        var answer = await gallery.SearchAsync(player);

        answer.ShouldBeError("SessionExpired", 1101, 401, "/catalog/search");
    }

    [Fact]
    public async Task HealthWithReachableStoreIsOk()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        // No player signs in first: the health check must answer without a ticket.
        using var response = await gallery.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", (string?)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["Status"]);
    }

    [Fact]
    public async Task ItemsSurviveARestart()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        var voter = await gallery.NewPlayerAsync();
        var id = await gallery.CreateItemAsync(player);
        await gallery.ReviewAsync(voter, id, 5);

        // The ticket issued before the restart is used again after it, so the session has to
        // survive along with the item and its rating.
        await gallery.RestartAsync();
        var (_, _, items) = await gallery.PageAsync(player, 10, null, null, null);

        Assert.Equal(id, (string)items.Single()!["Id"]!);
        Assert.Equal(1, (int)items.Single()!["Rating"]!["Count5Star"]!);
    }
}

public sealed class SqliteRequestContract() : RequestContract(StoreKind.Sqlite);

public sealed class PostgresRequestContract() : RequestContract(StoreKind.Postgres);
