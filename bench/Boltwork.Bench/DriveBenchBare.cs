using Boltwork.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace Boltwork.Bench;

/// <summary>
/// The library alone: the level's ground and the car's body with the same box shapes and mass, held
/// up by four rays with a spring each in the step's pre-step hook; no components, nodes or layers.
/// </summary>
internal sealed class BareDriveWorld : IDisposable
{
    private readonly World world = new() { SolveMode = SolveMode.Deterministic };
    private readonly JBody car;
    private readonly JVector[] wheelPoints;
    private readonly DynamicTree.RayCastFilterPre skipCar;

    public BareDriveWorld(SceneObject carBody)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(300f, 1f, 300f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        car = world.CreateRigidBody();
        var root = carBody.Node.Parent!;
        var shapes = new List<RigidBodyShape>();
        foreach (var box in carBody.GetComponentsInChildren<BoxCollider>())
        {
            var local = root.InverseTransformPoint(box.Node.TransformPoint(box.Center));
            shapes.Add(new TransformedShape(new BoxShape(box.Size.X, box.Size.Y, box.Size.Z), new JVector(local.X, local.Y, local.Z)));
        }
        car.AddShapes(shapes);
        car.SetMassInertia(root.Owner.GetComponent<Boltwork.Platform.RigidBody>()!.Mass);
        car.Position = new JVector(0f, 1.2f, 0f);
        car.Damping = (0.0001f, 0.0001f);
        wheelPoints = carBody.GetComponentsInChildren<WheelCollider>()
            .Select(w => root.InverseTransformPoint(w.Node.Position))
            .Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
        skipCar = proxy => proxy is not RigidBodyShape s || s.RigidBody != car;
        world.PreStep += Suspension;
    }

    private void Suspension(TimeStep step)
    {
        float dt = step.StepDt;
        float perWheel = car.Mass * 9.81f / wheelPoints.Length;
        foreach (var local in wheelPoints)
        {
            var origin = car.Position + JVector.Transform(local, car.Orientation);
            var down = -JVector.Transform(JVector.UnitY, car.Orientation);
            if (!world.DynamicTree.RayCast(origin, down, skipCar, null, out _, out _, out float lambda) || lambda > 0.8f) continue;
            float compression = 0.8f - lambda;
            float force = 35000f * compression;
            force = MathF.Min(force, perWheel * 3f) - car.Velocity.Y * car.Mass * 0.5f;
            var impulse = new JVector(0f, MathF.Max(force, 0f) * dt, 0f);
            car.ApplyImpulse(impulse, origin);
        }
    }

    public void Step() => world.Step(0.02f, false);

    public void Dispose() => world.Dispose();
}
