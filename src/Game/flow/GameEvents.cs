using Boltwork.Game.Driving;

namespace Boltwork.Game.Flow;

/// <summary>
/// The game-wide notification hub. Senders call the <c>Invoke…</c> raisers; listeners add handlers and
/// never meet the senders. Each event starts with one do-nothing handler so a raise never meets an
/// empty list. Handlers are held strongly: a listener removes its handlers before it goes away.
/// Every engine has its own events, so two runs in one process never hear each other.
/// The events are field-like: the compiler's add and remove replace the handler list atomically from
/// any thread, and a raise runs the list current when it began, in the order the handlers were added.
/// Raising happens on the main thread. A handler that throws stops the raise there, as with any event.
/// </summary>
public static partial class GameEvents
{
    /// <summary>The car is back in its build form and the build tools are live.</summary>
    public static event Action StartBuild { add => Lists.StartBuild += value; remove => Lists.StartBuild -= value; }

    public static void InvokeStartBuild() => Lists.RaiseStartBuild();

    /// <summary>The floating build menu opened beside a selected part.</summary>
    public static event Action OpenBuildMenu { add => Lists.OpenBuildMenu += value; remove => Lists.OpenBuildMenu -= value; }

    public static void InvokeOpenBuildMenu() => Lists.RaiseOpenBuildMenu();

    /// <summary>A dragged part was placed on the car.</summary>
    public static event Action PlaceCarPart { add => Lists.PlaceCarPart += value; remove => Lists.PlaceCarPart -= value; }

    public static void InvokePlaceCarPart() => Lists.RaisePlaceCarPart();

    /// <summary>The player got control of the car.</summary>
    public static event Action StartDrive { add => Lists.StartDrive += value; remove => Lists.StartDrive -= value; }

    public static void InvokeStartDrive() => Lists.RaiseStartDrive();

    /// <summary>A collectable was taken.</summary>
    public static event Action<Pickable> ItemPicked { add => Lists.ItemPicked += value; remove => Lists.ItemPicked -= value; }

    public static void InvokeItemPicked(Pickable pickable) => Lists.RaiseItemPicked(pickable);

    /// <summary>A collectable came within reach of the car and was outlined.</summary>
    public static event Action<Pickable> ItemAvailableToPick { add => Lists.ItemAvailableToPick += value; remove => Lists.ItemAvailableToPick -= value; }

    public static void InvokeItemAvailableToPick(Pickable pickable) => Lists.RaiseItemAvailableToPick(pickable);

    /// <summary>An advert started showing.</summary>
    public static event Action AdStarted { add => Lists.AdStarted += value; remove => Lists.AdStarted -= value; }

    public static void InvokeAdStarted() => Lists.RaiseAdStarted();

    /// <summary>An advert was shown to the end, before the caller's completion action runs.</summary>
    public static event Action AdFinished { add => Lists.AdFinished += value; remove => Lists.AdFinished -= value; }

    public static void InvokeAdFinished() => Lists.RaiseAdFinished();

    /// <summary>A gallery search is about to be sent.</summary>
    public static event Action GalleryLoadingStarted { add => Lists.GalleryLoadingStarted += value; remove => Lists.GalleryLoadingStarted -= value; }

    public static void InvokeGalleryLoadingStarted() => Lists.RaiseGalleryLoadingStarted();

    /// <summary>A gallery search succeeded or failed.</summary>
    public static event Action GalleryLoadingFinished { add => Lists.GalleryLoadingFinished += value; remove => Lists.GalleryLoadingFinished -= value; }

    public static void InvokeGalleryLoadingFinished() => Lists.RaiseGalleryLoadingFinished();

    /// <summary>A model passed its size check and its upload begins.</summary>
    public static event Action GalleryPublishStarted { add => Lists.GalleryPublishStarted += value; remove => Lists.GalleryPublishStarted -= value; }

    public static void InvokeGalleryPublishStarted() => Lists.RaiseGalleryPublishStarted();

    /// <summary>A publish succeeded or failed.</summary>
    public static event Action GalleryPublishFinished { add => Lists.GalleryPublishFinished += value; remove => Lists.GalleryPublishFinished -= value; }

    public static void InvokeGalleryPublishFinished() => Lists.RaiseGalleryPublishFinished();

    /// <summary>A model starts loading onto the car.</summary>
    public static event Action CarLoadingStarted { add => Lists.CarLoadingStarted += value; remove => Lists.CarLoadingStarted -= value; }

    public static void InvokeCarLoadingStarted() => Lists.RaiseCarLoadingStarted();

    /// <summary>The car has loaded a model.</summary>
    public static event Action CarLoadingFinished { add => Lists.CarLoadingFinished += value; remove => Lists.CarLoadingFinished -= value; }

    public static void InvokeCarLoadingFinished() => Lists.RaiseCarLoadingFinished();

    private static void Nothing() { }
    private static void NothingWithPickable(Pickable _) { }

    /// <summary>Back to the events the hub starts with, for the run at work in this flow.</summary>
    internal static void Reset() => Lists.Clear();

    /// <summary>The events of the run at work in this flow: every run has its own (<see cref="GameRun.Events"/>).</summary>
    private static Hub Lists => GameRun.Current.Events;

    /// <summary>
    /// One run's events, each starting with one do-nothing handler. Only the declaring class may raise
    /// a field-like event, hence one raiser here for each.
    /// </summary>
    internal sealed partial class Hub
    {
        public event Action StartBuild = Nothing;
        public event Action OpenBuildMenu = Nothing;
        public event Action PlaceCarPart = Nothing;
        public event Action StartDrive = Nothing;
        public event Action<Pickable> ItemPicked = NothingWithPickable;
        public event Action<Pickable> ItemAvailableToPick = NothingWithPickable;
        public event Action AdStarted = Nothing;
        public event Action AdFinished = Nothing;
        public event Action GalleryLoadingStarted = Nothing;
        public event Action GalleryLoadingFinished = Nothing;
        public event Action GalleryPublishStarted = Nothing;
        public event Action GalleryPublishFinished = Nothing;
        public event Action CarLoadingStarted = Nothing;
        public event Action CarLoadingFinished = Nothing;

        public void RaiseStartBuild() => StartBuild();
        public void RaiseOpenBuildMenu() => OpenBuildMenu();
        public void RaisePlaceCarPart() => PlaceCarPart();
        public void RaiseStartDrive() => StartDrive();
        public void RaiseItemPicked(Pickable pickable) => ItemPicked(pickable);
        public void RaiseItemAvailableToPick(Pickable pickable) => ItemAvailableToPick(pickable);
        public void RaiseAdStarted() => AdStarted();
        public void RaiseAdFinished() => AdFinished();
        public void RaiseGalleryLoadingStarted() => GalleryLoadingStarted();
        public void RaiseGalleryLoadingFinished() => GalleryLoadingFinished();
        public void RaiseGalleryPublishStarted() => GalleryPublishStarted();
        public void RaiseGalleryPublishFinished() => GalleryPublishFinished();
        public void RaiseCarLoadingStarted() => CarLoadingStarted();
        public void RaiseCarLoadingFinished() => CarLoadingFinished();

        public void Clear()
        {
            StartBuild = Nothing;
            OpenBuildMenu = Nothing;
            PlaceCarPart = Nothing;
            StartDrive = Nothing;
            ItemPicked = NothingWithPickable;
            ItemAvailableToPick = NothingWithPickable;
            AdStarted = Nothing;
            AdFinished = Nothing;
            GalleryLoadingStarted = Nothing;
            GalleryLoadingFinished = Nothing;
            GalleryPublishStarted = Nothing;
            GalleryPublishFinished = Nothing;
            CarLoadingStarted = Nothing;
            CarLoadingFinished = Nothing;
            ClearModelLoaded();
        }

        partial void ClearModelLoaded();
    }
}
