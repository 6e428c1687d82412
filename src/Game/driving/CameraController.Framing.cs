namespace Boltwork.Game.Driving;

public sealed partial class CameraController
{
    /// <summary>Field of view and tilt for the mode, put on after the camera has moved; none: the camera is drawn as it moves.</summary>
    public DriveFraming? framing;

    private void TakeOffFraming()
    {
        if (framing.Exists()) framing!.Restore();
    }

    private void PutOnFraming()
    {
        if (framing.Exists()) framing!.Frame(driveMode, pulledIn);
    }
}
