using System.Text;
using System.Text.Json.Nodes;
using carsave.old;

namespace carsave;

/// <summary>Converts models to and from their stored text, reading every form ever stored.</summary>
public static class ModelSerializer
{
    public const int CURRENT_VERSION = 3;

    /// <summary>The last form stored uncompressed, as the bare model object.</summary>
    private const int UNCOMPRESSED_VERSION = 2;

    /// <summary>
    /// Rounds <paramref name="modelData"/> in place (the caller keeps the rounded values, so what is in
    /// memory matches what was stored) and returns the envelope's JSON text.
    /// </summary>
    public static string SerializeModel(ModelData modelData)
    {
        ArgumentNullException.ThrowIfNull(modelData);
        RoundModelData(modelData);
        return Encoding.UTF8.GetString(ModelJsonWriter.WriteEnvelope(packModel(modelData)).Written);
    }

    /// <exception cref="UnsupportedModelVersion">The text carries a version newer than this reader.</exception>
    /// <exception cref="System.Text.Json.JsonException">The text, or the packed model, is not a model's JSON.</exception>
    /// <exception cref="FormatException">The packed model is not Base64.</exception>
    /// <exception cref="InvalidDataException">The packed model is missing or its bytes are corrupt.</exception>
    /// <exception cref="OverflowException">An oldest-form component lies beyond the decimal range.</exception>
    public static ModelData DeserializeModel(string text) => DeserializeModel(text, ModelLimits.None);

    /// <summary>A model from outside the device (the gallery, a shared text), read within <see cref="ModelLimits.Shared"/>.</summary>
    /// <exception cref="InvalidDataException">Also when the model lies beyond the limits or holds no part.</exception>
    public static ModelData DeserializeSharedModel(string text) => DeserializeModel(text, ModelLimits.Shared);

    /// <summary>
    /// A model published as a catalog item's display properties, read within <see cref="ModelLimits.Shared"/>.
    /// The parsed object is measured first (its part count, the length of its texts), so an item far
    /// beyond the limits is refused before it is even written out as text.
    /// </summary>
    /// <exception cref="InvalidDataException">Also when the model lies beyond the limits or holds no part.</exception>
    public static ModelData DeserializeSharedModel(JsonObject displayProperties)
    {
        ArgumentNullException.ThrowIfNull(displayProperties);
        var limits = ModelLimits.Shared;
        int version = displayProperties["version"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;
        if (version > CURRENT_VERSION)
        {
            throw new UnsupportedModelVersion();
        }
        if (version != CURRENT_VERSION && displayProperties["items"] is JsonArray items && items.Count > limits.MaxParts)
        {
            throw new InvalidDataException($"The model holds more than {limits.MaxParts} parts.");
        }
        long bound = version == CURRENT_VERSION ? limits.MaxTextChars : limits.MaxInnerBytes;
        if (TextLengthExceeds(displayProperties, bound))
        {
            throw new InvalidDataException($"The model text is longer than the {bound} characters that are read.");
        }
        return DeserializeModel(displayProperties.ToJsonString(), limits);
    }

    /// <summary>
    /// Whether the node's texts and member names alone are longer than <paramref name="bound"/>
    /// characters; the node written out as JSON is at least that long. Stops as soon as it knows.
    /// </summary>
    private static bool TextLengthExceeds(JsonNode? node, long bound)
    {
        long total = 0;
        var pending = new Stack<JsonNode?>();
        pending.Push(node);
        while (pending.Count > 0)
        {
            switch (pending.Pop())
            {
                case JsonObject obj:
                    foreach (var (name, child) in obj)
                    {
                        total += name.Length + 3;
                        pending.Push(child);
                    }
                    break;
                case JsonArray array:
                    total += array.Count;
                    foreach (var child in array) pending.Push(child);
                    break;
                case JsonValue value:
                    total += LengthOf(value);
                    break;
            }
            if (total > bound) return true;
        }
        return false;
    }

    /// <summary>A value's length as text; a parsed one is measured in its raw bytes, without making a string of it.</summary>
    private static long LengthOf(JsonValue value)
    {
        if (value.TryGetValue<System.Text.Json.JsonElement>(out var element))
            return System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(element).Length;
        return value.TryGetValue<string>(out var text) ? text.Length : 1;
    }

    /// <summary>
    /// Reads any stored form within the limits. Each bound is checked before what it bounds is built:
    /// the text's length before it is read, the declared inner length before it is inflated, the
    /// count of parts as they are read.
    /// </summary>
    /// <exception cref="InvalidDataException">Also when the model lies beyond the limits or holds too few parts.</exception>
    public static ModelData DeserializeModel(string text, ModelLimits limits)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > limits.MaxTextChars)
        {
            throw new InvalidDataException($"The model text is {text.Length} characters long; at most {limits.MaxTextChars} are read.");
        }
        var json = Encoding.UTF8.GetBytes(text);
        var saved = ModelJsonReader.ReadEnvelope(json);
        if (saved.version > CURRENT_VERSION)
        {
            throw new UnsupportedModelVersion();
        }
        if (saved.version != CURRENT_VERSION && json.Length > limits.MaxInnerBytes)
        {
            throw new InvalidDataException($"The model text is {json.Length} bytes; at most {limits.MaxInnerBytes} are read.");
        }
        var model = saved.version switch
        {
            CURRENT_VERSION => unpackModel(saved, limits),
            UNCOMPRESSED_VERSION => ModelJsonReader.ReadModel(json, limits.MaxParts),
            _ => OldModelJsonReader.ReadModel(json, limits.MaxParts).ToSavedData(),
        };
        if (model.items.Count < limits.MinParts)
        {
            throw new InvalidDataException($"The text holds {model.items.Count} parts; it is not a model.");
        }
        return model;
    }

    /// <summary>Packs the model as it is, without rounding.</summary>
    public static ModelSavedData packModel(ModelData modelData)
    {
        ArgumentNullException.ThrowIfNull(modelData);
        return new ModelSavedData
        {
            version = CURRENT_VERSION,
            id = modelData.id,
            compressedModelData = StringCompressor.CompressUtf8(ModelJsonWriter.WriteModel(modelData).Written),
            name = modelData.name,
            savedAt = modelData.savedAt,
        };
    }

    public static ModelData unpackModel(ModelSavedData savedData) => unpackModel(savedData, ModelLimits.None);

    private static ModelData unpackModel(ModelSavedData savedData, ModelLimits limits)
    {
        ArgumentNullException.ThrowIfNull(savedData);
        if (savedData.compressedModelData is null)
        {
            throw new InvalidDataException("The stored model has no compressedModelData.");
        }
        var inner = StringCompressor.DecompressUtf8(savedData.compressedModelData, limits.MaxInnerBytes);
        var model = ModelJsonReader.ReadModel(inner, limits.MaxParts);
        model.name = CarName.Clean(savedData.name);
        model.savedAt = savedData.savedAt;
        return model;
    }

    /// <summary>Records a text left without (null position, rotation or item) stay without.</summary>
    public static void RoundModelData(ModelData modelData)
    {
        ArgumentNullException.ThrowIfNull(modelData);
        if (modelData.position is not null)
        {
            RoundPosition(modelData.position);
        }
        foreach (var item in modelData.items)
        {
            if (item.position is not null)
            {
                RoundPosition(item.position);
            }
            if (item.rotation is not null)
            {
                RoundRotation(item.rotation);
            }
        }
    }

    public static void RoundPosition(SavedVector position)
    {
        ArgumentNullException.ThrowIfNull(position);
        position.x = DecimalComponent.RoundToHundredths(position.x);
        position.y = DecimalComponent.RoundToHundredths(position.y);
        position.z = DecimalComponent.RoundToHundredths(position.z);
    }

    public static void RoundRotation(SavedQuaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(rotation);
        rotation.x = DecimalComponent.RoundToHundredths(rotation.x);
        rotation.y = DecimalComponent.RoundToHundredths(rotation.y);
        rotation.z = DecimalComponent.RoundToHundredths(rotation.z);
        rotation.w = DecimalComponent.RoundToHundredths(rotation.w);
    }
}
