/*
 * Answers a failed request with the contract's JSON error body, counting the error in the metrics
 * first. `ErrorHandling` calls it for the failures it catches and for bare 404 and 405 answers.
 */
using System.Text.Json;
using Boltwork.Gallery.Contract;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

internal static class ErrorBody
{
    /// <summary>The path as it may be shown back: control characters a client put in it are replaced.</summary>
    static string Shown(string path) =>
        path.Any(char.IsControl) ? string.Concat(path.Select(c => char.IsControl(c) ? '\uFFFD' : c)) : path;

    public static async Task WriteAsync(HttpContext context, GalleryError error, string message, int? retryAfterSeconds)
    {
        Hosting.GalleryMetrics.Errors.WithLabels(error.Error).Inc();
        var response = context.Response;
        // Drops headers and body set so far, so it must precede the lines that set new ones. It
        // throws once the response has started, so callers must not have sent anything yet.
        response.Clear();
        response.StatusCode = error.HttpStatus;
        response.ContentType = "application/json; charset=utf-8";
        JsonAnswer.NotKept(response);
        // Null sends no Retry-After header.
        if (retryAfterSeconds is { } seconds)
            response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var body = JsonSerializer.SerializeToUtf8Bytes(new ErrorAnswer
        {
            Code = error.HttpStatus,
            Status = error.Status,
            Error = error.Error,
            ErrorCode = error.ErrorCode,
            ErrorMessage = message,
            ApiEndpoint = Shown(context.Request.Path.Value ?? ""),
        }, WireJson.Options);
        await response.Body.WriteAsync(body, context.RequestAborted);
    }
}
