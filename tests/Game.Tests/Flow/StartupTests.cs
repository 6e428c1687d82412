using Boltwork.Platform;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Flow;

public sealed class StartupTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly List<string> loaded = new();
    private static readonly List<string> woken = new();

    public StartupTests()
    {
        LevelManager.LoadScene = loaded.Add;
        woken.Clear();
        SceneCatalog.Register("start", BuildStartScene);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A start scene as authored: game-wide objects inactive under the start-up object.</summary>
    private static void BuildStartScene()
    {
        var startup = new SceneObject("startup");
        var audio = new SceneObject("audio", startup.Node);
        audio.AddComponent<GameWide>();
        var ads = new SceneObject("ads", startup.Node);
        ads.AddComponent<GameWide>();
        audio.SetActive(false);
        ads.SetActive(false);
        var button = new SceneObject("level 1 button").AddComponent(new LevelSelector { levelId = "Level 1" });
        startup.AddComponent(new ApplicationStartup { singletons = [ads, audio], startupLevel = button });
    }

    [Fact]
    public void A_first_start_unlocks_the_levels_wakes_the_game_wide_objects_and_opens_the_start_level()
    {
        host.Engine.LoadScene("start");

        foreach (var id in new[] { "Level 1", "Sandbox", "Quest1" })
            Assert.Equal(1, Preferences.GetInt("level." + id + ".unlocked"));
        Assert.All(LevelsData.Levels, l => Assert.True(UserData.IsLevelUnlocked(l.levelId)));
        Assert.Equal(["ads", "audio"], woken);
        var startup = Assert.Single(SceneQuery.All<ApplicationStartup>(includeInactive: true));
        Assert.Same(host.Engine.Persistent, startup.Owner.Scene);
        Assert.Equal(["Level 1"], loaded);
        Assert.Equal("Level 1", LevelManager.currentLevelId);
        Assert.Equal(1, host.Events.Count("startLevel"));
        Assert.True(MainThreadDispatcher.IsMainThread);
    }

    [Fact]
    public void Loading_the_start_scene_again_leaves_one_start_up_object_and_one_set_of_game_wide_objects()
    {
        host.Engine.LoadScene("start");
        var first = SceneQuery.First<ApplicationStartup>()!;
        host.Frames(2);

        host.Engine.LoadScene("start");
        host.Frames(1);

        Assert.Same(first, Assert.Single(SceneQuery.All<ApplicationStartup>(includeInactive: true)));
        Assert.Equal(2, SceneQuery.All<GameWide>(includeInactive: true).Count);
        Assert.All(SceneQuery.All<GameWide>(includeInactive: true), g => Assert.Same(first.Owner, g.Owner.Node.Parent!.Owner));
        Assert.Equal(["ads", "audio"], woken);
        Assert.Equal(["Level 1", "Level 1"], loaded);
    }

    [Fact]
    public void A_start_up_object_without_a_start_level_only_initialises()
    {
        SceneCatalog.Register("bare start", () => new SceneObject("startup").AddComponent<ApplicationStartup>());
        host.Engine.LoadScene("bare start");
        Assert.Empty(loaded);
        Assert.True(UserData.IsLevelUnlocked("Quest1"));
    }

    private sealed class GameWide : Component
    {
        protected override void OnCreate() => woken.Add(Name);
    }
}
