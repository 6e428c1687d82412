using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

/// <summary>
/// The sizes of a request's address and headers, enforced here with the contract's error bodies. The
/// server's own limits are set above these (<see cref="ServerLineBytes"/> …), so that only a request
/// far beyond them meets the server's bare refusal; the shipped proxy refuses those with a body.
/// </summary>
internal sealed class RequestLimits(RequestDelegate next)
{
    public const int MaxTargetBytes = 8 * 1024;
    public const int MaxHeaderBytes = 16 * 1024;
    public const int MaxHeaderCount = 64;

    public const int ServerLineBytes = 64 * 1024;
    public const int ServerHeaderBytes = 64 * 1024;
    public const int ServerHeaderCount = 256;

    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var target = (request.PathBase.Value?.Length ?? 0) + (request.Path.Value?.Length ?? 0) + (request.QueryString.Value?.Length ?? 0);
        if (target > MaxTargetBytes)
            throw new GalleryException(GalleryError.UriTooLong, $"The request's address is longer than {MaxTargetBytes / 1024} KiB.");
        if (request.Headers.Count > MaxHeaderCount)
            throw new GalleryException(GalleryError.HeadersTooLarge, $"The request has more than {MaxHeaderCount} headers.");
        var headerBytes = 0;
        foreach (var (name, values) in request.Headers)
        {
            headerBytes += name.Length + 4;
            foreach (var value in values)
                headerBytes += value?.Length ?? 0;
        }
        if (headerBytes > MaxHeaderBytes)
            throw new GalleryException(GalleryError.HeadersTooLarge, $"The request's headers are larger than {MaxHeaderBytes / 1024} KiB.");
        return next(context);
    }
}
