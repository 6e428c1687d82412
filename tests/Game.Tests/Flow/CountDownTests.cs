/*
 * Follows the countdown that lies between pressing drive and the start of driving. Each test
 * builds a TestLevel, runs one frame so that it starts up, then switches modes through the manager
 * and advances simulated time, checking the label, its visibility and the play state.
 */
using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using utils;

namespace Boltwork.Game.Tests.Flow;

public sealed class CountDownTests : IDisposable
{
    private readonly GameTestHost host = new(frameSeconds: 0.05f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheLabelCountsDownGoesAndHides()
    {
        var level = TestLevel.Create();
        host.Frames(1);
        var countDown = level.CountDown!;
        var label = countDown.GetComponent<Label>()!;
        var seen = new List<(string Text, bool Shown, GameState State)>();

        level.Manager.StartDriveMode();
        seen.Add((label.Text, countDown.Owner.ActiveSelf, level.Manager.gameState));
        // Samples fall at 0, 0.5, 1.5, 2.5, 3.5 and 4.5 s, so driving begins between the fourth
        // and fifth and the label is gone by the last.
        for (int i = 0; i < 5; i++)
        {
            // Halfway between steps, so the frame length cannot shift a step into the wrong second.
            host.Host.RunSeconds(i == 0 ? 0.5f : 1f);
            seen.Add((label.Text, countDown.Owner.ActiveSelf, level.Manager.gameState));
        }

        Assert.Equal(new[]
        {
            ("3", true, GameState.STARTING),
            ("3", true, GameState.STARTING),
            ("2", true, GameState.STARTING),
            ("1", true, GameState.STARTING),
            ("Go !", true, GameState.DRIVING),
            ("Go !", false, GameState.DRIVING),
        }, seen);
    }

    [Fact]
    public void ACountdownRestartedSoonAfterBeingCutOffKeepsWholeSeconds()
    {
        var level = TestLevel.Create();
        host.Frames(1);
        level.Manager.StartDriveMode();
        host.Host.RunSeconds(0.5f);
        level.Manager.StartBuildMode();
        // A step left over from the first run would come due 1 s after its start, only 0.25 s into
        // the second run, and the check at 0.5 s would then read 2 instead of 3.
        host.Host.RunSeconds(0.25f);
        level.Manager.StartDriveMode();

        host.Host.RunSeconds(0.5f);
        Assert.Equal("3", level.CountDown!.text);
        host.Host.RunSeconds(1f);
        Assert.Equal("2", level.CountDown.text);
        host.Host.RunSeconds(2f);
        Assert.Equal(GameState.DRIVING, level.Manager.gameState);
        Assert.Equal(1, level.StartDriveCount);
    }

    [Fact]
    public void ACutOffCountdownNeverFinishes()
    {
        var level = TestLevel.Create();
        host.Frames(1);
        var finished = 0;
        level.CountDown!.OnCountDownFinished += () => finished++;
        level.Manager.StartDriveMode();
        // At 2.5 s the label is on its last number, and the 5 s that follow give a surviving step
        // ample time to finish the countdown.
        host.Host.RunSeconds(2.5f);
        level.Manager.StartBuildMode();
        host.Host.RunSeconds(5f);

        Assert.Equal(0, finished);
        Assert.False(level.CountDown.Owner.ActiveSelf);
        Assert.Equal(GameState.BUILDING, level.Manager.gameState);
        // A hidden label does not prove that the repeating step was cancelled, so the pending call
        // is checked too.
        Assert.False(level.CountDown.IsCallPending(nameof(StartCountDown.DecreaseNumber)));
    }
}
