/*
 * Runs whole levels without a window and checks the steps around building: opening, skipping the
 * intro, leaving for the level list and what Escape does. Most tests start through LevelFixture,
 * which returns once build mode has begun; the intro test starts the game itself because it needs
 * the moment before that. State is read through scene queries and GameManager.Instance, which is
 * null again after a level has been left.
 */
using Boltwork.Game.Ads;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Content;

public class LevelFlowTests
{
    [Theory]
    [InlineData("Level 1")]
    [InlineData("Quest1")]
    [InlineData("Sandbox")]
    public void EveryLevelOpensInBuildModeWithItsPartsInTheMenu(string levelId)
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, levelId);
        Assert.Equal(GameState.BUILDING, game.gameState);
        Assert.NotEmpty(SceneQuery.All<PartSelector>());
        // The start event must be counted once, not once per scene or retry.
        Assert.Equal(1, t.Events.Count("startLevel"));
        Assert.Equal(levelId, LevelManager.currentLevelId);
    }

    /// <summary>A level is built while its scene is not yet running: its collectables must lose the part's own collider, body and points all the same.</summary>
    [Fact]
    public void ACollectableLyingInALevelIsATouchTargetOnlyWithNoSolidColliderBodyOrSnapPoints()
    {
        using var t = new GameTestHost();
        LevelFixture.OpenInBuildMode(t, "Quest1");

        var collectables = SceneQuery.All<Boltwork.Game.Driving.Pickable>();
        Assert.NotEmpty(collectables);
        foreach (var c in collectables)
        {
            // Inactive children are searched as well, so a solid collider on a switched-off child
            // is still found.
            Assert.All(c.GetComponentsInChildren<Collider>(includeInactive: true), collider => Assert.True(collider.IsTrigger, c.Owner.Name));
            Assert.Empty(c.GetComponentsInChildren<RigidBody>(includeInactive: true));
            Assert.Empty(c.GetComponentsInChildren<Boltwork.Game.Building.SnapPoint>(includeInactive: true));
        }
    }

    [Fact]
    public void GoingBackToTheLevelListKeepsOneSetOfGameWideObjects()
    {
        using var t = new GameTestHost();
        LevelFixture.OpenInBuildMode(t, "Level 1");
        Boltwork.Game.Content.LevelKeys.LeaveLevel();
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null && SceneQuery.First<SceneLoader>()?.IsLoading == false, 600));
        t.Frames(5);
        // The startup, loader and ads objects outlive a scene change, so a second copy made on
        // return would show up here as two.
        Assert.Single(SceneQuery.All<ApplicationStartup>());
        Assert.Single(SceneQuery.All<SceneLoader>());
        Assert.Single(SceneQuery.All<AdsManager>());
        Assert.Null(GameManager.Instance);
        Assert.Equal(3, SceneQuery.All<LevelSelector>().Count);
    }

    [Fact]
    public void ATapDuringTheIntroFlightSkipsStraightToBuildMode()
    {
        using var t = new GameTestHost();
        GameSetup.Start(t.Engine, new GameOptions { Level = "Level 1" }, window: false);
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<IntroCamera>() != null, 300));
        t.Frames(10);
        // Guards the test: if build mode had already begun, the tap below would prove nothing.
        Assert.False(GameManager.Instance!.carBuilder.isBuilding);
        t.Input.MoveTo(640, 360).Tap();
        t.Frames(2);
        Assert.True(GameManager.Instance!.carBuilder.isBuilding);
        // The intro camera object still exists after the skip, but its camera is switched off.
        Assert.False(SceneQuery.First<IntroCamera>()!.GetComponent<Camera>()!.Enabled);
    }

    [Fact]
    public void EscapeClosesTheTopmostPanelFirstAndOnlyThenAsksToLeave()
    {
        using var t = new GameTestHost();
        LevelFixture.OpenInBuildMode(t, "Level 1");
        t.Frames(30);
        // Open hints would take the Escape meant for the panel, so they are hidden first.
        foreach (var hint in SceneQuery.All<TutorialView>()) hint.GetComponent<View>()!.Hide(animated: false);
        // The panel is recognised by its parent's name, since the view sits one level below the
        // "saved models" object.
        var models = SceneQuery.First<Boltwork.Game.Content.LevelKeys>()!.panels.First(v => v.Owner.Node.Parent?.Owner.Name == "saved models");
        models.Show(animated: false);
        t.Frames(1);

        t.Input.Hold(Key.Escape);
        t.Frames();
        t.Input.Let(Key.Escape);
        t.Frames(30);
        Assert.False(models.IsVisible);
        Assert.Empty(Popups.Visible);
        // Compared with true because the loader may be absent: null and false both mean that no
        // scene change has started.
        Assert.NotEqual(true, SceneQuery.First<SceneLoader>()?.IsLoading);
        Assert.NotNull(GameManager.Instance);

        // Hints waiting their turn come up and go down one Escape each; then it asks to leave
        // (where a confirmation popup exists; where none does, it leaves at once).
        bool Asked() => Popups.Visible.Count > 0 || SceneQuery.First<SceneLoader>()?.IsLoading == true || GameManager.Instance == null;
        // Stops at the first sign of leaving. The limit of eight presses makes a panel that never
        // closes fail the test instead of looping forever.
        for (int i = 0; i < 8 && !Asked(); i++)
        {
            t.Input.Hold(Key.Escape);
            t.Frames();
            t.Input.Let(Key.Escape);
            t.Frames(30);
        }
        Assert.True(Asked());
    }
}
