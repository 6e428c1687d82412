/*
 * Turns the JSON text of a course into a CourseFile that has passed its checks, or throws a
 * CourseFileError naming the file. Read parses first, then hands the result to Check, which stops
 * at the first rule broken. Check leaves the ordering of distances to Pairs and InOrder, which
 * only answer true or false. No state is kept between calls.
 */
using System.Text.Json;

namespace Boltwork.Game.Campaign;

/// <summary>A course file that cannot make a course: which file, and what is wrong with it.</summary>
internal sealed class CourseFileError(string file, string problem) : Exception($"{file}: {problem}")
{
    public string File { get; } = file;
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads a course file and checks what the builder relies on: an id and a title, a centre line of at
/// least two corners, sensible widths and heights, distances in order, a par time, and one rule for
/// the third star. Unknown fields are refused, so a misspelt name does not pass unnoticed.
/// </summary>
internal static class CourseReader
{
    public static CourseFile Read(string file, string json)
    {
        CourseFile? course;
        try
        {
            // Fields absent from the JSON keep the defaults written in CourseFile, so Check sees
            // those values too.
            course = JsonSerializer.Deserialize(json, CourseFileJson.Default.CourseFile);
        }
        catch (JsonException e)
        {
            throw new CourseFileError(file, e.Message);
        }
        // The JSON literal null parses without an exception and gives a null course.
        if (course == null) throw new CourseFileError(file, "the file holds no course");
        Check(file, course);
        return course;
    }

    private static void Check(string file, CourseFile c)
    {
        // Throwing here ends Check, so later rules may lean on earlier ones.
        void Require(bool ok, string problem)
        {
            if (!ok) throw new CourseFileError(file, problem);
        }

        Require(c.Id.Trim().Length > 0 && c.Id == c.Id.Trim(), "the id is empty or has spaces at its ends");
        Require(c.Title.Trim().Length > 0, "the course has no title");
        var road = c.Road;
        // NaN fails a range pattern, so it is refused here as well.
        Require(road.Width is >= 2.5f and <= 30f, $"the road's width {road.Width} is not from 2.5 to 30");
        Require(road.Corners.Length >= 2, "the road needs at least two corners");
        foreach (var corner in road.Corners)
            Require(corner.Length is 2 or 3 && corner.All(float.IsFinite) && (corner.Length == 2 || corner[2] >= 0f), "a corner is [x, z] or [x, z, radius] with a radius of 0 or more");
        Require(Pairs(road.Heights, increasing: false), "heights are [distance, height] pairs with distances in order");
        // Indexing h[1] needs the pair lengths proved by the line above.
        Require(road.Heights.All(h => h[1] is >= -1f and <= 60f), "a height is outside -1 to 60");
        Require(Pairs(road.Gaps, increasing: true) && Pairs(road.Bridges, increasing: true), "gaps and bridges are [from, to] stretches with from before to");
        Require(road.Narrows.All(n => n.Length == 3 && n.All(float.IsFinite) && n[1] > n[0] && n[2] >= 2.5f && n[2] < road.Width), "narrows are [from, to, width] with a width from 2.5 to the road's");
        Require(road.Barriers is "bends" or "none" or "both", $"barriers are \"bends\", \"none\" or \"both\", not \"{road.Barriers}\"");
        Require(c.Platform >= 8f, "the platform stands at least 8 along the road");
        // With the platform at 16, a checkpoint at 16 is refused and one at 16.5 passes; an empty
        // list passes.
        Require(InOrder(c.Checkpoints) && c.Checkpoints.All(d => d > c.Platform), "checkpoints are in driving order, after the platform");
        Require(c.Parts.Count > 0 && c.Parts.Values.All(n => n >= 0), "the course gives no parts, or a negative count");
        Require(float.IsFinite(c.Par) && c.Par > 0f, "the par time is missing");
        // Exactly one side may hold: a budget of 6 with CollectAll false passes, while both or
        // neither fails.
        Require((c.Stars.Parts > 0) != c.Stars.CollectAll, "the third star is for a parts budget or for every collectable, one of the two");
        Require(!c.Stars.CollectAll || c.Collectables.Length > 0, "every collectable earns a star, but there are none");
        Require(c.Collectables.All(p => p.Part.Length > 0), "a collectable names no part");
        Require(c.Pieces.All(p => p.Kind is "ramp" or "bumps" or "posts" or "block" or "cones"), "a piece is of an unknown kind");
        Require(c.Scenery.All(s => s.Kind is "trees" or "forest" or "rocks" or "houses" or "towers" or "building" or "water"), "a piece of scenery is of an unknown kind");
        Require(c.Scenery.All(s => s.Kind is not ("forest" or "building" or "water") || s.Point.Length == 2), "forests, buildings and water stand at a point [x, z]");
        Require(c.Ground is "grass" or "sand" or "rock" or "snow", $"the ground is grass, sand, rock or snow, not \"{c.Ground}\"");
        Require(c.Cargo == null || c.Cargo.Mass is > 0f and <= 500f && c.Cargo.Size is >= 0.3f and <= 2f, "the cargo's mass or size is out of range");
    }

    /// <summary>
    /// With increasing set, pairs are stretches that must not overlap; without it, only the first
    /// numbers must rise and the second are free.
    /// </summary>
    private static bool Pairs(float[][] pairs, bool increasing)
    {
        float last = float.NegativeInfinity;
        foreach (var p in pairs)
        {
            // Stretches may touch: [10, 20] then [20, 30] passes, but [15, 30] after [10, 20]
            // fails. Heights may not repeat a distance.
            if (p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]) || (increasing ? p[0] < last : p[0] <= last)) return false;
            if (increasing && p[1] <= p[0]) return false;
            // The next stretch is measured from this one's end, the next height from this one's
            // distance.
            last = increasing ? p[1] : p[0];
        }
        return true;
    }

    private static bool InOrder(float[] distances)
    {
        for (int i = 1; i < distances.Length; i++)
            if (!(distances[i] > distances[i - 1])) return false;
        // Catches what the loop lets through: a lone NaN, or an infinity at either end.
        return distances.All(float.IsFinite);
    }
}
