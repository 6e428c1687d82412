using System.Buffers;
using System.Text.Json;

namespace carsave;

/// <summary>
/// Writes the model records as compact JSON, members in field order. Numbers and strings go through
/// their own text rules (<see cref="DecimalText"/>, <see cref="JsonStringText"/>) so the stored bytes
/// do not depend on the runtime's number formatting or escaping defaults.
/// </summary>
internal static class ModelJsonWriter
{
    private const int STACK_STRING_BYTES = 256;

    public static byte[] WriteModel(ModelData model)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + model.items.Count * 160);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version"u8, model.version);
            writer.WritePropertyName("id"u8);
            WriteString(writer, model.id);
            writer.WritePropertyName("position"u8);
            WriteVector(writer, model.position);
            writer.WriteStartArray("items"u8);
            foreach (var item in model.items)
            {
                WriteItem(writer, item);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] WriteEnvelope(ModelSavedData saved)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + (saved.compressedModelData?.Length ?? 0));
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version"u8, saved.version);
            writer.WritePropertyName("id"u8);
            WriteString(writer, saved.id);
            writer.WritePropertyName("compressedModelData"u8);
            WriteString(writer, saved.compressedModelData);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteItem(Utf8JsonWriter writer, SavedItem item)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("itemId"u8);
        WriteString(writer, item.itemId);
        writer.WritePropertyName("position"u8);
        WriteVector(writer, item.position);
        writer.WritePropertyName("rotation"u8);
        WriteQuaternion(writer, item.rotation);
        writer.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter writer, SavedVector? vector)
    {
        if (vector is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        WriteComponent(writer, "x"u8, vector.x);
        WriteComponent(writer, "y"u8, vector.y);
        WriteComponent(writer, "z"u8, vector.z);
        writer.WriteEndObject();
    }

    private static void WriteQuaternion(Utf8JsonWriter writer, SavedQuaternion? rotation)
    {
        if (rotation is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        WriteComponent(writer, "x"u8, rotation.x);
        WriteComponent(writer, "y"u8, rotation.y);
        WriteComponent(writer, "z"u8, rotation.z);
        WriteComponent(writer, "w"u8, rotation.w);
        writer.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter writer, ReadOnlySpan<byte> name, decimal value)
    {
        Span<byte> text = stackalloc byte[DecimalText.MAX_BYTES];
        var length = DecimalText.Write(value, text);
        writer.WritePropertyName(name);
        writer.WriteRawValue(text[..length], skipInputValidation: true);
    }

    private static void WriteString(Utf8JsonWriter writer, string? value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        var maxBytes = JsonStringText.MaxBytes(value);
        byte[]? rented = null;
        var text = maxBytes <= STACK_STRING_BYTES
            ? stackalloc byte[STACK_STRING_BYTES]
            : rented = ArrayPool<byte>.Shared.Rent(maxBytes);
        try
        {
            var length = JsonStringText.Write(value, text);
            writer.WriteRawValue(text[..length], skipInputValidation: true);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }
}
