using Boltwork.Gallery.Hosting;
using Boltwork.Platform.Backend;

namespace Boltwork.Game;

/// <summary>
/// Connects the game to its gallery service: the one at <c>--gallery-url</c>, or by default one
/// started inside the game on 127.0.0.1 with its data in the game's data folder, so the gallery
/// works on a fresh machine. The embedded service starts in the background at the first request
/// (a game that never opens the gallery never pays for it); requests made before it is up wait for it.
/// A start that fails is tried again at the next request, and a gallery database that cannot be
/// read is kept aside under another name so that the service starts afresh.
/// </summary>
public static class GalleryConnection
{
    private static RunningGallery? embedded;

    public static void Connect(string? galleryUrl)
    {
        BackendServices.ConfiguredTitleId = BackendServices.DefaultTitleId;
        BackendServices.Client = new DeferredBackendClient(async () =>
        {
            var address = galleryUrl != null ? new Uri(galleryUrl) : await StartEmbeddedAsync().ConfigureAwait(false);
            return new BackendClient(new BackendClientOptions
            {
                BaseAddress = address,
                PostToMainThread = MainThreadDispatcher.Post,
                TitleId = BackendServices.ConfiguredTitleId,
            });
        }, MainThreadDispatcher.Post, BackendServices.ConfiguredTitleId);
    }

    /// <summary>The embedded service's database file, in the game's data folder.</summary>
    public static string DatabasePath => Path.Combine(DataFolder.Path, "gallery", "gallery.db");

    private static async Task<Uri> StartEmbeddedAsync()
    {
        // The game's own gallery replays the quest runs it is sent, one at a time, in this process.
        var options = new GalleryOptions
        {
            DataDir = Path.Combine(DataFolder.Path, "gallery"), TitleId = BackendServices.DefaultTitleId, Verifier = new Gallery.ReplayRunVerifier(),
        };
        try
        {
            try
            {
                embedded = await GalleryServer.StartAsync(options).ConfigureAwait(false);
            }
            catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
            {
                KeepDatabaseAside(e.Message);
                embedded = await GalleryServer.StartAsync(options).ConfigureAwait(false);
            }
            DevLog.Info("Gallery service started at " + embedded.BaseAddress);
            return embedded.BaseAddress;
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
    private static void KeepDatabaseAside(string reason)
    {
        var aside = DatabasePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, aside + suffix, overwrite: true);
        }
        DevLog.Error($"The gallery database could not be read ({reason}); it was kept as '{Path.GetFileName(aside)}' and the gallery starts empty.");
    }

    /// <summary>Stops the embedded service, if it runs (at quit).</summary>
    public static async Task StopAsync()
    {
        if (embedded == null) return;
        await embedded.DisposeAsync().ConfigureAwait(false);
        embedded = null;
        DevLog.Info("Gallery service stopped.");
    }
}
