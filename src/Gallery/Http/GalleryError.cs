/*
 * Pairs each contract error with its number, name and HTTP status, and gives handlers an exception
 * to carry one. Code throws a `GalleryException` with a row, a message and perhaps a wait;
 * `ErrorHandling` catches it and `ErrorBody` writes the row's four values into the answer. The
 * rows are shared immutable instances, and their names also label the error metric.
 */
namespace Boltwork.Gallery.Http;

/// <summary>One row of the contract's error table.</summary>
public sealed record GalleryError(int ErrorCode, string Error, int HttpStatus, string Status)
{
    public static readonly GalleryError InvalidParams = new(1000, "InvalidParams", 400, "BadRequest");
    public static readonly GalleryError InvalidFilter = new(1001, "InvalidFilter", 400, "BadRequest");
    public static readonly GalleryError InvalidOrderBy = new(1002, "InvalidOrderBy", 400, "BadRequest");
    public static readonly GalleryError InvalidContinuationToken = new(1003, "InvalidContinuationToken", 400, "BadRequest");
    public static readonly GalleryError InvalidTitleId = new(1004, "InvalidTitleId", 400, "BadRequest");
    /// <summary>
    /// Answers 400, unlike the item and run lookups below, which answer 404.
    /// </summary>
    public static readonly GalleryError AccountNotFound = new(1005, "AccountNotFound", 400, "BadRequest");
    public static readonly GalleryError PayloadTooLarge = new(1006, "PayloadTooLarge", 413, "PayloadTooLarge");
    public static readonly GalleryError SearchTooExpensive = new(1007, "SearchTooExpensive", 400, "BadRequest");
    public static readonly GalleryError ImplausibleRun = new(1008, "ImplausibleRun", 400, "BadRequest");
    public static readonly GalleryError UriTooLong = new(1414, "UriTooLong", 414, "UriTooLong");
    /// <summary>
    /// `Error` and `Status` differ here, so neither can be derived from the other.
    /// </summary>
    public static readonly GalleryError HeadersTooLarge = new(1431, "HeadersTooLarge", 431, "RequestHeaderFieldsTooLarge");
    public static readonly GalleryError NotAuthenticated = new(1100, "NotAuthenticated", 401, "Unauthorized");
    public static readonly GalleryError SessionExpired = new(1101, "SessionExpired", 401, "Unauthorized");
    public static readonly GalleryError NotItemCreator = new(1200, "NotItemCreator", 403, "Forbidden");
    public static readonly GalleryError OwnItemReview = new(1201, "OwnItemReview", 403, "Forbidden");
    /// <summary>
    /// For a path that matches no route; a missing item or run has its own row with the same 404,
    /// so clients must tell them apart by code.
    /// </summary>
    public static readonly GalleryError NotFound = new(1404, "NotFound", 404, "NotFound");
    public static readonly GalleryError MethodNotAllowed = new(1405, "MethodNotAllowed", 405, "MethodNotAllowed");
    public static readonly GalleryError ItemNotFound = new(1300, "ItemNotFound", 404, "NotFound");
    public static readonly GalleryError RunNotFound = new(1301, "RunNotFound", 404, "NotFound");
    /// <summary>
    /// The number does not follow the HTTP status: 1400 goes with 429, while 1404 goes with 404.
    /// </summary>
    public static readonly GalleryError RateLimited = new(1400, "RateLimited", 429, "TooManyRequests");
    public static readonly GalleryError InternalError = new(1500, "InternalError", 500, "InternalServerError");
    /// <summary>
    /// `ErrorHandling` uses this for a busy store, with a wait of 1 second.
    /// </summary>
    public static readonly GalleryError ServiceUnavailable = new(1503, "ServiceUnavailable", 503, "ServiceUnavailable");
}

/// <summary>
/// Thrown by handlers to end a request with a contract error. The message goes to the client, so it
/// never holds SQL, paths or secrets.
/// </summary>
internal sealed class GalleryException(GalleryError error, string message, int? retryAfterSeconds = null)
    : Exception(message)
{
    public GalleryError Error { get; } = error;
    /// <summary>
    /// Whole seconds, sent as Retry-After; null sends none. `RateLimiter` also reads it to decide
    /// how long to block an address after failed authentications, so its quota errors must carry
    /// it.
    /// </summary>
    public int? RetryAfterSeconds { get; } = retryAfterSeconds;
}
