namespace Boltwork.Game.Content;

/// <summary>
/// The first level: the player starts with blocks and only two wheels. Two more wheels and a
/// booster lie beside the platform and must be picked up. The goal sits on a plateau at the end of
/// the road, up a ramp that a car without four wheels does not climb.
/// </summary>
internal static class FirstLevel
{
    public const string SceneName = "Level 1";

    public static readonly Vector3 GoalCentre = new(0, 4.5f, 92f);

    public static LevelPlan Plan => new()
    {
        Title = "Level 1",
        Hint = "Pick up the parts beside the platform, build a car with four wheels and drive to the flag.",
        BuildScenery = BuildCourse,
        StartingParts = new[] { ("block", 3), ("long_block", 1), ("wheel_small", 2), ("wheel_large", 0), ("booster", 0), ("plate", 0), ("wedge", 0), ("cabin", 1) },
        Collectables = new[]
        {
            ("wheel_small", new Vector3(-5.5f, 0.5f, 3f)),
            ("wheel_small", new Vector3(5.5f, 0.5f, 3f)),
            ("booster", new Vector3(0f, 0.6f, 7.5f)),
        },
        Goal = (GoalCentre, new Vector3(10f, 5f, 6f)),
        Countdown = true,
        Route = new[] { new Vector3(0, 0, 50f), GoalCentre + new Vector3(0, 0, 4f) },
        GoalOnPlateau = true,
        IntroFlight = new[]
        {
            new Keyframe(0f, new Vector3(0, 22f, 110f), Euler.LookRotation(new Vector3(0, -0.6f, -1f), Axis.Up)),
            new Keyframe(2.5f, new Vector3(14f, 12f, 50f), Euler.LookRotation(new Vector3(-0.4f, -0.5f, -1f), Axis.Up)),
            new Keyframe(4.5f, new Vector3(0, 3.8f, -9.4f), Euler.LookRotation(new Vector3(0, -0.36f, 1f), Axis.Up)),
        },
    };

    private static void BuildCourse()
    {
        Scenery.Ground(1600f, Scenery.Grass);
        Scenery.Road(new Vector3(0, 0, -6f), new Vector3(0, 0, 70f), 10f);
        // The plateau with the goal, reached by one ramp.
        Scenery.Ramp(new Vector3(0, 0, 62f), 0f, 10f, 14f, 3f);
        Scenery.Slab("plateau", new Vector3(0, 1.5f, 90f), new Vector3(16f, 3f, 28f), Scenery.Concrete);
        GoalMarker(GoalCentre + new Vector3(0, -1.5f, 0));
        for (int i = 0; i < 12; i++)
        {
            Scenery.Tree(new Vector3(-9f, 0, 8f + i * 5f), 0.9f + (i % 3) * 0.1f);
            Scenery.Tree(new Vector3(9f, 0, 10f + i * 5f), 0.85f + (i % 2) * 0.15f);
        }
        Scenery.Building(new Vector3(-22f, 0, 30f), new Vector3(8f, 7f, 10f), new Color4(0.86f, 0.80f, 0.70f));
        Scenery.Building(new Vector3(22f, 0, 44f), new Vector3(9f, 10f, 8f), new Color4(0.62f, 0.70f, 0.78f));
    }

    /// <summary>A chequered flag on two poles over the goal.</summary>
    internal static void GoalMarker(Vector3 floorCentre)
    {
        foreach (var x in new[] { -5f, 5f })
            Scenery.Slab("goal pole", floorCentre + new Vector3(x, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f), Scenery.Line, solid: false);
        for (int i = 0; i < 10; i++)
            Scenery.Slab("goal flag", floorCentre + new Vector3(-4.5f + i, 4.6f, 0), new Vector3(1f, 0.8f, 0.1f), i % 2 == 0 ? Color4.Black : Color4.White, solid: false);
    }
}
