using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Content;

/// <summary>Opens a real level of the game headless and runs it until build mode has begun.</summary>
internal static class LevelFixture
{
    public static GameManager OpenInBuildMode(GameTestHost t, string levelId)
    {
        GameSetup.Start(t.Engine, new GameOptions { Level = levelId }, window: false);
        Assert.True(t.Host.RunUntil(() => GameManager.Instance?.carBuilder.isBuilding == true, 900), "build mode never began");
        t.Frames(2);
        return GameManager.Instance!;
    }

    /// <summary>Takes the first part of the menu and holds it over the middle of the build platform, where it may be put.</summary>
    public static void HoldPartOverPlatform(GameTestHost t, GameManager game)
    {
        var builder = game.carBuilder;
        builder.OnPartSelect(SceneQuery.All<PartSelector>().First().partPrefab!);
        builder.SnapDraggable(builder.buildPlatform!.Node.Position + new System.Numerics.Vector3(0, 1, 0), putOnGround: true);
        t.Frames(3);
    }

    /// <summary>The centre of a UI element on the screen, in pixels from the top-left.</summary>
    public static System.Numerics.Vector2 ScreenCentre(SceneObject element)
    {
        var rect = element.GetComponent<UiRect>()!.ScreenRect;
        return rect.Center;
    }
}
