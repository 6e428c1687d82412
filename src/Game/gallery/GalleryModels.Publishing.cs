using Boltwork.Gallery.Contract;
using Boltwork.Game.Accounts;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform.Backend;
using Boltwork.Game.Models;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Gallery;

// Publishing the car to the gallery, rating gallery models and deleting the player's own.
public sealed partial class GalleryModels
{
    public const int MinimumPublishedParts = 2;
    public const string PublishedTitle = "Test model";
    public const string ModelNotCompletedText = "Your car is not complete. Please add more parts to it.";
    public const string PublishFailedText = "Failed to publish your car. Please check your internet connection.";
    public const string PublishCompletedText = "Your car is in the gallery.";
    public const string VoteSubmittedText = "Thank you for your vote!";
    public const string VoteFailedText = "Your vote could not be sent.";
    public const string OwnCarVoteText = "This is your car: the other players vote on it.";

    public const string PublishQuestionText = "Publish your car as";

    /// <summary>
    /// The publish button: asks what the car is called (the name it has, or the next default), then
    /// publishes it under that title. A car too small to publish is refused at once, without asking.
    /// </summary>
    public void AskToPublishCurrentModel()
    {
        if (isGalleryActionInProgress) return;
        var car = owner.car;
        if (!car.Exists()) return;
        if (!car!.carBody.Exists() || car.carBody!.ChildCount < MinimumPublishedParts)
        {
            DisplayModelNotCompletedInformationPopup();
            return;
        }
        CarNamePopup.Ask(owner.Engine, PublishQuestionText, owner.OfferedCarName(), "Publish", PublishCurrentModelToGallery);
    }

    /// <summary>The car of the level's build-mode controller, one publish at a time, under the name it has (or the next default).</summary>
    public void PublishCurrentModelToGallery() => PublishCurrentModelToGallery(null);

    /// <summary>Publishes the car called <paramref name="name"/>: the name goes with it, as the gallery's title and in its stored text.</summary>
    public void PublishCurrentModelToGallery(string? name)
    {
        if (isGalleryActionInProgress) return;
        isGalleryActionInProgress = true;
        var car = owner.car;
        if (!car.Exists())
        {
            isGalleryActionInProgress = false;
            return;
        }
        if (!TrySaveCar(car, out var model))
        {
            isGalleryActionInProgress = false;
            return;
        }
        model.name = CarName.Clean(name) ?? owner.OfferedCarName();
        owner.CurrentCarName = model.name;
        PublishToGallery(model);
    }

    public void PublishToGallery(ModelData modelData)
    {
        if (modelData.items.Count < MinimumPublishedParts)
        {
            DisplayModelNotCompletedInformationPopup();
            isGalleryActionInProgress = false;
            return;
        }
        GameEvents.InvokeGalleryPublishStarted();
        AccountSession.Run((login, failed) =>
        {
            var context = login.AuthenticationContext;
            var request = new CreateDraftItemRequest
            {
                Publish = true,
                Item = new CatalogItem
                {
                    Type = "ugc",
                    Title = new Dictionary<string, string> { ["neutral"] = CarName.Clean(modelData.name) ?? PublishedTitle },
                    CreatorEntity = new EntityKey { Id = context?.EntityId, Type = context?.EntityType },
                    DisplayProperties = BackendJson.ParseObject(ModelSerializer.SerializeModel(modelData)),
                },
                AuthenticationContext = context,
            };
            _ = GalleryClient().CreateDraftItem(request, _ => OnPublished(), failed);
        }, OnPublishError);
    }

    private void OnPublished()
    {
        DevLog.Info("Item created");
        Analytics.CustomEvent("publishedToGallery");
        // The item is already created here, so the publish ends as completed whether or not the
        // advert shows; only a shown advert is followed by a reload.
        ShowAd(() =>
        {
            // Has to come first: LoadGalleryModels returns at once while the flag is still set.
            EndPublish();
            LoadGalleryModels();
        }, EndPublish);
    }

    private void EndPublish()
    {
        DisplayPublishCompletedInformationPopup();
        GameEvents.InvokeGalleryPublishFinished();
        isGalleryActionInProgress = false;
    }

    private void OnPublishError(BackendError error)
    {
        DisplayInformationPopup(FailureText(error, PublishFailedText));
        GameEvents.InvokeGalleryPublishFinished();
        isGalleryActionInProgress = false;
        LogServiceError("PublishToGallery", error);
    }

    // These news need no answer: they come as notices that fade by themselves, not as popups.
    public void DisplayModelNotCompletedInformationPopup() => ShowNotice(ModelNotCompletedText, NoticeKind.Problem);

    // A failure asks for the player's attention: it stays a popup.
    public void DisplayPublishFailureErrorPopup() => DisplayInformationPopup(PublishFailedText);

    public void DisplayPublishCompletedInformationPopup() => ShowNotice(PublishCompletedText, NoticeKind.Done);

    public void LikeItem(string galleryItemId) => LikeItem(galleryItemId, null, null);

    public void DislikeItem(string galleryItemId) => DislikeItem(galleryItemId, null, null);

    /// <summary>A like from the details panel: <paramref name="shown"/>'s counts change at once (see <see cref="RateGalleryModel(string, int, ModelInfo?, Action?)"/>).</summary>
    public void LikeItem(string galleryItemId, ModelInfo? shown, Action? shownChanged)
    {
        Analytics.CustomEvent("likeItem");
        RateGalleryModel(galleryItemId, 5, shown, shownChanged);
    }

    public void DislikeItem(string galleryItemId, ModelInfo? shown, Action? shownChanged)
    {
        Analytics.CustomEvent("dislikeItem");
        RateGalleryModel(galleryItemId, 1, shown, shownChanged);
    }

    public void RateGalleryModel(string galleryItemId, int rating) => RateGalleryModel(galleryItemId, rating, null, null);

    /// <summary>
    /// Sends the review. The counts of <paramref name="shown"/> (its tile and whoever
    /// <paramref name="shownChanged"/> tells) show the vote at once: one review per player and car, so
    /// a vote that changes the player's earlier one in this level moves that count back; a vote the
    /// service refuses puts them back as they were.
    /// </summary>
    public void RateGalleryModel(string galleryItemId, int rating, ModelInfo? shown, Action? shownChanged)
    {
        var before = shown is null ? default : (shown.likes, shown.dislikes);
        votes.TryGetValue(galleryItemId, out int earlier);
        votes[galleryItemId] = rating;
        if (shown != null)
        {
            CountVote(shown, earlier, -1);
            CountVote(shown, rating, +1);
            ShowCounts(shown, shownChanged);
        }
        AccountSession.Run((login, failed) =>
        {
            var request = new ReviewItemRequest
            {
                Id = galleryItemId,
                Review = new ItemReview { Rating = rating },
                AuthenticationContext = login.AuthenticationContext,
            };
            _ = GalleryClient().ReviewItem(request, _ =>
            {
                DevLog.Info("Vote submitted");
                Analytics.CustomEvent("voteSubmitted");
                ShowNotice(VoteSubmittedText, NoticeKind.Done);
            }, failed);
        }, error =>
        {
            LogServiceError("RateGalleryModel", error);
            if (earlier == 0) votes.Remove(galleryItemId); else votes[galleryItemId] = earlier;
            if (shown == null) return;
            (shown.likes, shown.dislikes) = before;
            ShowCounts(shown, shownChanged);
            ShowNotice(VoteFailedText, NoticeKind.Problem);
        });
    }

    /// <summary>The ratings this player gave in this level, by gallery item.</summary>
    private readonly Dictionary<string, int> votes = new(StringComparer.Ordinal);

    private static void CountVote(ModelInfo info, int rating, int change)
    {
        if (rating == 5) info.likes = Math.Max(0, (info.likes ?? 0) + change);
        else if (rating == 1) info.dislikes = Math.Max(0, (info.dislikes ?? 0) + change);
    }

    /// <summary>The tile that shows this model follows its counts, and so does whoever asked to be told.</summary>
    private void ShowCounts(ModelInfo info, Action? shownChanged)
    {
        var tile = FindTile(GalleryModelsContentPanel, t => ReferenceEquals(t.modelInfo, info));
        tile?.UpdateVotes();
        try { shownChanged?.Invoke(); }
        catch (Exception e) { DevLog.Exception(e, "vote"); }
    }

    /// <summary>Deletes the player's gallery item; its tile goes once the service agreed.</summary>
    public void DeleteGalleryModel(string galleryItemId)
    {
        AccountSession.Run((login, failed) =>
        {
            var request = new DeleteItemRequest { Id = galleryItemId, AuthenticationContext = login.AuthenticationContext };
            _ = GalleryClient().DeleteItem(request, _ =>
            {
                DevLog.Info("Item deleted");
                var deleted = request.Id;
                // Runs only on success, so a failed deletion leaves the tile in place. The tile is
                // looked up now rather than before the request, because a listing may have
                // replaced the tiles meanwhile; finding none is fine.
                FindTile(GalleryModelsContentPanel, t => string.Equals(t.modelInfo?.galleryItemId, deleted, StringComparison.Ordinal))?.Owner.Destroy();
            }, failed);
        }, error => LogServiceError("DeleteGalleryModel", error));
    }
}
