using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Boltwork.Gallery.Http;

/// <summary>
/// One log line per request: its method, the route it matched (the pattern, not the path, so that no
/// id or token of a request is written), the status it got and how long it took. Nothing of its
/// headers or body is logged, so no ticket ever is.
/// </summary>
internal sealed partial class AccessLog(RequestDelegate next, ILoggerFactory loggers)
{
    readonly ILogger logger = loggers.CreateLogger("Boltwork.Gallery.Access");

    public async Task InvokeAsync(HttpContext context)
    {
        if (!logger.IsEnabled(LogLevel.Information))
        {
            await next(context);
            return;
        }
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(none)";
            var durationMs = Math.Round(Stopwatch.GetElapsedTime(started).TotalMilliseconds, 2);
            LogRequest(logger, context.Request.Method, route, context.Response.StatusCode, durationMs);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Route} {Status} {DurationMs} ms")]
    static partial void LogRequest(ILogger logger, string method, string route, int status, double durationMs);
}
