/*
 * Checks where the campaign's courses stand among the levels: their order, the chain in which each
 * opens the next, the star total, and what a first start leaves open. The tests read
 * LevelsData.Campaign, act through LevelManager and LevelRecords, and look at the result in
 * CampaignProgress or directly in the host's key store. xUnit makes a new instance of the class
 * for each test, and the exact key checks rely on the store being empty when one begins.
 */
using Boltwork.Game.Campaign;
using Boltwork.Game.Flow;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>The campaign comes after the design's three levels in the catalogue, and each course won opens the next.</summary>
public sealed class CampaignCatalogueTests : IDisposable
{
    private readonly GameTestHost host = new();

    /// <summary>
    /// The hook is static, so it is set before each test; an empty one lets a level be started
    /// without a scene being built.
    /// </summary>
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
            // Assert.Single also fails on a second successor. The last course has to hold null
            // here, not an empty list.
            if (i + 1 < campaign.Count) Assert.Same(campaign[i + 1], Assert.Single(campaign[i].nextLevels!));
            else Assert.Null(campaign[i].nextLevels);
        }
        Assert.DoesNotContain(LevelsData.Levels, l => campaign.Any(c => c.levelId == l.levelId));
    }

    [Fact]
    public void TheCampaignsStarCountAddsUpEveryCoursesStarsOutOfThreeEach()
    {
        var campaign = LevelsData.Campaign;
        Assert.Equal((0, campaign.Count * 3), CampaignProgress.Stars());

        LevelRecords.RecordStars(campaign[0].levelId, CourseStars.All);
        LevelRecords.RecordStars(campaign[1].levelId, CourseStars.Flag | CourseStars.Third);
        // Recording fewer stars must not take the third one back: 3 from the first course and 2
        // from the second stay 5.
        LevelRecords.RecordStars(campaign[1].levelId, CourseStars.Flag);

        Assert.Equal((5, campaign.Count * 3), CampaignProgress.Stars());
    }

    [Fact]
    public void WinningACourseUnlocksOnlyTheCourseAfterIt()
    {
        var second = LevelsData.Campaign[1].levelId;
        LevelManager.StartLevel(second);
        LevelManager.UnlockNextLevels();
        // Comparing the whole key list shows that starting a level writes nothing and that the
        // fourth course stays shut.
        Assert.Equal(["level." + LevelsData.Campaign[2].levelId + ".unlocked"], host.Store.Keys);
    }

    [Fact]
    public void OnAFirstStartOnlyTheFirstCourseIsOpenAndWinningOneOpensTheNext()
    {
        host.LoadScene("start", () => new SceneObject("startup").AddComponent<ApplicationStartup>());
        var campaign = LevelsData.Campaign;
        Assert.True(CampaignProgress.IsOpen(campaign[0].levelId));
        Assert.All(campaign.Skip(1), l => Assert.False(CampaignProgress.IsOpen(l.levelId)));
        // Start-up writes no key of its own for the campaign: the store holds the design's three unlocks only.
        Assert.Equal(3, host.Store.Keys.Count);

        LevelManager.StartLevel(campaign[0].levelId);
        LevelManager.UnlockNextLevels();
        Assert.True(CampaignProgress.IsOpen(campaign[1].levelId));
        Assert.False(CampaignProgress.IsOpen(campaign[2].levelId));
    }
}
