using Boltwork.Game.Flow;
using Boltwork.Platform.Ads;

namespace Boltwork.Game.Ads;

/// <summary>
/// Shows one advert per request: loads it, shows it once loaded, and tells the caller how it went.
/// The advertising service calls back on its own threads; everything that reaches the game is handed
/// to the main thread of this manager's engine first (the service's threads carry no run of their own).
/// </summary>
public sealed class AdsManager : Component
{
    public string androidGameId = "boltwork-android";
    public string iOSGameId = "boltwork-ios";
    public bool testMode = true;
    public string _androidAdUnitId = "Interstitial_Android";
    public string _iOsAdUnitId = "Interstitial_iOS";
    public string _gameId = "";
    public string _adUnitId = "";

    /// <summary>The ads manager of the loaded scenes, searched afresh on every call.</summary>
#pragma warning disable RS0030 // A face the design names: it searches the loaded scenes on every call.
    public static AdsManager? Instance => SceneQuery.First<AdsManager>();
#pragma warning restore RS0030

    /// <summary>The service behind the calls; the platform's unless a test sets another.</summary>
    public IAdvertising Service = Advertising.Service;

    protected override void OnCreate()
    {
        InitializeAds();
        _adUnitId = OperatingSystem.IsIOS() ? _iOsAdUnitId : _androidAdUnitId;
    }

    public void InitializeAds()
    {
        _gameId = OperatingSystem.IsIOS() ? iOSGameId : androidGameId;
        Service.Initialize(_gameId, testMode);
    }

    /// <summary>Loads and shows one advert; exactly one of the two actions runs, on the main thread.</summary>
    public void ShowAd(Action onShow, Action onFail) =>
        LoadAd(() => ShowLoadedAd(onShow, onFail), onFail);

    public void LoadAd(Action onLoad, Action onFail)
    {
        DevLog.Info("Loading Ad: " + _adUnitId);
        Service.Load(_adUnitId, new AdsLoadListener(this, onLoad, onFail));
    }

    private void ShowLoadedAd(Action onShow, Action onFail)
    {
        DevLog.Info("Showing Ad: " + _adUnitId);
        Service.Show(_adUnitId, new AdsShowListener(this, onShow, onFail));
    }

    internal void OnAdLoaded(string placementId, AdsLoadListener listener)
    {
        DevLog.Info("AdsAdLoaded: " + placementId);
        // The show request goes out from the service's thread, as the service expects.
        listener.onLoad();
    }

    internal void OnAdFailedToLoad(string placementId, AdLoadError error, string message, AdsLoadListener listener)
    {
        DevLog.Info("AdsFailedToLoad: " + placementId);
        Engine.Dispatcher.Post(listener.onFail);
    }

    internal void OnAdShowFailure(string placementId, AdShowError error, string message, AdsShowListener listener)
    {
        DevLog.Info("AdsShowFailure: " + placementId + ". " + message);
        // A failure after the advert started must still take the input overlay down.
        bool started = listener.Started;
        Engine.Dispatcher.Post(() =>
        {
            if (started) GameEvents.InvokeAdFinished();
            listener.onFail();
        });
    }

    internal void OnAdShowStart(string placementId, AdsShowListener listener)
    {
        DevLog.Info("AdsShowStart: " + placementId);
        listener.Started = true;
        Engine.Dispatcher.Post(GameEvents.InvokeAdStarted);
    }

    internal void OnAdShowClick(string placementId) => DevLog.Info("AdsShowClick: " + placementId);

    internal void OnAdShowComplete(string placementId, AdShowCompletionState completionState, AdsShowListener listener)
    {
        DevLog.Info("AdsShowComplete: " + placementId);
        // Every completion counts as shown, skipped ones included.
        Engine.Dispatcher.Post(() =>
        {
            GameEvents.InvokeAdFinished();
            listener.onShow();
        });
    }
}

/// <summary>The two actions of one load request.</summary>
public sealed class AdsLoadListener(AdsManager manager, Action onLoad, Action onFail) : IAdLoadListener
{
    public readonly Action onLoad = onLoad;
    public readonly Action onFail = onFail;

    public void OnAdLoaded(string placementId) => manager.OnAdLoaded(placementId, this);
    public void OnAdFailedToLoad(string placementId, AdLoadError error, string message) => manager.OnAdFailedToLoad(placementId, error, message, this);
}

/// <summary>The two actions of one show request.</summary>
public sealed class AdsShowListener(AdsManager manager, Action onShow, Action onFail) : IAdShowListener
{
    public readonly Action onShow = onShow;
    public readonly Action onFail = onFail;
    private volatile bool started;

    internal bool Started { get => started; set => started = value; }

    public void OnAdShowFailure(string placementId, AdShowError error, string message) => manager.OnAdShowFailure(placementId, error, message, this);
    public void OnAdShowStart(string placementId) => manager.OnAdShowStart(placementId, this);
    public void OnAdShowClick(string placementId) => manager.OnAdShowClick(placementId);
    public void OnAdShowComplete(string placementId, AdShowCompletionState completionState) => manager.OnAdShowComplete(placementId, completionState, this);
}
