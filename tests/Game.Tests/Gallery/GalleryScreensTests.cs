/*
 * Checks which gallery controls can be pressed while an action runs, and what the details panel
 * shows for a model. The in-between states are caught by setting Hold on the fake backend before
 * the action, asserting, then clearing it, calling Release and settling. The tab follows the
 * static game events, so its controls can also be switched by raising an event with no real action
 * behind it. The details tests open a model through a tile or the manager and read the panel, its
 * preview holder and its camera.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Persistence;
using Boltwork.Game.Tests.Models;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>The gallery tab's controls during gallery actions, and the model details panel.</summary>
public sealed class GalleryScreensTests
{
    /// <summary>
    /// These are the controls that start a listing. The publish button is asserted beside them, as
    /// it must be off at the same times.
    /// </summary>
    private static Selectable[] LoadControls(GalleryPanel g) => [g.RecentToggle, g.TopToggle, g.MyToggle, g.RefreshButton];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhileAListingRunsNothingThatStartsAnotherCanBePressed(bool listingFails)
    {
        using var bed = new ModelsBed();
        var g = bed.Gallery;
        if (listingFails) bed.Fake.SearchError = FakeBackendClient.Error("/catalog/search");
        // Hold has to be set before the click, or the answer could arrive before the busy state is
        // looked at.
        bed.Fake.Hold = true;

        g.RefreshButton.onClick.Invoke();

        Assert.True(g.LoadingSign.ActiveSelf);
        Assert.All(LoadControls(g), c => Assert.False(c.Interactable));
        Assert.False(g.PublishButton.Interactable);

        // Hold is cleared before Release, so that a request made while settling is not held in its
        // turn.
        bed.Fake.Hold = false;
        bed.Fake.Release();
        bed.Settle();

        Assert.False(g.LoadingSign.ActiveSelf);
        Assert.All(LoadControls(g), c => Assert.True(c.Interactable));
        Assert.True(g.PublishButton.Interactable);
    }

    [Fact]
    public void WhilePublishingTheSameControlsAreOffAndTheLoadingSignKeepsItsState()
    {
        using var bed = new ModelsBed();
        var g = bed.Gallery;
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        bed.Level.Place(bed.Level.Block, new Vector3(0, 1.5f, 0));
        // A failing advert means no listing follows the publish, so the loading sign has no reason
        // to come on at any point of this test.
        bed.Advertising.LoadFails = true;
        bed.Fake.Hold = true;

        bed.Manager.PublishCurrentModelToGallery();

        Assert.All(LoadControls(g), c => Assert.False(c.Interactable));
        Assert.False(g.PublishButton.Interactable);
        Assert.False(g.LoadingSign.ActiveSelf);

        bed.Fake.Hold = false;
        bed.Fake.Release();
        bed.Settle();
        Assert.All(LoadControls(g), c => Assert.True(c.Interactable));
        Assert.True(g.PublishButton.Interactable);
        Assert.False(g.LoadingSign.ActiveSelf);
    }

    [Fact]
    public void ADestroyedTabNoLongerListensAndTheNextLevelsTabDoes()
    {
        using var bed = new ModelsBed();
        var old = bed.Gallery;
        old.Tab.Destroy();
        // The frame lets the destruction take effect before the next tab is built under the same
        // canvas.
        bed.Frame();
        var next = GalleryScreen.Build(bed.Canvas.Node);
        bed.Frame();

        // The event is raised by hand with no publish behind it. The old button stays pressable
        // only if its tab has stopped listening, and the new one goes off only if its tab has
        // begun to.
        GameEvents.InvokeGalleryPublishStarted();

        Assert.True(old.PublishButton.Interactable);
        Assert.False(next.PublishButton.Interactable);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OpeningAGalleryModelsDetailsShowsItsCountsAndVotesOnlyForOthersModels(bool own, bool canVote)
    {
        using var bed = new ModelsBed();
        // Dislikes are not set, so they keep the default of an int and show as "0" beside the four
        // likes.
        bed.Manager.AddGalleryModelSelector(new ModelInfo { modelData = ModelsBed.Model("g", "block"), galleryItemId = "g1", ownModel = own, likes = 4 });
        var tile = Assert.Single(bed.GalleryTiles());

        tile.ShowModelInfo();

        var details = bed.Gallery.Details;
        Assert.True(bed.Gallery.DetailsView.IsVisible);
        Assert.True(details.voteButtonsPanel!.ActiveSelf);
        Assert.Equal(("4", "0"), (details.likesCountText!.Text, details.dislikesCountText!.Text));
        Assert.Equal(canVote, details.likeButton!.Interactable);
        Assert.Equal(canVote, details.dislikeButton!.Interactable);
        // The player's own car says why its buttons cannot be pressed.
        Assert.Equal(!canVote, details.ownCarNote!.Owner.ActiveSelf);
        if (!canVote) Assert.Equal("This is your car: the other players vote on it.", details.ownCarNote.Text);
    }

    [Fact]
    public void ALocalModelsDetailsShowNoVotes()
    {
        using var bed = new ModelsBed();
        bed.Manager.SaveModel(ModelsBed.Model("m", "block"));

        Assert.Single(bed.SavedTiles()).ShowModelInfo();

        Assert.True(bed.Gallery.DetailsView.IsVisible);
        Assert.False(bed.Gallery.Details.voteButtonsPanel!.ActiveSelf);
    }

    [Fact]
    public void OpeningDetailsTwiceShowsOnlyTheSecondModelCentredInFrontOfTheCamera()
    {
        using var bed = new ModelsBed();
        var details = bed.Gallery.Details;
        var holder = details.cameraImage!.model!;

        // Both models are shown with no frame between them, so pieces of the first that were
        // merely waiting to be destroyed would still be in the holder. Three wheels against two
        // blocks make any leftover visible in the bounds and in the list of children.
        bed.Manager.ShowModelInfo(new ModelInfo { modelData = ModelsBed.Model("first", "wheel", "wheel", "wheel") });
        bed.Manager.ShowModelInfo(new ModelInfo { modelData = ModelsBed.Model("second", "block", "block") });

        // Extents are half sizes: two unit cubes side by side span 2 by 1 by 1, which gives (1,
        // 0.5, 0.5).
        var box = ModelDisplay.BoundsOf(holder);
        // Two unit cubes one apart: only the second model's pieces count, in the same frame too.
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0.5f), box.Extents) < 1e-3f, $"extents {box.Extents}");
        Assert.True(Vector3.Distance(box.Center, holder.Position) < 1e-3f, "the model turns about its own centre");
        var camera = details.cameraImage.camera!;
        // The distance at which a sphere around the box, widened by 5 percent, just touches the
        // edges of the view. Here the radius is the length of (1, 0.5, 0.5), about 1.225, so about
        // 1.286 is divided by the sine of half the field of view. The camera must stand that far
        // from the centre along Z.
        float d = box.Extents.Length() * 1.05f / MathF.Sin(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        Assert.True(Vector3.Distance(camera.Node.Position + new Vector3(0, 0, d), box.Center) < 1e-3f);

        bed.Frame();
        Assert.Equal(["block", "block"], holder.Children.Select(c => c.Owner.GetComponent<Item>()!.ItemData.ItemId));
        Assert.Equal("second", details.modelInfo!.modelData.id);
    }

    [Fact]
    public void TheDetailsButtonsVoteAndLoadAndTheLoadingSignFollowsTheCarLoading()
    {
        using var bed = new ModelsBed();
        bed.Advertising.LoadFails = true;
        var details = bed.Gallery.Details;
        bed.Manager.ShowModelInfo(new ModelInfo { modelData = ModelsBed.Model("g", "block"), galleryItemId = "g1" });
        bed.Frame();

        details.likeButton!.Press();
        bed.Gallery.DetailsLoadButton.Press();
        // The sign is checked before a frame has run, so it has to come on in the press itself; it
        // goes off once the car is built.
        Assert.True(details.loadingSign!.ActiveSelf);
        bed.Settle();

        // The like went out as a rating of 5, and the one-block model left a single child on the
        // car body.
        Assert.Equal(("g1", 5), (bed.Fake.Reviews[0].Id, bed.Fake.Reviews[0].Review!.Rating));
        Assert.Equal(1, bed.Car.carBody!.ChildCount);
        Assert.False(details.loadingSign.ActiveSelf);
    }
}
