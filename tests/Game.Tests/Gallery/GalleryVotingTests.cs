/*
 * Votes on and deletes gallery items through the manager, the details panel or a tile, and checks
 * the requests, the shown counts and the reported events. A vote changes the counts before the
 * service has answered and is taken back if it refuses, whereas a delete removes the tile only
 * after the service has agreed. Tests hold the fake's answers or look before Settle to see the
 * first state, and settle to see the second. The tile and the details show the same model, so
 * their counts must move together.
 */
using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Models;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>Rating and deleting gallery models.</summary>
public sealed class GalleryVotingTests
{
    /// <summary>
    /// The service knows only ratings, so a like travels as 5 and a dislike as 1.
    /// </summary>
    [Theory]
    [InlineData(true, 5, "likeItem")]
    [InlineData(false, 1, "dislikeItem")]
    public void AVoteSendsItsRatingAndThanksThePlayer(bool like, int rating, string eventName)
    {
        using var bed = new ModelsBed();

        if (like) bed.Manager.LikeItem("item-7");
        else bed.Manager.DislikeItem("item-7");
        bed.Settle();

        var review = Assert.Single(bed.Fake.Reviews);
        Assert.Equal(("item-7", rating), (review.Id, review.Review!.Rating));
        Assert.Equal(FakeBackendClient.PlayerId, review.AuthenticationContext!.EntityId);
        // The order counts: the press is reported first, and the vote as submitted once the
        // service has taken it.
        Assert.Equal([eventName, "voteSubmitted"], bed.Events.Events.Select(e => e.Name));
        Assert.Contains("info Vote submitted", DevLog.Lines);
        Assert.Null(bed.TopPopup());
        Assert.Equal(["Thank you for your vote!"], bed.Notices());
    }

    /// <summary>A gallery tile of someone else's car with its counts, and its details open.</summary>
    private static (ModelsBed bed, ModelInfo info) DetailsOf(int likes, int dislikes)
    {
        // The bed is handed over undisposed, so each caller puts it in a using of its own.
        var bed = new ModelsBed();
        var info = new ModelInfo { modelData = ModelsBed.Model("g", "block"), galleryItemId = "g1", likes = likes, dislikes = dislikes };
        bed.Manager.AddGalleryModelSelector(info);
        Assert.Single(bed.GalleryTiles()).ShowModelInfo();
        bed.Frame();
        return (bed, info);
    }

    private static (string, string) Counts(Label? likes, Label? dislikes) => (likes!.Text, dislikes!.Text);

    [Fact]
    public void AVoteShowsInTheCountsAtOnceAndAChangedMindMovesItAcross()
    {
        var (bed, _) = DetailsOf(likes: 4, dislikes: 2);
        using var _bed = bed;
        var details = bed.Gallery.Details;
        var tile = Assert.Single(bed.GalleryTiles());
        // With the answer held back, any change in the counts must come from the game itself.
        bed.Fake.Hold = true;

        details.LikeItem();
        Assert.Equal(("5", "2"), Counts(details.likesCountText, details.dislikesCountText));
        Assert.Equal(("5", "2"), Counts(tile.likesCountText, tile.dislikesCountText));
        // One review per player: liking again changes nothing, disliking moves the vote across.
        details.LikeItem();
        Assert.Equal(("5", "2"), Counts(details.likesCountText, details.dislikesCountText));
        // The player's like is taken off and a dislike added: 5 and 2 become 4 and 3. Adding alone
        // would wrongly give 5 and 3.
        details.DislikeItem();
        Assert.Equal(("4", "3"), Counts(details.likesCountText, details.dislikesCountText));
        Assert.Equal(("4", "3"), Counts(tile.likesCountText, tile.dislikesCountText));
    }

    [Fact]
    public void AVoteTheServiceRefusesPutsTheCountsBackAndSaysSo()
    {
        var (bed, info) = DetailsOf(likes: 4, dislikes: 2);
        using var _bed = bed;
        bed.Fake.ReviewError = FakeBackendClient.Error("/catalog/items/review");
        bed.Gallery.Details.DislikeItem();
        bed.Settle();
        // The refused dislike had made it 4 and 3. The model's own numbers are checked as well as
        // the labels, because a later redraw would bring a wrong number back.
        Assert.Equal((4, 2), (info.likes, info.dislikes));
        Assert.Equal(("4", "2"), Counts(bed.Gallery.Details.likesCountText, bed.Gallery.Details.dislikesCountText));
        Assert.Equal(["Your vote could not be sent."], bed.Notices());
        Assert.Null(bed.TopPopup());
    }

    [Fact]
    public void AFailedVoteIsOnlyReported()
    {
        using var bed = new ModelsBed();
        bed.Fake.ReviewError = FakeBackendClient.Error("/catalog/items/review");

        bed.Manager.LikeItem("item-7");
        bed.Settle();

        Assert.Null(bed.TopPopup());
        // The press is still reported, but the error takes the place of "voteSubmitted".
        Assert.Equal(["likeItem", "errorRateGalleryModel"], bed.Events.Events.Select(e => e.Name));
    }

    /// <summary>
    /// Lists two cars of the signed-in player and settles, so that both tiles stand before a test
    /// acts. The caller disposes of the bed.
    /// </summary>
    private static ModelsBed WithTiles()
    {
        var bed = new ModelsBed();
        bed.Fake.Pages.Enqueue(ModelsBed.Page(null,
            ModelsBed.Item("a", FakeBackendClient.PlayerId, ModelsBed.Model("ma", "block")),
            ModelsBed.Item("b", FakeBackendClient.PlayerId, ModelsBed.Model("mb", "block"))));
        bed.Manager.LoadGalleryModels();
        bed.Settle();
        return bed;
    }

    [Fact]
    public void DeletingFromTheTileAsksThenRemovesTheItemAndItsTileOnceTheServiceAgreed()
    {
        using var bed = WithTiles();
        var tile = bed.GalleryTiles()[1];

        tile.RemoveModel();
        bed.TopPopup()!.Buttons[0].Press();
        // The first button has confirmed the delete, but no answer has been worked through yet, so
        // both tiles must still be there.
        Assert.Equal(["a", "b"], bed.GalleryRow());
        bed.Settle();

        Assert.Equal("b", Assert.Single(bed.Fake.Deletes).Id);
        Assert.Equal(["a"], bed.GalleryRow());
        Assert.Contains("info Item deleted", DevLog.Lines);
        Assert.Empty(bed.Manager.savedModelsData);
    }

    [Fact]
    public void AFailedDeleteKeepsTheTileAndIsReported()
    {
        using var bed = WithTiles();
        bed.Fake.DeleteError = FakeBackendClient.Error("/catalog/items/delete");

        bed.Manager.DeleteGalleryModel("a");
        bed.Settle();

        // The service did not delete the item, so its tile has to stay for the row to match the
        // gallery.
        Assert.Equal(["a", "b"], bed.GalleryRow());
        Assert.Equal(1, bed.Events.Count("errorDeleteGalleryModel"));
        Assert.Null(bed.TopPopup());
    }

    [Fact]
    public void RatingDeletingAndLoadingLeaveTheGalleryFlagAndEventsAlone()
    {
        using var bed = WithTiles();
        // Counting starts after WithTiles has finished its own listing, whose loading event would
        // otherwise be counted.
        int events = 0;
        GameEvents.GalleryLoadingStarted += () => events++;
        GameEvents.GalleryPublishStarted += () => events++;
        // The requests are kept unanswered, so the flag is read while they are still under way.
        bed.Fake.Hold = true;

        bed.Manager.LikeItem("a");
        bed.Manager.DeleteGalleryModel("b");
        bed.Manager.LoadModel(new ModelInfo { modelData = ModelsBed.Model("g", "block"), galleryItemId = "a" });

        Assert.False(bed.Manager.isGalleryActionInProgress);
        Assert.Equal(0, events);
    }
}
