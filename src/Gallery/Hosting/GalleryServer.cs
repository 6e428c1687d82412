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
public static class GalleryServer
{
    /// <summary>
    /// Starts the service in this process. With no <see cref="GalleryOptions.Urls"/> it listens on
    /// 127.0.0.1 on a free port. The store is set up before this returns, so the first request finds it ready.
    /// </summary>
    public static async Task<RunningGallery> StartAsync(GalleryOptions options, CancellationToken cancel = default)
    {
        var (app, store) = await BuildAsync(options, embedded: true, cancel);
        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new RunningGallery(app, store, new Uri(addresses.First().Replace("[::]", "127.0.0.1", StringComparison.Ordinal)));
    }

    /// <summary>Runs the executable until it is stopped (Ctrl+C or SIGTERM).</summary>
    public static Task<int> RunAsync(string[] args) =>
        RunAsync(args, Environment.GetEnvironmentVariables(), Console.Out, Console.Error);

    /// <summary>
    /// Runs the executable with the given environment and console. Bad arguments and settings, and a
    /// setting the store cannot work with, end the run before it serves, with one line and exit 2.
    /// </summary>
    public static Task<int> RunAsync(string[] args, System.Collections.IDictionary environment, TextWriter output, TextWriter error) =>
        GalleryCommandLine.RunAsync(args, environment, options => ServeAsync(options, output, error), output, error);

    static async Task<int> ServeAsync(GalleryOptions options, TextWriter output, TextWriter error)
    {
        WebApplication app;
        GalleryStore store;
        try
        {
            (app, store) = await BuildAsync(options, embedded: false, CancellationToken.None);
        }
        catch (InvalidOperationException e)
        {
            // A setting that cannot work (no shared token secret, a store newer than this service): one line, no trace.
            await error.WriteLineAsync(e.Message);
            return GalleryCommandLine.BadSettingsExitCode;
        }
        await using (store)
        await using (app)
        {
            try
            {
                await app.StartAsync();
            }
            catch (IOException e)
            {
                // Kestrel's message names the address it could not take ("address already in use").
                await error.WriteLineAsync($"The service cannot listen where urls says: {e.Message}");
                return GalleryCommandLine.BadSettingsExitCode;
            }
            foreach (var address in app.Urls)
                await output.WriteLineAsync($"Gallery service listening on {address}");
            await app.WaitForShutdownAsync();
        }
        return 0;
    }

    static async Task<(WebApplication App, GalleryStore Store)> BuildAsync(GalleryOptions options, bool embedded, CancellationToken cancel)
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
        });
        builder.WebHost.UseUrls(options.Urls ?? "http://127.0.0.1:0");

        // Checked before the store is touched: an instance that would sign alone never migrates a shared schema.
        var secret = TokenSecret.Resolve(options.TokenSecret ?? Environment.GetEnvironmentVariable(GallerySettings.EnvironmentPrefix + "TOKEN_SECRET"),
            options.DataDir, shared: PostgresDatabase.TryParse(options.Database) is not null);
        var database = Database.Open(options.Database, options.DataDir, options.SearchTimeout);
        var store = new GalleryStore(database);
        try
        {
            await store.MigrateAsync(cancel);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
        // A shared database has shared buckets, so the limits hold across every instance that serves it.
        IRateBuckets buckets = database is PostgresDatabase postgres ? new PostgresRateBuckets(postgres) : new LocalRateBuckets();
        // Registered as an instance, so the container will not dispose it: the store is closed when the host stops.
        builder.Services.AddSingleton(new GalleryServices(options, store, secret, buckets));
        builder.Services.AddGalleryWeb();
        AddVerification(builder.Services, options, database is PostgresDatabase, embedded);

        var app = builder.Build();
        // Outside the error handling, so that the status it writes is the one counted.
        app.UseHttpMetrics();
        app.UseMiddleware<ErrorHandling>();
        app.MapMetrics();
        app.MapHealthApi();
        app.MapAuthApi();
        app.MapCatalogSearchApi();
        app.MapCatalogItemsApi();
        app.MapLeaderboardApi();
        app.MapGalleryWeb();
        return (app, store);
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

/// <summary>A service started by <see cref="GalleryServer.StartAsync"/>; disposing it stops the service and closes its store.</summary>
public sealed class RunningGallery : IAsyncDisposable
{
    readonly WebApplication app;
    readonly GalleryStore store;

    internal RunningGallery(WebApplication app, GalleryStore store, Uri baseAddress)
    {
        this.app = app;
        this.store = store;
        BaseAddress = baseAddress;
    }

    /// <summary>The service's root, e.g. http://127.0.0.1:41234/ .</summary>
    public Uri BaseAddress { get; }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await store.DisposeAsync();
    }
}

/// <summary>The lifetime of a service hosted inside another program: it listens for no signals.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
