using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;

namespace Boltwork.Game.Tests.Simulation;

public sealed class RunReplayTests
{
    /// <summary>Frame lengths from 1/240 s to 1/27 s in no regular order, as a busy machine gives them.</summary>
    private static readonly float[] UnevenFrames = [0.0069f, 0.0164f, 0.0042f, 0.0303f, 0.0111f, 0.037f, 0.0208f, 0.0083f, 0.0131f];

    /// <summary>The scripted player builds its car with the build tools and drives the quest, as a player does, at the frame lengths given.</summary>
    private static RunRecorder PlayQuest(GameTestHost host, Func<int, float> frameSeconds)
    {
        var player = GameSetup.Start(host.Engine, new GameOptions { Level = "Quest1", Autoplay = true }, window: false);
        for (int frame = 0; frame < ScriptedPlayer.MaxFrames && !host.Engine.QuitRequested; frame++)
        {
            host.Host.FrameSeconds = frameSeconds(frame);
            host.Frames(1);
            player!.AfterFrame();
        }
        Assert.Null(player!.Failure);
        Assert.Equal(GameState.WIN, GameManager.Instance!.gameState);
        return Car.Instance()!.GetComponent<RunRecorder>()!;
    }

    /// <summary>
    /// At 60 frames a second (one step a frame), 30 (two steps in most frames), 144 (most frames
    /// without a step) and frames of uneven lengths: the replay, one step a frame in a level built
    /// a moment ago, ends the drive exactly as the game did.
    /// </summary>
    [Theory]
    [InlineData("60")]
    [InlineData("30")]
    [InlineData("144")]
    [InlineData("uneven")]
    public void AQuestRunDrivenInTheGameIsVerifiedByItsReplayToTheSameStepAndPose(string framesASecond)
    {
        Func<int, float> frameSeconds = framesASecond == "uneven"
            ? frame => UnevenFrames[frame % UnevenFrames.Length]
            : _ => 1f / int.Parse(framesASecond, System.Globalization.CultureInfo.InvariantCulture);
        using var host = new GameTestHost(frameSeconds(0));
        var recorder = PlayQuest(host, frameSeconds);
        var run = recorder.Finished!;
        Assert.NotNull(run);
        Assert.InRange(run.GoStep, RunReplay.CountdownSteps - 1, RunReplay.CountdownSteps + RunReplay.CountdownSlack);

        var verdict = RunReplay.Verify("Quest1", RunCodec.Encode(run));

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(run.DrivenSteps, verdict.Steps);
        Assert.Equal(recorder.FinishedPoseHash, verdict.PoseHash);
    }
}
