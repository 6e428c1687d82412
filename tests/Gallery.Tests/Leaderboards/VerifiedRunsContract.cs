/*
 * Follows a quest run through the gallery's requests, from submission to verdict to leaderboard,
 * on SQLite and PostgreSQL through the two sealed classes at the end. Each test starts its own
 * gallery, so boards, limits and replay counts begin empty. The run text built by TestVerifier
 * decides what its replay will do: accept at a given time, refuse with a given code, or fail.
 * Tests that need runs to stay pending hold the verifier back or start the gallery without one.
 */
using System.Text.Json.Nodes;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Storage;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Leaderboards;

/// <summary>
/// A quest run counts once a worker has replayed it: pending until then, ranked at the replay's time
/// when verified, never shown when refused; each player reads only their own runs.
/// </summary>
public abstract class VerifiedRunsContract(StoreKind kind)
{
    /// <summary>
    /// A JsonNode can have only one parent, so each request body asks for its own car instead of
    /// sharing one.
    /// </summary>
    static JsonObject Car() => LeaderboardContract.Car(4);

    /// <summary>
    /// An empty board must still carry an Entries array; without one this throws, so a malformed
    /// answer cannot pass for an empty board.
    /// </summary>
    static async Task<JsonArray> BoardAsync(TestGallery gallery, Player player) =>
        (await gallery.PostAsync("/leaderboards/get", new JsonObject { ["Level"] = "Quest1" }, player)).Json["Entries"]!.AsArray();

    [Fact]
    public async Task ARunCountsOnlyOnceVerifiedAndAtTheReplaysTimeNotTheSendersWord()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        // Holds replays back, and must come before the submission: otherwise the verdict could
        // arrive before the pending state is read.
        gallery.Verifier!.Go.Reset();

        // The game says 9 s; the replay finds 10.24 s.
        var submitted = await gallery.SubmitRunAsync(player, "Quest1", 9000, Car(), TestVerifier.Accepting(10_240));
        submitted.ShouldBeOk();
        Assert.Equal("pending", (string?)submitted.Json["State"]);
        var runId = (string)submitted.Json["RunId"]!;
        var pending = await gallery.RunStatusAsync(player, runId);
        // No time is given while the run is pending, not even the 9000 the sender claimed.
        Assert.Equal(("pending", null), ((string?)pending.Json["State"], (long?)pending.Json["TimeMs"]));
        Assert.Empty(await BoardAsync(gallery, player));

        // Lets the held replay go on, so that the verdict asked for next can come.
        gallery.Verifier.Go.Set();
        var verdict = (await gallery.VerdictAsync(player, runId)).Json;

        // The time is the replay's, and 10,240 ms at 20 ms a step makes the 512 steps. As the only
        // run on the board it is an improvement and ranks first.
        Assert.Equal(("verified", 10_240L, 512, true, 1, 10_240L), ((string?)verdict["State"], (long)verdict["TimeMs"]!, (int)verdict["Steps"]!,
            (bool)verdict["Improved"]!, (int)verdict["Rank"]!, (long)verdict["BestTimeMs"]!));
        Assert.Equal(10_240L, (long)Assert.Single(await BoardAsync(gallery, player))!["TimeMs"]!);
    }

    [Theory]
    [InlineData(QuestRunRefusals.NoFlag)]
    [InlineData(QuestRunRefusals.CarMismatch)]
    [InlineData(QuestRunRefusals.WrongLevel)]
    public async Task ARefusedRunSaysWhyAndNeverReachesTheBoard(string refusal)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();

        // The same code goes in with the run and must come out in the verdict unchanged.
        var submitted = await gallery.SubmitRunAsync(player, "Quest1", 9000, Car(), TestVerifier.Refusing(refusal));
        var verdict = (await gallery.VerdictAsync(player, (string)submitted.Json["RunId"]!)).Json;

        Assert.Equal(("refused", refusal), ((string?)verdict["State"], (string?)verdict["Refusal"]));
        // The reason is only checked to be there, so its wording can change without breaking this
        // test.
        Assert.False(string.IsNullOrEmpty((string?)verdict["Reason"]));
        // A refused run reports no time, though the sender claimed 9000.
        Assert.Null(verdict["TimeMs"]);
        Assert.Empty(await BoardAsync(gallery, player));
    }

    [Fact]
    public async Task AReplayThatKeepsFailingIsTriedThreeTimesThenRefused()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();

        var submitted = await gallery.SubmitRunAsync(player, "Quest1", 9000, Car(), TestVerifier.Failing());
        var verdict = (await gallery.VerdictAsync(player, (string)submitted.Json["RunId"]!)).Json;

        Assert.Equal(("refused", QuestRunRefusals.ReplayFailed), ((string?)verdict["State"], (string?)verdict["Refusal"]));
        // Counts actual replays, so this fails both when the service gives up early and when it
        // keeps trying after the third failure.
        Assert.Equal(3, gallery.Verifier!.Replays);
        Assert.Empty(await BoardAsync(gallery, player));
    }

    [Fact]
    public async Task ARunIsReadOnlyByThePlayerWhoSentIt()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        var other = await gallery.NewPlayerAsync();
        // Another player's request and an unknown id must get the same 404, so the answer does not
        // reveal that the run exists. The owner's read at the end proves that it does.
        var runId = (string)(await gallery.SubmitRunAsync(player, "Quest1", 9000, Car(), TestVerifier.Accepting(9000))).Json["RunId"]!;

        (await gallery.RunStatusAsync(other, runId)).ShouldBeError("RunNotFound", 1301, 404, "/leaderboards/run");
        (await gallery.RunStatusAsync(player, "0000000000000000")).ShouldBeError("RunNotFound", 1301, 404, "/leaderboards/run");
        (await gallery.PostAsync("/leaderboards/run", "{}", player.Ticket)).ShouldBeError("InvalidParams", 1000, 400, "/leaderboards/run");
        (await gallery.RunStatusAsync(player, runId)).ShouldBeOk();
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("not base64")]
    [InlineData("too large")]
    public async Task ASubmissionWithoutAUsableRunIsInvalidParams(string what)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        var body = new JsonObject { ["Level"] = "Quest1", ["TimeMs"] = 9000, ["Car"] = Car() };
        // "missing" sends the Run key with a JSON null. The too large case is one byte over the
        // limit before encoding, since the limit counts decoded bytes and not base64 characters.
        body["Run"] = what switch
        {
            "missing" => null,
            "empty" => "",
            "not base64" => "this is not base64!",
            _ => Convert.ToBase64String(new byte[QuestRunLimits.MaxRunBytes + 1]),
        };

        var answer = await gallery.PostAsync("/leaderboards/submit", body, player);

        answer.ShouldBeError("InvalidParams", 1000, 400, "/leaderboards/submit");
        // The submission is turned down before any replay, so a bad one costs no verifier work.
        Assert.Equal(0, gallery.Verifier!.Replays);
    }

    [Fact]
    public async Task ARunOfTheLargestAllowedSizeIsTaken()
    {
        // Without a verifier nothing replays these bytes, so only their length matters.
        await using var gallery = await TestGallery.StartAsync(kind, adjust: o => o with { Verifier = null });
        var player = await gallery.NewPlayerAsync();

        // Exactly the limit, where the test above sends one byte more: together they fix the limit
        // as inclusive.
        var answer = await gallery.SubmitRunAsync(player, "Quest1", 9000, Car(), Convert.ToBase64String(new byte[QuestRunLimits.MaxRunBytes]));

        answer.ShouldBeOk();
    }

    [Fact]
    public async Task APlayerHasAtMostFiveRunsWaiting()
    {
        // With a verifier, a verdict could free a place before the last submission and the limit
        // would not be reached.
        await using var gallery = await TestGallery.StartAsync(kind, adjust: o => o with { Verifier = null });
        var player = await gallery.NewPlayerAsync();
        for (var i = 0; i < QuestRunLimits.MaxPendingPerPlayer; i++)
            (await gallery.SubmitRunAsync(player, "Quest1", 9000, Car(), TestVerifier.Accepting(9000))).ShouldBeOk();

        var answer = await gallery.SubmitRunAsync(player, "Quest1", 9000, Car(), TestVerifier.Accepting(9000));

        answer.ShouldBeError("RateLimited", 1400, 429, "/leaderboards/submit");
        // The client must be told when to try again. The submission after this comes from a new
        // player and passes, which shows that the limit is counted per player.
        Assert.True(answer.Headers.RetryAfter is not null);
        (await gallery.SubmitRunAsync(await gallery.NewPlayerAsync(), "Quest1", 9000, Car(), TestVerifier.Accepting(9000))).ShouldBeOk();
    }

    [Fact]
    public async Task RunsFromOneAddressAreBoundedHoweverManyAccountsSendThem()
    {
        // Only this limit is tight. Each submission comes from a new player, so the limit on one
        // player's waiting runs cannot be what stops the fourth.
        await using var gallery = await TestGallery.StartAsync(kind, TestGallery.Generous with { RunSubmissionsPerMinutePerAddress = 3 });
        for (var i = 0; i < 3; i++)
            (await gallery.SubmitRunAsync(await gallery.NewPlayerAsync(), "Quest1", 9000, Car(), TestVerifier.Accepting(9000))).ShouldBeOk();

        var answer = await gallery.SubmitRunAsync(await gallery.NewPlayerAsync(), "Quest1", 9000, Car(), TestVerifier.Accepting(9000));

        answer.ShouldBeError("RateLimited", 1400, 429, "/leaderboards/submit");
        // The limit on waiting runs answers with the same error code, so the message is what tells
        // which limit was hit.
        Assert.Contains("run submissions", (string?)answer.Json["ErrorMessage"], StringComparison.Ordinal);
    }
}

public sealed class SqliteVerifiedRunsContract() : VerifiedRunsContract(StoreKind.Sqlite);

public sealed class PostgresVerifiedRunsContract() : VerifiedRunsContract(StoreKind.Postgres);
