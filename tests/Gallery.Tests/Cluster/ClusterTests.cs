using System.Net;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Cluster;

/// <summary>What players see through the proxy when three instances serve one database.</summary>
public sealed class ClusterTests(ClusterFixture fixture) : IClassFixture<ClusterFixture>
{
    /// <summary>Each voter rates an item 1, then changes it to 5: the second review replaces the first.</summary>
    static readonly int[] RatingThenChange = [1, 5];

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

        Assert.Equal(ids.Order(), seen.Order());
        Assert.Equal(3, seen.Take(3).Intersect(ids.Take(3)).Count());
        Assert.Equal(3, upstreams.Count);
    }

    [Fact]
    public async Task ConcurrentSignInsOfOneDeviceAndConcurrentRunsEndConsistentAcrossInstances()
    {
        var cluster = Cluster;
        using var http = ClusterFixture.ClientFrom(IPAddress.Parse("127.0.0.4"), cluster.Proxy!);

        var signIns = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => ClusterFixture.SignInAsync(http, "cluster-racing-device-01")));
        foreach (var (answer, _) in signIns)
            answer.ShouldBeOk();
        Assert.Single(signIns.Select(a => (string)a.Answer.Json["AuthenticationContext"]!["EntityId"]!).Distinct());
        Assert.Equal(1, signIns.Count(a => (bool)a.Answer.Json["NewlyCreated"]!));

        // Runs of one player reach different instances at once: the fastest is the one kept.
        var ticket = (string)signIns[0].Answer.Json["SessionTicket"]!;
        var car = Leaderboards.LeaderboardContract.Car(3).ToJsonString();
        var times = new[] { 15000, 9100, 12000, 9050, 20000, 9999 };
        var submits = await Task.WhenAll(times.Select(t => ClusterFixture.PostAsync(http, "/leaderboards/submit",
            $$"""{"Level":"Quest1","TimeMs":{{t}},"Car":{{car}},"Run":"{{TestVerifier.Accepting(t)}}"}""", ticket)));
        foreach (var (answer, _) in submits)
            answer.ShouldBeOk();
        // The worker beside the instances verifies them, in whatever order it takes them.
        foreach (var (answer, _) in submits)
            await ClusterFixture.VerdictAsync(http, (string)answer.Json["RunId"]!, ticket);
        var (board, _) = await ClusterFixture.PostAsync(http, "/leaderboards/get", """{"Level":"Quest1"}""", ticket);
        Assert.Equal(9050L, (long)board.Json["Own"]!["TimeMs"]!);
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
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal((status, error, code), ((int)body["Code"]!, (string)body["Error"]!, (int)body["ErrorCode"]!));
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
    }

    [Fact]
    public async Task TheSignInQuotaIsSharedAndRefusesAtTheSameCountWhicheverInstanceIsAsked()
    {
        var cluster = Cluster;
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
        Assert.Equal(3, answers.Where(a => a.Answer.Status == HttpStatusCode.OK).Select(a => a.Upstream).Distinct().Count());
        foreach (var refused in answers.Where(a => a.Answer.Status != HttpStatusCode.OK).Select(a => a.Answer).Concat(direct))
            refused.ShouldBeError("RateLimited", 1400, 429, "/auth/login");
    }
}
