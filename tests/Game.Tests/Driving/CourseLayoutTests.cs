/*
 * Builds each level's scenery without playing it and checks the layout against the paved area. The
 * course is begun first, then the plan lays its scenery, and only then is the course asked which
 * points are paved. Trees, hills and blocks are found by the names of the objects that carry their
 * renderers, so renaming those objects changes what is checked.
 */
using System.Numerics;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

/// <summary>The levels' layouts: roads kept clear, routes on the road, a horizon round every level.</summary>
public sealed class CourseLayoutTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Any title other than the first two gives the sandbox plan.
    /// </summary>
    private static LevelPlan PlanOf(string title) => title switch
    {
        "Level 1" => FirstLevel.Plan,
        "Quest" => QuestLevel.Plan,
        _ => SandboxLevel.Plan,
    };

    [Theory]
    [InlineData("Level 1")]
    [InlineData("Quest")]
    [InlineData("Sandbox")]
    public void NoTreeStandsOnARoadTheRouteRunsOnTheRoadAndHillsCloseTheView(string title)
    {
        var plan = PlanOf(title);
        var course = Scenery.BeginCourse(host.Run);
        plan.BuildScenery();
        // The build platform is counted as paved too, so trees must keep off it and route points
        // on it pass.
        Scenery.Paved(plan.PlatformCentre, 0f, plan.PlatformSize.X, plan.PlatformSize.Z);
        var trees = SceneQuery.All<Renderer>().Where(r => r.Owner.Name == "tree").Select(r => r.Node.Position).ToList();
        Assert.NotEmpty(trees);
        // Besides its centre, each tree is tried half a unit out on four sides, so one at the very
        // edge of a road fails too.
        foreach (var tree in trees)
            foreach (var offset in new[] { Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(-0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0, -0.5f) })
                Assert.False(course.IsPaved(tree + offset), $"a tree stands on the road at {tree}");
        foreach (var point in plan.Route) Assert.True(course.IsPaved(point), $"the route leaves the road at {point}");
        Assert.True(SceneQuery.All<Renderer>().Count(r => r.Owner.Name == "hill") >= 20);
    }

    [Theory]
    [InlineData("Level 1")]
    [InlineData("Quest")]
    [InlineData("Sandbox")]
    public void NoBuildingHouseOrContainerStandsOnAStreet(string title)
    {
        var plan = PlanOf(title);
        var course = Scenery.BeginCourse(host.Run);
        plan.BuildScenery();
        // The name pattern is matched as a whole before the collider test, so only solid blocks of
        // the three names are kept.
        var blocks = SceneQuery.All<Renderer>().Where(r => r.Owner.Name is "building" or "house" or "container" && r.Owner.GetComponent<Collider>() != null).ToList();
        foreach (var block in blocks)
        {
            // The footprint's corners, a hand's breadth in from its walls.
            var half = new Vector3(block.MeshSize.X * 0.5f - 0.1f, 0f, block.MeshSize.Z * 0.5f - 0.1f);
            // The signs pick the four corners, and the zero pair the centre.
            foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f), (0f, 0f) })
            {
                // The offset is turned with the block, so the corners are right for blocks set at
                // an angle.
                var corner = block.Node.Position + Vector3.Transform(new Vector3(half.X * x, 0f, half.Z * z), block.Node.Rotation);
                Assert.False(course.IsPaved(corner with { Y = 0f }), $"a {block.Owner.Name} stands on the street at {corner}");
            }
        }
    }
}
