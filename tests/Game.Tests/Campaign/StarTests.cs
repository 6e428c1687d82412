/*
 * Follows a course's stars from the judge to the store and the win menu. The first tests use
 * LevelRecords alone; the others build a real level through Course, which returns the StarJudge
 * and GameManager, and then either ask the judge about a given time or win the level. Stars are
 * flags kept as one number per level, and a new run can only add to them.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Campaign;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>A course's three stars: judged at the win, kept beside the other records, shown in the win menu.</summary>
public sealed class StarTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Flag and Third together are stored as 5 and all three as 7, which leaves 2 for Par. Numbers
    /// outside 0 to 7 are refused, not masked: -1 has every bit set and would otherwise read as all
    /// stars.
    /// </summary>
    [Theory]
    [InlineData(null, CourseStars.None)]
    [InlineData(0, CourseStars.None)]
    [InlineData(5, CourseStars.Flag | CourseStars.Third)]
    [InlineData(7, CourseStars.All)]
    [InlineData(8, CourseStars.None)]
    [InlineData(-1, CourseStars.None)]
    public void KeptStarsAreReadFromTheStoreAndAnythingElseCountsAsNone(int? stored, CourseStars stars)
    {
        // With null nothing is written, which covers a level that has no key yet.
        if (stored is int value) Preferences.SetInt("level.Pebble Hill.stars", value);
        Assert.Equal(stars, LevelRecords.Stars("Pebble Hill"));
    }

    [Fact]
    public void StarsAddUpOverRunsAndAWinReportsOnlyTheOnesItEarnedFirst()
    {
        Assert.Equal(CourseStars.Flag | CourseStars.Third, LevelRecords.RecordStars("Leap Creek", CourseStars.Flag | CourseStars.Third));
        // Flag was kept by the run before, so only Par is returned as new, while the store goes
        // from 5 to 7.
        Assert.Equal(CourseStars.Par, LevelRecords.RecordStars("Leap Creek", CourseStars.Flag | CourseStars.Par));
        Assert.Equal(CourseStars.None, LevelRecords.RecordStars("Leap Creek", CourseStars.Flag));
        Assert.Equal(CourseStars.All, LevelRecords.Stars("Leap Creek"));
        Assert.Equal(7, host.Store.GetInt("level.Leap Creek.stars"));
        Assert.Equal(CourseStars.None, LevelRecords.Stars("Plank Bridge"));
    }

    /// <summary>A course's level with a car of <paramref name="parts"/> parts on its platform, and its judge.</summary>
    private (StarJudge Judge, GameManager Game) Course(string id, int parts)
    {
        LevelManager.LoadScene = _ => { };
        GameTestHost.SeeAllHints();
        LevelManager.currentLevelId = id;
        // The level is built without its intro flight, and two frames run before the car is looked
        // up.
        LevelRig.Build(Scenes.PlanOfLevel(id)! with { IntroFlight = null }, host.Run);
        host.Frames(2);
        var car = Car.Instance()!;
        // The blocks are stacked one unit apart, at heights 0.5, 1.5 and so on above the car body,
        // so they do not share a place.
        for (int i = 0; i < parts; i++)
            CarBuildUtils.AddPartToCar(ObjectCopier.Copy(PartCatalogue.Get("block").ItemPrefab!, car.carBody!.TransformPoint(new Vector3(0f, 0.5f + i, 0f)), car.carBody.Rotation), car);
        return (SceneQuery.First<StarJudge>()!, GameManager.Instance!);
    }

    /// <summary>
    /// The rows sit on both edges: 34.0 s still earns Par and 34.1 s does not, while 7 parts earn
    /// the third star and 8 do not. The two stars are judged apart, so a slow small car and a fast
    /// large one each lose only one.
    /// </summary>
    [Theory]
    [InlineData(30.0, 7, CourseStars.All)]
    [InlineData(34.0, 7, CourseStars.All)]
    [InlineData(34.1, 7, CourseStars.Flag | CourseStars.Third)]
    [InlineData(20.0, 8, CourseStars.Flag | CourseStars.Par)]
    public void APartsBudgetCourseGivesTheParStarUpToItsParAndTheThirdToASmallEnoughCar(double seconds, int parts, CourseStars stars)
    {
        var (judge, _) = Course("Pebble Hill", parts);
        Assert.Equal(TimeSpan.FromSeconds(CourseCatalogue.Find("Pebble Hill")!.Par), judge.par);
        Assert.Equal(stars, judge.Judge(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void ACollectablesCourseGivesTheThirdStarOnlyOnceEveryPartLyingAboutIsPickedUp()
    {
        var (judge, _) = Course("Leap Creek", 3);
        Assert.Equal(3, judge.collectables.Count);
        // Five minutes is meant to be well over par, so only the flag and the collectables decide
        // the result.
        Assert.Equal(CourseStars.Flag, judge.Judge(TimeSpan.FromMinutes(5)));
        judge.collectables[0].Pick();
        judge.collectables[1].Pick();
        // A frame runs between picking up and judging. Two of three parts earn nothing, as there
        // is no share of a star.
        host.Frames();
        Assert.Equal(CourseStars.Flag, judge.Judge(TimeSpan.FromMinutes(5)));
        judge.collectables[2].Pick();
        host.Frames();
        Assert.Equal(CourseStars.Flag | CourseStars.Third, judge.Judge(TimeSpan.FromMinutes(5)));
    }

    [Fact]
    public void WinningACourseKeepsItsStarsUnlocksTheNextAndLightsTheWinMenusStars()
    {
        var start = new DateTime(2026, 12, 1, 12, 0, 0);
        var now = start;
        // The clock reads the variable at each call, so assigning to now later moves the game's
        // time on without running frames.
        host.SetWallClock(() => now);
        var (judge, game) = Course("Pebble Hill", 5);
        game.StartDriveMode();
        Assert.True(host.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        // The 31 s are added only once driving has begun, so the countdown is not in them. That is
        // within the 34 s par, and 5 parts are within the budget of 7, hence all three stars.
        now = now.AddSeconds(31);
        game.WinLevel();
        host.Frames();

        Assert.Equal(CourseStars.All, judge.lastEarned);
        Assert.Equal(CourseStars.All, LevelRecords.Stars("Pebble Hill"));
        Assert.True(LevelRecords.IsWon("Pebble Hill"));
        Assert.True(UserData.IsLevelUnlocked(LevelsData.Campaign[1].levelId));
        Assert.False(UserData.IsLevelUnlocked(LevelsData.Campaign[2].levelId));
        var row = SceneQuery.First<StarRow>()!;
        Assert.All(row.stars, s => Assert.NotEqual(StarRow.Missing, s.Color));
        // Exactly one label may match. The time it shows comes from the moved clock, not from the
        // few frames that ran.
        Assert.Contains("31.0 s", SceneQuery.All<Boltwork.Platform.UI.Label>().Single(l => l.Owner.Name == "text" && l.Text.StartsWith("Your time", StringComparison.Ordinal)).Text);
    }
}
