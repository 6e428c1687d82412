/*
 * Holds the bodies that IBackendClient's operations take and hand to their callbacks, plus the
 * shared types nested in them. BackendJson's settings match members by exact declared name and
 * leave out null ones when writing, so renaming a property changes the wire format without a
 * compile error. Non-nullable numbers and flags are written even when nobody set them. A request's
 * AuthenticationContext stays out of its body and only tells the client whom to act for.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Boltwork.Platform.Backend;

// Request and result records of the gallery service. Member names are the wire's.

/// <summary>Who a request acts for: the entity of a sign-in, and the ticket that proves it (never sent in a body).</summary>
public sealed class AuthenticationContext
{
    public string? EntityId { get; set; }
    public string? EntityType { get; set; }

    /// <summary>
    /// Ignored when reading too: a parsed LoginResult leaves this null in its nested context, and
    /// the ticket arrives in LoginResult.SessionTicket.
    /// </summary>
    [JsonIgnore]
    public string? SessionTicket { get; set; }
}

public sealed class EntityKey
{
    public string? Id { get; set; }
    public string? Type { get; set; }
}

public sealed class CustomIdSignInRequest
{
    /// <summary>
    /// Left empty, it is filled from the client's TitleId.
    /// </summary>
    public string? TitleId { get; set; }
    public string? CustomId { get; set; }
    public bool CreateAccount { get; set; }
}

public sealed class AndroidDeviceSignInRequest
{
    public string? TitleId { get; set; }
    public string? AndroidDeviceId { get; set; }
    public bool CreateAccount { get; set; }
}

public sealed class IosDeviceSignInRequest
{
    public string? TitleId { get; set; }

    /// <summary>The iOS device identifier.</summary>
    public string? DeviceId { get; set; }

    public bool CreateAccount { get; set; }
}

public sealed class LoginResult
{
    public string? SessionTicket { get; set; }
    public bool NewlyCreated { get; set; }
    public AuthenticationContext? AuthenticationContext { get; set; }
    public DateTime? TicketExpiresUtc { get; set; }
}

public sealed class SearchItemsRequest
{
    public int Count { get; set; } = 10;
    /// <summary>
    /// Null, and so absent from the body, for the first page; then the token of the previous
    /// response.
    /// </summary>
    public string? ContinuationToken { get; set; }
    public string? OrderBy { get; set; }
    public string? Filter { get; set; }

    /// <summary>Null: the client's current player.</summary>
    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class ItemRating
{
    /// <summary>
    /// Nullable, so a figure the answer lacks stays distinct from a real 0.
    /// </summary>
    public double? Average { get; set; }
    public int? TotalCount { get; set; }
    public int? Count5Star { get; set; }
    public int? Count1Star { get; set; }
}

public sealed class CatalogItem
{
    public string? Id { get; set; }
    public string? Type { get; set; }
    public Dictionary<string, string>? Title { get; set; }
    public EntityKey? CreatorEntity { get; set; }
    /// <summary>
    /// A free-form tree: nulls inside it are still written, unlike null members of these records.
    /// </summary>
    public JsonObject? DisplayProperties { get; set; }
    public DateTime? CreationDate { get; set; }

    /// <summary>Absent for an item nobody has reviewed.</summary>
    public ItemRating? Rating { get; set; }
}

public sealed class SearchItemsResponse
{
    /// <summary>
    /// Stays an empty list when the answer has no such member, but an explicit JSON null would
    /// replace it.
    /// </summary>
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

/// <summary>
/// Has no members; reaching the result callback is itself the success signal.
/// </summary>
public sealed class DeleteItemResponse;

public sealed class ItemReview
{
    /// <summary>5 for a like, 1 for a dislike.</summary>
    public int Rating { get; set; }
}

public sealed class ReviewItemRequest
{
    public string? Id { get; set; }
    /// <summary>
    /// An ItemReview whose Rating is never set goes out as 0, which is neither like nor dislike.
    /// </summary>
    public ItemReview? Review { get; set; }

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class ReviewItemResponse;
