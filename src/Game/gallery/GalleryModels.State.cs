using Boltwork.Gallery.Contract;
using Boltwork.Platform.Backend;
using SearchOrder = Boltwork.Game.Models.ModelsManager.SearchOrder;

namespace Boltwork.Game.Gallery;

// The gallery's state and the requests the game sends for listing.
public sealed partial class GalleryModels
{
    public const int GalleryPageSize = 50;
    public const string RecentOrderBy = "CreationDate desc";
    public const string TopOrderBy = "rating/average desc,rating/TotalCount desc";
    public const string PlayerEntityType = "title_player_account";

    /// <summary>Token of the next page; null before the first page and after the last.</summary>
    [NotCopied] public string? continuationToken;

    /// <summary>Entity id of the sign-in made for the last search.</summary>
    [NotCopied] public string? loggedInUserEntityId;

    [NotCopied] public SearchOrder _searchOrder = SearchOrder.Recent;

    /// <summary>A listing, paging or publishing action is running; another one is refused until it ends.</summary>
    [NotCopied] public bool isGalleryActionInProgress;

    /// <summary>The search for the next page of the current order.</summary>
    public SearchItemsRequest createSearchItemsRequest()
    {
        var request = new SearchItemsRequest { Count = GalleryPageSize, ContinuationToken = continuationToken };
        switch (_searchOrder)
        {
            case SearchOrder.Top:
                request.OrderBy = TopOrderBy;
                break;
            case SearchOrder.My:
                request.OrderBy = TopOrderBy;
                request.Filter = "creatorId eq '" + PlayerEntityType + "!" + QuoteLiteral(loggedInUserEntityId) + "'";
                break;
            default:
                request.OrderBy = RecentOrderBy;
                break;
        }
        return request;
    }

    /// <summary>Doubles every single quote, so that an id can never end the filter's string literal early.</summary>
    internal static string QuoteLiteral(string? text) => (text ?? "").Replace("'", "''", StringComparison.Ordinal);
}
