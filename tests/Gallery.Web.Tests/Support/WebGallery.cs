/*
 * Runs a private gallery server inside the test process and plays the part of the game's client
 * towards it. StartAsync builds the folder and the server, then SignInAsync yields the ticket that
 * publishing, submitting a run and reviewing need. Each of these posts through PostAsync, which
 * fails the test on any answer but 200 and notes which entity belongs to a new ticket, for
 * PublishAsync to name as the creator. GetAsync stands apart: it hands back whatever status came,
 * so refusals can be tested too. Dispose the instance at the end, or the server and its folder
 * stay behind.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Hosting;

namespace Boltwork.Gallery.Web.Tests.Support;

/// <summary>
/// The gallery service started in-process on loopback over a fresh SQLite store in a folder of its
/// own, with the game's operations (sign in, publish, review) as helpers over its HTTP contract.
/// </summary>
public sealed class WebGallery : IAsyncDisposable
{
    readonly string dataDir;
    readonly RunningGallery running;
    /// <summary>
    /// Raised with Interlocked, so each sign-in gets a device id of its own and is a different
    /// player: the first is web-test-device-1, the next web-test-device-2.
    /// </summary>
    int nextDevice;

    WebGallery(string dataDir, RunningGallery running)
    {
        this.dataDir = dataDir;
        this.running = running;
        Http = new HttpClient { BaseAddress = running.BaseAddress };
    }

    public HttpClient Http { get; }

    public Uri BaseAddress => running.BaseAddress;

    /// <summary>
    /// The public read limit is the one allowance a caller can lower, to test refusals; the others
    /// are fixed far above what a test sends. Without a clock given, readings are at least a
    /// millisecond apart, which keeps newest-first lists in publishing order.
    /// </summary>
    public static async Task<WebGallery> StartAsync(int publicReadsPerMinute = 100_000, TimeProvider? clock = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "boltwork-web-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // The title id is the same text that SignInAsync sends, so change the two together.
        var options = new GalleryOptions
        {
            DataDir = dataDir,
            TitleId = "boltwork-web-test",
            Clock = clock ?? new AdvancingClock(),
            Verifier = new AcceptingVerifier(),
            Limits = new GalleryLimits
            {
                RequestsPerMinutePerPlayer = 100_000,
                WritesPerMinutePerPlayer = 100_000,
                SignInsPerMinutePerAddress = 100_000,
                PublicReadsPerMinutePerAddress = publicReadsPerMinute,
                SearchMillisecondsPerMinutePerAddress = 100_000_000,
            },
        };
        return new WebGallery(dataDir, await GalleryServer.StartAsync(options));
    }

    /// <summary>A new player, signed in as the game signs in.</summary>
    public async Task<string> SignInAsync()
    {
        var device = "web-test-device-" + Interlocked.Increment(ref nextDevice);
        var answer = await PostAsync("/auth/login", null, new JsonObject
        {
            ["TitleId"] = "boltwork-web-test", ["CreateAccount"] = true, ["CustomId"] = device,
        });
        return (string)answer["SessionTicket"]!;
    }

    /// <summary>Publishes a stored car text (the envelope's JSON) as the game does; returns the item id.</summary>
    public async Task<string> PublishAsync(string ticket, string storedText, string title = "Test model")
    {
        // Throws KeyNotFoundException, before anything is sent, for a ticket that did not come
        // from this instance's SignInAsync.
        var entity = entities[ticket];
        var answer = await PostAsync("/catalog/items/create", ticket, new JsonObject
        {
            ["Publish"] = true,
            ["Item"] = new JsonObject
            {
                ["Type"] = "ugc",
                ["Title"] = new JsonObject { ["neutral"] = title },
                ["CreatorEntity"] = new JsonObject { ["Id"] = entity, ["Type"] = "title_player_account" },
                ["DisplayProperties"] = JsonNode.Parse(storedText),
            },
        });
        return (string)answer["Id"]!;
    }

    /// <summary>
    /// Submits a finished run of a level with the car it was driven with, as the game does, and waits
    /// until the service's worker has verified it at <paramref name="timeMs"/>.
    /// </summary>
    public async Task SubmitRunAsync(string ticket, string level, long timeMs, string storedText)
    {
        var submitted = await PostAsync("/leaderboards/submit", ticket, new JsonObject
        {
            ["Level"] = level, ["TimeMs"] = timeMs, ["Car"] = JsonNode.Parse(storedText), ["Run"] = AcceptingVerifier.RunOf(timeMs),
        });
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        // Asks again after each 20 ms pause while the state is "pending"; the first other state
        // ends the wait. A full minute makes at most about 3,000 requests (60 s / 20 ms), well
        // inside the 100,000 a player is allowed.
        while ((string?)(await PostAsync("/leaderboards/run", ticket, new JsonObject { ["RunId"] = (string)submitted["RunId"]! }))["State"] == "pending")
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "The run was not verified within a minute.");
            await Task.Delay(20);
        }
    }

    public Task ReviewAsync(string ticket, string id, int rating) => PostAsync("/catalog/items/review", ticket, new JsonObject
    {
        ["Id"] = id, ["Review"] = new JsonObject { ["Rating"] = rating },
    });

    /// <summary>The entity of each ticket this gallery handed out, as its sign-in answered.</summary>
    readonly Dictionary<string, string> entities = [];

    public string EntityOf(string ticket) => entities[ticket];

    /// <summary>
    /// The one way out for posts. Callers read fields from the answer without checking it, because
    /// a status other than 200 has already failed the test here with the path, the status and the
    /// body.
    /// </summary>
    async Task<JsonNode> PostAsync(string path, string? ticket, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path} answered {(int)response.StatusCode}: {text}");
        var json = JsonNode.Parse(text)!;
        // Noted before the sign-in returns, so the ticket can be used for publishing at once.
        if (path == "/auth/login")
            entities[(string)json["SessionTicket"]!] = (string)json["AuthenticationContext"]!["EntityId"]!;
        return json;
    }

    /// <summary>
    /// Asserts nothing about the status. The body is null when the answer is empty or is not JSON,
    /// such as an HTML page; the text can still be read from the response, which is left undisposed
    /// for the caller.
    /// </summary>
    public async Task<(HttpStatusCode Status, JsonNode? Body, HttpResponseMessage Response)> GetAsync(string path)
    {
        var response = await Http.GetAsync(path);
        var text = await response.Content.ReadAsStringAsync();
        JsonNode? body = null;
        try
        {
            body = text.Length == 0 ? null : JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return (response.StatusCode, body, response);
    }

    /// <summary>
    /// The server stops before its folder is deleted, since it may hold the store's files open
    /// until then. An IOException from the delete is swallowed: a leftover temporary folder should
    /// not fail a test that passed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await running.DisposeAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
