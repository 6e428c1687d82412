namespace Boltwork.Game;

// Undo and redo in build mode: every placement, removal, turn of the dragged part and model load is
// one step. Going back rebuilds the car from its record through the car's own load, which returns
// every part to the inventory and takes the recorded ones out again, so the two always agree.
public sealed partial class CarBuilder
{
    [NotCopied] private readonly BuildHistory history = new();

    /// <summary>While set, changes are part of a step already recorded (a mirrored pair, a restore).</summary>
    private bool recordingPaused;

    public bool CanUndo => isBuilding && history.CanUndo;
    public bool CanRedo => isBuilding && history.CanRedo;

    public void Undo()
    {
        if (!CanUndo) return;
        Restore(history.Undo(CaptureState())!);
    }

    public void Redo()
    {
        if (!CanRedo) return;
        Restore(history.Redo(CaptureState())!);
    }

    /// <summary>Records the present state as the one a coming change can be undone to.</summary>
    private void RecordStep()
    {
        if (recordingPaused || !isBuilding || !HasCar) return;
        history.Record(CaptureState());
    }

    private void ClearHistory() => history.Clear();

    private void OnCarLoadingStarted() => RecordStep();

    private BuildState CaptureState()
    {
        bool dragging = draggedObject.Exists() && selectedPart.Exists();
        return new BuildState
        {
            Car = car.Save(),
            DraggedTemplate = dragging ? selectedPart : null,
            DraggedPosition = dragging ? draggedObject!.Node.Position : default,
            DraggedRotation = dragging ? draggedObject!.Node.Rotation : Quaternion.Identity,
        };
    }

    private void Restore(BuildState state)
    {
        recordingPaused = true;
        try
        {
            CancelBuildMenu();
            StopCameraDragging();
            // A settle glide still running would carry the rebuilt body off to the old height.
            StopAllRoutines();
            car.Load(state.Car);
            AdjustHeightToGround();
            if (state.DraggedTemplate.Exists()) RestoreDragged(state);
        }
        finally
        {
            recordingPaused = false;
        }
    }

    private void RestoreDragged(BuildState state)
    {
        selectedPart = state.DraggedTemplate;
        InitDraggable();
        draggingAnchor = Vector3.Zero;
        draggedObject!.Node.Rotation = state.DraggedRotation;
        SnapDraggable(state.DraggedPosition, putOnGround: false);
        draggableIsInBuildPlatform = IsInBuildPlatform();
        UpdateDraggableColor();
        PauseDragging();
    }
}
