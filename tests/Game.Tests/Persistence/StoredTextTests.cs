/*
 * Fixes the exact text that ModelSerializer.SerializeModel stores: the envelope, the inner JSON
 * with its field order, number form and escaping, and the length prefix of the packed data. Most
 * tests build a small model, save it and open the result with StoredTextReader. The expected
 * strings describe the stored format, so a change that breaks one changes what is written for new
 * models.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Boltwork.Game.Building;
using carsave;
using static Boltwork.Game.Tests.Persistence.Models;

namespace Boltwork.Game.Tests.Persistence;

public class StoredTextTests
{
    /// <summary>
    /// Values with more than two places are rounded with ties to even, and shorter ones keep their
    /// scale, with at least one place. -0.001 becomes 0.00 without a sign. 1e20f is not exactly
    /// 1e20 as a float, but the cut to seven digits restores the round number.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "1.0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.125f, "0.12")]
    [InlineData(1.999f, "2.00")]
    [InlineData(0.135f, "0.14")]
    [InlineData(0.0f, "0.0")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(100.0f, "100.0")]
    [InlineData(-0.001f, "0.00")]
    [InlineData(0.01f, "0.01")]
    [InlineData(1e20f, "100000000000000000000.0")]
    public void ComponentIsStoredRoundedToTwoPlacesWithItsScale(float component, string expected)
    {
        var model = Model("m", new Vector3(component, 0, 0));

        var inner = StoredTextReader.InnerTextOf(ModelSerializer.SerializeModel(model));

        Assert.Equal($$"""{"version":3,"id":"m","position":{"x":{{expected}},"y":0.0,"z":0.0},"items":[]}""", inner);
    }

    [Fact]
    public void ModelIsStoredAsCompactJsonInFieldOrder()
    {
        var model = Model("0b5e", new Vector3(1, 0.5f, 0.125f),
            Item("wheel", new Vector3(1.999f, 0.135f, -4), new Quaternion(0, 0.7071068f, 0, 0.7071068f)),
            Item("block", Vector3.Zero, Quaternion.Identity));

        var stored = ModelSerializer.SerializeModel(model);

        // The id stands in the envelope too, so it can be read without unpacking. The pattern also
        // demands that + and / of the Base64 text stay unescaped.
        Assert.Matches(new Regex("""^\{"version":3,"id":"0b5e","compressedModelData":"[A-Za-z0-9+/]+={0,2}"\}$"""), stored);
        Assert.Equal(
            """{"version":3,"id":"0b5e","position":{"x":1.0,"y":0.5,"z":0.12},"items":[""" +
            """{"itemId":"wheel","position":{"x":2.00,"y":0.14,"z":-4.0},"rotation":{"x":0.0,"y":0.71,"z":0.0,"w":0.71}},""" +
            """{"itemId":"block","position":{"x":0.0,"y":0.0,"z":0.0},"rotation":{"x":0.0,"y":0.0,"z":0.0,"w":1.0}}]}""",
            StoredTextReader.InnerTextOf(stored));
    }

    [Fact]
    public void NullStringsAreStoredAsNull()
    {
        // Position, id and the item's members are left unset, and each must be written as null
        // instead of being left out.
        var model = new ModelData { version = 3 };
        model.items.Add(new SavedItem());

        var stored = ModelSerializer.SerializeModel(model);

        Assert.StartsWith("""{"version":3,"id":null,"compressedModelData":""", stored);
        Assert.Equal("""{"version":3,"id":null,"position":null,"items":[{"itemId":null,"position":null,"rotation":null}]}""",
            StoredTextReader.InnerTextOf(stored));
    }

    /// <summary>
    /// Only the quote, the backslash and control characters are escaped in these rows; letters
    /// beyond ASCII, the emoji and signs such as &lt; and &amp; are stored as they are.
    /// </summary>
    [Theory]
    [InlineData("Räder-車輪", "Räder-車輪")]
    [InlineData("car 🚗", "car 🚗")]
    [InlineData("a+b<c>&'d", "a+b<c>&'d")]
    [InlineData("quote\"back\\slash", "quote\\\"back\\\\slash")]
    [InlineData("line\nfeed\ttab\u0001", "line\\nfeed\\ttab\\u0001")]
    public void ItemIdIsStoredAsUtf8AndThePrefixCountsItsBytes(string itemId, string storedForm)
    {
        var model = Model("m", Vector3.Zero, Item(itemId, Vector3.Zero, Quaternion.Identity));

        var unpacked = StoredTextReader.Unpack(StoredTextReader.PackedOf(ModelSerializer.SerializeModel(model)));

        // Parse throws on malformed JSON, so this line is a check in itself although its result is
        // not used.
        using var valid = System.Text.Json.JsonDocument.Parse(unpacked.InnerText);
        Assert.Contains($"\"itemId\":\"{storedForm}\"", unpacked.InnerText);
        // The prefix must equal the inflated size in bytes, not in characters.
        Assert.Equal(unpacked.InnerUtf8Length, unpacked.DeclaredLength);
        Assert.Equal(Encoding.UTF8.GetByteCount(unpacked.InnerText), unpacked.DeclaredLength);
    }

    [Fact]
    public void UnpairedSurrogateIsStoredAsTheReplacementCharacter()
    {
        // Built here rather than in a theory row: test data is carried as UTF-8, which loses the surrogate.
        var itemId = "lone" + (char)0xD800;
        var model = Model("m", Vector3.Zero, Item(itemId, Vector3.Zero, Quaternion.Identity));

        var stored = ModelSerializer.SerializeModel(model);

        Assert.Contains("\"itemId\":\"lone\uFFFD\"", StoredTextReader.InnerTextOf(stored));
        // The replacement is lasting: the id read back differs from the one the caller saved.
        Assert.Equal("lone\uFFFD", ModelSerializer.DeserializeModel(stored).items[0].itemId);
    }

    [Fact]
    public void NonAsciiItemIdMakesThePrefixDifferFromTheCharacterCount()
    {
        var model = Model("m", Vector3.Zero, Item("Räder-車輪", Vector3.Zero, Quaternion.Identity));

        var unpacked = StoredTextReader.Unpack(StoredTextReader.PackedOf(ModelSerializer.SerializeModel(model)));

        // The letter ä takes two bytes in UTF-8 and the two Japanese characters three each, while
        // each is one char: 1 + 2 + 2 gives 5 more bytes than characters.
        Assert.Equal(unpacked.InnerText.Length + 5, unpacked.DeclaredLength);
    }

    /// <summary>
    /// Saving has a side effect: the caller's own model holds the rounded numbers afterwards. Code
    /// that needs full precision must copy them before it saves.
    /// </summary>
    [Fact]
    public void SerializeModelLeavesTheCallersModelRounded()
    {
        var model = Model("m", new Vector3(0.125f, 1.999f, 0.5f), Item("wheel", new Vector3(0.135f, 0, 0), Quaternion.Identity));

        ModelSerializer.SerializeModel(model);

        Assert.Equal([0.12m, 2.00m, 0.5m], [model.position!.x, model.position.y, model.position.z]);
        // The comparison above would accept 2 for 2.00, so the text is checked to prove the scale.
        Assert.Equal("2.00", model.position.y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0.14m, model.items[0].position!.x);
    }

    [Fact]
    public void CompressStringPrefixesTheUtf8LengthBeforeAGzipStream()
    {
        var packed = Convert.FromBase64String(StringCompressor.CompressString("héllo"));

        // "héllo" has five characters but six bytes, since é takes two. The prefix is
        // little-endian, so the 6 comes first.
        Assert.Equal([6, 0, 0, 0], packed[..4]);
        // These two bytes open every gzip stream, so the stream must start right after the
        // four-byte prefix.
        Assert.Equal([0x1F, 0x8B], packed[4..6]);
        Assert.Equal("héllo", StoredTextReader.Unpack(Convert.ToBase64String(packed)).InnerText);
    }
}
