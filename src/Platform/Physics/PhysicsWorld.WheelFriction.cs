using System.Numerics;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>The second and third stages of a wheel's step: the tyre's grip, then the pushes on the body.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The tyre's push along the ground from drive, brakes and sideways sliding, held within its grip,
    /// and the wheel's spin and slip that follow from it.
    /// </summary>
    private static void StepFriction(ref WheelPlan p, float radius, float share, float dt)
    {
        var wheel = p.Wheel;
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
        p.Lon = lon;
        p.Lat = lat;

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

    /// <summary>Adds one wheel's spring and tyre pushes over the step to the body's sum; a loose body under the wheel is pushed back at once.</summary>
    private static void AddWheelPush(ref WheelPush push, in WheelPlan p, Vector3 com, float dt)
    {
        var wheel = p.Wheel;
        var up = p.Up;
        var lift = Math.Clamp(wheel.ForceLift, 0f, 1f) * Vector3.Dot(com - p.Contact, up);
        var application = p.Contact + up * lift;
        var impulse = (up * p.Suspension) * dt;
        var tyre = (p.Forward * p.Lon + p.Side * p.Lat) * dt;
        push.Linear += impulse + tyre;
        push.Angular += Vector3.Cross(p.Contact - com, impulse) + Vector3.Cross(application - com, tyre);
        // A wheel on a loose body pushes that body back.
        if (p.Ground is { } groundBody && !groundBody.Removed)
            groundBody.J.ApplyImpulse((-(impulse + tyre)).ToJ(), p.Contact.ToJ());
    }

    /// <summary>
    /// Applies the summed pushes as one change of velocity: on a body with continuous collision
    /// detection the library does costly work on every change of spin (about 25 µs for a 40-shape
    /// car), so eight impulses at points cost eight times what one change of velocity does.
    /// </summary>
    private static void ApplyWheelPush(PhysicsBody b, in BodyFrame frame, in WheelPush push)
    {
        if (push.Linear == Vector3.Zero && push.Angular == Vector3.Zero) return;
        var j = b.J;
        j.Velocity += (push.Linear * frame.InverseMass).ToJ();
        j.AngularVelocity += JVector.Transform(push.Angular.ToJ(), frame.InverseInertia);
    }
}
