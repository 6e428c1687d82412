using Boltwork.Game.Driving;

namespace Boltwork.Game.Content;

/// <summary>
/// The sandbox: a city to roam with plenty of parts and no goal. A grid of streets with the open
/// square at its heart, tall blocks round the square, a park, suburbs of houses and a works yard
/// further out; a ring road round it all, and beyond the ring to the east a stunt park of kickers,
/// a jump over a gap, a bowl and a table-top. Parts lie about the city to be found, and crates and
/// cones wait to be knocked about. Fenced like every level.
/// </summary>
internal static class SandboxLevel
{
    public const string SceneName = "TheCity";

    private const float Block = 24f, GridEdge = 84f, StreetWidth = 8f;
    private const float Ring = 122f, RingWidth = 12f;

    /// <summary>The stunt park's paved pad, east of the ring: its middle and half its sides.</summary>
    private static readonly Vector3 Park = new(188f, 0f, 0f);
    private const float ParkHalfX = 44f, ParkHalfZ = 62f;

    public static LevelPlan Plan => new()
    {
        Title = "Sandbox",
        Hint = "Build anything and roam the city: the ring road, the stunt park to the east, and parts to find.",
        BuildScenery = BuildCity,
        StartingParts = new[]
        {
            ("block", 20), ("long_block", 12), ("plate", 8), ("wedge", 8), ("cabin", 4),
            ("wheel_small", 8), ("wheel_large", 8), ("booster", 6),
        },
        Collectables = new[]
        {
            ("booster", new Vector3(18, 0.6f, 30)), ("wheel_large", new Vector3(-30, 0.6f, 18)),
            // Things to find: one in every district, on the ring and up in the stunt park.
            ("booster", new Vector3(-60f, 0.6f, 60f)), ("cabin", new Vector3(60f, 0.6f, -64f)), ("wheel_large", new Vector3(-62f, 0.6f, -60f)),
            ("wheel_large", new Vector3(-Ring, 0.6f, 0f)), ("plate", new Vector3(0f, 0.6f, Ring)), ("booster", new Vector3(0f, 0.6f, -Ring)),
            ("wedge", Park + new Vector3(-6f, 3.6f, 36f)), ("booster", Park + new Vector3(24f, 0.6f, -40f)),
        },
    };

    private static void BuildCity()
    {
        Scenery.Ground(1600f, Scenery.Grass);
        Streets();
        Districts();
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
        // The stunt park's road is on the map before the ring's trees are planted, so none stands on it.
        StuntPark();
        RingRoad();
        var (min, max) = Scenery.AreaAroundPaved(Scenery.Map);
        Scenery.Enclose(min, max, seed: 13);
    }

    /// <summary>A grid of streets every block, from one edge of the city to the other.</summary>
    private static void Streets()
    {
        for (int i = -3; i <= 3; i++)
        {
            Scenery.Road(new Vector3(i * Block, 0, -GridEdge), new Vector3(i * Block, 0, GridEdge), StreetWidth);
            Scenery.Road(new Vector3(-GridEdge, 0, i * Block), new Vector3(GridEdge, 0, i * Block), StreetWidth);
            Scenery.Map.Roads.Add(new CourseMap.RoadSpan(new Vector3(i * Block, 0, -GridEdge), new Vector3(i * Block, 0, GridEdge), StreetWidth * 0.5f));
            Scenery.Map.Roads.Add(new CourseMap.RoadSpan(new Vector3(-GridEdge, 0, i * Block), new Vector3(GridEdge, 0, i * Block), StreetWidth * 0.5f));
        }
        // The four avenues run on out to the ring.
        foreach (var dir in new[] { Axis.Forward, -Axis.Forward, Axis.Right, -Axis.Right })
        {
            var from = dir * GridEdge;
            var to = dir * (Ring - RingWidth * 0.5f);
            Scenery.Road(from, to, StreetWidth);
            Scenery.Map.Roads.Add(new CourseMap.RoadSpan(from, to, StreetWidth * 0.5f));
        }
    }

    /// <summary>
    /// The blocks between the streets: the open square round the platform, tall blocks round it,
    /// and further out a park to the north, a works yard to the east and houses south and west.
    /// </summary>
    private static void Districts()
    {
        var palette = new[] { new Color4(0.86f, 0.80f, 0.70f), new Color4(0.75f, 0.55f, 0.45f), new Color4(0.62f, 0.70f, 0.78f), new Color4(0.88f, 0.88f, 0.84f) };
        var random = new Random(7);
        for (int bx = -3; bx < 3; bx++)
            for (int bz = -3; bz < 3; bz++)
            {
                if (bx is -1 or 0 && bz is -1 or 0) continue; // the open square around the build platform
                var centre = new Vector3(bx * Block + Block * 0.5f, 0, bz * Block + Block * 0.5f);
                bool inner = bx is >= -2 and <= 1 && bz is >= -2 and <= 1;
                if (inner) Towers(centre, random, palette);
                else if (bz == 2) ParkBlock(centre, random);
                else if (bx == 2) Yard(centre, random);
                else Houses(centre, random);
            }
    }

    private static void Towers(Vector3 centre, Random random, Color4[] palette)
    {
        for (int k = 0; k < 2; k++)
        {
            // Two towers 6 wide, 5 off the block's middle: clear of the street, with a lane of 4 between
            // them that a car can drive through rather than wedge itself in.
            var size = new Vector3(6f, 8f + random.Next(12), 6f + random.Next(4));
            Scenery.Building(centre + new Vector3(k == 0 ? -5f : 5f, 0, random.Next(-3, 4)), size, palette[random.Next(palette.Length)]);
        }
    }

    private static void Houses(Vector3 centre, Random random)
    {
        foreach (var (dx, dz) in new[] { (-4.5f, -4.5f), (4.5f, -4.5f), (-4.5f, 4.5f), (4.5f, 4.5f) })
        {
            var at = centre + new Vector3(dx, 0f, dz);
            // Each house faces the nearer street across its block.
            var facing = MathF.Abs(dx) > MathF.Abs(dz) ? new Vector3(MathF.Sign(dx), 0, 0) : new Vector3(0, 0, MathF.Sign(dz));
            Scenery.House(at, facing, 6f, 5f, 3f + (float)random.NextDouble());
        }
        Scenery.Tree(centre, 0.9f);
    }

    private static void ParkBlock(Vector3 centre, Random random)
    {
        Scenery.Water(centre + new Vector3(0f, 0f, 2f), 8f, 6f);
        for (int k = 0; k < 7; k++)
        {
            float angle = k * MathF.Tau / 7f + (float)random.NextDouble() * 0.4f;
            var at = centre + new Vector3(PortableMath.Sin(angle), 0f, PortableMath.Cos(angle)) * 7.5f;
            if (k % 2 == 0) Scenery.Tree(at, 0.9f + (float)random.NextDouble() * 0.3f);
            else Scenery.Pine(at, 0.8f + (float)random.NextDouble() * 0.3f);
        }
    }

    private static readonly Color4[] ContainerColours = [new(0.78f, 0.30f, 0.24f), new(0.24f, 0.46f, 0.70f), new(0.36f, 0.58f, 0.34f)];

    private static void Yard(Vector3 centre, Random random)
    {
        // A low works shed and a row of shipping containers.
        Scenery.Building(centre + new Vector3(-2f, 0f, -3.5f), new Vector3(10f, 5f, 7f), new Color4(0.72f, 0.72f, 0.70f));
        for (int k = 0; k < 3; k++)
            Scenery.Piece("container", centre + new Vector3(-5f + k * 4f, 1.3f, 4f), 0f, new Vector3(2.6f, 2.6f, 6f), ContainerColours[random.Next(ContainerColours.Length)], solid: true);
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
        foreach (var at in new[] { new Vector3(-6f, 0, 18f), new Vector3(6f, 0, -16f), Park + new Vector3(-30f, 0f, -48f) })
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

    /// <summary>A wide road round the whole city, with kerbs in its rounded corners; it is no route, so it draws no line for recovery.</summary>
    private static void RingRoad()
    {
        var ring = new CoursePath(RingWidth,
            new(new Vector3(Ring, 0f, -40f)),
            new(new Vector3(Ring, 0f, Ring), 30f),
            new(new Vector3(-Ring, 0f, Ring), 30f),
            new(new Vector3(-Ring, 0f, -Ring), 30f),
            new(new Vector3(Ring, 0f, -Ring), 30f),
            new(new Vector3(Ring, 0f, -39f)));
        Scenery.CourseRoad(ring, routeLine: false);
        Scenery.TreesAlong(ring, 12f, 5f, seed: 21);
    }

    /// <summary>
    /// The stunt park: a concrete pad east of the ring, reached by a short road, with kickers of three
    /// sizes, a jump over a gap between two decks, a bowl of four banks, a table-top and a slalom of cones.
    /// </summary>
    private static void StuntPark()
    {
        var entry = new Vector3(Ring + RingWidth * 0.5f, 0f, 0f);
        var pad = Park + new Vector3(-ParkHalfX, 0f, 0f);
        Scenery.Road(entry, pad, StreetWidth);
        Scenery.Map.Roads.Add(new CourseMap.RoadSpan(entry, pad, StreetWidth * 0.5f));
        // A little thicker than a road: a pad this wide flickered against the grass when seen from afar.
        Scenery.Surface(Scenery.Slab("stunt pad", Park + new Vector3(0f, 0.02f, 0f), new Vector3(ParkHalfX * 2f, 0.04f, ParkHalfZ * 2f), Scenery.Concrete, solid: false), SurfacePattern.Tiles);
        Scenery.Paved(Park, 0f, ParkHalfX * 2f, ParkHalfZ * 2f);

        // Three kickers in a row, heading north.
        for (int k = 0; k < 3; k++)
            Scenery.Ramp(Park + new Vector3(-30f + k * 10f, 0f, -52f), 0f, 6f, 6f + k * 2f, 1.2f + k * 0.8f);
        // A jump over a gap: up a ramp onto a deck, twelve metres of nothing, a deck and a ramp down.
        var line = Park + new Vector3(-6f, 0f, 0f);
        Scenery.Ramp(line + new Vector3(0f, 0f, 4f), 0f, 8f, 12f, 3f);
        Scenery.Slab("stunt deck", line + new Vector3(0f, 1.5f, 20f), new Vector3(8f, 3f, 8f), Scenery.Concrete);
        Scenery.Slab("stunt deck", line + new Vector3(0f, 1.5f, 40f), new Vector3(8f, 3f, 8f), Scenery.Concrete);
        Scenery.Ramp(line + new Vector3(0f, 0f, 56f), 180f, 8f, 12f, 3f);
        foreach (var z in new[] { 24f, 36f })
            foreach (var side in new[] { -1f, 1f })
                Scenery.Post(line + new Vector3(side * 4.4f, 3f, z), Scenery.KerbRed);
        // A bowl: four banks facing in round a square floor.
        var bowl = Park + new Vector3(26f, 0f, 30f);
        foreach (var (dir, yaw) in new[] { (Axis.Forward, 0f), (-Axis.Forward, 180f), (Axis.Right, 90f), (-Axis.Right, -90f) })
            Scenery.Ramp(bowl + dir * 8f, yaw, 16f, 8f, 3.5f);
        // A table-top: up, across and down, heading south.
        var table = Park + new Vector3(26f, 0f, -8f);
        Scenery.Ramp(table + new Vector3(0f, 0f, 14f), 180f, 8f, 8f, 2f);
        Scenery.Slab("table top", table + new Vector3(0f, 1f, 0f), new Vector3(8f, 2f, 12f), Scenery.Concrete);
        Scenery.Ramp(table + new Vector3(0f, 0f, -14f), 0f, 8f, 8f, 2f);
        // A slalom of cones along the west side.
        for (int k = 0; k < 8; k++) Scenery.Cone(Park + new Vector3(-36f + (k % 2) * 4f, 0f, -20f + k * 7f));
    }
}
