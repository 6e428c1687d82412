using Boltwork.Game.Inventory;
using utils;

namespace Boltwork.Game.Building;

/// <summary>
/// Moves parts between the inventory and one car: a part goes onto the car only as one of its kind
/// leaves the inventory, and comes off only as one goes back, so the two always agree. Placing a
/// dragged part, mirror mode, undo and redo and loading a model all go through here.
/// </summary>
/// <remarks>
/// The inventory is the car's own <see cref="Car.inventoryManager"/>, which the level wires. Without
/// one nothing is in hand: nothing can be taken, and what comes off has nowhere to go.
/// </remarks>
public sealed class PartSupply
{
    private readonly Car car;
    private readonly List<SceneObject> loadScratch = new();
    private readonly List<Joint> jointScratch = new();
    private readonly List<Item> itemScratch = new();

    public PartSupply(Car car) => this.car = car;

    public InventoryManager? Inventory => car.inventoryManager;

    /// <summary>After a part went onto the car (hung, connected, its kind taken), with the template it was copied from.</summary>
    public event Action<SceneObject, SceneObject>? PutOn;

    /// <summary>Before a part leaves the car, with its place among the body's parts.</summary>
    public event Action<SceneObject, int>? TakingOff;

    /// <summary>Parts of the kind in hand; a kind the level has no slot for counts as none.</summary>
    public int InHand(string itemId) => Inventory?.FindItem(itemId)?.Count ?? 0;

    /// <summary>
    /// Takes one part of the template's kind from the inventory, then puts a fresh copy of the template
    /// on the car at the world pose and connects its snap points.
    /// </summary>
    /// <exception cref="InvalidOperationException">None of the kind is in hand ("Not enough items."); nothing changes.</exception>
    public SceneObject PutOnCar(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var itemId = template.GetComponent<Item>()!.ItemData.ItemId;
        // Taken first: a refusal leaves the car as it was.
        if (Inventory == null) throw new InvalidOperationException(InventoryManager.NotEnoughItems);
        Inventory.RemoveItem(itemId);
        var part = ObjectCopier.Copy(template, position, rotation);
        CarBuildUtils.AddPartToCar(part, car);
        PutOn?.Invoke(part, template);
        return part;
    }

    /// <summary>As <see cref="PutOnCar"/>, or null without a part of that kind in hand.</summary>
    public SceneObject? TryPutOnCar(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var item = template.GetComponent<Item>();
        if (item == null || InHand(item.ItemData.ItemId) < 1) return null;
        return PutOnCar(template, position, rotation);
    }

    /// <summary>
    /// Puts the parts on the car in order, each taking one of its kind from the inventory; a part whose
    /// kind has run out (or has no slot) is left out. All are connected in one search, which on an
    /// empty body gives what adding them one by one gives.
    /// </summary>
    public void PutAllOnCar(IEnumerable<(SceneObject Template, Vector3 Position, Quaternion Rotation)> parts)
    {
        loadScratch.Clear();
        var templates = new List<SceneObject>();
        foreach (var (template, position, rotation) in parts)
        {
            var itemId = template.GetComponent<Item>()?.ItemData.ItemId;
            if (itemId == null || InHand(itemId) < 1) continue;
            Inventory!.RemoveItem(itemId);
            loadScratch.Add(ObjectCopier.Copy(template, position, rotation));
            templates.Add(template);
        }
        CarBuildUtils.AddPartsToCar(loadScratch, car);
        for (int i = 0; i < loadScratch.Count; i++) PutOn?.Invoke(loadScratch[i], templates[i]);
        loadScratch.Clear();
    }

    /// <summary>
    /// Takes a placed part off the car: the joints of the car onto it go, it leaves the body, its kind
    /// returns to the inventory and it is destroyed. <paramref name="now"/> destroys the part and those
    /// joints at once, so its snap points' partners read as free straight away; otherwise at the end of the frame.
    /// </summary>
    public void TakeOff(SceneObject part, bool now)
    {
        var body = car.carBody!;
        TakingOff?.Invoke(part, part.Node.GetSiblingIndex());
        jointScratch.Clear();
        body.Owner.GetComponentsInChildren(jointScratch);
        foreach (var joint in jointScratch)
        {
            if (!joint.ConnectedBody.Exists() || !ReferenceEquals(joint.ConnectedBody!.Owner, part)) continue;
            if (now) joint.DestroyNow();
            else joint.Destroy();
        }
        part.Node.SetParent(null, keepWorld: true);
        var item = part.GetComponent<Item>();
        if (item != null) Inventory?.AddItem(item.ItemData.ItemId);
        if (now) part.DestroyNow();
        else part.Destroy();
    }

    /// <summary>Every part of the car goes back into the inventory, then the body is emptied at once.</summary>
    public void TakeAllOff()
    {
        var body = car.carBody;
        if (body.Exists() && TakingOff != null)
            for (int i = body!.ChildCount - 1; i >= 0; i--) TakingOff(body.GetChild(i).Owner, i);
        itemScratch.Clear();
        car.Owner.GetComponentsInChildren(itemScratch);
        foreach (var item in itemScratch) Inventory?.AddItem(item.ItemData.ItemId);
        car.Clear();
    }
}
