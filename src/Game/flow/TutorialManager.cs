using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>
/// Six one-time hints, each shown at the first occurrence of its game moment on this installation.
/// A hint's flag in the store gates only that hint; once it holds anything but 0 the hint never
/// shows again. A flag is written when the player has seen its hint through (closed it after reading
/// it), not when it first shows: a hint that waited its turn and never came, or was taken down because
/// it no longer applied, comes again at the next occurrence of its moment. The flags are written
/// without saving the store: they reach the disk with its next save.
/// </summary>
public sealed class TutorialManager : Component
{
    public View? startBuildTutorialView;
    public View? placeCarPartTutorialView;
    public View? startDriveTutorialView;
    public View? driveControllerTutorialView;
    public View? pickItemTutorialView;
    public View? modifyCarTutorialView;

    /// <summary>The level's build-mode controller, whose car's wheels decide the drive hint. Set where the level is built.</summary>
    public CarBuilder? carBuilder;

    public const string StartedKey = "tutorial.started";
    public const string PlaceItemKey = "tutorial.placeItem";
    public const string StartDriveKey = "tutorial.startDrive";
    public const string DriveControllerKey = "tutorial.driveController";
    public const string PickItemKey = "tutorial.pickItem";
    public const string ModifyCarKey = "tutorial.modifyCar";

    private readonly List<(TutorialView Hint, Action Seen)> watched = new();

    private IEnumerable<(View? View, string Key)> HintsAndKeys =>
    [
        (startBuildTutorialView, StartedKey), (placeCarPartTutorialView, PlaceItemKey), (startDriveTutorialView, StartDriveKey),
        (driveControllerTutorialView, DriveControllerKey), (pickItemTutorialView, PickItemKey), (modifyCarTutorialView, ModifyCarKey),
    ];

    protected override void OnEnable()
    {
        foreach (var (view, key) in HintsAndKeys)
        {
            if (view?.GetComponent<TutorialView>() is not { } hint) continue;
            Action seen = () => Preferences.SetInt(key, 1);
            hint.SeenThrough += seen;
            watched.Add((hint, seen));
        }
        GameEvents.StartBuild += OnStartBuild;
        GameEvents.OpenBuildMenu += OnOpenBuildMenu;
        GameEvents.PlaceCarPart += OnPlaceCarPart;
        GameEvents.StartDrive += OnStartDrive;
        GameEvents.ItemAvailableToPick += OnItemAvailableToPick;
        GameEvents.ItemPicked += OnItemPicked;
    }

    protected override void OnDisable()
    {
        foreach (var (hint, seen) in watched) hint.SeenThrough -= seen;
        watched.Clear();
        GameEvents.StartBuild -= OnStartBuild;
        GameEvents.OpenBuildMenu -= OnOpenBuildMenu;
        GameEvents.PlaceCarPart -= OnPlaceCarPart;
        GameEvents.StartDrive -= OnStartDrive;
        GameEvents.ItemAvailableToPick -= OnItemAvailableToPick;
        GameEvents.ItemPicked -= OnItemPicked;
    }

    public void OnStartBuild() => ShowOnce(StartedKey, ShowDragCarPartInstruction);

    public void OnOpenBuildMenu() => ShowOnce(PlaceItemKey, ShowPlaceCarPartInstruction);

    public void OnPlaceCarPart()
    {
        if (Preferences.GetInt(StartDriveKey, 0) != 0) return;
        // The drive hint waits for the first placement that leaves the car with four wheels.
        if (CountWheels() <= 3) return;
        ShowOnce(StartDriveKey, () => Show(startDriveTutorialView));
    }

    public void OnStartDrive() => ShowOnce(DriveControllerKey, () => Show(driveControllerTutorialView));

    public void OnItemAvailableToPick(Pickable pickable) => ShowOnce(PickItemKey, () => Show(pickItemTutorialView));

    public void OnItemPicked(Pickable pickable)
    {
        // Its flag is written once it has been seen: meanwhile one hint is on its way at a time.
        if (Preferences.GetInt(ModifyCarKey, 0) != 0 || IsCallPending(nameof(ShowModifyCarTutorialView)) || modifyCarTutorialView is { IsVisible: true }) return;
        CallLater(nameof(ShowModifyCarTutorialView), 2f);
    }

    public void ShowDragCarPartInstruction() => Show(startBuildTutorialView);

    public void ShowPlaceCarPartInstruction() => Show(placeCarPartTutorialView);

    public void ShowModifyCarTutorialView()
    {
        if (Preferences.GetInt(ModifyCarKey, 0) == 0) Show(modifyCarTutorialView);
    }

    /// <summary>Shows the hint unless its flag says it was seen; the flag is written once the player has seen it through.</summary>
    private static void ShowOnce(string key, Action show)
    {
        if (Preferences.GetInt(key, 0) != 0) return;
        show();
    }

    private static void Show(View? view) => view?.Show(animated: true);

    private int CountWheels()
    {
        var body = carBuilder.Exists() ? carBuilder!.car?.carBody : null;
        return body.Exists() ? body!.Owner.GetComponentsInChildren<WheelMotorProperties>().Count : 0;
    }
}
