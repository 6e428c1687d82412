namespace Boltwork.Game.Content;

/// <summary>
/// The timed quest: a winding road of five bends, an S and a low bridge, with kerbs, barriers on
/// the outside of the bends and three checkpoints; the faster to the flag, the higher the score. A
/// car that leaves the road is put back at the last checkpoint passed.
/// </summary>
internal static class QuestLevel
{
    public const string SceneName = "Quest1";

    private const float RoadWidth = 12f;

    internal static CoursePath Path { get; } = new(RoadWidth,
        new(new Vector3(0, 0, -16f)),
        new(new Vector3(0, 0, 50f), 14f),
        new(new Vector3(50f, 0, 50f), 16f),
        new(new Vector3(50f, 0, 100f), 14f),
        new(new Vector3(10f, 0, 100f), 14f),
        new(new Vector3(10f, 0, 165f), 18f),
        new(new Vector3(82f, 0, 165f)));

    public static readonly Vector3 GoalCentre = new(72f, 2.5f, 165f);

    /// <summary>The bridge on the straight after the S: up, across, down.</summary>
    private const float BridgeStart = 118f, BridgeRamp = 10f, BridgeTop = 8f, BridgeHeight = 1.2f;

    public static LevelPlan Plan => new()
    {
        Title = "Quest",
        Hint = "Race to the flag: the clock runs from \"Go !\". Press R off the road to go back to the last checkpoint.",
        BuildScenery = BuildCourse,
        StartingParts = new[] { ("block", 6), ("long_block", 2), ("plate", 2), ("wedge", 2), ("cabin", 1), ("wheel_small", 4), ("wheel_large", 4), ("booster", 2) },
        Collectables = new[] { ("booster", new Vector3(-8.5f, 0.6f, 30f)) },
        Goal = (GoalCentre, new Vector3(6f, 5f, 16f)),
        Countdown = true,
        IsQuest = true,
        Route = Path.Route(6f, Vector3.Zero, GoalCentre with { X = GoalCentre.X + 6f, Y = 0f }),
    };

    private static void BuildCourse()
    {
        Scenery.Ground(1600f, Scenery.Grass);
        Scenery.CourseRoad(Path, 0, 1, 2, 3, 4);
        foreach (var share in new[] { 0.28f, 0.55f, 0.8f }) Scenery.CheckpointGate(Path, Path.Length * share);
        BuildBridge();
        Scenery.GoalGate(GoalCentre with { Y = 0f }, 90f, RoadWidth + 1f);
        Scenery.TreesAlong(Path, 7f, 4.5f, seed: 11);
        Scenery.Building(new Vector3(26f, 0, 24f), new Vector3(10f, 8f, 12f), new Color4(0.86f, 0.80f, 0.70f));
        Scenery.Building(new Vector3(30f, 0, 76f), new Vector3(14f, 6f, 10f), new Color4(0.62f, 0.70f, 0.78f));
        Scenery.Building(new Vector3(-20f, 0, 130f), new Vector3(9f, 12f, 9f), new Color4(0.75f, 0.55f, 0.45f));
        Scenery.Building(new Vector3(45f, 0, 135f), new Vector3(16f, 7f, 10f), new Color4(0.88f, 0.88f, 0.84f));
        // Fenced round everything paved, the hills beyond the fence out of reach.
        var (min, max) = Scenery.AreaAroundPaved(Scenery.Map);
        Scenery.Enclose(min, max, seed: 9);
    }

    private static void BuildBridge()
    {
        const float x = 10f;
        float top = BridgeStart + BridgeRamp;
        float down = top + BridgeTop;
        Scenery.Ramp(new Vector3(x, 0, BridgeStart), 0f, RoadWidth, BridgeRamp, BridgeHeight);
        Scenery.Slab("bridge", new Vector3(x, BridgeHeight * 0.5f, top + BridgeTop * 0.5f), new Vector3(RoadWidth, BridgeHeight, BridgeTop), Scenery.Concrete);
        Scenery.Ramp(new Vector3(x, 0, down + BridgeRamp), 180f, RoadWidth, BridgeRamp, BridgeHeight);
        Scenery.Paved(new Vector3(x, 0, BridgeStart + BridgeRamp + BridgeTop * 0.5f), 0f, RoadWidth, BridgeRamp * 2f + BridgeTop);
        // A stream under the bridge, either side of it.
        foreach (var side in new[] { -1f, 1f })
            Scenery.Slab("stream", new Vector3(x + side * 16f, 0.005f, top + BridgeTop * 0.5f), new Vector3(20f, 0.01f, 5f), new Color4(0.35f, 0.58f, 0.78f), solid: false);
    }
}
