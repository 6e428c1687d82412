using System.Text;
using carsave;

namespace Boltwork.Game.Tests.Persistence;

/// <summary>
/// Stored texts of models that a hostile player could publish or share: small packed texts that
/// inflate to huge models, models of too many parts, and texts that are no model at all.
/// </summary>
internal static class HostileModelTexts
{
    public static string Envelope(string packed) => $$"""{"version":3,"id":"x","compressedModelData":"{{packed}}"}""";

    /// <summary>The inner JSON of a model of <paramref name="parts"/> blocks.</summary>
    public static byte[] InnerOf(int parts)
    {
        var text = new StringBuilder("""{"version":3,"id":"x","position":{"x":0,"y":0,"z":0},"items":[""");
        for (int i = 0; i < parts; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("""{"itemId":"block","position":{"x":0,"y":0.5,"z":0},"rotation":{"x":0,"y":0,"z":0,"w":1}}""");
        }
        return Encoding.UTF8.GetBytes(text.Append("]}").ToString());
    }

    public static string Packed(int parts) => Envelope(StoredTextReader.Pack(InnerOf(parts), InnerOf(parts).Length));

    /// <summary>Every hostile kind, each refused by a model read from outside the device.</summary>
    public static TheoryData<string, string> All()
    {
        var bomb = InnerOf(20_000); // about 1.8 MB of inner text, some 16 KB packed
        var data = new TheoryData<string, string>
        {
            { "a bomb that declares its true size", Envelope(StoredTextReader.Pack(bomb, bomb.Length)) },
            { "a bomb that declares a small size", Envelope(StoredTextReader.Pack(bomb, 1000)) },
            { "600 parts within 1 MiB", Packed(600) },
            { "501 parts", Packed(501) },
            // One part, so only its size refuses it.
            { "the uncompressed form over 1 MiB", "{\"version\":2,\"items\":[{\"itemId\":\"block\"}]," + "\"pad\":\"" + new string('a', 1_100_000) + "\"}" },
            { "the first form with 600 parts", Encoding.UTF8.GetString(InnerOf(600)).Replace("\"version\":3,", "") },
            { "a text far over its bound", "{\"version\":3,\"pad\":\"" + new string('a', 3_000_000) + "\"}" },
            { "an empty object", "{}" },
            { "an object of other members", "{\"title\":\"my car\",\"colour\":\"red\"}" },
            { "the uncompressed form without items", "{\"version\":2,\"id\":\"x\"}" },
            { "a model without parts", Packed(0) },
        };
        return data;
    }
}
