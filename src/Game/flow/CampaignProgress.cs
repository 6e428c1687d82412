namespace Boltwork.Game.Flow;

/// <summary>
/// Which campaign courses the player may play: the first is always open (it follows the design's
/// levels, which start-up unlocks), every other one once the course before it has been won, which
/// unlocks it through the catalogue's next levels.
/// </summary>
public static class CampaignProgress
{
    public static bool IsOpen(string levelId)
    {
        var campaign = LevelsData.Campaign;
        return (campaign.Count > 0 && campaign[0].levelId == levelId) || UserData.IsLevelUnlocked(levelId);
    }

    /// <summary>The stars earned over the whole campaign, and the most there are.</summary>
    public static (int Earned, int Most) Stars()
    {
        int earned = 0;
        foreach (var level in LevelsData.Campaign)
            earned += System.Numerics.BitOperations.PopCount((uint)LevelRecords.Stars(level.levelId));
        return (earned, LevelsData.Campaign.Count * 3);
    }
}
