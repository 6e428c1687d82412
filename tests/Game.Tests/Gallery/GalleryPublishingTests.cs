/*
 * Drives a publish from the manager or the gallery's button against a fake backend, and checks
 * what was sent, what the player is told and which events came out. A test places parts, starts
 * its journal, begins the publish and calls Settle, because the request and its answer are only
 * worked through there. The journal and the in-progress flag together show that a publish which
 * started also ends, whether it succeeds or fails. A car refused for its size raises neither
 * event.
 */
using System.Numerics;
using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Models;
using Boltwork.Platform;
using Boltwork.Platform.Backend;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>Publishing the car: the size check, the request, the advert afterwards, and failures.</summary>
public sealed class GalleryPublishingTests
{
    /// <summary>
    /// The list is returned empty and filled later by the handlers, so it has to be made before the
    /// publish starts. Its order is the order in which the events were raised.
    /// </summary>
    private static List<string> Journal()
    {
        var journal = new List<string>();
        GameEvents.GalleryPublishStarted += () => journal.Add("started");
        GameEvents.GalleryPublishFinished += () => journal.Add("finished");
        return journal;
    }

    /// <summary>
    /// Two parts get past the size check that refuses a single one. The block goes first, and the
    /// sent model is expected to keep that order.
    /// </summary>
    private static void BuildTwoParts(ModelsBed bed)
    {
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        bed.Level.Place(bed.Level.Wheel, new Vector3(0.7f, 0.5f, 0));
    }

    [Fact]
    public void ACarWithOnePartIsRefusedAndTheGalleryStaysUsable()
    {
        using var bed = new ModelsBed();
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        var journal = Journal();

        bed.Manager.PublishCurrentModelToGallery();

        Assert.Equal(["Your car is not complete. Please add more parts to it."], bed.Notices());
        Assert.Empty(journal);
        Assert.False(bed.Manager.isGalleryActionInProgress);
        // Sign-ins are counted only after settling, so one begun late would still be caught.
        bed.Settle();
        Assert.Equal(0, bed.Fake.SignIns);

        // A listing that goes through proves the refusal left nothing behind that blocks the next
        // gallery action.
        bed.Manager.LoadGalleryModels();
        bed.Settle();
        Assert.Single(bed.Fake.Searches);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APublishedCarIsSentAsTheStoredModelAndTheListReloadsOnlyWhenTheAdvertShowed(bool advertFails)
    {
        using var bed = new ModelsBed();
        BuildTwoParts(bed);
        bed.Advertising.LoadFails = advertFails;
        var journal = Journal();

        bed.Gallery.PublishButton.onClick.Invoke();
        // The car is named first: the popup offers the next default and publishes under it.
        var naming = bed.TopPopup()!;
        Assert.Equal(Boltwork.Game.Models.CarNamePopup.PopupName, naming.PopupName);
        naming.Buttons[0].Press();
        Assert.True(bed.Manager.isGalleryActionInProgress);
        bed.Settle();

        var create = Assert.Single(bed.Fake.Creates);
        Assert.True(create.Publish);
        Assert.Equal("ugc", create.Item!.Type);
        Assert.Equal(new Dictionary<string, string> { ["neutral"] = "Car 1" }, create.Item.Title);
        Assert.Equal((FakeBackendClient.PlayerId, FakeBackendClient.PlayerType), (create.Item.CreatorEntity!.Id, create.Item.CreatorEntity.Type));
        Assert.Equal(FakeBackendClient.PlayerId, create.AuthenticationContext!.EntityId);
        // The sent properties are turned back into JSON and read by the game's own deserializer,
        // which shows that a published car can be loaded again as a model.
        var sent = ModelSerializer.DeserializeModel(BackendJson.SerializeObject(create.Item.DisplayProperties));
        Assert.Equal(["block", "wheel"], sent.items.Select(i => i.itemId));
        Assert.Equal(3, (int)create.Item.DisplayProperties!["version"]!);

        Assert.Contains("info Item created", DevLog.Lines);
        Assert.Equal(1, bed.Events.Count("publishedToGallery"));
        Assert.Contains("Your car is in the gallery.", bed.Notices());
        Assert.Empty(Popups.Visible);
        Assert.Equal(["started", "finished"], journal);
        Assert.False(bed.Manager.isGalleryActionInProgress);
        // The reload hangs on the advert: with LoadFails true no search is made, with false
        // exactly one.
        Assert.Equal(advertFails ? 0 : 1, bed.Fake.Searches.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedPublishTellsThePlayerAndReportsTheError(bool signInFails)
    {
        using var bed = new ModelsBed();
        BuildTwoParts(bed);
        // The publish can break at the sign-in or at the create call, and both must end in the
        // same popup, events and cleared flag.
        if (signInFails) bed.Fake.SignInError = FakeBackendClient.Error("/auth/login");
        else bed.Fake.CreateError = FakeBackendClient.Error("/catalog/items/create");
        var journal = Journal();

        bed.Manager.PublishCurrentModelToGallery();
        bed.Settle();

        Assert.Equal("Failed to publish your car. Please check your internet connection.", bed.TopPopup()!.Texts[0].Text);
        Assert.Equal(["started", "finished"], journal);
        Assert.False(bed.Manager.isGalleryActionInProgress);
        Assert.Equal(1, bed.Events.Count("errorPublishToGallery"));
        Assert.Equal(0, bed.Events.Count("publishedToGallery"));
        Assert.Contains("warn Nimbus API error", DevLog.Lines);
    }
}
