/*
 * Tests a backend client that opens its connection only when a request first needs it. Deferred
 * builds one from a start function that returns the pending task, a queue for callbacks and a
 * title id. The test decides when the start ends, by completing pending, and when callbacks run,
 * by calling RunMainThread. After a successful start the requests go through the client made by
 * Real, whose handler answers in process and records the title id it was sent.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Boltwork.Gallery.Contract;
using Boltwork.Platform.Backend;

namespace Boltwork.Platform.Tests.Backend;

/// <summary>The client the game holds before its connection exists, and how it hands over once started.</summary>
public sealed class DeferredBackendClientTests
{
    /// <summary>Callbacks land here and run when the test says, as on a main thread.</summary>
    private readonly ConcurrentQueue<Action> mainThread = new();

    /// <summary>
    /// Counted with Interlocked because the client may call the start function from another thread
    /// than the test's.
    /// </summary>
    private int starts;
    /// <summary>
    /// Continuations run asynchronously so that completing the source does not run the waiting
    /// client code inside the test's own SetResult call.
    /// </summary>
    private TaskCompletionSource<BackendClient> pending = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> titlesSent = new();

    /// <summary>
    /// The function reads the pending field each time it is called, so a test can swap in a new
    /// source and have the next start use it.
    /// </summary>
    private DeferredBackendClient Deferred(string titleId = "title-before") => new(() =>
    {
        Interlocked.Increment(ref starts);
        return pending.Task;
    }, mainThread.Enqueue, titleId);

    /// <summary>
    /// Runs queued callbacks on the test's thread until the condition holds. After ten seconds it
    /// returns without an error, so the assertions that follow a call are what report a missing
    /// answer.
    /// </summary>
    private void RunMainThread(Func<bool> until)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!until() && DateTime.UtcNow < deadline)
        {
            while (mainThread.TryDequeue(out var action)) action();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void BeforeTheFirstRequestNothingStartsAndTheTitleIdIsKeptHere()
    {
        var client = Deferred();

        Assert.Equal("title-before", client.TitleId);
        client.TitleId = "title-set";
        Assert.Equal("title-set", client.TitleId);
        Assert.Null(client.CurrentPlayer);
        // Reading and writing TitleId and reading CurrentPlayer must not open the connection
        // either.
        Assert.Equal(0, starts);
    }

    [Fact]
    public void RequestsWaitForOneStartAndThenGoThroughTheRealClientWithTheTitleId()
    {
        var client = Deferred();
        client.TitleId = "title-set";
        LoginResult? first = null, second = null;

        // Both requests are made while pending is incomplete, so they have to wait on the same
        // start. Their tasks are discarded because the answers come through the callbacks.
        _ = client.SignInWithCustomId(new CustomIdSignInRequest { CustomId = "a" }, r => first = r, e => Assert.Fail(e.ErrorReport));
        _ = client.SignInWithCustomId(new CustomIdSignInRequest { CustomId = "b" }, r => second = r, e => Assert.Fail(e.ErrorReport));
        Assert.Null(client.CurrentPlayer);
        pending.SetResult(Real());
        RunMainThread(() => first != null && second != null);

        Assert.Equal(1, starts);
        Assert.NotNull(first);
        Assert.NotNull(second);
        // Both sign-ins carry the id set before the start, not the "title-before" given at
        // construction.
        Assert.Equal(["title-set", "title-set"], titlesSent);
        Assert.Equal("ticket", client.CurrentPlayer?.SessionTicket);
        client.TitleId = "title-later";
        Assert.Equal("title-later", client.TitleId);
    }

    [Fact]
    public void AFailedStartAnswersWithAConnectionErrorAndTheNextRequestStartsAgain()
    {
        var client = Deferred();
        var errors = new List<BackendError>();
        // Failed before any request is made, so a start that returns this task fails at once.
        pending.SetException(new IOException("port taken"));

        _ = client.SearchItems(new SearchItemsRequest(), _ => Assert.Fail("no result expected"), errors.Add);
        _ = client.ReviewItem(new ReviewItemRequest(), _ => Assert.Fail("no result expected"), errors.Add);
        RunMainThread(() => errors.Count == 2);

        // The two requests may fail in either order, so the errors are sorted by endpoint before
        // they are compared.
        Assert.Equal(
            [(GalleryPaths.ReviewItem, BackendErrorCodes.ConnectionError), (GalleryPaths.Search, BackendErrorCodes.ConnectionError)],
            errors.Select(e => (e.ApiEndpoint, e.ErrorCode)).OrderBy(e => e.ApiEndpoint, StringComparer.Ordinal).ToArray());
        Assert.All(errors, e => Assert.Contains("port taken", e.ErrorMessage, StringComparison.Ordinal));
        Assert.Null(client.CurrentPlayer);

        // A completed source cannot be completed again, so the retry needs a new one.
        pending = new(TaskCreationOptions.RunContinuationsAsynchronously);
        pending.SetResult(Real());
        LoginResult? login = null;
        _ = client.SignInWithCustomId(new CustomIdSignInRequest { CustomId = "a" }, r => login = r, errors.Add);
        RunMainThread(() => login != null);

        Assert.NotNull(login);
        // Still the two earlier errors: the sign-in after the failed start added none.
        Assert.Equal(2, errors.Count);
        // Not an exact count: the two failed requests may share one start or make one each, which
        // with the retry gives 2 or 3.
        Assert.True(starts >= 2);
    }

    [Fact]
    public void WithoutAServiceEveryRequestFailsOnTheMainThreadWithoutStarting()
    {
        using var host = new TestHost();
        // NotConfigured is given no queue by the test; its answers come through this dispatcher,
        // whose work runs in the host's frames.
        MainThreadDispatcher.Initialize();
        var client = DeferredBackendClient.NotConfigured();
        BackendError? error = null;
        int? thread = null;

        _ = client.SignInWithCustomId(new CustomIdSignInRequest(), _ => Assert.Fail("no result expected"), e =>
        {
            error = e;
            thread = Environment.CurrentManagedThreadId;
        });
        // The failure is not reported inside the call: the callback waits for the next frame, even
        // though there is nothing to connect to.
        Assert.Null(error);
        host.Frames(1);

        Assert.Equal((GalleryPaths.Login, BackendErrorCodes.ConnectionError, DeferredBackendClient.NotConfiguredMessage),
            (error?.ApiEndpoint, error?.ErrorCode, error?.ErrorMessage));
        Assert.Equal(MainThreadDispatcher.MainThreadId, thread);
        Assert.Null(client.CurrentPlayer);
    }

    /// <summary>The real client, talking to a stand-in that answers every sign-in.</summary>
    private BackendClient Real() => new(new BackendClientOptions
    {
        BaseAddress = new Uri("http://127.0.0.1:1/"),
        PostToMainThread = mainThread.Enqueue,
        Handler = new SignInAnswers(titlesSent),
    });

    /// <summary>
    /// Answers a request with the same successful sign-in, whatever its address, so nothing goes
    /// over the network. The request must have a JSON body with a TitleId property; without one
    /// GetProperty throws.
    /// </summary>
    private sealed class SignInAnswers(List<string> titlesSent) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var body = await request.Content!.ReadAsStringAsync(cancellationToken);
            var sent = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("TitleId").GetString() ?? "";
            // Two sign-ins can be sent at once, and List is not made for concurrent writes.
            lock (titlesSent) titlesSent.Add(sent);
            return new HttpResponseMessage(HttpStatusCode.OK)
            {
                Content = new StringContent("""{"SessionTicket":"ticket","AuthenticationContext":{"EntityId":"e1","EntityType":"title_player_account"}}""", Encoding.UTF8, "application/json"),
            };
        }
    }
}
