using Boltwork.Gallery.Apis;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Boltwork.Gallery.Verification;

/// <summary>One worker inside the service's own process, for a service that is given a verifier (the game's own gallery).</summary>
internal sealed class InProcessVerification(GalleryServices gallery, IRunVerifier verifier, ILogger<InProcessVerification> logger) : BackgroundService
{
    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        new VerificationWorker(gallery.Store, verifier, new WorkerSettings(), gallery.Clock, logger, gallery.RunQueue).RunAsync(stoppingToken);
}

/// <summary>Says once at start that submitted runs will wait: there is no verifier beside this service.</summary>
internal sealed partial class NoVerifierWarning(ILogger<NoVerifierWarning> logger) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        LogNoVerifier(logger, VerifierProcess.DefaultName);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    [LoggerMessage(Level = LogLevel.Warning, Message = "No verifier: {Program} is not beside the service and the verifier setting names none, so submitted quest runs stay pending")]
    static partial void LogNoVerifier(ILogger logger, string program);
}
