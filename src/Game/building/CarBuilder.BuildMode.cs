using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Game.Building;

// Entering and leaving build mode, pointer routing and the floating build menu.
public sealed partial class CarBuilder
{
    private readonly List<RigidBody> bodyScratch = new();
    private SceneObject? cloneHolder;

    /// <summary>Puts the car into its editable form: the copy saved when build mode last ended comes back, every body is held still.</summary>
    public void StartBuild()
    {
        if (HasCar)
        {
            SetEnabled(car.GetComponent<VehicleAudio>(), false);
            SetEnabled(car.GetComponent<TireEffects>(), false);
            SetEnabled(car.GetComponent<VehicleController>(), false);
        }
        buildPlatform?.SetActive(true);
        HideBuildMenu();
        isBuilding = true;
        if (HasCar)
        {
            RestoreFromClone();
            bodyScratch.Clear();
            car.Owner.GetComponentsInChildren(bodyScratch);
            foreach (var body in bodyScratch)
            {
                body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
                body.IsKinematic = true;
            }
            SpeedTracker.ResetOn(car);
        }
        BuildModeChanged?.Invoke();
        GameEvents.InvokeStartBuild();
    }

    /// <summary>Turns the editable car into one physical vehicle; loose groups of parts fall away.</summary>
    public void EndBuild()
    {
        CancelBuildMenu();
        FinishSettling();
        if (HasCar) SaveCarClone();
        buildPlatform?.SetActive(false);
        StopCameraDragging();
        isBuilding = false;
        BuildModeChanged?.Invoke();
        if (!HasCar) return;
        var driveController = car.GetComponent<DriveController>();
        DisconnectLooseParts();
        SetBoosters(driveController);
        CalculateSteerWheels();
        SetUpDrivingPhysics();
        SpeedTracker.ResetOn(car);
    }

    /// <summary>Ends a drag and a selection, whichever exist.</summary>
    public void CancelBuildMenu()
    {
        if (draggedObject.Exists()) StopDragging();
        if (selectedCarBodyPart.Exists()) DeselectCarBodyPart();
    }

    /// <summary>A part tile chose a part: a fresh dragged copy of it appears.</summary>
    public void OnPartSelect(SceneObject go)
    {
        StopCameraDragging();
        CancelBuildMenu();
        selectedPart = go;
        InitDraggable();
        SoundCues.Play(SoundCue.Pick);
    }

    private void RestoreFromClone()
    {
        if (!carBodyClone.Exists()) return;
        car.Node.LocalPosition = Vector3.Zero;
        car.Node.LocalRotation = Quaternion.Identity;
        EmptyCar();
        var clone = carBodyClone!;
        clone.Node.SetParent(car.Node, keepWorld: true);
        car.SetBody(clone.Node);
        clone.Name = Car.BodyName;
        clone.SetActive(true);
        carBodyClone = null;
    }

    private void EmptyCar()
    {
        var vehicle = car.GetComponent<VehicleController>();
        if (vehicle != null)
        {
            vehicle.ThrottleInput = 0f;
            vehicle.SteerInput = 0f;
            vehicle.BrakeInput = 0f;
            vehicle.HandbrakeInput = 0f;
        }
        var driveController = car.GetComponent<DriveController>();
        if (driveController != null)
        {
            driveController.leftThrottleWheels.Clear();
            driveController.rightThrottleWheels.Clear();
            driveController.boosters.Clear();
        }
        if (car.carBody.Exists()) car.carBody!.Owner.DestroyNow();
        var loose = looseParts.Node;
        var groups = new List<SceneObject>(loose.ChildCount);
        for (int i = 0; i < loose.ChildCount; i++) groups.Add(loose.GetChild(i).Owner);
        foreach (var group in groups) group.DestroyNow();
        car.SetBody(null);
    }

    /// <summary>Keeps the editable car as an inactive copy, out of physics, ray casts and snap searches.</summary>
    private void SaveCarClone()
    {
        var body = car.carBody!;
        // Copied under an inactive holder, the copy never comes to life: no body or collider of it
        // is registered with the physics only to be taken out again.
        var clone = ObjectCopier.Copy(body.Owner, CloneHolder, keepWorldPlacement: true);
        clone.SetActive(false);
        clone.Node.SetParent(null, keepWorld: true);
        carBodyClone = clone;
    }

    private Node CloneHolder
    {
        get
        {
            if (!cloneHolder.Exists())
            {
                cloneHolder = new SceneObject("car body copies", Node);
                cloneHolder.SetActive(false);
            }
            return cloneHolder!.Node;
        }
    }

    private void OnMouseDown()
    {
        if (!isBuilding) return;
        if (IsPointingToDraggable(out var hit))
        {
            StartDragging(hit);
            return;
        }
        if (!draggedObject.Exists() && HasCar && IsPointingToCarPart(out _, out var part) && part != null)
        {
            if (!selectedCarBodyPart.Exists() || !ReferenceEquals(selectedCarBodyPart, part)) SelectCarBodyPart(part);
        }
        StartCameraDragging();
    }

    private void OnMouseUp()
    {
        if (isCameraDragging) StopCameraDragging();
        else if (draggedObject.Exists())
        {
            if (isDragging && IsPointerOverPartsMenu()) PutBackDraggedPart();
            else PauseDragging();
        }
    }

    /// <summary>
    /// The dragged part goes back to the parts menu unplaced: the car and the inventory stay as they
    /// were (a dragged copy never took a part from the inventory). Nothing happens without one.
    /// </summary>
    public void PutBackDraggedPart()
    {
        if (!draggedObject.Exists()) return;
        StopDragging();
        StopCameraDragging();
        // A part picked up from the car may have been its lowest.
        if (HasCar) AdjustHeightToGround();
    }

    /// <summary>Escape in build mode: a dragged part goes back, else a selected part is let go. False when there was neither.</summary>
    public bool CancelDragOrSelection()
    {
        if (!isBuilding) return false;
        if (draggedObject.Exists())
        {
            PutBackDraggedPart();
            return true;
        }
        if (!selectedCarBodyPart.Exists()) return false;
        DeselectCarBodyPart();
        return true;
    }

    private bool IsPointerOverPartsMenu()
    {
        if (!partsMenu.Exists() || !partsMenu!.ActiveInHierarchy) return false;
        var rect = partsMenu.GetComponent<UiRect>();
        return rect != null && UiRect.RectangleContainsScreenPoint(rect, Input.PointerPosition);
    }

    private void OnMouseDrag()
    {
        PositionDraggable(Input.PointerPosition);
        CheckIsOnPlatform();
    }

    private void CheckIsOnPlatform()
    {
        bool inside = IsInBuildPlatform();
        if (inside == draggableIsInBuildPlatform) return;
        draggableIsInBuildPlatform = inside;
        UpdateBuildMenu();
        UpdateDraggableColor();
    }

    private void StartCameraDragging()
    {
        isCameraDragging = true;
        var controller = CameraController;
        if (controller != null) controller.AllowControls = true;
    }

    internal void StopCameraDragging()
    {
        isCameraDragging = false;
        var controller = CameraController;
        if (controller != null) controller.AllowControls = false;
    }

    private void HideBuildMenu() => buildMenuPanel?.SetActive(false);

    private void ShowBuildMenu(SceneObject? target)
    {
        var menu = BuildMenu;
        if (menu != null) menu.target = target;
        UpdateBuildMenu();
        buildMenuPanel?.SetActive(true);
        GameEvents.InvokeOpenBuildMenu();
    }

    private void UpdateBuildMenu()
    {
        placePartButton?.SetActive(CanPut());
        connectPartButton?.SetActive(CanConnect());
        bool rotatable = draggedObject.Exists() && draggedObject!.GetComponent<Item>() is { allowManualRotation: true };
        rotateXButton?.SetActive(rotatable);
        rotateYButton?.SetActive(rotatable);
        rotateZButton?.SetActive(rotatable);
        removePartButton?.SetActive(selectedCarBodyPart.Exists());
        movePartButton?.SetActive(selectedCarBodyPart.Exists());
    }

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component != null) component.Enabled = enabled;
    }
}
