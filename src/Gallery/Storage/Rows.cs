/*
 * Carries rows and outcomes between the store and its callers as plain values, with no logic of
 * its own.
 */
namespace Boltwork.Gallery.Storage;

internal sealed record NewItem(
    string Id, string Type, string CreatorId, string CreatorKey, string TitleJson, string DisplayJson, long CreationMs);

/// <summary>
/// Both JSON fields are bytes here, not strings as in NewItem, so CarParts.KeyOf can parse them
/// directly.
/// </summary>
internal sealed record ItemRow(
    string Id, string Type, string CreatorId, byte[] TitleJson, byte[] DisplayJson, long CreationMs,
    long Count5, long Count1, long RatingCount, double RatingAverage);

internal sealed record SessionRow(string EntityId, long ExpiresMs);

internal sealed record SignInOutcome(string EntityId, bool NewlyCreated);

internal enum DeleteOutcome { Deleted, NotFound, NotCreator }
internal enum ReviewOutcome { Reviewed, NotFound, OwnItem }
