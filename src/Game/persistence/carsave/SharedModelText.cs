namespace carsave;

/// <summary>The text of a model is larger than a real car's ever is.</summary>
public sealed class ModelTooLarge : Exception
{
    public ModelTooLarge(string message) : base(message) { }
}

/// <summary>
/// Reads a model from text that came from outside the player's own library (a pasted code, a
/// dropped file, a kept ghost): the shared reader with its limits (<see cref="ModelLimits.Shared"/>),
/// so that a hostile text can neither make the game inflate megabytes nor build thousands of parts,
/// with a text beyond the limits told apart from one that is no model at all.
/// </summary>
public static class SharedModelText
{
    public static int MaxInnerBytes => ModelLimits.Shared.MaxInnerBytes;

    public static int MaxParts => ModelLimits.Shared.MaxParts;

    public static long MaxTextChars => ModelLimits.Shared.MaxTextChars;

    /// <exception cref="ModelTooLarge">The text, its inner text or its part count is over the limits.</exception>
    /// <exception cref="UnsupportedModelVersion">The text carries a version newer than this reader.</exception>
    /// <exception cref="System.Text.Json.JsonException">The text is not a model's JSON.</exception>
    /// <exception cref="FormatException">The packed model is not Base64.</exception>
    /// <exception cref="InvalidDataException">The packed model is missing, corrupt or holds no part.</exception>
    /// <exception cref="OverflowException">A component lies beyond the decimal range.</exception>
    public static ModelData Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxTextChars) throw new ModelTooLarge($"The text is {text.Length} characters long; at most {MaxTextChars} are read.");
        var envelope = ModelJsonReader.ReadEnvelope(System.Text.Encoding.UTF8.GetBytes(text));
        // The packed form says how long its inner text is before anything is inflated.
        if (envelope.compressedModelData is { } packed && DeclaredBytes(packed) is int declared && declared > MaxInnerBytes)
            throw new ModelTooLarge($"The model's inner text declares {declared} bytes; at most {MaxInnerBytes} are read.");
        try
        {
            return ModelSerializer.DeserializeSharedModel(text);
        }
        catch (InvalidDataException)
        {
            // Within the size bounds checked above, reading it again without the part limit is cheap
            // and tells "too many parts" from "not a model".
            var model = ModelSerializer.DeserializeModel(text);
            if (model.items.Count > MaxParts) throw new ModelTooLarge($"The model has {model.items.Count} parts; at most {MaxParts} are loaded.");
            throw;
        }
    }

    /// <summary>The length prefix of a packed text, or null when its start is not Base64.</summary>
    private static int? DeclaredBytes(string packed)
    {
        if (packed.Length < 8) return null;
        Span<byte> start = stackalloc byte[6];
        if (!Convert.TryFromBase64Chars(packed.AsSpan(0, 8), start, out int written) || written < 4) return null;
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(start);
    }
}
