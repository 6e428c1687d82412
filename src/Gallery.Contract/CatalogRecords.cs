using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Boltwork.Gallery.Contract;

public sealed class SearchItemsRequest
{
    public int Count { get; set; } = 10;
    public string? ContinuationToken { get; set; }
    public string? OrderBy { get; set; }
    public string? Filter { get; set; }

    /// <summary>Which sign-in sends the request; null: the client's current player. Never on the wire.</summary>
    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class ItemRating
{
    public double? Average { get; set; }
    public int? TotalCount { get; set; }
    public int? Count5Star { get; set; }
    public int? Count1Star { get; set; }
}

/// <summary>A gallery item as search answers it; a create request sends the members it sets.</summary>
public sealed class CatalogItem
{
    public string? Id { get; set; }
    public string? Type { get; set; }

    /// <summary>The title by language ("neutral" is the one the game sets).</summary>
    public Dictionary<string, string>? Title { get; set; }

    public EntityKey? CreatorEntity { get; set; }

    /// <summary>The car as the game stores it: the envelope object of the saved-model text.</summary>
    public JsonObject? DisplayProperties { get; set; }

    public DateTime? CreationDate { get; set; }

    /// <summary>Absent for an item nobody has reviewed.</summary>
    public ItemRating? Rating { get; set; }
}

public sealed class SearchItemsResponse
{
    public List<CatalogItem> Items { get; set; } = [];

    /// <summary>Null on the last page.</summary>
    public string? ContinuationToken { get; set; }
}

public sealed class CreateDraftItemRequest
{
    public bool Publish { get; set; }
    public CatalogItem? Item { get; set; }

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class CreateDraftItemResponse
{
    public string? Id { get; set; }
}

public sealed class DeleteItemRequest
{
    public string? Id { get; set; }

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class DeleteItemResponse;

public sealed class ItemReview
{
    /// <summary>5 for a like, 1 for a dislike.</summary>
    public int Rating { get; set; }
}

public sealed class ReviewItemRequest
{
    public string? Id { get; set; }
    public ItemReview? Review { get; set; }

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class ReviewItemResponse;
