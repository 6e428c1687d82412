/*
 * Runs a driven car on the physics library alone, so that its cost can be set beside that of the
 * engine's car. The constructor reads shapes, mass, pose and wheel settings from a finished scene
 * car, then hooks Suspension into the world's pre-step event. Each Step therefore runs Suspension
 * first: one loop casts a ray per wheel and fills contacts, a second turns those into tyre and
 * spring forces, and their sum goes into the body's velocity once. The arrays wheels and contacts
 * share one index, and Spin and the step counter carry over between steps.
 */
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
/// pre-step hook with the same tyre model written out by hand (grip along the slip curve, one
/// friction ellipse, the pushes lifted towards the centre of mass, the wheel's spin), summed into
/// one change of velocity; no components, nodes or layers.
/// </summary>
internal sealed class BareDriveWorld : IDisposable
{
    private readonly World world = new() { SolveMode = SolveMode.Deterministic };
    private readonly JBody car;
    private readonly BareWheel[] wheels;
    private readonly BareContact[] contacts;
    private readonly DynamicTree.RayCastFilterPre skipCar;

    public BareDriveWorld(SceneObject carRoot)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(300f, 1f, 300f));
        // The box is 1 high, so its centre at -0.5 puts the ground's surface at y = 0.
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        var ours = carRoot.GetComponent<Boltwork.Platform.RigidBody>()!;
        var root = carRoot.Node;
        var com = ours.CenterOfMass;
        car = world.CreateRigidBody();
        var shapes = new List<RigidBodyShape>();
        foreach (var box in carRoot.GetComponentsInChildren<BoxCollider>())
        {
            // The body's origin is its centre of mass, so box centres, and the wheel offsets
            // below, are taken relative to it; leaving out the subtraction would shift the car
            // against its own mass.
            var local = root.InverseTransformPoint(box.Node.TransformPoint(box.Center)) - com;
            shapes.Add(new TransformedShape(new BoxShape(box.Size.X, box.Size.Y, box.Size.Z), new JVector(local.X, local.Y, local.Z)));
        }
        car.AddShapes(shapes);
        // Comes after AddShapes, because the inertia is worked out from the attached shapes and
        // scaled to this mass.
        car.SetMassInertia(ours.Mass);
        var centre = ours.WorldCenterOfMass;
        car.Position = new JVector(centre.X, centre.Y, centre.Z);
        var q = root.Rotation;
        car.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        car.Damping = (0.0001f, 0.0001f);
        car.EnableCcd = true;
        // A day without sleep: a car resting at a turn of the drive must not be deactivated and
        // drop out of the measured work.
        car.DeactivationTime = TimeSpan.FromDays(1);
        wheels = carRoot.GetComponentsInChildren<WheelCollider>().Select(w =>
        {
            var p = root.InverseTransformPoint(w.Node.Position) - com;
            return new BareWheel(new JVector(p.X, p.Y, p.Z), w.SuspensionSpring.Spring, w.SuspensionSpring.Damper, w.SuspensionSpring.TargetPosition,
                w.SuspensionDistance + w.Radius, w.SuspensionDistance, w.Radius, w.ForwardFriction, w.SidewaysFriction, Math.Clamp(w.ForceLift, 0f, 1f));
        }).ToArray();
        contacts = new BareContact[wheels.Length];
        // The filter returns true for what a ray may hit. The wheel rays start within the car, so
        // its own shapes have to be passed over.
        skipCar = proxy => proxy is not RigidBodyShape s || s.RigidBody != car;
        world.PreStep += Suspension;
    }

    private int steps;

    // Springs, the tyres and a drive that turns round every four seconds, like the engine's run:
    // the library's swept collision work grows with speed, so both cars must move alike.
    private void Suspension(TimeStep step)
    {
        float dt = step.StepDt;
        var up = JVector.Transform(new JVector(0, 1, 0), car.Orientation);
        var forward = JVector.Transform(JVector.UnitZ, car.Orientation);
        var steered = JVector.Transform(forward, JQuaternion.CreateRotationY(0.2f));
        // Steps 0 to 199 drive forwards and 200 to 399 backwards; at 0.02 s a step that is four
        // seconds each way.
        float drive = (steps++ / 200) % 2 == 0 ? 1f : -1f;
        float speed = JVector.Dot(car.Velocity, forward);
        // The push stops at a speed of 14 along the drive, but stays on while the car still rolls
        // against it, so a reversal brakes at full force.
        float push = MathF.Abs(speed) < 14f || MathF.Sign(speed) != MathF.Sign(drive) ? drive * 900f : 0f;
        var inverseInertia = car.Data.InverseInertiaWorld;
        float inverseMass = 1f / car.Mass;
        var centre = car.Position;
        int grounded = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref readonly var w = ref wheels[i];
            ref var c = ref contacts[i];
            c.Grounded = false;
            var r = JVector.Transform(w.Offset, car.Orientation);
            var origin = centre + r;
            // The direction has unit length, so lambda is the distance to the ground. A hit at
            // practically zero distance counts as no contact.
            if (!world.DynamicTree.RayCast(origin, -up, w.Reach, skipCar, null, out _, out var normal, out float lambda) || lambda <= 1e-4f) continue;
            float compression = Math.Clamp(w.Reach - lambda, 0f, w.Travel);
            var contact = r - up * lambda;
            var pointVelocity = car.Velocity + (car.AngularVelocity % contact);
            // Positive while the wheel's point moves down, so the damper adds load in compression
            // and takes it away in rebound.
            float rate = -JVector.Dot(pointVelocity, up);
            // The spring pushes only beyond its target: with Travel 0.2 and Target 0.5 it gives
            // nothing at 0.1 of compression. The floor of zero keeps a fast rebound from pulling
            // the car down.
            c.Load = MathF.Max(w.Spring * (compression - Math.Clamp(w.Target, 0f, 1f) * w.Travel) + w.Damper * rate, 0f);
            normal = normal.LengthSquared() < 1e-8f ? up : JVector.Normalize(normal);
            var rolling = w.Offset.Z > 0f ? steered : forward;
            // Laid into the ground's plane and made unit length again, so that tyre forces run
            // along the surface on a slope too.
            rolling -= normal * JVector.Dot(rolling, normal);
            rolling = JVector.Normalize(rolling);
            c.Forward = rolling;
            c.Side = JVector.Normalize(normal % rolling);
            c.Contact = contact;
            c.VLong = JVector.Dot(pointVelocity, c.Forward);
            c.VLat = JVector.Dot(pointVelocity, c.Side);
            c.MassLong = EffectiveMass(inverseMass, inverseInertia, contact, c.Forward);
            c.MassLat = EffectiveMass(inverseMass, inverseInertia, contact, c.Side);
            c.Grounded = true;
            grounded++;
        }
        // The wheels on the ground split the work of stopping the sideways slide; without this
        // share, four wheels would each cancel all of it and overshoot.
        float share = grounded > 0 ? 1f / grounded : 0f;
        var linear = JVector.Zero;
        var angular = JVector.Zero;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            ref readonly var c = ref contacts[i];
            if (!c.Grounded) continue;
            float gripLong = w.ForwardPeak * c.Load, gripLat = w.SidePeak * c.Load;
            // The force that would end this wheel's share of the sideways velocity in exactly one
            // step. It bounds lat below, so friction can stop a slide but not reverse it.
            float killLat = -c.VLat * c.MassLat * share / dt;
            // The floor of 2 keeps the slip finite near standstill: sideways 0.5 at rest gives
            // 0.25.
            float slipLat = MathF.Abs(c.VLat) / MathF.Max(MathF.Abs(c.VLong), 2f);
            float lat = Math.Clamp(-MathF.Sign(c.VLat) * gripLat * Curve(w.SidePeakSlip, w.SideSlideSlip, w.SideSlide, slipLat), -MathF.Abs(killLat), MathF.Abs(killLat));
            float lon = push / wheels.Length;
            // The shares of the friction ellipse used along and across. A force without grip
            // counts as infinite demand, which the scaling below turns into zero force.
            float a = gripLong > 0 ? lon / gripLong : (lon != 0 ? float.PositiveInfinity : 0f);
            float b = gripLat > 0 ? lat / gripLat : (lat != 0 ? float.PositiveInfinity : 0f);
            float demand = MathF.Sqrt(a * a + b * b);
            bool slidingLong = MathF.Abs(lon) > gripLong;
            if (demand > 1f)
            {
                // Past its grip the drive force fades towards the sliding share: with a = 2, b = 0
                // and ForwardSlide 0.5, keep is 0.75 and lon ends at 0.75 of the grip.
                float keep = slidingLong ? w.ForwardSlide + (1f - w.ForwardSlide) / demand : 1f;
                lon *= keep / demand;
                lat /= demand;
            }
            float rollingSpin = c.VLong / w.Radius;
            // The push the ground didn't take speeds the wheel up, held within a surface speed of
            // 2 around rolling. A wheel that grips simply rolls.
            w.Spin = slidingLong ? Math.Clamp(w.Spin + (push / wheels.Length - lon) * dt, rollingSpin - 2f / w.Radius, rollingSpin + 2f / w.Radius) : rollingSpin;
            // Lift 0 leaves the tyre force at the contact, and 1 raises it to the centre of mass's
            // height, where it no longer pitches or rolls the car. A contact 0.5 below with Lift
            // 0.6 acts 0.2 below.
            var lifted = c.Contact + up * (w.Lift * JVector.Dot(-c.Contact, up));
            var impulse = up * (c.Load * dt);
            var tyre = (c.Forward * lon + c.Side * lat) * dt;
            linear += impulse + tyre;
            angular += (c.Contact % impulse) + (lifted % tyre);
        }
        // Into the body's state, as the engine does: the setters move every shape of a swept body in the broad phase.
        ref var data = ref car.Data;
        data.Velocity += linear * inverseMass;
        data.AngularVelocity += JVector.Transform(angular, inverseInertia);
    }

    /// <summary>
    /// The mass felt when pushing at r along n: the inverse mass plus what the push's turning adds,
    /// inverted. With r parallel to n nothing turns and the result is the body's mass.
    /// </summary>
    private static float EffectiveMass(float inverseMass, in JSymmetricMatrix inverseInertia, JVector r, JVector n)
    {
        var rn = r % n;
        float k = inverseMass + JVector.Dot(JVector.Transform(rn, inverseInertia) % r, n);
        return k > 1e-9f ? 1f / k : 0f;
    }

    /// <summary>
    /// Share of peak grip at a slip: a parabola up to 1 at peakSlip, then a straight fall to slide
    /// over slideSlip, flat after that. Half the peak slip already gives 0.75. Both slips must be
    /// above zero, which BareWheel ensures.
    /// </summary>
    private static float Curve(float peakSlip, float slideSlip, float slide, float slip)
    {
        if (slip <= peakSlip)
        {
            float x = slip / peakSlip;
            return x * (2f - x);
        }
        float t = MathF.Min((slip - peakSlip) / slideSlip, 1f);
        return 1f - t * (1f - slide);
    }

    public float Speed => JVector.Dot(car.Velocity, JVector.Transform(JVector.UnitZ, car.Orientation));
    public float Height => car.Position.Y;

    public void Step() => world.Step(0.02f, false);

    public void Dispose() => world.Dispose();
}

/// <summary>One wheel's settings, copied from the engine's wheel (the curve's shares worked out once), and its spin.</summary>
internal struct BareWheel(JVector offset, float spring, float damper, float target, float reach, float travel, float radius,
    WheelFrictionCurve forwardCurve, WheelFrictionCurve sideCurve, float lift)
{
    public readonly JVector Offset = offset;
    public readonly float Spring = spring, Damper = damper, Target = target, Reach = reach, Travel = travel, Radius = MathF.Max(radius, 1e-3f), Lift = lift;
    public readonly float ForwardPeak = MathF.Max(forwardCurve.ExtremumValue * forwardCurve.Stiffness, 0f);
    public readonly float SidePeak = MathF.Max(sideCurve.ExtremumValue * sideCurve.Stiffness, 0f);
    public readonly float ForwardSlide = Share(forwardCurve);
    public readonly float SideSlide = Share(sideCurve);
    public readonly float SidePeakSlip = MathF.Max(sideCurve.ExtremumSlip, 1e-3f);
    /// <summary>
    /// The width of the fall after the peak, not the asymptote itself: slips of 0.2 and 0.5 give
    /// 0.3.
    /// </summary>
    public readonly float SideSlideSlip = MathF.Max(sideCurve.AsymptoteSlip - MathF.Max(sideCurve.ExtremumSlip, 1e-3f), 1e-3f);
    public float Spin;

    private static float Share(WheelFrictionCurve c)
    {
        float peak = MathF.Max(c.ExtremumValue * c.Stiffness, 0f);
        // Sliding grip as a share of peak grip, never above 1 since the asymptote is capped at the
        // extremum; zero peak grip gives 0 instead of a division by zero.
        return peak > 0 ? Math.Clamp(MathF.Max(MathF.Min(c.AsymptoteValue, c.ExtremumValue) * c.Stiffness, 0f) / peak, 0f, 1f) : 0f;
    }
}

/// <summary>Where a wheel touches the ground in this step, and what the tyre reads there.</summary>
internal struct BareContact
{
    /// <summary>
    /// When false, the other fields may still hold an earlier step's values, so check it before
    /// reading them.
    /// </summary>
    public bool Grounded;
    public float Load, VLong, VLat, MassLong, MassLat;
    /// <summary>
    /// Contact is measured from the centre of mass in world directions, ready to serve as a lever
    /// arm.
    /// </summary>
    public JVector Contact, Forward, Side;
}
