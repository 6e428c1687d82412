using System.Text.Json;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Contract;

namespace Boltwork.Platform.Backend;

/// <summary>
/// The backend client's JSON reader and writer: the contract's wire settings, also used to turn
/// DisplayProperties objects into text and back.
/// </summary>
public static class BackendJson
{
    public static JsonSerializerOptions Options => WireJson.Options;

    public static string SerializeObject(object? value) =>
        value is JsonNode node ? node.ToJsonString(Options) : JsonSerializer.Serialize(value, Options);

    public static T? DeserializeObject<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Parses JSON text that must be an object, e.g. a stored model for DisplayProperties.</summary>
    public static JsonObject ParseObject(string json) =>
        JsonNode.Parse(json) as JsonObject ?? throw new JsonException("The JSON text is not an object.");
}
