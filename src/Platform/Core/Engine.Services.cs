using Boltwork.Platform.Ads;
using Boltwork.Platform.Backend;

namespace Boltwork.Platform;

public sealed partial class Engine
{
    private readonly string? givenDataPath;
    private string? ownDataPath;

    /// <summary>The services this run was made with, as given (see <see cref="RunServices"/> for what stands in for those left out).</summary>
    public RunServices Services { get; }

    /// <summary>The run's key-value store. A test may swap in a store read from a file, as a restart would.</summary>
    public PreferenceStore Store { get; set; }

    /// <summary>Where this run's analytics events go.</summary>
    public IAnalyticsSink AnalyticsSink { get; }

    /// <summary>The advertising service this run shows adverts with.</summary>
    public IAdvertising Ads { get; }

    /// <summary>The backend client and the device's platform services of this run.</summary>
    public BackendConnection Backend { get; }

    /// <summary>The clipboard this run copies to and pastes from.</summary>
    public IClipboard Clipboard { get; set; }

    /// <summary>Wall time of this run: dates and real-time durations. Frame and game time are <see cref="Clock"/>'s.</summary>
    public TimeProvider WallTime { get; }

    /// <summary>
    /// The folder that holds this run's store, analytics, log and device identity: the one given, else
    /// a temporary folder of this run's own, made at first use and removed when the run ends.
    /// </summary>
    public string DataPath
    {
        get
        {
            if (givenDataPath != null) return givenDataPath;
            if (ownDataPath == null)
                lock (dataPathGate) ownDataPath ??= Directory.CreateTempSubdirectory("boltwork-run-").FullName;
            return ownDataPath;
        }
    }

    private void RemoveOwnDataFolder()
    {
        if (ownDataPath == null) return;
        try { Directory.Delete(ownDataPath, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DevLog.Warning($"The run's temporary data folder could not be removed: {e.Message}"); }
    }

    /// <summary>The scenes this run can load, by name.</summary>
    public SceneCatalogue Scenes { get; } = new();

    /// <summary>Which of the pointer's input the UI takes and which reaches the world.</summary>
    public PointerRouter Pointer { get; } = new();

    /// <summary>Work other threads hand to this run's main thread.</summary>
    public MainThreadQueue Dispatcher { get; } = new();

    /// <summary>The development log of this run: the lines written while this engine was at work (see <see cref="DevLog"/>).</summary>
    public RunLog Log { get; }

    private readonly object dataPathGate = new();
}
