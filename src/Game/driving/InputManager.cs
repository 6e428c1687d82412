namespace Boltwork.Game;

/// <summary>Reads the drive stick every frame into a throttle (forward positive) and a steer value (right positive).</summary>
public sealed class InputManager : Component
{
    public TouchStick? driveInputJoystick;
    public float throttle;
    public float steer;

    // Outside drive mode the stick is hidden: the last values stay.
    protected override void OnFrame()
    {
        if (!driveInputJoystick.Exists() || !driveInputJoystick!.IsActiveAndEnabled) return;
        var v = driveInputJoystick.Value;
        throttle = v.Y;
        steer = v.X;
    }
}
