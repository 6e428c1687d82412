using System.Numerics;

namespace carsave.old;

/// <summary>The first stored form: uncompressed, unversioned, components in single precision.</summary>
public class OldModelData
{
    public string? id;
    public Vector3 position;
    public List<SavedItem> items = new();

    /// <summary>
    /// Brings the model to the current form. Components are converted but not rounded: rounding
    /// happens only when the model is saved again.
    /// </summary>
    public global::carsave.ModelData ToSavedData()
    {
        var model = new global::carsave.ModelData
        {
            version = global::carsave.ModelSerializer.CURRENT_VERSION,
            id = id,
            position = new global::carsave.SavedVector(position),
        };
        foreach (var item in items)
        {
            model.items.Add(item.ToSavedItem());
        }
        return model;
    }
}
