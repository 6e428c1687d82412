/*
 * Loads a small scene that builds in steps and watches the loading screen, the progress bar and
 * the scene's objects frame by frame. A second test asks for an unregistered name and expects no
 * loading at all.
 */
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

public class SceneLoaderTests
{
    private static IEnumerable<float> SlowScene()
    {
        // Reports 0.2, 0.4, 0.6 and 0.8 but never 1, so the full bar at the end must come from the
        // loader.
        for (int i = 1; i <= 4; i++)
        {
            _ = new SceneObject("part " + i);
            yield return i / 5f;
        }
        _ = new SceneObject("loaded marker");
    }

    [Fact]
    public void TheLoaderShowsItsScreenWhileTheSceneBuildsAndSurvivesTheLoad()
    {
        using var t = new TestHost();
        SceneCatalog.RegisterStepwise("loader-test-scene", SlowScene);
        var loader = SceneLoader.CreateDefault();
        // Without this the loader would be cleared away with the old scene it replaces.
        t.Engine.KeepAcrossLoads(loader.Owner);
        _ = new SceneObject("old scene object");
        t.Frames();
        Assert.Same(loader, SceneLoader.Active);
        Assert.False(loader.LoadingView!.IsVisible);

        loader.Load("loader-test-scene");
        Assert.True(loader.IsLoading);
        Assert.True(loader.LoadingView.IsVisible);
        var seen = new List<float>();
        // The limit of 12 frames makes a stalled load fail the assertion below instead of hanging
        // the test.
        for (int i = 0; i < 12 && loader.IsLoading; i++)
        {
            t.Frames();
            seen.Add(loader.ProgressBar!.Value);
        }
        Assert.False(loader.IsLoading);
        Assert.Contains(seen, v => v > 0 && v < 1);
        // Equal to its own sorted copy means the bar never moved backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(1f, loader.ProgressBar!.Value);
        Assert.NotNull(SceneQuery.FindObject("loaded marker"));
        Assert.Null(SceneQuery.FindObject("old scene object"));
        Assert.True(loader.Owner.Exists());
        t.Frames(30);
        Assert.False(loader.LoadingView.IsVisible);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedWithoutShowingTheScreen()
    {
        using var t = new TestHost();
        var loader = SceneLoader.CreateDefault();
        t.Frames();
        loader.Load("no-such-scene");
        Assert.False(loader.IsLoading);
        Assert.False(loader.LoadingView!.IsVisible);
    }
}
