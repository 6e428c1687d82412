/*
 * Turns UTF-8 JSON of the first stored form into an OldModelData, which can then convert itself to
 * the current form. ReadModel drives one forward-only reader, passed by ref through nested
 * records: the model, its items, then their vectors and rotations. Each record pairs a Names table
 * with a ReadMember that stores the value for an index into that table.
 */
using System.Numerics;
using System.Text.Json;
using static carsave.JsonMembers;

namespace carsave.old;

/// <summary>Reads the first stored form, whose components were written in single precision.</summary>
internal static class OldModelJsonReader
{
    public static OldModelData ReadModel(ReadOnlySpan<byte> json, int maxParts = int.MaxValue)
    {
        // The default int.MaxValue means no limit, so this check over the whole text is skipped; a
        // real limit also goes to the items array below.
        if (maxParts != int.MaxValue) RequireItemsAtMost(json, maxParts);
        var reader = new Utf8JsonReader(json);
        RequireObject(ref reader);
        var model = JsonRecord.Read(ref reader, new Model(new OldModelData(), maxParts)).Data;
        RequireEnd(ref reader);
        return model;
    }

    /// <summary>
    /// In this namespace SavedItem is the single-precision class, not carsave.SavedItem.
    /// </summary>
    private static SavedItem ReadItem(ref Utf8JsonReader reader) => JsonRecord.Read(ref reader, new Item(new SavedItem())).Saved;

    /// <summary>The vectors were value types: a null reads as the zero vector.</summary>
    private static Vector3 ReadVector(ref Utf8JsonReader reader) =>
        StartObject(ref reader) ? JsonRecord.Read(ref reader, new Vector(Vector3.Zero)).Value : Vector3.Zero;

    /// <summary>A missing rotation is all zeros, as the value type's default, not the identity.</summary>
    private static Quaternion ReadQuaternion(ref Utf8JsonReader reader) =>
        StartObject(ref reader) ? JsonRecord.Read(ref reader, new Rotation(default)).Value : default;

    /// <summary>The model, with the most parts it may hold (past them the text is refused).</summary>
    private readonly struct Model(OldModelData data, int maxParts) : IJsonRecord
    {
        public readonly OldModelData Data = data;

        /// <summary>
        /// The order here fixes the case numbers in ReadMember: "position" is 1, and the last name
        /// falls to the default branch, so change both together.
        /// </summary>
        public static byte[][] Names { get; } = [[.. "id"u8], [.. "position"u8], [.. "items"u8]];

        public void ReadMember(int member, ref Utf8JsonReader reader)
        {
            switch (member)
            {
                case 0: Data.id = ReadString(ref reader); break;
                case 1: Data.position = ReadVector(ref reader); break;
                default: Data.items = ReadObjectArray(ref reader, ReadItem, maxParts); break;
            }
        }
    }

    private readonly struct Item(SavedItem saved) : IJsonRecord
    {
        public readonly SavedItem Saved = saved;

        public static byte[][] Names { get; } = [[.. "itemId"u8], [.. "position"u8], [.. "rotation"u8]];

        public void ReadMember(int member, ref Utf8JsonReader reader)
        {
            switch (member)
            {
                case 0: Saved.itemId = ReadString(ref reader); break;
                case 1: Saved.position = ReadVector(ref reader); break;
                default: Saved.rotation = ReadQuaternion(ref reader); break;
            }
        }
    }

    /// <summary>
    /// Not readonly, because ReadMember changes Value in place; callers must take the result from
    /// the returned record, not from the one passed in.
    /// </summary>
    private struct Vector(Vector3 start) : IJsonRecord
    {
        public Vector3 Value = start;

        public static byte[][] Names { get; } = [[.. "x"u8], [.. "y"u8], [.. "z"u8]];

        /// <summary>
        /// The index selects the component, 0 for X to 2 for Z, matching Names; a component not
        /// read keeps its start value.
        /// </summary>
        public void ReadMember(int member, ref Utf8JsonReader reader) => Value[member] = ReadSingle(ref reader);
    }

    private struct Rotation(Quaternion start) : IJsonRecord
    {
        public Quaternion Value = start;

        public static byte[][] Names { get; } = [[.. "x"u8], [.. "y"u8], [.. "z"u8], [.. "w"u8]];

        /// <summary>
        /// Here index 3 is W, so "w" must stay last in Names.
        /// </summary>
        public void ReadMember(int member, ref Utf8JsonReader reader) => Value[member] = ReadSingle(ref reader);
    }
}
