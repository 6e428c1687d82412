using Boltwork.Game.Campaign;

namespace Boltwork.Game.Flow;

/// <summary>
/// The level catalogue, fixed in code and built on first use: the design's three levels, and after
/// them the campaign, one level a course file, each unlocking the next when won.
/// </summary>
public static class LevelsData
{
    public static readonly IReadOnlyList<LevelDef> Levels = GenerateLevelsData();

    private static readonly Lazy<IReadOnlyList<LevelDef>> campaign = new(GenerateCampaign);

    private static LevelDef[] GenerateLevelsData() => new[]
    {
        new LevelDef("Sandbox", "TheCity"),
        new LevelDef("Level 1", "Level 1"),
        new LevelDef("Quest1", "Quest1"),
    };

    /// <summary>The campaign's courses in playing order; each one's next level is the one after it (the last has none).</summary>
    public static IReadOnlyList<LevelDef> Campaign => campaign.Value;

    /// <summary>Each course is a scene of its own, named after the course's id.</summary>
    private static List<LevelDef> GenerateCampaign()
    {
        var courses = CourseCatalogue.Courses;
        var levels = new LevelDef[courses.Count];
        for (int i = courses.Count - 1; i >= 0; i--)
            levels[i] = new LevelDef(courses[i].Id, courses[i].Id, i + 1 < courses.Count ? [levels[i + 1]] : null);
        return [.. levels];
    }

    /// <summary>The first level whose id is exactly <paramref name="levelId"/> (letter case counts), or none.</summary>
    public static LevelDef? GetLevelById(string? levelId)
    {
        foreach (var level in Levels)
            if (string.Equals(level.levelId, levelId, StringComparison.Ordinal)) return level;
        foreach (var level in Campaign)
            if (string.Equals(level.levelId, levelId, StringComparison.Ordinal)) return level;
        return null;
    }

    public static IReadOnlyList<LevelDef> GetAllLevels() => Levels;
}
