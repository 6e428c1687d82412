namespace Boltwork.Game.Content;

/// <summary>
/// The first level, a short course that teaches: the player starts with blocks and only two wheels;
/// two more wheels and a booster lie beside the platform and must be picked up. The road bends
/// once, passes a bay where a pair of large wheels waits to be fetched, and climbs a gentle ramp to
/// the goal on a plateau, which a car without four wheels does not reach.
/// </summary>
internal static class FirstLevel
{
    public const string SceneName = "Level 1";

    private const float RoadWidth = 10f;
    private const float RampLength = 16f;
    private const float PlateauHeight = 3f;
    private const float PlateauLength = 30f;

    /// <summary>The centre line from the platform to the foot of the ramp.</summary>
    internal static CoursePath Path { get; } = new(RoadWidth,
        new(new Vector3(0, 0, -16f)),
        new(new Vector3(0, 0, 34f), 14f),
        new(new Vector3(44f, 0, 34f)));

    private static Vector3 RampFoot => Path.End;
    private static Vector3 PlateauCentre => RampFoot + new Vector3(RampLength + PlateauLength * 0.5f, PlateauHeight * 0.5f, 0);

    public static readonly Vector3 GoalCentre = new(80f, 4.5f, 34f);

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
            // Worth the short trip into the bay after the bend: a pair of large wheels for a faster car.
            ("wheel_large", new Vector3(26f, 0.7f, 41.5f)),
            ("wheel_large", new Vector3(29f, 0.7f, 41.5f)),
        },
        Goal = (GoalCentre, new Vector3(6f, 5f, 14f)),
        Countdown = true,
        Route = [.. Path.Route(6f, Vector3.Zero), RampFoot + new Vector3(RampLength, 0, 0), GoalCentre + new Vector3(4f, 0, 0)],
        GoalOnPlateau = true,
        IntroFlight = new[]
        {
            new Keyframe(0f, new Vector3(100f, 20f, 50f), Euler.LookRotation(new Vector3(-1f, -0.5f, -0.3f), Axis.Up)),
            new Keyframe(2.5f, new Vector3(30f, 14f, 52f), Euler.LookRotation(new Vector3(-0.6f, -0.5f, -0.8f), Axis.Up)),
            new Keyframe(4.5f, new Vector3(0, 3.8f, -9.4f), Euler.LookRotation(new Vector3(0, -0.36f, 1f), Axis.Up)),
        },
    };

    private static void BuildCourse()
    {
        Scenery.Ground(1600f, Scenery.Grass);
        Scenery.CourseRoad(Path);
        // The bay where the large wheels lie.
        Scenery.Slab("bay", new Vector3(27.5f, 0.01f, 41f), new Vector3(8f, 0.02f, 4f), Scenery.Concrete, solid: false);
        Scenery.Paved(new Vector3(27.5f, 0, 41f), 0f, 8f, 4f);
        // The plateau with the goal, reached by one gentle ramp; a low wall keeps cars on its far edge.
        Scenery.Ramp(RampFoot, 90f, RoadWidth, RampLength, PlateauHeight);
        Scenery.Paved(RampFoot + new Vector3(RampLength * 0.5f, 0, 0), 90f, RoadWidth, RampLength);
        Scenery.Slab("plateau", PlateauCentre, new Vector3(PlateauLength, PlateauHeight, 16f), Scenery.Concrete);
        Scenery.Paved(PlateauCentre, 90f, 16f, PlateauLength);
        Scenery.Slab("plateau wall", PlateauCentre + new Vector3(PlateauLength * 0.5f - 0.4f, PlateauHeight * 0.5f + 0.4f, 0), new Vector3(0.8f, 0.8f, 16f), Scenery.BarrierColour);
        Scenery.GoalGate(GoalCentre + new Vector3(0, -1.5f, 0), 90f, 12f);
        Scenery.TreesAlong(Path, 6f, 4f, seed: 3);
        Scenery.Building(new Vector3(-22f, 0, 26f), new Vector3(8f, 7f, 10f), new Color4(0.86f, 0.80f, 0.70f));
        Scenery.Building(new Vector3(30f, 0, 10f), new Vector3(9f, 10f, 8f), new Color4(0.62f, 0.70f, 0.78f));
        Scenery.Building(new Vector3(60f, 0, 58f), new Vector3(12f, 8f, 9f), new Color4(0.75f, 0.55f, 0.45f));
        // Fenced round everything paved, the hills beyond the fence out of reach.
        var (min, max) = Scenery.AreaAroundPaved(Scenery.Map);
        Scenery.Enclose(min, max, seed: 5);
    }
}
