namespace Boltwork.Game;

/// <summary>Turns the drive stick into throttle, steering, brakes and booster thrust every physics step.</summary>
public sealed partial class DriveController : Component
{
    public List<HingeJoint> rightThrottleWheels = new();
    public List<HingeJoint> leftThrottleWheels = new();
    public List<Booster> boosters = new();
    public bool driveEnabled;
}
