using System.Text.Json;

namespace carsave;

/// <summary>
/// Value readers shared by the record readers. Type mismatches are reported as
/// <see cref="JsonException"/>, the same type the reader raises for malformed text, so callers meet
/// one error type for "not a model".
/// </summary>
internal static class JsonMembers
{
    /// <summary>
    /// Reads the next token as the start of an object; false for a JSON null, which leaves a record
    /// member at its default.
    /// </summary>
    public static bool StartObject(ref Utf8JsonReader reader)
    {
        Read(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            return false;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected an object but found {reader.TokenType}.");
        }
        return true;
    }

    /// <summary>Moves to the next member's name; false at the end of the object.</summary>
    public static bool NextMember(ref Utf8JsonReader reader)
    {
        Read(ref reader);
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            return false;
        }
        return true;
    }

    /// <summary>Skips the value of a member the record does not have.</summary>
    public static void SkipValue(ref Utf8JsonReader reader)
    {
        Read(ref reader);
        reader.Skip();
    }

    public static string? ReadString(ref Utf8JsonReader reader)
    {
        Read(ref reader);
        return reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => GetString(ref reader),
            _ => throw new JsonException($"Expected a string but found {reader.TokenType}."),
        };
    }

    /// <summary>
    /// An optional text another build may have written in some other form: a string is taken, any
    /// other value (or broken text) is skipped as absent rather than costing the whole record.
    /// </summary>
    public static string? ReadOptionalText(ref Utf8JsonReader reader)
    {
        Read(ref reader);
        if (reader.TokenType != JsonTokenType.String)
        {
            reader.Skip();
            return null;
        }
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The reader checks UTF-8 only when a string is taken; a packed model holding broken UTF-8 is
    /// reported like any other malformed text.
    /// </summary>
    private static string GetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException broken)
        {
            throw new JsonException("A string is not valid UTF-8.", broken);
        }
    }

    /// <summary>Any integral number form, "3" as well as "3.0" or "3e0", as another writer may use.</summary>
    public static int ReadInt32(ref Utf8JsonReader reader)
    {
        var value = ReadDecimal(ref reader);
        if (value != decimal.Truncate(value) || value < int.MinValue || value > int.MaxValue)
        {
            throw new JsonException($"Expected a 32-bit integer but found {value}.");
        }
        return (int)value;
    }

    /// <summary>The exact decimal value, scale included: "2.00" reads as 2.00, not 2.</summary>
    public static decimal ReadDecimal(ref Utf8JsonReader reader)
    {
        Read(ref reader);
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException($"Expected a number but found {reader.TokenType}.");
        }
        if (!reader.HasValueSequence && DecimalText.TryReadPlain(reader.ValueSpan, out var value))
        {
            return value;
        }
        if (!reader.TryGetDecimal(out value))
        {
            throw new JsonException("A number lies beyond the decimal range.");
        }
        return value;
    }

    public static float ReadSingle(ref Utf8JsonReader reader)
    {
        Read(ref reader);
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException($"Expected a number but found {reader.TokenType}.");
        }
        if (!reader.TryGetSingle(out var value) || !float.IsFinite(value))
        {
            throw new JsonException("A number lies beyond the single-precision range.");
        }
        return value;
    }

    /// <summary>The whole text must be one object; a bare null or array is not a model.</summary>
    public static void RequireObject(ref Utf8JsonReader reader)
    {
        if (!StartObject(ref reader))
        {
            throw new JsonException("Expected an object but found Null.");
        }
    }

    /// <summary>Nothing but whitespace may follow the object.</summary>
    public static void RequireEnd(ref Utf8JsonReader reader)
    {
        if (reader.Read())
        {
            throw new JsonException($"Unexpected {reader.TokenType} after the object.");
        }
    }

    /// <summary>
    /// Counts the objects inside the arrays that are members of the top-level object (in a model,
    /// its "items") without building any of them, and refuses the text when there are more than
    /// <paramref name="maxCount"/>. A plain pass over the bytes that only follows strings and
    /// nesting, many times cheaper than reading the parts, so a model of too many parts costs next
    /// to nothing to refuse; whether the text is proper JSON is left to the reader that follows.
    /// </summary>
    /// <exception cref="InvalidDataException">The arrays hold more than <paramref name="maxCount"/> objects.</exception>
    public static void RequireItemsAtMost(ReadOnlySpan<byte> json, int maxCount)
    {
        int depth = 0;
        int count = 0;
        bool inArrayMember = false;
        for (int i = 0; i < json.Length; i++)
        {
            byte b = json[i];
            switch (b)
            {
                case (byte)'"':
                    // Skip the string, escapes included.
                    for (i++; i < json.Length && json[i] != (byte)'"'; i++)
                        if (json[i] == (byte)'\\') i++;
                    break;
                case (byte)'{':
                case (byte)'[':
                    depth++;
                    if (depth == 2) inArrayMember = b == (byte)'[';
                    else if (depth == 3 && inArrayMember && b == (byte)'{' && ++count > maxCount)
                        throw new InvalidDataException($"The model holds more than {maxCount} parts.");
                    break;
                case (byte)'}':
                case (byte)']':
                    depth--;
                    break;
            }
        }
    }

    /// <summary>Reads one element of an array; the reader stands on the element's first token.</summary>
    public delegate T ElementReader<T>(ref Utf8JsonReader reader);

    /// <summary>
    /// Reads an array of objects with <paramref name="readElement"/>; a JSON null reads as an empty
    /// list (an empty model, not a missing one), an element that is not an object is an error.
    /// </summary>
    public static List<T> ReadObjectArray<T>(ref Utf8JsonReader reader, ElementReader<T> readElement, int maxCount = int.MaxValue)
    {
        var elements = new List<T>();
        if (!StartArray(ref reader)) return elements;
        while (true)
        {
            Read(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray) return elements;
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException($"Expected an item object but found {reader.TokenType}.");
            if (elements.Count == maxCount)
                throw new InvalidDataException($"The model holds more than {maxCount} parts.");
            elements.Add(readElement(ref reader));
        }
    }

    /// <summary>Reads the next token as the start of an array; false for a JSON null.</summary>
    public static bool StartArray(ref Utf8JsonReader reader)
    {
        Read(ref reader);
        return reader.TokenType switch
        {
            JsonTokenType.Null => false,
            JsonTokenType.StartArray => true,
            _ => throw new JsonException($"Expected an array but found {reader.TokenType}."),
        };
    }

    public static void Read(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonException("The text ends inside a value.");
        }
    }
}
