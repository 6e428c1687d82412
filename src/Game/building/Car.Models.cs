using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using carsave;

namespace Boltwork.Game.Building;

// The car as a model record: saving it, checking the inventory for a model and building one.
public sealed partial class Car
{
    /// <summary>The model version this car writes.</summary>
    public const int SavedVersion = 3;

    /// <summary>A new model of the body: its local position and every part's local pose, in child order, under a fresh id.</summary>
    public ModelData Save() => Save(carBody!);

    /// <summary>The same of another body of parts (the editable copy build mode keeps while the car drives).</summary>
    internal static ModelData Save(Node body)
    {
        var model = new ModelData
        {
            version = SavedVersion,
            id = Guid.NewGuid().ToString("D"),
            position = new SavedVector(body.LocalPosition),
        };
        for (int i = 0; i < body.ChildCount; i++)
        {
            var part = body.GetChild(i);
            model.items.Add(new SavedItem
            {
                itemId = part.Owner.GetComponent<Item>()!.ItemData.ItemId,
                position = new SavedVector(part.LocalPosition),
                rotation = new SavedQuaternion(part.LocalRotation),
            });
        }
        return model;
    }

    /// <summary>
    /// Whether the inventory together with the parts on the car (which a load returns first) holds
    /// every part the model needs. A kind the level has no slot for counts as none in hand.
    /// </summary>
    public bool HaveAllPartsToLoad(ModelData carData) => MissingPartsToLoad(carData).Count == 0;

    /// <summary>
    /// The kinds the model needs more of than the inventory and the car together hold, with how many
    /// are missing of each, in the order the model first names them.
    /// </summary>
    public List<(string ItemId, int Count)> MissingPartsToLoad(ModelData carData)
    {
        var onCar = new Dictionary<string, int>(StringComparer.Ordinal);
        if (carBody.Exists())
            foreach (var item in carBody!.Owner.GetComponentsInChildren<Item>())
                onCar[item.ItemData.ItemId] = onCar.GetValueOrDefault(item.ItemData.ItemId) + 1;

        var missing = new List<(string, int)>();
        foreach (var need in carData.items.GroupBy(i => i.itemId ?? "", StringComparer.Ordinal))
        {
            int inHand = Parts.InHand(need.Key);
            int shortBy = need.Count() - inHand - onCar.GetValueOrDefault(need.Key);
            if (shortBy > 0) missing.Add((need.Key, shortBy));
        }
        return missing;
    }

    /// <summary>
    /// Returns the current parts to the inventory and builds the model's parts from it, in order;
    /// a part whose kind has run out (or has no slot) is skipped without a message.
    /// </summary>
    public void Load(ModelData carData)
    {
        if (!carBody.Exists()) CreateCarBody();
        else Disassemble();

        var parts = new List<(SceneObject, Vector3, Quaternion)>(carData.items.Count);
        foreach (var saved in carData.items)
        {
            var template = inventoryManager?.FindItem(saved.itemId ?? "")?.Item.ItemPrefab;
            if (template == null || !SavedPose.TryRead(saved, out var localPosition, out var localRotation)) continue;
            parts.Add((template, Node.Position + localPosition, Node.Rotation * localRotation));
        }
        // The body is empty before the first part: connecting all at once gives what adding them one by one would.
        Parts.PutAllOnCar(parts);
        var bodyPosition = carData.position?.ToVector3() ?? Vector3.Zero;
        carBody!.LocalPosition = float.IsFinite(bodyPosition.X + bodyPosition.Y + bodyPosition.Z) ? bodyPosition : Vector3.Zero;
        SpeedTracker.ResetOn(this);
        GameEvents.InvokeModelLoaded(carData);
    }
}
