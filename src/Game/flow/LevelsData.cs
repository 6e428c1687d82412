namespace Boltwork.Game.Flow;

/// <summary>The level catalogue, fixed in code and built on first use.</summary>
public static class LevelsData
{
    public static readonly IReadOnlyList<LevelDef> Levels = GenerateLevelsData();

    private static LevelDef[] GenerateLevelsData() => new[]
    {
        new LevelDef("Sandbox", "TheCity"),
        new LevelDef("Level 1", "Level 1"),
        new LevelDef("Quest1", "Quest1"),
    };

    /// <summary>The first level whose id is exactly <paramref name="levelId"/> (letter case counts), or none.</summary>
    public static LevelDef? GetLevelById(string? levelId)
    {
        foreach (var level in Levels)
            if (string.Equals(level.levelId, levelId, StringComparison.Ordinal)) return level;
        return null;
    }

    public static IReadOnlyList<LevelDef> GetAllLevels() => Levels;
}
