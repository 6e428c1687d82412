/*
 * Places one scenery entry of a course beside its road, picking the kind by name and passing sizes
 * and positions to the scenery builder. Scattered kinds draw places at random from the entry's
 * seed and keep those that the course map shows clear of paving and hazards. The road must
 * therefore be on the map before an entry is built. An unknown kind places nothing.
 */
using Boltwork.Game.Campaign;

namespace Boltwork.Game.Content;

/// <summary>What a course file stands beside its road: trees along it, forests, boulders, houses, single buildings and water.</summary>
internal static class CourseSurroundings
{
    private static readonly Color4[] BuildingColours =
    [
        new(0.86f, 0.80f, 0.70f), new(0.62f, 0.70f, 0.78f), new(0.75f, 0.55f, 0.45f), new(0.88f, 0.88f, 0.84f), new(0.70f, 0.76f, 0.62f),
    ];

    public static void Build(CourseScenery s, CoursePath path)
    {
        // Each entry has its own generator, so editing one leaves the random draws of the others
        // alone. Within an entry the order of draws decides the layout.
        var random = new Random(s.Seed);
        var map = Scenery.Map;
        switch (s.Kind)
        {
            case "trees":
                Scenery.TreesAlong(path, s.Spacing, s.Clearance, s.Seed);
                break;
            case "forest":
                for (int i = 0; i < s.Count; i++)
                {
                    float angle = (float)random.NextDouble() * MathF.Tau;
                    // The square root spreads trees evenly over the disc: a draw of 0.25 gives
                    // half the radius, which encloses a quarter of the area.
                    float r = s.Radius * MathF.Sqrt((float)random.NextDouble());
                    var at = new Vector3(s.Point[0] + PortableMath.Sin(angle) * r, 0f, s.Point[1] + PortableMath.Cos(angle) * r);
                    // A rejected spot is not retried, so a forest near the road can have fewer
                    // trees than its count.
                    if (ClearOfRoad(map, at, 3f)) Tree(at, random);
                }
                break;
            case "rocks":
                // Places arrive lazily from the same generator, so size draws alternate with place
                // draws; collecting the places first would change the layout.
                foreach (var (at, _) in BesideRoad(path, s, random, 12f, 2.5f)) Scenery.Boulder(at, 1.2f + (float)random.NextDouble() * 2.2f, random.Next());
                break;
            case "houses":
                foreach (var (at, towardRoad) in BesideRoad(path, s, random, 10f, 5f))
                    Scenery.House(at, towardRoad, 6f + random.Next(3), 5f + random.Next(3), 3f + (float)random.NextDouble());
                break;
            case "towers":
                foreach (var (at, _) in BesideRoad(path, s, random, 6f, 8f))
                    Scenery.Building(at, new Vector3(8f + random.Next(5), 10f + random.Next(22), 8f + random.Next(5)), BuildingColours[random.Next(BuildingColours.Length)]);
                break;
            case "building":
                var size = s.Size.Length == 3 ? new Vector3(s.Size[0], s.Size[1], s.Size[2]) : new Vector3(10f, 12f, 10f);
                // The seed only picks the colour here: with five colours, seed 7 gives index 2.
                Scenery.Building(new Vector3(s.Point[0], 0f, s.Point[1]), size, BuildingColours[Math.Abs(s.Seed) % BuildingColours.Length]);
                break;
            case "water":
                var extent = s.Size.Length == 2 ? s.Size : [10f, 10f];
                Scenery.Water(new Vector3(s.Point[0], 0f, s.Point[1]), extent[0], extent[1]);
                break;
        }
    }

    /// <summary>A round-crowned tree or a pine, at random.</summary>
    private static void Tree(Vector3 at, Random random)
    {
        float scale = 0.85f + (float)random.NextDouble() * 0.4f;
        if (random.Next(3) == 0) Scenery.Tree(at, scale);
        else Scenery.Pine(at, scale);
    }

    /// <summary>
    /// Places beside the road for things of <paramref name="radius"/>: clear of the road by the
    /// scenery's clearance and their radius, up to <paramref name="spread"/> further out, clear of one
    /// another; with the way back to the road.
    /// </summary>
    private static IEnumerable<(Vector3 At, Vector3 TowardRoad)> BesideRoad(CoursePath path, CourseScenery s, Random random, float spread, float radius)
    {
        var map = Scenery.Map;
        var placed = new List<Vector3>();
        // Ten tries per wanted item bound the search, so a crowded roadside yields fewer.
        for (int attempt = 0; attempt < s.Count * 10 && placed.Count < s.Count; attempt++)
        {
            var p = path.At((float)random.NextDouble() * path.Length);
            float side = random.Next(2) == 0 ? -1f : 1f;
            var right = CoursePath.RightOf(p.Forward);
            // With a 10 m road, clearance 4, radius 2.5 and spread 12, the offset from the centre
            // line runs from 11.5 to 23.5 m.
            var at = (p.Position + right * (side * (path.Width * 0.5f + s.Clearance + radius + (float)random.NextDouble() * spread))) with { Y = 0f };
            // A spot clear of its own stretch may still lie on another where the road bends back,
            // hence the map check.
            if (!ClearOfRoad(map, at, s.Clearance + radius) || placed.Any(q => Vector3.Distance(q, at) < radius * 2.2f)) continue;
            placed.Add(at);
            yield return (at, -right * side);
        }
    }

    /// <summary>Nothing paved or wet within <paramref name="clearance"/> of the point, checked round a ring of eight.</summary>
    private static bool ClearOfRoad(Driving.CourseMap map, Vector3 at, float clearance)
    {
        // The ring below samples only points at the clearance distance, so the centre needs its
        // own test.
        if (map.IsPaved(at) || map.IsInHazard(at)) return false;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var p = at + new Vector3(PortableMath.Sin(a), 0f, PortableMath.Cos(a)) * clearance;
            if (map.IsPaved(p) || map.IsInHazard(p)) return false;
        }
        return true;
    }
}
