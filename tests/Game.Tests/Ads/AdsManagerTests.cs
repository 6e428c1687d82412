/*
 * Checks how AdsManager turns an advertising service's answers, given on worker threads, into game
 * events and a single callback on the main thread. Make wires a manager to a ScriptedAdvertising
 * and journals the events. A test then sets the script, calls ShowAd and runs frames, since
 * nothing may be heard before the manager's own run has a frame. The last test uses
 * LocalAdvertising instead, whose answers take real time and so have to be waited for.
 */
using Boltwork.Game.Ads;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.Ads;

namespace Boltwork.Game.Tests.Ads;

/// <summary>An advertising service that answers each call from a worker thread, as scripted.</summary>
internal sealed class ScriptedAdvertising : IAdvertising
{
    public bool LoadFails;
    public bool ShowFailsAfterStart;
    public AdShowCompletionState Completion = AdShowCompletionState.Completed;
    /// <summary>
    /// Null until Initialize is called; kept so a test can see which platform's id the manager
    /// chose.
    /// </summary>
    public string? GameId;

    /// <summary>Answer from threads that carry nothing of the caller's flow (as a native SDK's do).</summary>
    public bool WithoutTheCallersFlow;

    public void Initialize(string gameId, bool testMode) => GameId = gameId;

    public void Load(string placementId, IAdLoadListener listener) => OnWorker(() =>
    {
        if (LoadFails) listener.OnAdFailedToLoad(placementId, AdLoadError.NoFill, "no fill");
        else listener.OnAdLoaded(placementId);
    });

    /// <summary>
    /// The start is reported before either ending, so a failure here is that of an advert already
    /// on screen, unlike a failed load, where no start is heard.
    /// </summary>
    public void Show(string placementId, IAdShowListener listener) => OnWorker(() =>
    {
        listener.OnAdShowStart(placementId);
        if (ShowFailsAfterStart) listener.OnAdShowFailure(placementId, AdShowError.Unknown, "broken");
        else listener.OnAdShowComplete(placementId, Completion);
    });

    /// <summary>
    /// Join holds the caller until the listener has been answered, so the order is the same on each
    /// run. A listener that waited inside its callback for the calling thread would therefore hang.
    /// </summary>
    private void OnWorker(Action action)
    {
        Thread thread;
        // The execution context is captured when the thread starts, so Start has to be inside this
        // scope. When the flow is kept the resource is null, which a using statement accepts and
        // does nothing with.
        using (WithoutTheCallersFlow ? ExecutionContext.SuppressFlow() : default(AsyncFlowControl?))
        {
            thread = new Thread(() => action());
            thread.Start();
        }
        thread.Join();
    }
}

public class AdsManagerTests
{
    /// <summary>
    /// The service is set before the object is switched on, so the manager finds it while starting
    /// up. By the time this returns Initialize has been called, with no frame run.
    /// </summary>
    private static (AdsManager ads, ScriptedAdvertising service, List<string> journal) Make(GameTestHost t)
    {
        var service = new ScriptedAdvertising();
        var journal = new List<string>();
        var obj = new SceneObject("ads");
        obj.SetActive(false);
        var ads = obj.AddComponent(new AdsManager { Service = service });
        obj.SetActive(true);
        GameEvents.AdStarted += () => journal.Add("AdStarted");
        GameEvents.AdFinished += () => journal.Add("AdFinished");
        return (ads, service, journal);
    }

    /// <summary>
    /// The step names as they stand in the log before the colon. A skipped advert logs the same
    /// steps as one watched to the end.
    /// </summary>
    private static readonly string[] Shown = ["Loading Ad", "AdsAdLoaded", "Showing Ad", "AdsShowStart", "AdsShowComplete"];

    /// <summary>How the service ends an advert; what the game hears, in order; the steps it logs, in order.</summary>
    public static TheoryData<string, string[], string[]> Endings => new()
    {
        { "watched to the end", ["AdStarted", "AdFinished", "onShow"], Shown },
        { "skipped", ["AdStarted", "AdFinished", "onShow"], Shown },
        { "no advert to load", ["onFail"], ["Loading Ad", "AdsFailedToLoad"] },
        { "broken after the start", ["AdStarted", "AdFinished", "onFail"], ["Loading Ad", "AdsAdLoaded", "Showing Ad", "AdsShowStart", "AdsShowFailure"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AnAdvertEndsWithItsEventsInOrderAndOneCallbackOnTheMainThreadAtTheNextFrame(string ending, string[] heard, string[] logged)
    {
        using var t = new GameTestHost();
        MainThreadDispatcher.Initialize();
        var (ads, service, journal) = Make(t);
        service.Completion = ending == "skipped" ? AdShowCompletionState.Skipped : AdShowCompletionState.Completed;
        service.LoadFails = ending == "no advert to load";
        service.ShowFailsAfterStart = ending == "broken after the start";
        int mainThread = Environment.CurrentManagedThreadId;
        // Tags a callback that ran on another thread: "onShow off main" would not equal the
        // expected "onShow", so the journal comparison checks the thread as well.
        string OnMain(string what) => Environment.CurrentManagedThreadId == mainThread ? what : what + " off main";

        ads.ShowAd(() => journal.Add(OnMain("onShow")), () => journal.Add(OnMain("onFail")));
        // The worker has already answered by now, so an empty journal shows that the answers wait
        // for a frame. The first frame must deliver them all, and the second must add nothing.
        Assert.Empty(journal);
        t.Frames(1);
        Assert.Equal(heard, journal);
        t.Frames(1);
        Assert.Equal(heard, journal);

        var id = ads._adUnitId;
        // A line such as "info Loading Ad: x" loses its five-character level and becomes "Loading
        // Ad: x". The text up to the colon is the step, and what follows must begin with the
        // advert unit's id.
        var steps = DevLog.Lines.Where(l => l.Contains("Ad")).Select(l => l["info ".Length..]).ToList();
        Assert.All(steps, l => Assert.StartsWith(l[..l.IndexOf(':')] + ": " + id, l));
        Assert.Equal(logged, steps.Select(l => l[..l.IndexOf(':')]));
    }

    [Fact]
    public void AnswersFromThreadsWithoutTheRunsFlowReachTheManagersOwnRunWhileAnotherRunIsCurrent()
    {
        using var t = new GameTestHost();
        var (ads, service, journal) = Make(t);
        service.WithoutTheCallersFlow = true;
        // Made after the manager's run, so this one is current when ShowAd is called. Its frame
        // must deliver nothing; the answers belong to the run the manager was made in.
        using var other = new GameTestHost(name: "other");

        ads.ShowAd(() => journal.Add("onShow"), () => journal.Add("onFail"));
        other.Frames(1);
        Assert.Empty(journal);
        t.Frames(1);

        Assert.Equal(["AdStarted", "AdFinished", "onShow"], journal);
    }

    [Fact]
    public void OffIosTheAndroidIdsAreUsed()
    {
        using var t = new GameTestHost();
        var (ads, service, _) = Make(t);
        Assert.Equal(ads.androidGameId, service.GameId);
        Assert.Equal(ads._androidAdUnitId, ads._adUnitId);
    }

    [Fact]
    public void TheLocalServiceLoadsAndCompletesFromWorkerThreads()
    {
        using var t = new GameTestHost();
        // Short times keep the test quick, but they are real time on worker threads, so a fixed
        // number of frames would not do.
        var local = new LocalAdvertising { LoadSeconds = 0.01f, PlaySeconds = 0.05f };
        var obj = new SceneObject("ads");
        obj.SetActive(false);
        var ads = obj.AddComponent(new AdsManager { Service = local });
        obj.SetActive(true);
        int shown = 0, failed = 0;
        ads.ShowAd(() => shown++, () => failed++);
        Assert.True(WaitFrames(t, () => shown + failed > 0), "the advert never ended");
        Assert.Equal((1, 0), (shown, failed));
    }

    /// <summary>
    /// Gives up after 2,000 rounds of at least 5 ms, so no sooner than 10 seconds. Asking once more
    /// at the end counts an advert that finished in the last round.
    /// </summary>
    private static bool WaitFrames(GameTestHost t, Func<bool> done)
    {
        // Generous: the advert runs on worker threads, which a busy machine may keep waiting.
        for (int i = 0; i < 2000 && !done(); i++) { Thread.Sleep(5); t.Frames(1); }
        return done();
    }
}
