/*
 * Plays the level list, build mode and the pause menu with simulated key presses, and checks where
 * the focus goes and what Escape closes. Each test makes its own GameTestHost, marks the hints as
 * seen and brings up a screen through OpenLevelList, DriveTheQuest or the level fixture. It then
 * works through Press and MoveTo, which also run the frames the game needs to react. The focus is
 * read from the engine's UiSystem, and controls are told apart by the names of their owners.
 */
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Screens;

/// <summary>The game's screens played with the keys only: Escape closes the topmost thing and nothing under it.</summary>
public class KeyboardScreensTests
{
    /// <summary>
    /// Holds the given keys together, runs the host so the game sees them down, lets them go and
    /// runs 20 more frames. The release matters: a key still held could not be pressed anew by the
    /// next call.
    /// </summary>
    private static void Press(GameTestHost t, params Key[] keys)
    {
        foreach (var key in keys) t.Input.Hold(key);
        t.Frames();
        foreach (var key in keys) t.Input.Let(key);
        t.Frames(20);
    }

    private static UiFocus Focus(GameTestHost t) => UiSystem.For(t.Engine).Focus;

    /// <summary>Presses the key until the focus is on the named control.</summary>
    private static void MoveTo(GameTestHost t, string name, Key key = Key.Tab)
    {
        // The focus is tested before each press, so a control that already has it gets no key.
        // After 24 presses the loop gives up, and the assertion below reports the control it
        // stopped on.
        for (int i = 0; i < 24 && Focus(t).Focused?.Owner.Name != name; i++) Press(t, key);
        Assert.Equal(name, Focus(t).Focused?.Owner.Name);
    }

    private static void OpenLevelList(GameTestHost t)
    {
        // Done before the game starts, so that hints do not come up between the keys and the
        // screen under test.
        GameTestHost.SeeAllHints();
        GameSetup.Start(t.Engine, new GameOptions(), window: false);
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null, 300), "the level list never showed");
        t.Frames(5);
    }

    /// <summary>The quest opened with every hint seen and driven to its start; its pause menu.</summary>
    private static PauseMenu DriveTheQuest(GameTestHost t)
    {
        GameTestHost.SeeAllHints();
        var game = Content.LevelFixture.OpenInBuildMode(t, "Quest1");
        game.StartDriveMode();
        // Driving does not begin within the call above, so the host is run until the state
        // changes, with 600 as the limit.
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        return SceneQuery.First<PauseMenu>()!;
    }

    /// <summary>
    /// Hidden views are searched too, so the result can be asked whether it is visible both before
    /// and after closing. Destroyed ones are passed over, and First throws when no view of that
    /// name is left.
    /// </summary>
    private static View Settings() =>
        SceneQuery.All<View>(includeInactive: true).First(v => v.Owner.Name == "settings" && !v.Owner.IsDestroyed);

    [Fact]
    public void OnTheLevelListEscapeAsksToQuitAndAgainTakesTheQuestionAway()
    {
        using var t = new GameTestHost();
        OpenLevelList(t);
        Press(t, Key.Escape);
        var asked = Assert.Single(Popups.Visible);
        Assert.Equal("Quit Boltwork?", asked.Texts[0].Text);
        // The second Escape must take the question away and count as a no: the engine is not asked
        // to quit.
        Press(t, Key.Escape);
        Assert.Empty(Popups.Visible);
        Assert.False(t.Engine.QuitRequested);
    }

    [Fact]
    public void TheLevelListsSettingsCloseWithEscapeAndTheFocusGoesBackToTheirButton()
    {
        using var t = new GameTestHost();
        OpenLevelList(t);
        Press(t, Key.Tab);
        Assert.Equal("level Level 1", Focus(t).Focused?.Owner.Name);
        MoveTo(t, "settings");
        Press(t, Key.Enter);
        Assert.True(Settings().IsVisible);
        Assert.Equal("Music slider", Focus(t).Focused?.Owner.Name);

        Press(t, Key.Escape);
        Assert.False(Settings().IsVisible);
        Assert.Empty(Popups.Visible);
        Assert.Equal("settings", Focus(t).Focused?.Owner.Name);
    }

    [Fact]
    public void EnterOnALevelCardOpensThatLevel()
    {
        using var t = new GameTestHost();
        OpenLevelList(t);
        Press(t, Key.Down);
        Press(t, Key.Down);
        Assert.Equal("level Quest1", Focus(t).Focused?.Owner.Name);
        Press(t, Key.Enter);
        Assert.Equal("Quest1", LevelManager.currentLevelId);
    }

    [Fact]
    public void EscapeOnAnOkMessageInALevelClosesItWithoutAskingToLeave()
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        Content.LevelFixture.OpenInBuildMode(t, "Level 1");
        Boltwork.Game.Models.ModelsManager.Instance!.DisplayInformationPopup("Something to read.");
        t.Frames(20);
        Press(t, Key.Escape);
        Assert.Empty(Popups.Visible);
        // A living GameManager shows that the level is still open.
        Assert.NotNull(GameManager.Instance);

        // Enter and Space answer a message as well, before the focus was ever moved.
        Boltwork.Game.Models.ModelsManager.Instance!.DisplayInformationPopup("Something else.");
        t.Frames(20);
        Press(t, Key.Space);
        Assert.Empty(Popups.Visible);
    }

    [Fact]
    public void EscapeInTheSettingsOfThePauseMenuClosesOnlyTheSettings()
    {
        using var t = new GameTestHost();
        var pause = DriveTheQuest(t);
        Press(t, Key.Escape);
        Assert.True(pause.IsPaused);
        MoveTo(t, "settings", Key.Down);
        Press(t, Key.Enter);
        Assert.True(pause.settings!.IsVisible);

        Press(t, Key.Escape);
        Assert.False(pause.settings.IsVisible);
        Assert.True(pause.IsPaused);
        // Closing the settings must not start the clock again: the time scale stays 0 while the
        // pause menu is up.
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal("settings", Focus(t).Focused?.Owner.Name);

        Press(t, Key.Escape);
        Assert.False(pause.IsPaused);
    }

    /// <summary>The part kind of a focused card of the parts menu.</summary>
    private static string? PartOf(Selectable? card) => card?.GetComponent<PartSelector>()?.partPrefab?.GetComponent<Item>()?.ItemData.ItemId;

    /// <summary>
    /// Counts the parts under the car body. Objects waiting to be destroyed can still be listed as
    /// children, so they are left out.
    /// </summary>
    private static int PartsOnCar(GameManager game) => game.carBuilder.car.carBody!.Children.Count(c => !c.Owner.IsDestroyPending);

    [Fact]
    public void APartTakenWithTheKeysGoesOntoThePlatformAndTheArrowsAndEnterBuildACar()
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        var game = Content.LevelFixture.OpenInBuildMode(t, "Level 1");
        var builder = game.carBuilder;
        MoveTo(t, "part tile", Key.Tab);
        Assert.Equal("block", PartOf(Focus(t).Focused));

        // The first Enter takes the block from the menu as the dragged object, the second puts it
        // on the car. One part on the car and no dragged object left prove the drop.
        Press(t, Key.Enter);
        Assert.True(builder.draggedObject.Exists());
        Assert.True(builder.buildMenuPanel!.ActiveSelf, "the floating menu did not show beside the part");
        Press(t, Key.Enter);
        Assert.Equal(1, PartsOnCar(game));
        Assert.False(builder.draggedObject.Exists());
        t.Frames(40);

        // The focus is back on the parts menu; a wheel starts beside the car and snaps to it.
        Assert.Equal("part tile", Focus(t).Focused?.Owner.Name);
        // The cards share the name "part tile", so the item id of the part tells them apart. The
        // search goes right four times at most.
        for (int i = 0; i < 4 && PartOf(Focus(t).Focused) != "wheel_small"; i++) Press(t, Key.Right);
        Press(t, Key.Enter);
        Assert.True(builder.draggedObject.Exists());
        Assert.Null(builder.BlockedReason);
        var before = builder.draggedObject!.Node.Position;
        // The arrows move it a block at a time; it keeps to the nearest free joint until it is out
        // of the joints' reach, and coming back it snaps where it was.
        int steps = 0;
        // The presses are counted because their number depends on the joints' reach. If the part
        // first moves on the third Up, steps is 3 and three Downs must bring it back to the same
        // place; six presses without a move fail the next check.
        while (builder.draggedObject!.Node.Position == before && steps < 6) { Press(t, Key.Up); steps++; }
        Assert.NotEqual(before, builder.draggedObject!.Node.Position);
        for (int i = 0; i < steps; i++) Press(t, Key.Down);
        Assert.Equal(before, builder.draggedObject!.Node.Position);
        Assert.Null(builder.BlockedReason);
        Press(t, Key.Enter);
        Assert.Equal(2, PartsOnCar(game));
    }

    private static View ControlsList() =>
        SceneQuery.All<View>(includeInactive: true).First(v => v.Owner.Name == "controls" && !v.Owner.IsDestroyed);

    [Fact]
    public void F1ShowsEveryKeyAndButtonOnTheLevelListAndEscapePutsItAway()
    {
        using var t = new GameTestHost();
        OpenLevelList(t);
        Press(t, Key.F1);
        var controls = ControlsList();
        Assert.True(controls.IsVisible);
        // Only labels named "keys" are collected, and each entry below must equal the whole text
        // of one of them; a partial match does not count.
        var keys = controls.Owner.GetComponentsInChildren<Label>().Where(l => l.Owner.Name == "keys").Select(l => l.Text).ToList();
        foreach (var named in new[] { "Tab, Shift+Tab", "Enter or Space", "Escape", "F1", "X, Y, Z", "Ctrl+Z, Ctrl+Y", "M", "Ctrl+C, Ctrl+V", "Delete", "Space", "W A S D, arrows", "R", "Escape or P", "A", "B", "Start", "Select", "LB, RB" })
            Assert.Contains(named, keys);
        Press(t, Key.Escape);
        Assert.False(controls.IsVisible);
        Assert.Empty(Popups.Visible);
    }

    [Fact]
    public void ThePauseMenuAndItsSettingsOpenTheControlsAndEscapeGoesBackOneStepAtATime()
    {
        using var t = new GameTestHost();
        var pause = DriveTheQuest(t);
        Press(t, Key.P);
        MoveTo(t, "controls", Key.Down);
        Press(t, Key.Enter);
        Assert.True(ControlsList().IsVisible);
        Press(t, Key.Escape);
        Assert.False(ControlsList().IsVisible);
        Assert.True(pause.IsPaused);

        MoveTo(t, "settings", Key.Up);
        Press(t, Key.Enter);
        MoveTo(t, "controls", Key.Tab);
        Press(t, Key.Space);
        // The controls lie over the settings here, so both are visible. The Escapes that follow
        // take away the controls, the settings and the pause menu in that order, one each.
        Assert.True(ControlsList().IsVisible && pause.settings!.IsVisible);
        Press(t, Key.Escape);
        Assert.False(ControlsList().IsVisible);
        Assert.True(pause.settings!.IsVisible);
        Press(t, Key.Escape);
        Press(t, Key.Escape);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void AWindowThatSlidesInTakesTheFocusOnceItHasComeAndGivesItBackWhenItCloses()
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        Content.LevelFixture.OpenInBuildMode(t, "Level 1");
        MoveTo(t, "models");
        Press(t, Key.Enter);
        // The focus moves into the window only once it has come in, so the slide gets extra frames
        // before anything is checked.
        t.Frames(20);
        // The parent's name is matched as well, because the gallery has a child called "window"
        // too.
        var window = SceneQuery.All<View>().First(v => v.Owner.Name == "window" && v.Owner.Node.Parent!.Owner.Name == "saved models");
        Assert.True(window.IsVisible);
        var focused = Focus(t).Focused!;
        Assert.True(focused.Owner.GetComponentInParent<View>() == window, $"the focus is on {focused.Owner.Name}, not in the window");
        // Tab keeps to the window while it is open.
        for (int i = 0; i < 8; i++)
        {
            Press(t, Key.Tab);
            Assert.True(Focus(t).Focused!.Owner.GetComponentInParent<View>() == window, $"Tab left the window for {Focus(t).Focused!.Owner.Name}");
        }
        Press(t, Key.Escape);
        t.Frames(20);
        Assert.False(window.IsVisible);
        Assert.Equal("models", Focus(t).Focused?.Owner.Name);
    }
}
