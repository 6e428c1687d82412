using Boltwork.Game.Building;

namespace Boltwork.Game.Content;

/// <summary>The parts that make a car go: two wheels and a booster.</summary>
internal static class MovingParts
{
    public static ItemData SmallWheel() => Wheel("wheel_small", "Small wheel", radius: 0.42f, width: 0.3f, mass: 8f, power: 600f, maxSpeed: 16f, friction: 1.0f);

    public static ItemData LargeWheel() => Wheel("wheel_large", "Large wheel", radius: 0.6f, width: 0.42f, mass: 12f, power: 900f, maxSpeed: 22f, friction: 1.15f);

    /// <summary>
    /// A wheel mounts by its axle onto the face of a block. Its axle point faces -x, so it goes on
    /// the right side as built; on the left side the snap turns it round (autorotate), and the
    /// drive set-up turns its wheel back so that it rolls the right way.
    /// </summary>
    private static ItemData Wheel(string id, string name, float radius, float width, float mass, float power, float maxSpeed, float friction)
    {
        // The tile shows the wheel from its hub side.
        var data = new ItemData { ItemId = id, DisplayName = name, UiModelScale = 1.1f, UiModelRotation = Euler.FromEuler(-10f, 60f, 0f) };
        var part = new PartBuilder(data, mass);
        part.Item.autorotate = true;
        part.Item.allowManualRotation = false;

        part.MountPoint(new Vector3(-width * 0.5f, 0, 0), -Axis.Right);

        var visual = part.Child("wheel", Vector3.Zero);
        var sideways = PortableMath.AxisAngle(Axis.Forward, MathF.PI / 2);
        var tyre = part.Child("tyre", Vector3.Zero, visual);
        part.Look(MeshShape.Cylinder, new Vector3(radius * 2, width, radius * 2), PartColours.Tyre, rotation: sideways, on: tyre);
        var hub = part.Child("hub", new Vector3(width * 0.5f, 0, 0), visual);
        part.Look(MeshShape.Cylinder, new Vector3(radius, 0.06f, radius), PartColours.Hub, rotation: sideways, on: hub);
        part.Look(MeshShape.Box, new Vector3(0.05f, radius * 0.25f, radius * 1.2f), PartColours.Hub, new Vector3(0.02f, 0, 0), on: hub);

        var build = part.Child("build collider", Vector3.Zero);
        var buildCollider = part.Solid(new Vector3(width, radius * 2, radius * 2), on: build);

        var wheelObject = part.Child("wheel collider", Vector3.Zero);
        var wheel = wheelObject.AddComponent(new WheelCollider { Radius = radius, Mass = mass });
        wheel.Enabled = false;

        part.Root.AddComponent(new WheelMotorProperties
        {
            power = power,
            maxSpeed = maxSpeed,
            tireFriction = friction,
            tireWidth = width,
            wheelCollider = wheel,
            wheelTransform = visual.Node,
            buildCollider = buildCollider,
        });
        return data;
    }

    /// <summary>A thruster that mounts on the back of a block and pushes the car forward, flame showing.</summary>
    public static ItemData Booster()
    {
        var data = new ItemData { ItemId = "booster", DisplayName = "Booster" };
        var part = new PartBuilder(data, mass: 10f);
        var along = PortableMath.AxisAngle(Axis.Right, MathF.PI / 2);
        part.Look(MeshShape.Cylinder, new Vector3(0.7f, 0.8f, 0.7f), PartColours.Booster, rotation: along);
        part.Look(MeshShape.Cylinder, new Vector3(0.5f, 0.25f, 0.5f), PartColours.Nozzle, new Vector3(0, 0, -0.5f), along);
        part.Solid(new Vector3(0.7f, 0.7f, 1f), new Vector3(0, 0, -0.1f));
        part.MountPoint(new Vector3(0, 0, 0.4f), Axis.Forward);

        var flame = part.Child("flame", new Vector3(0, 0, -0.95f));
        part.Look(MeshShape.Sphere, new Vector3(0.45f, 0.45f, 0.8f), PartColours.Flame, on: flame);
        flame.SetActive(false);
        part.Root.AddComponent(new Booster { power = 600f, flame = flame });
        return data;
    }
}
