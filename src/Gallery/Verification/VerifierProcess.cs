using System.Diagnostics;
using System.Runtime.InteropServices;
using Boltwork.Gallery.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Boltwork.Gallery.Verification;

/// <summary>
/// The verifier program beside the service: started with the service, given the same store, started
/// again when it ends (waiting longer each time it ends soon after starting), and stopped with the
/// service. Its log lines are passed on to the service's own console as they are. The store's
/// connection string reaches it through its environment, never its command line, which other users
/// of the machine can read.
/// </summary>
internal sealed partial class VerifierProcess(VerifierProcess.Command command, ILogger<VerifierProcess> logger) : BackgroundService
{
    public const string DefaultName = "boltwork-verifier";

    /// <summary>What to start: a program, or a .dll run by the dotnet host that runs this service.</summary>
    public sealed record Command(string FileName, IReadOnlyList<string> Arguments, string Database, bool JsonLogs);

    /// <summary>
    /// The verifier to start for these options, or null for none: "none", or no setting with a
    /// PostgreSQL store, or no setting and no verifier beside the service (which is logged at start).
    /// </summary>
    public static Command? For(GalleryOptions options, string database, bool shared)
    {
        var configured = options.VerifierCommand;
        if (string.Equals(configured, "none", StringComparison.OrdinalIgnoreCase) || (configured is null && shared))
            return null;
        var path = configured ?? FindBeside();
        if (path is null)
            return null;
        var arguments = new List<string>();
        var fileName = path;
        if (path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            fileName = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
            arguments.Add(path);
        }
        // One worker beside one service: the service's own store is a single SQLite writer.
        arguments.AddRange(["work", "--workers", shared ? Environment.ProcessorCount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "1",
            "--log-format", options.JsonLogs ? "json" : "text"]);
        return new Command(fileName, arguments, database, options.JsonLogs);
    }

    static string? FindBeside()
    {
        foreach (var name in new[] { DefaultName, DefaultName + ".exe", DefaultName + ".dll" })
        {
            var path = Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var wait = TimeSpan.FromSeconds(1);
        while (!stoppingToken.IsCancellationRequested)
        {
            var started = Stopwatch.StartNew();
            int? exit;
            try
            {
                exit = await RunOnceAsync(stoppingToken);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
            {
                LogCannotStart(logger, command.FileName, e.Message);
                exit = null;
            }
            if (stoppingToken.IsCancellationRequested)
                return;
            // A worker that ran a while had a reason of its own to end; one that ends at once would
            // only end again, so it is given more time before each next try.
            wait = started.Elapsed > TimeSpan.FromMinutes(1) ? TimeSpan.FromSeconds(1) : TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(30).Ticks));
            LogEnded(logger, exit, wait.TotalSeconds);
            try
            {
                await Task.Delay(wait, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    async Task<int?> RunOnceAsync(CancellationToken stop)
    {
        var start = new ProcessStartInfo(command.FileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in command.Arguments)
            start.ArgumentList.Add(argument);
        start.Environment[VerifierHost.DatabaseVariable] = command.Database;
        start.Environment[VerifierHost.ParentVariable] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The verifier did not start.");
        process.OutputDataReceived += (_, line) => { if (line.Data is not null) Console.Out.WriteLine(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        LogStarted(logger, command.FileName, process.Id);
        try
        {
            await process.WaitForExitAsync(stop);
            return process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            await StopAsync(process);
            return null;
        }
    }

    /// <summary>SIGTERM, so that the worker hands its runs back; a worker still there after 10 s is killed.</summary>
    static async Task StopAsync(Process process)
    {
        if (process.HasExited)
            return;
        if (OperatingSystem.IsWindows() || Terminate(process.Id, 15) != 0)
            process.Kill();
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await process.WaitForExitAsync(grace.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            await process.WaitForExitAsync(CancellationToken.None);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int Terminate(int pid, int signal);

    [LoggerMessage(Level = LogLevel.Information, Message = "Verifier {Program} started as process {ProcessId}")]
    static partial void LogStarted(ILogger logger, string program, int processId);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The verifier ended (exit {ExitCode}); starting it again in {Seconds} s")]
    static partial void LogEnded(ILogger logger, int? exitCode, double seconds);

    [LoggerMessage(Level = LogLevel.Error, Message = "The verifier {Program} cannot be started: {Reason}")]
    static partial void LogCannotStart(ILogger logger, string program, string reason);
}
