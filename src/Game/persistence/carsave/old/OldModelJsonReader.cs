using System.Numerics;
using System.Text.Json;
using static carsave.JsonMembers;

namespace carsave.old;

/// <summary>Reads the first stored form, whose components were written in single precision.</summary>
internal static class OldModelJsonReader
{
    public static OldModelData ReadModel(ReadOnlySpan<byte> json, int maxParts = int.MaxValue)
    {
        if (maxParts != int.MaxValue) RequireItemsAtMost(json, maxParts);
        var reader = new Utf8JsonReader(json);
        var model = new OldModelData();
        RequireObject(ref reader);
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("id"u8))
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

    /// <summary>The vectors were value types: a null reads as the zero vector.</summary>
    private static Vector3 ReadVector(ref Utf8JsonReader reader)
    {
        var vector = Vector3.Zero;
        if (!StartObject(ref reader))
        {
            return vector;
        }
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("x"u8))
            {
                vector.X = ReadSingle(ref reader);
            }
            else if (reader.ValueTextEquals("y"u8))
            {
                vector.Y = ReadSingle(ref reader);
            }
            else if (reader.ValueTextEquals("z"u8))
            {
                vector.Z = ReadSingle(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
        return vector;
    }

    /// <summary>A missing rotation is all zeros, as the value type's default, not the identity.</summary>
    private static Quaternion ReadQuaternion(ref Utf8JsonReader reader)
    {
        var rotation = default(Quaternion);
        if (!StartObject(ref reader))
        {
            return rotation;
        }
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("x"u8))
            {
                rotation.X = ReadSingle(ref reader);
            }
            else if (reader.ValueTextEquals("y"u8))
            {
                rotation.Y = ReadSingle(ref reader);
            }
            else if (reader.ValueTextEquals("z"u8))
            {
                rotation.Z = ReadSingle(ref reader);
            }
            else if (reader.ValueTextEquals("w"u8))
            {
                rotation.W = ReadSingle(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
        return rotation;
    }
}
