using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Screens;

/// <summary>The game's screens played with the keys only: Escape closes the topmost thing and nothing under it.</summary>
public class KeyboardScreensTests
{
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
        for (int i = 0; i < 24 && Focus(t).Focused?.Owner.Name != name; i++) Press(t, key);
        Assert.Equal(name, Focus(t).Focused?.Owner.Name);
    }

    private static void OpenLevelList(GameTestHost t)
    {
        GameTestHost.SeeAllHints();
        GameSetup.Start(t.Engine, new GameOptions(), window: false);
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null, 300), "the level list never showed");
        t.Frames(5);
    }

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
        Assert.Equal("close", Focus(t).Focused?.Owner.Name);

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
        GameTestHost.SeeAllHints();
        var game = Content.LevelFixture.OpenInBuildMode(t, "Quest1");
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        var pause = SceneQuery.First<PauseMenu>()!;
        Press(t, Key.Escape);
        Assert.True(pause.IsPaused);
        MoveTo(t, "settings", Key.Down);
        Press(t, Key.Enter);
        Assert.True(pause.settings!.IsVisible);

        Press(t, Key.Escape);
        Assert.False(pause.settings.IsVisible);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal("settings", Focus(t).Focused?.Owner.Name);

        Press(t, Key.Escape);
        Assert.False(pause.IsPaused);
    }
}
