/*
 * Sends malformed, oversized, costly and forged requests to a gallery started inside the test, and
 * checks the error name, code and HTTP status that come back. The abstract class holds the tests
 * common to both stores; each sealed class at the end hands it a StoreKind, so xUnit runs the
 * inherited tests once per store, next to those that concern one store alone. A typical test
 * starts a gallery, signs a player in, posts a body and passes the answer to ShouldBeError or
 * ShouldBeOk. Quota tests also pass a new TestClock, which stands still, so a spent budget does
 * not refill while the test runs.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Hardening;

/// <summary>Malformed text, oversized titles, costly filters, forged tickets and spoofed addresses, sent as a client would.</summary>
public abstract class HardeningContract(StoreKind kind)
{
    /// <summary>
    /// Six plain characters, a backslash and then ud800, not a surrogate char. UTF-8 cannot carry
    /// an unpaired surrogate, so the escape has to travel as JSON text and turn into one only when
    /// the server decodes the string.
    /// </summary>
    const string LoneSurrogate = "\\ud800";

    /// <summary>
    /// Splices title and display in as raw JSON, so callers pass whole objects and can include
    /// escapes that a JSON writer would not produce. Three dollar signs make three braces the hole,
    /// which leaves the two braces after display as literal text closing Item and the body.
    /// </summary>
    static string CreateJson(Player player, string title, string display) =>
        $$$"""{"Publish":true,"Item":{"Type":"ugc","Title":{{{title}}},"CreatorEntity":{"Id":"{{{player.EntityId}}}","Type":"title_player_account"},"DisplayProperties":{{{display}}}}}""";

    /// <summary>
    /// Each case puts the unpaired surrogate in one place and keeps the rest of the body valid, so
    /// the refusal can come from that place alone. The "device" case has no arm of its own: it
    /// takes the default one, as would a misspelt case name.
    /// </summary>
    [Theory]
    [InlineData("display value")]
    [InlineData("display key")]
    [InlineData("display nested")]
    [InlineData("title value")]
    [InlineData("title key")]
    [InlineData("filter")]
    [InlineData("order")]
    [InlineData("device")]
    public async Task TextWithALoneSurrogateIsInvalidParams(string where)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        // The nested case uses a low surrogate with no high one before it, where the others use a
        // high one with no low one after it, so both halves of a broken pair are tried.
        var (path, body) = where switch
        {
            "display value" => ("/catalog/items/create", CreateJson(player, """{"neutral":"x"}""", $$"""{"version":3,"name":"a{{LoneSurrogate}}b"}""")),
            "display key" => ("/catalog/items/create", CreateJson(player, """{"neutral":"x"}""", $$"""{"k{{LoneSurrogate}}":1}""")),
            "display nested" => ("/catalog/items/create", CreateJson(player, """{"neutral":"x"}""", $$"""{"parts":[{"n":"\udc00"}]}""")),
            "title value" => ("/catalog/items/create", CreateJson(player, $$"""{"neutral":"{{LoneSurrogate}}"}""", "{}")),
            "title key" => ("/catalog/items/create", CreateJson(player, $$"""{"{{LoneSurrogate}}":"x"}""", "{}")),
            "filter" => ("/catalog/search", $$"""{"Filter":"id eq '{{LoneSurrogate}}'"}"""),
            "order" => ("/catalog/search", $$"""{"OrderBy":"creationDate{{LoneSurrogate}}"}"""),
            _ => ("/auth/login", $$"""{"TitleId":"boltwork-test","CreateAccount":true,"CustomId":"device-01234{{LoneSurrogate}}"}"""),
        };

        // A valid ticket goes along, so the catalog paths get past authentication and the answer
        // is about the text itself.
        var answer = await gallery.PostAsync(path, body, player.Ticket);

        answer.ShouldBeError("InvalidParams", 1000, 400, path);
    }

    /// <summary>
    /// The counterpart of the test above: a high and a low surrogate together are one character,
    /// U+1F697, and must be accepted. This keeps a check for broken text from refusing surrogates
    /// altogether. The raw string literals leave the escapes undecoded until the server parses
    /// them.
    /// </summary>
    [Fact]
    public async Task TextWithASurrogatePairIsKeptAsItCame()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        (await gallery.PostAsync("/catalog/items/create", CreateJson(player, """{"neutral":"\ud83d\ude97 car"}""", """{"name":"\ud83d\ude97"}"""), player.Ticket)).ShouldBeOk();

        // Reading the item back through a listing compares what the store kept, not what the
        // create call answered.
        var (_, _, items) = await gallery.PageAsync(player, 10, null, null, null);

        Assert.Equal("\U0001F697 car", (string?)items.Single()!["Title"]!["neutral"]);
        Assert.Equal("\U0001F697", (string?)items.Single()!["DisplayProperties"]!["name"]);
    }

    /// <summary>
    /// The doubled backslashes send a JSON escape, which the parser turns into a real line break.
    /// The trailing cases matter because a .NET regular expression ending in $ also matches just
    /// before a final line feed, so such a pattern alone would accept the first identity.
    /// </summary>
    [Theory]
    [InlineData("device-0123456789\\n")]
    [InlineData("device-0123456789\\r\\n")]
    [InlineData("\\ndevice-0123456789")]
    public async Task DeviceIdentityWithALineBreakIsInvalidParams(string identity)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var answer = await gallery.PostAsync("/auth/login", $$"""{"TitleId":"boltwork-test","CreateAccount":true,"CustomId":"{{identity}}"}""");
        answer.ShouldBeError("InvalidParams", 1000, 400, "/auth/login");
    }

    /// <summary>
    /// The first row sits on the upper bounds and is accepted: 8 entries, keys of 16 characters,
    /// values of 128. The next four rows each break one rule: a ninth entry, a key of 17, an empty
    /// key, a value of 129. The last has 29 entries with keys and values at their longest permitted
    /// lengths.
    /// </summary>
    [Theory]
    [InlineData(8, 16, 128, true)]
    [InlineData(9, 2, 1, false)]
    [InlineData(1, 17, 1, false)]
    [InlineData(1, 0, 1, false)]
    [InlineData(1, 16, 129, false)]
    [InlineData(29, 16, 128, false)]
    public async Task TitleIsBoundedInEntriesKeysAndValues(int entries, int keyLength, int valueLength, bool accepted)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        var title = new JsonObject();
        // The index comes first so that keys stay distinct after the cut: for i = 3 a length of 16
        // gives "03" and fourteen k's, and a length of 2 gives "03". A length of 1 would make
        // entries 0 to 9 all "0" and overwrite one another, so rows with several entries need at
        // least 2. The uncut text has 18 characters, the longest key this can build.
        for (var i = 0; i < entries; i++)
            title[keyLength == 0 ? "" : (i.ToString("D2") + new string('k', 16)).Substring(0, keyLength)] = new string('v', valueLength);
        var body = TestGallery.CreateBody(player);
        body["Item"]!["Title"] = title;

        var answer = await gallery.PostAsync("/catalog/items/create", body, player);

        if (accepted)
            answer.ShouldBeOk();
        else
            answer.ShouldBeError("InvalidParams", 1000, 400, "/catalog/items/create");
    }

    /// <summary>
    /// Two galleries run in turn on one store. The first creates the schema and answers a plain
    /// listing; the second differs in its search timeout of one millisecond and has to refuse the
    /// costly filter.
    /// </summary>
    [Fact]
    public async Task SearchPastItsStoreTimeBudgetIsSearchTooExpensiveWhileAPlainListingPasses()
    {
        // The test owns the store, hence ownsStore: false below: the rows have to survive the
        // disposal of the first gallery for the second one to search them.
        await using var store = await TestStore.CreateAsync(kind);
        await using (var cheap = await TestGallery.StartOnAsync(store, ownsStore: false))
        {
            // The schema exists now; fill it straight through the store, far faster than through the API.
            await ManyItems.InsertAsync(store, kind, 80_000);
            // This listing runs on the first gallery with that gallery's own timeout, over the
            // same 80,000 rows. The one-millisecond budget belongs to the gallery started below.
            var player = await cheap.NewPlayerAsync();
            (await cheap.SearchAsync(player, 10, "creationDate desc")).ShouldBeOk();
        }
        await using var strict = await TestGallery.StartOnAsync(store, ownsStore: false,
            adjust: o => o with { SearchTimeout = TimeSpan.FromMilliseconds(1) });
        var caller = await strict.NewPlayerAsync();
        // Matches nothing and no index helps: every row is read and compared sixteen times.
        var filter = string.Join(" and ", Enumerable.Range(0, 15).Select(i => i % 2 == 0 ? $"type ne 'x{i}'" : $"not (id eq 'none{i}')")) + " and type eq 'nothing'";

        // The filter alternates its clauses: i = 0 gives type ne 'x0' and i = 1 gives not (id eq
        // 'none1'), up to i = 14. Rows meet these negations, so they rule nothing out; the
        // sixteenth clause, type eq 'nothing', is the one that fails.
        var answer = await strict.SearchAsync(caller, 50, "rating/average desc", filter);

        answer.ShouldBeError("SearchTooExpensive", 1007, 400, "/catalog/search");
    }

    /// <summary>
    /// Thirty failures from one address are answered as failed authentications and the thirty-first
    /// as rate limited. The player searches from that same address before and after, which shows
    /// that the lock-out falls on unknown tickets and not on the address as a whole.
    /// </summary>
    [Fact]
    public async Task ForgedTicketsBeyondThirtyFromOneAddressAreRateLimitedWhileKnownTicketsGoOn()
    {
        await using var gallery = await TestGallery.StartAsync(kind, new GalleryLimits(), new TestClock());
        var player = await gallery.NewPlayerAsync();
        (await gallery.SearchAsync(player)).ShouldBeOk();
        // The number makes thirty different tickets, 0000 to 0029, so the count cannot depend on
        // one ticket being repeated.
        for (var i = 0; i < 30; i++)
            (await gallery.PostAsync("/catalog/search", "{}", $"forged-ticket-{i:D4}")).ShouldBeError("NotAuthenticated", 1100, 401, "/catalog/search");

        var refused = await gallery.PostAsync("/catalog/search", "{}", "forged-ticket-9999");

        refused.ShouldBeError("RateLimited", 1400, 429, "/catalog/search");
        Assert.Contains("30 failed authentications a minute", (string?)refused.Json["ErrorMessage"]);
        // A missing Retry-After, or one given as a date, makes Delta null, and null >
        // TimeSpan.Zero is false. The line therefore demands the header in seconds as well as a
        // positive wait.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        (await gallery.SearchAsync(player)).ShouldBeOk();
    }

    /// <summary>
    /// Each case uses up one default quota and checks that the message names that quota, so a
    /// client can tell which limit it has met.
    /// </summary>
    [Theory]
    [InlineData("requests", "120 requests a minute per player")]
    [InlineData("sign-ins", "30 sign-ins a minute per client address")]
    public async Task RateLimitedNamesTheQuotaThatRanOut(string what, string named)
    {
        await using var gallery = await TestGallery.StartAsync(kind, new GalleryLimits(), new TestClock());
        Answer last;
        if (what == "requests")
        {
            var player = await gallery.NewPlayerAsync();
            // All 120 searches have to succeed before the 121st is refused, so a quota that is one
            // too small fails here and one that is too large fails at the status check.
            for (var i = 0; i < 120; i++)
                (await gallery.SearchAsync(player)).ShouldBeOk();
            last = await gallery.SearchAsync(player);
        }
        else
        {
            // No player is created in this branch, because NewPlayerAsync signs in too and would
            // use one of the thirty. Each login names a new device, so the count has to be held
            // per client address and not per account.
            for (var i = 0; i < 30; i++)
                (await gallery.LoginAsync("CustomId", $"device-number-{i:D4}")).ShouldBeOk();
            last = await gallery.LoginAsync("CustomId", "device-number-9999");
        }
        Assert.Equal(429, (int)last.Status);
        Assert.Contains(named, (string?)last.Json["ErrorMessage"]);
    }

    /// <summary>
    /// The first row asks for a path that does not exist, the other two use real paths with a
    /// method they do not take. Both kinds must answer in the contract's JSON form and not with a
    /// bare status.
    /// </summary>
    [Theory]
    [InlineData("POST", "/no/such/path", "NotFound", 1404, 404)]
    [InlineData("GET", "/catalog/search", "MethodNotAllowed", 1405, 405)]
    [InlineData("DELETE", "/auth/login", "MethodNotAllowed", 1405, 405)]
    public async Task UnknownPathOrMethodCarriesTheErrorBody(string method, string path, string error, int code, int status)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        using var response = await gallery.Http.SendAsync(request);
        // JsonNode.Parse throws on an empty body, so a 404 or 405 without the error body fails
        // here, before its fields are compared.
        var answer = new Answer(response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync()), response.Headers);
        answer.ShouldBeError(error, code, status, path);
    }

    /// <summary>
    /// The refusal alone would not show that the rating was left out, so the item is listed again
    /// afterwards.
    /// </summary>
    [Fact]
    public async Task ReviewOfOwnItemIsOwnItemReviewAndCountsNothing()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var creator = await gallery.NewPlayerAsync();
        var id = await gallery.CreateItemAsync(creator);

        var answer = await gallery.PostAsync("/catalog/items/review", new JsonObject { ["Id"] = id, ["Review"] = new JsonObject { ["Rating"] = 5 } }, creator);

        answer.ShouldBeError("OwnItemReview", 1201, 403, "/catalog/items/review");
        var (_, _, items) = await gallery.PageAsync(creator, 10, null, null, null);
        // The indexer gives null both for a missing property and for a JSON null, so either form
        // of "no rating" passes.
        Assert.Null(items.Single()!["Rating"]);
    }

    /// <summary>
    /// Signs in with a chosen X-Forwarded-For, or with none when it is null. The header is added
    /// without validation so that a list of hops goes out exactly as written. The device is spliced
    /// into the JSON unescaped and must be plain text.
    /// </summary>
    static async Task<Answer> SignInFromAsync(TestGallery gallery, string device, string? forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/auth/login")
        {
            Content = new StringContent($$"""{"TitleId":"boltwork-test","CreateAccount":true,"CustomId":"{{device}}"}""", Encoding.UTF8, "application/json"),
        };
        if (forwardedFor is not null)
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var response = await gallery.Http.SendAsync(request);
        return new Answer(response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync()), response.Headers);
    }

    /// <summary>
    /// Searches with the player's own ticket while claiming the given address, so a test can vary
    /// account and address independently of each other.
    /// </summary>
    static async Task<Answer> SearchFromAsync(TestGallery gallery, Player player, string address, string body = "{}")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/catalog/search") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + player.Ticket);
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", address);
        using var response = await gallery.Http.SendAsync(request);
        return new Answer(response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync()), response.Headers);
    }

    /// <summary>
    /// Starts from the generous limits and lowers store time alone, so that no request or sign-in
    /// quota refuses first. Loopback has to be a trusted proxy, since the test client connects from
    /// there and its X-Forwarded-For would otherwise be ignored.
    /// </summary>
    [Fact]
    public async Task SearchesFromOneAddressShareItsStoreTimeHoweverManyAccountsAskWhileOthersGoOn()
    {
        // Five milliseconds of store time a minute, and a clock that stands still: nothing refills.
        await using var gallery = await TestGallery.StartAsync(kind, TestGallery.Generous with { SearchMillisecondsPerMinutePerAddress = 5 }, new TestClock(),
            o => o with { TrustedProxies = [new IPNetwork(IPAddress.Loopback, 32)] });
        // How many searches five milliseconds pay for depends on the machine, so the loop stops at
        // the first refusal and gives up after six. All is true for an empty list, which lets the
        // first search run. A new player each time rules out a per-account budget.
        var answers = new List<Answer>();
        for (var i = 0; i < 6 && answers.All(a => a.Status == HttpStatusCode.OK); i++)
            answers.Add(await SearchFromAsync(gallery, await gallery.NewPlayerAsync(), "203.0.113.5"));

        // These two calls differ in the address they claim; both use fresh accounts. One being
        // refused and the other served ties the budget to the address.
        var another = await SearchFromAsync(gallery, await gallery.NewPlayerAsync(), "203.0.113.5");
        var elsewhere = await SearchFromAsync(gallery, await gallery.NewPlayerAsync(), "203.0.113.6");

        Assert.Equal(HttpStatusCode.OK, answers[0].Status);
        // The last answer is the one that ended the loop. Had all six searches passed, it would be
        // an OK and fail here.
        answers[^1].ShouldBeError("RateLimited", 1400, 429, "/catalog/search");
        another.ShouldBeError("RateLimited", 1400, 429, "/catalog/search");
        Assert.Contains("milliseconds of search time a minute per client address", (string?)another.Json["ErrorMessage"], StringComparison.Ordinal);
        elsewhere.ShouldBeOk();
    }

    /// <summary>
    /// Locks the same address out on two galleries that share a store, then uses valid tickets
    /// across them: one issued before the lock-out, and one issued after it by the other gallery.
    /// </summary>
    [Fact]
    public async Task ForgedTicketsFromAnAddressLockNoValidTicketOutOnAnyInstance()
    {
        await using var store = await TestStore.CreateAsync(kind);
        // With a limit of five, the six forged tickets sent to each gallery below go one past it.
        // Their answers are not checked in the loop; the extra forged ticket after it confirms the
        // lock-out on the second gallery.
        var limits = new GalleryLimits { FailedAuthenticationsPerMinutePerAddress = 5 };
        await using var issuer = await TestGallery.StartOnAsync(store, ownsStore: false, limits, new TestClock());
        await using var other = await TestGallery.StartOnAsync(store, ownsStore: false, limits, new TestClock());
        var before = await issuer.NewPlayerAsync();
        foreach (var gallery in new[] { issuer, other })
            for (var i = 0; i < 6; i++)
                await gallery.PostAsync("/catalog/search", "{}", $"forged-ticket-{i:D4}");
        (await other.PostAsync("/catalog/search", "{}", "forged-ticket-9999")).ShouldBeError("RateLimited", 1400, 429, "/catalog/search");

        // A ticket the instance has never seen, and one it issued after the lock-out, from the same address.
        var after = await other.NewPlayerAsync();

        (await other.SearchAsync(before)).ShouldBeOk();
        (await other.SearchAsync(after)).ShouldBeOk();
        (await issuer.SearchAsync(after)).ShouldBeOk();
    }

    /// <summary>
    /// Trust is given once as the exact loopback address and once as a range that contains it; both
    /// must make the forwarded address the one that is counted.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1/32")]
    [InlineData("127.0.0.0/8")]
    public async Task SignInsBehindATrustedProxyCountPerForwardedClient(string proxies)
    {
        await using var gallery = await TestGallery.StartAsync(kind, new GalleryLimits(), new TestClock(),
            o => o with { TrustedProxies = [IPNetwork.Parse(proxies)] });
        // Thirty sign-ins, each with its own device, fill the default quota of one forwarded
        // address exactly, so the next from it is the first to be refused.
        for (var i = 0; i < 30; i++)
            (await SignInFromAsync(gallery, $"device-number-{i:D4}", "203.0.113.7")).ShouldBeOk();

        // What the client wrote before the proxy's own hop proves nothing: only the last hop counts.
        var same = await SignInFromAsync(gallery, "device-number-9998", "198.51.100.1, 203.0.113.7");
        var neighbour = await SignInFromAsync(gallery, "device-number-9999", "203.0.113.8");

        // The refused request listed an unused address first and the spent one last. Had the first
        // entry been counted, it would have had a fresh quota and passed.
        same.ShouldBeError("RateLimited", 1400, 429, "/auth/login");
        neighbour.ShouldBeOk();
    }

    /// <summary>
    /// With no trusted proxy, or with a trusted range that does not contain loopback, the header
    /// must have no effect. The thirty sign-ins claim thirty different addresses; if those were
    /// believed, each would have used one sign-in and the thirty-first request would pass.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("10.0.0.0/8")]
    public async Task SignInsFromAnUntrustedPeerIgnoreForwardedFor(string? proxies)
    {
        await using var gallery = await TestGallery.StartAsync(kind, new GalleryLimits(), new TestClock(),
            o => o with { TrustedProxies = proxies is null ? [] : [IPNetwork.Parse(proxies)] });
        for (var i = 0; i < 30; i++)
            (await SignInFromAsync(gallery, $"device-number-{i:D4}", $"203.0.113.{i}")).ShouldBeOk();

        (await SignInFromAsync(gallery, "device-number-9999", "203.0.113.200")).ShouldBeError("RateLimited", 1400, 429, "/auth/login");
    }
}

/// <summary>
/// The constructor takes no arguments, which lets xUnit create the class and run the inherited
/// tests; the abstract base is not run by itself.
/// </summary>
public sealed class SqliteHardeningContract() : HardeningContract(StoreKind.Sqlite)
{
    /// <summary>
    /// An item is created first so that the database has been written to. The comparison is exact:
    /// owner read and write, with no group, other or execute bit.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task DatabaseFilesAreOwnerOnly()
    {
        // The skip must come before the file checks, because File.GetUnixFileMode throws on
        // Windows.
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Unix permissions only.");
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite);
        var player = await gallery.NewPlayerAsync();
        await gallery.CreateItemAsync(player);

        // The pattern also picks up files SQLite puts beside the database, such as gallery.db-wal,
        // which can hold the same data.
        var files = Directory.GetFiles(gallery.Store.DataDir, "gallery.db*");

        // Without this line an empty or wrong directory would leave the loop nothing to check and
        // the test would pass.
        Assert.Contains(files, f => f.EndsWith("gallery.db", StringComparison.Ordinal));
        foreach (var file in files)
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }
}

public sealed class PostgresHardeningContract() : HardeningContract(StoreKind.Postgres)
{
    /// <summary>
    /// The setting applies when the connection string is silent, so 8 gives 8; a size in the string
    /// wins, so 7 beats a setting of 20. Npgsql takes both spellings of the keyword, and both have
    /// to be recognised. Each suffix starts with a semicolon because it is appended to the string
    /// below.
    /// </summary>
    [Theory]
    [InlineData("", 20, 20)]
    [InlineData("", 8, 8)]
    [InlineData(";Maximum Pool Size=7", 20, 7)]
    [InlineData(";MaxPoolSize=9", 20, 9)]
    public void ThePoolIsSmallEnoughForSeveralInstancesUnlessTheConnectionStringSays(string given, int setting, int expected)
    {
        // The twelve worker connections leave room for a default pool of at most 29: 3 * 29 + 12
        // is 99, while 30 would give 102.
        Assert.True(3 * GalleryOptions.DefaultPoolSize + 3 * 4 < 100, "Three instances and their workers would not fit in PostgreSQL's default 100 connections.");
        var database = (Boltwork.Gallery.Storage.PostgresDatabase)Boltwork.Gallery.Storage.Database.Open(
            "Host=127.0.0.1;Database=boltwork;Username=gallery" + given, Path.GetTempPath(), null, setting);

        Assert.Equal(expected, database.PoolSize);
    }

    /// <summary>
    /// A search an index serves that still runs out of store time found the store overloaded: 503 with
    /// Retry-After, a state of the server; only a search no index serves is the request's fault. The
    /// store is held up here by a lock on the items, as a long migration or a stuck transaction would.
    /// </summary>
    [Fact]
    public async Task ACheapSearchThatRunsOutOfTimeIsABusyStoreNotAnExpensiveRequest()
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Postgres);
        var player = await gallery.NewPlayerAsync();
        // The lock is taken on a connection of the test's own, outside the gallery's pool, and
        // lasts as long as the transaction stays open.
        await using var holder = new Npgsql.NpgsqlConnection(gallery.Options.Database);
        await holder.OpenAsync();
        await using var transaction = await holder.BeginTransactionAsync();
        // ACCESS EXCLUSIVE conflicts even with plain reads, so the searches below wait on the lock
        // until their time runs out.
        await using (var lockItems = new Npgsql.NpgsqlCommand("LOCK TABLE items IN ACCESS EXCLUSIVE MODE", holder, transaction))
            await lockItems.ExecuteNonQueryAsync();

        // All three searches are held up by the same lock, so the different answers must come from
        // the shape of the query and not from the time it took. The third has nothing but negated
        // conditions to filter on.
        var cheap = await gallery.SearchAsync(player, 50, "creationDate desc", $"creatorId eq '{player.EntityKey}'");
        var listing = await gallery.SearchAsync(player, 50, "rating/average desc");
        var costly = await gallery.SearchAsync(player, 50, "creationDate desc", "type ne 'x' and not (id eq 'y')");
        // The lock is released before the assertions so that the last search can show the gallery
        // serving again without a restart.
        await transaction.RollbackAsync();

        cheap.ShouldBeError("ServiceUnavailable", 1503, 503, "/catalog/search");
        Assert.NotNull(cheap.Headers.RetryAfter);
        listing.ShouldBeError("ServiceUnavailable", 1503, 503, "/catalog/search");
        costly.ShouldBeError("SearchTooExpensive", 1007, 400, "/catalog/search");
        (await gallery.SearchAsync(player, 50, "creationDate desc")).ShouldBeOk();
    }

    /// <summary>
    /// Starting must fail outright, and without leaving a secret file in the data directory. A
    /// secret made up in one instance's directory would not be known to other instances on the same
    /// database.
    /// </summary>
    [Fact]
    public async Task ASharedDatabaseWithoutAConfiguredTokenSecretDoesNotStart()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Postgres);
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            TestGallery.StartOnAsync(store, ownsStore: false, adjust: o => o with { TokenSecret = null }));
        Assert.Contains("token secret", refused.Message);
        Assert.False(File.Exists(Path.Combine(store.DataDir, Boltwork.Gallery.Security.TokenSecret.FileName)));
    }
}
