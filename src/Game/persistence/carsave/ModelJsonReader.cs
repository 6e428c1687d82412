using System.Text.Json;
using static carsave.JsonMembers;

namespace carsave;

/// <summary>
/// Reads the current records. Member order and whitespace are free, unknown members are skipped and a
/// missing member keeps its default.
/// </summary>
internal static class ModelJsonReader
{
    public static ModelSavedData ReadEnvelope(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        var saved = new ModelSavedData();
        RequireObject(ref reader);
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("version"u8))
            {
                saved.version = ReadInt32(ref reader);
            }
            else if (reader.ValueTextEquals("id"u8))
            {
                saved.id = ReadString(ref reader);
            }
            else if (reader.ValueTextEquals("compressedModelData"u8))
            {
                saved.compressedModelData = ReadString(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
        RequireEnd(ref reader);
        return saved;
    }

    public static ModelData ReadModel(ReadOnlySpan<byte> json, int maxParts = int.MaxValue)
    {
        if (maxParts != int.MaxValue) RequireItemsAtMost(json, maxParts);
        var reader = new Utf8JsonReader(json);
        var model = new ModelData();
        RequireObject(ref reader);
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("version"u8))
            {
                model.version = ReadInt32(ref reader);
            }
            else if (reader.ValueTextEquals("id"u8))
            {
                model.id = ReadString(ref reader);
            }
            else if (reader.ValueTextEquals("position"u8))
            {
                model.position = ReadVector(ref reader);
            }
            else if (reader.ValueTextEquals("items"u8))
            {
                model.items = ReadObjectArray(ref reader, ReadItem, maxParts);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
        RequireEnd(ref reader);
        return model;
    }

    /// <summary>Reads the item whose first token the reader is on.</summary>
    private static SavedItem ReadItem(ref Utf8JsonReader reader)
    {
        var item = new SavedItem();
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("itemId"u8))
            {
                item.itemId = ReadString(ref reader);
            }
            else if (reader.ValueTextEquals("position"u8))
            {
                item.position = ReadVector(ref reader);
            }
            else if (reader.ValueTextEquals("rotation"u8))
            {
                item.rotation = ReadQuaternion(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
        return item;
    }

    private static SavedVector? ReadVector(ref Utf8JsonReader reader)
    {
        if (!StartObject(ref reader))
        {
            return null;
        }
        var vector = new SavedVector();
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("x"u8))
            {
                vector.x = ReadDecimal(ref reader);
            }
            else if (reader.ValueTextEquals("y"u8))
            {
                vector.y = ReadDecimal(ref reader);
            }
            else if (reader.ValueTextEquals("z"u8))
            {
                vector.z = ReadDecimal(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
        return vector;
    }

    private static SavedQuaternion? ReadQuaternion(ref Utf8JsonReader reader)
    {
        if (!StartObject(ref reader))
        {
            return null;
        }
        var rotation = new SavedQuaternion();
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("x"u8))
            {
                rotation.x = ReadDecimal(ref reader);
            }
            else if (reader.ValueTextEquals("y"u8))
            {
                rotation.y = ReadDecimal(ref reader);
            }
            else if (reader.ValueTextEquals("z"u8))
            {
                rotation.z = ReadDecimal(ref reader);
            }
            else if (reader.ValueTextEquals("w"u8))
            {
                rotation.w = ReadDecimal(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
        return rotation;
    }
}
