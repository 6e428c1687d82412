using System.Numerics;

namespace Boltwork.Platform;

public partial class VehicleController
{
    private const float Gravity = 9.81f;

    /// <summary>Fraction of the speed limit below it over which the drive force fades to nothing.</summary>
    public float SpeedLimitBand = 0.08f;

    /// <summary>Brake force of all braking wheels at full brake, as a share of the car's weight: just under what the tyres hold, so they keep rolling instead of locking and sliding.</summary>
    public float BrakeGrip = 0.8f;

    /// <summary>Drag of the tyres and drivetrain while neither throttle nor brake is applied, as a fraction of the weight; lets a coasting car come to rest.</summary>
    public float RollingResistance = 0.04f;

    /// <summary>Speed (world units per second) at which the steer angle has fallen to half: full lock at speed would only spin the tyres and tip the car.</summary>
    public float SteerHalvingSpeed = 12f;

    /// <summary>A marker whose position becomes the body's centre of mass each time the vehicle is switched on.</summary>
    public Node? CenterOfMassNode;

    protected internal override void OnEnable()
    {
        foreach (var wheel in Wheels) wheel.placementKnown = false;
        var body = Body;
        if (body != null && CenterOfMassNode.Exists())
            body.CenterOfMass = body.Node.InverseTransformPoint(CenterOfMassNode!.Position);
    }

    protected internal override void OnPhysicsStep()
    {
        var body = Body;
        if (body == null || Wheels.Count == 0) return;
        if (!body.IsKinematic) DampBounce(body);

        float speed = ForwardSpeed;
        float throttle = Math.Clamp(ThrottleInput, -1f, 1f);
        float brake = Math.Clamp(BrakeInput, 0f, 1f);
        float handbrake = Math.Clamp(HandbrakeInput, 0f, 1f);
        float weight = body.Mass * Gravity;

        int driven = 0, braking = 0, handbraking = 0;
        foreach (var w in Wheels)
        {
            if (!w.Collider.Exists()) continue;
            if (w.Driven) driven++;
            if (w.Brakes) braking++;
            if (w.Handbrake) handbraking++;
        }

        float drive = DriveForce(throttle, speed);
        float idle = MathF.Abs(throttle) < 0.01f && brake <= 0f ? RollingResistance * weight : 0f;
        float brakeForce = brake * BrakeGrip * weight;
        float handbrakeForce = handbrake * BrakeGrip * weight;
        float steerAngle = Math.Clamp(SteerInput, -1f, 1f) * MaxSteerAngle / (1f + MathF.Abs(speed) / MathF.Max(SteerHalvingSpeed, 0.01f));

        foreach (var w in Wheels)
        {
            var collider = w.Collider;
            if (!collider.Exists()) continue;
            float r = collider!.Radius;
            collider.MotorTorque = w.Driven && driven > 0 ? drive / driven * r : 0f;
            float wheelBrake = idle / Wheels.Count;
            if (w.Brakes && braking > 0) wheelBrake += brakeForce / braking;
            if (w.Handbrake && handbraking > 0) wheelBrake += handbrakeForce / handbraking;
            collider.BrakeTorque = wheelBrake * r;
            collider.SteerAngle = w.Steers ? steerAngle : 0f;
            collider.ForwardFriction.Stiffness = TireFriction;
            collider.SidewaysFriction.Stiffness = TireFriction;
        }
    }

    /// <summary>Drive force for a throttle at a forward speed: full force, fading out just below the speed limit of the direction driven.</summary>
    public float DriveForce(float throttle, float forwardSpeed)
    {
        if (throttle == 0f) return 0f;
        float limit = throttle > 0f ? MaxForwardSpeed : MaxReverseSpeed;
        float along = throttle > 0f ? forwardSpeed : -forwardSpeed;
        float band = MathF.Max(limit * SpeedLimitBand, 0.1f);
        float fade = Math.Clamp((limit - along) / band, 0f, 1f);
        return throttle * MaxDriveForce * fade;
    }

    protected internal override void OnFrame()
    {
        foreach (var w in Wheels)
        {
            if (!w.Collider.Exists() || !w.Visual.Exists()) continue;
            if (!w.placementKnown) w.LearnPlacement();
            w.Collider!.GetWorldPose(out var position, out var rotation);
            w.Visual!.Position = position + Vector3.Transform(w.visualOffset, rotation);
            w.Visual.Rotation = rotation * w.visualTurn;
        }
    }
}
