using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Http;

namespace Boltwork.Gallery.Apis;

/// <summary>
/// Checks a leaderboard car: the game's stored form of a model (version 3: Base64 of a 4-byte
/// length and the gzip of the model's JSON) within the model limits, 1 MiB of model text and 500
/// parts. The text is inflated into a bounded buffer, so a small upload cannot expand without end.
/// </summary>
internal static class CarCheck
{
    public const int MaxModelTextBytes = 1024 * 1024;
    public const int MaxParts = 500;
    const int StoredVersion = 3;

    public static void Check(JsonObject car)
    {
        if (car["version"] is not JsonValue version || version.GetValueKind() != JsonValueKind.Number
            || !version.TryGetValue<int>(out var number) || number != StoredVersion)
            throw RequestBody.Invalid($"Car must be a model in its stored form (version {StoredVersion}).");
        if (car["compressedModelData"] is not JsonValue packed || packed.GetValueKind() != JsonValueKind.String)
            throw RequestBody.Invalid("Car.compressedModelData is required.");
        var text = Inflate(packed.GetValue<string>());
        int parts;
        try
        {
            using var model = JsonDocument.Parse(text);
            parts = model.RootElement.ValueKind == JsonValueKind.Object
                && model.RootElement.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Array
                ? items.GetArrayLength()
                : throw RequestBody.Invalid("Car's model has no parts list.");
        }
        catch (JsonException)
        {
            throw RequestBody.Invalid("Car's model text is not JSON.");
        }
        if (parts is 0 or > MaxParts)
            throw RequestBody.Invalid($"Car's model must have 1 to {MaxParts} parts.");
    }

    internal static byte[] Inflate(string base64)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            throw RequestBody.Invalid("Car.compressedModelData is not Base64.");
        }
        if (bytes.Length < 4)
            throw RequestBody.Invalid("Car.compressedModelData is too short.");
        var declared = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (declared is < 0 or > MaxModelTextBytes)
            throw RequestBody.Invalid("Car's model text is larger than 1 MiB.");
        var text = new byte[declared];
        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes, 4, bytes.Length - 4), CompressionMode.Decompress);
            var filled = 0;
            int read;
            while (filled < text.Length && (read = gzip.Read(text, filled, text.Length - filled)) > 0)
                filled += read;
            // Anything beyond the declared length means the prefix lied about the size.
            if (filled != declared || gzip.Read(new byte[1], 0, 1) != 0)
                throw RequestBody.Invalid("Car's model text is not the length it declares, or larger than 1 MiB.");
        }
        catch (InvalidDataException)
        {
            throw RequestBody.Invalid("Car.compressedModelData is not a packed model.");
        }
        return text;
    }
}
