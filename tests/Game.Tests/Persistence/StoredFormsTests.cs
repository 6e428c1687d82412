/*
 * Feeds ModelSerializer.DeserializeModel the stored forms it must understand: the packed version
 * 3, the uncompressed version 2 and the old form of version 1 or below. Versions above 3 must
 * raise UnsupportedModelVersion. Packed texts come from SerializeModel or, where the inner JSON
 * must be chosen by hand, from StoredTextReader.Pack. Text and Components turn the numbers into
 * strings, so the tests see scale as well as value.
 */
using System.Globalization;
using System.Numerics;
using Boltwork.Game.Building;
using carsave;
using static Boltwork.Game.Tests.Persistence.Models;

namespace Boltwork.Game.Tests.Persistence;

public class StoredFormsTests
{
    private static string Text(decimal value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The null-forgiving mark only quiets the compiler; a null vector still throws here and fails
    /// the test.
    /// </summary>
    private static string[] Components(SavedVector? v) => [Text(v!.x), Text(v.y), Text(v.z)];

    private static string[] Components(SavedQuaternion? q) => [Text(q!.x), Text(q.y), Text(q.z), Text(q.w)];

    [Fact]
    public void CurrentFormReadsBackTheRoundedModel()
    {
        var stored = ModelSerializer.SerializeModel(Model("cur", new Vector3(1, 0.5f, 0.125f),
            Item("wheel", new Vector3(1.999f, 0.135f, -4), new Quaternion(0, 0.7071068f, 0, 0.7071068f))));

        var model = ModelSerializer.DeserializeModel(stored);

        Assert.Equal((3, "cur"), (model.version, model.id));
        // Rounding happened on saving: 0.125 is a tie and goes to the even 0.12. The whole number
        // 1 was stored as 1.0 and so keeps one place.
        Assert.Equal(["1.0", "0.5", "0.12"], Components(model.position));
        var item = Assert.Single(model.items);
        Assert.Equal("wheel", item.itemId);
        Assert.Equal(["2.00", "0.14", "-4.0"], Components(item.position));
        Assert.Equal(["0.0", "0.71", "0.0", "0.71"], Components(item.rotation));
    }

    [Fact]
    public void CurrentFormReadsWhateverTheEnvelopeMemberOrderAndExtraMembers()
    {
        // The envelope and the inner text carry different ids, which shows below that the inner
        // one wins. Members are out of order, title is unknown to the model, and y uses an
        // exponent.
        var packed = StoredTextReader.Pack("""{"items":[],"id":"in","version":3,"position":{"z":1,"x":2.50,"y":-1e-2}}""");
        var stored = $$"""{ "compressedModelData" : "{{packed}}", "title": {"neutral":"Test model"}, "id":"out", "version":3 }""";

        var model = ModelSerializer.DeserializeModel(stored);

        Assert.Equal("in", model.id);
        // Reading neither rounds nor pads: 2.50 keeps its zero and 1 stays without a point.
        Assert.Equal(["2.50", "-0.01", "1"], Components(model.position));
    }

    [Fact]
    public void UncompressedVersion2IsReadDirectlyAndKeepsItsVersion()
    {
        const string stored = """
            {"version":2,"id":"v2","position":{"x":1.25,"y":0,"z":0.5},
             "items":[{"rotation":{"w":1,"x":0,"y":0,"z":0.333},"itemId":"block","position":{"x":0.125,"y":2.00,"z":5e-1},"extra":[1,{"a":null}]}]}
            """;

        var model = ModelSerializer.DeserializeModel(stored);

        // A version 2 model keeps its number, whereas the old form is raised to 3. Its components
        // are not rounded either, so 0.125 survives.
        Assert.Equal((2, "v2"), (model.version, model.id));
        Assert.Equal(["1.25", "0", "0.5"], Components(model.position));
        var item = Assert.Single(model.items);
        Assert.Equal("block", item.itemId);
        Assert.Equal(["0.125", "2.00", "0.5"], Components(item.position));
        Assert.Equal(["0", "0", "0.333", "1"], Components(item.rotation));
    }

    /// <summary>
    /// The escapes spell id, x and itemId, so names must be matched after unescaping. A repeated
    /// items array replaces the earlier one instead of adding to it, which leaves the single item
    /// b. The second row has no version and so takes the path of the old form.
    /// </summary>
    [Theory]
    [InlineData("""{"version":2,"\u0069d":"first","id":"last","position":{"x":1,"\u0078":2.5},"items":[{"itemId":"a"}],"items":[{"item\u0049d":"b"}]}""")]
    [InlineData("""{"\u0069d":"first","id":"last","position":{"x":1,"\u0078":2.5},"items":[{"itemId":"a"}],"items":[{"item\u0049d":"b"}]}""")]
    public void BothFormsMatchEscapedMemberNamesAndTheLastOfARepeatedMemberCounts(string stored)
    {
        var model = ModelSerializer.DeserializeModel(stored);

        Assert.Equal("last", model.id);
        Assert.Equal("2.5", Text(model.position!.x));
        Assert.Equal("b", Assert.Single(model.items).itemId);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\"version\":1,")]
    [InlineData("\"version\":0,")]
    [InlineData("\"version\":-3,")]
    public void OldFormIsConvertedToVersion3WithoutRounding(string versionMember)
    {
        var stored = "{" + versionMember + """
            "id":"old","position":{"x":1.5,"y":0.1,"z":-2.0,"magnitude":2.5,"normalized":{"x":0.6,"y":0.04,"z":-0.8}},
            "items":[{"itemId":"wheel","position":{"x":0.123456789,"y":0,"z":1e-3},"rotation":{"x":0,"y":0.70710677,"z":0,"w":0.70710677}}]}
            """;

        var model = ModelSerializer.DeserializeModel(stored);

        Assert.Equal((3, "old"), (model.version, model.id));
        // The stored -2.0 comes back as -2, and 0.123456789 below as 0.1234568. Both match the
        // seven digits and smallest scale that DecimalComponent.FromSingle gives, so the old form
        // does not keep the scale of its text.
        Assert.Equal(["1.5", "0.1", "-2"], Components(model.position));
        var item = Assert.Single(model.items);
        Assert.Equal("wheel", item.itemId);
        Assert.Equal(["0.1234568", "0", "0.001"], Components(item.position));
        Assert.Equal(["0", "0.7071068", "0", "0.7071068"], Components(item.rotation));
    }

    /// <summary>
    /// A missing position or rotation is read as zeros, not as null. The rotation has w 0 as well,
    /// so it is not the identity rotation. A missing id stays null.
    /// </summary>
    [Fact]
    public void OldFormMissingMembersKeepTheirDefaults()
    {
        var model = ModelSerializer.DeserializeModel("""{"items":[{"itemId":"seat"}]}""");

        Assert.Null(model.id);
        Assert.Equal(["0", "0", "0"], Components(model.position));
        var item = Assert.Single(model.items);
        Assert.Equal(["0", "0", "0", "0"], Components(item.rotation));
    }

    /// <summary>
    /// The version alone decides, wherever it stands in the object and whatever else is there or
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("""{"version":4,"id":"new","compressedModelData":"AAAA"}""")]
    [InlineData("""{"version":4}""")]
    [InlineData("""{"id":"new","version":17,"somethingNew":{"x":1}}""")]
    [InlineData("""{"version":2147483647}""")]
    public void NewerVersionRaisesUnsupportedModelVersion(string stored)
    {
        var raised = Assert.Throws<UnsupportedModelVersion>(() => ModelSerializer.DeserializeModel(stored));

        // The exception must come from the version check itself and not wrap a failure met while
        // reading the rest.
        Assert.Null(raised.InnerException);
    }

    /// <summary>
    /// An empty, missing or null items member ends as an empty list, so code that loops over items
    /// needs no null check.
    /// </summary>
    [Theory]
    [InlineData("""{"version":3,"id":"e","position":{"x":0,"y":0,"z":0},"items":[]}""")]
    [InlineData("""{"version":3,"id":"e","position":{"x":0,"y":0,"z":0}}""")]
    [InlineData("""{"version":3,"id":"e","position":{"x":0,"y":0,"z":0},"items":null}""")]
    public void ModelWithoutPartsReadsBackWithAnEmptyList(string inner)
    {
        var stored = $$"""{"version":3,"id":"e","compressedModelData":"{{StoredTextReader.Pack(inner)}}"}""";

        var model = ModelSerializer.DeserializeModel(stored);

        Assert.NotNull(model.items);
        Assert.Empty(model.items);
    }

    [Fact]
    public void ModelWithoutPartsIsStoredWithAnEmptyArray()
    {
        var stored = ModelSerializer.SerializeModel(Model("e", Vector3.Zero));

        // items is the last inner member, so the end of the text shows that an empty list is
        // written out and not dropped.
        Assert.EndsWith("\"items\":[]}", StoredTextReader.InnerTextOf(stored));
        Assert.Empty(ModelSerializer.DeserializeModel(stored).items);
    }
}
