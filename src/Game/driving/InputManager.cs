using Boltwork.Platform.UI;

namespace Boltwork.Game.Driving;

/// <summary>
/// Reads the drive stick every frame into a throttle (forward positive) and a steer value (right
/// positive). A connected gamepad that is being used takes over: its left stick steers, the right
/// trigger drives and the left one reverses (or the stick's forward and back without triggers), and
/// the south button boosts at full throttle.
/// </summary>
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
        if (v == Vector2.Zero) ReadGamepad();
    }

    private void ReadGamepad()
    {
        var pad = Input.Gamepad;
        if (!pad.Connected) return;
        float triggers = pad.RightTrigger - pad.LeftTrigger;
        float drive = pad.IsDown(GamepadButton.South) ? 1f : MathF.Abs(triggers) > 0.05f ? triggers : pad.LeftStick.Y;
        throttle = Math.Clamp(drive, -1f, 1f);
        steer = Math.Clamp(pad.LeftStick.X, -1f, 1f);
    }
}
