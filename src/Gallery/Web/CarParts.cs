using System.Globalization;
using System.Text;
using System.Text.Json;
using Boltwork.Gallery.Apis;
using Boltwork.Gallery.Http;

namespace Boltwork.Gallery.Web;

/// <summary>
/// What makes two stored cars the same car: the same parts in the same places, turned the same
/// way, whatever their model ids (the game gives every save a new one) and the order the parts were
/// put on in. Places and turns compare at the hundredths the game stores them in.
/// </summary>
internal static class CarParts
{
    /// <summary>A text equal for the same car and different otherwise; null for a car that cannot be read.</summary>
    public static string? KeyOf(JsonElement stored)
    {
        if (stored.ValueKind != JsonValueKind.Object
            || !stored.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != 3
            || !stored.TryGetProperty("compressedModelData", out var packed) || packed.ValueKind != JsonValueKind.String)
            return null;
        try
        {
            using var model = JsonDocument.Parse(CarCheck.Inflate(packed.GetString()!));
            if (model.RootElement.ValueKind != JsonValueKind.Object
                || !model.RootElement.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array
                || items.GetArrayLength() > CarCheck.MaxParts)
                return null;
            var parts = new List<string>(items.GetArrayLength());
            foreach (var item in items.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                    return null;
                var id = item.TryGetProperty("itemId", out var itemId) && itemId.ValueKind == JsonValueKind.String ? itemId.GetString() : "";
                parts.Add(id + "@" + Components(item, "position", ["x", "y", "z"], [0, 0, 0])
                    + "/" + Components(item, "rotation", ["x", "y", "z", "w"], [0, 0, 0, 1]));
            }
            parts.Sort(StringComparer.Ordinal);
            return string.Join(";", parts);
        }
        catch (Exception e) when (e is GalleryException or JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The key's SHA-256 in hex: what a board keeps beside each run, so that a car page finds the runs
    /// driven with its car without unpacking theirs. Null for a car that cannot be read.
    /// </summary>
    public static string? DigestOf(byte[] storedJson) =>
        KeyOf(storedJson) is { } key ? Security.Hashing.Sha256Hex(key) : null;

    public static string? KeyOf(byte[] storedJson)
    {
        try
        {
            using var document = JsonDocument.Parse(storedJson);
            return KeyOf(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Components(JsonElement item, string name, string[] members, double[] defaults)
    {
        var text = new StringBuilder();
        var given = item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Object;
        for (var i = 0; i < members.Length; i++)
        {
            var component = given && value.TryGetProperty(members[i], out var c) && c.ValueKind == JsonValueKind.Number ? c.GetDouble() : defaults[i];
            // +0.0 for -0.0, so that a turn written either way compares alike.
            text.Append(CultureInfo.InvariantCulture, $"{Math.Round(component, 2) + 0.0:F2},");
        }
        return text.ToString();
    }
}
