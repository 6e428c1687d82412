using Boltwork.Platform.Vehicles;

namespace Boltwork.Game.Driving;

/// <summary>
/// Puts a car back on its wheels: the R key (a gamepad's north button) while driving, or the drive
/// view's button through <see cref="Recover"/>. On the road it is set upright where it lies; off the
/// road, on a course with checkpoints, it goes back to the last checkpoint passed (or the start),
/// facing along the road.
/// </summary>
public sealed class CarRecovery : Component
{
    public VehicleController? vehicleController;
    /// <summary>The level's course: where it is paved and its checkpoints; none, the car is only set upright.</summary>
    public CourseMap? course;

    /// <summary>Notes each recovery in the drive's recording.</summary>
    public RunRecorder? recorder;

    protected override void OnStart() => vehicleController ??= GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        if (Input.WasKeyPressed(Key.R) || Input.Gamepad.WasPressed(GamepadButton.North)) Recover();
    }

    /// <summary>Only a car that is being driven (its vehicle physics on) is moved.</summary>
    public void Recover()
    {
        if (!vehicleController.Exists() || !vehicleController!.IsActiveAndEnabled) return;
        if (recorder.Exists()) recorder!.RecoverBeforeNextStep();
        if (course.Exists() && course!.Checkpoints.Count > 0 && !course.IsPaved(ObjectUtils.CalculateCentre(Node)))
        {
            var (position, forward) = course.RestartPose();
            // Set down there facing along the road; the vehicle's own recovery then lowers it onto the ground.
            Node.SetPositionAndRotation(position + new Vector3(0f, 1f, 0f), Euler.LookRotation(forward, Axis.Up));
        }
        vehicleController.Recover();
        SpeedTracker.ResetOn(this);
    }
}
