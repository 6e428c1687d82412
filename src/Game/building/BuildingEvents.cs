namespace Boltwork.Game;

/// <summary>The game moments building raises, in one place so the event hub is reached from here only.</summary>
internal static class BuildingEvents
{
    public static event Action? ModelLoaded;

    public static void StartBuild() { }
    public static void OpenBuildMenu() { }
    public static void PlaceCarPart() { }
    public static void ItemAvailableToPick(Pickable pickable) { }
    public static void RaiseModelLoaded() => ModelLoaded?.Invoke();
}
