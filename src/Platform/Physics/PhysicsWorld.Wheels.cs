using System.Numerics;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>
/// The ray-cast wheels. For each body, every wheel is worked out from the state at the start of the
/// step, and only then are the impulses applied: applying wheel by wheel lets the first wheels
/// change what the later ones see, which steers the car sideways. Impulses (force × step) act at
/// once, which keeps braking and side grip steady.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> wheeledBodies = new();
    private WheelPlan[] plans = new WheelPlan[8];

    /// <summary>How far (m/s) a spinning tyre's surface may run ahead of or behind the ground.</summary>
    private const float MaxSpinSlip = 15f;

    private struct WheelPlan
    {
        public WheelCollider Wheel;
        public bool Grounded;
        public Vector3 Contact;
        public Vector3 Up;
        public float Suspension;
        public Vector3 Forward;
        public Vector3 Side;
        public float VLong;
        public float VLat;
        public float MassLong;
        public float MassLat;
        public PhysicsBody? Ground;
        /// <summary>The tyre's push along <see cref="Forward"/> and <see cref="Side"/>, newtons.</summary>
        public float Lon;
        public float Lat;
    }

    private void ResolveWheels()
    {
        foreach (var b in wheeledBodies) b.Wheels.Clear();
        wheeledBodies.Clear();
        foreach (var w in wheels)
        {
            var b = FindOwnerBody(w.Node);
            w.body = b;
            if (b == null) continue;
            b.Wheels.Add(w);
            if (!wheeledBodies.Contains(b)) wheeledBodies.Add(b);
        }
        foreach (var b in bodies) UpdateKeepAwake(b);
    }

    /// <summary>A body standing on wheels never falls asleep: its wheels act on it every step.</summary>
    private static void UpdateKeepAwake(PhysicsBody b)
    {
        if (b.Component != null) b.KeepAwake(b.Wheels.Count > 0);
    }

    private void StepWheels(float dt)
    {
        if (wheels.Count == 0) return;
        foreach (var b in wheeledBodies)
        {
            if (b.Removed || b.Wheels.Count == 0) continue;
            if (!b.IsDynamic)
            {
                foreach (var w in b.Wheels) { w.state.Grounded = false; w.state.Spin = 0; }
                continue;
            }
            StepBodyWheels(b, dt);
        }
    }

    /// <summary>
    /// One body's wheels for one step, in three stages: the suspension of every wheel from the state
    /// at the start of the step, then each tyre's grip against the ground, then all the pushes
    /// applied to the body at once.
    /// </summary>
    private void StepBodyWheels(PhysicsBody b, float dt)
    {
        var count = b.Wheels.Count;
        if (plans.Length < count) plans = new WheelPlan[count * 2];
        var frame = new BodyFrame(b);
        int grounded = 0;
        for (int i = 0; i < count; i++)
            if (StepSuspension(b, b.Wheels[i], frame, ref plans[i], dt)) grounded++;

        // Every wheel's share of the grip is worked out from the same starting state.
        float share = grounded > 0 ? 1f / grounded : 0f;
        var push = new WheelPush();
        for (int i = 0; i < count; i++)
        {
            ref var p = ref plans[i];
            var radius = MathF.Max(p.Wheel.Radius, 1e-3f);
            if (!p.Grounded)
            {
                SpinInAir(p.Wheel, radius, dt);
                continue;
            }
            StepFriction(ref p, radius, share, dt);
            AddWheelPush(ref push, p, frame.CentreOfMass, dt);
        }
        ApplyWheelPush(b, frame, push);
    }

    /// <summary>The body's motion at the start of the step, which every wheel of the step reads.</summary>
    private readonly struct BodyFrame(PhysicsBody b)
    {
        public readonly Vector3 CentreOfMass = b.J.Position.ToV();
        public readonly Vector3 Velocity = b.J.Velocity.ToV();
        public readonly Vector3 Spin = b.J.AngularVelocity.ToV();
        public readonly JSymmetricMatrix InverseInertia = b.J.Data.InverseInertiaWorld;
        public readonly float InverseMass = 1f / b.Component!.SimulatedMass;
    }

    /// <summary>The pushes of all of a body's wheels in one step, summed.</summary>
    private struct WheelPush
    {
        public Vector3 Linear;
        public Vector3 Angular;
    }
    /// <summary>The sliding grip as a share of the peak grip.</summary>
    private static float SlideShare(in WheelFrictionCurve curve)
    {
        var peak = curve.PeakGrip;
        return peak > 0 ? Math.Clamp(curve.SlideGrip / peak, 0f, 1f) : 0f;
    }

    private static float Ellipse(float x, float gx, float y, float gy)
    {
        var a = gx > 0 ? x / gx : (x != 0 ? float.PositiveInfinity : 0f);
        var c = gy > 0 ? y / gy : (y != 0 ? float.PositiveInfinity : 0f);
        return MathF.Sqrt(a * a + c * c);
    }

    private static void SpinInAir(WheelCollider wheel, float radius, float dt)
    {
        var inertia = WheelInertia(wheel, radius);
        var spin = wheel.state.Spin + wheel.MotorTorque / inertia * dt;
        var brake = MathF.Max(wheel.BrakeTorque, 0f) / inertia * dt + 0.05f * dt * MathF.Abs(spin);
        spin = MathF.Abs(spin) <= brake ? 0f : spin - MathF.Sign(spin) * brake;
        wheel.state.Spin = spin;
        wheel.state.SpinAngle = WrapAngle(wheel.state.SpinAngle + spin * dt);
    }

    private static float WheelInertia(WheelCollider wheel, float radius) => MathF.Max(0.5f * wheel.Mass * radius * radius, 1e-3f);

    private static float WrapAngle(float a)
    {
        const float Tau = 2f * MathF.PI;
        a %= Tau;
        return a < 0 ? a + Tau : a;
    }

    /// <summary>
    /// The mass a push along <paramref name="d"/> at offset <paramref name="r"/> from the centre of mass
    /// feels, with a dynamic ground body pushed back at <paramref name="contact"/>.
    /// </summary>
    private static float EffectiveMass(float invMass, in JSymmetricMatrix invInertia, Vector3 r, Vector3 d, PhysicsBody? ground, Vector3 contact)
    {
        var k = InverseMassAlong(invMass, invInertia, r, d);
        if (ground != null)
        {
            var g = ground.J;
            k += InverseMassAlong(1f / ground.Component!.SimulatedMass, g.Data.InverseInertiaWorld, contact - g.Position.ToV(), d);
        }
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static float InverseMassAlong(float invMass, in JSymmetricMatrix invInertia, Vector3 r, Vector3 d)
    {
        var rd = Vector3.Cross(r, d);
        var turned = JVector.Transform(rd.ToJ(), invInertia).ToV();
        return invMass + Vector3.Dot(rd, turned);
    }
}
