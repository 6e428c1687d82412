using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Leaderboards;

public abstract class LeaderboardContract(StoreKind kind)
{
    const string Level = "Quest1";

    /// <summary>A car in the game's stored form: Base64 of the model text's length and its gzip.</summary>
    public static JsonObject Car(int parts, string id = "car", int? declaredLength = null, int padding = 0)
    {
        var model = new JsonObject
        {
            ["id"] = id,
            ["pad"] = new string(' ', padding),
            ["items"] = new JsonArray([.. Enumerable.Range(0, parts).Select(i => (JsonNode)new JsonObject { ["itemId"] = "block", ["x"] = i })]),
        };
        var text = Encoding.UTF8.GetBytes(model.ToJsonString());
        using var packed = new MemoryStream();
        var prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, declaredLength ?? text.Length);
        packed.Write(prefix);
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            gzip.Write(text);
        return new JsonObject { ["version"] = 3, ["id"] = id, ["compressedModelData"] = Convert.ToBase64String(packed.ToArray()) };
    }

    static JsonObject Run(long timeMs, JsonObject? car = null, string level = Level) =>
        new() { ["Level"] = level, ["TimeMs"] = timeMs, ["Car"] = car ?? Car(4), ["Run"] = TestVerifier.Accepting(timeMs) };

    static Task<Answer> SubmitAsync(TestGallery gallery, Player player, JsonObject run) => gallery.PostAsync("/leaderboards/submit", run, player);

    static Task<Answer> BoardAsync(TestGallery gallery, Player player, int? count = null)
    {
        var body = new JsonObject { ["Level"] = Level };
        if (count is not null)
            body["Count"] = count;
        return gallery.PostAsync("/leaderboards/get", body, player);
    }

    [Fact]
    public async Task SubmitKeepsEachPlayersBestAndTellsTheRank()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();

        // What a submission comes to once its replay is verified.
        var first = await gallery.SubmitVerifiedAsync(player, 9000, Car(4, "first"));
        var slower = await gallery.SubmitVerifiedAsync(player, 12000, Car(4, "slower"));
        var faster = await gallery.SubmitVerifiedAsync(player, 8000, Car(5, "faster"));

        first.ShouldBeOk();
        Assert.Equal((true, 9000L, 1), ((bool)first.Json["Improved"]!, (long)first.Json["BestTimeMs"]!, (int)first.Json["Rank"]!));
        Assert.Equal((false, 9000L, 1), ((bool)slower.Json["Improved"]!, (long)slower.Json["BestTimeMs"]!, (int)slower.Json["Rank"]!));
        Assert.Equal((true, 8000L, 1), ((bool)faster.Json["Improved"]!, (long)faster.Json["BestTimeMs"]!, (int)faster.Json["Rank"]!));
        var board = (await BoardAsync(gallery, player)).Json;
        var only = Assert.Single(board["Entries"]!.AsArray())!;
        Assert.Equal((8000L, "faster"), ((long)only["TimeMs"]!, (string)only["Car"]!["id"]!));
        Assert.True(JsonNode.DeepEquals(Car(5, "faster"), only["Car"]));
    }

    [Fact]
    public async Task BoardListsTheFastestWithTheirCarsAndThePlayersOwnRankBeyondThem()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var players = new List<Player>();
        foreach (var time in new[] { 15000, 7000, 11000, 7000 })
        {
            var player = await gallery.NewPlayerAsync();
            players.Add(player);
            await gallery.SubmitVerifiedAsync(player, time, Car(3, player.EntityId));
        }

        var top = (await BoardAsync(gallery, players[0], count: 2)).Json;
        var all = (await BoardAsync(gallery, players[2])).Json;

        var entries = top["Entries"]!.AsArray();
        // Equal times: the earlier submission ranks first.
        Assert.Equal([players[1].EntityId, players[3].EntityId], entries.Select(e => (string)e!["PlayerEntity"]!["Id"]!));
        Assert.Equal([1, 2], entries.Select(e => (int)e!["Rank"]!));
        Assert.Equal(players[1].EntityId, (string)entries[0]!["Car"]!["id"]!);
        Assert.Equal((4, 15000L), ((int)top["Own"]!["Rank"]!, (long)top["Own"]!["TimeMs"]!));
        Assert.Equal(players[0].EntityId, (string)top["Own"]!["Car"]!["id"]!);
        Assert.Equal(4, all["Entries"]!.AsArray().Count);
        Assert.Equal(3, (int)all["Own"]!["Rank"]!);
        var newcomer = await gallery.NewPlayerAsync();
        Assert.Null((await BoardAsync(gallery, newcomer)).Json["Own"]);
    }

    [Theory]
    [InlineData("below the floor", "ImplausibleRun", 1008)]
    [InlineData("an hour and more", "InvalidParams", 1000)]
    [InlineData("unknown level", "InvalidParams", 1000)]
    [InlineData("501 parts", "InvalidParams", 1000)]
    [InlineData("no parts", "InvalidParams", 1000)]
    [InlineData("model text over 1 MiB", "InvalidParams", 1000)]
    [InlineData("inflates beyond its length", "InvalidParams", 1000)]
    [InlineData("not the stored form", "InvalidParams", 1000)]
    [InlineData("not base64", "InvalidParams", 1000)]
    public async Task SubmitImplausibleOrOversizedIsRefused(string what, string error, int code)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        var run = what switch
        {
            "below the floor" => Run(2999),
            "an hour and more" => Run(3_600_001),
            "unknown level" => Run(9000, level: "Level1"),
            "501 parts" => Run(9000, Car(501)),
            "no parts" => Run(9000, Car(0)),
            "model text over 1 MiB" => Run(9000, Car(2, padding: 1024 * 1024)),
            "inflates beyond its length" => Run(9000, Car(2, declaredLength: 10)),
            "not the stored form" => Run(9000, new JsonObject { ["version"] = 2, ["items"] = new JsonArray() }),
            _ => Run(9000, new JsonObject { ["version"] = 3, ["compressedModelData"] = "not base64!" }),
        };

        var answer = await SubmitAsync(gallery, player, run);

        answer.ShouldBeError(error, code, 400, "/leaderboards/submit");
        Assert.Empty((await BoardAsync(gallery, player)).Json["Entries"]!.AsArray());
    }

    [Fact]
    public async Task LeaderboardsNeedASessionAndCountAgainstTheWriteQuota()
    {
        // The contract's limits, but for the runs waiting to be verified, which are not what is counted here.
        await using var gallery = await TestGallery.StartAsync(kind, new Boltwork.Gallery.Hosting.GalleryLimits { PendingRunsPerPlayer = 100 }, new TestClock());
        (await gallery.PostAsync("/leaderboards/get", "{\"Level\":\"Quest1\"}")).ShouldBeError("NotAuthenticated", 1100, 401, "/leaderboards/get");
        var player = await gallery.NewPlayerAsync();
        for (var i = 0; i < 30; i++)
            (await SubmitAsync(gallery, player, Run(20000 - i))).ShouldBeOk();
        (await SubmitAsync(gallery, player, Run(5000))).ShouldBeError("RateLimited", 1400, 429, "/leaderboards/submit");
    }
}

public sealed class SqliteLeaderboardContract() : LeaderboardContract(StoreKind.Sqlite);

public sealed class PostgresLeaderboardContract() : LeaderboardContract(StoreKind.Postgres);
