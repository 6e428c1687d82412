/*
 * Holds the request bodies that the sign-in, search and item handlers bind. The types check
 * nothing themselves: strings and nested objects are nullable so that a handler can notice a
 * missing member and refuse it with its own message.
 */
using System.Text.Json;

namespace Boltwork.Gallery.Apis;

// Wire shapes of the requests. Member names are the contract's, matched case-sensitively; a missing
// member keeps the default given here, an unknown one is ignored.

internal sealed class LoginRequest
{
    public string? TitleId { get; set; }
    /// <summary>
    /// Left out, this is false, and a sign-in from an unknown device then creates no account unless
    /// the client asks.
    /// </summary>
    public bool CreateAccount { get; set; }
    public string? CustomId { get; set; }
    public string? AndroidDeviceId { get; set; }
    public string? DeviceId { get; set; }
}

internal sealed class SearchRequest
{
    /// <summary>
    /// The default must stay within 1 to CatalogSearchApi.MaxCount, or searches that name no count
    /// would be refused.
    /// </summary>
    public int Count { get; set; } = 10;
    public string? ContinuationToken { get; set; }
    public string? OrderBy { get; set; }
    public string? Filter { get; set; }
}

internal sealed class EntityKeyBody
{
    public string? Id { get; set; }
    public string? Type { get; set; }
}

internal sealed class NewItemBody
{
    public string? Type { get; set; }
    public Dictionary<string, string?>? Title { get; set; }
    public EntityKeyBody? CreatorEntity { get; set; }
    public JsonElement DisplayProperties { get; set; }
}

internal sealed class CreateItemRequest
{
    public bool Publish { get; set; }
    public NewItemBody? Item { get; set; }
}

internal sealed class DeleteItemRequest
{
    public string? Id { get; set; }
}

internal sealed class ReviewBody
{
    /// <summary>
    /// Not nullable, so a missing rating reads as 0, which ReviewAsync refuses because it accepts 5
    /// or 1.
    /// </summary>
    public int Rating { get; set; }
}

internal sealed class ReviewItemRequest
{
    public string? Id { get; set; }
    public ReviewBody? Review { get; set; }
}
