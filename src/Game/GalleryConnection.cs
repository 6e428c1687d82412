using Boltwork.Gallery.Hosting;
using Boltwork.Platform.Backend;

namespace Boltwork.Game;

/// <summary>
/// Connects the game to its gallery service: the one at <c>--gallery-url</c>, or by default one
/// started inside the game on 127.0.0.1 with its data in the game's data folder, so the gallery
/// works on a fresh machine. The embedded service starts in the background at the first request
/// (a game that never opens the gallery never pays for it); requests made before it is up wait for it.
/// </summary>
public static class GalleryConnection
{
    private static RunningGallery? embedded;

    public static void Connect(string? galleryUrl)
    {
        BackendServices.ConfiguredTitleId = BackendServices.DefaultTitleId;
        var client = new Lazy<Task<IBackendClient>>(async () =>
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

    private static async Task<Uri> StartEmbeddedAsync()
    {
        var options = new GalleryOptions { DataDir = Path.Combine(DataFolder.Path, "gallery"), TitleId = BackendServices.DefaultTitleId };
        try
        {
            embedded = await GalleryServer.StartAsync(options).ConfigureAwait(false);
            DevLog.Info("Gallery service started at " + embedded.BaseAddress);
            return embedded.BaseAddress;
        }
        catch (Exception e)
        {
            DevLog.Error("The embedded gallery service could not start: " + e.Message);
            throw;
        }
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

/// <summary>Hands each request to the real client once it exists; a client that never comes answers every request with a connection error.</summary>
internal sealed class DeferredBackendClient(Lazy<Task<IBackendClient>> lazyClient, Action<Action> postToMainThread) : IBackendClient
{
    private Task<IBackendClient> client => lazyClient.IsValueCreated ? lazyClient.Value : NotStarted;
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

    private async Task Forward(Func<IBackendClient, Task> call, Action<BackendError> errorCallback, string endpoint)
    {
        IBackendClient real;
        try
        {
            real = await lazyClient.Value.ConfigureAwait(false);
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
