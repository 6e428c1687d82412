namespace Boltwork.Platform.Ads;

/// <summary>
/// An advertising service that behaves like a real one without a network: loading takes a moment
/// and answers from a worker thread, a shown advert plays for a few seconds (the game draws it from
/// <see cref="Showing"/>) and completes from a worker thread, and it can be told to fail. Adverts
/// are the studio's own house adverts.
/// </summary>
public sealed class LocalAdvertising(TimeProvider? wallTime = null) : IAdvertising
{
    private readonly TimeProvider time = wallTime ?? TimeProvider.System;
    private readonly object gate = new();
    private readonly HashSet<string> loaded = new();
    private string? gameId;
    private ShowingAdvert? showing;

    /// <summary>Seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 0.3f;

    /// <summary>Seconds an advert plays before it completes by itself.</summary>
    public float PlaySeconds { get; set; } = 3f;

    /// <summary>Loads fail with "no fill" (for tests and for trying the failure path).</summary>
    public bool FailLoads { get; set; }

    public bool FailShows { get; set; }

    public bool TestMode { get; private set; }

    /// <summary>The advert on screen now, if any.</summary>
    public ShowingAdvert? Showing { get { lock (gate) return showing; } }

    public void Initialize(string gameId, bool testMode)
    {
        lock (gate)
        {
            this.gameId = gameId;
            TestMode = testMode;
        }
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        Later(LoadSeconds, () =>
        {
            bool ready;
            lock (gate) ready = gameId != null;
            if (!ready) listener.OnAdFailedToLoad(placementId, AdLoadError.NotInitialized, "The advertising service was not initialised.");
            else if (FailLoads || string.IsNullOrEmpty(placementId)) listener.OnAdFailedToLoad(placementId, AdLoadError.NoFill, "No advert is available.");
            else
            {
                lock (gate) loaded.Add(placementId);
                listener.OnAdLoaded(placementId);
            }
        });
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        ShowingAdvert advert;
        lock (gate)
        {
            if (!loaded.Remove(placementId))
            {
                Later(0f, () => listener.OnAdShowFailure(placementId, AdShowError.NotReady, "The advert was not loaded."));
                return;
            }
            if (showing != null)
            {
                Later(0f, () => listener.OnAdShowFailure(placementId, AdShowError.AlreadyShowing, "Another advert is showing."));
                return;
            }
            advert = showing = new ShowingAdvert(this, placementId, listener, PlaySeconds);
        }
        if (FailShows)
        {
            lock (gate) showing = null;
            Later(0f, () => listener.OnAdShowFailure(placementId, AdShowError.Unknown, "The advert could not be shown."));
            return;
        }
        Later(0f, () => listener.OnAdShowStart(placementId));
        Later(PlaySeconds, () => advert.Finish(AdShowCompletionState.Completed));
    }

    internal void Ended(ShowingAdvert advert)
    {
        lock (gate)
            if (showing == advert) showing = null;
    }

    internal TimeProvider Time => time;

    private void Later(float seconds, Action action) =>
        _ = Task.Run(async () =>
        {
            if (seconds > 0) await Task.Delay(TimeSpan.FromSeconds(seconds), time).ConfigureAwait(false);
            action();
        });
}

/// <summary>An advert on screen: the game draws it and may let the player skip it or click it.</summary>
public sealed class ShowingAdvert
{
    private readonly LocalAdvertising owner;
    private readonly IAdShowListener listener;
    private readonly long started;
    private int finished;

    internal ShowingAdvert(LocalAdvertising owner, string placementId, IAdShowListener listener, float seconds)
    {
        this.owner = owner;
        this.listener = listener;
        started = owner.Time.GetTimestamp();
        PlacementId = placementId;
        Seconds = seconds;
    }

    public string PlacementId { get; }
    public float Seconds { get; }
    public float SecondsLeft => Math.Max(0f, Seconds - (float)owner.Time.GetElapsedTime(started).TotalSeconds);

    public void Skip() => Task.Run(() => Finish(AdShowCompletionState.Skipped));

    public void Click() => Task.Run(() => listener.OnAdShowClick(PlacementId));

    internal void Finish(AdShowCompletionState state)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0) return;
        owner.Ended(this);
        listener.OnAdShowComplete(PlacementId, state);
    }
}
