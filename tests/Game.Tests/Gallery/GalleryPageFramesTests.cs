using Boltwork.Game.Tests.Models;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>A page of large models goes in over several frames, within a share of parts per frame.</summary>
public sealed class GalleryPageFramesTests
{
    private static Boltwork.Gallery.Contract.CatalogItem Big(string id) =>
        ModelsBed.Item(id, "someone", ModelsBed.Model("model-" + id, Enumerable.Repeat("block", 100).ToArray()));

    [Fact]
    public void APageOfLargeModelsIsAddedAShareAFrameAndEndsWithItsLoadMoreButton()
    {
        using var bed = new ModelsBed();
        var items = Enumerable.Range(0, 7).Select(i => Big("m" + i)).ToArray();

        bed.Manager.AddModelItemsToGalleryContent(ModelsBed.Page("next", items));

        // 100 parts and a tile's own share a model: three fit before the share of a frame is spent.
        Assert.Equal(["m0", "m1", "m2"], bed.GalleryRow());
        bed.Frame();
        Assert.Equal(["m0", "m1", "m2", "m3", "m4", "m5"], bed.GalleryRow());
        bed.Frame();
        Assert.Equal(["m0", "m1", "m2", "m3", "m4", "m5", "m6", "more"], bed.GalleryRow());
    }

    [Fact]
    public void ANewListingDropsTheRestOfAPageStillGoingIn()
    {
        using var bed = new ModelsBed();
        bed.Manager.AddModelItemsToGalleryContent(ModelsBed.Page("next", Enumerable.Range(0, 7).Select(i => Big("m" + i)).ToArray()));
        bed.Fake.Pages.Enqueue(ModelsBed.Page(null, Big("fresh")));

        bed.Manager.LoadGalleryModels();
        bed.Settle();

        Assert.Equal(["fresh"], bed.GalleryRow());
    }

    [Fact]
    public void APageArrivingWhileTheManagerIsSwitchedOffGoesInWhole()
    {
        using var bed = new ModelsBed();
        bed.Manager.Enabled = false;

        bed.Manager.AddModelItemsToGalleryContent(ModelsBed.Page(null, Enumerable.Range(0, 5).Select(i => Big("m" + i)).ToArray()));

        Assert.Equal(5, bed.GalleryRow().Count);
    }
}
