namespace Boltwork.Platform;

/// <summary>
/// Frame time, game time and the fixed physics step. Game time is scaled by <see cref="TimeScale"/>;
/// with a scale of 0 no physics step runs and game-time waits stand still. Unscaled time always runs.
/// The clock alone decides whether the game is paused, from everyone who asks for a pause: each
/// holder (a menu, a hint) holds and releases its own pause, and time runs only once none is held,
/// so one holder letting go never unpauses the game under another.
/// </summary>
public sealed class Clock
{
    private readonly int maxStepsPerFrame;
    private readonly HashSet<object> pauseHolders = new(ReferenceEqualityComparer.Instance);
    private float accumulator;
    private bool inPhysicsStep;
    private float timeScale = 1f;

    internal Clock(float fixedStep, int maxStepsPerFrame)
    {
        FixedDeltaTime = fixedStep;
        this.maxStepsPerFrame = maxStepsPerFrame;
    }

    /// <summary>Seconds of one physics step (0.02).</summary>
    public float FixedDeltaTime { get; }

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => inPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since the engine started; inside a physics step, the time of that step.</summary>
    public float Time => inPhysicsStep ? PhysicsTime : GameTime;

    public float GameTime { get; private set; }
    public float PhysicsTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep => inPhysicsStep;

    /// <summary>
    /// The speed of game time: 0 stops it, 1 is normal speed. Reads 0 while any pause is held,
    /// whatever was set; what is set applies once every pause is released.
    /// </summary>
    public float TimeScale
    {
        get => pauseHolders.Count > 0 ? 0f : timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 0f);
            bool was = IsPaused;
            timeScale = value;
            RaiseIfChanged(was);
        }
    }

    /// <summary>Game time stands still: a pause is held, or the scale is 0.</summary>
    public bool IsPaused => pauseHolders.Count > 0 || timeScale == 0f;

    /// <summary>Raised on the main thread when <see cref="IsPaused"/> changes, at the moment it does.</summary>
    public event Action? PausedChanged;

    /// <summary>Stops game time until <paramref name="holder"/> releases its pause (holding twice is holding once).</summary>
    public void HoldPause(object holder)
    {
        bool was = IsPaused;
        pauseHolders.Add(holder);
        RaiseIfChanged(was);
    }

    /// <summary>Lets go of the holder's pause; time runs again when no other holder keeps one.</summary>
    public void ReleasePause(object holder)
    {
        bool was = IsPaused;
        pauseHolders.Remove(holder);
        RaiseIfChanged(was);
    }

    public bool HoldsPause(object holder) => pauseHolders.Contains(holder);

    /// <summary>Lets go of every pause (leaving a level ends all of its pauses at once).</summary>
    public void ReleaseAllPauses()
    {
        bool was = IsPaused;
        pauseHolders.Clear();
        RaiseIfChanged(was);
    }

    private void RaiseIfChanged(bool was)
    {
        if (was != IsPaused) PausedChanged?.Invoke();
    }

    internal void BeginFrame(float unscaledSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        FrameDeltaTime = unscaledSeconds * TimeScale;
        GameTime += FrameDeltaTime;
        accumulator += FrameDeltaTime;
    }

    /// <summary>Game time run past the last fixed step, in seconds (under one step once the frame's steps are done).</summary>
    internal float StepRemainder => accumulator;

    internal int PhysicsStepsDue()
    {
        int steps = (int)MathF.Floor((accumulator + 1e-6f) / FixedDeltaTime);
        if (steps > maxStepsPerFrame)
        {
            // A long stall: drop the backlog instead of spiralling into ever longer frames.
            steps = maxStepsPerFrame;
            accumulator = steps * FixedDeltaTime;
        }
        return Math.Max(0, steps);
    }

    internal void EnterPhysicsStep()
    {
        inPhysicsStep = true;
        accumulator -= FixedDeltaTime;
        PhysicsTime += FixedDeltaTime;
    }

    internal void LeavePhysicsStep() => inPhysicsStep = false;
}

/// <summary>Static entry to the running engine's clock.</summary>
public static class GameTime
{
    private static Clock Clock => Engine.Current.Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float Time => Clock.Time;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static bool IsPaused => Clock.IsPaused;

    public static void ReleaseAllPauses() => Clock.ReleaseAllPauses();
}
