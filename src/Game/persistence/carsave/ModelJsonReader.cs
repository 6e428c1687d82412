using System.Text.Json;
using static carsave.JsonMembers;

namespace carsave;

/// <summary>
/// Reads the current records. Member order and whitespace are free, unknown members are skipped and a
/// missing member keeps its default.
/// </summary>
internal static class ModelJsonReader
{
    private static readonly JsonRecord<ModelSavedData> EnvelopeMembers = new(
        ("version", static (ref Utf8JsonReader r, ref ModelSavedData s) => s.version = ReadInt32(ref r)),
        ("id", static (ref Utf8JsonReader r, ref ModelSavedData s) => s.id = ReadString(ref r)),
        ("compressedModelData", static (ref Utf8JsonReader r, ref ModelSavedData s) => s.compressedModelData = ReadString(ref r)));

    private static readonly JsonRecord<PartsLimited<ModelData>> ModelMembers = new(
        ("version", static (ref Utf8JsonReader r, ref PartsLimited<ModelData> m) => m.Model.version = ReadInt32(ref r)),
        ("id", static (ref Utf8JsonReader r, ref PartsLimited<ModelData> m) => m.Model.id = ReadString(ref r)),
        ("position", static (ref Utf8JsonReader r, ref PartsLimited<ModelData> m) => m.Model.position = ReadVector(ref r)),
        ("items", static (ref Utf8JsonReader r, ref PartsLimited<ModelData> m) => m.Model.items = ReadObjectArray(ref r, ReadItem, m.MaxParts)));

    private static readonly JsonRecord<SavedItem> ItemMembers = new(
        ("itemId", static (ref Utf8JsonReader r, ref SavedItem i) => i.itemId = ReadString(ref r)),
        ("position", static (ref Utf8JsonReader r, ref SavedItem i) => i.position = ReadVector(ref r)),
        ("rotation", static (ref Utf8JsonReader r, ref SavedItem i) => i.rotation = ReadQuaternion(ref r)));

    private static readonly JsonRecord<SavedVector> VectorMembers = new(
        ("x", static (ref Utf8JsonReader r, ref SavedVector v) => v.x = ReadDecimal(ref r)),
        ("y", static (ref Utf8JsonReader r, ref SavedVector v) => v.y = ReadDecimal(ref r)),
        ("z", static (ref Utf8JsonReader r, ref SavedVector v) => v.z = ReadDecimal(ref r)));

    private static readonly JsonRecord<SavedQuaternion> QuaternionMembers = new(
        ("x", static (ref Utf8JsonReader r, ref SavedQuaternion q) => q.x = ReadDecimal(ref r)),
        ("y", static (ref Utf8JsonReader r, ref SavedQuaternion q) => q.y = ReadDecimal(ref r)),
        ("z", static (ref Utf8JsonReader r, ref SavedQuaternion q) => q.z = ReadDecimal(ref r)),
        ("w", static (ref Utf8JsonReader r, ref SavedQuaternion q) => q.w = ReadDecimal(ref r)));

    public static ModelSavedData ReadEnvelope(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        RequireObject(ref reader);
        var saved = EnvelopeMembers.ReadMembers(ref reader, new ModelSavedData());
        RequireEnd(ref reader);
        return saved;
    }

    public static ModelData ReadModel(ReadOnlySpan<byte> json, int maxParts = int.MaxValue)
    {
        if (maxParts != int.MaxValue) RequireItemsAtMost(json, maxParts);
        var reader = new Utf8JsonReader(json);
        RequireObject(ref reader);
        var model = ModelMembers.ReadMembers(ref reader, new PartsLimited<ModelData>(new ModelData(), maxParts)).Model;
        RequireEnd(ref reader);
        return model;
    }

    /// <summary>Reads the item whose first token the reader is on.</summary>
    private static SavedItem ReadItem(ref Utf8JsonReader reader) => ItemMembers.ReadMembers(ref reader, new SavedItem());

    private static SavedVector? ReadVector(ref Utf8JsonReader reader) =>
        StartObject(ref reader) ? VectorMembers.ReadMembers(ref reader, new SavedVector()) : null;

    private static SavedQuaternion? ReadQuaternion(ref Utf8JsonReader reader) =>
        StartObject(ref reader) ? QuaternionMembers.ReadMembers(ref reader, new SavedQuaternion()) : null;
}
