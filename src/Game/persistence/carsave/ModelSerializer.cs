using System.Text;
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
    public static ModelData DeserializeModel(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var json = Encoding.UTF8.GetBytes(text);
        var saved = ModelJsonReader.ReadEnvelope(json);
        if (saved.version == CURRENT_VERSION)
        {
            return unpackModel(saved);
        }
        if (saved.version > CURRENT_VERSION)
        {
            throw new UnsupportedModelVersion();
        }
        if (saved.version == UNCOMPRESSED_VERSION)
        {
            return ModelJsonReader.ReadModel(json);
        }
        return OldModelJsonReader.ReadModel(json).ToSavedData();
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
        };
    }

    public static ModelData unpackModel(ModelSavedData savedData)
    {
        ArgumentNullException.ThrowIfNull(savedData);
        if (savedData.compressedModelData is null)
        {
            throw new InvalidDataException("The stored model has no compressedModelData.");
        }
        return ModelJsonReader.ReadModel(StringCompressor.DecompressUtf8(savedData.compressedModelData));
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
