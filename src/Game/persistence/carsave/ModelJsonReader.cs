/*
 * Turns UTF-8 JSON into the envelope or the model, going through the text once with a single
 * forward reader that is passed by ref all the way down. An entry method opens the outer object,
 * hands JsonRecord.Read a small struct wrapping a new record, and then requires the text to end.
 * JsonRecord.Read matches member names against the struct's Names and calls its ReadMember with
 * the index found. Nested values follow the same path: Model reads items through ReadItem, and
 * positions and rotations go through ReadVector and ReadQuaternion.
 */
using System.Text.Json;
using static carsave.JsonMembers;

namespace carsave;

/// <summary>
/// Reads the current records. Member order and whitespace are free, unknown members are skipped and a
/// missing member keeps its default.
/// </summary>
internal static class ModelJsonReader
{
    /// <summary>
    /// Also accepts a bare uncompressed model: its position and items are skipped as unknown
    /// members, so the version can be learned before a form is chosen. A text without a version
    /// yields 0.
    /// </summary>
    public static ModelSavedData ReadEnvelope(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        RequireObject(ref reader);
        var saved = JsonRecord.Read(ref reader, new Envelope(new ModelSavedData())).Saved;
        RequireEnd(ref reader);
        return saved;
    }

    /// <summary>
    /// Leaves name and savedAt unset, since Model does not list them; unpackModel copies them from
    /// the envelope.
    /// </summary>
    public static ModelData ReadModel(ReadOnlySpan<byte> json, int maxParts = int.MaxValue)
    {
        // Refuses too many parts before any record is built. The count covers objects in any array
        // directly under the top-level object, so an unknown array member counts towards the limit
        // too.
        if (maxParts != int.MaxValue) RequireItemsAtMost(json, maxParts);
        var reader = new Utf8JsonReader(json);
        RequireObject(ref reader);
        var model = JsonRecord.Read(ref reader, new Model(new ModelData(), maxParts)).Data;
        RequireEnd(ref reader);
        return model;
    }

    /// <summary>Reads the item whose first token the reader is on.</summary>
    private static SavedItem ReadItem(ref Utf8JsonReader reader) => JsonRecord.Read(ref reader, new Item(new SavedItem())).Saved;

    /// <summary>
    /// A JSON null gives null rather than a vector of zeros; in an object, a component left out
    /// keeps its default.
    /// </summary>
    private static SavedVector? ReadVector(ref Utf8JsonReader reader) =>
        StartObject(ref reader) ? JsonRecord.Read(ref reader, new Vector(new SavedVector())).Saved : null;

    private static SavedQuaternion? ReadQuaternion(ref Utf8JsonReader reader) =>
        StartObject(ref reader) ? JsonRecord.Read(ref reader, new Rotation(new SavedQuaternion())).Saved : null;

    /// <summary>
    /// The struct is passed by value, but its copies share the one record object, so what
    /// ReadMember sets is seen through the returned Saved.
    /// </summary>
    private readonly struct Envelope(ModelSavedData saved) : IJsonRecord
    {
        public readonly ModelSavedData Saved = saved;

        /// <summary>
        /// Order matters: a position here is the case number in ReadMember, and the last name is
        /// handled by default. A name added at the end needs its own case, or it takes over default
        /// from savedAt.
        /// </summary>
        public static byte[][] Names { get; } = [[.. "version"u8], [.. "id"u8], [.. "compressedModelData"u8], [.. "name"u8], [.. "savedAt"u8]];

        public void ReadMember(int member, ref Utf8JsonReader reader)
        {
            switch (member)
            {
                case 0: Saved.version = ReadInt32(ref reader); break;
                case 1: Saved.id = ReadString(ref reader); break;
                case 2: Saved.compressedModelData = ReadString(ref reader); break;
                // What a car is called never makes the car unreadable.
                case 3: Saved.name = ReadOptionalText(ref reader); break;
                default: Saved.savedAt = ReadOptionalText(ref reader); break;
            }
        }
    }

    /// <summary>The model, with the most parts it may hold (past them the text is refused).</summary>
    private readonly struct Model(ModelData data, int maxParts) : IJsonRecord
    {
        public readonly ModelData Data = data;

        public static byte[][] Names { get; } = [[.. "version"u8], [.. "id"u8], [.. "position"u8], [.. "items"u8]];

        public void ReadMember(int member, ref Utf8JsonReader reader)
        {
            switch (member)
            {
                case 0: Data.version = ReadInt32(ref reader); break;
                case 1: Data.id = ReadString(ref reader); break;
                case 2: Data.position = ReadVector(ref reader); break;
                // With a limit of 500, the 501st object throws InvalidDataException. A JSON null
                // gives an empty list, and a repeated items member replaces the earlier list.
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

    private readonly struct Vector(SavedVector saved) : IJsonRecord
    {
        public readonly SavedVector Saved = saved;

        public static byte[][] Names { get; } = [[.. "x"u8], [.. "y"u8], [.. "z"u8]];

        public void ReadMember(int member, ref Utf8JsonReader reader)
        {
            // Read before the switch because x, y and z are all numbers; a null or quoted
            // component throws JsonException.
            var value = ReadDecimal(ref reader);
            switch (member)
            {
                case 0: Saved.x = value; break;
                case 1: Saved.y = value; break;
                default: Saved.z = value; break;
            }
        }
    }

    private readonly struct Rotation(SavedQuaternion saved) : IJsonRecord
    {
        public readonly SavedQuaternion Saved = saved;

        public static byte[][] Names { get; } = [[.. "x"u8], [.. "y"u8], [.. "z"u8], [.. "w"u8]];

        public void ReadMember(int member, ref Utf8JsonReader reader)
        {
            var value = ReadDecimal(ref reader);
            switch (member)
            {
                case 0: Saved.x = value; break;
                case 1: Saved.y = value; break;
                case 2: Saved.z = value; break;
                default: Saved.w = value; break;
            }
        }
    }
}
