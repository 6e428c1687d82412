using System.Diagnostics;

namespace Boltwork.Platform;

/// <summary>The stages of a window frame, in order.</summary>
public enum FrameStage
{
    /// <summary>Input, physics steps, the components' frame and routines: everything before drawing.</summary>
    Update,
    /// <summary>The render system's lists, signatures and the rectangles to draw.</summary>
    Prepare,
    /// <summary>The sun's depth maps.</summary>
    Shadows,
    /// <summary>The cameras' pictures.</summary>
    Views,
    /// <summary>The interface painted over them.</summary>
    Interface,
    /// <summary>Routines at the end of the frame (pictures on demand), destruction, loading.</summary>
    EndOfFrame,
    /// <summary>The canvas copied onto the window.</summary>
    Present,
    /// <summary>The window's buffers swapped and the frame rate's wait.</summary>
    Swap,
}

/// <summary>
/// Where a window frame's time goes, stage by stage, for benchmarks: the wall time and the
/// processor time (all threads: the software renderer draws on threads of its own) of each stage.
/// While it records, the graphics driver is made to finish each stage's work before the next stage
/// begins, so that work lands in the stage that asked for it (which costs a little overlap).
/// </summary>
public sealed class FrameTrace
{
    public const int StageCount = (int)FrameStage.Swap + 1;

    private readonly List<FrameRecord> frames = new();
    private readonly double[] wall = new double[StageCount];
    private readonly double[] processor = new double[StageCount];
    private long lastWall;
    private TimeSpan lastProcessor;
    private FrameStage current;
    private bool open;

    /// <summary>Set to record; nothing is measured (and the driver is left alone) while false.</summary>
    public bool Enabled { get; set; }

    /// <summary>Makes the driver finish what it was given (set by the window).</summary>
    internal Action? FinishDrawing { get; set; }

    public IReadOnlyList<FrameRecord> Frames => frames;

    public void Clear() => frames.Clear();

    internal void BeginFrame()
    {
        if (!Enabled) return;
        Array.Clear(wall);
        Array.Clear(processor);
        lastWall = Stopwatch.GetTimestamp();
        lastProcessor = Environment.CpuUsage.TotalTime;
        current = FrameStage.Update;
        open = true;
    }

    /// <summary>
    /// <paramref name="stage"/> begins now: the time since the last mark goes to the stage that ends.
    /// A stage may come round again (a second camera's shadows); its times add up.
    /// </summary>
    internal void Begin(FrameStage stage)
    {
        if (!Enabled || !open) return;
        FinishDrawing?.Invoke();
        long now = Stopwatch.GetTimestamp();
        var cpu = Environment.CpuUsage.TotalTime;
        wall[(int)current] += Stopwatch.GetElapsedTime(lastWall, now).TotalMilliseconds;
        processor[(int)current] += (cpu - lastProcessor).TotalMilliseconds;
        lastWall = now;
        lastProcessor = cpu;
        current = stage;
    }

    internal void EndFrame(bool drawn, bool partial)
    {
        if (!Enabled || !open) return;
        Begin(FrameStage.Swap);
        open = false;
        frames.Add(new FrameRecord((double[])wall.Clone(), (double[])processor.Clone(), drawn, partial));
    }
}

/// <summary>One frame's milliseconds per stage (by <see cref="FrameStage"/>), wall and processor.</summary>
public sealed record FrameRecord(double[] WallMs, double[] ProcessorMs, bool Drawn, bool Partial)
{
    public double TotalWallMs => WallMs.Sum();
    public double TotalProcessorMs => ProcessorMs.Sum();
}
