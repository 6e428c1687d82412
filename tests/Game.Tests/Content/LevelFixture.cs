using Boltwork.Platform;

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

    /// <summary>The centre of a UI element on the screen, in pixels from the top-left.</summary>
    public static System.Numerics.Vector2 ScreenCentre(SceneObject element)
    {
        var rect = element.GetComponent<UiRect>()!.ScreenRect;
        return rect.Center;
    }
}
