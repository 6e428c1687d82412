/*
 * Builds a car on a tiled ground and a stack of loose boxes, each once through the engine and once
 * directly on Jitter2, so the step benchmarks can compare the two. Both versions of a scene share
 * the constants and position helpers, so a change there reaches both; values written inline, such
 * as the spring rate and the car's start height, must be kept equal by hand. Each builder steps
 * its scene for a while before returning it, and the caller disposes the host or world it gets.
 */
using System.Numerics;
using Boltwork.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Boltwork.Bench;

/// <summary>
/// The two physics scenes of the benchmarks, built once through the engine (our layer) and once
/// straight on the library (bare), with the same bodies, shapes and settings.
/// </summary>
internal static class PhysicsScenes
{
    /// <summary>
    /// Seconds per physics step. The bare scenes settle by step count (100 and 50) and the engine's
    /// by time (2 s and 1 s), so these agree only while this is 0.02.
    /// </summary>
    public const float Step = 0.02f;
    private const int Tiles = 200, CarParts = 60;
    private const float TileSize = 10f, PartSize = 0.5f, WheelRadius = 0.35f, Travel = 0.3f, CarMass = 400f;

    private static readonly (float X, float Z)[] WheelCorners = [(-1.2f, 1.1f), (1.2f, 1.1f), (-1.2f, -1.1f), (1.2f, -1.1f)];

    /// <summary>
    /// A field of 20 by 10 tiles from x = -100, z = -50. They are 1 high and centred at -0.5, which
    /// puts the ground's surface at y = 0.
    /// </summary>
    private static Vector3 TilePosition(int i) => new((i % 20 - 10) * TileSize, -0.5f, (i / 20 - 5) * TileSize);

    // 60 parts: 5 across, 4 deep, 3 high.
    private static Vector3 PartOffset(int i) => new((i % 5 - 2) * PartSize, (i / 20) * PartSize, (i / 5 % 4 - 1.5f) * PartSize);

    /// <summary>
    /// Layers of 10 by 10 with small gaps, the lowest resting on the ground. Box 123 is column 3,
    /// row 2, layer 1: (-2.4, 1.55, -3.6).
    /// </summary>
    private static Vector3 BoxPosition(int i) => new((i % 10 - 5) * 1.2f, 0.5f + (i / 100) * 1.05f, (i / 10 % 10 - 5) * 1.2f);

    // ---- our layer ----

    public static (HeadlessHost Host, PhysicsWorld World) OursCar()
    {
        var host = new HeadlessHost(Step);
        var world = PhysicsWorld.Install(host.Engine);
        for (int i = 0; i < Tiles; i++)
        {
            var tile = new SceneObject("tile");
            tile.Node.Position = TilePosition(i);
            tile.AddComponent<BoxCollider>().Size = new Vector3(TileSize, 1, TileSize);
        }
        var car = new SceneObject("car");
        // The wheels reach 0.35 + 0.3 = 0.65 down, so the car starts 0.25 too high to touch and
        // drops onto its springs.
        car.Node.Position = new Vector3(0, 0.9f, 0);
        var rb = car.AddComponent<Boltwork.Platform.RigidBody>();
        rb.Mass = CarMass;
        for (int i = 0; i < CarParts; i++)
        {
            // A part has only a collider; the one rigid body is on the parent, matching the single
            // body of the bare car.
            var part = new SceneObject("part", car.Node);
            part.Node.LocalPosition = PartOffset(i);
            part.AddComponent<BoxCollider>().Size = new Vector3(PartSize);
        }
        foreach (var (x, z) in WheelCorners)
        {
            var w = new SceneObject("wheel", car.Node);
            w.Node.LocalPosition = new Vector3(x, 0, z);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = WheelRadius;
            wheel.SuspensionDistance = Travel;
            wheel.SuspensionSpring = new JointSpring { Spring = 30000f, Damper = 2500f, TargetPosition = 0.5f };
        }
        host.RunSeconds(2f);
        return (host, world);
    }

    public static (HeadlessHost Host, PhysicsWorld World) OursBoxes(int count)
    {
        var host = new HeadlessHost(Step);
        var world = PhysicsWorld.Install(host.Engine);
        // Sleeping boxes would cost almost nothing to step and spoil the measurement; the bare
        // scene turns deactivation off too.
        world.AllowSleep = false;
        var ground = new SceneObject("ground");
        ground.Node.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int i = 0; i < count; i++)
        {
            var box = new SceneObject("box");
            box.Node.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Boltwork.Platform.RigidBody>();
        }
        host.RunSeconds(1f);
        return (host, world);
    }

    // ---- bare library ----

    public static BareCar BareCarScene()
    {
        var world = NewWorld();
        for (int i = 0; i < Tiles; i++)
        {
            var tile = world.CreateRigidBody();
            tile.AddShape(new BoxShape(TileSize, 1, TileSize));
            tile.Position = TilePosition(i).ToJ();
            tile.MotionType = MotionType.Static;
        }
        var car = world.CreateRigidBody();
        var shapes = new List<RigidBodyShape>();
        var centre = Vector3.Zero;
        // A Jitter2 body's position is its centre of mass, so the shapes are shifted to put their
        // mean, about (0, 0.5, 0), at the body's origin. Adding the same offset to the body's
        // position leaves the parts where the engine's car has them.
        for (int i = 0; i < CarParts; i++) centre += PartOffset(i) / CarParts;
        for (int i = 0; i < CarParts; i++) shapes.Add(new TransformedShape(new BoxShape(PartSize), (PartOffset(i) - centre).ToJ()));
        // Preserve leaves mass and inertia alone while the shapes are added; the mass is set once
        // they are all there.
        car.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        car.SetMassInertia(CarMass);
        car.Position = (new Vector3(0, 0.9f, 0) + centre).ToJ();
        car.Damping = (0.0001f, 0.0005f);
        // Far longer than any run, so the car doesn't fall asleep while it is measured.
        car.DeactivationTime = TimeSpan.FromDays(3650);
        var bare = new BareCar(world, car, -centre);
        for (int i = 0; i < 100; i++) bare.Step();
        return bare;
    }

    public static JWorld BareBoxes(int count)
    {
        var world = NewWorld();
        world.AllowDeactivation = false;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(100, 1, 100));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < count; i++)
        {
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = BoxPosition(i).ToJ();
            box.Damping = (0.0001f, 0.0005f);
        }
        // The false keeps the step on the calling thread, as in the measured steps.
        for (int i = 0; i < 50; i++) world.Step(Step, false);
        return world;
    }

    private static JWorld NewWorld() => new() { SolveMode = SolveMode.Deterministic };

    private static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>The same car straight on the library: four rays and spring impulses, no tyre model.</summary>
    internal sealed class BareCar(JWorld world, JBody car, Vector3 wheelOrigin)
    {
        /// <summary>
        /// Lets a ray hit only shapes of other bodies, so a wheel can't stand on its own car. Held
        /// in a field so that no delegate is made per ray.
        /// </summary>
        private readonly DynamicTree.RayCastFilterPre notCar = proxy => proxy is RigidBodyShape s && s.RigidBody != car;
        public JWorld World { get; } = world;

        public void Step()
        {
            Span<JVector> impulses = stackalloc JVector[4];
            Span<JVector> points = stackalloc JVector[4];
            var q = car.Orientation;
            var up = JVector.Transform(new JVector(0, 1, 0), q);
            var down = -up;
            for (int i = 0; i < 4; i++)
            {
                // The corners are given from the car's node; wheelOrigin, the negated centre,
                // moves them to the body's origin before they are rotated.
                var local = new Vector3(WheelCorners[i].X, 0, WheelCorners[i].Z) + wheelOrigin;
                var origin = car.Position + JVector.Transform(local.ToJ(), q);
                impulses[i] = JVector.Zero;
                points[i] = origin;
                // A wheel off the ground keeps the zero impulse set above. As down has unit
                // length, lambda is the distance to the hit.
                if (!World.DynamicTree.RayCast(origin, down, Travel + WheelRadius, notCar, null, out _, out _, out var lambda)) continue;
                var compression = Math.Clamp(Travel + WheelRadius - lambda, 0f, Travel);
                var r = (origin + down * lambda) - car.Position;
                var pv = car.Velocity + car.AngularVelocity % r;
                // The spring rests at half travel, and the damper works against the contact
                // point's speed along up. At rest with lambda 0.45, compression is 0.2 and the
                // force 30000 * 0.05 = 1500, an impulse of 30 per step. The floor of 0 lets the
                // spring push but not pull.
                var force = MathF.Max(30000f * (compression - 0.5f * Travel) - 2500f * JVector.Dot(pv, up), 0f);
                impulses[i] = up * (force * PhysicsScenes.Step);
                points[i] = origin + down * lambda;
            }
            // Applied only after all four rays are read: an impulse changes the car's velocity at
            // once and would alter the damping of the wheels after it.
            for (int i = 0; i < 4; i++) car.ApplyImpulse(impulses[i], points[i]);
            World.Step(PhysicsScenes.Step, false);
        }
    }
}
