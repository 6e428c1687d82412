namespace Boltwork.Game.Flow;

/// <summary>The player's progress in the preference store; every write is saved at once.</summary>
public static class UserData
{
    private const string CURRENT_LEVEL_KEY = "currentLevel";

    private static string UnlockKey(string levelId) => "level." + levelId + ".unlocked";

    /// <summary>Only a stored 1 unlocks; a missing key or any other value is locked.</summary>
    public static bool IsLevelUnlocked(string levelId) => Preferences.GetInt(UnlockKey(levelId), 0) == 1;

    public static void UnlockLevel(string levelId)
    {
        Preferences.SetInt(UnlockKey(levelId), 1);
        Preferences.Save();
    }

    public static string CurrentLevel
    {
        get => GetCurrentLevel();
        set => SetCurrentLevel(value);
    }

    public static string GetCurrentLevel() => Preferences.GetString(CURRENT_LEVEL_KEY, "");

    public static void SetCurrentLevel(string value)
    {
        Preferences.SetString(CURRENT_LEVEL_KEY, value);
        Preferences.Save();
    }
}
