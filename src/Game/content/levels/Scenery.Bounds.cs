using Boltwork.Game.Driving;

namespace Boltwork.Game.Content;

/// <summary>
/// The edge of a level's world: a wooden fence round the play area with a bank of grass rising
/// behind it, the horizon's hills well beyond anywhere the car or its camera can go, and ground
/// that runs on past the fog.
/// </summary>
internal static partial class Scenery
{
    public static readonly Color4 FenceColour = new(0.66f, 0.50f, 0.32f);
    public static readonly Color4 FencePostColour = new(0.50f, 0.36f, 0.22f);
    public static readonly Color4 BermColour = new(0.45f, 0.65f, 0.35f);

    /// <summary>How high the bank behind the fence rises, and over how much ground.</summary>
    private const float BermHeight = 7f, BermRun = 28f;

    /// <summary>Free ground between what a level lays out and its fence, metres.</summary>
    public const float PlayMargin = 26f;

    /// <summary>
    /// How far the hills' near side stays beyond the fence: more than the farthest the camera can be
    /// behind a car at the fence, so it never goes into them.
    /// </summary>
    private const float HillsBeyondFence = 60f;

    /// <summary>The smallest rectangle round everything paved in the level so far, grown by <paramref name="margin"/>.</summary>
    public static (Vector2 Min, Vector2 Max) AreaAroundPaved(CourseMap map, float margin = PlayMargin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(Vector3 p, float r)
        {
            min = Vector2.Min(min, new Vector2(p.X - r, p.Z - r));
            max = Vector2.Max(max, new Vector2(p.X + r, p.Z + r));
        }
        foreach (var road in map.Roads) { Take(road.From, road.HalfWidth); Take(road.To, road.HalfWidth); }
        foreach (var a in map.Areas) Take(a.Centre, MathF.Max(a.HalfLength, a.HalfWidth));
        if (min.X > max.X) { min = Vector2.Zero; max = Vector2.Zero; }
        return (min - new Vector2(margin), max + new Vector2(margin));
    }

    /// <summary>
    /// Fences the play area from <paramref name="min"/> to <paramref name="max"/> (x and z), raises a
    /// bank behind the fence, rings the horizon's hills round it out of reach and lays ground to past
    /// the fog; the course map learns the area, so a car that leaves it is brought back.
    /// </summary>
    public static void Enclose(Vector2 min, Vector2 max, int seed)
    {
        var map = Map;
        map.PlayMin = min;
        map.PlayMax = max;
        var centre = (min + max) * 0.5f;
        float halfDiagonal = Vector2.Distance(min, max) * 0.5f;
        Fence(min, max);
        // The hills' near side lies at about 0.9 of the ring's radius less half their depth (45 at most).
        float radius = (halfDiagonal + HillsBeyondFence + BermRun + 45f) / 0.9f;
        Horizon(new Vector3(centre.X, 0f, centre.Y), radius, seed);
    }

    /// <summary>Posts every few metres with two rails between them along the four sides, each side a solid wall of its height; a bank of grass rising behind.</summary>
    private static void Fence(Vector2 min, Vector2 max)
    {
        var fence = new SceneObject("fence");
        var corners = new[] { new Vector3(min.X, 0, min.Y), new Vector3(max.X, 0, min.Y), new Vector3(max.X, 0, max.Y), new Vector3(min.X, 0, max.Y) };
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var b = corners[(side + 1) % 4];
            var along = b - a;
            float length = along.Length();
            float yaw = PortableMath.Atan2(along.X, along.Z);
            var middle = (a + b) * 0.5f;
            foreach (var y in new[] { 0.55f, 1.05f })
                Piece("fence rail", middle + new Vector3(0f, y, 0f), yaw, new Vector3(0.12f, 0.16f, length), FenceColour, parent: fence);
            // One collider for the side, as tall as the fence: posts and rails are only drawn.
            var wall = new SceneObject("fence wall", fence.Node);
            wall.Node.SetPositionAndRotation(middle + new Vector3(0f, 0.7f, 0f), PortableMath.AxisAngle(Axis.Up, yaw));
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 1.4f, length) });
            int posts = Math.Max(1, (int)(length / 4f));
            for (int k = 0; k < posts; k++)
                Piece("fence post", Vector3.Lerp(a, b, k / (float)posts) + new Vector3(0f, 0.7f, 0f), yaw, new Vector3(0.22f, 1.4f, 0.22f), FencePostColour, parent: fence);
            Berm(a, b, fence);
        }
    }

    /// <summary>A long slope of grass behind one side of the fence, rising away from the play area.</summary>
    private static void Berm(Vector3 a, Vector3 b, SceneObject parent)
    {
        var along = b - a;
        float length = along.Length() + BermRun * 2f;
        var dir = along / along.Length();
        // The sides run round the area so that the outside is to the right of each.
        var outward = new Vector3(dir.Z, 0f, -dir.X);
        float slope = PortableMath.Atan2(BermHeight, BermRun);
        float slopeLength = MathF.Sqrt(BermHeight * BermHeight + BermRun * BermRun);
        const float thickness = 4f;
        var yaw = PortableMath.AxisAngle(Axis.Up, PortableMath.Atan2(dir.X, dir.Z));
        // Tipped up about the side's own line, so its top face rises from the fence outwards.
        var tip = PortableMath.AxisAngle(Axis.Forward, -slope * MathF.Sign(Vector3.Dot(outward, Vector3.Transform(Axis.Right, yaw))));
        var rotation = yaw * tip;
        var faceUp = Vector3.Transform(Axis.Up, rotation);
        var topMiddle = (a + b) * 0.5f + outward * (0.5f + BermRun * 0.5f) + new Vector3(0f, BermHeight * 0.5f, 0f);
        var berm = Tilted("berm", topMiddle - faceUp * (thickness * 0.5f), rotation, new Vector3(slopeLength, thickness, length), BermColour, solid: true, parent: parent);
        Surface(berm, SurfacePattern.Grass);
    }
}
