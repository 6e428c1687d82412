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

    private void StepBodyWheels(PhysicsBody b, float dt)
    {
        var count = b.Wheels.Count;
        if (plans.Length < count) plans = new WheelPlan[count * 2];
        var j = b.J;
        var com = j.Position.ToV();
        var v = j.Velocity.ToV();
        var w = j.AngularVelocity.ToV();
        var invInertia = j.Data.InverseInertiaWorld;
        var invMass = 1f / b.Component!.SimulatedMass;
        int grounded = 0;

        for (int i = 0; i < count; i++)
        {
            var wheel = b.Wheels[i];
            ref var p = ref plans[i];
            p = default;
            p.Wheel = wheel;
            if (!wheel.IsActiveAndEnabled) continue;
            var up = wheel.Node.Up;
            var top = wheel.Node.Position;
            var travel = MathF.Max(wheel.SuspensionDistance, 0f);
            var radius = MathF.Max(wheel.Radius, 1e-3f);
            wheelRayBody = b;
            rayMask = wheel.GroundLayers;
            if (!CastRay(top, -up, travel + radius, wheelRayPre, out var hit))
            {
                wheel.state.Grounded = false;
                wheel.state.Compression = 0;
                continue;
            }
            var compression = Math.Clamp(travel + radius - hit.Distance, 0f, travel);
            var r = hit.Point - com;
            var pointVelocity = v + Vector3.Cross(w, r);
            // On a moving body, what counts is the speed against its surface; it gets the reaction too.
            var ground = hit.Collider.body is { IsDynamic: true } g ? g : null;
            if (ground != null)
            {
                var gj = ground.J;
                pointVelocity -= gj.Velocity.ToV() + Vector3.Cross(gj.AngularVelocity.ToV(), hit.Point - gj.Position.ToV());
            }
            var spring = wheel.SuspensionSpring;
            var rate = -Vector3.Dot(pointVelocity, up);
            var force = spring.Spring * (compression - Math.Clamp(spring.TargetPosition, 0f, 1f) * travel) + spring.Damper * rate;
            // Beyond full compression the suspension is a hard stop: take out the closing speed.
            if (hit.Distance < radius && rate > 0) force += rate * EffectiveMass(invMass, invInertia, r, up, ground, hit.Point) / dt;
            force = MathF.Max(force, 0f);

            var normal = hit.Normal == Vector3.Zero ? up : hit.Normal;
            var forward = wheel.SteeredForward();
            forward -= normal * Vector3.Dot(forward, normal);
            if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(wheel.Node.Right, normal);
            forward = Vector3.Normalize(forward);
            var side = Vector3.Normalize(Vector3.Cross(normal, forward));

            p.Grounded = true;
            p.Contact = hit.Point;
            p.Up = up;
            p.Suspension = force;
            p.Forward = forward;
            p.Side = side;
            p.VLong = Vector3.Dot(pointVelocity, forward);
            p.VLat = Vector3.Dot(pointVelocity, side);
            p.MassLong = EffectiveMass(invMass, invInertia, r, forward, ground, hit.Point);
            p.MassLat = EffectiveMass(invMass, invInertia, r, side, ground, hit.Point);
            p.Ground = ground;
            grounded++;

            wheel.state.Grounded = true;
            wheel.state.Compression = compression;
            wheel.state.Hit = new WheelHit
            {
                Collider = hit.Collider,
                Point = hit.Point,
                Normal = normal,
                ForwardDir = forward,
                SidewaysDir = side,
                Force = force,
            };
        }

        // Apply: every wheel's share of the grip is worked out from the same starting state.
        float share = grounded > 0 ? 1f / grounded : 0f;
        var comHeightRef = com;
        // Summed and applied once below: on a body with continuous collision detection the library
        // does costly work on every change of spin (about 25 µs for a 40-shape car), so eight
        // impulses at points cost eight times what one change of velocity does.
        var linearImpulse = Vector3.Zero;
        var angularImpulse = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref plans[i];
            var wheel = p.Wheel;
            var radius = MathF.Max(wheel.Radius, 1e-3f);
            if (!p.Grounded)
            {
                SpinInAir(wheel, radius, dt);
                continue;
            }
            var load = p.Suspension;
            var gripLong = wheel.ForwardFriction.PeakGrip * load;
            var gripLat = wheel.SidewaysFriction.PeakGrip * load;

            // Sideways: take out this wheel's share of the sliding, within grip.
            var lat = -p.VLat * p.MassLat * share / dt;
            // Forward: drive, and brakes that at most stop the rolling.
            var drive = wheel.MotorTorque / radius;
            var brakeLimit = MathF.Max(wheel.BrakeTorque, 0f) / radius;
            var stop = -p.VLong * p.MassLong * share / dt;
            var brake = Math.Clamp(stop, -brakeLimit, brakeLimit);
            var lon = drive + brake;

            // One friction ellipse for both directions. Asked for more than the peak grip, the tyre
            // slides: its grip falls from the peak towards the sliding value as the demand grows to
            // three times the peak, so a car loses grip progressively rather than at once.
            var demand = Ellipse(lon, gripLong, lat, gripLat);
            bool sliding = demand > 1f;
            if (sliding)
            {
                var fade = MathF.Min((demand - 1f) * 0.5f, 1f);
                var keepLong = 1f - fade * (1f - SlideShare(wheel.ForwardFriction));
                var keepLat = 1f - fade * (1f - SlideShare(wheel.SidewaysFriction));
                lon *= keepLong / demand;
                lat *= keepLat / demand;
            }
            bool slidingLong = sliding && MathF.Abs(drive + brake) > gripLong;
            bool slidingLat = sliding && MathF.Abs(p.VLat * p.MassLat * share / dt) > gripLat;

            var up = p.Up;
            var lift = Math.Clamp(wheel.ForceLift, 0f, 1f) * Vector3.Dot(comHeightRef - p.Contact, up);
            var application = p.Contact + up * lift;
            var impulse = (up * p.Suspension) * dt;
            var tyre = (p.Forward * lon + p.Side * lat) * dt;
            linearImpulse += impulse + tyre;
            angularImpulse += Vector3.Cross(p.Contact - com, impulse) + Vector3.Cross(application - com, tyre);
            // A wheel on a loose body pushes that body back.
            if (p.Ground is { } groundBody && !groundBody.Removed)
                groundBody.J.ApplyImpulse((-(impulse + tyre)).ToJ(), p.Contact.ToJ());

            // The wheel rolls with the ground, faster when the drive spins it beyond its grip.
            var rolling = p.VLong / radius;
            if (slidingLong && MathF.Abs(drive) > MathF.Abs(brake))
            {
                // Spinning beyond its grip: the surface runs ahead of the ground, by at most MaxSpinSlip.
                var spin = wheel.state.Spin + (wheel.MotorTorque - lon * radius) / WheelInertia(wheel, radius) * dt;
                wheel.state.Spin = Math.Clamp(spin, rolling - MaxSpinSlip / radius, rolling + MaxSpinSlip / radius);
            }
            else if (slidingLong && brakeLimit > 0)
                wheel.state.Spin = 0f;
            else
                wheel.state.Spin = rolling;
            wheel.state.SpinAngle = WrapAngle(wheel.state.SpinAngle + wheel.state.Spin * dt);
            var surface = wheel.state.Spin * radius;
            wheel.state.Hit.ForwardSlip = (surface - p.VLong) / MathF.Max(MathF.Abs(p.VLong), 1f);
            wheel.state.Hit.SidewaysSlip = slidingLat ? p.VLat / MathF.Max(MathF.Abs(p.VLong), 1f) : 0f;
        }

        if (linearImpulse == Vector3.Zero && angularImpulse == Vector3.Zero) return;
        j.Velocity += (linearImpulse * invMass).ToJ();
        j.AngularVelocity += JVector.Transform(angularImpulse.ToJ(), invInertia);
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
