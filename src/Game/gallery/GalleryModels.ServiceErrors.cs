using Boltwork.Platform.Backend;

namespace Boltwork.Game.Gallery;

// Reaching the gallery service and reporting its failures.
public sealed partial class GalleryModels
{
    /// <summary>The warning line that precedes every failure report.</summary>
    public const string ServiceErrorLine = "Nimbus API error";

    /// <summary>
    /// The configured client. A sign-in has just gone through it, so it is there; should it have been
    /// taken away since, the requests fail like a lost connection.
    /// </summary>
    private static IBackendClient GalleryClient()
    {
        var client = BackendServices.Client ?? MissingClient.Instance;
        if (string.IsNullOrEmpty(client.TitleId)) client.TitleId = BackendServices.ConfiguredTitleId;
        return client;
    }

    /// <summary>Logs the failure and sends it as the analytics event "error" + <paramref name="methodName"/>.</summary>
    public static void LogServiceError(string methodName, BackendError error)
    {
        DevLog.Warning(ServiceErrorLine);
        DevLog.Error(error.GenerateErrorReport());
        Analytics.CustomEvent("error" + methodName, new Dictionary<string, object?>
        {
            ["ApiEndpoint"] = error.ApiEndpoint,
            ["ErrorMessage"] = error.ErrorMessage,
            ["ErrorCode"] = error.ErrorCode,
        });
    }

    /// <summary>Answers every request with a connection error on the next frame.</summary>
    private sealed class MissingClient : IBackendClient
    {
        public static readonly MissingClient Instance = new();

        public string TitleId { get; set; } = BackendServices.ConfiguredTitleId;
        public LoginResult? CurrentPlayer => null;

        private static Task Fail(string path, Action<BackendError> errorCallback)
        {
            MainThreadDispatcher.Post(() => errorCallback(new BackendError
            {
                ApiEndpoint = path, Error = "ConnectionError", ErrorCode = BackendErrorCodes.ConnectionError,
                ErrorMessage = "No backend service is configured.",
            }));
            return Task.CompletedTask;
        }

        public Task SignInWithCustomId(CustomIdSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) => Fail(BackendClient.LoginPath, errorCallback);
        public Task SignInWithAndroidDeviceId(AndroidDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) => Fail(BackendClient.LoginPath, errorCallback);
        public Task SignInWithIosDeviceId(IosDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) => Fail(BackendClient.LoginPath, errorCallback);
        public Task SearchItems(SearchItemsRequest request, Action<SearchItemsResponse> resultCallback, Action<BackendError> errorCallback) => Fail(BackendClient.SearchPath, errorCallback);
        public Task CreateDraftItem(CreateDraftItemRequest request, Action<CreateDraftItemResponse> resultCallback, Action<BackendError> errorCallback) => Fail(BackendClient.CreatePath, errorCallback);
        public Task DeleteItem(DeleteItemRequest request, Action<DeleteItemResponse> resultCallback, Action<BackendError> errorCallback) => Fail(BackendClient.DeletePath, errorCallback);
        public Task ReviewItem(ReviewItemRequest request, Action<ReviewItemResponse> resultCallback, Action<BackendError> errorCallback) => Fail(BackendClient.ReviewPath, errorCallback);
    }
}
