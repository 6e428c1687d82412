namespace Boltwork.Game.Content;

/// <summary>
/// Small things that stand about, each of a few primitives in a few shared colours (so a field of
/// them still draws as a handful of instanced batches): boulders, houses, pines, cones, logs, posts.
/// </summary>
internal static partial class Scenery
{
    public static readonly Color4 RockColour = new(0.58f, 0.57f, 0.55f);
    public static readonly Color4 RockDark = new(0.46f, 0.45f, 0.44f);
    public static readonly Color4 LogColour = new(0.55f, 0.38f, 0.22f);
    public static readonly Color4 PineColour = new(0.18f, 0.45f, 0.27f);
    public static readonly Color4 TrunkColour = new(0.45f, 0.30f, 0.18f);
    public static readonly Color4 WallColour = new(0.93f, 0.89f, 0.80f);
    public static readonly Color4 RoofColour = new(0.72f, 0.30f, 0.22f);
    public static readonly Color4 DoorColour = new(0.42f, 0.28f, 0.18f);
    public static readonly Color4 WindowColour = new(0.55f, 0.72f, 0.85f);
    public static readonly Color4 WaterColour = new(0.30f, 0.55f, 0.78f);

    /// <summary>A boulder: a big squashed stone with a smaller one leaning on it; solid.</summary>
    public static void Boulder(Vector3 at, float size, int seed)
    {
        var random = new Random(seed);
        var rock = new SceneObject("rock");
        rock.Node.SetPositionAndRotation(at, PortableMath.AxisAngle(Axis.Up, (float)random.NextDouble() * MathF.Tau));
        rock.AddComponent(new Renderer { Shape = MeshShape.Sphere, MeshSize = new Vector3(1.3f, 0.9f, 1.1f) * size, MeshOffset = new Vector3(0f, 0.3f * size, 0f), Color = RockColour });
        rock.AddComponent(new BoxCollider { Size = new Vector3(1.1f, 0.9f, 0.9f) * size, Center = new Vector3(0f, 0.35f * size, 0f) });
        var small = new SceneObject("rock chip", rock.Node);
        small.Node.LocalPosition = new Vector3(0.55f, 0.15f, 0.35f) * size;
        small.AddComponent(new Renderer { Shape = MeshShape.Sphere, MeshSize = new Vector3(0.6f, 0.45f, 0.55f) * size, Color = RockDark });
    }

    /// <summary>A small house facing <paramref name="facing"/>: walls, a pitched roof of two halves, a door and two windows.</summary>
    public static void House(Vector3 foot, Vector3 facing, float width, float depth, float wallHeight)
    {
        var house = new SceneObject("house");
        house.Node.SetPositionAndRotation(foot, Euler.LookRotation(Vector3.Normalize(facing with { Y = 0f }), Axis.Up));
        house.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(width, wallHeight, depth), MeshOffset = new Vector3(0f, wallHeight * 0.5f, 0f), Color = WallColour });
        house.AddComponent(new BoxCollider { Size = new Vector3(width, wallHeight, depth), Center = new Vector3(0f, wallHeight * 0.5f, 0f) });
        float rise = width * 0.32f;
        float slope = PortableMath.Atan2(rise, width * 0.5f);
        float half = MathF.Sqrt(rise * rise + width * width * 0.25f);
        foreach (var side in new[] { -1f, 1f })
        {
            var roof = new SceneObject("roof", house.Node);
            roof.Node.LocalPosition = new Vector3(side * width * 0.25f, wallHeight + rise * 0.5f, 0f);
            roof.Node.LocalRotation = PortableMath.AxisAngle(Axis.Forward, -side * slope);
            roof.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(half + 0.3f, 0.18f, depth + 0.4f), Color = RoofColour });
        }
        var door = new SceneObject("door", house.Node);
        door.Node.LocalPosition = new Vector3(0f, 0.9f, depth * 0.5f + 0.03f);
        door.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(0.9f, 1.8f, 0.06f), Color = DoorColour });
        foreach (var side in new[] { -1f, 1f })
        {
            var window = new SceneObject("window", house.Node);
            window.Node.LocalPosition = new Vector3(side * width * 0.3f, wallHeight * 0.6f, depth * 0.5f + 0.03f);
            window.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(0.8f, 0.7f, 0.06f), Color = WindowColour });
        }
    }

    /// <summary>A pine: a trunk and three tiers of needles narrowing upwards; the trunk is solid.</summary>
    public static void Pine(Vector3 at, float scale = 1f)
    {
        var pine = new SceneObject("pine");
        pine.Node.Position = at;
        pine.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(0.35f, 1.6f, 0.35f) * scale, MeshOffset = new Vector3(0, 0.8f, 0) * scale, Color = TrunkColour });
        pine.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2f, 0.4f) * scale, Center = new Vector3(0, 1f, 0) * scale });
        for (int tier = 0; tier < 3; tier++)
        {
            var needles = new SceneObject("needles", pine.Node);
            needles.Node.LocalPosition = new Vector3(0f, (1.6f + tier * 1.0f) * scale, 0f);
            float w = (2.4f - tier * 0.65f) * scale;
            needles.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(w, 1.1f * scale, w), Color = PineColour });
        }
    }

    /// <summary>A traffic cone a car can knock over: a base, a body and a white band.</summary>
    public static void Cone(Vector3 at)
    {
        var cone = new SceneObject("cone");
        cone.Node.Position = at + new Vector3(0f, 0.4f, 0f);
        cone.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(0.45f, 0.7f, 0.45f), Color = KerbRed });
        cone.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.8f, 0.5f) });
        var foot = new SceneObject("cone foot", cone.Node);
        foot.Node.LocalPosition = new Vector3(0f, -0.36f, 0f);
        foot.AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(0.7f, 0.08f, 0.7f), Color = KerbRed });
        var band = new SceneObject("cone band", cone.Node);
        band.Node.LocalPosition = new Vector3(0f, 0.05f, 0f);
        band.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(0.47f, 0.14f, 0.47f), Color = KerbWhite });
        cone.AddComponent(new RigidBody { Mass = 2f });
    }

    /// <summary>A striped post with a ball on top; solid.</summary>
    public static void Post(Vector3 foot, Color4 colour)
    {
        var post = new SceneObject("post");
        post.Node.Position = foot;
        post.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(0.45f, 1.8f, 0.45f), MeshOffset = new Vector3(0f, 0.9f, 0f), Color = colour });
        post.AddComponent(new BoxCollider { Size = new Vector3(0.45f, 1.8f, 0.45f), Center = new Vector3(0f, 0.9f, 0f) });
        var band = new SceneObject("post band", post.Node);
        band.Node.LocalPosition = new Vector3(0f, 1.1f, 0f);
        band.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(0.48f, 0.35f, 0.48f), Color = KerbWhite });
        var ball = new SceneObject("post ball", post.Node);
        ball.Node.LocalPosition = new Vector3(0f, 1.95f, 0f);
        ball.AddComponent(new Renderer { Shape = MeshShape.Sphere, MeshSize = new Vector3(0.55f), Color = colour });
    }

    /// <summary>A log lying across the road, half sunk into it: a bump to drive over. Its axis runs along <paramref name="across"/>.</summary>
    public static void Log(Vector3 centre, Vector3 across, float length, float radius)
    {
        var log = new SceneObject("log");
        // The node's x axis along the log; the cylinder mesh stands along y, so it is laid over.
        var yaw = PortableMath.AxisAngle(Axis.Up, PortableMath.Atan2(across.X, across.Z) - MathF.PI / 2f);
        log.Node.SetPositionAndRotation(centre, yaw);
        log.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(radius * 2f, length, radius * 2f), MeshRotation = PortableMath.AxisAngle(Axis.Forward, MathF.PI / 2f), Color = LogColour });
        log.AddComponent(new CylinderCollider { Radius = radius, Height = length, Direction = ShapeAxis.X });
        foreach (var end in new[] { -1f, 1f })
        {
            var cut = new SceneObject("log end", log.Node);
            cut.Node.LocalPosition = new Vector3(end * length * 0.5f, 0f, 0f);
            cut.AddComponent(new Renderer { Shape = MeshShape.Cylinder, MeshSize = new Vector3(radius * 1.7f, 0.04f, radius * 1.7f), MeshRotation = PortableMath.AxisAngle(Axis.Forward, MathF.PI / 2f), Color = WallColour });
        }
    }

    /// <summary>Still water, drawn just over the ground; a car that drives into it is brought back.</summary>
    public static void Water(Vector3 centre, float width, float depth, float yawDegrees = 0f)
    {
        var water = Piece("water", centre + new Vector3(0f, 0.02f, 0f), yawDegrees * Euler.Deg2Rad, new Vector3(width, 0.02f, depth), WaterColour);
        Surface(water, SurfacePattern.Plain);
        Map.Hazards.Add(new Driving.CourseMap.PavedArea(centre, yawDegrees * Euler.Deg2Rad, width * 0.5f, depth * 0.5f));
    }
}
