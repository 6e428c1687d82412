namespace Boltwork.Game;

/// <summary>
/// Puts a rolled-over car back on its wheels: the R key (a gamepad's north button) while driving, or the drive view's button
/// through <see cref="Recover"/>.
/// </summary>
public sealed class CarRecovery : Component
{
    public VehicleController? vehicleController;

    protected override void OnStart() => vehicleController ??= GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        if (Input.WasKeyPressed(Key.R) || Input.Gamepad.WasPressed(GamepadButton.North)) Recover();
    }

    /// <summary>Only a car that is being driven (its vehicle physics on) is moved.</summary>
    public void Recover()
    {
        if (!vehicleController.Exists() || !vehicleController!.IsActiveAndEnabled) return;
        vehicleController.Recover();
        SpeedTracker.ResetOn(this);
    }
}
