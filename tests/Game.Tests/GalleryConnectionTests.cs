/*
 * Checks how the game reaches its gallery through GalleryConnection: an embedded service when no
 * address is given, or a server at a given address. Requests go through the static
 * BackendServices.Client, and their answers come back by callback while the engine runs frames.
 * The tests therefore alternate a short sleep with a frame until an answer or a deadline comes.
 * The embedded service starts at the first request, so a test can prepare its folder after
 * Connect, and must stop it at the end.
 */
using Boltwork.Gallery.Contract;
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
        var gallery = GalleryConnection.Connect(t.Engine, galleryUrl: null);
        try
        {
            LoginResult? result = null;
            BackendError? error = null;
            int? thread = null;
            // The task is discarded because the answer is taken from the callbacks, and the
            // success callback also notes the thread it runs on.
            _ = BackendServices.Client!.SignInWithCustomId(
                new CustomIdSignInRequest { CustomId = "test-device-0001", CreateAccount = true, TitleId = BackendServices.ConfiguredTitleId },
                r => { result = r; thread = Environment.CurrentManagedThreadId; },
                e => error = e);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Blocking here without running frames would wait in vain, as the answer is handed
            // over during a frame. The sleep gives the service time to work.
            while (result == null && error == null && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
                t.Frames(1);
            }
            Assert.Null(error);
            // Reaching the deadline leaves both values null, so this line is the one that catches
            // a missing answer.
            Assert.NotNull(result);
            Assert.False(string.IsNullOrEmpty(result!.AuthenticationContext?.EntityId));
            // No await comes before this point, so the frames were run by the same thread that
            // called Initialize.
            Assert.Equal(MainThreadDispatcher.MainThreadId, thread);
        }
        finally
        {
            await gallery.StopAsync();
        }
    }

    [Fact]
    public void AServiceThatCannotBeReachedAnswersWithAConnectionError()
    {
        using var t = new GameTestHost();
        // An address is given, so no embedded service takes the request. It points at this
        // machine, to a port where nothing is expected to listen.
        GalleryConnection.Connect(t.Engine, "http://127.0.0.1:9/");
        BackendError? error = null;
        _ = BackendServices.Client!.SignInWithCustomId(new CustomIdSignInRequest { CustomId = "test-device-0002", CreateAccount = true }, _ => { }, e => error = e);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (error == null && DateTime.UtcNow < deadline) { Thread.Sleep(10); t.Frames(1); }
        Assert.NotNull(error);
        Assert.Equal(BackendErrorCodes.ConnectionError, error!.ErrorCode);
    }

    /// <summary>Signs in through the game's client and waits for the answer, running frames.</summary>
    private static (LoginResult? Result, BackendError? Error) SignIn(GameTestHost t, string device)
    {
        // If 30 seconds pass without an answer, both parts of the returned pair are null. A null
        // Error alone is thus no proof of a sign-in.
        LoginResult? result = null;
        BackendError? error = null;
        _ = BackendServices.Client!.SignInWithCustomId(
            new CustomIdSignInRequest { CustomId = device, CreateAccount = true, TitleId = BackendServices.ConfiguredTitleId },
            r => result = r, e => error = e);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (result == null && error == null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            t.Frames(1);
        }
        return (result, error);
    }

    [Fact]
    public async Task AnUnreadableGalleryDatabaseIsKeptAsideAndTheServiceStartsAfresh()
    {
        using var t = new GameTestHost();
        MainThreadDispatcher.Initialize();
        var gallery = GalleryConnection.Connect(t.Engine, galleryUrl: null);
        // The service has not started yet, so its folder has to be made here before the damaged
        // file can be put in its place.
        Directory.CreateDirectory(Path.GetDirectoryName(gallery.DatabasePath)!);
        // A fixed pattern that can be compared byte by byte later. The values run 0, 7, 14 and
        // wrap past 255: index 37 gives 259, stored as 3.
        var damaged = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(gallery.DatabasePath, damaged);
        try
        {
            var (result, error) = SignIn(t, "test-device-0003");

            Assert.Null(error);
            Assert.NotNull(result);
            // The old file must survive under a new name with its bytes unchanged, so that nothing
            // a player had is lost.
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(gallery.DatabasePath)!, "gallery.db.unreadable-*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains(DevLog.Lines, l => l.StartsWith("error ", StringComparison.Ordinal) && l.Contains("gallery database could not be read"));
        }
        finally
        {
            await gallery.StopAsync();
        }
    }

    [Fact]
    public async Task AFailedStartIsTriedAgainAtTheNextRequest()
    {
        using var t = new GameTestHost();
        MainThreadDispatcher.Initialize();
        var gallery = GalleryConnection.Connect(t.Engine, galleryUrl: null);
        // A file where the service's folder should be: the first start cannot make its database.
        var folder = Path.GetDirectoryName(gallery.DatabasePath)!;
        File.WriteAllText(folder, "in the way");
        try
        {
            var first = SignIn(t, "test-device-0004");
            // A service that fails to start is reported with the same code as a server that can't
            // be reached.
            Assert.Equal(BackendErrorCodes.ConnectionError, first.Error?.ErrorCode);

            // Once the obstacle is gone, the same connection is used again without another call to
            // Connect, so the second request itself must bring about the new start.
            File.Delete(folder);
            var second = SignIn(t, "test-device-0004");

            Assert.Null(second.Error);
            Assert.NotNull(second.Result);
        }
        finally
        {
            await gallery.StopAsync();
        }
    }

    [Fact]
    public async Task TwoRunsEachHaveAnEmbeddedServiceOfTheirOwnThatStopsWithIt()
    {
        using var a = new GameTestHost(name: "gallery-a");
        var galleryA = GalleryConnection.Connect(a.Engine, galleryUrl: null);
        using var b = new GameTestHost(name: "gallery-b");
        var galleryB = GalleryConnection.Connect(b.Engine, galleryUrl: null);
        try
        {
            // SignIn uses a static client and takes no connection, so the engine whose gallery is
            // meant has to be current first.
            a.Engine.MakeCurrent();
            Assert.Null(SignIn(a, "test-device-0005").Error);
            b.Engine.MakeCurrent();
            Assert.Null(SignIn(b, "test-device-0006").Error);
            Assert.StartsWith(a.DataDir, galleryA.DatabasePath, StringComparison.Ordinal);
            Assert.True(File.Exists(galleryA.DatabasePath));
            Assert.True(File.Exists(galleryB.DatabasePath));

            await galleryA.StopAsync();
            // The second engine is still current, so this request goes to its own service after
            // the other one was stopped.
            var stillUp = SignIn(b, "test-device-0006");

            Assert.Null(stillUp.Error);
            Assert.NotNull(stillUp.Result);
        }
        finally
        {
            // After a passing test this is the second stop of the same service, so StopAsync must
            // bear being called twice.
            await galleryA.StopAsync();
            await galleryB.StopAsync();
        }
    }
}
