/*
 * Drives the play states of a level, from building through the countdown and driving to a win, and
 * checks what follows from each change. `TestLevel.Create` builds a small level with optional
 * countdown, goal, intro, follow camera or quest, and the tests press its buttons through
 * `level.Manager`. Two clocks are in play: the host advances game frames, while the `now` field is
 * the wall clock that quest times are taken from. A test that measures time must therefore move
 * `now` itself, since running frames leaves it where it was.
 */
using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Flow;

public sealed class PlayStateTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, twenty frames make one second of game time.
    /// </summary>
    private readonly GameTestHost host = new(frameSeconds: 0.05f);
    private DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The clock is handed over as a lambda that reads the field, so a later change to `now` is
    /// seen at once.
    /// </summary>
    public PlayStateTests() => host.SetWallClock(() => now);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps: "drive" and "build" press the mode buttons, "wait" lets the countdown run out (5 s),
    /// "goal" is one car part entering the goal, "goal3" three parts in the same physics step.
    /// </summary>
    [Theory]
    [InlineData(true, "", GameState.BUILDING, false, 0, 0)]
    [InlineData(false, "drive", GameState.DRIVING, true, 1, 0)]
    [InlineData(true, "drive", GameState.STARTING, false, 0, 0)]
    [InlineData(true, "drive wait", GameState.DRIVING, true, 1, 0)]
    [InlineData(true, "drive build wait", GameState.BUILDING, false, 0, 0)]
    [InlineData(true, "drive wait goal", GameState.WIN, false, 1, 1)]
    [InlineData(true, "drive wait goal3", GameState.WIN, false, 1, 1)]
    [InlineData(true, "drive wait goal goal", GameState.WIN, false, 1, 1)]
    [InlineData(true, "goal", GameState.BUILDING, false, 0, 0)]
    [InlineData(true, "drive goal", GameState.STARTING, false, 0, 0)]
    [InlineData(true, "drive goal wait", GameState.DRIVING, true, 1, 0)]
    [InlineData(true, "drive wait build", GameState.BUILDING, true, 1, 0)]
    [InlineData(true, "drive wait goal build", GameState.BUILDING, false, 1, 1)]
    [InlineData(true, "drive wait goal build drive wait goal", GameState.WIN, false, 2, 2)]
    [InlineData(false, "drive build drive", GameState.DRIVING, true, 2, 0)]
    public void PlayStatesFollowTheButtonsTheCountdownAndTheGoal(
        bool countdown, string steps, GameState state, bool driveEnabled, int startDrives, int wins)
    {
        // Without a countdown `CountDown` is null and driving starts within `StartDriveMode`
        // itself; with one, the state is STARTING until it runs out.
        var level = TestLevel.Create(countdown: countdown);
        host.Frames(1);
        int finished = 0;
        if (level.CountDown != null) level.CountDown.OnCountDownFinished += () => finished++;

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "drive": level.Manager.StartDriveMode(); break;
                case "build": level.Manager.StartBuildMode(); break;
                case "wait": host.Host.RunSeconds(5f); break;
                case "goal": level.CarPartEntersGoal(); break;
                // No frame runs between the three entries, so the second and third arrive when the
                // level is already won and must not count again.
                case "goal3": level.CarPartEntersGoal(); level.CarPartEntersGoal(); level.CarPartEntersGoal(); break;
                default: throw new ArgumentException(step);
            }
        }

        Assert.Equal(state, level.Manager.gameState);
        Assert.Equal(driveEnabled, level.Drive.driveEnabled);
        Assert.Equal(startDrives, level.StartDriveCount);
        // The drive must begin once for each countdown that ran out. In "drive build wait" the
        // return to building cancels it, so both numbers stay 0.
        if (countdown) Assert.Equal(startDrives, finished);
        Assert.Equal(wins, host.Events.Count("winLevel"));
        Assert.Equal(wins, DevLog.Lines.Count(l => l == "info Win level"));
        // The win menu is recorded as shown even after a return to building, so "drive wait goal
        // build" expects it although the state is BUILDING.
        Assert.Equal(wins > 0, level.WinMenuShown);
        Assert.DoesNotContain(DevLog.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelStartEntersBuildModeAndKeepsTheCarStill()
    {
        var level = TestLevel.Create();
        // Driving is switched on beforehand so that the later false can only come from the level's
        // start.
        level.Drive.driveEnabled = true;
        host.Frames(1);

        Assert.Equal(GameState.BUILDING, level.Manager.gameState);
        Assert.False(level.Drive.driveEnabled);
        Assert.True(level.Screens.buildView.ActiveSelf);
        Assert.False(level.Screens.driveView.ActiveSelf);
        Assert.Equal(10f, level.Camera.desiredDistance);
    }

    [Fact]
    public void WithAnIntroFlightBuildModeWaitsForTheEndOfTheFlight()
    {
        var level = TestLevel.Create(intro: true);
        var flightCamera = level.Intro!.GetComponent<Camera>()!;
        host.Frames(3);

        // The state already reads BUILDING during the flight, so it cannot tell whether build mode
        // has been entered; the hidden view and the camera distance of 0 can.
        Assert.Equal(GameState.BUILDING, level.Manager.gameState);
        Assert.False(level.Screens.buildView.ActiveSelf);
        Assert.Equal(0f, level.Camera.desiredDistance);

        level.Intro.OnStartAnimation();
        Assert.False(level.Screens.buildView.ActiveSelf);
        Assert.True(flightCamera.Enabled);

        // The end of the flight hands over from the flight camera to the build view, and only now
        // is the build distance of 10 set.
        level.Intro.OnFinishAnimation();
        Assert.False(flightCamera.Enabled);
        Assert.True(level.Screens.buildView.ActiveSelf);
        Assert.Equal(10f, level.Camera.desiredDistance);
    }

    [Fact]
    public void TheCameraIsSetForEachMode()
    {
        var level = TestLevel.Create();
        host.Frames(1);
        var camera = level.Camera;

        Assert.False(camera.AllowControls);
        Assert.False(camera.driveMode);
        AssertRotation(Euler.FromEuler(20f, 0f, 0f), camera.desiredRotation);
        Assert.Equal(10f, camera.desiredDistance);

        level.Manager.StartDriveMode();
        // The camera turns to its drive pose as soon as the button is pressed, but the player gets
        // control of it only after the countdown.
        Assert.False(camera.AllowControls);
        Assert.True(camera.driveMode);
        AssertRotation(Euler.FromEuler(30f, 0f, 0f), camera.desiredRotation);
        Assert.Equal(25f, camera.desiredDistance);
        Assert.False(level.Screens.buildView.ActiveSelf);
        Assert.True(level.Screens.driveView.ActiveSelf);

        host.Host.RunSeconds(5f);
        Assert.True(camera.AllowControls);

        level.Manager.StartBuildMode();
        Assert.False(camera.AllowControls);
        Assert.False(camera.driveMode);
        Assert.Equal(10f, camera.desiredDistance);
    }

    [Fact]
    public void TheFollowCameraTakesOverWhileDriving()
    {
        var level = TestLevel.Create(follow: true);
        host.Frames(1);
        Assert.False(level.Follow!.Enabled);
        Assert.True(level.Camera.Enabled);

        level.Manager.StartDriveMode();
        // The switch happens on the button press, while the countdown is still running, and
        // exactly one of the two cameras is enabled before and after.
        Assert.True(level.Follow.Enabled);
        Assert.False(level.Camera.Enabled);

        level.Manager.StartBuildMode();
        Assert.False(level.Follow.Enabled);
        Assert.True(level.Camera.Enabled);
    }

    [Fact]
    public void ALevelWithoutAGoalCannotBeWonAndStillDrives()
    {
        var level = TestLevel.Create(countdown: false, goal: false);
        host.Frames(1);
        level.Manager.StartDriveMode();
        host.Frames(10);
        Assert.Equal(GameState.DRIVING, level.Manager.gameState);
        Assert.Equal(0, host.Events.Count("winLevel"));
    }

    [Fact]
    public void AWinReportsTheCurrentLevelAndUnlocksNothingNew()
    {
        // With scene loading replaced by an empty action, `StartLevel` can set the current level
        // without taking away the test's own scene.
        LevelManager.LoadScene = _ => { };
        LevelManager.StartLevel("Level 1");
        // The win writes the level's record; no unlock flag changes.
        string[] UnlockKeys() => PreferenceStore.Current!.Keys.Where(k => k.EndsWith(".unlocked", StringComparison.Ordinal)).OrderBy(k => k).ToArray();
        // Taken after `StartLevel`, so that keys written by starting the level belong to the
        // baseline and a difference can only come from the win.
        var keysBefore = UnlockKeys();
        var level = TestLevel.Create(countdown: false);
        host.Frames(1);
        level.Manager.StartDriveMode();
        level.CarPartEntersGoal();

        var win = Assert.Single(host.Events.Events, e => e.Name == "winLevel");
        Assert.Equal("Level 1", Assert.Single(win.Parameters).Value);
        Assert.Equal("levelName", win.Parameters.Keys.Single());
        Assert.Equal(keysBefore, UnlockKeys());
        Assert.True(LevelRecords.IsWon("Level 1"));
        Assert.True(level.WinMenuShown);
        Assert.False(level.DialogShown);
    }

    [Fact]
    public void AWonQuestShowsItsScoreInsteadOfTheWinMenuAndRetryBuildsAgain()
    {
        var level = TestLevel.Create(countdown: false, quest: true);
        host.Frames(1);
        level.Manager.StartDriveMode();
        now += TimeSpan.FromSeconds(1.5);
        level.CarPartEntersGoal();

        Assert.False(level.WinMenuShown);
        Assert.True(level.DialogShown);
        // The dialog cuts 1.5 s down to whole seconds, but the score uses the exact time: 10000
        // fits 15000 / 1.5, whereas 1 s would give 15000.
        Assert.Equal("1s", level.Dialog.timeText.Text);
        Assert.Equal("10000", level.Dialog.scoreText.Text);

        level.Dialog.RetryQuest();
        Assert.Equal(GameState.BUILDING, level.Manager.gameState);
    }

    [Fact]
    public void TheQuestClockStandsStillWhileTheGameIsPaused()
    {
        var level = TestLevel.Create(countdown: false, quest: true);
        host.Frames(1);
        level.Manager.StartDriveMode();
        now += TimeSpan.FromSeconds(2);
        // One frame runs before the time scale changes, so the 2 s are counted as play. Another
        // runs after each change while `now` stands still, so that the pause and the resume are
        // noticed before more wall time passes.
        host.Frames(1);
        GameTime.TimeScale = 0f; // a pausing hint is up
        host.Frames(1);
        now += TimeSpan.FromSeconds(30);
        host.Frames(1);
        Assert.Equal(2.0, level.Manager.PlayTime.TotalSeconds, 3);
        GameTime.TimeScale = 1f;
        host.Frames(1);
        now += TimeSpan.FromSeconds(1);
        level.CarPartEntersGoal();

        // 2 s before the pause and 1 s after it make 3 s; the 30 s between them are left out.
        Assert.Equal("3s", level.Dialog.timeText.Text);
    }

    [Fact]
    public void APauseThatBeginsWithTheDriveIsNotCounted()
    {
        var level = TestLevel.Create(countdown: false, quest: true);
        host.Frames(1);
        // The handler stops time from inside `StartDriveMode`, so the clock is paused from its
        // first moment. Of the 24 s that pass, the first 20 must not count.
        GameEvents.StartDrive += PauseAsTheStickHintDoes;
        try
        {
            level.Manager.StartDriveMode();
            now += TimeSpan.FromSeconds(20);
            host.Frames(1);
            GameTime.TimeScale = 1f;
            host.Frames(1);
            now += TimeSpan.FromSeconds(4);
            level.CarPartEntersGoal();
        }
        finally
        {
            // `StartDrive` is a static event, so a handler left on it would also pause the drives
            // of later tests.
            GameEvents.StartDrive -= PauseAsTheStickHintDoes;
        }

        Assert.Equal("4s", level.Dialog.timeText.Text);
    }

    private static void PauseAsTheStickHintDoes() => GameTime.TimeScale = 0f;

    [Fact]
    public void InstanceIsSearchedAfresh()
    {
        Assert.Null(GameManager.Instance);
        var level = TestLevel.Create();
        // The lookup must find a manager made after an earlier null answer, and must not hold on
        // to one that has been destroyed.
        Assert.Same(level.Manager, GameManager.Instance);
        level.Manager.Owner.DestroyNow();
        Assert.Null(GameManager.Instance);
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. A dot
    /// product of 0.99999 allows about half a degree of difference.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
