/*
 * Turns engine vectors and rotations into SavedItem and ModelData objects for the persistence
 * tests. Car builds on Item and Model to make a larger model from a seed, so equal arguments give
 * equal models.
 */
using System.Numerics;
using Boltwork.Game.Building;
using carsave;

namespace Boltwork.Game.Tests.Persistence;

/// <summary>Models built the way the car builds them: from engine vectors and rotations.</summary>
internal static class Models
{
    public static SavedItem Item(string itemId, Vector3 position, Quaternion rotation) => new()
    {
        itemId = itemId,
        position = new SavedVector(position),
        rotation = new SavedQuaternion(rotation),
    };

    public static ModelData Model(string id, Vector3 position, params SavedItem[] items)
    {
        var model = new ModelData { version = ModelSerializer.CURRENT_VERSION, id = id, position = new SavedVector(position) };
        // The list takes the same SavedItem objects the caller passed, so rounding the model while
        // saving also changes those.
        model.items.AddRange(items);
        return model;
    }

    /// <summary>Parts with positions and turns that need rounding, spread over a car-sized space.</summary>
    public static ModelData Car(int parts, int seed = 7)
    {
        var random = new Random(seed);
        var kinds = new[] { "block", "wheel", "booster", "seat", "Räder-車輪" };
        var items = new SavedItem[parts];
        for (var i = 0; i < parts; i++)
        {
            var position = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 3, random.NextSingle() * 10 - 5);
            // W is drawn from 0 to 1 and the other parts from -0.5 to 0.5; normalizing then gives
            // a unit rotation.
            var rotation = Quaternion.Normalize(new Quaternion(
                random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle()));
            // Kinds repeat in turn, so a car of five or more parts holds the non-ASCII id.
            items[i] = Item(kinds[i % kinds.Length], position, rotation);
        }
        return Model("6f1c2d3e-4b5a-4c6d-8e7f-901a2b3c4d5e", new Vector3(0.25f, 1.5f, -3.125f), items);
    }
}
