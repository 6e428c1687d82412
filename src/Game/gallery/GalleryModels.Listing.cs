using Boltwork.Gallery.Contract;
using Boltwork.Game.Accounts;
using Boltwork.Game.Flow;
using Boltwork.Platform.Backend;
using carsave;
using SearchOrder = Boltwork.Game.Models.ModelsManager.SearchOrder;

namespace Boltwork.Game.Gallery;

// Listing and paging the gallery: one action at a time, the tiles built from each page.
public sealed partial class GalleryModels
{
    /// <summary>Parts of display models a page adds in one frame before the rest waits for the next (the first tile always goes).</summary>
    public const int TilePartsPerFrame = 300;

    /// <summary>What one tile counts for on top of its model's parts.</summary>
    private const int TileBaseCost = 10;

    [NotCopied] private Routine? pageInProgress;
    [NotCopied] private System.Collections.IEnumerator? pendingPage;

    public const string GalleryLoadFailedText = "Failed to load gallery models. Please check your internet connection.";

    public void LoadRecentGalleryModels(bool load) => LoadInOrder(load, SearchOrder.Recent);

    public void LoadTopGalleryModels(bool load) => LoadInOrder(load, SearchOrder.Top);

    public void LoadMyGalleryModels(bool load) => LoadInOrder(load, SearchOrder.My);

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
        StopPageInProgress();
        if (GalleryModelsContentPanel.Exists()) DestroyChildren(GalleryModelsContentPanel!);
        continuationToken = null;
        LoadGalleryModelsData(AddModelItemsToGalleryContent);
    }

    /// <summary>The next page, appended after the shown tiles in place of the load-more button.</summary>
    public void LoadMoreGalleryModels()
    {
        if (isGalleryActionInProgress) return;
        isGalleryActionInProgress = true;
        LoadGalleryModelsData(result =>
        {
            RemoveGalleryLoadMoreButton();
            AddModelItemsToGalleryContent(result);
        });
    }

    public void LoadGalleryModelsData(Action<SearchItemsResponse> successCallback)
    {
        GameEvents.InvokeGalleryLoadingStarted();
        AccountSession.Run((login, failed) =>
        {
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
        DisplayInformationPopup(FailureText(error, GalleryLoadFailedText));
        LogServiceError("LoadGalleryModels", error);
    }

    /// <summary>
    /// Adds the page's tiles, as many in this frame as fit <see cref="TilePartsPerFrame"/> and the
    /// rest over the next frames, then the load-more button when there is a next page.
    /// </summary>
    public void AddModelItemsToGalleryContent(SearchItemsResponse searchItemsResponse)
    {
        continuationToken = searchItemsResponse.ContinuationToken;
        StopPageInProgress();
        pendingPage = AddPageOverFrames(searchItemsResponse.Items, continuationToken != null);
        // The first share goes in at once: a small page is complete before this returns.
        if (IsActiveAndEnabled) pageInProgress = StartRoutine(pendingPage);
        else FinishPageInProgress();
    }

    private void StopPageInProgress()
    {
        pageInProgress?.Stop();
        pageInProgress = null;
        pendingPage = null;
    }

    /// <summary>The rest of a page goes in at once (a manager that is switched off runs no routines).</summary>
    private void FinishPageInProgress()
    {
        var page = pendingPage;
        pageInProgress?.Stop();
        pageInProgress = null;
        pendingPage = null;
        while (page != null && page.MoveNext()) { }
    }

    // Routines stop with the manager; the rest of a page is dropped (the gallery lists again when opened).
    internal void OnOwnerDisabled() => StopPageInProgress();

    private System.Collections.IEnumerator AddPageOverFrames(List<CatalogItem> items, bool withLoadMore)
    {
        int spent = 0;
        foreach (var item in items)
        {
            if (spent >= TilePartsPerFrame)
            {
                spent = 0;
                yield return null;
            }
            spent += TileBaseCost + AddCatalogItem(item);
        }
        if (withLoadMore) AddGalleryLoadMoreButton();
        pendingPage = null;
    }

    /// <summary>Adds the item's tile and answers how many parts its model has (0: the item was skipped).</summary>
    private int AddCatalogItem(CatalogItem item)
    {
        bool own = string.Equals(loggedInUserEntityId, item.CreatorEntity?.Id, StringComparison.Ordinal);
        ModelData model;
        try
        {
            model = item.DisplayProperties is { } properties
                ? ModelSerializer.DeserializeSharedModel(properties)
                : throw new InvalidDataException("The item has no display properties.");
        }
        catch (UnsupportedModelVersion)
        {
            DevLog.Info("Model version not supported.");
            return 0;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException or ArgumentException)
        {
            // One unreadable item must not take the rest of the page with it.
            DevLog.Warning($"Gallery item {item.Id} could not be read: {e.Message}");
            return 0;
        }
        AddGalleryModelSelector(new ModelInfo
        {
            modelData = model,
            ownModel = own,
            galleryItemId = item.Id,
            likes = item.Rating?.Count5Star,
            dislikes = item.Rating?.Count1Star,
            title = item.Title is { } titles && titles.TryGetValue("neutral", out var title) ? title : null,
            publishedAt = item.CreationDate is { } created ? new DateTimeOffset(DateTime.SpecifyKind(created, DateTimeKind.Utc)) : null,
        });
        return model.items.Count;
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
            if (button.Owner.IsDestroyPending) continue;
            button.Owner.Destroy();
            return;
        }
    }
}
