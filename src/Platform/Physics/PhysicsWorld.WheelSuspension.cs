using System.Numerics;

namespace Boltwork.Platform;

/// <summary>The first stage of a wheel's step: its ray to the ground and the spring's push.</summary>
public sealed partial class PhysicsWorld
{

    /// <summary>
    /// Casts the wheel's ray and works out its suspension force and its directions along the ground;
    /// false (and the wheel marked in the air) when the ray meets nothing.
    /// </summary>
    private bool StepSuspension(PhysicsBody b, WheelCollider wheel, in BodyFrame frame, ref WheelPlan p, float dt)
    {
        p = default;
        p.Wheel = wheel;
        if (!wheel.IsActiveAndEnabled) return false;
        var up = wheel.Node.Up;
        var top = wheel.Node.Position;
        var travel = MathF.Max(wheel.SuspensionDistance, 0f);
        var radius = MathF.Max(wheel.Radius, 1e-3f);
        wheelRayBody = b;
        rayMask = wheel.GroundLayers;
        // A ray that starts inside a shape (a wheel pushed into a wall) stands on nothing: taken as
        // a full compression, it would lift the car up the wall.
        if (!CastRay(top, -up, travel + radius, wheelRayPre, out var hit) || hit.Distance <= 1e-4f)
        {
            wheel.state.Grounded = false;
            wheel.state.Compression = 0;
            return false;
        }
        var compression = Math.Clamp(travel + radius - hit.Distance, 0f, travel);
        var r = hit.Point - frame.CentreOfMass;
        var pointVelocity = frame.Velocity + Vector3.Cross(frame.Spin, r);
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
        if (hit.Distance < radius && rate > 0) force += rate * EffectiveMass(frame.InverseMass, frame.InverseInertia, r, up, ground, hit.Point) / dt;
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
        p.MassLong = EffectiveMass(frame.InverseMass, frame.InverseInertia, r, forward, ground, hit.Point);
        p.MassLat = EffectiveMass(frame.InverseMass, frame.InverseInertia, r, side, ground, hit.Point);
        p.Ground = ground;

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
        return true;
    }
}
