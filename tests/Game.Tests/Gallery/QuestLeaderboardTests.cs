using System.Numerics;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Verification;
using Boltwork.Game.Accounts;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Gallery;
using Boltwork.Game.Tests.Accounts;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>A finished quest goes online through the real client and the embedded service, or fails softly.</summary>
public sealed class QuestLeaderboardTests
{
    /// <summary>
    /// A block at x 0 and a wheel at x 0.7, both half a unit up. The recording takes its model text
    /// and its part poses from this same model, so the two agree.
    /// </summary>
    static ModelData Car()
    {
        var model = new ModelData { version = 3, id = "quest-car", position = new SavedVector(Vector3.Zero) };
        foreach (var x in new[] { 0f, 0.7f })
            model.items.Add(new SavedItem { itemId = x == 0 ? "block" : "wheel", position = new SavedVector(new Vector3(x, 0.5f, 0)), rotation = new SavedQuaternion(Quaternion.Identity) });
        return model;
    }

    /// <summary>
    /// Label, board and panel share one object, so hiding or destroying the board's owner takes the
    /// text with it, as when the result is left.
    /// </summary>
    static QuestLeaderboard Board(AccountsTestBed bed)
    {
        var owner = new SceneObject("quest board");
        var label = owner.AddComponent(new Label());
        return owner.AddComponent(new QuestLeaderboard { boardText = label, panel = owner });
    }

    /// <summary>A recorded run of the car that drives <paramref name="drivenSteps"/> steps from "Go !".</summary>
    static RunRecording Recording(ModelData car, int drivenSteps)
    {
        // GoStep is 0, so the steps added below all lie after the start and count as driven.
        var run = new RunRecording { LevelId = "Quest1", ModelText = ModelSerializer.SerializeModel(car), GoStep = 0 };
        foreach (var item in car.items)
            run.PartPoses.Add((item.position!.ToVector3(), Quaternion.Identity));
        for (var i = 0; i < drivenSteps; i++)
            run.AddStep(1f, 0f);
        return run;
    }

    /// <summary>
    /// Stands in for the replay: accepts every run of Quest1 as its recorded steps say, refuses the
    /// rest. What the real replay finds is its own tests' business; here it is how the game learns it.
    /// </summary>
    sealed class StandInVerifier : IRunVerifier
    {
        public ReplayVerdict Verify(RunToVerify run, CancellationToken cancel)
        {
            // Only the recording is trusted for the time: 470 driven steps at 20 ms each give 9400
            // ms, whatever time was submitted. The level inside the recording must equal the one
            // the run was sent for.
            var recording = RunCodec.Decode(run.Run);
            return recording.LevelId == run.Level
                ? ReplayVerdict.Verified(recording.DrivenSteps, recording.DrivenSteps * 20L)
                : ReplayVerdict.Refused(QuestRunRefusals.WrongLevel, "The run was driven on another level.");
        }
    }

    [Fact]
    public async Task AFinishedRunShowsTheRankAndTheTopKeepingTheBest()
    {
        await using var bed = await AccountsTestBed.StartAsync(verifier: new StandInVerifier());
        // The await may resume on another thread, so the thread that will run the frames is made
        // the main one after it, before the board is built.
        bed.BecomeMainThread();
        var board = Board(bed);

        // The time the game measured is the sender's word; what counts is the replay's (470 steps).
        board.Submit("Quest1", 9000, Car(), Recording(Car(), 470));
        Assert.Equal(QuestLeaderboard.SendingText, board.boardText.Text);
        // The checking text is waited for on its own, so the test fails if the board skips that
        // stage.
        bed.RunFramesUntil(() => board.boardText.Text == QuestLeaderboard.CheckingText);
        bed.RunFramesUntil(() => board.boardText.Text.StartsWith("Online", StringComparison.Ordinal));
        // The text is kept here because the second submission overwrites the label.
        var first = board.boardText.Text;
        // 600 steps make 12.00 s, slower than the 9.40 s before. The rank and best must stay,
        // without "(new best)".
        board.Submit("Quest1", 12000, Car(), Recording(Car(), 600));
        bed.RunFramesUntil(() => board.boardText.Text.StartsWith("Online", StringComparison.Ordinal));

        Assert.Equal("Online rank 1, best 9.40 s (new best)\n1. 9.40 s  you", first);
        Assert.Equal("Online rank 1, best 9.40 s\n1. 9.40 s  you", board.boardText.Text);
        // Two submissions, one sign-in: the second run reuses the session of the first.
        Assert.Equal(1, DevLog.Lines.Count(l => l.StartsWith("info Using custom device ID: ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task ARefusedRunSaysWhyAndARunWithoutARecordingIsNotSent()
    {
        await using var bed = await AccountsTestBed.StartAsync(verifier: new StandInVerifier());
        bed.BecomeMainThread();
        var board = Board(bed);

        // The recording says Level1 while the run is submitted for Quest1, which is the mismatch
        // the verifier refuses.
        var elsewhere = Recording(Car(), 300);
        elsewhere.LevelId = "Level1";
        board.Submit("Quest1", 9000, Car(), elsewhere);
        bed.RunFramesUntil(() => board.boardText.Text.StartsWith(QuestLeaderboard.RefusedText, StringComparison.Ordinal));
        Assert.Equal(QuestLeaderboard.RefusedText + "The run was driven on another level.", board.boardText.Text);

        board.Submit("Quest1", 9000, Car(), null);
        // No frame is run before this check, so a run without a recording has to be answered
        // within Submit itself.
        Assert.Equal(QuestLeaderboard.NotRecordedText, board.boardText.Text);
    }

    /// <summary>The player may leave the result before the run is checked (retry, another level): the verdict still reaches them, quietly.</summary>
    [Fact]
    public async Task TheVerdictComesAsAQuietNoticeAlsoAfterTheResultHasGone()
    {
        await using var bed = await AccountsTestBed.StartAsync(verifier: new StandInVerifier());
        bed.BecomeMainThread();
        var notices = UiSystem.For(bed.Host.Engine).Notices;
        var board = Board(bed);

        board.Submit("Quest1", 9000, Car(), Recording(Car(), 470));
        bed.RunFramesUntil(() => board.boardText.Text == QuestLeaderboard.CheckingText);
        // The board is hidden only once the service is checking the run, so what is tested is the
        // verdict's way back and not the sending.
        board.Owner.SetActive(false);
        bed.RunFramesUntil(() => notices.Texts.Any(t => t.StartsWith(QuestRunWatch.VerifiedPrefix, StringComparison.Ordinal)));
        Assert.Contains("Your run is verified: 9.40 s, a new best at online rank 1.", notices.Texts);

        board.Owner.SetActive(true);
        var elsewhere = Recording(Car(), 300);
        elsewhere.LevelId = "Level1";
        board.Submit("Quest1", 9000, Car(), elsewhere);
        bed.RunFramesUntil(() => board.boardText.Text == QuestLeaderboard.CheckingText);
        // This goes further than hiding: the board is gone at once, and the refusal with its
        // reason must still reach the notices.
        board.Owner.DestroyNow();
        bed.RunFramesUntil(() => notices.Texts.Any(t => t.StartsWith(QuestLeaderboard.RefusedText, StringComparison.Ordinal)));
        Assert.Contains(QuestLeaderboard.RefusedText + "The run was driven on another level.", notices.Texts);
    }

    [Fact]
    public void AVerifiedRunsNoticeSaysItsTimeAndWhereThePlayersBestStands()
    {
        // The run did not improve on the best, so the notice gives both times, and the rank
        // belongs to the 9.40 s best and not to this 12.00 s run.
        Assert.Equal("Your run is verified: 12.00 s. Your best, 9.40 s, is online rank 3.",
            QuestRunWatch.VerifiedNotice(new() { State = QuestRunStates.Verified, TimeMs = 12000, Improved = false, Rank = 3, BestTimeMs = 9400 }));
    }

    [Fact]
    public async Task WithoutTheServiceTheBoardSaysSoAndNothingElseChanges()
    {
        await using var bed = await AccountsTestBed.StartAsync(serviceRunning: false);
        bed.BecomeMainThread();
        var board = Board(bed);

        board.Submit("Quest1", 9000, Car(), Recording(Car(), 450));
        // Waits for any change of text, not for the expected one, so a wrong message shows up in
        // the assert below and not as a wait that never ends.
        bed.RunFramesUntil(() => board.boardText.Text != QuestLeaderboard.SendingText);

        Assert.Equal(QuestLeaderboard.UnreachableText, board.boardText.Text);
    }

    [Fact]
    public void BoardTextMarksThePlayersOwnRunAndShortensOthers()
    {
        // Times are shown in seconds with two decimals, so 8125 ms becomes 8.13. The entry whose
        // id equals the last argument reads "you", and the other id is cut to its first six
        // characters, "012345".
        var text = QuestLeaderboard.FormatBoard(
            new() { Rank = 2, BestTimeMs = 8125, Improved = false },
            new()
            {
                Entries =
                [
                    new() { Rank = 1, TimeMs = 7000, PlayerEntity = new() { Id = "0123456789ABCDEF" } },
                    new() { Rank = 2, TimeMs = 8125, PlayerEntity = new() { Id = "FEDCBA9876543210" } },
                ],
            },
            "FEDCBA9876543210");

        Assert.Equal("Online rank 2, best 8.13 s\n1. 7.00 s  012345\n2. 8.13 s  you", text);
    }
}
