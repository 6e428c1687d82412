using System.Text.Json;
using Boltwork.Gallery.Contract;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

/// <summary>A 200 answer written straight with a JSON writer (raw stored JSON is copied, not re-parsed).</summary>
internal sealed class JsonAnswer(Action<Utf8JsonWriter> write) : IResult
{
    /// <summary>Plain UTF-8 output: answers are JSON for programs, never embedded in HTML.</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static readonly JsonAnswer Empty = new(json =>
    {
        json.WriteStartObject();
        json.WriteEndObject();
    });

    /// <summary>
    /// Every answer of the API, success or error: never stored by a browser or a proxy (it may be a
    /// player's own, and a count goes stale at once), and never read as anything but JSON.
    /// </summary>
    public static void NotKept(HttpResponse response)
    {
        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";
    }

    /// <summary>An answer written before, as its bytes.</summary>
    public static JsonAnswer Raw(byte[] utf8) => new(json => json.WriteRawValue(utf8, skipInputValidation: true));

    /// <summary>What <paramref name="write"/> writes, as bytes to keep.</summary>
    public static byte[] Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
            write(json);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A contract record, written as the wire writes records.</summary>
    public static JsonAnswer Of<T>(T record) => new(json => JsonSerializer.Serialize(json, record, WireJson.Options));

    /// <summary>Writes straight into the response pipe: a 50-item page is tens of KiB, not worth copying.</summary>
    public async Task ExecuteAsync(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        NotKept(context.Response);
        await using var json = new Utf8JsonWriter(context.Response.BodyWriter, WriterOptions);
        write(json);
        await json.FlushAsync(context.RequestAborted);
    }
}
