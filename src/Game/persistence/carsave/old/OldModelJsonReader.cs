using System.Numerics;
using System.Text.Json;
using static carsave.JsonMembers;

namespace carsave.old;

/// <summary>Reads the first stored form, whose components were written in single precision.</summary>
internal static class OldModelJsonReader
{
    private static readonly JsonRecord<PartsLimited<OldModelData>> ModelMembers = new(
        ("id", static (ref Utf8JsonReader r, ref PartsLimited<OldModelData> m) => m.Model.id = ReadString(ref r)),
        ("position", static (ref Utf8JsonReader r, ref PartsLimited<OldModelData> m) => m.Model.position = ReadVector(ref r)),
        ("items", static (ref Utf8JsonReader r, ref PartsLimited<OldModelData> m) => m.Model.items = ReadObjectArray(ref r, ReadItem, m.MaxParts)));

    private static readonly JsonRecord<SavedItem> ItemMembers = new(
        ("itemId", static (ref Utf8JsonReader r, ref SavedItem i) => i.itemId = ReadString(ref r)),
        ("position", static (ref Utf8JsonReader r, ref SavedItem i) => i.position = ReadVector(ref r)),
        ("rotation", static (ref Utf8JsonReader r, ref SavedItem i) => i.rotation = ReadQuaternion(ref r)));

    private static readonly JsonRecord<Vector3> VectorMembers = new(
        ("x", static (ref Utf8JsonReader r, ref Vector3 v) => v.X = ReadSingle(ref r)),
        ("y", static (ref Utf8JsonReader r, ref Vector3 v) => v.Y = ReadSingle(ref r)),
        ("z", static (ref Utf8JsonReader r, ref Vector3 v) => v.Z = ReadSingle(ref r)));

    private static readonly JsonRecord<Quaternion> QuaternionMembers = new(
        ("x", static (ref Utf8JsonReader r, ref Quaternion q) => q.X = ReadSingle(ref r)),
        ("y", static (ref Utf8JsonReader r, ref Quaternion q) => q.Y = ReadSingle(ref r)),
        ("z", static (ref Utf8JsonReader r, ref Quaternion q) => q.Z = ReadSingle(ref r)),
        ("w", static (ref Utf8JsonReader r, ref Quaternion q) => q.W = ReadSingle(ref r)));

    public static OldModelData ReadModel(ReadOnlySpan<byte> json, int maxParts = int.MaxValue)
    {
        if (maxParts != int.MaxValue) RequireItemsAtMost(json, maxParts);
        var reader = new Utf8JsonReader(json);
        RequireObject(ref reader);
        var model = ModelMembers.ReadMembers(ref reader, new PartsLimited<OldModelData>(new OldModelData(), maxParts)).Model;
        RequireEnd(ref reader);
        return model;
    }

    private static SavedItem ReadItem(ref Utf8JsonReader reader) => ItemMembers.ReadMembers(ref reader, new SavedItem());

    /// <summary>The vectors were value types: a null reads as the zero vector.</summary>
    private static Vector3 ReadVector(ref Utf8JsonReader reader) =>
        StartObject(ref reader) ? VectorMembers.ReadMembers(ref reader, Vector3.Zero) : Vector3.Zero;

    /// <summary>A missing rotation is all zeros, as the value type's default, not the identity.</summary>
    private static Quaternion ReadQuaternion(ref Utf8JsonReader reader) =>
        StartObject(ref reader) ? QuaternionMembers.ReadMembers(ref reader, default(Quaternion)) : default;
}
