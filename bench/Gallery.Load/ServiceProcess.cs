using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Boltwork.Gallery.Load;

/// <summary>
/// The gallery service as its own process on loopback, so that its memory is its own and it can be
/// killed outright.
/// </summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    readonly Process process;

    ServiceProcess(Process process, Uri address)
    {
        this.process = process;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    public int Id => process.Id;

    public static async Task<ServiceProcess> StartAsync(string dataDir, string? database, string titleId, bool liftSignInLimit, bool liftPlayerLimits = false,
        params string[] extraArguments)
    {
        var port = FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Boltwork.Gallery.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--title-id", titleId })
            start.ArgumentList.Add(arg);
        if (database is not null)
        {
            // A shared database needs the token secret set, as an operator would.
            foreach (var arg in new[] { "--database", database, "--token-secret", "load-tool-token-secret-0123456789" })
                start.ArgumentList.Add(arg);
        }
        if (liftPlayerLimits)
            foreach (var arg in new[] { "--requests-per-minute", "100000000", "--writes-per-minute", "100000000" })
                start.ArgumentList.Add(arg);
        if (liftSignInLimit)
        {
            // One load generator signs in thousands of players from one address; the per-player
            // limits stay as they are, since each seeded player stays well under them.
            foreach (var arg in new[] { "--sign-ins-per-minute", "100000000", "--search-ms-per-minute", "100000000" })
                start.ArgumentList.Add(arg);
        }
        foreach (var arg in extraArguments)
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The service did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("  service: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var service = new ServiceProcess(process, new Uri($"http://127.0.0.1:{port}/"));
        using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited)
            {
                await service.DisposeAsync();
                throw new InvalidOperationException($"The service exited with {process.ExitCode}.");
            }
            try
            {
                using var health = await http.GetAsync("health");
                if (health.StatusCode == HttpStatusCode.OK)
                    return service;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(50);
        }
        await service.DisposeAsync();
        throw new TimeoutException("The service did not become healthy.");
    }

    /// <summary>Resident memory of the service in MiB (Linux /proc).</summary>
    public double ResidentMiB()
    {
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>CPU time the service has used so far, user and system (Linux /proc, 100 ticks a second).</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>SIGKILL: no shutdown code runs, as in a power cut of the process.</summary>
    public async Task KillAsync()
    {
        process.Kill(entireProcessTree: false);
        await process.WaitForExitAsync();
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}
