using System.Numerics;

namespace Boltwork.Platform.Vehicles;

/// <summary>
/// Moves a car on its wheels: reads steer, throttle, brake and handbrake inputs every physics step
/// and turns them into the wheels' drive and brake torques and steer angles; the wheel colliders,
/// stepped by the physics world right after, push the car. Forces are newtons, speeds world units
/// (metres) per second.
/// </summary>
public partial class VehicleController : Component
{
    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float SteerInput;
    /// <summary>-1 (full reverse) to 1 (full forward).</summary>
    public float ThrottleInput;
    /// <summary>0 to 1.</summary>
    public float BrakeInput;
    /// <summary>0 to 1.</summary>
    public float HandbrakeInput;

    /// <summary>Speed limits, world units per second.</summary>
    public float MaxForwardSpeed = 20f;
    public float MaxReverseSpeed = 8f;
    /// <summary>Total drive force of all driven wheels at full throttle, newtons.</summary>
    public float MaxDriveForce = 500f;
    /// <summary>Grip of the tyres, 1 for ordinary tyres; scales the wheels' friction curves.</summary>
    public float TireFriction = 1f;

    /// <summary>Largest steer angle of the steering wheels, degrees.</summary>
    public float MaxSteerAngle = 30f;

    public List<VehicleWheel> Wheels = new();

    /// <summary>Speed along the car's forward axis, world units per second; negative while rolling backwards.</summary>
    public virtual float ForwardSpeed
    {
        get
        {
            var body = Body;
            return body == null ? 0f : Vector3.Dot(body.Velocity, Node.Forward);
        }
    }

    /// <summary>The rigid body the wheels push: the one on this object.</summary>
    public RigidBody? Body => GetComponent<RigidBody>();
}
