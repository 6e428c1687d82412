using Boltwork.Game.Flow;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Game.Driving;

/// <summary>
/// Puts a car back on its wheels: the R key (a gamepad's north button) while driving, or the drive
/// view's button through <see cref="Recover"/>. On the road it is set upright where it lies, facing
/// along the road; off the road, on a course with checkpoints or a route, it goes back to the last
/// checkpoint passed (or the start), facing along the road. A car that leaves the level (past its
/// fence, into water, off a raised road or through the world) is brought back the same way by
/// itself, a moment after it left.
/// </summary>
public sealed class CarRecovery : Component
{
    public VehicleController? vehicleController;
    /// <summary>The level's course: where it is paved, its route and its checkpoints; none, the car is only set upright.</summary>
    public CourseMap? course;
    /// <summary>The drive camera, put back behind the car after a recovery; optional.</summary>
    public CameraController? cameraController;

    /// <summary>How long (seconds) a car must have been out of the level before it is brought back.</summary>
    public float lostFor = 0.25f;

    /// <summary>Seconds the car has been out of the level so far; 0 while it is in.</summary>
    public float lostTime;

    /// <summary>Counts the times the car was brought back by itself (for tests and the benchmarks).</summary>
    public int returns;

    /// <summary>Notes each recovery in the drive's recording.</summary>
    public RunRecorder? recorder;

    protected override void OnStart() => vehicleController ??= GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        if (Input.WasKeyPressed(Key.R) || Input.Gamepad.WasPressed(GamepadButton.North)) Recover();
    }

    // Checked every physics step, so a fast fall is caught at once whatever the frame rate.
    protected override void OnPhysicsStep()
    {
        if (!IsDriving() || !course.Exists())
        {
            lostTime = 0f;
            return;
        }
        if (!course!.IsLost(ObjectUtils.CalculateCentre(Node)))
        {
            lostTime = 0f;
            return;
        }
        lostTime += GameTime.FixedDeltaTime;
        if (lostTime < lostFor) return;
        lostTime = 0f;
        returns++;
        ReturnToCourse();
    }

    private bool IsDriving() => vehicleController.Exists() && vehicleController!.IsActiveAndEnabled;

    /// <summary>Only a car that is being driven (its vehicle physics on) is moved.</summary>
    public void Recover()
    {
        if (!IsDriving()) return;
        // A return the car makes by itself is not noted: a replay's own steps make it again.
        if (recorder.Exists()) recorder!.RecoverBeforeNextStep();
        var centre = ObjectUtils.CalculateCentre(Node);
        bool hasRoute = course.Exists() && (course!.Checkpoints.Count > 0 || course.Line.Count > 0);
        if (hasRoute && (!course!.IsPaved(centre) || course.IsLost(centre)))
        {
            ReturnToCourse();
            return;
        }
        // On the road: upright where it lies, turned to face along the road if the course has one.
        if (course.Exists() && course!.NearestOnLine(centre) is { } road)
            Node.Rotation = Euler.LookRotation(road.Forward, Axis.Up);
        vehicleController!.Recover();
        SpeedTracker.ResetOn(this);
        if (cameraController.Exists()) cameraController!.SnapBehind(Node.Forward);
    }

    /// <summary>To the last checkpoint passed, or the start, facing along the road; the vehicle's own recovery then lowers it onto the ground.</summary>
    private void ReturnToCourse()
    {
        var (position, forward) = course!.RestartPose();
        Node.SetPositionAndRotation(position + new Vector3(0f, 1f, 0f), Euler.LookRotation(forward, Axis.Up));
        vehicleController!.Recover();
        SpeedTracker.ResetOn(this);
        if (cameraController.Exists()) cameraController!.SnapBehind(forward);
    }
}
