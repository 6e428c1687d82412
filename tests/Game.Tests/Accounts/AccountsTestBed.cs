using System.Diagnostics;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Verification;
using Boltwork.Game.Accounts;
using Boltwork.Platform;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Tests.Accounts;

/// <summary>
/// A headless engine, a fresh data folder, and the gallery service running in-process, with a real
/// backend client whose callbacks go through the engine's main-thread dispatcher.
/// </summary>
public sealed class AccountsTestBed : IAsyncDisposable
{
    readonly RunningGallery? gallery;
    readonly BackendClient client;

    readonly GameTestHost run;

    AccountsTestBed(GameTestHost run, RunningGallery? gallery, Uri address)
    {
        this.run = run;
        this.gallery = gallery;
        run.Engine.MakeCurrent();
        client = new BackendClient(new BackendClientOptions
        {
            BaseAddress = address, PostToMainThread = MainThreadDispatcher.Post,
            // Generous: tests run side by side, each with a service of its own, on machines that may be busy.
            Timeout = TimeSpan.FromSeconds(30),
        });
        BackendServices.Client = client;
        BackendServices.AndroidBridge = null;
        BackendServices.Device = DevicePlatform.Desktop;
        AccountAuthentication.android_id = "";
        AccountAuthentication.ios_id = "";
        AccountAuthentication.custom_id = "";
        DevLog.WriteToConsole = false;
    }

    public const string TitleId = "boltwork-accounts-test";

    public string DataDir => run.DataDir;

    public HeadlessHost Host => run.Host;

    /// <summary>Sets the run's wall clock.</summary>
    public void SetWallClock(Func<DateTime> now) => run.SetWallClock(now);

    public BackendClient Client => client;

    /// <summary>
    /// With <paramref name="serviceRunning"/> false the client points at a port nobody listens on.
    /// <paramref name="verifier"/> replays the quest runs the service is sent, in its process, as the game's own gallery does.
    /// </summary>
    public static Task<AccountsTestBed> StartAsync(bool serviceRunning = true, IRunVerifier? verifier = null)
    {
        // The engine is made here, before the first await, so that it is the caller's current engine.
        return StartServiceAsync(new GameTestHost(name: "accounts"), serviceRunning, verifier);
    }

    static async Task<AccountsTestBed> StartServiceAsync(GameTestHost run, bool serviceRunning, IRunVerifier? verifier)
    {
        var gallery = await GalleryServer.StartAsync(new GalleryOptions { DataDir = Path.Combine(run.DataDir, "gallery"), TitleId = TitleId, Verifier = verifier });
        if (serviceRunning)
            return new AccountsTestBed(run, gallery, gallery.BaseAddress);
        var address = gallery.BaseAddress;
        await gallery.DisposeAsync();
        return new AccountsTestBed(run, null, address);
    }

    /// <summary>
    /// Makes the calling thread the main thread. Call after the last await of the set-up, and pump
    /// from the same thread without awaiting in between.
    /// </summary>
    public void BecomeMainThread()
    {
        Host.Engine.MakeCurrent();
        MainThreadDispatcher.Initialize();
        client.TitleId = TitleId;
    }

    /// <summary>Runs frames on this thread until <paramref name="done"/> holds (or a generous deadline passes).</summary>
    public void RunFramesUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
        // A few more frames, so that a second (wrong) callback would have arrived too.
        for (var i = 0; i < 5; i++)
            Host.RunFrame();
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        client.Dispose();
        if (gallery is not null)
            await gallery.DisposeAsync();
        run.Dispose();
    }
}

/// <summary>Records the sign-in callbacks and whether each ran on the main thread.</summary>
public sealed class SignInOutcomes
{
    public List<LoginResult> Results { get; } = [];
    public List<BackendError> Errors { get; } = [];
    public bool AllOnMain { get; private set; } = true;
    public int Count => Results.Count + Errors.Count;

    public void Ok(LoginResult result)
    {
        AllOnMain &= MainThreadDispatcher.IsMainThread;
        Results.Add(result);
    }

    public void Fail(BackendError error)
    {
        AllOnMain &= MainThreadDispatcher.IsMainThread;
        Errors.Add(error);
    }
}

/// <summary>An Android runtime that answers the three calls of the secure-settings read, and records them.</summary>
public sealed class FakeAndroidBridge(string? androidId) : IAndroidJavaBridge
{
    readonly object activity = new();
    readonly object resolver = new();

    public List<string> Calls { get; } = [];

    public object? GetStaticField(string className, string fieldName)
    {
        Calls.Add($"{className}.{fieldName}");
        return className == AndroidClasses.PlayerActivity && fieldName == "currentActivity" ? activity : null;
    }

    public object? Call(object target, string methodName, params object?[] arguments)
    {
        Calls.Add($"activity.{methodName}");
        return ReferenceEquals(target, activity) && methodName == "getContentResolver" ? resolver : null;
    }

    public object? CallStatic(string className, string methodName, params object?[] arguments)
    {
        Calls.Add($"{className}.{methodName}({(ReferenceEquals(arguments[0], resolver) ? "resolver" : "?")}, {arguments[1]})");
        return className == AndroidClasses.SecureSettings && methodName == "getString" && ReferenceEquals(arguments[0], resolver)
            && (string?)arguments[1] == "android_id" ? androidId : null;
    }
}
