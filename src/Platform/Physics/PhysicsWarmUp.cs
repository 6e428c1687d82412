using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Boltwork.Platform;

/// <summary>
/// Runs the physics library once, on its own small world, through what a drive needs: boxes,
/// spheres, capsules and cylinders falling onto the ground and onto each other, contacts made and lost,
/// a fast body with continuous collision, islands going to sleep, ray casts. The library keeps much
/// of this in collections of its own value types, whose code is made only when first run: run here
/// in the background, it is ready before the first contact of a drive. Nothing of the game is touched.
/// </summary>
internal static class PhysicsWarmUp
{
    public static void Run()
    {
        using var world = new JWorld { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(40f, 1f, 40f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        RigidBodyShape[] shapes =
        [
            new BoxShape(1f, 0.5f, 2f),
            new SphereShape(0.4f),
            new CapsuleShape(0.3f, 0.8f),
            new CylinderShape(0.4f, 0.5f),
            new TransformedShape(new BoxShape(0.5f), new JVector(0.2f, 0f, 0f), JMatrix.Identity),
        ];
        var bodies = new List<JBody>();
        for (int i = 0; i < 12; i++)
        {
            var body = world.CreateRigidBody();
            var shape = shapes[i % shapes.Length];
            body.AddShape(i < shapes.Length ? shape : Clone(shape), MassInertiaUpdateMode.Update);
            body.Position = new JVector((i % 4) * 0.9f - 1.5f, 1f + i * 0.6f, (i / 4) * 0.7f);
            body.Damping = (0.0001f, 0.0005f);
            bodies.Add(body);
        }
        bodies[^1].EnableCcd = true;
        bodies[^1].Velocity = new JVector(0f, -60f, 0f);
        for (int step = 0; step < 150; step++)
        {
            if (step == 30) bodies[0].ApplyImpulse(new JVector(5f, 0f, 0f));
            if (step == 60) world.Remove(bodies[1]);
            world.Step(0.02f, false);
            world.DynamicTree.RayCast(new JVector(0f, 10f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
        }
    }

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        _ => new SphereShape(0.3f),
    };
}
