using Boltwork.Game.Driving;



namespace Boltwork.Game.Flow;

/// <summary>
/// The game-wide notification hub. Senders call the <c>Invoke…</c> raisers; listeners add handlers and
/// never meet the senders. Each list starts with one do-nothing handler so a raise never meets an
/// empty list. Handlers are held strongly: a listener removes its handlers before it goes away.
/// Every engine has its own lists, so two runs in one process never hear each other. Adding and
/// removing are lock-free (see <see cref="HandlerList"/>); raising happens on the main thread
/// and runs the list current when the raise began, in the order the handlers were added.
/// </summary>
public static partial class GameEvents
{
    /// <summary>The car is back in its build form and the build tools are live.</summary>
    public static event Action StartBuild
    {
        add => HandlerList.Add(ref Lists.startBuild, value);
        remove => HandlerList.Remove(ref Lists.startBuild, value);
    }

    public static void InvokeStartBuild() => Volatile.Read(ref Lists.startBuild)?.Invoke();

    /// <summary>The floating build menu opened beside a selected part.</summary>
    public static event Action OpenBuildMenu
    {
        add => HandlerList.Add(ref Lists.openBuildMenu, value);
        remove => HandlerList.Remove(ref Lists.openBuildMenu, value);
    }

    public static void InvokeOpenBuildMenu() => Volatile.Read(ref Lists.openBuildMenu)?.Invoke();

    /// <summary>A dragged part was placed on the car.</summary>
    public static event Action PlaceCarPart
    {
        add => HandlerList.Add(ref Lists.placeCarPart, value);
        remove => HandlerList.Remove(ref Lists.placeCarPart, value);
    }

    public static void InvokePlaceCarPart() => Volatile.Read(ref Lists.placeCarPart)?.Invoke();

    /// <summary>The player got control of the car.</summary>
    public static event Action StartDrive
    {
        add => HandlerList.Add(ref Lists.startDrive, value);
        remove => HandlerList.Remove(ref Lists.startDrive, value);
    }

    public static void InvokeStartDrive() => Volatile.Read(ref Lists.startDrive)?.Invoke();

    /// <summary>A collectable was taken.</summary>
    public static event Action<Pickable> ItemPicked
    {
        add => HandlerList.Add(ref Lists.itemPicked, value);
        remove => HandlerList.Remove(ref Lists.itemPicked, value);
    }

    public static void InvokeItemPicked(Pickable pickable) => Volatile.Read(ref Lists.itemPicked)?.Invoke(pickable);

    /// <summary>A collectable came within reach of the car and was outlined.</summary>
    public static event Action<Pickable> ItemAvailableToPick
    {
        add => HandlerList.Add(ref Lists.itemAvailableToPick, value);
        remove => HandlerList.Remove(ref Lists.itemAvailableToPick, value);
    }

    public static void InvokeItemAvailableToPick(Pickable pickable) => Volatile.Read(ref Lists.itemAvailableToPick)?.Invoke(pickable);

    /// <summary>An advert started showing.</summary>
    public static event Action AdStarted
    {
        add => HandlerList.Add(ref Lists.adStarted, value);
        remove => HandlerList.Remove(ref Lists.adStarted, value);
    }

    public static void InvokeAdStarted() => Volatile.Read(ref Lists.adStarted)?.Invoke();

    /// <summary>An advert was shown to the end, before the caller's completion action runs.</summary>
    public static event Action AdFinished
    {
        add => HandlerList.Add(ref Lists.adFinished, value);
        remove => HandlerList.Remove(ref Lists.adFinished, value);
    }

    public static void InvokeAdFinished() => Volatile.Read(ref Lists.adFinished)?.Invoke();

    /// <summary>A gallery search is about to be sent.</summary>
    public static event Action GalleryLoadingStarted
    {
        add => HandlerList.Add(ref Lists.galleryLoadingStarted, value);
        remove => HandlerList.Remove(ref Lists.galleryLoadingStarted, value);
    }

    public static void InvokeGalleryLoadingStarted() => Volatile.Read(ref Lists.galleryLoadingStarted)?.Invoke();

    /// <summary>A gallery search succeeded or failed.</summary>
    public static event Action GalleryLoadingFinished
    {
        add => HandlerList.Add(ref Lists.galleryLoadingFinished, value);
        remove => HandlerList.Remove(ref Lists.galleryLoadingFinished, value);
    }

    public static void InvokeGalleryLoadingFinished() => Volatile.Read(ref Lists.galleryLoadingFinished)?.Invoke();

    /// <summary>A model passed its size check and its upload begins.</summary>
    public static event Action GalleryPublishStarted
    {
        add => HandlerList.Add(ref Lists.galleryPublishStarted, value);
        remove => HandlerList.Remove(ref Lists.galleryPublishStarted, value);
    }

    public static void InvokeGalleryPublishStarted() => Volatile.Read(ref Lists.galleryPublishStarted)?.Invoke();

    /// <summary>A publish succeeded or failed.</summary>
    public static event Action GalleryPublishFinished
    {
        add => HandlerList.Add(ref Lists.galleryPublishFinished, value);
        remove => HandlerList.Remove(ref Lists.galleryPublishFinished, value);
    }

    public static void InvokeGalleryPublishFinished() => Volatile.Read(ref Lists.galleryPublishFinished)?.Invoke();

    /// <summary>A model starts loading onto the car.</summary>
    public static event Action CarLoadingStarted
    {
        add => HandlerList.Add(ref Lists.carLoadingStarted, value);
        remove => HandlerList.Remove(ref Lists.carLoadingStarted, value);
    }

    public static void InvokeCarLoadingStarted() => Volatile.Read(ref Lists.carLoadingStarted)?.Invoke();

    /// <summary>The car has loaded a model.</summary>
    public static event Action CarLoadingFinished
    {
        add => HandlerList.Add(ref Lists.carLoadingFinished, value);
        remove => HandlerList.Remove(ref Lists.carLoadingFinished, value);
    }

    public static void InvokeCarLoadingFinished() => Volatile.Read(ref Lists.carLoadingFinished)?.Invoke();

    private static void Nothing() { }
    private static void NothingWithPickable(Pickable _) { }

    /// <summary>Back to the lists the hub starts with, for the running engine.</summary>
    internal static void Reset() => Engine.CurrentOrNull?.State<Hub>().Clear();

    /// <summary>The running engine's handler lists: every run has its own.</summary>
    private static Hub Lists => Engine.Current.State<Hub>();

    /// <summary>One run's handler lists, each starting with one do-nothing handler.</summary>
    private sealed partial class Hub
    {
        public Action? startBuild = Nothing;
        public Action? openBuildMenu = Nothing;
        public Action? placeCarPart = Nothing;
        public Action? startDrive = Nothing;
        public Action<Pickable>? itemPicked = NothingWithPickable;
        public Action<Pickable>? itemAvailableToPick = NothingWithPickable;
        public Action? adStarted = Nothing;
        public Action? adFinished = Nothing;
        public Action? galleryLoadingStarted = Nothing;
        public Action? galleryLoadingFinished = Nothing;
        public Action? galleryPublishStarted = Nothing;
        public Action? galleryPublishFinished = Nothing;
        public Action? carLoadingStarted = Nothing;
        public Action? carLoadingFinished = Nothing;

        public void Clear()
        {
            startBuild = Nothing;
            openBuildMenu = Nothing;
            placeCarPart = Nothing;
            startDrive = Nothing;
            itemPicked = NothingWithPickable;
            itemAvailableToPick = NothingWithPickable;
            adStarted = Nothing;
            adFinished = Nothing;
            galleryLoadingStarted = Nothing;
            galleryLoadingFinished = Nothing;
            galleryPublishStarted = Nothing;
            galleryPublishFinished = Nothing;
            carLoadingStarted = Nothing;
            carLoadingFinished = Nothing;
            ClearModelLoaded();
        }

        partial void ClearModelLoaded();
    }
}
