/*
 * Checks that three service instances behind one nginx proxy behave as a single service: accounts,
 * reviews, paging tokens, verified runs and the sign-in quota must agree whichever instance
 * answers. Tests reach the running cluster through the Cluster property, which skips them when the
 * fixture could not start it. Those that sign in come from a loopback address of their own,
 * because the sign-in quota is counted by client address. They share one database, so they use
 * distinct device names and filter what they read, though runs of different tests meet on the same
 * Quest1 board.
 */
using System.Net;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Cluster;

/// <summary>What players see through the proxy when three instances serve one database.</summary>
public sealed class ClusterTests(ClusterFixture fixture) : IClassFixture<ClusterFixture>
{
    /// <summary>Each voter rates an item 1, then changes it to 5: the second review replaces the first.</summary>
    static readonly int[] RatingThenChange = [1, 5];

    /// <summary>
    /// Read this before any other step of a test. The fixture sets either a skip reason or the
    /// cluster, and SkipWhen ends the test by throwing when there is a reason, so the cluster is
    /// not null at the return.
    /// </summary>
    GalleryCluster Cluster
    {
        get
        {
            Assert.SkipWhen(fixture.SkipReason is not null, fixture.SkipReason ?? "");
            return fixture.Cluster!;
        }
    }

    static async Task<Player> SignInAsync(HttpClient http, string device)
    {
        var (answer, _) = await ClusterFixture.SignInAsync(http, device);
        answer.ShouldBeOk();
        return new Player((string)answer.Json["SessionTicket"]!, (string)answer.Json["AuthenticationContext"]!["EntityId"]!);
    }

    /// <summary>
    /// Nine items are created and two voters review the first three of them. Pages of two then take
    /// five requests (2 + 2 + 2 + 2 + 1), enough for all three instances to serve a part of the
    /// same listing.
    /// </summary>
    [Fact]
    public async Task SignInCreateReviewSearchAndPagingAgreeAcrossInstances()
    {
        var cluster = Cluster;
        using var http = ClusterFixture.ClientFrom(IPAddress.Parse("127.0.0.2"), cluster.Proxy!);
        var creator = await SignInAsync(http, "cluster-creator-0001");
        var voters = new[] { await SignInAsync(http, "cluster-voter-0001"), await SignInAsync(http, "cluster-voter-0002") };
        // The same device through another instance is the same account.
        Assert.Equal(creator.EntityId, (await SignInAsync(http, "cluster-creator-0001")).EntityId);

        var ids = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            var (created, _) = await ClusterFixture.PostAsync(http, "/catalog/items/create", TestGallery.CreateBody(creator).ToJsonString(), creator.Ticket);
            created.ShouldBeOk();
            ids.Add((string)created.Json["Id"]!);
        }
        // Reviews of one item arrive at different instances at once; each counts once.
        await Task.WhenAll(voters.SelectMany(v => ids.Take(3).Select(async id =>
        {
            // One voter's two ratings of an item are awaited in turn, while the six voter and item
            // pairs run side by side. If the 5 could overtake the 1, the final counts checked
            // below (two fives, no ones, two in total) would depend on luck.
            foreach (var rating in RatingThenChange)
                (await ClusterFixture.PostAsync(http, "/catalog/items/review",
                    new JsonObject { ["Id"] = id, ["Review"] = new JsonObject { ["Rating"] = rating } }.ToJsonString(), v.Ticket)).Answer.ShouldBeOk();
        })));
        (await ClusterFixture.PostAsync(http, "/catalog/items/review",
            new JsonObject { ["Id"] = ids[0], ["Review"] = new JsonObject { ["Rating"] = 5 } }.ToJsonString(), creator.Ticket))
            .Answer.ShouldBeError("OwnItemReview", 1201, 403, "/catalog/items/review");

        // Pages of two, each asked of the next instance: a token one instance signed, another reads.
        var seen = new List<string>();
        var upstreams = new HashSet<string>();
        string? token = null;
        // The database is shared with the other tests, so the listing is narrowed to this
        // creator's items.
        var filter = $"creatorId eq 'title_player_account!{creator.EntityId}'";
        do
        {
            var body = new JsonObject { ["Count"] = 2, ["Filter"] = filter, ["OrderBy"] = "rating/totalCount desc" };
            if (token is not null)
                body["ContinuationToken"] = token;
            var (page, upstream) = await ClusterFixture.PostAsync(http, "/catalog/search", body.ToJsonString(), voters[0].Ticket);
            page.ShouldBeOk();
            upstreams.Add(upstream ?? "");
            foreach (var item in page.Json["Items"]!.AsArray())
            {
                seen.Add((string)item!["Id"]!);
                if (ids.Take(3).Contains((string)item["Id"]!))
                    Assert.Equal((2, 0, 2), ((int)item["Rating"]!["Count5Star"]!, (int)item["Rating"]!["Count1Star"]!, (int)item["Rating"]!["TotalCount"]!));
            }
            token = (string?)page.Json["ContinuationToken"];
        }
        while (token is not null);

        // Comparing sorted lists rather than sets also catches an item that appears on two pages,
        // as well as one that is skipped between them.
        Assert.Equal(ids.Order(), seen.Order());
        // Ordered by number of reviews, the three reviewed items come first; they tie at two
        // reviews each, so their order among themselves is left open.
        Assert.Equal(3, seen.Take(3).Intersect(ids.Take(3)).Count());
        Assert.Equal(3, upstreams.Count);
    }

    [Fact]
    public async Task ConcurrentSignInsOfOneDeviceAndConcurrentRunsEndConsistentAcrossInstances()
    {
        var cluster = Cluster;
        using var http = ClusterFixture.ClientFrom(IPAddress.Parse("127.0.0.4"), cluster.Proxy!);

        // Six first sign-ins of one device race each other: they must end in one account, and
        // exactly one answer may claim to have created it.
        var signIns = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => ClusterFixture.SignInAsync(http, "cluster-racing-device-01")));
        foreach (var (answer, _) in signIns)
            answer.ShouldBeOk();
        Assert.Single(signIns.Select(a => (string)a.Answer.Json["AuthenticationContext"]!["EntityId"]!).Distinct());
        Assert.Equal(1, signIns.Count(a => (bool)a.Answer.Json["NewlyCreated"]!));

        // Runs of one player reach different instances at once: the fastest is the one kept. They are
        // quest runs recorded in the game, each twice, replayed by the verifier program beside the instances.
        var ticket = (string)signIns[0].Answer.Json["SessionTicket"]!;
        var runs = RecordedRun.Quest.Concat(RecordedRun.Quest).ToList();
        // The car is cloned because a JsonNode can have only one parent, and each recording is
        // submitted twice. All these runs are pending together, so their number has to fit the ten
        // pending runs per player that the fixture starts the instances with.
        var submits = await Task.WhenAll(runs.Select(r => ClusterFixture.PostAsync(http, "/leaderboards/submit",
            new JsonObject { ["Level"] = "Quest1", ["TimeMs"] = r.TimeMs, ["Car"] = r.Car.DeepClone(), ["Run"] = r.Run }.ToJsonString(), ticket)));
        foreach (var (answer, _) in submits)
            answer.ShouldBeOk();
        foreach (var (answer, _) in submits)
            Assert.Equal("verified", (string?)(await ClusterFixture.VerdictAsync(http, (string)answer.Json["RunId"]!, ticket)).Json["State"]);
        var (board, _) = await ClusterFixture.PostAsync(http, "/leaderboards/get", """{"Level":"Quest1"}""", ticket);
        Assert.Equal(runs.Min(r => r.TimeMs), (long)board.Json["Own"]!["TimeMs"]!);
    }

    /// <summary>
    /// Runs forged from a recorded one reach the verifier program through the proxy: none that misses
    /// the flag or was driven with another car is ever ranked, and a real run's claimed time counts for
    /// nothing against its replay's.
    /// </summary>
    [Fact]
    public async Task AForgedRunNeverReachesTheBoardAndARealOneCountsAtItsReplaysTime()
    {
        var cluster = Cluster;
        using var http = ClusterFixture.ClientFrom(IPAddress.Parse("127.0.0.5"), cluster.Proxy!);
        var forger = await SignInAsync(http, "cluster-forger-0001");
        var honest = await SignInAsync(http, "cluster-honest-0001");
        var real = RecordedRun.Quest[0];
        // Cars are compared by their JSON text. First throws if all recordings used the same car,
        // so the recorded set needs at least two different ones.
        var other = RecordedRun.Quest.First(r => r.Car.ToJsonString() != real.Car.ToJsonString());
        // Each row holds a label, the run, the car sent with it and the refusal expected. The cut
        // keeps the first half: of 100 throttle steps 50 are removed, then the steering is cut to
        // the throttle's new length, also 50, so the order of the two removals matters. Coasting
        // keeps the steps before GoStep and zeroes the throttle from there on. The last row is
        // valid Base64, so only its decoded content is wrong.
        var forged = new (string Why, string Run, JsonObject Car, string Refusal)[]
        {
            ("cut short of the flag", Forge(real, r => { r.Throttle.RemoveRange(r.Throttle.Count / 2, r.Throttle.Count - r.Throttle.Count / 2); r.Steer.RemoveRange(r.Throttle.Count, r.Steer.Count - r.Throttle.Count); }), real.Car, "NoFlag"),
            ("coasting after Go", Forge(real, r => { for (var i = r.GoStep; i < r.StepCount; i++) r.Throttle[i] = 0; }), real.Car, "NoFlag"),
            ("sent with another car", real.Run, other.Car, "CarMismatch"),
            ("not a run at all", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("a run of 3.000 s, believe me")), real.Car, "UnreadableRun"),
        };

        // Publishing the real car gives it a public page, whose list of runs is checked at the
        // end.
        var (published, _) = await ClusterFixture.PostAsync(http, "/catalog/items/create", TestGallery.CreateBody(forger, real.Car.DeepClone().AsObject()).ToJsonString(), forger.Ticket);
        published.ShouldBeOk();
        var carId = (string)published.Json["Id"]!;

        var refusals = new List<(string Why, string? Refusal)>();
        foreach (var (why, run, car, _) in forged)
            refusals.Add((why, (string?)(await SubmitAndWaitAsync(http, forger, run, car, 3000)).Json["Refusal"]));
        var counted = await SubmitAndWaitAsync(http, honest, real.Run, real.Car, 3000);

        Assert.Equal(forged.Select(f => (f.Why, (string?)f.Refusal)), refusals);
        Assert.Equal(("verified", real.TimeMs), ((string?)counted.Json["State"], (long?)counted.Json["TimeMs"]));
        var (board, _) = await ClusterFixture.PostAsync(http, "/leaderboards/get", """{"Level":"Quest1"}""", forger.Ticket);
        board.ShouldBeOk();
        Assert.Null(board.Json["Own"]);
        var entries = board.Json["Entries"]!.AsArray();
        Assert.DoesNotContain(entries, e => (string?)e!["PlayerEntity"]!["Id"] == forger.EntityId);
        // The racing test's runs may already stand on this board, so the check relies on the first
        // recording being no slower than the others.
        Assert.DoesNotContain(entries, e => (long)e!["TimeMs"]! < real.TimeMs);
        // The car's own page lists the runs driven with it: the honest one alone, at its replay's time.
        var (carRuns, _) = await ClusterFixture.GetAsync(http, $"/public/cars/{carId}/leaderboards");
        carRuns.ShouldBeOk();
        var onPage = carRuns.Json["Leaderboards"]!.AsArray().Single(b => (string?)b!["Level"] == "Quest1")!["Entries"]!.AsArray();
        Assert.DoesNotContain(onPage, e => (string?)e!["PlayerEntity"]!["Id"] == forger.EntityId);
        Assert.Contains(onPage, e => ((string?)e!["PlayerEntity"]!["Id"], (long)e["TimeMs"]!) == (honest.EntityId, real.TimeMs));
    }

    /// <summary>
    /// Decodes the recording, lets the change edit it in place and encodes it again. The result is
    /// still a well-formed run, so it is refused for how it drives and not for its format; the
    /// recorded run itself stays as it was.
    /// </summary>
    static string Forge(RecordedRun run, Action<Boltwork.Game.Driving.RunRecording> change)
    {
        var recording = Boltwork.Game.Driving.RunCodec.Decode(Convert.FromBase64String(run.Run));
        change(recording);
        return Convert.ToBase64String(Boltwork.Game.Driving.RunCodec.Encode(recording));
    }

    /// <summary>
    /// A forged run is still accepted for checking, so the submission must answer OK; the refusal
    /// only shows in the verdict, which is polled for until it is no longer pending.
    /// </summary>
    static async Task<Answer> SubmitAndWaitAsync(HttpClient http, Player player, string run, JsonObject car, long claimedMs)
    {
        var (submitted, _) = await ClusterFixture.PostAsync(http, "/leaderboards/submit",
            new JsonObject { ["Level"] = "Quest1", ["TimeMs"] = claimedMs, ["Car"] = car.DeepClone(), ["Run"] = run }.ToJsonString(), player.Ticket);
        submitted.ShouldBeOk();
        return await ClusterFixture.VerdictAsync(http, (string)submitted.Json["RunId"]!, player.Ticket);
    }

    /// <summary>What the shipped proxy refuses itself, and what it cannot reach, answers as the service would.</summary>
    [Theory]
    [InlineData("a NUL in the path", 400, "InvalidParams", 1000)]
    [InlineData("an address over 8 KiB", 414, "UriTooLong", 1414)]
    [InlineData("a header over 8 KiB", 431, "HeadersTooLarge", 1431)]
    [InlineData("a body over 1 MiB", 413, "PayloadTooLarge", 1006)]
    [InlineData("the metrics", 404, "NotFound", 1404)]
    public async Task TheProxysOwnRefusalsAnswerInTheContractsErrorForm(string what, int status, string error, int code)
    {
        var cluster = Cluster;
        using var http = new HttpClient { BaseAddress = cluster.Proxy };
        // The oversized cases pass their limits clearly: 9 KiB against 8, 2 MiB against 1. The
        // header case falls to the last arm, a plain health request that gets its big header
        // below.
        using var request = what switch
        {
            "a NUL in the path" => new HttpRequestMessage(HttpMethod.Get, "/public/cars/A%00B"),
            "an address over 8 KiB" => new HttpRequestMessage(HttpMethod.Get, "/public/cars?x=" + new string('a', 9 * 1024)),
            "a body over 1 MiB" => new HttpRequestMessage(HttpMethod.Post, "/catalog/search") { Content = new ByteArrayContent(new byte[2 * 1024 * 1024]) },
            "the metrics" => new HttpRequestMessage(HttpMethod.Get, "/metrics"),
            _ => new HttpRequestMessage(HttpMethod.Get, "/health"),
        };
        if (what == "a header over 8 KiB")
            request.Headers.TryAddWithoutValidation("X-Big", new string('b', 9 * 1024));

        using var response = await http.SendAsync(request);
        // An HTML error page would already fail here, as it does not parse as JSON.
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal((status, error, code), ((int)body["Code"]!, (string)body["Error"]!, (int)body["ErrorCode"]!));
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
    }

    /// <summary>
    /// Through the shipped proxy an answer says nothing of what serves it: no version, no framework,
    /// no instance (the upstream header here is the one these tests add through the site's own folder).
    /// </summary>
    [Theory]
    [InlineData("/health")]
    [InlineData("/public/cars")]
    [InlineData("/no/such/page")]
    public async Task AnAnswerThroughTheProxyNamesNeitherVersionsNorWhatStandsBehindIt(string path)
    {
        var cluster = Cluster;
        using var http = new HttpClient { BaseAddress = cluster.Proxy };

        using var response = await http.GetAsync(path.TrimStart('/'));

        // Exact equality matters: with its version shown, the header would read "nginx/" and a
        // number.
        Assert.Equal("nginx", response.Headers.Server.ToString());
        // HttpClient keeps content headers apart from the others, so both sets are joined before
        // the names are searched.
        var names = response.Headers.Concat(response.Content.Headers).Select(h => h.Key.ToLowerInvariant()).ToHashSet();
        names.Remove("x-gallery-upstream");
        Assert.DoesNotContain(names, n => n.StartsWith("x-", StringComparison.Ordinal) && n != "x-content-type-options");
        Assert.DoesNotContain("via", names);
    }

    /// <summary>
    /// Thirty-six sign-ins of different devices leave one address at once, and exactly 30 may pass.
    /// Were each instance counting alone, an even spread would give each about 12 and none would be
    /// refused. The instances are then asked directly, past the proxy, and must refuse as well.
    /// </summary>
    [Fact]
    public async Task TheSignInQuotaIsSharedAndRefusesAtTheSameCountWhicheverInstanceIsAsked()
    {
        var cluster = Cluster;
        // No other test may sign in from this address, or it would use up part of the 30.
        var source = IPAddress.Parse("127.0.0.3");
        using var proxy = ClusterFixture.ClientFrom(source, cluster.Proxy!);

        // All at once, so that the quota cannot refill (one sign-in every two seconds) meanwhile.
        var answers = await Task.WhenAll(Enumerable.Range(0, 36).Select(i => ClusterFixture.SignInAsync(proxy, $"cluster-quota-{i:D4}")));
        var direct = new List<Answer>();
        foreach (var instance in cluster.Instances)
        {
            using var http = ClusterFixture.ClientFrom(source, instance.BaseAddress);
            direct.Add((await ClusterFixture.SignInAsync(http, "cluster-quota-9999")).Answer);
        }

        Assert.Equal(30, answers.Count(a => a.Answer.Status == HttpStatusCode.OK));
        // The accepted answers must come from all three instances; otherwise the count of 30 would
        // not show that they share it.
        Assert.Equal(3, answers.Where(a => a.Answer.Status == HttpStatusCode.OK).Select(a => a.Upstream).Distinct().Count());
        foreach (var refused in answers.Where(a => a.Answer.Status != HttpStatusCode.OK).Select(a => a.Answer).Concat(direct))
            refused.ShouldBeError("RateLimited", 1400, 429, "/auth/login");
    }
}
