/*
 * Counts the error in the metrics, replaces whatever response was prepared with the error's status
 * and headers, and sends a JSON object describing it. ErrorHandling calls it from its branches. It
 * must run before the response has started, because clearing a started response throws.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

internal static class ErrorBody
{
    public static async Task WriteAsync(HttpContext context, GalleryError error, string message, int? retryAfterSeconds)
    {
        Hosting.GalleryMetrics.Errors.WithLabels(error.Error).Inc();
        var response = context.Response;
        response.Clear();
        response.StatusCode = error.HttpStatus;
        response.ContentType = "application/json; charset=utf-8";
        // Null leaves the Retry-After header out.
        if (retryAfterSeconds is { } seconds)
            response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var buffer = new MemoryStream();
        // The inner scope ends before the buffer is read, since disposing the writer flushes its
        // last bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer, JsonAnswer.WriterOptions))
        {
            json.WriteStartObject();
            json.WriteNumber("Code", error.HttpStatus);
            json.WriteString("Status", error.Status);
            json.WriteString("Error", error.Error);
            json.WriteNumber("ErrorCode", error.ErrorCode);
            json.WriteString("ErrorMessage", message);
            json.WriteString("ApiEndpoint", context.Request.Path.Value ?? "");
            json.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, so the slice keeps unused capacity out of the
        // answer.
        await response.Body.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), context.RequestAborted);
    }
}
