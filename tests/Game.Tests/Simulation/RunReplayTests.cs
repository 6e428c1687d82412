using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;

namespace Boltwork.Game.Tests.Simulation;

public sealed class RunReplayTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>The scripted player builds its car with the build tools and drives the quest at 60 frames a second, as a player does.</summary>
    private RunRecorder PlayQuest()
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

    [Fact]
    public void AQuestRunDrivenInTheGameIsVerifiedByItsReplayToTheSameStepAndPose()
    {
        var recorder = PlayQuest();
        var run = recorder.Finished!;
        Assert.NotNull(run);
        Assert.InRange(run.GoStep, RunReplay.CountdownSteps - 1, RunReplay.CountdownSteps + RunReplay.CountdownSlack);

        var verdict = RunReplay.Verify("Quest1", RunCodec.Encode(run));

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(run.DrivenSteps, verdict.Steps);
        Assert.Equal(recorder.FinishedPoseHash, verdict.PoseHash);
    }
}
