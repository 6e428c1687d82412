namespace Boltwork.Game;

/// <summary>The level's orbit camera: follows the car's centre, orbits and zooms in build mode, looks along the travel direction while driving.</summary>
public sealed partial class CameraController : Component
{
    public Node? target;
    public bool driveMode;
    public float desiredDistance;
    public Quaternion desiredRotation = Quaternion.Identity;
    private bool _allowControls;

    /// <summary>The player may orbit and zoom; withdrawing it also ends a drag in progress.</summary>
    public bool AllowControls
    {
        get => _allowControls;
        set
        {
            _allowControls = value;
            if (!value) StopDragging();
        }
    }

    partial void StopDragging();
}
