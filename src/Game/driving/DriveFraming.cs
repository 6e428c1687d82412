namespace Boltwork.Game.Driving;

/// <summary>
/// How the level camera frames the car while driving: a narrower field of view, so that at the
/// drive distance a car stands well over a tenth of the picture's height, and the view tilted up
/// a little from the car, so that it sits in the lower part of the picture with the road ahead above
/// it. The orbit camera keeps facing the car's centre; the tilt is put on after it has moved and taken
/// off before it moves again, so its own smoothing never sees it.
/// </summary>
public sealed class DriveFraming : Component
{
    public Camera? lens;
    /// <summary>Field of view (degrees) in build mode and while driving.</summary>
    public float buildFieldOfView = 55f;
    public float driveFieldOfView = 34f;
    /// <summary>Widest field of view (degrees) the drive camera opens to when scenery pulls it in close.</summary>
    public float widestFieldOfView = 70f;
    /// <summary>Degrees the view is tilted up from the car while driving.</summary>
    public float driveTilt = 6f;
    /// <summary>How quickly the field of view and the tilt change between the modes, per second.</summary>
    public float easing = 3f;

    private float share;
    private bool tilted;
    private Quaternion untilted;

    protected override void OnCreate() => lens ??= GetComponent<Camera>();

    /// <summary>Takes the tilt off, so the camera moves from where it truly is.</summary>
    public void Restore()
    {
        if (!tilted) return;
        tilted = false;
        Node.Rotation = untilted;
    }

    /// <summary>
    /// After the camera has moved: the field of view and the tilt for the mode. A camera that scenery
    /// has pulled in <paramref name="pulledIn"/> times closer to the car than it would be widens its
    /// view by as much (up to <see cref="widestFieldOfView"/>) and tilts less, so that the car keeps
    /// about the size it had in the picture and stays wholly in it.
    /// </summary>
    public void Frame(bool driving, float pulledIn = 1f)
    {
        float k = Math.Clamp(GameTime.DeltaTime * easing, 0f, 1f);
        share += ((driving ? 1f : 0f) - share) * k;
        float fov = buildFieldOfView + (driveFieldOfView - buildFieldOfView) * share;
        if (pulledIn > 1f)
            fov = MathF.Max(fov, MathF.Min(widestFieldOfView, 2f * MathF.Atan(MathF.Tan(fov * 0.5f * Euler.Deg2Rad) * pulledIn) * Euler.Rad2Deg));
        if (lens.Exists()) lens!.FieldOfView = fov;
        float tilt = driveTilt * share / MathF.Max(pulledIn, 1f);
        if (MathF.Abs(tilt) < 1e-3f) return;
        untilted = Node.Rotation;
        tilted = true;
        Node.Rotation = Quaternion.CreateFromAxisAngle(Node.Right, -tilt * Euler.Deg2Rad) * untilted;
    }
}
