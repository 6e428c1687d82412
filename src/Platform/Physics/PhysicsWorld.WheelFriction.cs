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

        // Sideways: the tyre pushes against its slip (sideways over rolling speed) along its curve,
        // but never more than takes out this wheel's share of the sliding within the step.
        var killLat = -p.VLat * p.MassLat * share / dt;
        var slipLat = MathF.Abs(p.VLat) / MathF.Max(MathF.Abs(p.VLong), MinSlipSpeed);
        var lat = Math.Clamp(-MathF.Sign(p.VLat) * gripLat * CurveShare(wheel.SidewaysFriction, slipLat), -MathF.Abs(killLat), MathF.Abs(killLat));
        // Forward: drive, and brakes that at most stop the rolling.
        var drive = wheel.MotorTorque / radius;
        var brakeLimit = MathF.Max(wheel.BrakeTorque, 0f) / radius;
        var stop = -p.VLong * p.MassLong * share / dt;
        var brake = Math.Clamp(stop, -brakeLimit, brakeLimit);
        var lon = drive + brake;

        // One friction ellipse for both directions: asked for more than the peak grip, the tyre
        // spins or locks and gives only its sliding share along the ground.
        var demand = Ellipse(lon, gripLong, lat, gripLat);
        bool slidingLong = MathF.Abs(lon) > gripLong;
        if (demand > 1f)
        {
            var keep = slidingLong ? SlideShare(wheel.ForwardFriction) + (1f - SlideShare(wheel.ForwardFriction)) / demand : 1f;
            lon *= keep / demand;
            lat /= demand;
        }
        bool slidingLat = slipLat > wheel.SidewaysFriction.ExtremumSlip;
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

    /// <summary>Rolling speed (m/s) below which the sideways slip is measured as at this speed: a car at rest does not slide at a touch.</summary>
    private const float MinSlipSpeed = 2f;

    /// <summary>
    /// The share of the peak grip a tyre gives at a slip: rising smoothly to the peak at
    /// <see cref="WheelFrictionCurve.ExtremumSlip"/>, then falling to the sliding share at
    /// <see cref="WheelFrictionCurve.AsymptoteSlip"/> and staying there.
    /// </summary>
    internal static float CurveShare(in WheelFrictionCurve curve, float slip)
    {
        var peakSlip = MathF.Max(curve.ExtremumSlip, 1e-3f);
        if (slip <= peakSlip)
        {
            var x = slip / peakSlip;
            return x * (2f - x);
        }
        var slide = SlideShare(curve);
        var span = MathF.Max(curve.AsymptoteSlip - peakSlip, 1e-3f);
        var t = MathF.Min((slip - peakSlip) / span, 1f);
        return 1f - t * (1f - slide);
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
    /// Applies the summed pushes as one change of velocity, written straight into the body's state:
    /// through the library's velocity setters, a body with swept collision checks moves every one of
    /// its shapes in the broad phase again at each change (about 1 µs a shape, 2 ms a step for a
    /// 500-part car), which the step does once for itself anyway.
    /// </summary>
    private static void ApplyWheelPush(PhysicsBody b, in BodyFrame frame, in WheelPush push)
    {
        if (push.Linear == Vector3.Zero && push.Angular == Vector3.Zero) return;
        ref var data = ref b.J.Data;
        data.Velocity += (push.Linear * frame.InverseMass).ToJ();
        data.AngularVelocity += JVector.Transform(push.Angular.ToJ(), frame.InverseInertia);
    }
}
