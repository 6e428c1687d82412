using Boltwork.Game.Driving;

namespace Boltwork.Game.Content;

/// <summary>
/// The sandbox: a small city of clear streets and blocks, plenty of parts and no goal, with things to
/// play with in the open square and beyond: ramps, a jump over a gap, and crates and cones to knock about.
/// </summary>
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
            Scenery.Map.Roads.Add(new CourseMap.RoadSpan(new Vector3(i * 24f, 0, -84f), new Vector3(i * 24f, 0, 84f), 4f));
            Scenery.Map.Roads.Add(new CourseMap.RoadSpan(new Vector3(-84f, 0, i * 24f), new Vector3(84f, 0, i * 24f), 4f));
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
        // Trees round the square, each clear of the streets.
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector3(-10f + (i % 7) * 3.3f, 0, i < 7 ? -10.5f : 10.5f);
            if (!Scenery.Map.IsPaved(at) && !Scenery.Map.IsPaved(at + new Vector3(1.5f, 0, 0)) && !Scenery.Map.IsPaved(at - new Vector3(1.5f, 0, 0))) Scenery.Tree(at, 0.8f);
        }
        BuildJump();
        LooseThings();
        var (min, max) = Scenery.AreaAroundPaved(Scenery.Map);
        Scenery.Enclose(min, max, seed: 13);
    }

    /// <summary>A kicker on the street east of the square, a gap, and a landing ramp down the far side.</summary>
    private static void BuildJump()
    {
        Scenery.Ramp(new Vector3(24f, 0, 30f), 0f, 6f, 8f, 2.2f);
        Scenery.Ramp(new Vector3(24f, 0, 52f), 180f, 6f, 10f, 1.6f);
        foreach (var side in new[] { -1f, 1f })
            Scenery.Slab("jump flag", new Vector3(24f + side * 3.4f, 1.2f, 38f), new Vector3(0.2f, 2.4f, 0.2f), Scenery.KerbRed, solid: false);
    }

    /// <summary>Stacks of crates and rows of cones: loose bodies a car can push and scatter.</summary>
    private static void LooseThings()
    {
        var crate = new Color4(0.78f, 0.58f, 0.34f);
        foreach (var at in new[] { new Vector3(-6f, 0, 18f), new Vector3(6f, 0, -16f) })
            for (int layer = 0; layer < 3; layer++)
                for (int k = 0; k < 3 - layer; k++)
                    Loose("crate", at + new Vector3((k - (2 - layer) * 0.5f) * 1.05f, 0.5f + layer * 1.0f, 0), Vector3.One, crate, 8f);
        for (int k = 0; k < 6; k++)
            Loose("cone", new Vector3(-24f, 0.4f, -12f + k * 4f), new Vector3(0.5f, 0.8f, 0.5f), Scenery.KerbRed, 2f);
    }

    private static void Loose(string name, Vector3 centre, Vector3 size, Color4 colour, float mass)
    {
        var obj = Scenery.Slab(name, centre, size, colour);
        obj.AddComponent(new RigidBody { Mass = mass });
    }
}
