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
        var client = new RetriedStart<IBackendClient>(async () =>
        {
            var address = galleryUrl != null ? new Uri(galleryUrl) : await StartEmbeddedAsync().ConfigureAwait(false);
            return new BackendClient(new BackendClientOptions
            {
                BaseAddress = address,
                PostToMainThread = MainThreadDispatcher.Post,
                TitleId = BackendServices.ConfiguredTitleId,
            });
        });
        BackendServices.Client = new DeferredBackendClient(client, MainThreadDispatcher.Post);
    }

    /// <summary>The embedded service's database file, in the game's data folder.</summary>
    public static string DatabasePath => Path.Combine(DataFolder.Path, "gallery", "gallery.db");

    private static async Task<Uri> StartEmbeddedAsync()
    {
        var options = new GalleryOptions { DataDir = Path.Combine(DataFolder.Path, "gallery"), TitleId = BackendServices.DefaultTitleId };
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

/// <summary>
/// A start made at the first <see cref="Get"/>, shared by every caller while it runs or once it has
/// succeeded; after a failure the next <see cref="Get"/> starts it again.
/// </summary>
internal sealed class RetriedStart<T>(Func<Task<T>> start)
{
    private readonly object gate = new();
    private Task<T>? current;

    /// <summary>The start made so far, or null before the first <see cref="Get"/>.</summary>
    public Task<T>? Current { get { lock (gate) return current; } }

    public Task<T> Get()
    {
        lock (gate)
        {
            if (current == null || current.IsFaulted || current.IsCanceled) current = Task.Run(start);
            return current;
        }
    }
}

/// <summary>Hands each request to the real client once it exists; a client that cannot be made answers the request with a connection error, and the next request tries again.</summary>
internal sealed class DeferredBackendClient(RetriedStart<IBackendClient> lazyClient, Action<Action> postToMainThread) : IBackendClient, ILeaderboardClient
{
    private Task<IBackendClient> client => lazyClient.Current ?? NotStarted;
    private static readonly Task<IBackendClient> NotStarted = new TaskCompletionSource<IBackendClient>().Task;

    private string titleId = BackendServices.ConfiguredTitleId;

    public string TitleId
    {
        get => client.IsCompletedSuccessfully ? client.GetAwaiter().GetResult().TitleId : titleId;
        set
        {
            titleId = value;
            if (client.IsCompletedSuccessfully) client.GetAwaiter().GetResult().TitleId = value;
        }
    }

    public LoginResult? CurrentPlayer => client.IsCompletedSuccessfully ? client.GetAwaiter().GetResult().CurrentPlayer : null;

    public Task SignInWithCustomId(CustomIdSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c.SignInWithCustomId(request, resultCallback, errorCallback), errorCallback, "/auth/login");

    public Task SignInWithAndroidDeviceId(AndroidDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c.SignInWithAndroidDeviceId(request, resultCallback, errorCallback), errorCallback, "/auth/login");

    public Task SignInWithIosDeviceId(IosDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c.SignInWithIosDeviceId(request, resultCallback, errorCallback), errorCallback, "/auth/login");

    public Task SearchItems(SearchItemsRequest request, Action<SearchItemsResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c.SearchItems(request, resultCallback, errorCallback), errorCallback, "/catalog/search");

    public Task CreateDraftItem(CreateDraftItemRequest request, Action<CreateDraftItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c.CreateDraftItem(request, resultCallback, errorCallback), errorCallback, "/catalog/items/create");

    public Task DeleteItem(DeleteItemRequest request, Action<DeleteItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c.DeleteItem(request, resultCallback, errorCallback), errorCallback, "/catalog/items/delete");

    public Task ReviewItem(ReviewItemRequest request, Action<ReviewItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c.ReviewItem(request, resultCallback, errorCallback), errorCallback, "/catalog/items/review");

    public Task SubmitQuestRun(SubmitQuestRunRequest request, Action<SubmitQuestRunResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c is ILeaderboardClient l ? l.SubmitQuestRun(request, resultCallback, errorCallback) : NoLeaderboards(errorCallback, BackendClient.SubmitRunPath),
            errorCallback, BackendClient.SubmitRunPath);

    public Task GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(c => c is ILeaderboardClient l ? l.GetLeaderboard(request, resultCallback, errorCallback) : NoLeaderboards(errorCallback, BackendClient.LeaderboardPath),
            errorCallback, BackendClient.LeaderboardPath);

    private Task NoLeaderboards(Action<BackendError> errorCallback, string endpoint)
    {
        postToMainThread(() => errorCallback(new BackendError
        {
            ApiEndpoint = endpoint, Error = "ConnectionError", ErrorCode = BackendErrorCodes.ConnectionError,
            ErrorMessage = "This service has no leaderboards.",
        }));
        return Task.CompletedTask;
    }

    private async Task Forward(Func<IBackendClient, Task> call, Action<BackendError> errorCallback, string endpoint)
    {
        IBackendClient real;
        try
        {
            real = await lazyClient.Get().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            var error = new BackendError
            {
                ApiEndpoint = endpoint,
                Error = "ConnectionError",
                ErrorCode = BackendErrorCodes.ConnectionError,
                ErrorMessage = "The gallery service is not available: " + e.Message,
            };
            postToMainThread(() => errorCallback(error));
            return;
        }
        real.TitleId = titleId;
        await call(real).ConfigureAwait(false);
    }
}
