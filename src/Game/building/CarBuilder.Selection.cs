namespace Boltwork.Game;

// Selecting, turning and removing parts, and finding the groups of parts that no longer hang
// together when build mode ends.
public sealed partial class CarBuilder
{
    public static readonly Color4 SelectedOutline = new(0f, 0f, 1f, 1f);
    public static readonly Color4 SelectedFill = new(0f, 0f, 1f, 0.1f);

    private readonly List<Joint> jointScratch = new();

    public void RotateX() => RotateDraggable(Axis.Right, ROTATE_ANGLE);

    public void RotateY() => RotateDraggable(Axis.Up, -ROTATE_ANGLE);

    public void RotateZ() => RotateDraggable(Axis.Forward, ROTATE_ANGLE);

    /// <summary>Takes the selected part off the car and back into the inventory; the car settles again.</summary>
    public void RemoveSelectedCarBodyPart()
    {
        var part = selectedCarBodyPart;
        DeselectCarBodyPart();
        if (!part.Exists()) return;

        jointScratch.Clear();
        car.carBody!.Owner.GetComponentsInChildren(jointScratch);
        foreach (var joint in jointScratch)
            if (joint.ConnectedBody.Exists() && ReferenceEquals(joint.ConnectedBody!.Owner, part)) joint.Destroy();

        part!.Node.SetParent(null, keepWorld: true);
        InventoryManager.Instance()!.AddItem(part.GetComponent<Item>()!.ItemData.ItemId);
        part.Destroy();
        AdjustHeightToGround();
        SoundCues.Play(SoundCue.Remove);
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
        var items = car.carBody!.Owner.GetComponentsInChildren<Item>();
        var groups = FindConnectedPartsGroups(items);
        // A stable order: equal sizes keep the order of their first parts.
        var ordered = groups.OrderByDescending(g => g.Count).ToList();
        for (int i = 1; i < ordered.Count; i++)
        {
            var loose = new SceneObject("loose part");
            var looseBody = loose.AddComponent<RigidBody>();
            foreach (var item in ordered[i])
            {
                item.Node.SetParent(loose.Node, keepWorld: true);
                var itemBody = item.GetComponent<RigidBody>();
                if (itemBody == null) continue;
                looseBody.Mass += itemBody.Mass;
                itemBody.Destroy();
            }
            loose.Node.SetParent(looseParts.Node, keepWorld: true);
        }
    }

    private List<List<Item>> FindConnectedPartsGroups(List<Item> items)
    {
        var groups = new List<List<Item>>();
        var remaining = new List<Item>(items);
        // The connections do not change while grouping, so each part's neighbours and what it
        // reaches are found once.
        var reach = new Dictionary<Item, HashSet<Item>>(items.Count);
        neighbourCache = new Dictionary<Item, List<Item>>(items.Count);
        try
        {
            while (remaining.Count > 0)
            {
                var item = remaining[0];
                remaining.RemoveAt(0);
                List<Item>? home = null;
                foreach (var group in groups)
                {
                    if (ConnectsWithAny(item, group, reach))
                    {
                        home = group;
                        break;
                    }
                }
                if (home != null) home.Add(item);
                else groups.Add(new List<Item> { item });
            }
        }
        finally
        {
            neighbourCache = null;
        }
        return groups;
    }

    /// <summary>Some part of the group is reachable from the item.</summary>
    private bool ConnectsWithAny(Item item, List<Item> group, Dictionary<Item, HashSet<Item>> reach)
    {
        var reachable = ReachOf(item, reach);
        foreach (var member in group)
            if (reachable.Contains(member)) return true;
        return false;
    }

    private HashSet<Item> ReachOf(Item item, Dictionary<Item, HashSet<Item>> reach)
    {
        if (reach.TryGetValue(item, out var reachable)) return reachable;
        reachable = new HashSet<Item>(GetConnectingItems(item, null));
        reach[item] = reachable;
        // Where every connection inside the set goes both ways (the usual case: parts are connected
        // in both directions when added), each of its parts reaches exactly this set.
        if (AllConnectionsMutual(reachable))
            foreach (var member in reachable) reach.TryAdd(member, reachable);
        return reachable;
    }

    private bool AllConnectionsMutual(HashSet<Item> parts)
    {
        foreach (var part in parts)
            foreach (var other in Neighbours(part))
                if (!Neighbours(other).Contains(part)) return false;
        return true;
    }

    /// <summary>Every part reachable from the item through snap point connections, the item first, in depth-first order of discovery.</summary>
    private List<Item> GetConnectingItems(Item item, List<Item>? foundItems)
    {
        foundItems ??= new List<Item> { item };
        CollectConnecting(item, foundItems, new HashSet<Item>(foundItems));
        return foundItems;
    }

    private void CollectConnecting(Item item, List<Item> found, HashSet<Item> seen)
    {
        foreach (var other in Neighbours(item))
        {
            if (!seen.Add(other)) continue;
            found.Add(other);
            CollectConnecting(other, found, seen);
        }
    }

    private Dictionary<Item, List<Item>>? neighbourCache;

    /// <summary>The parts the item's snap points are connected to, in snap point order.</summary>
    private List<Item> Neighbours(Item item)
    {
        if (neighbourCache != null && neighbourCache.TryGetValue(item, out var cached)) return cached;
        var neighbours = new List<Item>();
        foreach (var point in item.Owner.GetComponentsInChildren<SnapPoint>())
        {
            if (!point.connectedWith.Exists()) continue;
            var other = point.connectedWith!.GetComponent<Item>();
            if (other != null) neighbours.Add(other);
        }
        if (neighbourCache != null) neighbourCache[item] = neighbours;
        return neighbours;
    }
}
