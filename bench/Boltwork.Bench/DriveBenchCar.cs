using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Bench;

/// <summary>
/// A 40-part car of the game's catalogue on a level's ground, turned into one driven body the way the
/// vehicle set-up does it: 34 blocks in two layers, four small wheels, two boosters at the back. The
/// big one has 500 parts: 474 blocks in a 13 by 19 slab two layers deep on 24 small wheels (twelve a
/// side, enough to carry it), two boosters at the back.
/// </summary>
internal static class DriveBenchCar
{
    /// <summary>
    /// Root carries the rigid body and the controllers; Body is its child and holds the placed
    /// parts.
    /// </summary>
    public sealed record Built(SceneObject Root, SceneObject Body, DriveController Drive, InputManager Input, VehicleController Vehicle);

    public static void Ground()
    {
        var ground = new SceneObject("ground");
        ground.Node.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(300f, 1f, 300f) });
    }

    public static Built Build(Vector3 at) => Build(at, 34, 3, 6, 2, 0.5f);

    /// <summary>The slab rides a little above the wheels' centres, clear of the ground.</summary>
    public static Built BuildBig(Vector3 at) => Build(at, 474, 13, 19, 12, 0.9f);

    private static Built Build(Vector3 at, int blockCount, int width, int length, int wheelsASide, float floor)
    {
        var root = new SceneObject("car");
        root.Node.Position = at;
        var carBody = root.AddComponent(new RigidBody { IsKinematic = true });
        var vehicle = root.AddComponent<VehicleController>();
        var input = root.AddComponent<InputManager>();
        var drive = root.AddComponent<DriveController>();
        var body = new SceneObject("body", root.Node);

        int blocks = 0;
        int half = width / 2;
        for (int layer = 0; layer < 2; layer++)
            for (int x = -half; x <= half; x++)
                for (int z = 0; z < length && blocks < blockCount; z++)
                {
                    if (layer == 1 && x != 0 && (z == 0 || z == length - 1) && blocks >= blockCount - 2) continue;
                    Place("block", body, new Vector3(x, floor + layer, z - (length - 1) * 0.5f), Quaternion.Identity);
                    blocks++;
                }
        var flip = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI);
        float side = half + 0.65f, axle = (length - 1) * 0.5f - 0.5f;
        for (int i = 0; i < wheelsASide; i++)
        {
            float z = -axle + 2f * axle * i / (wheelsASide - 1);
            Place("wheel_small", body, new Vector3(side, 0.5f, z), Quaternion.Identity);
            Place("wheel_small", body, new Vector3(-side, 0.5f, z), flip);
        }
        foreach (var x in new[] { -0.6f, 0.6f })
            Place("booster", body, new Vector3(x, 0.5f, -(length - 1) * 0.5f - 0.9f), Quaternion.Identity);

        SetUpForDriving(root, body, carBody, vehicle, drive);
        return new Built(root, body, drive, input, vehicle);
    }

    private static void Place(string itemId, SceneObject body, Vector3 local, Quaternion rotation)
    {
        // The copy drops its world placement, so the pose set next is relative to the body node.
        var part = ObjectCopier.Copy(PartCatalogue.Get(itemId).ItemPrefab!, body.Node, keepWorldPlacement: false);
        part.Node.LocalPosition = local;
        part.Node.LocalRotation = rotation;
    }

    // The vehicle set-up's steps, in its order, for a car that never went through build mode.
    private static void SetUpForDriving(SceneObject root, SceneObject body, RigidBody carBody, VehicleController vehicle, DriveController drive)
    {
        drive.boosters = root.GetComponentsInChildren<Booster>();
        var wheels = root.GetComponentsInChildren<WheelMotorProperties>();
        // The two wheels furthest along z, here those at z = 2, do the steering.
        foreach (var w in wheels.OrderByDescending(w => w.Node.LocalPosition.Z).Take(2)) w.steer = true;
        // Searched from body and not from root, so the car's own rigid body is neither weighed nor
        // destroyed.
        var parts = body.GetComponentsInChildren<RigidBody>();
        float mass = 0f;
        var weighted = Vector3.Zero;
        foreach (var rb in parts) { mass += rb.Mass; weighted += rb.WorldCenterOfMass * rb.Mass; }
        carBody.Mass = mass;
        // The mean of the parts' centres weighted by mass, taken into the root's space: mass 1 at
        // z = 0 and mass 3 at z = 4 meet at z = 3.
        carBody.CenterOfMass = root.Node.InverseTransformPoint(weighted / mass);
        // Only now, since the sums above read these bodies; from here the root's body stands for
        // them all.
        foreach (var rb in parts) rb.DestroyNow();

        float friction = 0f, power = 0f, maxSpeed = 0f;
        foreach (var w in wheels)
        {
            if (w.buildCollider.Exists()) w.buildCollider!.Owner.SetActive(false);
            var spring = w.wheelCollider!.SuspensionSpring;
            // Damping follows the whole car's mass, so it has to wait for the sum above.
            spring.Damper = mass * 0.5f;
            w.wheelCollider.SuspensionSpring = spring;
            // Angles read back lie in [0, 360): a part turned round reads 180.
            if (MathF.Abs(Euler.ToEuler(w.Node.Rotation).Y - 180f) < 0.001f)
            {
                // A second half turn undoes the first, so the collider's forward agrees with the
                // car's and drive pushes every wheel the same way.
                w.wheelCollider.Node.Rotate(Axis.Up, 180f);
                foreach (var child in w.wheelTransform!.Children.ToList()) child.Rotate(Axis.Up, 180f);
            }
            w.wheelCollider.Enabled = true;
            friction += w.tireFriction; power += w.power; maxSpeed += w.maxSpeed;
        }
        // Speed, force and friction are means over the wheels, not sums, so equal wheels give one
        // wheel's own figures. A car without wheels would divide by zero here.
        vehicle.MaxForwardSpeed = vehicle.MaxReverseSpeed = maxSpeed / wheels.Count;
        vehicle.MaxDriveForce = power / wheels.Count;
        vehicle.TireFriction = friction / wheels.Count;
        vehicle.Wheels = wheels.Select(w => new VehicleWheel { Collider = w.wheelCollider, Visual = w.wheelTransform, Steers = w.steer, Driven = true, Brakes = true }).ToList();
        // Released last, once mass, centre of mass and wheels are in place.
        carBody.IsKinematic = false;
        carBody.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
    }
}
