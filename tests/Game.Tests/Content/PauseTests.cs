/*
 * Drives "Quest1" with a clock the test controls and checks what pausing stops and how each menu
 * button or key leaves it. Three kinds of time are involved: the wall clock behind the quest time,
 * the time scale, and the physics time that advances with frames. The tests move the wall clock by
 * changing a captured variable and advance frames separately, so a leak in either shows up. Press
 * and Drive hold the shared steps; the rest work on PauseMenu, the hints and the countdown.
 */
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Content;

/// <summary>Pausing a drive in a real level: time and the quest clock stand still, and the menu's ways out.</summary>
public class PauseTests
{
    /// <summary>
    /// One frame with the key down and one with it up, so that the next call counts as a new press
    /// and not as a key still held.
    /// </summary>
    private static void Press(GameTestHost t, Key key)
    {
        t.Input.Hold(key);
        t.Frames(1);
        t.Input.Let(key);
        t.Frames(1);
    }

    /// <summary>
    /// The clock is set before the drive starts, so play time is counted from the test's own time.
    /// It is passed as a function, which lets a caller move time later by assigning its variable.
    /// Returns once the countdown is over.
    /// </summary>
    private static (GameManager game, PauseMenu pause) Drive(GameTestHost t, Func<DateTime> clock)
    {
        GameTestHost.SeeAllHints();
        var game = LevelFixture.OpenInBuildMode(t, "Quest1");
        t.SetWallClock(clock);
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600), "the countdown never ended");
        return (game, SceneQuery.First<PauseMenu>()!);
    }

    [Fact]
    public void WhilePausedTheGameAndTheQuestClockStandStill()
    {
        using var t = new GameTestHost();
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        var (game, pause) = Drive(t, () => now);
        // The drive began at 12:00:00, so four seconds later the label must read 4.0 s.
        now = now.AddSeconds(4);
        t.Frames(2);
        var clock = SceneQuery.All<Label>().First(l => l.Owner.Name == "quest clock");
        Assert.Equal("4.0 s", clock.Text);

        Press(t, Key.P);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(pause.dialog.ActiveSelf);
        float physicsTime = Engine.Current.Clock.PhysicsTime;
        var carAt = game.carBuilder.car.Node.Position;
        // Half a minute of wall time and 60 frames pass during the pause; neither may reach the
        // quest clock, the physics or the car.
        now = now.AddSeconds(30);
        t.Frames(60);
        Assert.Equal("4.0 s", clock.Text);
        Assert.Equal(physicsTime, Engine.Current.Clock.PhysicsTime);
        Assert.Equal(carAt, game.carBuilder.car.Node.Position);

        Press(t, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, GameTime.TimeScale);
        // 4 s before the pause plus 1 s after it make 5; the 30 s in between are left out.
        now = now.AddSeconds(1);
        t.Frames(2);
        Assert.Equal("5.0 s", clock.Text);
        Assert.Equal(TimeSpan.FromSeconds(5), game.createGameStats().playTime);
        // Escape was used up by resuming and must not also ask to leave the level.
        Assert.Empty(Popups.Visible);
    }

    [Theory]
    [InlineData("P")]
    [InlineData("Escape")]
    [InlineData("gamepad Start")]
    [InlineData("pause button")]
    public void PausingOverThePausingDriveHintKeepsTheGameStillUntilResumed(string how)
    {
        using var t = new GameTestHost();
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        GameTestHost.SeeAllHints();
        // All hints were marked as seen above; forgetting this one key makes the drive hint due
        // again.
        Preferences.DeleteKey(TutorialManager.DriveControllerKey);
        var game = LevelFixture.OpenInBuildMode(t, "Quest1");
        t.SetWallClock(() => now);
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600), "the countdown never ended");
        // Single makes the test fail if there is no pausing hint or more than one, since the
        // checks below speak of one hint.
        var hint = SceneQuery.All<TutorialView>(includeInactive: true).Single(v => v.pauseGameOnShow).view!;
        // The hint waits until "Go !" has gone.
        Assert.True(t.Host.RunUntil(() => hint.IsVisible && !hint.IsShowing, 300), "the drive hint never showed");
        // The hint already holds the game still before the pause menu is opened, so two pauses are
        // about to overlap.
        Assert.Equal(0f, GameTime.TimeScale);
        var pause = SceneQuery.First<PauseMenu>()!;

        // The one press both closes the hint and opens the pause menu.
        switch (how)
        {
            case "P": Press(t, Key.P); break;
            case "Escape": Press(t, Key.Escape); break;
            case "gamepad Start":
                t.Input.SetGamepad(true).HoldButton(GamepadButton.Start);
                t.Frames(1);
                t.Input.LetButton(GamepadButton.Start);
                t.Frames(1);
                break;
            default:
                // Another button may share the name while hidden, so the active one is taken and
                // pressed with the pointer at its place on the screen.
                var button = SceneQuery.All<Button>().First(b => b.Owner.Name == "pause" && b.Owner.ActiveInHierarchy);
                t.Input.MoveTo(LevelFixture.ScreenCentre(button.Owner)).Press();
                t.Frames(1);
                t.Input.Release();
                t.Frames(1);
                break;
        }
        t.Frames(60);

        // A key, a click or a gamepad button also closes the hint.
        Assert.False(hint.IsVisible);
        // Closing the hint ends its own pause, which must not set time running under the open
        // menu.
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, GameTime.TimeScale);
        float physicsTime = Engine.Current.Clock.PhysicsTime;
        var carAt = game.carBuilder.car.Node.Position;
        // Taken as a starting value, because the test cares about the change and not how much was
        // played before.
        var played = game.PlayTime;
        now = now.AddSeconds(30);
        t.Frames(60);
        Assert.Equal(physicsTime, Engine.Current.Clock.PhysicsTime);
        Assert.Equal(carAt, game.carBuilder.car.Node.Position);
        Assert.Equal(played, game.PlayTime);

        pause.Resume();
        if (hint.IsVisible)
        {
            // The hint still holds its own pause until it is closed.
            t.Frames(10);
            Assert.Equal(physicsTime, Engine.Current.Clock.PhysicsTime);
            t.Input.Tap();
            Assert.True(t.Host.RunUntil(() => !hint.IsVisible && !hint.IsHiding, 120), "the hint never closed");
        }
        // Two seconds after resuming must add exactly two to the play time, so the 30 s spent
        // paused are not caught up.
        now = now.AddSeconds(2);
        t.Frames(2);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(Engine.Current.Clock.PhysicsTime > physicsTime);
        Assert.Equal(played + TimeSpan.FromSeconds(2), game.PlayTime);
    }

    [Fact]
    public void RestartGoesBackToTheCountdownWithTheSameCar()
    {
        using var t = new GameTestHost();
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        var game = LevelFixture.OpenInBuildMode(t, "Quest1");
        LevelFixture.HoldPartOverPlatform(t, game);
        // Enter puts down the part held over the platform; the 40 frames let it settle before the
        // car is counted.
        Press(t, Key.Enter);
        t.Frames(40);
        Assert.Equal(1, game.carBuilder.car.carBody!.ChildCount);
        t.SetWallClock(() => now);
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        t.Frames(30);
        var pause = SceneQuery.First<PauseMenu>()!;

        pause.Pause();
        // Pressed through the button, so its connection to the restart is tested too.
        SceneQuery.All<Button>().First(b => b.Owner.Name == "restart" && b.Owner.ActiveInHierarchy).Press();
        t.Frames(1);

        Assert.False(pause.IsPaused);
        Assert.Equal(GameState.STARTING, game.gameState);
        // The countdown starts over from 3 rather than going on with the drive.
        Assert.Equal("3", game.startCountDown!.GetComponent<Label>()!.Text);
        Assert.Equal(1, game.carBuilder.car.carBody!.ChildCount);
        // The car is kept without passing through build mode again.
        Assert.False(game.carBuilder.isBuilding);
    }

    [Fact]
    public void TheCountdownWaitsWhilePausedAndBuildModeCannotBePaused()
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Quest1");
        var pause = SceneQuery.First<PauseMenu>()!;
        Press(t, Key.P);
        // In build mode P must leave the menu closed.
        Assert.False(pause.IsPaused);

        game.StartDriveMode();
        t.Frames(2);
        Press(t, Key.P);
        Assert.True(pause.IsPaused);
        // Five seconds would be enough for a count from 3 to move on, yet the label and the state
        // must not change.
        t.Host.RunSeconds(5f);
        Assert.Equal(GameState.STARTING, game.gameState);
        Assert.Equal("3", game.startCountDown!.GetComponent<Label>()!.Text);

        // The drive view also has a button named "build"; the parent named "panel" picks out the
        // one in the pause menu.
        SceneQuery.All<Button>().First(b => b.Owner.Name == "build" && b.Owner.Node.Parent!.Owner.Name == "panel" && b.Owner.ActiveInHierarchy).Press();
        t.Frames(1);
        Assert.False(pause.IsPaused);
        Assert.Equal(GameState.BUILDING, game.gameState);
        // Leaving through the menu must give back normal time, or build mode would stand still.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void TheGamepadsStartPausesAndItsButtonsShowOnlyWhileOneIsConnected()
    {
        using var t = new GameTestHost();
        var (_, pause) = Drive(t, () => new DateTime(2026, 1, 1));
        // Inactive labels are searched because the hint is hidden until a gamepad is connected.
        var hint = SceneQuery.All<Label>(includeInactive: true).First(l => l.Owner.Name == "buttons" && l.Owner.Node.Parent!.Owner.Name == "gamepad");
        Assert.False(hint.Owner.ActiveInHierarchy);

        t.Input.SetGamepad(true);
        t.Frames(2);
        Assert.True(hint.Owner.ActiveInHierarchy);
        t.Input.HoldButton(GamepadButton.Start);
        t.Frames(2);
        t.Input.LetButton(GamepadButton.Start);
        t.Frames(1);
        Assert.True(pause.IsPaused);

        t.Input.SetGamepad(false);
        t.Frames(2);
        // The hint goes away on unplugging even while the game is paused.
        Assert.False(hint.Owner.ActiveInHierarchy);
        pause.Resume();
    }

    [Fact]
    public void ThePauseMenuOpensWithTheFocusOnResumeAndTheKeysReachRestartAndBackToBuild()
    {
        using var t = new GameTestHost();
        var (game, pause) = Drive(t, () => new DateTime(2026, 1, 1));
        Press(t, Key.P);
        var focus = UiSystem.For(t.Engine).Focus;
        Assert.Equal("resume", focus.Focused?.Owner.Name);
        Assert.True(focus.Showing);
        // From "resume", one step down reaches "restart", and Space presses it, which brings back
        // the countdown.
        Press(t, Key.Down);
        Press(t, Key.Space);
        Assert.False(pause.IsPaused);
        Assert.Equal(GameState.STARTING, game.gameState);
        // The second pause is opened during that countdown. Two Tabs from "resume" pass "restart"
        // and reach the way back to building, which Enter then takes.
        Press(t, Key.P);
        Press(t, Key.Tab);
        Press(t, Key.Tab);
        Press(t, Key.Enter);
        Assert.False(pause.IsPaused);
        Assert.Equal(GameState.BUILDING, game.gameState);
    }
}
