/*
 * Sends each gallery request as one JSON POST and reports the outcome through either the result or
 * the error callback, handed to the caller's post delegate. The public methods only choose a path
 * and a ticket source. Send picks the session ticket, awaits Exchange for a result or an error,
 * and posts the matching callback. Exchange does the HTTP work and uses the static helpers at the
 * end to turn bodies and failures into results or BackendError values. A delivered sign-in is kept
 * in currentPlayer, whose ticket serves later requests that bring none of their own.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Boltwork.Gallery.Contract;

namespace Boltwork.Platform.Backend;

/// <summary>The gallery service's client over HTTP. See <see cref="IBackendClient"/> for the callback rule.</summary>
public sealed class BackendClient : IBackendClient, ILeaderboardClient, IDisposable
{
    static readonly MediaTypeHeaderValue Json = new("application/json") { CharSet = "utf-8" };

    readonly HttpClient http;
    readonly Action<Action> post;
    readonly TimeSpan timeout;
    /// <summary>
    /// Written inside the posted sign-in callback and read by whichever thread starts a request, so
    /// volatile makes a new player visible to the other threads.
    /// </summary>
    volatile LoginResult? currentPlayer;

    public BackendClient(BackendClientOptions options)
    {
        // A handler supplied in the options stays the caller's to dispose; only the socket handler
        // made here goes down with the client.
        http = new HttpClient(options.Handler ?? new SocketsHttpHandler(), disposeHandler: options.Handler is null)
        {
            BaseAddress = options.BaseAddress.AbsoluteUri.EndsWith('/') ? options.BaseAddress : new Uri(options.BaseAddress.AbsoluteUri + "/"),
            // Each request has its own deadline, so that a timeout is told apart from a cancellation.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        post = options.PostToMainThread;
        timeout = options.Timeout;
        TitleId = options.TitleId;
    }

    public string TitleId { get; set; }

    public LoginResult? CurrentPlayer => currentPlayer;

    public Task SignInWithCustomId(CustomIdSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback)
    {
        // The id is written into the caller's own object, so a request used again keeps the first
        // id filled in, even if TitleId has changed since.
        if (string.IsNullOrEmpty(request.TitleId))
            request.TitleId = TitleId;
        return SignIn(request.ToWire(), resultCallback, errorCallback);
    }

    public Task SignInWithAndroidDeviceId(AndroidDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback)
    {
        if (string.IsNullOrEmpty(request.TitleId))
            request.TitleId = TitleId;
        return SignIn(request.ToWire(), resultCallback, errorCallback);
    }

    public Task SignInWithIosDeviceId(IosDeviceSignInRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback)
    {
        if (string.IsNullOrEmpty(request.TitleId))
            request.TitleId = TitleId;
        return SignIn(request.ToWire(), resultCallback, errorCallback);
    }

    Task SignIn(LoginRequest request, Action<LoginResult> resultCallback, Action<BackendError> errorCallback) =>
        Send<LoginRequest, LoginResult>(GalleryPaths.Login, request, null, result =>
        {
            // The ticket travels with the context, so a caller can hand the context on to a later request.
            result.AuthenticationContext ??= new AuthenticationContext();
            result.AuthenticationContext.SessionTicket = result.SessionTicket;
            // Set before resultCallback runs, so requests started inside that callback already
            // carry the new ticket. Requests started before the posted action has run do not.
            currentPlayer = result;
            resultCallback(result);
        }, errorCallback);

    public Task SearchItems(SearchItemsRequest request, Action<SearchItemsResponse> resultCallback, Action<BackendError> errorCallback) =>
        Send(GalleryPaths.Search, request, request.AuthenticationContext, resultCallback, errorCallback);

    public Task CreateDraftItem(CreateDraftItemRequest request, Action<CreateDraftItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Send(GalleryPaths.CreateItem, request, request.AuthenticationContext, resultCallback, errorCallback);

    public Task DeleteItem(DeleteItemRequest request, Action<DeleteItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Send(GalleryPaths.DeleteItem, request, request.AuthenticationContext, resultCallback, errorCallback);

    public Task ReviewItem(ReviewItemRequest request, Action<ReviewItemResponse> resultCallback, Action<BackendError> errorCallback) =>
        Send(GalleryPaths.ReviewItem, request, request.AuthenticationContext, resultCallback, errorCallback);

    public Task SubmitQuestRun(SubmitQuestRunRequest request, Action<SubmitQuestRunResponse> resultCallback, Action<BackendError> errorCallback) =>
        Send(GalleryPaths.SubmitRun, request, request.AuthenticationContext, resultCallback, errorCallback);

    public Task GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResponse> resultCallback, Action<BackendError> errorCallback) =>
        Send(GalleryPaths.Leaderboard, request, request.AuthenticationContext, resultCallback, errorCallback);

    public Task GetQuestRun(GetQuestRunRequest request, Action<QuestRunStatus> resultCallback, Action<BackendError> errorCallback) =>
        Send(GalleryPaths.QuestRun, request, request.AuthenticationContext, resultCallback, errorCallback);

    /// <summary>
    /// The returned task ends once the callback has been posted, which may be before it has run. A
    /// failed exchange reaches errorCallback and does not fault the task.
    /// </summary>
    async Task Send<TRequest, TResult>(string path, TRequest request, AuthenticationContext? context,
        Action<TResult> resultCallback, Action<BackendError> errorCallback) where TResult : class
    {
        // Everything below ends in exactly one Post: the outcome is decided first, then delivered once.
        TResult? result = null;
        BackendError? error;
        try
        {
            (result, error) = await Exchange<TRequest, TResult>(path, request, context?.SessionTicket ?? currentPlayer?.SessionTicket);
        }
        catch (Exception e)
        {
            // Catches what Exchange lets through, such as a request that cannot be serialised or a
            // cancellation not caused by the deadline. Code stays 0 here.
            error = Transport(path, BackendErrorCodes.ConnectionError, "ConnectionError", "The request failed: " + e.Message);
        }
        // Posting happens outside the try, so an exception thrown by post cannot lead to a second
        // callback for the same request.
        if (error is null)
            post(() => resultCallback(result!));
        else
            post(() => errorCallback(error));
    }

    async Task<(TResult?, BackendError?)> Exchange<TRequest, TResult>(string path, TRequest request, string? ticket) where TResult : class
    {
        // One timer covers both the sending and the reading of the body, starting before the
        // request is serialised.
        using var deadline = new CancellationTokenSource(timeout);
        using var message = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(request, BackendJson.Options)),
        };
        message.Content.Headers.ContentType = Json;
        if (!string.IsNullOrEmpty(ticket))
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        try
        {
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead, deadline.Token);
            var body = await response.Content.ReadAsByteArrayAsync(deadline.Token);
            if (response.IsSuccessStatusCode)
            {
                var result = Read<TResult>(body);
                // A success status is not enough: an empty body, broken JSON or a JSON null
                // becomes an error, so resultCallback never receives null.
                return result is null
                    ? (null, Unreadable(path, (int)response.StatusCode))
                    : (result, null);
            }
            return (null, ReadError(path, body, (int)response.StatusCode));
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            // Reached only when the deadline has expired; with a timeout of 10 seconds the message
            // reads "No answer within 10 s."
            return (null, Transport(path, BackendErrorCodes.Timeout, "Timeout",
                $"No answer within {timeout.TotalSeconds:0.###} s."));
        }
        catch (HttpRequestException e)
        {
            return (null, Transport(path, BackendErrorCodes.ConnectionError, "ConnectionError", "The service could not be reached: " + e.Message));
        }
    }

    /// <summary>
    /// Null stands for an empty body, a JSON null or JSON that does not fit T. Exceptions other
    /// than JsonException travel up to Send.
    /// </summary>
    static T? Read<T>(byte[] body) where T : class
    {
        try
        {
            return body.Length == 0 ? null : JsonSerializer.Deserialize<T>(body, BackendJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static BackendError ReadError(string path, byte[] body, int status)
    {
        var wire = Read<ErrorAnswer>(body);
        // An error answer needs both a name and a non-zero code. An HTML page sent with status 502
        // fails to parse and is reported as unreadable, with Code 502.
        if (wire?.Error is null || wire.ErrorCode == 0)
            return Unreadable(path, status);
        return new BackendError
        {
            ApiEndpoint = wire.ApiEndpoint ?? path,
            Error = wire.Error,
            ErrorCode = wire.ErrorCode,
            ErrorMessage = wire.ErrorMessage ?? "",
            Code = status,
            Status = wire.Status ?? "",
        };
    }

    /// <summary>
    /// Keeps the HTTP status in Code, which tells an unreadable answer from no answer at all, where
    /// Code is 0 under the same ErrorCode.
    /// </summary>
    static BackendError Unreadable(string path, int status) =>
        Transport(path, BackendErrorCodes.ConnectionError, "ConnectionError", $"The service's answer (HTTP {status}) could not be read.") with { Code = status };

    static BackendError Transport(string path, int code, string name, string message) => new()
    {
        ApiEndpoint = path, ErrorCode = code, Error = name, ErrorMessage = message,
    };

    /// <summary>
    /// Cancels requests still in flight; these, and any started later, end in errorCallback as
    /// connection errors.
    /// </summary>
    public void Dispose() => http.Dispose();
}
