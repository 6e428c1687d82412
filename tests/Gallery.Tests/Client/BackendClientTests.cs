/*
 * Drives BackendClient over real HTTP, against a gallery started for the test or a raw server with
 * canned bytes, and checks which callback fires and what it carries. Calls go through Run, which
 * awaits the operation, proves that nothing was delivered yet, then pumps the hand-driven main
 * thread and returns the collected callbacks. OnlyResult or OnlyError then picks the expected
 * outcome. The last test chains calls whose order matters, since later ones use the item an
 * earlier one created.
 */
using System.Text.Json.Nodes;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Tests.Support;
using Boltwork.Platform.Backend;

namespace Boltwork.Gallery.Tests.Client;

public sealed class BackendClientTests
{
    /// <summary>
    /// The client posts its callbacks here, and they wait until RunPending. xUnit builds a new
    /// instance of the class for each test case, so no queue is shared between tests.
    /// </summary>
    readonly ManualMainThread main = new();

    /// <summary>
    /// Clients must post to the same queue that Run pumps. Ten seconds apply unless a test passes
    /// its own limit, as the timeout test does with 300 ms.
    /// </summary>
    BackendClient ClientFor(Uri address, TimeSpan? timeout = null) => new(new BackendClientOptions
    {
        BaseAddress = address,
        PostToMainThread = main.Post,
        TitleId = "boltwork-test",
        Timeout = timeout ?? TimeSpan.FromSeconds(10),
    });

    async Task<Callbacks<T>> Run<T>(Func<Action<T>, Action<BackendError>, Task> operation)
    {
        var callbacks = new Callbacks<T>(main);
        await operation(callbacks.Ok, callbacks.Fail);
        // These checks must come before RunPending: the request is finished by now, so a callback
        // already recorded here would have run outside the main thread.
        Assert.Empty(callbacks.Results);
        Assert.Empty(callbacks.Errors);
        main.RunPending();
        return callbacks;
    }

    [Fact]
    public async Task SignInSuccessRunsOnlyTheResultCallbackOnTheMainThreadAndKeepsThePlayer()
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite);
        using var client = ClientFor(gallery.BaseAddress);

        var login = (await Run<LoginResult>((ok, fail) => client.SignInWithCustomId(
            new CustomIdSignInRequest { CustomId = "client-test-device", CreateAccount = true }, ok, fail))).OnlyResult();

        Assert.True(login.NewlyCreated);
        Assert.Equal("title_player_account", login.AuthenticationContext!.EntityType);
        Assert.False(string.IsNullOrEmpty(login.AuthenticationContext.EntityId));
        // Same compares references: the client keeps the very object it handed to the callback,
        // not a copy.
        Assert.Same(login, client.CurrentPlayer);
    }

    [Fact]
    public async Task ErrorAnswerRunsOnlyTheErrorCallbackWithTheServicesError()
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite);
        using var client = ClientFor(gallery.BaseAddress);
        // Changed after construction, so the client has to read the title when it makes the
        // request; the gallery then answers InvalidTitleId.
        client.TitleId = "some-other-title";

        var error = (await Run<LoginResult>((ok, fail) => client.SignInWithAndroidDeviceId(
            new AndroidDeviceSignInRequest { AndroidDeviceId = "0123456789abcdef", CreateAccount = true }, ok, fail))).OnlyError();

        Assert.Equal(("/auth/login", "InvalidTitleId", 1004, 400), (error.ApiEndpoint, error.Error, error.ErrorCode, error.Code));
        Assert.Equal($"/auth/login: InvalidTitleId (1004): {error.ErrorMessage}", error.ErrorReport);
        Assert.Null(client.CurrentPlayer);
    }

    [Fact]
    public async Task StoppedServiceIsConnectionError()
    {
        Uri address;
        // The gallery is disposed as this statement ends and only its address survives, so the
        // call below meets a stopped service.
        await using (var gallery = await TestGallery.StartAsync(StoreKind.Sqlite))
            address = gallery.BaseAddress;
        using var client = ClientFor(address);

        var error = (await Run<SearchItemsResponse>((ok, fail) => client.SearchItems(new SearchItemsRequest(), ok, fail))).OnlyError();

        Assert.Equal((BackendErrorCodes.ConnectionError, "ConnectionError", "/catalog/search"), (error.ErrorCode, error.Error, error.ApiEndpoint));
        Assert.DoesNotContain('\n', error.ErrorReport);
    }

    [Fact]
    public async Task SilentServiceIsTimeout()
    {
        // Null gives the server no answer to send, so the client's own 300 ms limit has to end the
        // call.
        await using var silent = new RawHttpServer(null);
        using var client = ClientFor(silent.BaseAddress, TimeSpan.FromMilliseconds(300));

        var error = (await Run<ReviewItemResponse>((ok, fail) => client.ReviewItem(
            new ReviewItemRequest { Id = "X", Review = new ItemReview { Rating = 5 } }, ok, fail))).OnlyError();

        Assert.Equal((BackendErrorCodes.Timeout, "Timeout", "/catalog/items/review"), (error.ErrorCode, error.Error, error.ApiEndpoint));
    }

    /// <summary>
    /// Where a Content-Length is given it matches the body (9 for "not json!", 13 for the HTML, 2
    /// for "{}"), so the cases fail on what was answered rather than on a cut body. They cover a
    /// success that is not JSON, an empty success, an HTML error page, a JSON error without error
    /// fields, and bytes that are not HTTP.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot json!")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")]
    [InlineData("HTTP/1.1 502 Bad Gateway\r\nContent-Type: text/html\r\nContent-Length: 13\r\nConnection: close\r\n\r\n<h1>oops</h1>")]
    [InlineData("HTTP/1.1 500 Internal Server Error\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}")]
    [InlineData("this is not HTTP at all\r\n\r\n")]
    public async Task UnreadableAnswerIsConnectionError(string raw)
    {
        await using var odd = new RawHttpServer(raw);
        using var client = ClientFor(odd.BaseAddress);

        var error = (await Run<DeleteItemResponse>((ok, fail) => client.DeleteItem(new DeleteItemRequest { Id = "X" }, ok, fail))).OnlyError();

        Assert.Equal((BackendErrorCodes.ConnectionError, "/catalog/items/delete"), (error.ErrorCode, error.ApiEndpoint));
    }

    [Fact]
    public async Task GalleryRoundTripUsesTheWireNamesAndTheSignInsContext()
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite);
        using var client = ClientFor(gallery.BaseAddress);
        var login = (await Run<LoginResult>((ok, fail) => client.SignInWithIosDeviceId(
            new IosDeviceSignInRequest { DeviceId = "ios-device-0001", CreateAccount = true }, ok, fail))).OnlyResult();
        var context = login.AuthenticationContext!;
        var model = BackendJson.ParseObject("""{"version":3,"id":"m1","compressedModelData":"H4sI","parts":[1,2]}""");

        var created = (await Run<CreateDraftItemResponse>((ok, fail) => client.CreateDraftItem(new CreateDraftItemRequest
        {
            Publish = true,
            AuthenticationContext = context,
            Item = new CatalogItem
            {
                Type = "ugc",
                Title = new() { ["neutral"] = "Test model" },
                CreatorEntity = new EntityKey { Id = context.EntityId, Type = context.EntityType },
                DisplayProperties = model,
            },
        }, ok, fail))).OnlyResult();
        // A creator may not review their own item: another player does.
        var voter = await gallery.NewPlayerAsync();
        (await Run<ReviewItemResponse>((ok, fail) => client.ReviewItem(new ReviewItemRequest
        {
            Id = created.Id, Review = new ItemReview { Rating = 1 },
            AuthenticationContext = new AuthenticationContext { EntityId = voter.EntityId, SessionTicket = voter.Ticket },
        }, ok, fail))).OnlyResult();
        // Searched after the review, so that the rating is counted, and before the deletion, so
        // that the item is still there. The creator filter leaves this one item, far below the 50
        // asked for, hence the null continuation token checked later.
        var page = (await Run<SearchItemsResponse>((ok, fail) => client.SearchItems(new SearchItemsRequest
        {
            Count = 50, OrderBy = "rating/average desc,rating/TotalCount desc",
            Filter = "creatorId eq 'title_player_account!" + context.EntityId + "'",
        }, ok, fail))).OnlyResult();
        (await Run<DeleteItemResponse>((ok, fail) => client.DeleteItem(new DeleteItemRequest
        {
            Id = created.Id, AuthenticationContext = context,
        }, ok, fail))).OnlyResult();

        var item = Assert.Single(page.Items);
        Assert.Null(page.ContinuationToken);
        Assert.Equal(created.Id, item.Id);
        Assert.Equal(context.EntityId, item.CreatorEntity!.Id);
        Assert.True(JsonNode.DeepEquals(model, item.DisplayProperties));
        // DeepEquals ignores the order of an object's properties; comparing the serialized text
        // pins the order too.
        Assert.Equal(BackendJson.SerializeObject(model), BackendJson.SerializeObject(item.DisplayProperties));
        Assert.Equal((0, 1), (item.Rating!.Count5Star, item.Rating.Count1Star));
    }
}
