namespace Boltwork.Platform;

/// <summary>
/// The time each window frame hands the engine: the wall time since the last frame began, so that
/// animations, the intro flight and every timed effect keep wall time however slowly the machine
/// draws (physics keeps its fixed step and its own cap on steps a frame). Two exceptions: a stall
/// longer than <see cref="LongestFrameSeconds"/> (a window dragged, a machine woken up) counts as
/// that long, and the frame after one that built part of a scene counts as one ordinary frame, so a
/// level's first frames do not skip the start of its intro for the time its loading took.
/// </summary>
internal sealed class FrameTimer
{
    /// <summary>The longest step of time a single frame may take: animations keep wall time down to two frames a second.</summary>
    public const float LongestFrameSeconds = 0.5f;

    private readonly float ordinaryFrameSeconds;
    private bool afterLoadingWork = true;

    /// <param name="ordinaryFrameSeconds">What a frame counts for after loading work: one frame at the window's rate.</param>
    public FrameTimer(float ordinaryFrameSeconds) => this.ordinaryFrameSeconds = ordinaryFrameSeconds;

    /// <summary>The seconds to hand the next frame, given the wall time measured since the last one began.</summary>
    public float Next(double measuredSeconds)
    {
        if (afterLoadingWork)
        {
            afterLoadingWork = false;
            return (float)Math.Min(Math.Max(measuredSeconds, 0), ordinaryFrameSeconds);
        }
        return (float)Math.Clamp(measuredSeconds, 0, LongestFrameSeconds);
    }

    /// <summary>The frame about to run builds part of a scene (or the run is just starting): the next one counts as ordinary.</summary>
    public void LoadingWork() => afterLoadingWork = true;
}
