/*
 * Holds the course files to what the game needs: each one must build a level with its route, gates
 * and flag on the road, and a scripted keyboard driver must win it with a small car. Broken JSON
 * is fed to CourseReader, and a course that reads well but cannot be laid out goes to
 * CourseBuilder; both must answer with a CourseFileError. The last test samples the HeightProfile
 * between its given heights.
 */
using System.Numerics;
using Boltwork.Game.Campaign;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Driving;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>Every course file of the campaign makes a course that can be driven, and a broken file is refused with its reason.</summary>
public sealed class CourseFileTests
{
    /// <summary>
    /// The theories below run once per course in the catalogue, so a new course is built and driven
    /// by them without any change here.
    /// </summary>
    public static TheoryData<string> CourseIds() => new(CourseCatalogue.Courses.Select(c => c.Id));

    [Fact]
    public void TheCampaignHasAtLeastNineCoursesEachTeachingItsOwnThing()
    {
        var courses = CourseCatalogue.Courses;
        Assert.True(courses.Count >= 9, $"{courses.Count} courses");
        // The distinct lessons must be as many as the courses, so two courses sharing a lesson
        // fail.
        Assert.Equal(courses.Count, courses.Select(c => c.Lesson).Distinct().Count());
        Assert.Equal(courses.Count, CourseCatalogue.FileNames().Count);
        // A course id also serves as its scene name, so it must not equal one of the first five
        // scene names.
        Assert.All(courses, c => Assert.DoesNotContain(c.Id, Scenes.Names.Take(5)));
    }

    [Theory]
    [MemberData(nameof(CourseIds))]
    public void ACourseIsBuiltWithItsRouteCheckpointsAndFlagOnTheRoadInsideItsFence(string id)
    {
        using var host = new DriveHost();
        var plan = Scenes.PlanOfLevel(id)!;
        // Each collectable is swapped for a block at the origin. Their number stays the same, but
        // this test says nothing about where the course lays them.
        host.OpenLevel(plan with { Collectables = CourseCatalogue.Find(id)!.Collectables.Select(_ => ("block", Vector3.Zero)).ToList() });
        var course = Boltwork.Game.Driving.CourseMap.Current!;
        Assert.True(course.HasPlayArea);
        Assert.True(course.IsPaved(plan.PlatformCentre));
        foreach (var point in plan.Route) Assert.True(course.IsPaved(point) && course.IsInPlayArea(point), $"the route leaves the road at {point}");
        Assert.NotNull(plan.Goal);
        Assert.True(course.IsPaved(plan.Goal!.Value.Centre));
        var gates = course.Checkpoints.Select(c => c.Node.Position).ToList();
        Assert.Equal(CourseCatalogue.Find(id)!.Checkpoints.Length, gates.Count);
        Assert.All(gates, g => Assert.True(course.IsPaved(g)));
        Assert.NotNull(plan.Stars);
        Assert.NotEmpty(plan.StartingParts);
        // Every part the course hands out or lays about is a part of the catalogue.
        Assert.All(plan.StartingParts, p => Assert.Contains(p.ItemId, PartCatalogue.Ids));
        Assert.Equal(PartCatalogue.Ids, PartCatalogue.All.Select(p => p.ItemId));
    }

    [Theory]
    [MemberData(nameof(CourseIds))]
    public void AShortCarDrivenWithTheKeysReachesTheFlagOnTheRoad(string id)
    {
        using var drive = new CourseCar(Scenes.PlanOfLevel(id)!);
        drive.StartDriving();
        // The limit is game time, not real time: 150 s is 9000 frames at 60 a second, and the
        // drive stops early at the win.
        int offRoad = drive.DriveToTheFlag(150f);
        Assert.True(drive.Game.gameState == GameState.WIN, $"still driving at {drive.Centre} after 150 s");
        Assert.Equal(0, drive.Recovery.returns);
        // Thirty frames are half a second, so a brief cut across a verge passes but a shortcut
        // does not.
        Assert.True(offRoad < 30, $"{offRoad} frames off the road");
    }

    /// <summary>
    /// Each row breaks one rule and gives a word the problem must mention: an unknown key such as
    /// "speed", two rules for the third star at once, or heights and checkpoints whose distances
    /// run backwards. The last row stops before its closing brace, so a failure to parse must also
    /// come out as a CourseFileError.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "", "title": "T", "road": { "corners": [[0, 0], [0, 100]] }, "parts": { "block": 1 }, "par": 10, "stars": { "parts": 3 } }""", "id")]
    [InlineData("""{ "id": "A", "title": "T", "road": { "corners": [[0, 0]] }, "parts": { "block": 1 }, "par": 10, "stars": { "parts": 3 } }""", "two corners")]
    [InlineData("""{ "id": "A", "title": "T", "road": { "corners": [[0, 0], [0, 100]] }, "parts": { "block": 1 }, "par": 10, "stars": { "parts": 3 }, "speed": 4 }""", "speed")]
    [InlineData("""{ "id": "A", "title": "T", "road": { "corners": [[0, 0], [0, 100]], "barriers": "some" }, "parts": { "block": 1 }, "par": 10, "stars": { "parts": 3 } }""", "barriers")]
    [InlineData("""{ "id": "A", "title": "T", "road": { "corners": [[0, 0], [0, 100]] }, "parts": { "block": 1 }, "par": 10, "stars": { "parts": 3, "collectAll": true } }""", "third star")]
    [InlineData("""{ "id": "A", "title": "T", "road": { "corners": [[0, 0], [0, 100]] }, "parts": { "block": 1 }, "stars": { "parts": 3 } }""", "par time")]
    [InlineData("""{ "id": "A", "title": "T", "road": { "corners": [[0, 0], [0, 100]], "heights": [[50, 2], [40, 1]] }, "parts": { "block": 1 }, "par": 10, "stars": { "parts": 3 } }""", "heights")]
    [InlineData("""{ "id": "A", "title": "T", "road": { "corners": [[0, 0], [0, 100]] }, "parts": { "block": 1 }, "checkpoints": [60, 30], "par": 10, "stars": { "parts": 3 } }""", "checkpoints")]
    [InlineData("""{ "id": "A", "title": "T", "road": { "corners": [[0, 0], [0, 100]] }, "parts": { "block": 1 }, "par": 10, "stars": { "collectAll": true } }""", "collectable")]
    [InlineData("""{ "id": "A", "title": "T" """, "")]
    public void ABrokenCourseFileIsRefusedSayingWhichFileAndWhatIsWrong(string json, string mentions)
    {
        // The path is only a name for the message; the text to read is handed over beside it.
        var error = Assert.Throws<CourseFileError>(() => CourseReader.Read("campaign/broken.course.json", json));
        Assert.StartsWith("campaign/broken.course.json: ", error.Message);
        Assert.Contains(mentions, error.Problem, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ACourseWhoseStartIsNotAlongTheFirstStraightIsRefusedByTheBuilder()
    {
        // The reader has to accept this course, since its road is well formed. It runs along +x,
        // and only the builder objects to that.
        var course = CourseReader.Read("sideways", """{ "id": "Sideways", "title": "T", "road": { "corners": [[0, 0], [100, 0]] }, "parts": { "block": 1 }, "par": 10, "stars": { "parts": 3 } }""");
        var error = Assert.Throws<CourseFileError>(() => CourseBuilder.Plan(course));
        Assert.Contains("+z", error.Problem);
    }

    [Fact]
    public void TheRoadRisesAndFallsSmoothlyThroughItsHeightsWithoutOvershooting()
    {
        var profile = new HeightProfile([(0f, 0f), (50f, 6f), (100f, 6f), (150f, 0f)]);
        float last = 0f, steepest = 0f;
        for (float d = 0f; d <= 150f; d += 0.5f)
        {
            float h = profile[d];
            Assert.InRange(h, 0f, 6.001f);
            // The slope is the height change over the half-unit step. At distance 0 it is 0,
            // because both heights are 0.
            steepest = MathF.Max(steepest, MathF.Abs(h - last) / 0.5f);
            last = h;
        }
        // Between two equal heights the road must stay flat; a curve that overshoots would bulge
        // above 6 here.
        Assert.Equal(6f, profile[75f]);
        // Outside the given distances the profile keeps its nearest end height, here 0 on both
        // sides, instead of running the slope on.
        Assert.Equal(0f, profile[-10f]);
        Assert.Equal(0f, profile[400f]);
        Assert.InRange(steepest, 0.12f, 0.2f); // 6 up over 50, a little steeper in the middle of the climb
    }
}
