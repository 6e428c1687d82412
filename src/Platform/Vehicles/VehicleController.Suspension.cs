using System.Numerics;

namespace Boltwork.Platform;

public partial class VehicleController
{
    /// <summary>
    /// How fast the car's bouncing and rocking on its wheels dies away, per second. The game's parts
    /// carry stiff springs with little damping of their own: without this a car bounces on landing
    /// and rocks whenever its load shifts.
    /// </summary>
    public float BounceDamping = 12f;

    /// <summary>Bouncing (units per second) and rocking (radians per second) slower than this is left alone.</summary>
    public float SettledSpeed = 0.02f;

    /// <summary>
    /// Takes out part of the car's motion along its own up axis and of its pitching and rolling
    /// while at least three wheels stand on the ground. It works on the body's velocities rather
    /// than as extra damper force at each wheel: stiff springs on a light car would make such a
    /// force overshoot from one step to the next.
    /// </summary>
    private void DampBounce(RigidBody body)
    {
        if (BounceDamping <= 0f) return;
        int grounded = 0;
        foreach (var w in Wheels)
            if (w.Collider.Exists() && w.Collider!.IsActiveAndEnabled && w.Collider.IsGrounded) grounded++;
        if (grounded < 3) return;
        float share = 1f - MathF.Exp(-BounceDamping * GameTime.FixedDeltaTime);
        var up = Node.Up;
        var velocity = body.Velocity;
        var spin = body.AngularVelocity;
        var rocking = spin - up * Vector3.Dot(spin, up);
        float bounce = Vector3.Dot(velocity, up);
        // Below this the wheels' own dampers finish the job; skipping the push also spares the
        // physics a change of spin, which is costly on a body with swept collision checks.
        if (MathF.Abs(bounce) < SettledSpeed && rocking.LengthSquared() < SettledSpeed * SettledSpeed) return;
        // As accelerations over the coming step, so that they join the step's other pushes in one
        // change of the body's velocities.
        float perSecond = share / GameTime.FixedDeltaTime;
        body.AddForce(-up * (bounce * perSecond), ForceMode.Acceleration);
        body.AddRelativeTorque(Node.InverseTransformDirection(-rocking * perSecond), ForceMode.Acceleration);
    }
}
