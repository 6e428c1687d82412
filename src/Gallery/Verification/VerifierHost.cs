using System.CommandLine;
using System.Runtime.InteropServices;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Storage;
using Microsoft.Extensions.Logging;

namespace Boltwork.Gallery.Verification;

/// <summary>
/// The <c>work</c> command of a verifier executable: it takes pending quest runs from the gallery's
/// store, replays each with the given verifier and records the verdicts, until SIGTERM or Ctrl+C,
/// on which the runs it holds go back to the queue at once. Any number of these may run against one
/// PostgreSQL database, on any machines; on SQLite, one beside the service.
/// </summary>
public static class VerifierHost
{
    /// <summary>Where the store's connection string is read from when --database is not given: it may hold a password.</summary>
    public const string DatabaseVariable = GallerySettings.EnvironmentPrefix + "DATABASE";

    /// <summary>Set by a service that starts its verifier beside itself: the verifier ends when that process is gone, however it ended.</summary>
    public const string ParentVariable = "BOLTWORK_VERIFIER_PARENT_PID";

    /// <summary>Runs until stopped: exit 0 after a stop, 2 for a bad argument or a store it cannot use.</summary>
    public static Task<int> RunAsync(string[] args, IRunVerifier verifier) => RunAsync(args, verifier, Console.Out, Console.Error, CancellationToken.None);

    public static async Task<int> RunAsync(string[] args, IRunVerifier verifier, TextWriter output, TextWriter error, CancellationToken stop)
    {
        var database = new Option<string>("--database")
        {
            Description = $"The gallery's store: a SQLite file, or a PostgreSQL connection string (default: {DatabaseVariable} from the environment).",
            DefaultValueFactory = _ => Environment.GetEnvironmentVariable(DatabaseVariable) ?? "",
        };
        var workers = new Option<int>("--workers") { Description = "Runs replayed at once (default: the processor count).", DefaultValueFactory = _ => Environment.ProcessorCount };
        var logFormat = new Option<string>("--log-format") { Description = "json: one JSON object per log line; text: one plain line.", DefaultValueFactory = _ => "json" };
        var root = new RootCommand("Replays the gallery's pending quest runs and records their verdicts.") { database, workers, logFormat };
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            await error.WriteLineAsync(string.Join(" ", parsed.Errors.Select(e => e.Message)) + " (see --help)");
            return GalleryCommandLine.BadSettingsExitCode;
        }
        if (parsed.GetValue(workers) is < 1 or > 256)
        {
            await error.WriteLineAsync("--workers wants a whole number from 1 to 256.");
            return GalleryCommandLine.BadSettingsExitCode;
        }
        if (parsed.GetValue(logFormat) is not ("json" or "text"))
        {
            await error.WriteLineAsync($"--log-format wants json or text, not '{parsed.GetValue(logFormat)}'.");
            return GalleryCommandLine.BadSettingsExitCode;
        }
        if (parsed.Action is System.CommandLine.Help.HelpAction)
            return await parsed.InvokeAsync(new InvocationConfiguration { Output = output, Error = error }, stop);
        if (string.IsNullOrWhiteSpace(parsed.GetValue(database)))
        {
            await error.WriteLineAsync($"--database (or {DatabaseVariable}) wants the gallery's store: a SQLite file or a PostgreSQL connection string.");
            return GalleryCommandLine.BadSettingsExitCode;
        }

        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stopping.Cancel();
        });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
        {
            context.Cancel = true;
            stopping.Cancel();
        });
        if (int.TryParse(Environment.GetEnvironmentVariable(ParentVariable), out var parent))
            _ = EndWithParentAsync(parent, stopping);
        using var logging = LoggerFactory.Create(builder => GalleryLogging.AddConsole(builder, parsed.GetValue(logFormat) == "json"));
        var logger = logging.CreateLogger("Boltwork.Gallery.Verification");

        // A connection for each replay's verdict and one for claiming: no more, beside the instances' pools.
        await using var store = new GalleryStore(Database.Open(parsed.GetValue(database), Environment.CurrentDirectory, poolSize: parsed.GetValue(workers) + 2));
        try
        {
            // Set up or moved on under the same lock as the service's start, so either may come first;
            // a store that is away is waited for, as the service waits for it.
            if (!await StoreReadiness.WaitForAsync(store, logger, stopping.Token))
                return 0;
        }
        catch (InvalidOperationException e)
        {
            await error.WriteLineAsync(e.Message);
            return GalleryCommandLine.BadSettingsExitCode;
        }
        var settings = new WorkerSettings { Slots = parsed.GetValue(workers) };
        await output.WriteLineAsync($"Verifier {settings.Name} replaying up to {settings.Slots} runs at once.");
        await new VerificationWorker(store, verifier, settings, TimeProvider.System, logger).RunAsync(stopping.Token);
        return 0;
    }

    /// <summary>A service killed outright sends no signal: its verifier notices it is gone and stops too.</summary>
    static async Task EndWithParentAsync(int parent, CancellationTokenSource stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                using var process = System.Diagnostics.Process.GetProcessById(parent);
                if (process.HasExited)
                    break;
            }
            catch (ArgumentException)
            {
                break;
            }
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(1), stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
        }
        try
        {
            await stopping.CancelAsync();
        }
        catch (ObjectDisposedException)
        {
            // The worker stopped meanwhile on its own.
        }
    }
}
