using Boltwork.Gallery.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Boltwork.Gallery.Http;

/// <summary>
/// Turns every failure into the contract's error body. Unexpected exceptions are logged here and
/// reach the client as a bare InternalError, so no stack trace, SQL or path leaks.
/// </summary>
internal sealed partial class ErrorHandling(RequestDelegate next, ILogger<ErrorHandling> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            // PostgreSQL's text holds no NUL, and no path or query of the contract has a use for one.
            if (HoldsNul(context.Request))
                throw RequestBody.Invalid("No text in the request may hold the NUL character.");
            await next(context);
            // Routing answers an unknown path or method with a bare status; give it the error body too,
            // or a browser asking for a page the gallery's own page that says there is none.
            if (!context.Response.HasStarted && context.Response.StatusCode == 404 && Web.GalleryWeb.WantsPage(context.Request)
                && context.RequestServices.GetService(typeof(Web.WebAssets)) is Web.WebAssets assets)
            {
                await Web.WebPages.NotFound(context, assets).ExecuteAsync(context);
                return;
            }
            if (!context.Response.HasStarted && context.Response.StatusCode is 404 or 405)
            {
                var unknown = context.Response.StatusCode == 404;
                await ErrorBody.WriteAsync(context, unknown ? GalleryError.NotFound : GalleryError.MethodNotAllowed,
                    unknown ? "There is no such path." : "This path does not take that method.", null);
            }
        }
        catch (GalleryException e)
        {
            await ErrorBody.WriteAsync(context, e.Error, e.Message, e.RetryAfterSeconds);
        }
        catch (StoreBusyException e)
        {
            LogStoreBusy(logger, context.Request.Path.Value, e.Message);
            await ErrorBody.WriteAsync(context, GalleryError.ServiceUnavailable, "The service is busy. Try again shortly.", 1);
        }
        catch (SearchTooExpensiveException)
        {
            await ErrorBody.WriteAsync(context, GalleryError.SearchTooExpensive,
                "The search needs more store time than one request may take. Use a simpler filter.", null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await ErrorBody.WriteAsync(context, GalleryError.PayloadTooLarge, RequestBody.TooLargeMessage, null);
        }
        catch (BadHttpRequestException)
        {
            await ErrorBody.WriteAsync(context, GalleryError.InvalidParams, "The request could not be read.", null);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (Exception e)
        {
            LogUnexpectedFailure(logger, e, context.Request.Path.Value);
            if (!context.Response.HasStarted)
                await ErrorBody.WriteAsync(context, GalleryError.InternalError, "An internal error occurred.", null);
        }
    }

    static bool HoldsNul(HttpRequest request)
    {
        if (request.Path.Value?.Contains('\0', StringComparison.Ordinal) == true)
            return true;
        foreach (var (key, values) in request.Query)
            if (key.Contains('\0', StringComparison.Ordinal) || values.Any(v => v?.Contains('\0', StringComparison.Ordinal) == true))
                return true;
        return false;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Store busy on {Path}: {Reason}")]
    static partial void LogStoreBusy(ILogger logger, string? path, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Unexpected failure on {Path}")]
    static partial void LogUnexpectedFailure(ILogger logger, Exception exception, string? path);
}
