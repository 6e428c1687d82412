using System.Numerics;

namespace Boltwork.Platform.Vehicles;

public partial class VehicleController
{
    private const float Gravity = 9.81f;

    /// <summary>Fraction of the speed limit below it over which the drive force fades to nothing.</summary>
    public float SpeedLimitBand = 0.08f;

    /// <summary>Brake force of all braking wheels at full brake, as a share of the car's weight: just under what the tyres hold (<see cref="ForwardGrip"/>), so they keep rolling instead of locking and sliding.</summary>
    public float BrakeGrip = 1.5f;

    /// <summary>How much more than ordinary tyres the car's grip along and across the tyres is: a toy car on an arcade track holds the road well.</summary>
    public float ForwardGrip = 1.6f;
    public float SideGrip = 1.6f;

    /// <summary>Sideways slip (sideways over rolling speed) at which a tyre gives its most grip, and from which on it slides at <see cref="SlidingGrip"/> of it.</summary>
    public float PeakSlip = 0.12f;
    public float SlidingSlip = 0.45f;
    /// <summary>Grip of a sliding tyre as a share of its peak: high, so a slide can be caught.</summary>
    public float SlidingGrip = 0.75f;

    /// <summary>Share of the way from the contact up to the centre of mass at which the tyres push: little load moves to the outer wheels, so the car hardly rolls in a turn.</summary>
    public float TyreForceLift = 0.8f;

    /// <summary>Drag of the air, as a deceleration per (unit per second)² of speed: boosters push the car on beyond the wheels' speed limit, but not without end.</summary>
    public float AirDrag = 0.006f;

    /// <summary>How fast the steered wheels turn, in full locks per second: a tapped key steers smoothly.</summary>
    public float SteerRate = 6f;

    /// <summary>
    /// Speed (units per second) at which the wheels turn in at half <see cref="SteerRate"/>: at speed
    /// a tapped key turns them in gently (a key is all or nothing), while they come back straight at
    /// the full rate whatever the speed.
    /// </summary>
    public float SteerRateHalvingSpeed = 1e9f;

    /// <summary>Share of the brakes given up at full lock (less at less lock), so a braking car still turns.</summary>
    public float BrakeWhileSteering = 0.5f;

    /// <summary>Speed (units per second) above which pulling back against the motion brakes instead of driving backwards.</summary>
    public float ReverseBrakeSpeed = 0.5f;

    private float steerNow;

    /// <summary>Drag of the tyres and drivetrain while neither throttle nor brake is applied, as a fraction of the weight; lets a coasting car come to rest.</summary>
    public float RollingResistance = 0.04f;

    /// <summary>Speed (world units per second) at which the steer angle has fallen to half: full lock at speed would only spin the tyres and tip the car.</summary>
    public float SteerHalvingSpeed = 11f;

    /// <summary>A marker whose position becomes the body's centre of mass each time the vehicle is switched on.</summary>
    public Node? CenterOfMassNode;

    protected internal override void OnEnable()
    {
        foreach (var wheel in Wheels) wheel.placementKnown = false;
        steerNow = 0f;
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

        // Pulling back against the motion is a brake, as in any arcade racer.
        if (throttle * speed < 0f && MathF.Abs(speed) > ReverseBrakeSpeed)
        {
            brake = MathF.Max(brake, MathF.Abs(throttle));
            throttle = 0f;
        }
        float drive = DriveForce(throttle, speed);
        float idle = MathF.Abs(throttle) < 0.01f && brake <= 0f ? RollingResistance * weight : 0f;
        float brakeForce = brake * BrakeGrip * weight;
        float handbrakeForce = handbrake * BrakeGrip * weight;
        float dt = GameTime.FixedDeltaTime;
        float wanted = Math.Clamp(SteerInput, -1f, 1f);
        steerNow = SteerRate <= 0f ? wanted : steerNow + Math.Clamp(wanted - steerNow, -SteerStep(wanted, speed, dt), SteerStep(wanted, speed, dt));
        // Braking while steering, the brakes leave the tyres grip to turn with: a brake key is all or
        // nothing, and full braking would take all the grip a bend needs.
        brakeForce *= 1f - Math.Clamp(BrakeWhileSteering, 0f, 1f) * MathF.Abs(steerNow);
        float steerAngle = steerNow * MaxSteerAngle / (1f + MathF.Abs(speed) / MathF.Max(SteerHalvingSpeed, 0.01f));
        if (!body.IsKinematic)
        {
            Drag(body);
            HoldTurnToSteering(body, speed, steerAngle);
        }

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
            collider.ForwardFriction.Stiffness = TireFriction * ForwardGrip;
            collider.SidewaysFriction.Stiffness = TireFriction * SideGrip;
            collider.SidewaysFriction.ExtremumSlip = PeakSlip;
            collider.SidewaysFriction.AsymptoteSlip = MathF.Max(SlidingSlip, PeakSlip);
            collider.SidewaysFriction.ExtremumValue = 1f;
            collider.SidewaysFriction.AsymptoteValue = SlidingGrip;
            collider.ForwardFriction.AsymptoteValue = SlidingGrip;
            collider.ForceLift = TyreForceLift;
        }
    }

    /// <summary>The air's drag on the moving car, as an acceleration against its velocity.</summary>
    private void Drag(RigidBody body)
    {
        if (AirDrag <= 0f) return;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed < 1f) return;
        body.AddForce(-v * (AirDrag * speed), ForceMode.Acceleration);
    }

    /// <summary>How far the steered wheels may turn this step towards <paramref name="wanted"/>: slower into a turn the faster the car goes, at the full rate back towards straight.</summary>
    private float SteerStep(float wanted, float speed, float dt)
    {
        float rate = MathF.Max(SteerRate, 0f);
        bool turningIn = MathF.Abs(wanted) > MathF.Abs(steerNow) && wanted * steerNow >= 0f;
        if (turningIn && SteerRateHalvingSpeed > 0f) rate /= 1f + MathF.Abs(speed) / SteerRateHalvingSpeed;
        return rate * dt;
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
