using System.Numerics;

namespace Boltwork.Platform.Vehicles;

public partial class VehicleController
{
    /// <summary>
    /// How fast the car's bouncing and rocking on its wheels dies away, per second. The game's parts
    /// carry stiff springs with little damping of their own: without this a car bounces on landing
    /// and rocks whenever its load shifts.
    /// </summary>
    public float BounceDamping = 12f;

    /// <summary>How fast pitching and rolling die away while no wheel touches the ground, per second: a jump's landing decides a short car's fate.</summary>
    public float AirDamping = 2f;

    /// <summary>
    /// Fastest pitching or rolling (radians per second) of a car with a wheel on the ground. A short,
    /// light car that bottoms out on the foot of a ramp or lands on one axle would otherwise be
    /// flung over by the single step's suspension push.
    /// </summary>
    public float MaxRockRate = 2.5f;

    /// <summary>Bouncing (units per second) and rocking (radians per second) slower than this is left alone.</summary>
    public float SettledSpeed = 0.02f;

    /// <summary>
    /// Takes out part of the car's motion along its own up axis and of its pitching and rolling. It
    /// works on the body's velocities rather than as extra damper force at each wheel: stiff springs
    /// on a light car would make such a force overshoot from one step to the next.
    /// </summary>
    private void DampBounce(RigidBody body)
    {
        int grounded = 0, wheels = 0;
        foreach (var w in Wheels)
        {
            if (!w.Collider.Exists() || !w.Collider!.IsActiveAndEnabled) continue;
            wheels++;
            if (w.Collider.IsGrounded) grounded++;
        }
        if (wheels == 0) return;
        float dt = GameTime.FixedDeltaTime;
        var up = Node.Up;
        var spin = body.AngularVelocity;
        var rocking = spin - up * Vector3.Dot(spin, up);
        float bounce = grounded >= 3 ? Vector3.Dot(body.Velocity, up) : 0f;
        float rockSpeed = rocking.Length();
        // Below this the wheels' own dampers finish the job; skipping the push also spares the
        // physics a change of spin, which is costly on a body with swept collision checks.
        if (MathF.Abs(bounce) < SettledSpeed && rockSpeed < SettledSpeed) return;

        float rate = grounded >= 3 ? BounceDamping : grounded > 0 ? BounceDamping * grounded / wheels : AirDamping;
        float share = 1f - PortableMath.Exp(-MathF.Max(rate, 0f) * dt);
        var rockChange = -rocking * share;
        if (grounded > 0 && MaxRockRate > 0f && rockSpeed * (1f - share) > MaxRockRate)
            rockChange = -rocking * (1f - MaxRockRate / rockSpeed);

        // As accelerations over the coming step, so that they join the step's other pushes in one
        // change of the body's velocities.
        if (bounce != 0f) body.AddForce(-up * (bounce * share / dt), ForceMode.Acceleration);
        body.AddRelativeTorque(Node.InverseTransformDirection(rockChange / dt), ForceMode.Acceleration);
    }
}
