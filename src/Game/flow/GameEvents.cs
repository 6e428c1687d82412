namespace Boltwork.Game;

/// <summary>
/// The game-wide notification hub. Senders call the <c>Invoke…</c> raisers; listeners add handlers and
/// never meet the senders. Each list starts with one do-nothing handler so a raise never meets an
/// empty list. Handlers are held strongly: a listener removes its handlers before it goes away.
/// Adding and removing are lock-free (see <see cref="HandlerList"/>); raising happens on the main thread
/// and runs the list current when the raise began, in the order the handlers were added.
/// </summary>
public static partial class GameEvents
{
    private static Action? startBuild = Nothing;

    /// <summary>The car is back in its build form and the build tools are live.</summary>
    public static event Action StartBuild
    {
        add => HandlerList.Add(ref startBuild, value);
        remove => HandlerList.Remove(ref startBuild, value);
    }

    public static void InvokeStartBuild() => Volatile.Read(ref startBuild)?.Invoke();

    private static Action? openBuildMenu = Nothing;

    /// <summary>The floating build menu opened beside a selected part.</summary>
    public static event Action OpenBuildMenu
    {
        add => HandlerList.Add(ref openBuildMenu, value);
        remove => HandlerList.Remove(ref openBuildMenu, value);
    }

    public static void InvokeOpenBuildMenu() => Volatile.Read(ref openBuildMenu)?.Invoke();

    private static Action? placeCarPart = Nothing;

    /// <summary>A dragged part was placed on the car.</summary>
    public static event Action PlaceCarPart
    {
        add => HandlerList.Add(ref placeCarPart, value);
        remove => HandlerList.Remove(ref placeCarPart, value);
    }

    public static void InvokePlaceCarPart() => Volatile.Read(ref placeCarPart)?.Invoke();

    private static Action? startDrive = Nothing;

    /// <summary>The player got control of the car.</summary>
    public static event Action StartDrive
    {
        add => HandlerList.Add(ref startDrive, value);
        remove => HandlerList.Remove(ref startDrive, value);
    }

    public static void InvokeStartDrive() => Volatile.Read(ref startDrive)?.Invoke();

    private static Action<Pickable>? itemPicked = NothingWithPickable;

    /// <summary>A collectable was taken.</summary>
    public static event Action<Pickable> ItemPicked
    {
        add => HandlerList.Add(ref itemPicked, value);
        remove => HandlerList.Remove(ref itemPicked, value);
    }

    public static void InvokeItemPicked(Pickable pickable) => Volatile.Read(ref itemPicked)?.Invoke(pickable);

    private static Action<Pickable>? itemAvailableToPick = NothingWithPickable;

    /// <summary>A collectable came within reach of the car and was outlined.</summary>
    public static event Action<Pickable> ItemAvailableToPick
    {
        add => HandlerList.Add(ref itemAvailableToPick, value);
        remove => HandlerList.Remove(ref itemAvailableToPick, value);
    }

    public static void InvokeItemAvailableToPick(Pickable pickable) => Volatile.Read(ref itemAvailableToPick)?.Invoke(pickable);

    private static Action? adStarted = Nothing;

    /// <summary>An advert started showing.</summary>
    public static event Action AdStarted
    {
        add => HandlerList.Add(ref adStarted, value);
        remove => HandlerList.Remove(ref adStarted, value);
    }

    public static void InvokeAdStarted() => Volatile.Read(ref adStarted)?.Invoke();

    private static Action? adFinished = Nothing;

    /// <summary>An advert was shown to the end, before the caller's completion action runs.</summary>
    public static event Action AdFinished
    {
        add => HandlerList.Add(ref adFinished, value);
        remove => HandlerList.Remove(ref adFinished, value);
    }

    public static void InvokeAdFinished() => Volatile.Read(ref adFinished)?.Invoke();

    private static Action? galleryLoadingStarted = Nothing;

    /// <summary>A gallery search is about to be sent.</summary>
    public static event Action GalleryLoadingStarted
    {
        add => HandlerList.Add(ref galleryLoadingStarted, value);
        remove => HandlerList.Remove(ref galleryLoadingStarted, value);
    }

    public static void InvokeGalleryLoadingStarted() => Volatile.Read(ref galleryLoadingStarted)?.Invoke();

    private static Action? galleryLoadingFinished = Nothing;

    /// <summary>A gallery search succeeded or failed.</summary>
    public static event Action GalleryLoadingFinished
    {
        add => HandlerList.Add(ref galleryLoadingFinished, value);
        remove => HandlerList.Remove(ref galleryLoadingFinished, value);
    }

    public static void InvokeGalleryLoadingFinished() => Volatile.Read(ref galleryLoadingFinished)?.Invoke();

    private static Action? galleryPublishStarted = Nothing;

    /// <summary>A model passed its size check and its upload begins.</summary>
    public static event Action GalleryPublishStarted
    {
        add => HandlerList.Add(ref galleryPublishStarted, value);
        remove => HandlerList.Remove(ref galleryPublishStarted, value);
    }

    public static void InvokeGalleryPublishStarted() => Volatile.Read(ref galleryPublishStarted)?.Invoke();

    private static Action? galleryPublishFinished = Nothing;

    /// <summary>A publish succeeded or failed.</summary>
    public static event Action GalleryPublishFinished
    {
        add => HandlerList.Add(ref galleryPublishFinished, value);
        remove => HandlerList.Remove(ref galleryPublishFinished, value);
    }

    public static void InvokeGalleryPublishFinished() => Volatile.Read(ref galleryPublishFinished)?.Invoke();

    private static Action? carLoadingStarted = Nothing;

    /// <summary>A model starts loading onto the car.</summary>
    public static event Action CarLoadingStarted
    {
        add => HandlerList.Add(ref carLoadingStarted, value);
        remove => HandlerList.Remove(ref carLoadingStarted, value);
    }

    public static void InvokeCarLoadingStarted() => Volatile.Read(ref carLoadingStarted)?.Invoke();

    private static Action? carLoadingFinished = Nothing;

    /// <summary>The car has loaded a model.</summary>
    public static event Action CarLoadingFinished
    {
        add => HandlerList.Add(ref carLoadingFinished, value);
        remove => HandlerList.Remove(ref carLoadingFinished, value);
    }

    public static void InvokeCarLoadingFinished() => Volatile.Read(ref carLoadingFinished)?.Invoke();

    private static void Nothing() { }
    private static void NothingWithPickable(Pickable _) { }

    /// <summary>Back to the lists the hub starts with (between tests).</summary>
    internal static void Reset()
    {
        startBuild = Nothing;
        openBuildMenu = Nothing;
        placeCarPart = Nothing;
        startDrive = Nothing;
        itemPicked = NothingWithPickable;
        itemAvailableToPick = NothingWithPickable;
        ResetModelLoaded();
        adStarted = Nothing;
        adFinished = Nothing;
        galleryLoadingStarted = Nothing;
        galleryLoadingFinished = Nothing;
        galleryPublishStarted = Nothing;
        galleryPublishFinished = Nothing;
        carLoadingStarted = Nothing;
        carLoadingFinished = Nothing;
    }

    static partial void ResetModelLoaded();
}
