namespace Boltwork.Game.Building;

// Selecting, turning and removing parts, and finding the groups of parts that no longer hang
// together when build mode ends.
public sealed partial class CarBuilder
{
    public static readonly Color4 SelectedOutline = new(0f, 0f, 1f, 1f);
    public static readonly Color4 SelectedFill = new(0f, 0f, 1f, 0.1f);

    private readonly LoosePartGroups groupFinder = new();

    // The parts' own bodies that the loose groups replace; they are destroyed at the end of the frame.
    private readonly HashSet<RigidBody> bodiesGoingAtFrameEnd = new();

    public void RotateX() => RotateDraggable(Axis.Right, ROTATE_ANGLE);

    public void RotateY() => RotateDraggable(Axis.Up, -ROTATE_ANGLE);

    public void RotateZ() => RotateDraggable(Axis.Forward, ROTATE_ANGLE);

    /// <summary>Takes the selected part off the car and back into the inventory; the car settles again.</summary>
    public void RemoveSelectedCarBodyPart()
    {
        var part = selectedCarBodyPart;
        if (part.Exists()) StepStarting?.Invoke();
        DeselectCarBodyPart();
        if (!part.Exists()) return;
        car.Parts.TakeOff(part!, now: false);
        AdjustHeightToGround();
        SoundCues.Play(SoundCue.Remove);
    }

    /// <summary>
    /// Takes the selected part off the car (back into the inventory) and puts it in the player's hand
    /// where it stood, snapped there again, with the build menu beside it: the player can drag it,
    /// turn it and place it again. One step. Nothing happens without a selection.
    /// </summary>
    public void PickUpSelectedCarBodyPart()
    {
        var part = selectedCarBodyPart;
        var template = part.Exists() ? part!.GetComponent<Item>()?.ItemData.ItemPrefab : null;
        if (template == null) return;
        StepStarting?.Invoke();
        var (position, rotation) = (part!.Node.Position, part.Node.Rotation);
        DeselectCarBodyPart();
        // At once, so the snap points it held read as free for the copy that takes its place.
        car.Parts.TakeOff(part, now: true);
        HoldPart(template, position, rotation);
        SoundCues.Play(SoundCue.Pick);
    }

    /// <summary>The nearest object at or above this one that carries an <see cref="Item"/>, or none.</summary>
    private static SceneObject? GetParentItem(SceneObject obj)
    {
        for (var node = obj.Node; node != null; node = node.Parent)
            if (node.Owner.GetComponent<Item>() != null) return node.Owner;
        return null;
    }

    /// <summary>The part's outline, made on first use around every renderer of the part.</summary>
    private static Outline RetrieveOutline(SceneObject carPart)
    {
        var outline = carPart.GetComponent<Outline>();
        if (outline != null) return outline;
        outline = carPart.AddComponent<Outline>();
        outline.RegisterHierarchy();
        return outline;
    }

    /// <summary>Only the first thing the pointer's ray hits counts: a part when it lies under the car body.</summary>
    private bool IsPointingToCarPart(out RayHit hit, out SceneObject? carPart)
    {
        carPart = null;
        hit = default;
        if (!camera.Exists()) return false;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.RayCast(ray, out hit, float.PositiveInfinity, Physics.DefaultRaycastLayers)) return false;
        var body = car.carBody;
        if (!body.Exists() || !hit.Collider.Node.IsChildOf(body!)) return false;
        carPart = GetParentItem(hit.Collider.Owner);
        return true;
    }

    private void SelectCarBodyPart(SceneObject carPart)
    {
        DeselectCarBodyPart();
        StopDragging();
        selectedCarBodyPart = carPart;
        var outline = RetrieveOutline(carPart);
        SetOutline(outline, SelectedOutline, SelectedFill);
        outline.Enabled = true;
        UpdateBuildMenu();
        ShowBuildMenu(selectedCarBodyPart);
    }

    private void DeselectCarBodyPart()
    {
        if (!selectedCarBodyPart.Exists()) return;
        var outline = selectedCarBodyPart!.GetComponent<Outline>();
        if (outline != null) outline.Enabled = false;
        selectedCarBodyPart = null;
        UpdateBuildMenu();
        HideBuildMenu();
    }

    /// <summary>Turns the dragged copy about a world axis through its position, on top of its present turn, then snaps it again.</summary>
    private void RotateDraggable(Vector3 worldAxis, float degrees)
    {
        if (!draggedObject.Exists()) return;
        StepStarting?.Invoke();
        var node = draggedObject!.Node;
        node.Rotate(worldAxis, degrees, Space.World);
        SoundCues.Play(SoundCue.Turn);
        SnapDraggable(node.Position, putOnGround: false);
        UpdateBuildMenu();
        CheckIsOnPlatform();
    }

    /// <summary>Every group but the largest falls off as one loose body; on equal sizes the group of the earliest part stays.</summary>
    private void DisconnectLooseParts()
    {
        bodiesGoingAtFrameEnd.Clear();
        var items = car.carBody!.Owner.GetComponentsInChildren<Item>();
        var groups = groupFinder.Find(items);
        // A stable order: equal sizes keep the order of their first parts.
        var ordered = groups.OrderByDescending(g => g.Count).ToList();
        for (int i = 1; i < ordered.Count; i++)
        {
            var loose = new SceneObject("loose part", Engine);
            var looseBody = loose.AddComponent<RigidBody>();
            foreach (var item in ordered[i])
            {
                item.Node.SetParent(loose.Node, keepWorld: true);
                var itemBody = item.GetComponent<RigidBody>();
                if (itemBody == null) continue;
                looseBody.Mass += itemBody.Mass;
                itemBody.Destroy();
                bodiesGoingAtFrameEnd.Add(itemBody);
            }
            loose.Node.SetParent(looseParts.Node, keepWorld: true);
        }
    }
}
