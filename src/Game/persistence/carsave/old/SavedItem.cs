using System.Numerics;

namespace carsave.old;

/// <summary>A part as the first stored form kept it, in single precision.</summary>
public class SavedItem
{
    public string? itemId;
    public Vector3 position;
    public Quaternion rotation;

    public global::carsave.SavedItem ToSavedItem() => new()
    {
        itemId = itemId,
        position = new global::carsave.SavedVector(position),
        rotation = new global::carsave.SavedQuaternion(rotation),
    };
}
