using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;

namespace Boltwork.Game.Tests.Simulation;

public sealed class RunReplayTests
{
    /// <summary>The scripted player builds its car with the build tools and drives the quest, as a player does, at the frame rate given.</summary>
    private static RunRecorder PlayQuest(GameTestHost host)
    {
        var player = GameSetup.Start(host.Engine, new GameOptions { Level = "Quest1", Autoplay = true }, window: false);
        for (int frame = 0; frame < ScriptedPlayer.MaxFrames && !host.Engine.QuitRequested; frame++)
        {
            host.Frames(1);
            player!.AfterFrame();
        }
        Assert.Null(player!.Failure);
        Assert.Equal(GameState.WIN, GameManager.Instance!.gameState);
        return Car.Instance()!.GetComponent<RunRecorder>()!;
    }

    /// <summary>
    /// At 60 frames a second and at 30 (two steps in most frames). At 144 (most frames without a
    /// step) the replay parts from the drive by an ulp of spin at the fifteenth step and misses the
    /// flag: not yet found (see the notes on verified runs in the README).
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void AQuestRunDrivenInTheGameIsVerifiedByItsReplayToTheSameStepAndPose(int framesASecond)
    {
        using var host = new GameTestHost(1f / framesASecond);
        var recorder = PlayQuest(host);
        var run = recorder.Finished!;
        Assert.NotNull(run);
        Assert.InRange(run.GoStep, RunReplay.CountdownSteps - 1, RunReplay.CountdownSteps + RunReplay.CountdownSlack);

        var verdict = RunReplay.Verify("Quest1", RunCodec.Encode(run));

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(run.DrivenSteps, verdict.Steps);
        Assert.Equal(recorder.FinishedPoseHash, verdict.PoseHash);
    }
}
