/*
 * Tests wheel colliders on a simple car: rest height, driving, braking, steering, push on the
 * ground, and stability. BoxOnWheels builds the car for the tests here and for the determinism
 * test. They drop it on a floor, let the springs settle for a second or more, then set torque or
 * steering on the wheels and step on. Expected values come from the shared constants, so a change
 * there moves the calculated rest height as well.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Wheels are in the order front left, front right, rear left, rear right. Tests steer through
    /// indices 0 and 1, so that order must stay.
    /// </summary>
    internal sealed record Car(SceneObject Root, RigidBody Body, List<WheelCollider> Wheels);

    /// <summary>
    /// Target is a fraction of Travel: at 0.5 the spring's neutral point is 0.15 of compression.
    /// WheelDrop is half the box's height, which puts the wheel mounts at its bottom.
    /// </summary>
    internal const float Radius = 0.3f, Travel = 0.3f, Stiffness = 20000f, Target = 0.5f, WheelDrop = -0.25f;

    /// <summary>A 2 × 0.5 × 4 box on four wheel colliders at its bottom corners, front wheels first.</summary>
    internal static Car BoxOnWheels(Vector3 position, float mass)
    {
        var root = new SceneObject("car");
        root.Node.Position = position;
        var rb = PhysicsScene.Body(root, mass);
        root.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 4);
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.9f, 1.5f), (0.9f, 1.5f), (-0.9f, -1.5f), (0.9f, -1.5f) })
        {
            var obj = new SceneObject("wheel", root.Node);
            obj.Node.LocalPosition = new Vector3(x, WheelDrop, z);
            var w = obj.AddComponent<WheelCollider>();
            w.Radius = Radius;
            w.SuspensionDistance = Travel;
            // Critical damping for a spring that carries a quarter of the mass. With 200 kg it is
            // 2 * sqrt(20000 * 50) = 2000, and 0.6 of that gives a damper of 1200, so the car
            // settles quickly at any mass passed in.
            var critical = 2f * MathF.Sqrt(Stiffness * mass / 4f);
            w.SuspensionSpring = new JointSpring { Spring = Stiffness, Damper = 0.6f * critical, TargetPosition = Target };
            wheels.Add(w);
        }
        return new Car(root, rb, wheels);
    }

    [Fact]
    public void ABoxOnFourWheelsSettlesAtItsSpringsRestHeight()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        const float mass = 200f;
        var car = BoxOnWheels(new Vector3(0, 1.2f, 0), mass);
        s.Seconds(4);
        // Each spring carries a quarter of the weight beyond its target compression.
        var compression = Target * Travel + mass * 9.81f / 4f / Stiffness;
        // Adds up from the floor: wheel radius, the travel that is left, then the drop from the
        // body's centre to the mount. For 200 kg the compression is 0.15 + 490.5 / 20000 = 0.1745,
        // so the centre rests at 0.3 + 0.1255 + 0.25 = 0.6755.
        var expected = Travel - compression + Radius - WheelDrop;
        Assert.Equal(expected, car.Root.Node.Position.Y, 2);
        Assert.True(car.Body.Velocity.Length() < 0.01f, $"velocity {car.Body.Velocity}");
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.Equal(compression, w.Compression, 2);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(mass * 9.81f / 4f, hit.Force, 0);
            w.GetWorldPose(out var centre, out _);
            // The floor's top is at y = 0, so a wheel resting on it has its centre one radius up.
            Assert.Equal(Radius, centre.Y, 2);
        }
        // It stays there with the brakes on, too.
        foreach (var w in car.Wheels) w.BrakeTorque = 500f;
        s.Seconds(1);
        Assert.Equal(expected, car.Root.Node.Position.Y, 2);
        Assert.True(car.Body.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void MotorTorqueDrivesItStraightAheadAndBrakesStopIt()
    {
        using var s = new PhysicsScene();
        // The run covers over 50 m before braking even starts; the default floor ends 100 m from
        // the middle.
        PhysicsScene.Ground(1000f);
        var car = BoxOnWheels(new Vector3(0, 0.8f, 0), 200f);
        s.Seconds(1.5f);
        // Taken after the car has settled, so the drop onto its springs does not count as
        // movement.
        var start = car.Root.Node.Position;
        foreach (var w in car.Wheels) w.MotorTorque = 100f; // 333 N per wheel, within grip
        s.Seconds(4);
        var moved = car.Root.Node.Position - start;
        var speed = car.Body.Velocity.Z;
        // Four wheels at 333 N push 200 kg at about 6.7 m/s², which gives at most about 27 m/s and
        // 53 m in 4 s. The limits of 20 and 40 leave room for losses.
        Assert.True(speed > 20f, $"speed {speed}");
        Assert.True(moved.Z > 40f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 0.05f, $"drifted {moved.X} sideways");
        // Brings the yaw from 0..360 into a signed angle, so a slight turn to the other side, such
        // as 359.8, counts as -0.2 and not as a large error.
        Assert.True(MathF.Abs(car.Node().EulerAngles.Y is var yaw && yaw > 180 ? yaw - 360 : yaw) < 0.5f);
        Assert.True(car.Wheels[0].Rpm > 0f);

        foreach (var w in car.Wheels) { w.MotorTorque = 0f; w.BrakeTorque = 1500f; }
        s.Seconds(6);
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"still moving at {car.Body.Velocity}");
        // The car rests at about 0.68, so this shows that it still stands on its wheels after
        // braking.
        Assert.True(car.Root.Node.Position.Y > 0.5f);
    }

    [Fact]
    public void SteeredWheelsTurnTheCar()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var car = BoxOnWheels(new Vector3(0, 0.8f, 0), 200f);
        s.Seconds(1);
        foreach (var w in car.Wheels) w.MotorTorque = 60f;
        car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 20f;
        s.Seconds(3);
        Assert.True(car.Root.Node.Position.X > 1f, "a positive steer angle turns right (+x)");
        // An up.y of 0.98 allows a tilt of about 11 degrees.
        Assert.True(car.Root.Node.Up.Y > 0.98f, "it stays on its wheels");
    }

    [Fact]
    public void DrivingOnALooseSlabPushesTheSlabBack()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(1000f);
        var slab = PhysicsScene.Box("slab", new Vector3(0, 0.1f, 0), new Vector3(6, 0.2f, 12));
        var slabBody = PhysicsScene.Body(slab.Owner, mass: 50f);
        var car = BoxOnWheels(new Vector3(0, 1f, 0), 200f);
        s.Seconds(1.5f);
        // Each wheel must stand on the slab and not on the floor beneath it, or the push measured
        // below would go into the wrong body.
        Assert.True(car.Wheels.All(w => w.IsGrounded && w.GetGroundHit(out var h) && h.Collider == slab));
        Assert.True(MathF.Abs(slabBody.Velocity.Z) < 0.01f, "standing still, the car does not push the slab");
        foreach (var w in car.Wheels) w.MotorTorque = 100f;
        s.Seconds(0.5f);
        Assert.True(car.Body.Velocity.Z > 0.5f);
        // The wheels drive the car towards +z, so the slab has to receive the opposite force and
        // slide towards -z.
        Assert.True(slabBody.Velocity.Z < -0.2f, $"slab at {slabBody.Velocity}");
    }

    [Fact]
    public void AHardTurnAtSpeedDoesNotRollTheCarOver()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(1000f);
        var car = BoxOnWheels(new Vector3(0, 0.8f, 0), 200f);
        car.Body.CenterOfMass = new Vector3(0, 0.5f, 0); // high up: with the side forces at the contacts it rolls over
        s.Seconds(1);
        foreach (var w in car.Wheels) w.MotorTorque = 100f;
        s.Seconds(2.5f);
        // Makes sure that the turn starts at speed; a slow car would pass the tilt check without
        // testing anything.
        Assert.True(car.Body.Velocity.Length() > 15f);
        car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 30f;
        float lowest = 1f;
        for (int i = 0; i < 150; i++)
        {
            s.Steps();
            // Keeps the worst tilt over 3 seconds of steps, so a car that tips and falls back onto
            // its wheels still fails. The limit of 0.9 is about 26 degrees.
            lowest = MathF.Min(lowest, car.Root.Node.Up.Y);
        }
        Assert.True(lowest > 0.9f, $"tilted to up.y = {lowest}");
        Assert.True(car.Wheels.All(w => w.IsGrounded));
    }
}

internal static class CarTestExtensions
{
    public static Node Node(this WheelTests.Car car) => car.Root.Node;
}
