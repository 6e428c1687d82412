/*
 * Plays the quest once with the scripted player and puts the recorded run before
 * ReplayRunVerifier, first through a running gallery over HTTP and then by direct calls. xUnit
 * builds the PlayedQuest fixture before the tests of the class and shares it between them, so the
 * long drive is done once and a test must leave its Run as it found it. The refusal cases
 * therefore spoil an encoded or decoded copy. Time is counted in steps of 20 ms, and that count
 * decides the rank, not the time the player claims.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Verification;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Gallery;
using carsave;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>The quest, driven once by the scripted player as a player drives it; its recorded run and the car that drove it.</summary>
public sealed class PlayedQuest : IDisposable
{
    readonly GameTestHost host = new(name: "played-quest");

    public PlayedQuest()
    {
        var player = GameSetup.Start(host.Engine, new GameOptions { Level = "Quest1", Autoplay = true }, window: false);
        // The player looks at the game after a frame has run, so the order of the two calls
        // matters. MaxFrames ends a drive that doesn't finish, and the assertions below then
        // decide whether it was won.
        for (var frame = 0; frame < ScriptedPlayer.MaxFrames && !host.Engine.QuitRequested; frame++)
        {
            host.Frames(1);
            player!.AfterFrame();
        }
        // Checked before the game state, so that a stuck player reports its own reason and not
        // just a wrong state.
        Assert.Null(player!.Failure);
        Assert.Equal(GameState.WIN, GameManager.Instance!.gameState);
        Run = Car.Instance()!.GetComponent<RunRecorder>()!.Finished!;
        Assert.NotNull(Run);
    }

    public RunRecording Run { get; }

    /// <summary>The car as it is sent with the run: its stored envelope, as the game publishes a car.</summary>
    public JsonObject CarObject => JsonNode.Parse(Run.ModelText)!.AsObject();

    public void Dispose() => host.Dispose();
}

/// <summary>
/// The game's verifier behind the gallery's worker: a run played in the game is verified by replay
/// and ranked at the replay's time; a run that does not hold up is refused with the right name.
/// </summary>
public sealed class ReplayRunVerifierTests(PlayedQuest played) : IClassFixture<PlayedQuest>
{
    static RunToVerify ToVerify(string level, JsonObject car, byte[] run) => new("run", level, car.ToJsonString(), run);

    [Fact]
    public async Task ARunPlayedInTheGameIsVerifiedByTheGallerysWorkerAndRankedAtTheReplaysTime()
    {
        var folder = Directory.CreateTempSubdirectory("boltwork-verified-run-test-").FullName;
        try
        {
            // The data folder is new and empty, so the board read later can hold no run but the
            // one sent here.
            await using var gallery = await GalleryServer.StartAsync(new GalleryOptions { DataDir = folder, TitleId = "verified-run-test", Verifier = new ReplayRunVerifier() });
            using var http = new HttpClient { BaseAddress = gallery.BaseAddress };
            var login = await (await http.PostAsync("/auth/login", Json(new JsonObject { ["TitleId"] = "verified-run-test", ["CreateAccount"] = true, ["CustomId"] = "verified-run-device" })))
                .Content.ReadFromJsonAsync<LoginResult>(WireJson.Options);
            http.DefaultRequestHeaders.Authorization = new("Bearer", login!.SessionTicket);

            // The game's own clock said a tenth of a second less: only the replay's steps count.
            var claimed = played.Run.DrivenSteps * 20L - 100;
            // A JsonNode can have one parent at a time. CarObject parses the text again at each
            // read, so the tree put into this body is a new one.
            using var sent = await http.PostAsync("/leaderboards/submit", Json(new JsonObject
            {
                ["Level"] = "Quest1", ["TimeMs"] = claimed, ["Car"] = played.CarObject, ["Run"] = Convert.ToBase64String(RunCodec.Encode(played.Run)),
            }));
            Assert.True(sent.IsSuccessStatusCode, await sent.Content.ReadAsStringAsync());
            var submitted = await sent.Content.ReadFromJsonAsync<SubmitQuestRunResponse>(WireJson.Options);
            QuestRunStatus? status;
            var deadline = System.Diagnostics.Stopwatch.StartNew();
            // The submission is answered with a run id before there is a verdict, so the status is
            // polled. After 60 seconds the loop gives up with the state still Pending, and the
            // Verified assertion fails.
            do
            {
                await Task.Delay(50);
                status = await (await http.PostAsync("/leaderboards/run", Json(new JsonObject { ["RunId"] = submitted!.RunId })))
                    .Content.ReadFromJsonAsync<QuestRunStatus>(WireJson.Options);
            }
            while (status!.State == QuestRunStates.Pending && deadline.Elapsed < TimeSpan.FromSeconds(60));
            var board = await (await http.PostAsync("/leaderboards/get", Json(new JsonObject { ["Level"] = "Quest1" })))
                .Content.ReadFromJsonAsync<GetLeaderboardResponse>(WireJson.Options);

            Assert.True(status.State == QuestRunStates.Verified, $"{status.Refusal}: {status.Reason}");
            // With 500 driven steps, the claim sent would be 9,900 ms, while both the status and
            // the board must show 500 * 20 = 10,000 ms.
            Assert.Equal((played.Run.DrivenSteps, played.Run.DrivenSteps * 20L), (status.Steps, status.TimeMs));
            var entry = Assert.Single(board!.Entries);
            Assert.Equal(played.Run.DrivenSteps * 20L, entry.TimeMs);
        }
        finally
        {
            // The gallery is declared inside the try block, so it has been disposed by the time
            // its folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    static StringContent Json(JsonObject body) => new(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");

    [Theory]
    [InlineData("bytes that are no run", QuestRunRefusals.UnreadableRun)]
    [InlineData("submitted for another level", QuestRunRefusals.WrongLevel)]
    [InlineData("sent with another car", QuestRunRefusals.CarMismatch)]
    [InlineData("the stick let go before the flag", QuestRunRefusals.NoFlag)]
    public void ARunThatDoesNotHoldUpIsRefusedWithTheRightName(string what, string refusal)
    {
        var run = RunCodec.Encode(played.Run);
        var car = played.CarObject;
        var level = "Quest1";
        // Attribute arguments must be constants, so a case is passed by name and the run, car or
        // level is spoiled here. Each case changes one of the three and leaves the other two as
        // played.
        switch (what)
        {
            case "bytes that are no run":
                run = [1, 2, 3, 4];
                break;
            case "submitted for another level":
                level = "Level1";
                break;
            case "sent with another car":
                var model = ModelSerializer.DeserializeModel(car.ToJsonString());
                // The car stays readable and keeps its parts; its first one is moved by one unit
                // along x, which is enough to make it another car.
                model.items[0].position!.x += 1m;
                car = JsonNode.Parse(ModelSerializer.SerializeModel(model))!.AsObject();
                break;
            default:
                // Decoding gives a recording apart from the shared one, so the fixture's throttle
                // values are not touched. Steps before GoStep keep theirs: with GoStep 50 and
                // StepCount 600, steps 50 to 599 are set to zero.
                var coasting = RunCodec.Decode(run);
                for (var step = coasting.GoStep; step < coasting.StepCount; step++)
                    coasting.Throttle[step] = 0f;
                run = RunCodec.Encode(coasting);
                break;
        }

        var verdict = new ReplayRunVerifier().Verify(ToVerify(level, car, run), CancellationToken.None);

        Assert.False(verdict.Accepted);
        Assert.Equal(refusal, verdict.Refusal);
        // The wording of the reason is left open; the refusal name above is the part that must
        // match.
        Assert.False(string.IsNullOrEmpty(verdict.Reason));
    }
}
