namespace Boltwork.Platform.Ads;

public enum AdLoadError { Unknown, NoFill, NotInitialized, InvalidPlacement }

public enum AdShowError { Unknown, NotReady, AlreadyShowing, NotInitialized }

public enum AdShowCompletionState { Completed, Skipped, Unknown }

/// <summary>Told how a load went. Calls may come on any thread.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdLoadError error, string message);
}

/// <summary>Told how a show went. Calls may come on any thread.</summary>
public interface IAdShowListener
{
    void OnAdShowFailure(string placementId, AdShowError error, string message);
    void OnAdShowStart(string placementId);
    void OnAdShowClick(string placementId);
    void OnAdShowComplete(string placementId, AdShowCompletionState completionState);
}

/// <summary>An advertising service: initialise with a game id, load a placement, show it.</summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode);
    void Load(string placementId, IAdLoadListener listener);
    void Show(string placementId, IAdShowListener listener);
}

/// <summary>The advertising service of the engine at work in this flow (given with the run's services).</summary>
public static class Advertising
{
    public static IAdvertising Service => Engine.Current.Ads;
}
