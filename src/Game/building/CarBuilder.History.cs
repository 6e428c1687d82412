using Boltwork.Game.Inventory;



namespace Boltwork.Game.Building;

// Undo and redo in build mode: every placement, removal, turn of the dragged part and model load is
// one step. Going back brings the car to its record by the smallest change: parts the record does
// not have go back to the inventory, parts it has that the car lacks come out of it, and the parts
// both have stay as they are, so the inventory and the car always agree and a step on a large car
// costs about what the step itself did.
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
            RestoreParts(state.Car);
            AdjustHeightToGround();
            if (state.DraggedTemplate.Exists()) RestoreDragged(state);
        }
        finally
        {
            recordingPaused = false;
        }
    }

    /// <summary>Poses closer than this (body units; quaternion dot from 1) are the same.</summary>
    private const float SamePosition = 1e-3f;
    private const float SameTurn = 1e-5f;

    private readonly List<Node> restoreScratch = new();

    private void RestoreParts(carsave.ModelData model)
    {
        var body = car.carBody!;
        var inventory = InventoryManager.Instance();
        restoreScratch.Clear();
        for (int i = 0; i < body.ChildCount; i++)
            if (!body.GetChild(i).Owner.IsDestroyPending) restoreScratch.Add(body.GetChild(i));

        // Each recorded part takes the first unclaimed part of its kind at its pose, or is built anew.
        var order = new List<Node>(model.items.Count);
        var missing = new List<(int Index, carsave.SavedItem Saved)>();
        for (int i = 0; i < model.items.Count; i++)
        {
            var saved = model.items[i];
            var position = saved.position?.ToVector3() ?? Vector3.Zero;
            var rotation = saved.rotation?.ToQuaternion() ?? Quaternion.Identity;
            int match = restoreScratch.FindIndex(n => IsPart(n, saved.itemId, position, rotation));
            if (match >= 0)
            {
                order.Add(restoreScratch[match]);
                restoreScratch.RemoveAt(match);
            }
            else
            {
                order.Add(null!);
                missing.Add((i, saved));
            }
        }

        // What the record does not have goes back, at once, so its points count as free from now on.
        foreach (var extra in restoreScratch) TakeOff(extra.Owner, inventory);

        foreach (var (index, saved) in missing)
        {
            var id = saved.itemId ?? "";
            var slot = inventory?.FindItem(id);
            if (slot == null || slot.Count < 1 || slot.Item.ItemPrefab == null) continue;
            var position = body.TransformPoint(saved.position?.ToVector3() ?? Vector3.Zero);
            var rotation = body.Rotation * (saved.rotation?.ToQuaternion() ?? Quaternion.Identity);
            var part = ObjectCopier.Copy(slot.Item.ItemPrefab, position, rotation);
            CarBuildUtils.AddPartToCar(part, car);
            inventory!.RemoveItem(id);
            order[index] = part.Node;
        }

        // The record's order, which decides the first part (the mirror plane) and the saved order.
        int next = 0;
        foreach (var node in order)
            if (node != null) node.SetSiblingIndex(next++);
        body.LocalPosition = model.position?.ToVector3() ?? Vector3.Zero;
    }

    private static bool IsPart(Node node, string? itemId, Vector3 position, Quaternion rotation) =>
        node.Owner.GetComponent<Item>() is { } item && string.Equals(item.ItemData.ItemId, itemId ?? "", StringComparison.Ordinal)
        && Vector3.Distance(node.LocalPosition, position) < SamePosition
        && 1f - MathF.Abs(Quaternion.Dot(node.LocalRotation, rotation)) < SameTurn;

    /// <summary>As the remove button does, but at once: the joints onto the part go, the part returns to the inventory.</summary>
    private void TakeOff(SceneObject part, InventoryManager? inventory)
    {
        jointScratch.Clear();
        car.carBody!.Owner.GetComponentsInChildren(jointScratch);
        foreach (var joint in jointScratch)
            if (joint.ConnectedBody.Exists() && ReferenceEquals(joint.ConnectedBody!.Owner, part)) joint.DestroyNow();
        part.Node.SetParent(null, keepWorld: true);
        var item = part.GetComponent<Item>();
        if (item != null) inventory?.AddItem(item.ItemData.ItemId);
        part.DestroyNow();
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
