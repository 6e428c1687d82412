using Boltwork.Game.Campaign;

namespace Boltwork.Game.Content;

/// <summary>
/// Turns a campaign course file into a level plan: the road along its centre line and heights,
/// with its banks, bridges, walls, checkpoints and the flag at its end; the pieces on the road and
/// the scenery beside it; the fence round it all; the parts in hand and lying about; the route a
/// driver follows; and the star rules. Every course is made from its file alone.
/// </summary>
internal static class CourseBuilder
{
    /// <summary>How far before the end of the line the flag stands.</summary>
    private const float GoalBeforeEnd = 8f;

    public static LevelPlan Plan(CourseFile course)
    {
        var path = PathOf(course);
        var layout = new RoadLayout
        {
            Gaps = Stretches(course.Road.Gaps),
            Bridges = Stretches(course.Road.Bridges),
            Narrows = course.Road.Narrows.Select(n => (n[0], n[1], n[2])).ToList(),
            Barriers = course.Road.Barriers,
            Rails = course.Road.Rails,
        };
        var start = path.At(course.Platform);
        if (Vector3.Dot(start.Forward, Axis.Forward) < 0.9999f)
            throw new CourseFileError(course.Id, "the road must run straight along +z where the platform stands");
        var goal = path.At(path.Length - GoalBeforeEnd);
        var goalCentre = goal.Position + new Vector3(0f, 2.5f, 0f);
        var across = new Vector3(MathF.Abs(goal.Forward.Z), 0f, MathF.Abs(goal.Forward.X));
        var alongGoal = new Vector3(MathF.Abs(goal.Forward.X), 0f, MathF.Abs(goal.Forward.Z));
        return new LevelPlan
        {
            Title = course.Title,
            Hint = course.Hint,
            PlatformCentre = start.Position,
            BuildScenery = () => BuildCourse(course, path, layout),
            StartingParts = StartingParts(course),
            Collectables = course.Collectables.Select(c => (c.Part, OnRoad(path, c.At, c.Across) + new Vector3(0f, c.Height, 0f))).ToList(),
            Goal = (goalCentre, across * (path.Width + 2f) + alongGoal * 6f + new Vector3(0f, 5f, 0f)),
            Countdown = true,
            Route = [.. path.Route(5f, start.Position, path.At(path.Length - 2f).Position)],
            Stars = new StarRules(TimeSpan.FromSeconds(course.Par), course.Stars.Parts, course.Stars.CollectAll),
            Cargo = course.Cargo,
        };
    }

    /// <summary>The centre line with its heights.</summary>
    public static CoursePath PathOf(CourseFile course)
    {
        var profile = new HeightProfile(course.Road.Heights.Select(h => (h[0], h[1])).ToList());
        var corners = course.Road.Corners.Select(c => new CoursePath.Corner(new Vector3(c[0], 0f, c[1]), c.Length > 2 ? c[2] : 0f)).ToArray();
        return CoursePath.WithHeights(course.Road.Width, profile.IsLevel ? null : d => profile[d], corners);
    }

    /// <summary>A point at a distance along the road and metres to the right of it, on the road's surface.</summary>
    public static Vector3 OnRoad(CoursePath path, float at, float across)
    {
        var s = path.At(at);
        return s.Position + CoursePath.RightOf(s.Forward) * across;
    }

    private static List<(float From, float To)> Stretches(float[][] pairs) => pairs.Select(p => (p[0], p[1])).ToList();

    /// <summary>The course's parts in the parts menu's order; kinds it gives none of are there with none.</summary>
    private static List<(string ItemId, int Count)> StartingParts(CourseFile course)
    {
        foreach (var id in course.Parts.Keys.Concat(course.Collectables.Select(c => c.Part)))
            if (!PartCatalogue.Ids.Contains(id)) throw new CourseFileError(course.Id, $"no part is called \"{id}\"");
        // Every kind of part has its slot, the ones the course does not give with none in it (the
        // parts menu shows no tile for those): a part found in the level, or loaded with a car, fits in.
        return PartCatalogue.Ids.Select(id => (id, course.Parts.GetValueOrDefault(id))).ToList();
    }

    private static void BuildCourse(CourseFile course, CoursePath path, RoadLayout layout)
    {
        var (min, max) = AreaOf(course, path);
        float size = MathF.Max(1600f, (Vector2.Distance(min, max) + 900f) * 1.2f);
        Scenery.Ground(size, GroundColour(course.Ground));
        Scenery.LaidRoad(path, layout);
        foreach (var distance in course.Checkpoints) Scenery.CheckpointGate(path, distance);
        var end = path.At(path.Length - GoalBeforeEnd);
        Scenery.GoalGate(end.Position, PortableMath.Atan2(end.Forward.X, end.Forward.Z) * Euler.Rad2Deg, path.Width + 1f);
        // The road runs on a little past the flag, so a car that crosses it at speed stays on the road.
        foreach (var piece in course.Pieces) CoursePieces.Build(piece, path);
        foreach (var scenery in course.Scenery) CourseSurroundings.Build(scenery, path);
        Scenery.Enclose(min, max, seed: course.Id.Length * 31 + (int)path.Length);
    }

    /// <summary>The play area: the road and everything the file places, with room to spare.</summary>
    private static (Vector2 Min, Vector2 Max) AreaOf(CourseFile course, CoursePath path)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in path.Samples)
        {
            min = Vector2.Min(min, new Vector2(s.Position.X, s.Position.Z));
            max = Vector2.Max(max, new Vector2(s.Position.X, s.Position.Z));
        }
        foreach (var s in course.Scenery.Where(s => s.Kind is "forest" or "building" or "water"))
        {
            float r = s.Kind == "forest" ? s.Radius : s.Size.Length >= 2 ? MathF.Max(s.Size[0], s.Size[^1]) * 0.5f : 5f;
            min = Vector2.Min(min, new Vector2(s.Point[0] - r, s.Point[1] - r));
            max = Vector2.Max(max, new Vector2(s.Point[0] + r, s.Point[1] + r));
        }
        float margin = path.Width * 0.5f + Scenery.PlayMargin;
        return (min - new Vector2(margin), max + new Vector2(margin));
    }

    public static Color4 GroundColour(string ground) => ground switch
    {
        "sand" => new Color4(0.80f, 0.72f, 0.52f),
        "rock" => new Color4(0.55f, 0.53f, 0.50f),
        "snow" => new Color4(0.92f, 0.94f, 0.97f),
        _ => Scenery.Grass,
    };
}
