using System.Text.Json;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Security;
using Boltwork.Gallery.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Boltwork.Gallery.Apis;

internal static class CatalogItemsApi
{
    public const int MaxTitleLength = 128;
    public const int MaxTitleEntries = 8;
    public const int MaxTitleKeyLength = 16;
    /// <summary>
    /// Counted in UTF-8 bytes of the compact JSON, unlike the title limits, which count UTF-16
    /// characters.
    /// </summary>
    public const int MaxDisplayBytes = 16 * 1024;
    public const int MaxDisplayDepth = 8;

    // Stored JSON keeps non-ASCII text as it is: escaping it would inflate a model towards the size limit.
    static readonly JsonSerializerOptions Stored = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void MapCatalogItemsApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(GalleryPaths.CreateItem, CreateAsync);
        app.MapPost(GalleryPaths.DeleteItem, DeleteAsync);
        app.MapPost(GalleryPaths.ReviewItem, ReviewAsync);
    }

    /// <summary>
    /// The common start of a write: read the body, require a session, charge the caller's write
    /// quota, then bind. The quota is kept per player, so the session must come first; binding
    /// comes last, so a malformed request is charged too.
    /// </summary>
    static async Task<(string Caller, T Request)> BeginWriteAsync<T>(HttpContext context, GalleryServices gallery) where T : class
    {
        var body = await RequestBody.ReadAsync(context);
        var caller = await gallery.Sessions.RequireAsync(context);
        await gallery.Limiter.TakePlayerAsync(caller, write: true);
        return (caller, RequestBody.Bind<T>(body));
    }

    static async Task<IResult> CreateAsync(HttpContext context, GalleryServices gallery)
    {
        var (caller, request) = await BeginWriteAsync<CreateDraftItemRequest>(context, gallery);
        if (!request.Publish)
            throw RequestBody.Invalid("Publish must be true.");
        var item = request.Item ?? throw RequestBody.Invalid("Item is required.");
        if (item.Type != "ugc")
            throw RequestBody.Invalid("Item.Type must be 'ugc'.");
        var title = CheckTitle(item.Title ?? []);
        if (item.CreatorEntity?.Id != caller || item.CreatorEntity.Type != WireJson.PlayerEntityType)
            throw new GalleryException(GalleryError.NotItemCreator, "Item.CreatorEntity must be the signed-in player.");
        var display = DisplayJson(item.DisplayProperties, "Item.DisplayProperties");

        var id = Hashing.NewId();
        await gallery.Store.CreateItemAsync(new NewItem(
            id, item.Type, caller, WireJson.PlayerEntityType + "!" + caller,
            JsonSerializer.Serialize(title, Stored), display, gallery.NowMs));
        return JsonAnswer.Of(new CreateDraftItemResponse { Id = id });
    }

    /// <summary>
    /// Bounds the title whole: entries, key lengths and values, so no answer can be inflated by
    /// titles. A title is counted in characters as a person counts them (an emoji made of several
    /// code points is one), and may hold no control character and no direction control, which would
    /// make a title read otherwise than it is written ("Safe \u202Egnp.exe" shows as "Safe exe.png").
    /// </summary>
    static Dictionary<string, string> CheckTitle(Dictionary<string, string> title)
    {
        if (title.Count > MaxTitleEntries)
            throw RequestBody.Invalid($"Item.Title has more than {MaxTitleEntries} entries.");
        foreach (var (language, text) in title)
        {
            if (language.Length is 0 or > MaxTitleKeyLength)
                throw RequestBody.Invalid($"Item.Title's keys are 1 to {MaxTitleKeyLength} characters.");
            // The reader puts a JSON null into the map as it stands.
            if (text is null || text.Length > MaxTitleStorage || new System.Globalization.StringInfo(text).LengthInTextElements > MaxTitleLength)
                throw RequestBody.Invalid($"Item.Title.{language} must be a string of at most {MaxTitleLength} characters.");
            if (text.Any(IsHiddenControl))
                throw RequestBody.Invalid($"Item.Title.{language} may hold no control character and no direction control.");
        }
        return title;
    }

    /// <summary>
    /// However the characters are counted, a title stays within this many UTF-16 units: a character
    /// built of many combining marks is still one character, but not an unbounded one.
    /// </summary>
    const int MaxTitleStorage = 16 * MaxTitleLength;

    /// <summary>C0 and C1 controls, and the formatting characters that change the direction text is shown in.</summary>
    static bool IsHiddenControl(char c) => char.IsControl(c) || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>A stored model's JSON within the contract's bounds, in the compact form it is stored in.</summary>
    public static string DisplayJson(JsonObject? display, string member)
    {
        if (display is null)
            throw RequestBody.Invalid($"{member} must be a JSON object.");
        if (Depth(display) > MaxDisplayDepth)
            throw RequestBody.Invalid($"{member} nests deeper than {MaxDisplayDepth}.");
        // The limit is on the compact form, which is also what is stored.
        var compact = display.ToJsonString(Stored);
        if (System.Text.Encoding.UTF8.GetByteCount(compact) > MaxDisplayBytes)
            throw RequestBody.Invalid($"{member} is larger than 16 KiB.");
        return compact;
    }

    static int Depth(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Select(p => Depth(p.Value)).DefaultIfEmpty(0).Max(),
        JsonArray a => 1 + a.Select(Depth).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    static async Task<IResult> DeleteAsync(HttpContext context, GalleryServices gallery)
    {
        var (caller, request) = await BeginWriteAsync<DeleteItemRequest>(context, gallery);
        var id = request.Id ?? throw RequestBody.Invalid("Id is required.");
        // The caller goes along with the id because the store decides whether the item is the
        // caller's. Outcomes other than the two refusals answer with an empty success, so a new
        // refusal added to DeleteOutcome needs its own arm here.
        return await gallery.Store.DeleteItemAsync(id, caller) switch
        {
            DeleteOutcome.NotFound => throw NotFound(),
            DeleteOutcome.NotCreator => throw new GalleryException(GalleryError.NotItemCreator, "Only the item's creator may delete it."),
            _ => JsonAnswer.Empty,
        };
    }

    static async Task<IResult> ReviewAsync(HttpContext context, GalleryServices gallery)
    {
        var (caller, request) = await BeginWriteAsync<ReviewItemRequest>(context, gallery);
        var id = request.Id ?? throw RequestBody.Invalid("Id is required.");
        // A missing Review is refused here; a Review without a Rating gives 0, which the next
        // check refuses.
        var rating = request.Review?.Rating ?? throw RequestBody.Invalid("Review is required.");
        if (rating is not (5 or 1))
            throw RequestBody.Invalid("Review.Rating must be 5 or 1.");
        // As with deletion, the store makes the ownership check and unlisted outcomes count as
        // success.
        return await gallery.Store.ReviewItemAsync(id, caller, rating) switch
        {
            ReviewOutcome.NotFound => throw NotFound(),
            ReviewOutcome.OwnItem => throw new GalleryException(GalleryError.OwnItemReview, "A creator may not review their own item."),
            _ => JsonAnswer.Empty,
        };
    }

    static GalleryException NotFound() => new(GalleryError.ItemNotFound, "The item does not exist.");
}
