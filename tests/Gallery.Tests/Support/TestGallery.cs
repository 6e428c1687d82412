using System.Text;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Hosting;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>
/// The service started in-process on loopback over a fresh store, with a plain HTTP client and the
/// contract's operations as helpers. Limits are raised unless a test asks for the contract's own,
/// so that tests which need many writes do not trip over them.
/// </summary>
public sealed class TestGallery : IAsyncDisposable
{
    public static readonly GalleryLimits Generous = new()
    {
        RequestsPerMinutePerPlayer = 100_000, WritesPerMinutePerPlayer = 100_000, SignInsPerMinutePerAddress = 100_000,
        SearchMillisecondsPerMinutePerAddress = 100_000_000,
    };

    readonly TestStore store;
    /// <summary>
    /// False when the store belongs to the caller, who may have other galleries on it and must
    /// dispose of it.
    /// </summary>
    readonly bool ownsStore;
    /// <summary>
    /// Replaced by RestartAsync, together with Http.
    /// </summary>
    RunningGallery running;
    int nextDevice;

    TestGallery(TestStore store, bool ownsStore, RunningGallery running, GalleryOptions options, TestVerifier? verifier)
    {
        Verifier = verifier;
        this.store = store;
        this.ownsStore = ownsStore;
        this.running = running;
        Options = options;
        Http = new HttpClient { BaseAddress = running.BaseAddress };
    }

    public HttpClient Http { get; private set; }

    public GalleryOptions Options { get; }

    /// <summary>The stand-in replay the service's own worker uses; null when a test starts it without one.</summary>
    public TestVerifier? Verifier { get; }

    public TestStore Store => store;

    public Uri BaseAddress => running.BaseAddress;

    /// <summary>Where the metrics are, when the test asked for a management address.</summary>
    public Uri? ManagementAddress => running.ManagementAddress;

    public static async Task<TestGallery> StartAsync(StoreKind kind, GalleryLimits? limits = null, TimeProvider? clock = null,
        Func<GalleryOptions, GalleryOptions>? adjust = null)
    {
        var store = await TestStore.CreateAsync(kind);
        return await StartOnAsync(store, ownsStore: true, limits, clock, adjust);
    }

    /// <summary>The secret every test instance on a shared store signs with, as an operator would set it.</summary>
    public const string SharedTokenSecret = "tests-shared-token-secret-0123456789";

    public static async Task<TestGallery> StartOnAsync(TestStore store, bool ownsStore, GalleryLimits? limits = null, TimeProvider? clock = null,
        Func<GalleryOptions, GalleryOptions>? adjust = null)
    {
        var options = new GalleryOptions
        {
            DataDir = store.DataDir,
            Database = store.Database,
            TitleId = "boltwork-test",
            Limits = limits ?? Generous,
            Clock = clock ?? TimeProvider.System,
            TokenSecret = store.Database is null ? null : SharedTokenSecret,
            Verifier = new TestVerifier(),
        };
        if (adjust is not null)
            options = adjust(options);
        return new TestGallery(store, ownsStore, await GalleryServer.StartAsync(options), options, options.Verifier as TestVerifier);
    }

    /// <summary>Stops the service and starts it again on the same store, as after a restart.</summary>
    public async Task RestartAsync()
    {
        // Options are reused as they are, including the clock and secret. The client is replaced
        // because the new service may listen at another address, so a test must read Http and
        // BaseAddress again after a restart.
        Http.Dispose();
        await running.DisposeAsync();
        running = await GalleryServer.StartAsync(Options);
        Http = new HttpClient { BaseAddress = running.BaseAddress };
    }

    public async Task<Answer> PostRawAsync(string path, HttpContent content, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        // Added without validation, so that a test can also send a malformed ticket. With null the
        // header is left out.
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body becomes null; text that is not JSON makes the parser throw, which fails
        // the test.
        JsonNode? body = text.Length == 0 ? null : JsonNode.Parse(text);
        return new Answer(response.StatusCode, body, response.Headers);
    }

    public Task<Answer> PostAsync(string path, string json, string? ticket = null) =>
        PostRawAsync(path, new StringContent(json, Encoding.UTF8, "application/json"), ticket);

    /// <summary>
    /// A null player sends the request without a ticket.
    /// </summary>
    public Task<Answer> PostAsync(string path, JsonNode json, Player? player) =>
        PostAsync(path, json.ToJsonString(), player?.Ticket);

    /// <summary>
    /// idMember is the name of the JSON field that carries the id, such as "CustomId", so one
    /// helper serves several ways to sign in.
    /// </summary>
    public Task<Answer> LoginAsync(string idMember, string id, bool create = true, string? titleId = null) =>
        PostAsync("/auth/login", new JsonObject
        {
            ["TitleId"] = titleId ?? Options.TitleId, ["CreateAccount"] = create, [idMember] = id,
        }, null);

    /// <summary>Signs in a new device (a new player every call).</summary>
    public async Task<Player> NewPlayerAsync()
    {
        // The counter makes ids readable in order, starting at test-device-000001, and is raised
        // atomically for tests that sign in players in parallel. The GUID keeps ids apart between
        // galleries on one store, whose counters both start at zero.
        var answer = await LoginAsync("CustomId", $"test-device-{Interlocked.Increment(ref nextDevice):D6}-{Guid.NewGuid():N}");
        answer.ShouldBeOk();
        return new Player((string)answer.Json["SessionTicket"]!, (string)answer.Json["AuthenticationContext"]!["EntityId"]!);
    }

    /// <summary>
    /// A display node becomes part of the returned body and so cannot be used for a second one;
    /// pass a new node or a DeepClone.
    /// </summary>
    public static JsonObject CreateBody(Player creator, JsonObject? display = null) => new()
    {
        ["Publish"] = true,
        ["Item"] = new JsonObject
        {
            ["Type"] = "ugc",
            ["Title"] = new JsonObject { ["neutral"] = "Test model" },
            ["CreatorEntity"] = new JsonObject { ["Id"] = creator.EntityId, ["Type"] = "title_player_account" },
            ["DisplayProperties"] = display ?? new JsonObject { ["version"] = 3, ["compressedModelData"] = "AAAA" },
        },
    };

    public async Task<string> CreateItemAsync(Player creator, JsonObject? display = null)
    {
        var answer = await PostAsync("/catalog/items/create", CreateBody(creator, display), creator);
        answer.ShouldBeOk();
        return (string)answer.Json["Id"]!;
    }

    public async Task ReviewAsync(Player player, string itemId, int rating)
    {
        var answer = await PostAsync("/catalog/items/review", new JsonObject { ["Id"] = itemId, ["Review"] = new JsonObject { ["Rating"] = rating } }, player);
        answer.ShouldBeOk();
    }

    public async Task DeleteAsync(Player player, string itemId)
    {
        var answer = await PostAsync("/catalog/items/delete", new JsonObject { ["Id"] = itemId }, player);
        answer.ShouldBeOk();
    }

    public Task<Answer> SearchAsync(Player player, int? count = null, string? orderBy = null, string? filter = null, string? token = null)
    {
        // Arguments left null are not sent, so a test can see the service's defaults.
        var body = new JsonObject();
        if (count is not null) body["Count"] = count;
        if (orderBy is not null) body["OrderBy"] = orderBy;
        if (filter is not null) body["Filter"] = filter;
        if (token is not null) body["ContinuationToken"] = token;
        return PostAsync("/catalog/search", body, player);
    }

    /// <summary>The item ids of one page, and the next page's token.</summary>
    public async Task<(List<string> Ids, string? Token, JsonArray Items)> PageAsync(Player player, int count, string? orderBy, string? filter, string? token)
    {
        // To walk through a result, call with a null token first and then with the returned one,
        // until it comes back null.
        var answer = await SearchAsync(player, count, orderBy, filter, token);
        answer.ShouldBeOk();
        var items = answer.Json["Items"]!.AsArray();
        return (items.Select(i => (string)i!["Id"]!).ToList(), (string?)answer.Json["ContinuationToken"], items);
    }

    /// <summary>Submits a quest run; its Run is what the stand-in verifier is to find (see <see cref="TestVerifier"/>).</summary>
    public Task<Answer> SubmitRunAsync(Player player, string level, long timeMs, JsonObject car, string run) =>
        PostAsync("/leaderboards/submit", new JsonObject { ["Level"] = level, ["TimeMs"] = timeMs, ["Car"] = car, ["Run"] = run }, player);

    public Task<Answer> RunStatusAsync(Player player, string runId) => PostAsync("/leaderboards/run", new JsonObject { ["RunId"] = runId }, player);

    /// <summary>Asks how the run stands until it is no longer pending, as the game does; the last answer.</summary>
    public async Task<Answer> VerdictAsync(Player player, string runId)
    {
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var status = await RunStatusAsync(player, runId);
            status.ShouldBeOk();
            if ((string?)status.Json["State"] != "pending" || deadline.Elapsed > TimeSpan.FromSeconds(60))
                return status;
            await Task.Delay(20);
        }
    }

    /// <summary>Submits a run that the stand-in verifier accepts at <paramref name="timeMs"/>, and waits for its verdict.</summary>
    public async Task<Answer> SubmitVerifiedAsync(Player player, long timeMs, JsonObject car, string level = "Quest1")
    {
        var submitted = await SubmitRunAsync(player, level, timeMs, car, TestVerifier.Accepting(timeMs));
        submitted.ShouldBeOk();
        var verdict = await VerdictAsync(player, (string)submitted.Json["RunId"]!);
        Assert.Equal("verified", (string?)verdict.Json["State"]);
        return verdict;
    }

    public async ValueTask DisposeAsync()
    {
        Verifier?.Go.Set();
        Http.Dispose();
        await running.DisposeAsync();
        if (ownsStore)
            await store.DisposeAsync();
    }
}
