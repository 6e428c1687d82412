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
    public string? GameId;

    public void Initialize(string gameId, bool testMode) => GameId = gameId;

    public void Load(string placementId, IAdLoadListener listener) => OnWorker(() =>
    {
        if (LoadFails) listener.OnAdFailedToLoad(placementId, AdLoadError.NoFill, "no fill");
        else listener.OnAdLoaded(placementId);
    });

    public void Show(string placementId, IAdShowListener listener) => OnWorker(() =>
    {
        listener.OnAdShowStart(placementId);
        if (ShowFailsAfterStart) listener.OnAdShowFailure(placementId, AdShowError.Unknown, "broken");
        else listener.OnAdShowComplete(placementId, Completion);
    });

    private static void OnWorker(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}

public class AdsManagerTests
{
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

    [Theory]
    [InlineData(AdShowCompletionState.Completed)]
    [InlineData(AdShowCompletionState.Skipped)]
    public void AShownAdvertLogsInOrderAndRunsOnShowOnceAfterAdFinished(AdShowCompletionState completion)
    {
        using var t = new GameTestHost();
        MainThreadDispatcher.Initialize();
        var (ads, service, journal) = Make(t);
        service.Completion = completion;
        int mainThread = Environment.CurrentManagedThreadId;
        ads.ShowAd(() => journal.Add(Environment.CurrentManagedThreadId == mainThread ? "onShow" : "onShow off main"), () => journal.Add("onFail"));
        Assert.Empty(journal);
        t.Frames(1);
        Assert.Equal(new[] { "AdStarted", "AdFinished", "onShow" }, journal);
        var id = ads._adUnitId;
        Assert.Equal(new[] { "Loading Ad: " + id, "AdsAdLoaded: " + id, "Showing Ad: " + id, "AdsShowStart: " + id, "AdsShowComplete: " + id },
            DevLog.Lines.Where(l => l.Contains("Ad")).Select(l => l["info ".Length..]));
    }

    [Fact]
    public void AFailedLoadRunsOnFailOnceAndRaisesNoAdStarted()
    {
        using var t = new GameTestHost();
        var (ads, service, journal) = Make(t);
        service.LoadFails = true;
        ads.ShowAd(() => journal.Add("onShow"), () => journal.Add("onFail"));
        t.Frames(2);
        Assert.Equal(new[] { "onFail" }, journal);
    }

    [Fact]
    public void AFailureAfterTheStartStillTakesTheOverlayDown()
    {
        using var t = new GameTestHost();
        var (ads, service, journal) = Make(t);
        service.ShowFailsAfterStart = true;
        ads.ShowAd(() => journal.Add("onShow"), () => journal.Add("onFail"));
        t.Frames(1);
        Assert.Equal(new[] { "AdStarted", "AdFinished", "onFail" }, journal);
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

    private static bool WaitFrames(GameTestHost t, Func<bool> done)
    {
        // Generous: the advert runs on worker threads, which a busy machine may keep waiting.
        for (int i = 0; i < 2000 && !done(); i++) { Thread.Sleep(5); t.Frames(1); }
        return done();
    }
}
