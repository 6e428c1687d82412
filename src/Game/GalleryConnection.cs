using Boltwork.Gallery.Hosting;
using Boltwork.Platform.Backend;

namespace Boltwork.Game;

/// <summary>
/// Connects one run of the game to its gallery service: the one at <c>--gallery-url</c>, or by
/// default one started inside the game on 127.0.0.1 with its data in the run's data folder, so the
/// gallery works on a fresh machine. The embedded service starts in the background at the first
/// request (a game that never opens the gallery never pays for it); requests made before it is up
/// wait for it. A start that fails is tried again at the next request, and a gallery database that
/// cannot be read is kept aside under another name so that the service starts afresh. Whoever
/// connects a run stops its connection after the run's engine has ended.
/// </summary>
public sealed class GalleryConnection
{
    private readonly string folder;
    private readonly TimeProvider wallTime;
    private readonly object gate = new();
    private RunningGallery? embedded;
    private bool stopped;

    private GalleryConnection(string dataPath, TimeProvider wallTime)
    {
        folder = Path.Combine(dataPath, "gallery");
        this.wallTime = wallTime;
    }

    /// <summary>
    /// Gives <paramref name="engine"/>'s run its gallery client: answers come back on the engine's
    /// main thread, and an embedded service keeps its data in the engine's data folder.
    /// </summary>
    public static GalleryConnection Connect(Engine engine, string? galleryUrl)
    {
        var connection = new GalleryConnection(engine.DataPath, engine.WallTime);
        var backend = engine.Backend;
        Action<Action> post = engine.Dispatcher.Post;
        backend.ConfiguredTitleId = BackendServices.DefaultTitleId;
        backend.Client = new DeferredBackendClient(async () =>
        {
            var address = galleryUrl != null ? new Uri(galleryUrl) : await connection.StartEmbeddedAsync().ConfigureAwait(false);
            return new BackendClient(new BackendClientOptions
            {
                BaseAddress = address,
                PostToMainThread = post,
                TitleId = backend.ConfiguredTitleId,
            });
        }, post, backend.ConfiguredTitleId);
        return connection;
    }

    /// <summary>The embedded service's database file, in the run's data folder.</summary>
    public string DatabasePath => Path.Combine(folder, "gallery.db");

    private async Task<Uri> StartEmbeddedAsync()
    {
        // The game's own gallery replays the quest runs it is sent, one at a time, in this process.
        var options = new GalleryOptions { DataDir = folder, TitleId = BackendServices.DefaultTitleId, Verifier = new Gallery.ReplayRunVerifier() };
        try
        {
            RunningGallery started;
            try
            {
                started = await GalleryServer.StartAsync(options).ConfigureAwait(false);
            }
            catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
            {
                KeepDatabaseAside(e.Message);
                started = await GalleryServer.StartAsync(options).ConfigureAwait(false);
            }
            bool tooLate;
            lock (gate)
            {
                tooLate = stopped;
                if (!tooLate) embedded = started;
            }
            if (tooLate)
            {
                // The run ended while the service was starting: nobody will stop it later.
                await started.DisposeAsync().ConfigureAwait(false);
                throw new ObjectDisposedException(nameof(GalleryConnection), "The run has ended.");
            }
            DevLog.Info("Gallery service started at " + started.BaseAddress);
            return started.BaseAddress;
        }
        catch (Exception e)
        {
            DevLog.Error("The embedded gallery service could not start: " + e.Message);
            throw;
        }
    }

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Moves the unreadable database (and its journal files) aside, as the preference store does with an unreadable file.</summary>
    private void KeepDatabaseAside(string reason)
    {
        var aside = DatabasePath + ".unreadable-" + wallTime.GetUtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, aside + suffix, overwrite: true);
        }
        DevLog.Error($"The gallery database could not be read ({reason}); it was kept as '{Path.GetFileName(aside)}' and the gallery starts empty.");
    }

    /// <summary>Stops the embedded service, if it runs (after the run's engine has ended); a start still under way stops itself.</summary>
    public async Task StopAsync()
    {
        RunningGallery? running;
        lock (gate)
        {
            stopped = true;
            running = embedded;
            embedded = null;
        }
        if (running == null) return;
        await running.DisposeAsync().ConfigureAwait(false);
        DevLog.Info("Gallery service stopped.");
    }
}
