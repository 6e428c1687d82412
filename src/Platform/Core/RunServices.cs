using Boltwork.Platform.Ads;
using Boltwork.Platform.Backend;

namespace Boltwork.Platform;

/// <summary>
/// The services one run of the game works with, made by whoever starts the run (the game's launcher
/// from its command line, a test's host) and handed to the engine when it is made. What is left out
/// is made by the engine: a store, an analytics sink and a clipboard kept in memory, the local
/// advertising service, a backend connection without a client, the system's clock, and a data folder
/// of the run's own that goes with it (a run never writes into a player's folder unless given it).
/// </summary>
public sealed record RunServices
{
    /// <summary>The run's key-value store.</summary>
    public PreferenceStore? Store { get; init; }

    /// <summary>Where the run's analytics events go.</summary>
    public IAnalyticsSink? Analytics { get; init; }

    /// <summary>The advertising service the run shows adverts with.</summary>
    public IAdvertising? Ads { get; init; }

    /// <summary>The backend client and the device's platform services.</summary>
    public BackendConnection? Backend { get; init; }

    /// <summary>The clipboard the run copies to and pastes from.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>The folder for the run's store, analytics, log and device identity.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The run's development log; none: one kept in memory (and the console).</summary>
    public RunLog? Log { get; init; }

    /// <summary>Wall time (dates, real-time durations); the frame time is the engine's <see cref="Engine.Clock"/>.</summary>
    public TimeProvider? WallTime { get; init; }

    /// <summary>
    /// The game's own state of this run. The engine keeps it for the game without looking inside,
    /// and disposes it (when it is disposable) as the run ends, once its scenes are gone.
    /// </summary>
    public object? Game { get; init; }
}
