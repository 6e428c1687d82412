/*
 * Forwards gallery calls made on ModelsManager to its Gallery member, and takes the constants and
 * static helpers from the GalleryModels class. No state is kept here: the continuation token, the
 * user id, the search order and the in-progress flag are read from and written to the Gallery
 * object, so a caller on either side sees one value. Instance members therefore need Gallery to
 * yield an object when they are called, while the constants, QuoteLiteral and LogServiceError work
 * without one. Arguments, return values and exceptions pass straight through, so a change of
 * behaviour belongs in the method behind the call.
 */
using Boltwork.Gallery.Contract;
using Boltwork.Game.Gallery;
using Boltwork.Platform.Backend;
using carsave;

namespace Boltwork.Game.Models;

// The gallery's operations as the screens and buttons reach them: each goes to the gallery half.
public sealed partial class ModelsManager
{
    /// <summary>
    /// Gallery._searchOrder has this same type, as _searchOrder below assigns it both ways without
    /// a cast. Recent is zero, so a field of this type that nobody has set reads as Recent.
    /// </summary>
    public enum SearchOrder
    {
        Recent = 0,
        Top = 1,
        My = 2,
    }

    /// <summary>
    /// These aliases compile only while their sources in GalleryModels stay const: turning one into
    /// a static readonly field there breaks its line here.
    /// </summary>
    public const int GalleryPageSize = GalleryModels.GalleryPageSize;
    public const string RecentOrderBy = GalleryModels.RecentOrderBy;
    public const string TopOrderBy = GalleryModels.TopOrderBy;
    public const string PlayerEntityType = GalleryModels.PlayerEntityType;
    public const string GalleryLoadFailedText = GalleryModels.GalleryLoadFailedText;
    public const int MinimumPublishedParts = GalleryModels.MinimumPublishedParts;
    public const string PublishedTitle = GalleryModels.PublishedTitle;
    public const string ModelNotCompletedText = GalleryModels.ModelNotCompletedText;
    public const string PublishFailedText = GalleryModels.PublishFailedText;
    public const string PublishCompletedText = GalleryModels.PublishCompletedText;
    public const string VoteSubmittedText = GalleryModels.VoteSubmittedText;
    public const string ServiceErrorLine = GalleryModels.ServiceErrorLine;

    /// <summary>
    /// Null is a legal value for the token and for the user id below, and passes through unchanged
    /// in both directions.
    /// </summary>
    public string? continuationToken { get => Gallery.continuationToken; set => Gallery.continuationToken = value; }
    public string? loggedInUserEntityId { get => Gallery.loggedInUserEntityId; set => Gallery.loggedInUserEntityId = value; }
    public SearchOrder _searchOrder { get => Gallery._searchOrder; set => Gallery._searchOrder = value; }
    public bool isGalleryActionInProgress { get => Gallery.isGalleryActionInProgress; set => Gallery.isGalleryActionInProgress = value; }

    public SearchItemsRequest createSearchItemsRequest() => Gallery.createSearchItemsRequest();
    internal static string QuoteLiteral(string? text) => GalleryModels.QuoteLiteral(text);

    public void LoadRecentGalleryModels(bool load) => Gallery.LoadRecentGalleryModels(load);
    public void LoadTopGalleryModels(bool load) => Gallery.LoadTopGalleryModels(load);
    public void LoadMyGalleryModels(bool load) => Gallery.LoadMyGalleryModels(load);
    public void LoadGalleryModels() => Gallery.LoadGalleryModels();
    public void LoadMoreGalleryModels() => Gallery.LoadMoreGalleryModels();
    /// <summary>
    /// The callback is only handed on, not run here, so whether and when it gets a response is
    /// decided by the Gallery method.
    /// </summary>
    public void LoadGalleryModelsData(Action<SearchItemsResponse> successCallback) => Gallery.LoadGalleryModelsData(successCallback);
    public void AddModelItemsToGalleryContent(SearchItemsResponse searchItemsResponse) => Gallery.AddModelItemsToGalleryContent(searchItemsResponse);
    public void AddGalleryModelSelector(ModelInfo modelInfo) => Gallery.AddGalleryModelSelector(modelInfo);
    public void AddGalleryLoadMoreButton() => Gallery.AddGalleryLoadMoreButton();
    public void RemoveGalleryLoadMoreButton() => Gallery.RemoveGalleryLoadMoreButton();

    public void PublishCurrentModelToGallery() => Gallery.PublishCurrentModelToGallery();
    public void PublishToGallery(ModelData modelData) => Gallery.PublishToGallery(modelData);
    public void DisplayModelNotCompletedInformationPopup() => Gallery.DisplayModelNotCompletedInformationPopup();
    public void DisplayPublishFailureErrorPopup() => Gallery.DisplayPublishFailureErrorPopup();
    public void DisplayPublishCompletedInformationPopup() => Gallery.DisplayPublishCompletedInformationPopup();
    public void LikeItem(string galleryItemId) => Gallery.LikeItem(galleryItemId);
    public void DislikeItem(string galleryItemId) => Gallery.DislikeItem(galleryItemId);
    public void RateGalleryModel(string galleryItemId, int rating) => Gallery.RateGalleryModel(galleryItemId, rating);
    public void DeleteGalleryModel(string galleryItemId) => Gallery.DeleteGalleryModel(galleryItemId);

    /// <summary>Logs the failure and sends it as the analytics event "error" + <paramref name="methodName"/>.</summary>
    public static void LogServiceError(string methodName, BackendError error) => GalleryModels.LogServiceError(methodName, error);
}
