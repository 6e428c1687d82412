using Boltwork.Gallery.Contract;
using Boltwork.Game.Accounts;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform.Backend;
using carsave;

namespace Boltwork.Game.Gallery;

// Publishing the car to the gallery, rating gallery models and deleting the player's own.
public sealed partial class GalleryModels
{
    public const int MinimumPublishedParts = 2;
    public const string PublishedTitle = "Test model";
    public const string ModelNotCompletedText = "Your model is not complete. Please add more parts to your car.";
    public const string PublishFailedText = "Failed to publish your model. Please check your internet connection.";
    public const string PublishCompletedText = "Your model is submitted and soon will appear in the Gallery!";
    public const string VoteSubmittedText = "Thank you for submitting your vote!\n It will be added to the model shortly.";

    /// <summary>The publish button: the car of the level's build-mode controller, one publish at a time.</summary>
    public void PublishCurrentModelToGallery()
    {
        if (isGalleryActionInProgress) return;
        isGalleryActionInProgress = true;
        var car = GameManager.Instance?.carBuilder?.car ?? Car.Instance();
        if (car == null)
        {
            isGalleryActionInProgress = false;
            return;
        }
        if (!TrySaveCar(car, out var model))
        {
            isGalleryActionInProgress = false;
            return;
        }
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
                    Title = new Dictionary<string, string> { ["neutral"] = PublishedTitle },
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
        ShowAd(() =>
        {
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
        DisplayPublishFailureErrorPopup();
        GameEvents.InvokeGalleryPublishFinished();
        isGalleryActionInProgress = false;
        LogServiceError("PublishToGallery", error);
    }

    public void DisplayModelNotCompletedInformationPopup() => DisplayInformationPopup(ModelNotCompletedText);

    public void DisplayPublishFailureErrorPopup() => DisplayInformationPopup(PublishFailedText);

    public void DisplayPublishCompletedInformationPopup() => DisplayInformationPopup(PublishCompletedText);

    public void LikeItem(string galleryItemId)
    {
        Analytics.CustomEvent("likeItem");
        RateGalleryModel(galleryItemId, 5);
    }

    public void DislikeItem(string galleryItemId)
    {
        Analytics.CustomEvent("dislikeItem");
        RateGalleryModel(galleryItemId, 1);
    }

    /// <summary>Sends the review; the shown counts stay as they are until the next listing.</summary>
    public void RateGalleryModel(string galleryItemId, int rating)
    {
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
                DisplayInformationPopup(VoteSubmittedText);
            }, failed);
        }, error => LogServiceError("RateGalleryModel", error));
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
                FindTile(GalleryModelsContentPanel, t => string.Equals(t.modelInfo?.galleryItemId, deleted, StringComparison.Ordinal))?.Owner.Destroy();
            }, failed);
        }, error => LogServiceError("DeleteGalleryModel", error));
    }
}
