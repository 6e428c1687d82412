using System.Text.Json.Serialization;

namespace Boltwork.Game.Campaign;

/// <summary>
/// One course of the campaign as its file describes it (the files are in the game's campaign
/// folder, one a course): the road's centre line with its heights, what stands on and beside it,
/// the parts the player has and finds, and what earns the stars. Distances along the road are
/// metres from the start of the centre line; "across" is metres to the right of it.
/// </summary>
internal sealed record CourseFile
{
    /// <summary>The level id: preference keys, analytics and the level list use it.</summary>
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    /// <summary>What the course teaches, in a few words (the level list's card).</summary>
    public string Lesson { get; set; } = "";
    /// <summary>A sentence on the level list's card.</summary>
    public string Text { get; set; } = "";
    /// <summary>The build view's hint.</summary>
    public string Hint { get; set; } = "";
    public CourseRoad Road { get; set; } = new();
    /// <summary>Where along the road the build platform stands (the car starts there).</summary>
    public float Platform { get; set; } = 16f;
    /// <summary>Checkpoint gates, at distances along the road, in driving order.</summary>
    public float[] Checkpoints { get; set; } = [];
    /// <summary>Parts in hand at the start by item id, in the parts menu's order: the course's part limits.</summary>
    public Dictionary<string, int> Parts { get; set; } = new();
    public CourseCollectable[] Collectables { get; set; } = [];
    public CoursePiece[] Pieces { get; set; } = [];
    public CourseScenery[] Scenery { get; set; } = [];
    /// <summary>The par time, seconds: beating it earns the second star.</summary>
    public float Par { get; set; }
    public CourseStarRule Stars { get; set; } = new();
    /// <summary>A load strapped onto the car when it sets off; none on most courses.</summary>
    public CourseCargo? Cargo { get; set; }
    /// <summary>Colour of the ground: "grass", "sand", "rock" or "snow".</summary>
    public string Ground { get; set; } = "grass";
}

/// <summary>The road: its centre line in plan, its height along the way, and how it is held up.</summary>
internal sealed record CourseRoad
{
    public float Width { get; set; } = 10f;
    /// <summary>Corners of the centre line seen from above: [x, z] or [x, z, radius of the bend there].</summary>
    public float[][] Corners { get; set; } = [];
    /// <summary>[distance, height] pairs; between them the road rises and falls smoothly. None: level.</summary>
    public float[][] Heights { get; set; } = [];
    /// <summary>Stretches [from, to] with no road at all: a gap to jump.</summary>
    public float[][] Gaps { get; set; } = [];
    /// <summary>Stretches [from, to] carried on a bridge deck over pillars rather than on a bank of earth.</summary>
    public float[][] Bridges { get; set; } = [];
    /// <summary>Stretches [from, to, width] where the road narrows (a narrow bridge), tapering in and out over a few metres.</summary>
    public float[][] Narrows { get; set; } = [];
    /// <summary>"bends": walls on the outside of every bend; "none"; "both": both sides all along.</summary>
    public string Barriers { get; set; } = "bends";
    /// <summary>Low rails along both edges where the road is raised (a bridge's handrail).</summary>
    public bool Rails { get; set; } = true;
}

/// <summary>A part lying in the course: at a distance along the road and metres across it.</summary>
internal sealed record CourseCollectable
{
    public string Part { get; set; } = "";
    public float At { get; set; }
    public float Across { get; set; }
    /// <summary>How high over the road it floats (one over a gap is caught in flight).</summary>
    public float Height { get; set; } = 0.6f;
}

/// <summary>
/// Something solid on or by the road. Kinds: "ramp" (a kicker on the road: length, height), "bumps"
/// (humps across the road from at to to, every spacing metres, up to height), "posts" (a pair of
/// posts to pass between, at, across: the gap's middle, width: the gap), "block" (a box: at, across,
/// size [w, h, d], raised by height), "cones" (a row of cones along one edge from at to to).
/// </summary>
internal sealed record CoursePiece
{
    public string Kind { get; set; } = "";
    public float At { get; set; }
    public float To { get; set; }
    public float Across { get; set; }
    public float Length { get; set; } = 8f;
    public float Height { get; set; } = 1f;
    public float Width { get; set; }
    public float Spacing { get; set; } = 3f;
    public float[] Size { get; set; } = [];
    public int Seed { get; set; }
}

/// <summary>
/// What stands about: "trees" (along the road every spacing metres, clearance from its edge),
/// "forest" (count trees round [x, z] within radius), "rocks" (count boulders beside the road),
/// "houses" (count houses beside the road), "towers" (count tall buildings beside the road), "building" (one, at [x, z], size [w, h, d]), "water"
/// (a pond or river bed at [x, z], size [w, d]).
/// </summary>
internal sealed record CourseScenery
{
    public string Kind { get; set; } = "";
    public float Spacing { get; set; } = 8f;
    public float Clearance { get; set; } = 4f;
    public int Count { get; set; }
    public float Radius { get; set; } = 20f;
    public float[] Point { get; set; } = [];
    public float[] Size { get; set; } = [];
    public int Seed { get; set; }
}

/// <summary>What earns the third star: a car of at most <see cref="Parts"/> parts, or every collectable picked up.</summary>
internal sealed record CourseStarRule
{
    public int Parts { get; set; }
    public bool CollectAll { get; set; }
}

/// <summary>A crate strapped on top of the car at "Go !": its mass (kg) and its size.</summary>
internal sealed record CourseCargo
{
    public float Mass { get; set; } = 40f;
    public float Size { get; set; } = 1f;
}

// Settable rather than init-only: the generated reader gives init-only members it does not find
// their type's default instead of the value written here.
/// <summary>The reader's settings for course files: camelCase names, comments and trailing commas allowed, nothing unknown.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(CourseFile))]
internal sealed partial class CourseFileJson : JsonSerializerContext;
