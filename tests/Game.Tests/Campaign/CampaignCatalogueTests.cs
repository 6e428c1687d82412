using Boltwork.Game.Campaign;
using Boltwork.Game.Flow;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>The campaign comes after the design's three levels in the catalogue, and each course won opens the next.</summary>
public sealed class CampaignCatalogueTests : IDisposable
{
    private readonly GameTestHost host = new();

    public CampaignCatalogueTests() => LevelManager.LoadScene = _ => { };

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheCoursesAreLevelsOfTheirOwnEachOpeningTheNextAndTheLastOpeningNone()
    {
        var campaign = LevelsData.Campaign;
        Assert.Equal(CourseCatalogue.Courses.Select(c => c.Id), campaign.Select(l => l.levelId));
        for (int i = 0; i < campaign.Count; i++)
        {
            Assert.Same(campaign[i], LevelsData.GetLevelById(campaign[i].levelId));
            Assert.Equal(campaign[i].levelId, campaign[i].scene);
            if (i + 1 < campaign.Count) Assert.Same(campaign[i + 1], Assert.Single(campaign[i].nextLevels!));
            else Assert.Null(campaign[i].nextLevels);
        }
        Assert.DoesNotContain(LevelsData.Levels, l => campaign.Any(c => c.levelId == l.levelId));
    }

    [Fact]
    public void WinningACourseUnlocksOnlyTheCourseAfterIt()
    {
        var second = LevelsData.Campaign[1].levelId;
        LevelManager.StartLevel(second);
        LevelManager.UnlockNextLevels();
        Assert.Equal(["level." + LevelsData.Campaign[2].levelId + ".unlocked"], host.Store.Keys);
    }

    [Fact]
    public void AFirstStartOpensTheFirstCourseBesideTheDesignsThreeLevels()
    {
        host.LoadScene("start", () => new SceneObject("startup").AddComponent<ApplicationStartup>());
        Assert.True(UserData.IsLevelUnlocked(LevelsData.Campaign[0].levelId));
        Assert.All(LevelsData.Campaign.Skip(1), l => Assert.False(UserData.IsLevelUnlocked(l.levelId)));
        Assert.All(LevelsData.Levels, l => Assert.True(UserData.IsLevelUnlocked(l.levelId)));
    }
}
