/*
 * Fetches gallery pages and turns their items into tiles. The order methods and LoadGalleryModels
 * start again from the first page, while LoadMoreGalleryModels continues from continuationToken;
 * both go through LoadGalleryModelsData, which signs in, searches and hands the page to a
 * callback. isGalleryActionInProgress is set before that call and cleared when the search succeeds
 * or fails.
 */
using Boltwork.Platform.Backend;
using SearchOrder = Boltwork.Game.ModelsManager.SearchOrder;
using carsave;

namespace Boltwork.Game;

// Listing and paging the gallery: one action at a time, the tiles built from each page.
public sealed partial class GalleryModels
{
    public const string GalleryLoadFailedText = "Failed to load gallery models. Please check your internet connection.";

    public void LoadRecentGalleryModels(bool load) => LoadInOrder(load, SearchOrder.Recent);

    public void LoadTopGalleryModels(bool load) => LoadInOrder(load, SearchOrder.Top);

    public void LoadMyGalleryModels(bool load) => LoadInOrder(load, SearchOrder.My);

    /// <summary>
    /// A false load does nothing, so a control that reports being switched off as well as on starts
    /// just one listing.
    /// </summary>
    private void LoadInOrder(bool load, SearchOrder order)
    {
        if (!load) return;
        _searchOrder = order;
        LoadGalleryModels();
    }

    /// <summary>The first page of the current order, replacing the shown tiles.</summary>
    public void LoadGalleryModels()
    {
        if (isGalleryActionInProgress) return;
        isGalleryActionInProgress = true;
        // The tiles go before the request is sent, so a failed load leaves the panel empty.
        if (GalleryModelsContentPanel.Exists()) DestroyChildren(GalleryModelsContentPanel!);
        // createSearchItemsRequest copies this token, so a leftover one would ask for a later page
        // instead of the first.
        continuationToken = null;
        LoadGalleryModelsData(AddModelItemsToGalleryContent);
    }

    /// <summary>The next page, appended after the shown tiles in place of the load-more button.</summary>
    public void LoadMoreGalleryModels()
    {
        if (isGalleryActionInProgress) return;
        isGalleryActionInProgress = true;
        // The button is removed only once a page has arrived, so after a failure it is still there
        // to retry. Removal precedes adding because the new page may bring its own button.
        LoadGalleryModelsData(result =>
        {
            RemoveGalleryLoadMoreButton();
            AddModelItemsToGalleryContent(result);
        });
    }

    /// <summary>
    /// The caller must have set isGalleryActionInProgress; this method clears it on success and
    /// OnLoadingError on failure.
    /// </summary>
    public void LoadGalleryModelsData(Action<SearchItemsResponse> successCallback)
    {
        GameEvents.InvokeGalleryLoadingStarted();
        AccountSession.Run((login, failed) =>
        {
            // Set before the request is built: the My order filters by this id, and AddCatalogItem
            // later compares creators with it.
            loggedInUserEntityId = login.AuthenticationContext?.EntityId;
            var request = createSearchItemsRequest();
            request.AuthenticationContext = login.AuthenticationContext;
            _ = GalleryClient().SearchItems(request, result =>
            {
                try
                {
                    DevLog.Info(result.Items.Count + " items found.");
                    successCallback(result);
                }
                finally
                {
                    // However the page went in, the gallery must not stay locked.
                    GameEvents.InvokeGalleryLoadingFinished();
                    isGalleryActionInProgress = false;
                }
            }, failed);
        }, OnLoadingError);
    }

    private void OnLoadingError(BackendError error)
    {
        GameEvents.InvokeGalleryLoadingFinished();
        isGalleryActionInProgress = false;
        DisplayInformationPopup(GalleryLoadFailedText);
        LogServiceError("LoadGalleryModels", error);
    }

    public void AddModelItemsToGalleryContent(SearchItemsResponse searchItemsResponse)
    {
        // Replaced by each page's token, and null after the last. If three pages return tokens A,
        // B and null, the first two end with a load-more button and the third does not.
        continuationToken = searchItemsResponse.ContinuationToken;
        foreach (var item in searchItemsResponse.Items) AddCatalogItem(item);
        if (continuationToken != null) AddGalleryLoadMoreButton();
    }

    private void AddCatalogItem(CatalogItem item)
    {
        bool own = string.Equals(loggedInUserEntityId, item.CreatorEntity?.Id, StringComparison.Ordinal);
        ModelData model;
        try
        {
            // Missing properties throw here so that they take the same skip-and-warn path as
            // unreadable ones.
            model = item.DisplayProperties is { } properties
                ? ModelSerializer.DeserializeSharedModel(properties)
                : throw new InvalidDataException("The item has no display properties.");
        }
        catch (UnsupportedModelVersion)
        {
            // A skipped item gets no tile, so a page of 50 items can show fewer than 50.
            DevLog.Info("Model version not supported.");
            return;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException or ArgumentException)
        {
            // One unreadable item must not take the rest of the page with it.
            DevLog.Warning($"Gallery item {item.Id} could not be read: {e.Message}");
            return;
        }
        // Likes and dislikes are the 5-star and 1-star counts, the two ratings LikeItem and
        // DislikeItem send; ratings in between appear in neither. Both are null when the item has
        // no rating.
        AddGalleryModelSelector(new ModelInfo
        {
            modelData = model,
            ownModel = own,
            galleryItemId = item.Id,
            likes = item.Rating?.Count5Star,
            dislikes = item.Rating?.Count1Star,
        });
    }

    public void AddGalleryModelSelector(ModelInfo modelInfo) =>
        AddTile(GalleryModelSelectorPrefab, GalleryModelsContentPanel, modelInfo);

    public void AddGalleryLoadMoreButton()
    {
        if (GalleryLoadMoreButtonPrefab == null || !GalleryModelsContentPanel.Exists()) return;
        ObjectCopier.Copy(GalleryLoadMoreButtonPrefab.Owner, GalleryModelsContentPanel!, keepWorldPlacement: false);
    }

    public void RemoveGalleryLoadMoreButton()
    {
        if (!GalleryModelsContentPanel.Exists()) return;
        foreach (var button in GalleryModelsContentPanel!.Owner.GetComponentsInChildren<GalleryLoadMoreButton>(includeInactive: true))
        {
            // A destroyed object stays in the tree until the end of the frame, so a button already
            // on its way out is passed over to reach the live one.
            if (button.Owner.IsDestroyPending) continue;
            button.Owner.Destroy();
            return;
        }
    }
}
