/*
 * Replaces the gallery backend in tests, so that they can script answers and inspect requests.
 * Each call records its request and passes through Answer, which picks the error or the result and
 * either posts it to the main-thread dispatcher or keeps it in a list. The caller's callback
 * therefore runs only when a later frame drains the dispatcher. Scripted errors stay in force
 * until a test clears them, whereas pages are used up one by one.
 */
using Boltwork.Gallery.Contract;
using Boltwork.Platform;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>
/// A gallery service in memory that records every request and answers as scripted. Answers reach the
/// caller through the main-thread dispatcher, at the next frame, like the real client's; with
/// <see cref="Hold"/> set they wait until <see cref="Release"/>.
/// </summary>
public sealed class FakeBackendClient : IBackendClient
{
    public const string PlayerId = "player-1";
    public const string PlayerType = "title_player_account";

    /// <summary>
    /// Answers wait here in request order while Hold is set. Clearing Hold does not send them; that
    /// takes a call to Release.
    /// </summary>
    private readonly List<Action> held = new();

    public string TitleId { get; set; } = "boltwork";
    public LoginResult? CurrentPlayer { get; private set; }

    public string EntityId { get; set; } = PlayerId;
    public bool Hold { get; set; }

    public BackendError? SignInError { get; set; }
    public BackendError? SearchError { get; set; }
    public BackendError? CreateError { get; set; }
    public BackendError? ReviewError { get; set; }
    public BackendError? DeleteError { get; set; }

    /// <summary>Pages answered to searches in turn; an empty page once they run out.</summary>
    public Queue<SearchItemsResponse> Pages { get; } = new();

    /// <summary>
    /// Counts attempts of all three sign-in kinds, failed ones included. It is settable so that a
    /// test can reset it between steps.
    /// </summary>
    public int SignIns { get; set; }
    public List<SearchItemsRequest> Searches { get; } = new();
    public List<CreateDraftItemRequest> Creates { get; } = new();
    public List<ReviewItemRequest> Reviews { get; } = new();
    public List<DeleteItemRequest> Deletes { get; } = new();

    public int HeldCount => held.Count;

    public static BackendError Error(string endpoint) => new()
    {
        ApiEndpoint = endpoint, Error = "InternalError", ErrorCode = 1500, ErrorMessage = "It broke.", Code = 500, Status = "InternalServerError",
    };

    /// <summary>Hands every held answer to the dispatcher, in the order the requests came.</summary>
    public void Release()
    {
        // Copied before clearing, since the answers are still needed for posting. Hold is left as
        // it is, so a request made by a released answer is held again, and a test can advance a
        // chain such as sign-in then search one step at a time.
        var answers = held.ToArray();
        held.Clear();
        foreach (var answer in answers) MainThreadDispatcher.Post(answer);
    }

    private Task Answer<T>(BackendError? error, Func<T> result, Action<T> ok, Action<BackendError> fail)
    {
        // The error is fixed when the request is made, but result runs only on delivery. Side
        // effects inside it, such as taking a page off the queue or setting CurrentPlayer,
        // therefore happen at that later frame, and not at all when an error is scripted.
        Action answer = error != null ? () => fail(error) : () => ok(result());
        if (Hold) held.Add(answer);
        else MainThreadDispatcher.Post(answer);
        // The task is complete even though the answer is still outstanding, so awaiting it does
        // not mean that the callback has run.
        return Task.CompletedTask;
    }

    private LoginResult Login()
    {
        // Runs as the result of a successful sign-in, so a failed one leaves CurrentPlayer
        // unchanged. EntityId is read at this point, which lets a test change it until the answer
        // is delivered.
        CurrentPlayer = new LoginResult
        {
            SessionTicket = "ticket-" + EntityId,
            AuthenticationContext = new AuthenticationContext { EntityId = EntityId, EntityType = PlayerType, SessionTicket = "ticket-" + EntityId },
        };
        return CurrentPlayer;
    }

    private Task SignIn(Action<LoginResult> ok, Action<BackendError> fail)
    {
        SignIns++;
        return Answer(SignInError, Login, ok, fail);
    }

    /// <summary>
    /// The request's content is ignored: every kind of sign-in yields the same player.
    /// </summary>
    public Task SignInWithCustomId(CustomIdSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) => SignIn(resultCallback, errorCallback);

    public Task SignInWithAndroidDeviceId(AndroidDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) => SignIn(resultCallback, errorCallback);

    public Task SignInWithIosDeviceId(IosDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) => SignIn(resultCallback, errorCallback);

    public Task SearchItems(SearchItemsRequest request, Action<SearchItemsResponse> resultCallback, Action<BackendError> errorCallback)
    {
        Searches.Add(request);
        // A page is taken when the answer is delivered. A search that fails by SearchError uses
        // none, so the page is still there for a retry.
        return Answer(SearchError, () => Pages.Count > 0 ? Pages.Dequeue() : new SearchItemsResponse(), resultCallback, errorCallback);
    }

    public Task CreateDraftItem(CreateDraftItemRequest request, Action<CreateDraftItemResponse> resultCallback, Action<BackendError> errorCallback)
    {
        Creates.Add(request);
        // The request is added before the answer is built, so numbering starts at "item-1". The
        // count is read on delivery.
        return Answer(CreateError, () => new CreateDraftItemResponse { Id = "item-" + Creates.Count }, resultCallback, errorCallback);
    }

    public Task DeleteItem(DeleteItemRequest request, Action<DeleteItemResponse> resultCallback, Action<BackendError> errorCallback)
    {
        Deletes.Add(request);
        return Answer(DeleteError, () => new DeleteItemResponse(), resultCallback, errorCallback);
    }

    public Task ReviewItem(ReviewItemRequest request, Action<ReviewItemResponse> resultCallback, Action<BackendError> errorCallback)
    {
        Reviews.Add(request);
        return Answer(ReviewError, () => new ReviewItemResponse(), resultCallback, errorCallback);
    }
}
