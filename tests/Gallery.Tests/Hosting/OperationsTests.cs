/*
 * Runs the gallery executable as a separate process and checks how it behaves when its store is
 * away, when it is killed, and in what it logs; the test of request sizes uses a gallery inside
 * the test process instead. The process tests start a GalleryProcess on a store or a temporary
 * folder, talk to it through the two HTTP helpers, and poll with a deadline wherever the service
 * reacts in its own time. Folders are deleted after the service has been disposed.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Tests.Support;
using Npgsql;

namespace Boltwork.Gallery.Tests.Hosting;

/// <summary>What an operator meets running the executable: a store that is away, the server's own limits, the log.</summary>
public sealed class OperationsTests
{
    /// <summary>
    /// Parses the body when it starts with a brace and otherwise leaves Json null, so an HTML page
    /// or an empty body does not throw here and the status can still be checked.
    /// </summary>
    static async Task<Answer> GetAsync(HttpClient http, string path)
    {
        using var response = await http.GetAsync(path);
        var text = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, text.StartsWith('{') ? JsonNode.Parse(text) : null, response.Headers);
    }

    /// <summary>
    /// Posts raw JSON and adds the Bearer header when a ticket is given; the body is handled as in
    /// GetAsync.
    /// </summary>
    static async Task<Answer> PostAsync(HttpClient http, string path, string json, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, text.StartsWith('{') ? JsonNode.Parse(text) : null, response.Headers);
    }

    /// <summary>
    /// CreateAccount lets the first sign-in on an empty store succeed without any setup.
    /// </summary>
    const string SignIn = """{"TitleId":"operations-test","CreateAccount":true,"CustomId":"operations-device-01"}""";

    /// <summary>
    /// The service is started with its database unreachable, asked for answers during the outage,
    /// and then given the database without a restart or a change of settings.
    /// </summary>
    [Fact]
    public async Task AStoreAwayAtStartIsWaitedForWithThe503OfAnOutageThenServed()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Postgres);
        var real = new NpgsqlConnectionStringBuilder(store.Database);
        var port = GalleryProcess.FreePort();
        // The real connection string with its port swapped for a free one, where nothing answers
        // until the forwarder below starts listening.
        var away = new NpgsqlConnectionStringBuilder(store.Database) { Port = port }.ConnectionString;
        await using var service = await GalleryProcess.StartAsync(store.DataDir, away, "operations-test",
            ["--token-secret", TestGallery.SharedTokenSecret], healthy: false);
        using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };

        // The four answers are gathered while the store is still away; the assertions on them
        // follow.
        var health = await GetAsync(http, "/health");
        var login = await PostAsync(http, "/auth/login", SignIn);
        using var file = await http.GetAsync("/web/gallery.css");
        using var page = await http.GetAsync("/");

        health.ShouldBeError("ServiceUnavailable", 1503, 503, "/health");
        login.ShouldBeError("ServiceUnavailable", 1503, 503, "/auth/login");
        Assert.NotNull(login.Headers.RetryAfter);
        // The pages' files need no store; a page does, and says in a page of its own that it cannot answer.
        Assert.Equal(HttpStatusCode.OK, file.StatusCode);
        // The page has the same 503 status as the API calls but answers in HTML, for a reader in a
        // browser.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("The gallery cannot be reached", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.False(service.HasExited);

        // The database comes back (here: its port starts answering); the service finds it by itself.
        var ip = (await Dns.GetHostAddressesAsync(real.Host!)).First(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
        // Listens on the very port the service has been trying and passes connections on to the
        // real database, which from the service's side looks like the database coming back. The
        // IPv4 address is looked up because an IPEndPoint takes no host name.
        await using var forwarder = new TcpForwarder(port, new IPEndPoint(ip, real.Port));
        forwarder.Start();
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        // The service reconnects in its own time, so health is asked for every 200 milliseconds,
        // for up to 45 seconds.
        while ((await GetAsync(http, "/health")).Status != HttpStatusCode.OK)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(45), "The service did not find its store once it was back.");
            await Task.Delay(200);
        }
        (await PostAsync(http, "/auth/login", SignIn)).ShouldBeOk();
    }

    [Fact]
    public async Task AWrongPasswordAtStartKeepsTheServiceUpAnswering503()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Postgres);
        // The password alone is changed, so the database is reachable and it is the login that
        // fails, unlike in the outage above.
        var wrong = new NpgsqlConnectionStringBuilder(store.Database) { Password = "not-the-password" }.ConnectionString;
        await using var service = await GalleryProcess.StartAsync(store.DataDir, wrong, "operations-test",
            ["--token-secret", TestGallery.SharedTokenSecret], healthy: false);
        using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };

        // The pause gives the service time to try the password and fail. Asked at once, it might
        // answer 503 merely because it was still starting.
        await Task.Delay(TimeSpan.FromSeconds(2));
        var login = await PostAsync(http, "/auth/login", SignIn);

        login.ShouldBeError("ServiceUnavailable", 1503, 503, "/auth/login");
        Assert.False(service.HasExited);
        // The failed login must not put the password into the service's output.
        Assert.DoesNotContain(service.Output, line => line.Contains("not-the-password", StringComparison.Ordinal));
    }

    /// <summary>
    /// The executable on SQLite starts the verifier program it finds beside itself, with its own
    /// store, and a quest run recorded in the game is verified and ranked at the replay's time. Killed
    /// outright (no signal reaches its verifier), the service leaves no verifier running.
    /// </summary>
    [Fact]
    public async Task TheExecutableOnSqliteStartsTheVerifierBesideItARecordedRunCountsAndTheVerifierEndsWithIt()
    {
        // Stops at once with a clear message; without the program the run could not be verified
        // and the test would wait out its deadline.
        Assert.True(File.Exists(VerifierProgram.Path), "The verifier program is not beside the tests.");
        var folder = Directory.CreateTempSubdirectory("boltwork-gallery-beside-").FullName;
        try
        {
            await using var service = await GalleryProcess.StartAsync(folder, null, "operations-test", []);
            using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
            var ticket = (string)(await PostAsync(http, "/auth/login", SignIn)).Json["SessionTicket"]!;
            var run = RecordedRun.Quest[0];

            // The claimed time is 500 milliseconds slower than the recording. With a replay of
            // 30,000 the claim is 30,500, and the check below expects 30,000, so the result has to
            // come from the replay and not from the claim.
            var submitted = await PostAsync(http, "/leaderboards/submit",
                new JsonObject { ["Level"] = "Quest1", ["TimeMs"] = run.TimeMs + 500, ["Car"] = run.Car.DeepClone(), ["Run"] = run.Run }.ToJsonString(), ticket);
            submitted.ShouldBeOk();
            Answer status;
            var deadline = System.Diagnostics.Stopwatch.StartNew();
            do
            {
                // Verification happens after the submission has been answered, so the state is
                // polled until it leaves "pending". After 90 seconds the loop ends anyway and the
                // assertion below reports the state it was left in.
                await Task.Delay(100);
                status = await PostAsync(http, "/leaderboards/run", $$"""{"RunId":"{{(string)submitted.Json["RunId"]!}}"}""", ticket);
            }
            while ((string?)status.Json["State"] == "pending" && deadline.Elapsed < TimeSpan.FromSeconds(90));

            Assert.Equal(("verified", run.TimeMs), ((string?)status.Json["State"], (long?)status.Json["TimeMs"]));

            // The child's id is taken while the service is alive, since a dead parent can no
            // longer be asked for its children. Single also checks that exactly one was started.
            var verifier = Assert.Single(service.ChildIds());
            await service.KillAsync();
            var killed = System.Diagnostics.Stopwatch.StartNew();
            // The verifier gets no signal and has to end by itself, so it is allowed up to 20
            // seconds.
            while (!GalleryProcess.HasEnded(verifier) && killed.Elapsed < TimeSpan.FromSeconds(20))
                await Task.Delay(100);
            Assert.True(GalleryProcess.HasEnded(verifier), "The verifier outlived the service that started it.");
        }
        finally
        {
            // The service is declared inside the try block, so it is disposed before this line and
            // no longer holds files in the folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Three ways to be too large: an address of over 9 KB, one header of 20 KB, and 80 headers.
    /// Those 80 come to less than 2 KB together, so it is their number that is refused and not
    /// their size.
    /// </summary>
    [Theory]
    [InlineData("address", 414, "UriTooLong", 1414)]
    [InlineData("header", 431, "HeadersTooLarge", 1431)]
    [InlineData("headers", 431, "HeadersTooLarge", 1431)]
    public async Task ARequestOverTheServersSizesGetsTheContractsErrorBody(string what, int status, string error, int code)
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite);
        using var request = new HttpRequestMessage(HttpMethod.Get, what == "address" ? "/public/cars?x=" + new string('a', 9 * 1024) : "/public/cars");
        if (what == "header")
            request.Headers.TryAddWithoutValidation("X-Big", new string('b', 20 * 1024));
        if (what == "headers")
            for (var i = 0; i < 80; i++)
                request.Headers.TryAddWithoutValidation($"X-Header-{i}", "v");

        using var response = await gallery.Http.SendAsync(request);
        // Parsing fails on an empty body, so a bare 414 or 431 does not pass. The path expected in
        // the error leaves out the query, even when the query was what made the address too long.
        var answer = new Answer(response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync()), response.Headers);

        answer.ShouldBeError(error, code, status, "/public/cars");
    }

    [Fact]
    public async Task TheLogIsJsonFromItsFirstLineWithALineForEachRequestAndNoTicket()
    {
        var folder = Directory.CreateTempSubdirectory("boltwork-gallery-log-").FullName;
        try
        {
            // The inner block ends the service before the finally clause deletes its folder.
            await using (var service = await GalleryProcess.StartAsync(folder, null, "operations-test", ["--verifier", "none"], logFormat: "json"))
            {
                using var http = new HttpClient { BaseAddress = service.BaseAddress };
                var ticket = (string)(await PostAsync(http, "/auth/login", SignIn)).Json["SessionTicket"]!;
                (await PostAsync(http, "/catalog/search", "{}", ticket)).ShouldBeOk();
                await PostAsync(http, "/no/such/path", "{}", ticket);

                List<JsonObject> lines = [];
                var deadline = System.Diagnostics.Stopwatch.StartNew();
                // Output reaches the test from another process with some delay, so it is read
                // again until enough access lines have arrived. When time runs out the loop simply
                // ends and the assertions judge what was read.
                while (deadline.Elapsed < TimeSpan.FromSeconds(20))
                {
                    // Parses the whole output on each pass. One line that is not a JSON object
                    // throws, which is how the test holds the log to JSON from its first line.
                    lines = [.. service.Output.Select(line => JsonNode.Parse(line)!.AsObject())];
                    if (lines.Count(l => (string?)l["Category"] == "Boltwork.Gallery.Access") >= 4)
                        break;
                    await Task.Delay(50);
                }
                var access = lines.Where(l => (string?)l["Category"] == "Boltwork.Gallery.Access").Select(l => l["State"]!).ToList();

                Assert.Contains(lines, l => ((string?)l["Message"])?.StartsWith("Gallery service listening on", StringComparison.Ordinal) == true);
                Assert.Contains(access, a => (string?)a["Method"] == "POST" && (string?)a["Route"] == "/catalog/search" && (int?)a["Status"] == 200
                    && (double?)a["DurationMs"] >= 0);
                // An unmatched path is logged under the fixed route "(none)", so unknown paths do
                // not each become a route of their own.
                Assert.Contains(access, a => (string?)a["Route"] == "(none)" && (int?)a["Status"] == 404);
                // Two of the requests carried this ticket in their Authorization header, and the
                // sign-in returned it in its body; none of that may reach the log.
                Assert.DoesNotContain(service.Output, line => line.Contains(ticket, StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
