using Boltwork.Gallery.Apis;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Security;
using Boltwork.Gallery.Storage;
using Boltwork.Gallery.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Boltwork.Gallery.Hosting;

/// <summary>Builds and starts the service, as its own executable or inside another program.</summary>
public static partial class GalleryServer
{
    /// <summary>
    /// Starts the service in this process. With no <see cref="GalleryOptions.Urls"/> it listens on
    /// 127.0.0.1 on a free port. The store is set up before this returns, so the first request finds it
    /// ready; a store that cannot be set up fails the start.
    /// </summary>
    public static async Task<RunningGallery> StartAsync(GalleryOptions options, CancellationToken cancel = default)
    {
        var built = Build(options, embedded: true);
        try
        {
            await built.Store.MigrateAsync(cancel);
            built.Services.StoreReady = true;
            await built.App.StartAsync(cancel);
            if (built.Management is not null)
                await built.Management.StartAsync(cancel);
        }
        catch
        {
            await built.DisposeAsync();
            throw;
        }
        return new RunningGallery(built, AddressOf(built.App), built.Management is null ? null : AddressOf(built.Management));
    }

    static Uri AddressOf(WebApplication app) =>
        new(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().Replace("[::]", "127.0.0.1", StringComparison.Ordinal));

    /// <summary>Runs the executable until it is stopped (Ctrl+C or SIGTERM).</summary>
    public static Task<int> RunAsync(string[] args) =>
        RunAsync(args, Environment.GetEnvironmentVariables(), Console.Out, Console.Error);

    /// <summary>
    /// Runs the executable with the given environment and console. Bad arguments and settings end the
    /// run before it serves, with one line and exit 2. A store that cannot be reached does not: the
    /// service answers 503 until it can reach it, as it would during an outage.
    /// </summary>
    public static Task<int> RunAsync(string[] args, System.Collections.IDictionary environment, TextWriter output, TextWriter error) =>
        GalleryCommandLine.RunAsync(args, environment, (options, warnings) => ServeAsync(options, warnings, output, error), output, error);

    static async Task<int> ServeAsync(GalleryOptions options, IReadOnlyList<string> warnings, TextWriter output, TextWriter error)
    {
        BuiltGallery built;
        try
        {
            built = Build(options, embedded: false);
        }
        catch (InvalidOperationException e)
        {
            // A setting that cannot work (no shared token secret): one line, no trace.
            await error.WriteLineAsync(e.Message);
            return GalleryCommandLine.BadSettingsExitCode;
        }
        await using (built)
        {
            var logger = built.App.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Boltwork.Gallery");
            // A JSON log stays JSON from its first line: the warnings of the settings go through it.
            foreach (var warning in warnings)
            {
                if (options.JsonLogs)
                    LogSettingWarning(logger, warning);
                else
                    await error.WriteLineAsync(warning);
            }
            try
            {
                await built.App.StartAsync();
                if (built.Management is not null)
                    await built.Management.StartAsync();
            }
            catch (IOException e)
            {
                // Kestrel's message names the address it could not take ("address already in use").
                await error.WriteLineAsync($"The service cannot listen where its addresses say: {e.Message}");
                return GalleryCommandLine.BadSettingsExitCode;
            }
            // The pages' files compressed before the first browser asks, off the requests' way.
            _ = Task.Run(built.App.Services.GetRequiredService<WebAssets>().CompressAll);
            foreach (var address in built.App.Urls.Concat(built.Management?.Urls ?? []))
            {
                if (options.JsonLogs)
                    LogListening(logger, address);
                else
                    await output.WriteLineAsync($"Gallery service listening on {address}");
            }
            var readiness = built.App.Services.GetRequiredService<StoreStartup>();
            await built.App.WaitForShutdownAsync();
            if (readiness.Failure is { } failure)
            {
                // The store was set up by a newer service: nothing this one writes could be trusted.
                await error.WriteLineAsync(failure);
                return GalleryCommandLine.BadSettingsExitCode;
            }
        }
        return 0;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Gallery service listening on {Address}")]
    static partial void LogListening(ILogger logger, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Warning}")]
    static partial void LogSettingWarning(ILogger logger, string warning);

    static BuiltGallery Build(GalleryOptions options, bool embedded)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        // Inside another program the signals (Ctrl+C, SIGTERM) belong to that program: its quit stops the service.
        if (embedded) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
            GalleryLogging.AddConsole(builder.Logging, options.JsonLogs);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Our own reader enforces the contract's 64 KiB with the contract's error; this only
            // stops a runaway upload early.
            kestrel.Limits.MaxRequestBodySize = 1024 * 1024;
            // Above the limits the service itself enforces (RequestLimits), so that a request over
            // those gets the contract's error body rather than the server's bare refusal.
            kestrel.Limits.MaxRequestLineSize = RequestLimits.ServerLineBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = RequestLimits.ServerHeaderBytes;
            kestrel.Limits.MaxRequestHeaderCount = RequestLimits.ServerHeaderCount;
        });
        builder.WebHost.UseUrls(options.Urls ?? "http://127.0.0.1:0");

        // Checked before the store is touched: an instance that would sign alone never migrates a shared schema.
        var shared = PostgresDatabase.TryParse(options.Database) is not null;
        var secret = TokenSecret.Resolve(options.TokenSecret ?? Environment.GetEnvironmentVariable(GallerySettings.EnvironmentPrefix + "TOKEN_SECRET"),
            options.DataDir, shared);
        var database = Database.Open(options.Database, options.DataDir, options.SearchTimeout, options.PoolSize);
        var store = new GalleryStore(database);
        // A shared database has shared buckets, so the limits hold across every instance that serves it.
        IRateBuckets buckets = database is PostgresDatabase postgres ? new PostgresRateBuckets(postgres) : new LocalRateBuckets();
        var services = new GalleryServices(options, store, secret, buckets);
        // Registered as an instance, so the container will not dispose it: the store is closed when the host stops.
        builder.Services.AddSingleton(services);
        builder.Services.AddGalleryWeb();
        builder.Services.AddSingleton<StoreStartup>();
        if (!embedded)
            builder.Services.AddHostedService(provider => provider.GetRequiredService<StoreStartup>());
        AddVerification(builder.Services, options, shared, embedded);

        var app = builder.Build();
        // Outside the error handling, so that the status it writes is the one counted and logged.
        app.UseHttpMetrics();
        app.UseMiddleware<AccessLog>();
        app.UseMiddleware<ErrorHandling>();
        app.UseMiddleware<RequestLimits>();
        app.UseMiddleware<StoreGate>();
        app.MapHealthApi();
        app.MapAuthApi();
        app.MapCatalogSearchApi();
        app.MapCatalogItemsApi();
        app.MapLeaderboardApi();
        app.MapGalleryWeb();
        return new BuiltGallery(app, ManagementServer.Build(options, services), store, services);
    }

    /// <summary>
    /// Who replays the submitted runs: a verifier given in code runs in this process (the game's own
    /// gallery); the executable on SQLite starts the verifier program beside itself; on PostgreSQL
    /// the workers are services of their own unless the verifier setting names one to start.
    /// </summary>
    static void AddVerification(IServiceCollection services, GalleryOptions options, bool shared, bool embedded)
    {
        if (options.Verifier is { } verifier)
        {
            services.AddSingleton(verifier);
            services.AddHostedService<Verification.InProcessVerification>();
            return;
        }
        if (embedded)
            return;
        var database = shared ? PostgresDatabase.TryParse(options.Database)! : SqliteDatabase.ConnectionStringFor(options.Database, options.DataDir);
        if (Verification.VerifierProcess.For(options, database, shared) is { } command)
        {
            services.AddSingleton(command);
            services.AddHostedService<Verification.VerifierProcess>();
        }
        else if (!shared && !string.Equals(options.VerifierCommand, "none", StringComparison.OrdinalIgnoreCase))
            services.AddHostedService<Verification.NoVerifierWarning>();
    }
}

/// <summary>The service's parts, made but not yet started.</summary>
internal sealed record BuiltGallery(WebApplication App, WebApplication? Management, GalleryStore Store, GalleryServices Services) : IAsyncDisposable
{
    public async ValueTask DisposeAsync()
    {
        if (Management is not null)
            await Management.DisposeAsync();
        await App.DisposeAsync();
        await Store.DisposeAsync();
    }
}

/// <summary>
/// Sets the store up in the background of a starting executable: until it is reachable and set up
/// the service answers 503 (the store gate), and a store of a newer schema stops the service.
/// </summary>
internal sealed class StoreStartup(GalleryServices gallery, IHostApplicationLifetime lifetime, ILogger<StoreStartup> logger) : BackgroundService
{
    /// <summary>Why the service stopped at start, for the executable's one line; null when it did not.</summary>
    public string? Failure { get; private set; }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            if (await StoreReadiness.WaitForAsync(gallery.Store, logger, stoppingToken))
                gallery.StoreReady = true;
        }
        catch (SchemaTooNewException e)
        {
            Failure = e.Message;
            lifetime.StopApplication();
        }
    }
}

/// <summary>A service started by <see cref="GalleryServer.StartAsync"/>; disposing it stops the service and closes its store.</summary>
public sealed class RunningGallery : IAsyncDisposable
{
    readonly BuiltGallery built;

    internal RunningGallery(BuiltGallery built, Uri baseAddress, Uri? managementAddress)
    {
        this.built = built;
        BaseAddress = baseAddress;
        ManagementAddress = managementAddress;
    }

    /// <summary>The service's root, e.g. http://127.0.0.1:41234/ .</summary>
    public Uri BaseAddress { get; }

    /// <summary>Where /metrics is served, apart from the public address; null when no management address was asked for.</summary>
    public Uri? ManagementAddress { get; }

    public async ValueTask DisposeAsync()
    {
        if (built.Management is not null)
            await built.Management.StopAsync();
        await built.App.StopAsync();
        await built.DisposeAsync();
    }
}

/// <summary>The lifetime of a service hosted inside another program: it listens for no signals.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
