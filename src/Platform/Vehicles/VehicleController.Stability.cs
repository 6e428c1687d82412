using System.Numerics;

namespace Boltwork.Platform.Vehicles;

public partial class VehicleController
{
    /// <summary>
    /// The fastest turn the car is let make, as a share of what its tyres' sideways grip holds at its
    /// speed (turn rate = grip ÷ speed).
    /// </summary>
    public float YawGripShare = 1.15f;

    /// <summary>How fast (per second) a turn beyond what the steering asks is taken back; 0: never.</summary>
    public float YawCorrection = 6f;

    /// <summary>Speed (units per second) below which the car turns as freely as its wheels let it.</summary>
    public float YawAssistFrom = 4f;

    /// <summary>Turn rate (radians a second) beyond the steering's that is left alone: the wobble of ordinary driving.</summary>
    public float YawSlack = 0.03f;

    /// <summary>
    /// Keeps the car turning no faster than its steered wheels ask (speed × tan(angle) ÷ wheelbase,
    /// and no faster than the tyres' grip holds), taking back the rest as a change of its spin about
    /// its own up axis while at least two wheels touch the ground. A car sliding into a spin (a light
    /// car after a tap at full lock, a rear-heavy one landing crooked from a jump) straightens instead,
    /// and one that turns less than asked is left alone: nothing here turns a car for the driver.
    /// </summary>
    private void HoldTurnToSteering(RigidBody body, float forwardSpeed, float steerDegrees)
    {
        if (YawCorrection <= 0f) return;
        int grounded = 0;
        float front = float.MinValue, back = float.MaxValue;
        var forward = Node.Forward;
        foreach (var w in Wheels)
        {
            if (!w.Collider.Exists() || !w.Collider!.IsActiveAndEnabled) continue;
            if (w.Collider.IsGrounded) grounded++;
            float along = Vector3.Dot(w.Collider.Node.Position - Node.Position, forward);
            front = MathF.Max(front, along);
            back = MathF.Min(back, along);
        }
        float wheelbase = front - back;
        if (grounded < 2 || wheelbase < 0.3f) return;
        var up = Node.Up;
        var v = body.Velocity;
        float speed = (v - up * Vector3.Dot(v, up)).Length();
        if (speed < YawAssistFrom) return;

        float grip = Gravity * MathF.Max(TireFriction, 0.1f) * MathF.Max(SideGrip, 0.1f) * YawGripShare / speed;
        float asked = forwardSpeed * PortableMath.Tan(steerDegrees * MathF.PI / 180f) / wheelbase;
        asked = Math.Clamp(asked, -grip, grip);
        float turn = Vector3.Dot(body.AngularVelocity, up);
        // Turning the way the wheels point is held to their rate; turning the other way, all of it is too much.
        float excess = turn * asked > 0f ? MathF.Abs(turn) - MathF.Abs(asked) : MathF.Abs(turn);
        excess -= YawSlack;
        if (excess <= 0f) return;
        float dt = GameTime.FixedDeltaTime;
        float share = 1f - PortableMath.Exp(-YawCorrection * dt);
        var change = -up * (MathF.Sign(turn) * excess * share);
        body.AddRelativeTorque(Node.InverseTransformDirection(change / dt), ForceMode.Acceleration);
    }
}
