using Boltwork.Platform.Ads;
using Boltwork.Platform.Backend;

namespace Boltwork.Platform;

public sealed partial class Engine
{
    private object?[] runState = new object?[8];
    private static int stateKinds;

    // One slot number per kind of per-run state, handed out on first use in the process.
    private static class StateSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref stateKinds) - 1;
    }

    private static readonly AsyncLocal<NextRunServices?> nextRun = new();

    /// <summary>
    /// Services handed to the static faces before an engine runs in this flow of work (a host's
    /// set-up that fills in the store, the analytics sink or the data folder first): the next
    /// engine made in the same flow takes them.
    /// </summary>
    internal static NextRunServices NextRun => nextRun.Value ??= new NextRunServices();

    private void TakeServicesSetUpBefore()
    {
        var waiting = nextRun.Value;
        if (waiting == null) return;
        nextRun.Value = null;
        if (waiting.Store != null) Store = waiting.Store;
        if (waiting.AnalyticsSink != null) AnalyticsSink = waiting.AnalyticsSink;
        if (waiting.Ads != null) Ads = waiting.Ads;
        if (waiting.DataPath != null) DataPath = waiting.DataPath;
        if (waiting.Backend != null) Backend = waiting.Backend;
        if (waiting.Clipboard != null) Clipboard = waiting.Clipboard;
    }

    /// <summary>The run's key-value store; an in-memory one until the host gives it a file.</summary>
    public PreferenceStore Store { get; set; } = new();

    /// <summary>Where this run's analytics events go.</summary>
    public IAnalyticsSink AnalyticsSink { get; set; } = new MemoryAnalyticsSink();

    /// <summary>The advertising service this run shows adverts with.</summary>
    public IAdvertising Ads { get; set; } = new LocalAdvertising();

    /// <summary>The backend client and the device's platform services of this run.</summary>
    public BackendConnection Backend { get; private set; } = new();

    /// <summary>The folder that holds this run's store, analytics, log and device identity.</summary>
    public string DataPath
    {
        get => dataPath ??= DataFolder.Default();
        set => dataPath = System.IO.Path.GetFullPath(value);
    }

    private string? dataPath;

    /// <summary>The clipboard this run copies to and pastes from: the window's once a window is open.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The scenes this run can load, by name.</summary>
    public SceneCatalogue Scenes { get; } = new();

    /// <summary>Which of the pointer's input the UI takes and which reaches the world.</summary>
    public PointerRouter Pointer { get; } = new();

    /// <summary>Work other threads hand to this run's main thread.</summary>
    public MainThreadQueue Dispatcher { get; } = new();

    /// <summary>The last lines of the development log written while this engine was current.</summary>
    internal LogMemory Log { get; } = new();

    /// <summary>
    /// A piece of per-run state kept by the engine, made on first use: the game keeps its event lists,
    /// its level and its clocks here, so two engines in one process never share them. Main thread.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        int index = StateSlot<T>.Index;
        var slots = Volatile.Read(ref runState);
        if (index < slots.Length && slots[index] is T found) return found;
        lock (runStateGate)
        {
            slots = runState;
            if (index >= slots.Length) Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
            if (slots[index] is not T made)
            {
                made = new T();
                slots[index] = made;
            }
            Volatile.Write(ref runState, slots);
            return made;
        }
    }

    private readonly object runStateGate = new();
}

/// <summary>Lines of the log kept in memory (the last few thousand), for tests and diagnostics.</summary>
internal sealed class LogMemory
{
    private const int Limit = 4096;
    private readonly List<string> lines = new();

    public void Add(string line)
    {
        lock (lines)
        {
            if (lines.Count == Limit) lines.RemoveRange(0, Limit / 2);
            lines.Add(line);
        }
    }

    public string[] Snapshot() { lock (lines) return lines.ToArray(); }

    public void Clear() { lock (lines) lines.Clear(); }
}

/// <summary>Services set up before the engine that will use them exists (see <see cref="Engine.NextRun"/>).</summary>
internal sealed class NextRunServices
{
    public PreferenceStore? Store;
    public IAnalyticsSink? AnalyticsSink;
    public IAdvertising? Ads;
    public string? DataPath;
    public BackendConnection? Backend;
    public IClipboard? Clipboard;
}
