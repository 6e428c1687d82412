using Boltwork.Platform;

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
        Assert.Equal(1, t.Events.Count("startLevel"));
        Assert.Equal(levelId, LevelManager.currentLevelId);
    }

    [Fact]
    public void GoingBackToTheLevelListKeepsOneSetOfGameWideObjects()
    {
        using var t = new GameTestHost();
        LevelFixture.OpenInBuildMode(t, "Level 1");
        Boltwork.Game.Content.LevelKeys.LeaveLevel();
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null && SceneQuery.First<SceneLoader>()?.IsLoading == false, 600));
        t.Frames(5);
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
        Assert.False(GameManager.Instance!.carBuilder.isBuilding);
        t.Input.MoveTo(640, 360).Tap();
        t.Frames(2);
        Assert.True(GameManager.Instance!.carBuilder.isBuilding);
        Assert.False(SceneQuery.First<IntroCamera>()!.GetComponent<Camera>()!.Enabled);
    }
}
