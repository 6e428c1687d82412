namespace Boltwork.Platform;

/// <summary>
/// Frame time, game time and the fixed physics step. Game time is scaled by <see cref="TimeScale"/>;
/// with a scale of 0 no physics step runs and game-time waits stand still. Unscaled time always runs.
/// </summary>
public sealed class Clock
{
    private readonly int maxStepsPerFrame;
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

    /// <summary>0 stops game time; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    internal void BeginFrame(float unscaledSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        FrameDeltaTime = unscaledSeconds * timeScale;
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
}
