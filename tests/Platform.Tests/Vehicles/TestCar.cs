using System.Numerics;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Platform.Tests.Vehicles;

/// <summary>
/// A car as the game's parts make it when driving starts: one dynamic body carrying the blocks'
/// shapes, four small wheels (radius 0.42, 8 kg each, the part's spring, damper half the car's mass),
/// front two steering, and the parts' averaged settings (speed limit 16, drive force 600, grip 1).
/// </summary>
public sealed class TestCar
{
    public const float WheelRadius = 0.42f;
    public const float SpeedLimit = 16f;

    public SceneObject Root { get; }
    public RigidBody Body { get; }
    public VehicleController Vehicle { get; }
    public List<WheelCollider> Wheels { get; } = new();

    public static SceneObject FlatGround(float size = 2000f)
    {
        var ground = new SceneObject("ground");
        ground.Node.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return ground;
    }

    /// <summary>A solid ramp rising along +z from <paramref name="foot"/> to a height over a run of ground.</summary>
    public static SceneObject Ramp(Vector3 foot, float width, float run, float height)
    {
        float slope = MathF.Atan2(height, run);
        float length = MathF.Sqrt(run * run + height * height);
        const float thickness = 0.4f;
        var rotation = Quaternion.CreateFromAxisAngle(Axis.Right, -slope);
        var forward = Vector3.Transform(Axis.Forward, rotation);
        var down = Vector3.Transform(-Axis.Up, rotation);
        var ramp = new SceneObject("ramp");
        ramp.Node.Position = foot + forward * (length * 0.5f) + down * (thickness * 0.5f);
        ramp.Node.Rotation = rotation;
        ramp.AddComponent(new BoxCollider { Size = new Vector3(width, thickness, length) });
        var top = new SceneObject("plateau");
        top.Node.Position = foot + new Vector3(0f, height * 0.5f, run + 20f);
        top.AddComponent(new BoxCollider { Size = new Vector3(width, height, 40f) });
        return ramp;
    }

    /// <param name="mass">Parts' total: four wheels and six blocks of the catalogue weigh about 120 kg.</param>
    public TestCar(Vector3 position, float mass = 120f, float yawDegrees = 0f)
    {
        Root = new SceneObject("car");
        Root.Node.Position = position;
        Root.Node.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, yawDegrees * Euler.Deg2Rad);
        Body = Root.AddComponent(new RigidBody { Mass = mass, CollisionDetection = CollisionDetectionMode.ContinuousDynamic });

        // The blocks: a floor plate and a cabin block, as placed parts under the body.
        var body = new SceneObject("body", Root.Node);
        AddBlock(body, "floor", new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.5f, 3f));
        AddBlock(body, "cabin", new Vector3(0f, 0.85f, -0.3f), new Vector3(1.4f, 1f, 1.6f));
        Body.CenterOfMass = new Vector3(0f, 0.25f, 0f);

        Vehicle = Root.AddComponent(new VehicleController
        {
            MaxForwardSpeed = SpeedLimit,
            MaxReverseSpeed = SpeedLimit,
            MaxDriveForce = 600f,
            TireFriction = 1f,
        });
        foreach (var (x, z) in new[] { (-1.2f, 1.1f), (1.2f, 1.1f), (-1.2f, -1.1f), (1.2f, -1.1f) })
        {
            var wheelObject = new SceneObject("wheel", body.Node);
            wheelObject.Node.LocalPosition = new Vector3(x, 0f, z);
            var visual = new SceneObject("visual", wheelObject.Node);
            var collider = new SceneObject("wheel collider", wheelObject.Node).AddComponent(new WheelCollider { Radius = WheelRadius, Mass = 8f });
            var spring = collider.SuspensionSpring;
            spring.Damper = mass * 0.5f;
            collider.SuspensionSpring = spring;
            Wheels.Add(collider);
            Vehicle.Wheels.Add(new VehicleWheel { Collider = collider, Visual = visual.Node, Steers = z > 0f, Driven = true, Brakes = true });
        }
    }

    private static void AddBlock(SceneObject body, string name, Vector3 at, Vector3 size)
    {
        var block = new SceneObject(name, body.Node);
        block.Node.LocalPosition = at;
        block.AddComponent(new BoxCollider { Size = size });
    }

    public float Speed => Vehicle.ForwardSpeed;
    public float Tilt => MathF.Acos(Math.Clamp(Root.Node.Up.Y, -1f, 1f)) * Euler.Rad2Deg;
}
