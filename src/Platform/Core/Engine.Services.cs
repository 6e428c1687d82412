using Boltwork.Platform.Backend;

namespace Boltwork.Platform;

public sealed partial class Engine
{
    private readonly Dictionary<Type, object> runState = new();

    /// <summary>The run's key-value store; an in-memory one until the host gives it a file.</summary>
    public PreferenceStore Store { get; set; } = new();

    /// <summary>Where this run's analytics events go.</summary>
    public IAnalyticsSink AnalyticsSink { get; set; } = new MemoryAnalyticsSink();

    /// <summary>The advertising service this run shows adverts with.</summary>
    public IAdvertising Ads { get; set; } = new LocalAdvertising();

    /// <summary>The backend client and the device's platform services of this run.</summary>
    public BackendConnection Backend { get; } = new();

    /// <summary>The folder that holds this run's store, analytics, log and device identity.</summary>
    public string DataPath
    {
        get => dataPath ??= DataFolder.Default();
        set => dataPath = System.IO.Path.GetFullPath(value);
    }

    private string? dataPath;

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
        lock (runState)
        {
            if (runState.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = new T();
            runState[typeof(T)] = made;
            return made;
        }
    }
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
