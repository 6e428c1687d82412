/*
 * Checks the level catalogue, the stored progress and the start of levels. The constructor
 * replaces LevelManager.LoadScene with a recorder, so StartLevel leaves a scene name in the loaded
 * list instead of opening the scene. The test of the loading screen calls LoadBehindLoadingScreen
 * directly and does go through the engine. Progress is read and written through
 * PreferenceStore.Current, which one test replaces with a store on its own file.
 */
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Flow;

public sealed class LevelTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly List<string> loaded = new();

    public LevelTests() => LevelManager.LoadScene = loaded.Add;

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheCatalogueHoldsTheThreeLevelsInOrder()
    {
        Assert.Equal(
            [("Sandbox", "TheCity"), ("Level 1", "Level 1"), ("Quest1", "Quest1")],
            LevelsData.GetAllLevels().Select(l => (l.levelId, l.scene)));
        // With no next levels listed, a win has nothing to unlock, which the test of winning at
        // the end depends on.
        Assert.All(LevelsData.Levels, l => Assert.Null(l.nextLevels));
    }

    /// <summary>
    /// Ids are neither trimmed nor matched without regard to case, and a scene name does not serve
    /// as an id. Null is accepted and finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Sandbox", "TheCity")]
    [InlineData("Level 1", "Level 1")]
    [InlineData("Quest1", "Quest1")]
    [InlineData("level 1", null)]
    [InlineData("LEVEL 1", null)]
    [InlineData("Level 1 ", null)]
    [InlineData("TheCity", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void LevelsAreFoundByTheirExactId(string? id, string? scene) =>
        Assert.Equal(scene, LevelsData.GetLevelById(id)?.scene);

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneUnlocks(int? stored, bool unlocked)
    {
        // A null case leaves the key unwritten, which must count as locked just like 0, 2 and -1.
        if (stored is int value) Preferences.SetInt("level.Quest1.unlocked", value);
        Assert.Equal(unlocked, UserData.IsLevelUnlocked("Quest1"));
        Assert.False(UserData.IsLevelUnlocked("Level 1"));
    }

    [Fact]
    public void ProgressIsSavedAsSoonAsItIsWritten()
    {
        var path = Path.Combine(host.DataDir, "preferences.json");
        PreferenceStore.Current = new PreferenceStore(path);
        Assert.Equal("", UserData.CurrentLevel);

        UserData.UnlockLevel("Sandbox");
        UserData.CurrentLevel = "Sandbox";

        // A second store on the same path sees only what has reached the disk, so this fails if
        // writing waits for a separate save.
        var reread = new PreferenceStore(path);
        Assert.Equal(1, reread.GetInt("level.Sandbox.unlocked"));
        Assert.Equal("Sandbox", reread.GetString("currentLevel"));
        Assert.Equal("Sandbox", UserData.GetCurrentLevel());
    }

    [Fact]
    public void StartingALevelLoadsItsSceneAndReportsIt()
    {
        Assert.Null(LevelManager.GetCurrentLevelId());
        LevelManager.StartLevel("Sandbox");

        Assert.Equal("Sandbox", LevelManager.currentLevelId);
        Assert.Equal(["TheCity"], loaded);
        var start = Assert.Single(host.Events.Events);
        Assert.Equal("startLevel", start.Name);
        Assert.Equal(new Dictionary<string, object?> { ["levelName"] = "Sandbox" }, start.Parameters);
        // Starting a level sets the id held by LevelManager and leaves the saved current level
        // empty.
        Assert.Equal(string.Empty, UserData.GetCurrentLevel());
    }

    [Fact]
    public void AnUnknownLevelBecomesCurrentButOpensAndReportsNothing()
    {
        LevelManager.StartLevel("level 1");
        Assert.Equal("level 1", LevelManager.GetCurrentLevelId());
        Assert.Empty(loaded);
        Assert.Empty(host.Events.Events);

        // The current id now matches no level, so unlocking has to cope with a failed lookup and
        // write nothing.
        LevelManager.UnlockNextLevels();
        Assert.Empty(PreferenceStore.Current!.Keys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LevelsLoadBehindTheActiveLoadingScreenOrPlainlyWithoutOne(bool withLoader)
    {
        const string scene = "flow test target";
        // The engine finds scenes by name in the catalogue, so the target has to be registered
        // before it can be loaded.
        SceneCatalog.Register(scene, () => _ = new SceneObject("target ground"));
        var loader = new SceneObject("loader").AddComponent<SceneLoader>();
        // A loader that exists but is disabled must be treated as if there were none.
        loader.Enabled = withLoader;

        LevelManager.LoadBehindLoadingScreen(scene);

        Assert.Equal(withLoader ? scene : null, loader.LoadingScene);
        // The load is only queued here, and the running scene changes once frames are run.
        Assert.Equal(scene, host.Engine.PendingLoad?.SceneName);
        host.Frames(3);
        Assert.Equal(scene, host.Engine.RunningScene.Name);
    }

    [Theory]
    [InlineData("Sandbox")]
    [InlineData("Level 1")]
    [InlineData("Quest1")]
    public void WinningABuiltInLevelUnlocksNothing(string levelId)
    {
        LevelManager.StartLevel(levelId);
        LevelManager.UnlockNextLevels();
        Assert.Empty(PreferenceStore.Current!.Keys);
    }
}
