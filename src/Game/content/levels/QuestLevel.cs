namespace Boltwork.Game.Content;

/// <summary>The timed quest: a winding course round obstacles to a goal; the faster, the higher the score.</summary>
internal static class QuestLevel
{
    public const string SceneName = "Quest1";

    public static readonly Vector3 GoalCentre = new(30f, 2.5f, 120f);

    public static LevelPlan Plan => new()
    {
        Title = "Quest",
        Hint = "Race to the flag: the clock runs from \"Go !\".",
        BuildScenery = BuildCourse,
        StartingParts = new[] { ("block", 6), ("long_block", 2), ("plate", 2), ("wedge", 2), ("cabin", 1), ("wheel_small", 4), ("wheel_large", 4), ("booster", 2) },
        Collectables = new[] { ("booster", new Vector3(-12f, 0.6f, 48f)) },
        Goal = (GoalCentre, new Vector3(12f, 5f, 6f)),
        Countdown = true,
        IsQuest = true,
        Route = new[] { new Vector3(0, 0, 36f), new Vector3(-12f, 0, 67f), new Vector3(22f, 0, 94f), new Vector3(30f, 0, 108f), GoalCentre },
    };

    private static void BuildCourse()
    {
        Scenery.Ground(1600f, Scenery.Grass);
        Scenery.Road(new Vector3(0, 0, -6f), new Vector3(0, 0, 40f), 10f);
        Scenery.Road(new Vector3(0, 0, 40f), new Vector3(-14f, 0, 70f), 10f);
        Scenery.Road(new Vector3(-14f, 0, 70f), new Vector3(30f, 0, 100f), 10f);
        Scenery.Road(new Vector3(30f, 0, 100f), new Vector3(30f, 0, 124f), 12f);
        Scenery.Ramp(new Vector3(8f, 0, 84f), 56f, 6f, 8f, 1.4f);
        var wall = new Color4(0.82f, 0.34f, 0.30f);
        Scenery.Slab("barrier", new Vector3(6f, 0.6f, 55f), new Vector3(8f, 1.2f, 1f), wall);
        Scenery.Slab("barrier", new Vector3(-20f, 0.6f, 85f), new Vector3(1f, 1.2f, 14f), wall);
        Scenery.Slab("barrier", new Vector3(44f, 0.6f, 96f), new Vector3(1f, 1.2f, 20f), wall);
        FirstLevel.GoalMarker(GoalCentre + new Vector3(0, -2.5f, 0));
        // Trees line the course, clear of the road.
        for (int i = 0; i < 5; i++)
        {
            Scenery.Tree(new Vector3(-12f, 0, 4f + i * 8f), 1f);
            Scenery.Tree(new Vector3(12f, 0, 4f + i * 8f), 0.9f);
            Scenery.Tree(new Vector3(-32f, 0, 56f + i * 8f), 1f);
            Scenery.Tree(new Vector3(17f, 0, 106f + i * 4.5f), 0.9f);
            Scenery.Tree(new Vector3(44f, 0, 106f + i * 4.5f), 1f);
        }
    }
}
