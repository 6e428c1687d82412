using Boltwork.Platform;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Tests;

public class GalleryConnectionTests
{
    [Fact]
    public async Task TheEmbeddedServiceStartsAtTheFirstRequestAndAnswersOnTheMainThread()
    {
        using var t = new GameTestHost();
        MainThreadDispatcher.Initialize();
        GalleryConnection.Connect(galleryUrl: null);
        try
        {
            LoginResult? result = null;
            BackendError? error = null;
            int? thread = null;
            _ = BackendServices.Client!.SignInWithCustomId(
                new CustomIdSignInRequest { CustomId = "test-device-0001", CreateAccount = true, TitleId = BackendServices.ConfiguredTitleId },
                r => { result = r; thread = Environment.CurrentManagedThreadId; },
                e => error = e);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (result == null && error == null && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
                t.Frames(1);
            }
            Assert.Null(error);
            Assert.NotNull(result);
            Assert.False(string.IsNullOrEmpty(result!.AuthenticationContext?.EntityId));
            Assert.Equal(MainThreadDispatcher.MainThreadId, thread);
        }
        finally
        {
            await GalleryConnection.StopAsync();
        }
    }

    [Fact]
    public void AServiceThatCannotBeReachedAnswersWithAConnectionError()
    {
        using var t = new GameTestHost();
        GalleryConnection.Connect("http://127.0.0.1:9/");
        BackendError? error = null;
        _ = BackendServices.Client!.SignInWithCustomId(new CustomIdSignInRequest { CustomId = "test-device-0002", CreateAccount = true }, _ => { }, e => error = e);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (error == null && DateTime.UtcNow < deadline) { Thread.Sleep(10); t.Frames(1); }
        Assert.NotNull(error);
        Assert.Equal(BackendErrorCodes.ConnectionError, error!.ErrorCode);
    }
}
