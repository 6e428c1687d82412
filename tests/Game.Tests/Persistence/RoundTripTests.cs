/*
 * Saves models through ModelSerializer and reads them back, comparing components, ids and inner
 * text. SerializeModel rounds the model it is given in place, so the moment at which a test takes
 * its expected values matters. One test checks StringCompressor alone with a long text.
 */
using System.Numerics;
using Boltwork.Game.Building;
using carsave;
using static Boltwork.Game.Tests.Persistence.Models;

namespace Boltwork.Game.Tests.Persistence;

public class RoundTripTests
{
    /// <summary>
    /// Lists the model's position first, then seven numbers for each item, so 100 parts give 703
    /// values in a fixed order. A null position or rotation throws here.
    /// </summary>
    private static decimal[] AllComponents(ModelData model) =>
    [
        model.position!.x, model.position.y, model.position.z,
        .. model.items.SelectMany(item => new[]
        {
            item.position!.x, item.position.y, item.position.z,
            item.rotation!.x, item.rotation.y, item.rotation.z, item.rotation.w,
        }),
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    public void ReadBackGivesEveryComponentRoundedToTwoPlaces(int parts)
    {
        var original = Car(parts);
        // Taken before saving and stored by ToArray, so the expectation comes from the unrounded
        // model and not from the serializer's own rounding.
        var expected = AllComponents(original).Select(c => decimal.Round(c, 2, MidpointRounding.ToEven)).ToArray();

        var readBack = ModelSerializer.DeserializeModel(ModelSerializer.SerializeModel(original));

        Assert.Equal(expected, AllComponents(readBack));
        Assert.Equal(original.items.Select(i => i.itemId), readBack.items.Select(i => i.itemId));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void SavingTheReadModelAgainGivesTheSameInnerText(int parts)
    {
        var first = ModelSerializer.SerializeModel(Car(parts));

        var second = ModelSerializer.SerializeModel(ModelSerializer.DeserializeModel(first));

        // The first save has already rounded, so a second one must change nothing: 1 is stored as
        // 1.0, read with one place and written as 1.0 again.
        Assert.Equal(StoredTextReader.InnerTextOf(first), StoredTextReader.InnerTextOf(second));
    }

    [Fact]
    public void VectorsComeBackAsTheNearestFloats()
    {
        var model = Model("m", new Vector3(0.7071068f, -1.25f, 3),
            Item("wheel", new Vector3(0.1f, 0.2f, 0.3f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)));

        var readBack = ModelSerializer.DeserializeModel(ModelSerializer.SerializeModel(model));

        // Just the first component changes, from 0.7071068 to 0.71; the others have at most two
        // places and return as the same floats.
        Assert.Equal(new Vector3(0.71f, -1.25f, 3), readBack.position!.ToVector3());
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), readBack.items[0].position!.ToVector3());
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), readBack.items[0].rotation!.ToQuaternion());
    }

    [Fact]
    public void LongTextComesBackWhole()
    {
        // Poorly compressible, so the gzip stream spans many input blocks and one read cannot
        // return it all.
        var random = new Random(11);
        var text = new string(Enumerable.Range(0, 300_000).Select(_ => (char)random.Next('!', '~')).ToArray());

        Assert.Equal(text, StringCompressor.DecompressString(StringCompressor.CompressString(text)));
    }

    [Fact]
    public void LargeModelComesBackWhole()
    {
        var original = Car(5000);

        var readBack = ModelSerializer.DeserializeModel(ModelSerializer.SerializeModel(original));

        // No rounding is needed on the expected side, because SerializeModel has already rounded
        // original itself.
        Assert.Equal(AllComponents(original), AllComponents(readBack));
    }
}
