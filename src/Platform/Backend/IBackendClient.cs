using Boltwork.Gallery.Contract;

namespace Boltwork.Platform.Backend;

/// <summary>
/// The gallery service's operations. Each takes a request and two callbacks and returns at once;
/// exactly one callback runs later, on the main thread. The returned task ends after that callback
/// has been handed to the main thread (callers may ignore it).
/// </summary>
public interface IBackendClient
{
    /// <summary>Put into sign-in requests that leave their TitleId empty.</summary>
    string TitleId { get; set; }

    /// <summary>The result of the last successful sign-in; its ticket authenticates requests that name no context.</summary>
    LoginResult? CurrentPlayer { get; }

    Task SignInWithCustomId(CustomIdSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback);

    Task SignInWithAndroidDeviceId(AndroidDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback);

    Task SignInWithIosDeviceId(IosDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback);

    Task SearchItems(SearchItemsRequest request, Action<SearchItemsResponse> resultCallback, Action<BackendError> errorCallback);

    Task CreateDraftItem(CreateDraftItemRequest request, Action<CreateDraftItemResponse> resultCallback, Action<BackendError> errorCallback);

    Task DeleteItem(DeleteItemRequest request, Action<DeleteItemResponse> resultCallback, Action<BackendError> errorCallback);

    Task ReviewItem(ReviewItemRequest request, Action<ReviewItemResponse> resultCallback, Action<BackendError> errorCallback);
}
