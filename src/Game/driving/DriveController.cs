using Boltwork.Game.Building;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Game.Driving;

/// <summary>Turns the drive stick into throttle, steering, brakes and booster thrust every physics step.</summary>
public sealed partial class DriveController : Component
{
    public List<HingeJoint> rightThrottleWheels = new();
    public List<HingeJoint> leftThrottleWheels = new();
    public List<Booster> boosters = new();
    public bool driveEnabled;
    public InputManager? inputManager;
    public VehicleController? vehicleController;

    /// <summary>Records what this step read from the stick, for a verified run; none where nothing is recorded.</summary>
    public RunRecorder? recorder;

    protected override void OnStart()
    {
        inputManager = GetComponent<InputManager>();
        vehicleController = GetComponent<VehicleController>();
    }

    protected override void OnPhysicsStep()
    {
        float t = inputManager.Exists() ? inputManager!.throttle : 0f;
        float s = inputManager.Exists() ? inputManager!.steer : 0f;
        var vehicle = vehicleController.Exists() ? vehicleController : null;
        if (recorder.Exists()) recorder!.RecordStep(driveEnabled, t, s);

        if (driveEnabled)
        {
            if (vehicle != null)
            {
                // Rolling against the last drive direction brakes first; the braking step zeroes the
                // throttle, so the next step drives again and the two alternate until the car turns round.
                if (vehicle.ForwardSpeed * vehicle.ThrottleInput < 0f)
                {
                    vehicle.BrakeInput = 1f;
                    vehicle.ThrottleInput = 0f;
                }
                else
                {
                    vehicle.BrakeInput = 0f;
                    vehicle.ThrottleInput = t;
                }
                vehicle.SteerInput = SteerCurve(s);
            }
            SetBoostersForce(t, boosters);
            SetThrottle(-(t - s), rightThrottleWheels);
            SetThrottle(t + s, leftThrottleWheels);
        }
        else
        {
            if (vehicle != null)
            {
                vehicle.ThrottleInput = 0f;
                vehicle.BrakeInput = 0f;
            }
            SetBoostersForce(0f, boosters);
            SetThrottle(0f, rightThrottleWheels);
            SetThrottle(0f, leftThrottleWheels);
        }
    }

    /// <summary>Fourth power keeping the sign: small deflections steer very little. Squared twice rather than through the platform's power function, so every machine steers alike.</summary>
    public static float SteerCurve(float s)
    {
        double d = s;
        double square = d * d;
        return (float)(Math.Sign(d) * (square * square));
    }

    /// <summary>Drives hinge-jointed wheels with a torque about their axles, in each wheel's own frame.</summary>
    public void SetThrottle(float throttle, List<HingeJoint> wheels)
    {
        foreach (var joint in wheels)
        {
            if (!joint.Exists()) continue;
            var body = joint.Owner.GetComponent<RigidBody>();
            var motor = joint.Owner.GetComponent<WheelMotorProperties>();
            if (body == null || motor == null) continue;
            body.MaxAngularVelocity = motor.maxSpeed;
            body.AddRelativeTorque(joint.Axis * (motor.power * throttle), ForceMode.Force);
        }
    }

    /// <summary>
    /// Boosters push the car along its own forward axis at the centre of mass (never backwards, never
    /// turning it), whatever way each booster faces; their flames show while they push.
    /// </summary>
    public void SetBoostersForce(float forwardInput, List<Booster> boosters)
    {
        if (forwardInput > 0f)
        {
            foreach (var booster in boosters)
            {
                if (!booster.Exists()) continue;
                float force = booster.power * forwardInput;
                booster.SetEffectivePower(force);
                var body = CarBody();
                if (body != null) body.AddForce(body.Node.Forward * force, ForceMode.Force);
            }
        }
        else
        {
            foreach (var booster in boosters)
                if (booster.Exists()) booster.SetEffectivePower(0f);
        }
    }

    private RigidBody? CarBody()
    {
        var owner = vehicleController.Exists() ? vehicleController!.Owner : Owner;
        return owner.GetComponent<RigidBody>();
    }
}
