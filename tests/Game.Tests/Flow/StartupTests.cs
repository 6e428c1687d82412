/*
 * Checks what the start-up component does when its scene loads: it unlocks levels, wakes the
 * game-wide objects and opens the start level. It also checks how level buttons follow the locks.
 * The constructor registers a "start" scene and replaces LevelManager.LoadScene with a recorder,
 * so opening a level only adds a scene name to loaded. GameWide components add their names to
 * woken when they are created, which gives both the order and the number of wakings.
 */
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Flow;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host's engine exists by the time
    /// the constructor sets the loader and registers the scene.
    /// </summary>
    private readonly GameTestHost host = new();
    private readonly List<string> loaded = new();
    /// <summary>
    /// Static because GameWide objects hold no reference to the test instance. It therefore
    /// outlives a test, and the constructor has to clear it.
    /// </summary>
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
        // Both objects are switched off before the start-up component is added, so they wake only
        // when it activates them.
        audio.SetActive(false);
        ads.SetActive(false);
        var startLevel = new SceneObject("start level").AddComponent(new LevelSelector { levelId = "Level 1" });
        startup.AddComponent(new ApplicationStartup { singletons = [ads, audio], startupLevel = startLevel });
        LevelButtons();
    }

    /// <summary>The level-select screen: one button per level, and one for a level that is never unlocked.</summary>
    private static void LevelButtons()
    {
        foreach (var id in new[] { "Sandbox", "Level 1", "Quest1", "Quest2" })
        {
            var button = new SceneObject(id + " button");
            button.AddComponent<Button>();
            button.AddComponent(new LevelSelector { levelId = id });
        }
    }

    [Fact]
    public void AFirstStartUnlocksTheLevelsWakesTheGameWideObjectsAndOpensTheStartLevel()
    {
        host.Engine.LoadScene("start");

        foreach (var id in new[] { "Level 1", "Sandbox", "Quest1" })
            Assert.Equal(1, Preferences.GetInt("level." + id + ".unlocked"));
        Assert.All(LevelsData.Levels, l => Assert.True(UserData.IsLevelUnlocked(l.levelId)));
        // The order is that of the singletons array, ads then audio, and not that of creation,
        // where audio came first.
        Assert.Equal(["ads", "audio"], woken);
        var startup = Assert.Single(SceneQuery.All<ApplicationStartup>(includeInactive: true));
        // The start-up object has moved to the persistent scene, which lets it outlive the next
        // scene load.
        Assert.Same(host.Engine.Persistent, startup.Owner.Scene);
        Assert.Equal(["Level 1"], loaded);
        Assert.Equal("Level 1", LevelManager.currentLevelId);
        Assert.Equal(1, host.Events.Count("startLevel"));
        Assert.True(MainThreadDispatcher.IsMainThread);

        host.Frames(1);
        // The scene's "start level" selector has no button and is filtered out. Quest2 is not
        // among the levels unlocked at start-up, so its button stays off.
        Assert.Equal(
            [("Sandbox", true), ("Level 1", true), ("Quest1", true), ("Quest2", false)],
            SceneQuery.All<LevelSelector>().Where(s => s.button != null).Select(s => (s.levelId, s.button!.Interactable)));
    }

    [Fact]
    public void ALevelButtonReadsItsLockWhenItsSceneOpens()
    {
        // Only the value 1 counts as unlocked: Quest1 with 2 is locked, just like Level 1 with no
        // entry.
        Preferences.SetInt("level.Quest1.unlocked", 2);
        Preferences.SetInt("level.Sandbox.unlocked", 1);
        LevelButtons();
        host.Frames(1);
        var buttons = SceneQuery.All<LevelSelector>().ToDictionary(s => s.levelId, s => s.button!);
        Assert.Equal((true, false, false), (buttons["Sandbox"].Interactable, buttons["Level 1"].Interactable, buttons["Quest1"].Interactable));

        // The button has already read its lock, so an unlock made now leaves it off even after
        // another frame.
        UserData.UnlockLevel("Level 1");
        host.Frames(1);
        Assert.False(buttons["Level 1"].Interactable);

        foreach (var button in buttons.Values) button.onClick.AddListener(button.GetComponent<LevelSelector>()!.LoadLevel);
        // The press on the locked Quest1 does nothing. Sandbox gives the only entry, under its
        // scene's name, TheCity, which differs from the level id.
        buttons["Quest1"].Press();
        buttons["Sandbox"].Press();
        Assert.Equal(["TheCity"], loaded);
    }

    [Fact]
    public void LoadingTheStartSceneAgainLeavesOneStartUpObjectAndOneSetOfGameWideObjects()
    {
        host.Engine.LoadScene("start");
        var first = SceneQuery.First<ApplicationStartup>()!;
        host.Frames(2);

        // The second load builds a whole new start-up tree, which has to give way to the kept one:
        // the count stays at two game-wide objects and nothing wakes again. The start level is
        // still opened each time, hence two entries in loaded.
        host.Engine.LoadScene("start");
        host.Frames(1);

        Assert.Same(first, Assert.Single(SceneQuery.All<ApplicationStartup>(includeInactive: true)));
        Assert.Equal(2, SceneQuery.All<GameWide>(includeInactive: true).Count);
        Assert.All(SceneQuery.All<GameWide>(includeInactive: true), g => Assert.Same(first.Owner, g.Owner.Node.Parent!.Owner));
        Assert.Equal(["ads", "audio"], woken);
        Assert.Equal(["Level 1", "Level 1"], loaded);
    }

    [Fact]
    public void AStartUpObjectWithoutAStartLevelOnlyInitialises()
    {
        // Neither singletons nor startupLevel is set here; start-up has to cope with that and
        // still unlock the levels.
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
