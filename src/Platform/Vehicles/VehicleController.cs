namespace Boltwork.Platform;

/// <summary>One wheel of a vehicle: its collider, the node that shows it and what it does.</summary>
public sealed class VehicleWheel
{
    public WheelCollider? Collider;
    public Node? Visual;
    public bool Steers;
    public bool Driven = true;
    public bool Brakes = true;
    public bool Handbrake;
}

/// <summary>
/// Moves a car on its wheels: reads steer, throttle, brake and handbrake inputs every physics step
/// and exposes the signed forward speed.
/// </summary>
public class VehicleController : Component
{
    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float SteerInput;
    /// <summary>-1 (full reverse) to 1 (full forward).</summary>
    public float ThrottleInput;
    /// <summary>0 to 1.</summary>
    public float BrakeInput;
    /// <summary>0 to 1.</summary>
    public float HandbrakeInput;

    public float MaxForwardSpeed = 20f;
    public float MaxReverseSpeed = 8f;
    public float MaxDriveForce = 500f;
    public float TireFriction = 1f;

    /// <summary>Largest steer angle of the steering wheels, degrees.</summary>
    public float MaxSteerAngle = 30f;

    public List<VehicleWheel> Wheels = new();

    /// <summary>Speed along the car's forward axis, world units per second; negative while rolling backwards.</summary>
    public virtual float ForwardSpeed => 0f;
}

/// <summary>Leaves skid marks where a tyre slides.</summary>
public class TireEffects : Component
{
    public float TireWidth = 0.3f;
}

/// <summary>An engine tone that follows the car's speed; silent where no audio device exists.</summary>
public class VehicleAudio : Component
{
}

/// <summary>A camera that follows a vehicle from behind; an alternative to the level's orbit camera.</summary>
public class FollowCamera : Component
{
    public Node? Target;
    public float Distance = 8f;
    public float Height = 3f;
}
