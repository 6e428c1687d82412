namespace Boltwork.Game.Content;

/// <summary>The sandbox: a small city of streets, blocks and ramps, plenty of parts and no goal.</summary>
internal static class SandboxLevel
{
    public const string SceneName = "TheCity";

    public static LevelPlan Plan => new()
    {
        Title = "Sandbox",
        Hint = "Build anything and drive around the city.",
        BuildScenery = BuildCity,
        StartingParts = new[]
        {
            ("block", 20), ("long_block", 12), ("plate", 8), ("wedge", 8), ("cabin", 4),
            ("wheel_small", 8), ("wheel_large", 8), ("booster", 6),
        },
        Collectables = new[] { ("booster", new Vector3(18, 0.6f, 30)), ("wheel_large", new Vector3(-30, 0.6f, 18)) },
    };

    private static void BuildCity()
    {
        Scenery.Ground(1600f, Scenery.Grass);
        // A grid of streets every 24 units, with blocks of houses between them.
        for (int i = -3; i <= 3; i++)
        {
            Scenery.Road(new Vector3(i * 24f, 0, -84f), new Vector3(i * 24f, 0, 84f), 8f);
            Scenery.Road(new Vector3(-84f, 0, i * 24f), new Vector3(84f, 0, i * 24f), 8f);
        }
        var palette = new[] { new Color4(0.86f, 0.80f, 0.70f), new Color4(0.75f, 0.55f, 0.45f), new Color4(0.62f, 0.70f, 0.78f), new Color4(0.88f, 0.88f, 0.84f) };
        var random = new Random(7);
        for (int bx = -3; bx < 3; bx++)
            for (int bz = -3; bz < 3; bz++)
            {
                if (bx is -1 or 0 && bz is -1 or 0) continue; // the open square around the build platform
                var centre = new Vector3(bx * 24f + 12f, 0, bz * 24f + 12f);
                for (int k = 0; k < 2; k++)
                {
                    var size = new Vector3(6f + random.Next(4), 4f + random.Next(10), 6f + random.Next(4));
                    Scenery.Building(centre + new Vector3(k == 0 ? -4f : 4f, 0, random.Next(-3, 4)), size, palette[random.Next(palette.Length)]);
                }
            }
        Scenery.Ramp(new Vector3(0, 0, 20f), 0f, 6f, 10f, 2.2f);
        Scenery.Ramp(new Vector3(-20f, 0, 0), -90f, 6f, 12f, 3f);
        Scenery.Ramp(new Vector3(24f, 0, -30f), 180f, 5f, 8f, 1.6f);
        for (int i = 0; i < 14; i++) Scenery.Tree(new Vector3(-10f + (i % 7) * 3.3f, 0, i < 7 ? -10.5f : 10.5f), 0.8f);
    }
}
