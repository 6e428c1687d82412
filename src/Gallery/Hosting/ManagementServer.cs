using Boltwork.Gallery.Apis;
using Boltwork.Gallery.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// The operator's address, apart from the public one: /metrics and /health only, on a listener of its
/// own, so that no request to the public address (whatever Host it names) reaches the metrics.
/// </summary>
internal static class ManagementServer
{
    /// <summary>Null when no management address is asked for: then there are no metrics to read at all.</summary>
    public static WebApplication? Build(GalleryOptions options, GalleryServices services)
    {
        if (options.ManagementUrls is not { } urls)
            return null;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
            GalleryLogging.AddConsole(builder.Logging, options.JsonLogs);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.WebHost.UseUrls(urls);
        builder.Services.AddSingleton(services);
        var app = builder.Build();
        app.UseMiddleware<ErrorHandling>();
        app.MapMetrics();
        app.MapHealthApi();
        return app;
    }
}
