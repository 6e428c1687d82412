using System.Text.Json;
using Boltwork.Gallery.Contract;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

/// <summary>Reads a request body within the contract's 64 KiB limit and binds it to a request type.</summary>
internal static class RequestBody
{
    public const int MaxBytes = 64 * 1024;
    public const string TooLargeMessage = "The request body is larger than 64 KiB.";

    static string TooLarge(int maxBytes) => maxBytes == MaxBytes ? TooLargeMessage : $"The request body is larger than {maxBytes / 1024} KiB.";

    /// <summary>
    /// The contract's records, matched by their members' exact names. A member named twice in one
    /// object is refused: which of the two a reader keeps differs between readers.
    /// </summary>
    static readonly JsonSerializerOptions Options = new(WireJson.Options) { AllowDuplicateProperties = false };

    public static async Task<byte[]> ReadAsync(HttpContext context, int maxBytes = MaxBytes)
    {
        var request = context.Request;
        if (request.ContentLength > maxBytes)
            throw new GalleryException(GalleryError.PayloadTooLarge, TooLarge(maxBytes));
        if (request.ContentLength is { } length)
        {
            var exact = new byte[length];
            var filled = 0;
            while (filled < exact.Length)
            {
                var got = await request.Body.ReadAsync(exact.AsMemory(filled), context.RequestAborted);
                if (got == 0)
                    throw new GalleryException(GalleryError.InvalidParams, "The request body ended early.");
                filled += got;
            }
            return exact;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw new GalleryException(GalleryError.PayloadTooLarge, TooLarge(maxBytes));
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    public static T Bind<T>(byte[] body) where T : class
    {
        try
        {
            CheckWellFormedText(body);
            return JsonSerializer.Deserialize<T>(body, Options)
                ?? throw new GalleryException(GalleryError.InvalidParams, "The request body must be a JSON object.");
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
            throw new GalleryException(GalleryError.InvalidParams, $"Malformed JSON or a member of the wrong type{where}.");
        }
        catch (ArgumentException)
        {
            // What the JSON objects inside a record (a stored car) say of a member named twice.
            throw new GalleryException(GalleryError.InvalidParams, "A JSON object in the request names a member twice.");
        }
    }

    /// <summary>
    /// Refuses any string or member name that is not well-formed Unicode: an escaped lone surrogate
    /// ("\uD800") is valid JSON but no text, and would fail later when stored or written out. The
    /// NUL character too: PostgreSQL's text holds none, and no field of the contract has a use for one.
    /// Both can only come escaped, so only escaped texts are read here.
    /// </summary>
    static void CheckWellFormedText(byte[] body)
    {
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = Options.MaxDepth });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped)
                continue;
            string text;
            try
            {
                text = reader.GetString()!;
            }
            catch (InvalidOperationException)
            {
                throw Invalid("Every text in the request must be well-formed Unicode.");
            }
            if (!IsWellFormed(text))
                throw Invalid("Every text in the request must be well-formed Unicode.");
            if (text.Contains('\0', StringComparison.Ordinal))
                throw Invalid("No text in the request may hold the NUL character.");
        }
    }

    static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    public static GalleryException Invalid(string message) => new(GalleryError.InvalidParams, message);
}
