using Boltwork.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Boltwork.Bench;

/// <summary>
/// The library alone: the level's ground and the car's body with the same box shapes, mass, pose
/// and continuous collision detection, held up by one ray and spring per wheel in the step's
/// pre-step hook, summed into one change of velocity; no components, nodes or layers.
/// </summary>
internal sealed class BareDriveWorld : IDisposable
{
    private readonly World world = new() { SolveMode = SolveMode.Deterministic };
    private readonly JBody car;
    private readonly (JVector Offset, float Spring, float Damper, float Target, float Reach, float Travel)[] wheels;
    private readonly DynamicTree.RayCastFilterPre skipCar;

    public BareDriveWorld(SceneObject carRoot)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(300f, 1f, 300f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        var ours = carRoot.GetComponent<Boltwork.Platform.RigidBody>()!;
        var root = carRoot.Node;
        var com = ours.CenterOfMass;
        car = world.CreateRigidBody();
        var shapes = new List<RigidBodyShape>();
        foreach (var box in carRoot.GetComponentsInChildren<BoxCollider>())
        {
            var local = root.InverseTransformPoint(box.Node.TransformPoint(box.Center)) - com;
            shapes.Add(new TransformedShape(new BoxShape(box.Size.X, box.Size.Y, box.Size.Z), new JVector(local.X, local.Y, local.Z)));
        }
        car.AddShapes(shapes);
        car.SetMassInertia(ours.Mass);
        var centre = ours.WorldCenterOfMass;
        car.Position = new JVector(centre.X, centre.Y, centre.Z);
        var q = root.Rotation;
        car.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        car.Damping = (0.0001f, 0.0001f);
        car.EnableCcd = true;
        car.DeactivationTime = TimeSpan.FromDays(1);
        wheels = carRoot.GetComponentsInChildren<WheelCollider>().Select(w =>
        {
            var p = root.InverseTransformPoint(w.Node.Position) - com;
            return (new JVector(p.X, p.Y, p.Z), w.SuspensionSpring.Spring, w.SuspensionSpring.Damper, w.SuspensionSpring.TargetPosition, w.SuspensionDistance + w.Radius, w.SuspensionDistance);
        }).ToArray();
        skipCar = proxy => proxy is not RigidBodyShape s || s.RigidBody != car;
        world.PreStep += Suspension;
    }

    private int steps;

    // Springs, sideways grip and a drive that turns round every four seconds, like the engine's
    // run: the library's swept collision work grows with speed, so both cars must move alike.
    private void Suspension(TimeStep step)
    {
        float dt = step.StepDt;
        var up = JVector.Transform(new JVector(0, 1, 0), car.Orientation);
        var forward = JVector.Transform(JVector.UnitZ, car.Orientation);
        var steered = JVector.Transform(forward, JQuaternion.CreateRotationY(0.2f));
        float drive = (steps++ / 200) % 2 == 0 ? 1f : -1f;
        float speed = JVector.Dot(car.Velocity, forward);
        float push = MathF.Abs(speed) < 14f || MathF.Sign(speed) != MathF.Sign(drive) ? drive * 900f : 0f;
        var linear = JVector.Zero;
        var angular = JVector.Zero;
        float share = car.Mass / wheels.Length * 0.5f;
        foreach (var w in wheels)
        {
            var r = JVector.Transform(w.Offset, car.Orientation);
            var origin = car.Position + r;
            if (!world.DynamicTree.RayCast(origin, -up, w.Reach, skipCar, null, out _, out _, out float lambda)) continue;
            float compression = Math.Clamp(w.Reach - lambda, 0f, w.Travel);
            var pointVelocity = car.Velocity + (car.AngularVelocity % r);
            float rate = -JVector.Dot(pointVelocity, up);
            float load = MathF.Max(w.Spring * (compression - w.Target * w.Travel) + w.Damper * rate, 0f);
            var rolling = w.Offset.Z > 0f ? steered : forward;
            var side = up % rolling;
            float grip = Math.Clamp(-JVector.Dot(pointVelocity, side) * share / dt, -load, load);
            var force = up * load + side * grip + rolling * (push / wheels.Length);
            var impulse = force * dt;
            var contact = r - up * lambda;
            linear += impulse;
            angular += contact % impulse;
        }
        car.Velocity += linear * (1f / car.Mass);
        car.AngularVelocity += JVector.Transform(angular, car.Data.InverseInertiaWorld);
    }

    public float Speed => JVector.Dot(car.Velocity, JVector.Transform(JVector.UnitZ, car.Orientation));
    public float Height => car.Position.Y;

    public void Step() => world.Step(0.02f, false);

    public void Dispose() => world.Dispose();
}
