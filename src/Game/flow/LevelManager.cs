using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>The level being played (in memory only, one per run) and the way into a level.</summary>
public static class LevelManager
{
    /// <summary>One run's level: the one being played and how a scene name is loaded.</summary>
    internal sealed class RunLevel
    {
        public string? CurrentLevelId;
        public Action<string> LoadScene = LoadBehindLoadingScreen;
    }

    private static RunLevel Run => GameRun.Current.Level;

    /// <summary>The id given to the last <see cref="StartLevel"/>; none before the first.</summary>
    public static string? currentLevelId { get => Run.CurrentLevelId; set => Run.CurrentLevelId = value; }

    /// <summary>Hands a scene name to the loading-screen loader, which loads it over the next frames.</summary>
    internal static Action<string> LoadScene { get => Run.LoadScene; set => Run.LoadScene = value; }

    public static void StartLevel(string levelId) => StartLevel(GameRun.Current, levelId);

    /// <summary>Opens a level of <paramref name="run"/> as the player would.</summary>
    internal static void StartLevel(GameRun run, string levelId)
    {
        run.Level.CurrentLevelId = levelId;
        // An id outside the catalogue opens nothing and reports nothing.
        var level = LevelsData.GetLevelById(levelId);
        if (level == null) return;
        run.Level.LoadScene(level.scene);
        Analytics.CustomEvent("startLevel", new Dictionary<string, object?> { ["levelName"] = levelId });
    }

    public static string? GetCurrentLevelId() => currentLevelId;

    public static void UnlockNextLevels()
    {
        var level = LevelsData.GetLevelById(currentLevelId);
        if (level?.nextLevels == null) return;
        foreach (var next in level.nextLevels) UserData.UnlockLevel(next.levelId);
    }

    /// <summary>The active loader shows its loading screen; a scene without one loads plainly.</summary>
    internal static void LoadBehindLoadingScreen(string sceneName)
    {
        var loader = SceneLoader.Active;
        if (loader != null) loader.Load(sceneName);
        else if (SceneCatalog.Contains(sceneName)) GameRun.AtWork.LoadSceneAsync(sceneName);
        else DevLog.Error($"No scene is named '{sceneName}'.");
    }

    internal static void Reset()
    {
        currentLevelId = null;
        LoadScene = LoadBehindLoadingScreen;
    }
}
