using Boltwork.Gallery.Contract;

namespace Boltwork.Platform.Backend;

/// <summary>
/// The game's client before its connection exists. The real <see cref="BackendClient"/> is made at
/// the first request (a run that never goes online never pays for it); until then the title id is
/// kept here and there is no signed-in player. Requests made while the start runs wait for it. A
/// start that fails answers its requests with a connection error, and the next request starts
/// again. Same callback rule as <see cref="IBackendClient"/>.
/// </summary>
public sealed class DeferredBackendClient : IBackendClient, ILeaderboardClient
{
    /// <summary>What every request of a client that is never started answers.</summary>
    public const string NotConfiguredMessage = "No backend service is configured.";

    private readonly Func<Task<BackendClient>>? start;
    private readonly Action<Action> postToMainThread;
    private readonly object gate = new();
    private Task<BackendClient>? started;
    private BackendClient? running;
    private string titleId;

    /// <param name="start">Makes the real client; run on the thread pool at the first request, and again after a failure.</param>
    /// <param name="postToMainThread">Where the errors of a failed start are delivered.</param>
    /// <param name="titleId">The title id until the real client exists; handed to it before each request.</param>
    public DeferredBackendClient(Func<Task<BackendClient>> start, Action<Action> postToMainThread, string titleId)
        : this(postToMainThread, titleId)
    {
        this.start = start ?? throw new ArgumentNullException(nameof(start));
    }

    private DeferredBackendClient(Action<Action> postToMainThread, string titleId)
    {
        this.postToMainThread = postToMainThread;
        this.titleId = titleId;
    }

    /// <summary>
    /// A client for a run with no service at all: it is never started and answers every request,
    /// through the running engine's main thread, with a connection error.
    /// </summary>
    public static DeferredBackendClient NotConfigured() => new(MainThreadDispatcher.Post, BackendServices.ConfiguredTitleId);

    /// <summary>The real client once its start has succeeded; null before.</summary>
    private BackendClient? Running
    {
        get
        {
            lock (gate) return running;
        }
    }

    public string TitleId
    {
        get => Running?.TitleId ?? titleId;
        set
        {
            titleId = value;
            if (Running is { } client) client.TitleId = value;
        }
    }

    public LoginResult? CurrentPlayer => Running?.CurrentPlayer;

    public Task SignInWithCustomId(CustomIdSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.Login, errorCallback, c => c.SignInWithCustomId(request, resultCallback, errorCallback));

    public Task SignInWithAndroidDeviceId(AndroidDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.Login, errorCallback, c => c.SignInWithAndroidDeviceId(request, resultCallback, errorCallback));

    public Task SignInWithIosDeviceId(IosDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.Login, errorCallback, c => c.SignInWithIosDeviceId(request, resultCallback, errorCallback));

    public Task SearchItems(SearchItemsRequest request, Action<SearchItemsResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.Search, errorCallback, c => c.SearchItems(request, resultCallback, errorCallback));

    public Task CreateDraftItem(CreateDraftItemRequest request, Action<CreateDraftItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.CreateItem, errorCallback, c => c.CreateDraftItem(request, resultCallback, errorCallback));

    public Task DeleteItem(DeleteItemRequest request, Action<DeleteItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.DeleteItem, errorCallback, c => c.DeleteItem(request, resultCallback, errorCallback));

    public Task ReviewItem(ReviewItemRequest request, Action<ReviewItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.ReviewItem, errorCallback, c => c.ReviewItem(request, resultCallback, errorCallback));

    public Task SubmitQuestRun(SubmitQuestRunRequest request, Action<SubmitQuestRunResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.SubmitRun, errorCallback, c => c.SubmitQuestRun(request, resultCallback, errorCallback));

    public Task GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResponse> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.Leaderboard, errorCallback, c => c.GetLeaderboard(request, resultCallback, errorCallback));

    public Task GetQuestRun(GetQuestRunRequest request, Action<QuestRunStatus> resultCallback, Action<BackendError> errorCallback) =>
        Forward(GalleryPaths.QuestRun, errorCallback, c => c.GetQuestRun(request, resultCallback, errorCallback));

    private async Task Forward(string endpoint, Action<BackendError> errorCallback, Func<BackendClient, Task> call)
    {
        if (start is null)
        {
            Fail(endpoint, errorCallback, NotConfiguredMessage);
            return;
        }
        BackendClient client;
        try
        {
            client = await Start().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Fail(endpoint, errorCallback, "The gallery service is not available: " + e.Message, StartFailedError);
            return;
        }
        client.TitleId = titleId;
        await call(client).ConfigureAwait(false);
    }

    /// <summary>The start under way or done; a new one when there is none yet or the last one failed.</summary>
    private Task<BackendClient> Start()
    {
        lock (gate)
        {
            if (started is null || started.IsFaulted || started.IsCanceled) started = StartAndKeep();
            return started;
        }
    }

    /// <summary>The start on the thread pool; the client it makes is kept for the calls that need it at once.</summary>
    private async Task<BackendClient> StartAndKeep()
    {
        var client = await Task.Run(start!).ConfigureAwait(false);
        lock (gate) running = client;
        return client;
    }

    /// <summary>
    /// The error's name when the service could not be started (or its client made) at all: no
    /// request left the game, so the network is not what failed.
    /// </summary>
    public const string StartFailedError = "ServiceNotStarted";

    private void Fail(string endpoint, Action<BackendError> errorCallback, string message, string name = "ConnectionError")
    {
        var error = new BackendError
        {
            ApiEndpoint = endpoint, Error = name, ErrorCode = BackendErrorCodes.ConnectionError, ErrorMessage = message,
        };
        postToMainThread(() => errorCallback(error));
    }
}
