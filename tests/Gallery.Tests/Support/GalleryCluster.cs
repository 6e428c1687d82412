using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>
/// Several gallery service processes on one PostgreSQL database behind nginx, all on loopback: what an
/// operator runs, small. The instances share the token secret and trust the proxy's forwarded address.
/// Used by the multi-instance and crash tests and by the load tool, so it needs nothing from a test framework.
/// </summary>
public sealed class GalleryCluster : IAsyncDisposable
{
    public const string NginxVariable = "BOLTWORK_TEST_NGINX";
    /// <summary>
    /// The proxy can send one player's requests to different instances, so a ticket signed by one
    /// has to be valid at the others.
    /// </summary>
    public const string TokenSecret = "cluster-shared-token-secret-0123456789";

    /// <summary>
    /// Created by StartAsync and owned by the cluster, which deletes it on disposal.
    /// </summary>
    readonly string folder;
    readonly Process? nginx;

    GalleryCluster(string folder, List<GalleryProcess> instances, Process? nginx, Uri? proxy)
    {
        this.folder = folder;
        Instances = instances;
        this.nginx = nginx;
        Proxy = proxy;
    }

    public IReadOnlyList<GalleryProcess> Instances { get; }

    /// <summary>nginx's address; null when the cluster was started without it.</summary>
    public Uri? Proxy { get; }

    /// <summary>nginx from <see cref="NginxVariable"/>, the PATH or the Debian location; null when there is none.</summary>
    public static string? FindNginx()
    {
        // A configured path is final: if no file is there the result is null, and the PATH is not
        // searched.
        if (Environment.GetEnvironmentVariable(NginxVariable) is { Length: > 0 } configured)
            return File.Exists(configured) ? configured : null;
        // Splits at colons, as on Unix. The Debian location is appended last because /usr/sbin is
        // often missing from an ordinary user's PATH.
        var candidates = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "nginx")).Append("/usr/sbin/nginx");
        return candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Starts <paramref name="count"/> instances on <paramref name="database"/> and, given an nginx,
    /// the proxy round-robin over them. <paramref name="extraArguments"/> go to every instance.
    /// </summary>
    public static async Task<GalleryCluster> StartAsync(string database, int count, string titleId, string? nginxPath, params string[] extraArguments)
    {
        var folder = Directory.CreateTempSubdirectory("boltwork-gallery-cluster-").FullName;
        var instances = new List<GalleryProcess>();
        try
        {
            var started = await Task.WhenAll(Enumerable.Range(0, count).Select(i => GalleryProcess.StartAsync(
                Path.Combine(folder, "instance-" + i), database, titleId,
                ["--token-secret", TokenSecret, "--trusted-proxies", "127.0.0.1", .. extraArguments])));
            instances.AddRange(started);
            if (nginxPath is null)
                return new GalleryCluster(folder, instances, null, null);
            var (nginx, proxy) = await StartNginxAsync(nginxPath, folder, instances);
            return new GalleryCluster(folder, instances, nginx, proxy);
        }
        catch
        {
            foreach (var instance in instances)
                await instance.DisposeAsync();
            throw;
        }
    }

    /// <summary>The shipped nginx configuration (deploy/nginx), copied beside the tests and the load tool.</summary>
    public static string ShippedConfiguration => Path.Combine(AppContext.BaseDirectory, "deploy", "boltwork-gallery.conf");

    /// <summary>Where the shipped configuration includes a site's own parts from.</summary>
    const string SiteFolder = "/etc/boltwork-gallery/nginx/";

    /// <summary>
    /// nginx with the shipped configuration as it stands, its site folder pointed into this cluster's
    /// folder: the upstreams are the instances, it listens on a free loopback port, and the site's own
    /// part adds a header naming the instance that answered, which the tests read (and which is no
    /// part of the shipped file: a public server names no upstream).
    /// </summary>
    static async Task<(Process, Uri)> StartNginxAsync(string nginxPath, string folder, List<GalleryProcess> instances)
    {
        var port = GalleryProcess.FreePort();
        var site = Path.Combine(folder, "nginx");
        Directory.CreateDirectory(Path.Combine(site, "local"));
        await File.WriteAllTextAsync(Path.Combine(site, "upstreams.conf"),
            string.Join("\n", instances.Select(i => $"server 127.0.0.1:{i.BaseAddress.Port} max_fails=1 fail_timeout=2s;")) + "\n");
        await File.WriteAllTextAsync(Path.Combine(site, "listen.conf"), $"listen 127.0.0.1:{port};\n");
        await File.WriteAllTextAsync(Path.Combine(site, "local", "upstream-header.conf"), "add_header X-Gallery-Upstream $upstream_addr always;\n");
        var shipped = await File.ReadAllTextAsync(ShippedConfiguration);
        await File.WriteAllTextAsync(Path.Combine(folder, "boltwork-gallery.conf"), shipped.Replace(SiteFolder, site + "/", StringComparison.Ordinal));
        foreach (var temp in new[] { "body", "proxy", "fastcgi", "uwsgi", "scgi" })
            Directory.CreateDirectory(Path.Combine(folder, temp));
        // As root, nginx would hand its workers to an unprivileged user who cannot use this folder.
        var user = Environment.UserName == "root" ? "user root;\n" : "";
        var config = $$"""
            {{user}}daemon off;
            worker_processes 2;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/nginx-error.log warn;
            events { worker_connections 4096; }
            http {
              access_log off;
              client_body_temp_path {{folder}}/body;
              proxy_temp_path {{folder}}/proxy;
              fastcgi_temp_path {{folder}}/fastcgi;
              uwsgi_temp_path {{folder}}/uwsgi;
              scgi_temp_path {{folder}}/scgi;
              include {{folder}}/boltwork-gallery.conf;
            }
            """;
        var configPath = Path.Combine(folder, "nginx.conf");
        await File.WriteAllTextAsync(configPath, config);
        var start = new ProcessStartInfo(nginxPath) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-p", folder, "-c", configPath, "-e", Path.Combine(folder, "nginx-error.log") })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var proxy = new Uri($"http://127.0.0.1:{port}/");
        var deadline = Stopwatch.StartNew();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        while (deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (process.HasExited)
            {
                process.Dispose();
                throw new InvalidOperationException("nginx exited: " + ReadLog(folder));
            }
            try
            {
                using var health = await http.GetAsync(new Uri(proxy, "health"));
                if (health.StatusCode == HttpStatusCode.OK)
                    return (process, proxy);
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(50);
        }
        process.Kill();
        process.Dispose();
        throw new TimeoutException("nginx did not answer: " + ReadLog(folder));
    }

    /// <summary>
    /// Copes with a missing log, because it runs while a startup failure is being reported and must
    /// not hide that failure behind its own.
    /// </summary>
    static string ReadLog(string folder)
    {
        var log = Path.Combine(folder, "nginx-error.log");
        return File.Exists(log) ? File.ReadAllText(log) : "(no log)";
    }

    public async ValueTask DisposeAsync()
    {
        if (nginx is not null)
        {
            if (!nginx.HasExited)
            {
                // nginx's workers are child processes of the master, so the whole tree is killed.
                nginx.Kill(entireProcessTree: true);
                await nginx.WaitForExitAsync();
            }
            nginx.Dispose();
        }
        foreach (var instance in Instances)
            await instance.DisposeAsync();
        // The folder is deleted last, when the processes that wrote to it have stopped. An
        // IOException is ignored: a leftover temporary folder should not fail a test.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The gallery service as its own process on a free loopback port, so that it can be killed outright.</summary>
public sealed class GalleryProcess : IAsyncDisposable
{
    readonly Process process;

    GalleryProcess(Process process, Uri address, System.Collections.Concurrent.ConcurrentQueue<string> output)
    {
        this.process = process;
        BaseAddress = address;
        Output = output;
    }

    public Uri BaseAddress { get; }

    /// <summary>What the service wrote to its standard output, a line each (the first 10,000).</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Output { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <param name="healthy">
    /// Waits until /health answers 200; false: until the service answers at all (a service whose store
    /// is away answers 503 meanwhile).
    /// </param>
    /// <param name="logFormat">What the service logs in; text unless a test reads its JSON log.</param>
    public static async Task<GalleryProcess> StartAsync(string dataDir, string? database, string titleId, IEnumerable<string> extraArguments,
        bool healthy = true, string logFormat = "text")
    {
        var port = FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Boltwork.Gallery.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--title-id", titleId, "--log-format", logFormat })
            start.ArgumentList.Add(arg);
        if (database is not null)
        {
            start.ArgumentList.Add("--database");
            start.ArgumentList.Add(database);
        }
        foreach (var arg in extraArguments)
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The service did not start.");
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null && output.Count < 10_000) output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null && errors.Count < 50) errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var service = new GalleryProcess(process, new Uri($"http://127.0.0.1:{port}/"), output);
        using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited)
            {
                await service.DisposeAsync();
                throw new InvalidOperationException($"The service exited with {process.ExitCode}: {string.Join(" | ", errors)}");
            }
            try
            {
                using var health = await http.GetAsync("health");
                if (health.StatusCode == HttpStatusCode.OK || !healthy)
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
        throw new TimeoutException("The service did not become healthy: " + string.Join(" | ", errors));
    }

    /// <summary>SIGKILL: no shutdown code runs, as in a power cut of the process.</summary>
    public async Task KillAsync()
    {
        // A process that has already ended is left alone, so a test may call this after a crash or
        // a second time.
        if (process.HasExited)
            return;
        process.Kill(entireProcessTree: false);
        // Waits for the exit, so on return the process is really gone and its port is closed.
        await process.WaitForExitAsync();
    }

    /// <summary>The processes the service started (Linux /proc).</summary>
    public IReadOnlyList<int> ChildIds() =>
        [.. Directory.GetDirectories($"/proc/{process.Id}/task")
            .SelectMany(task => File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(id => int.Parse(id, CultureInfo.InvariantCulture))];

    /// <summary>Whether a process has ended (gone, or a zombie nobody has reaped yet).</summary>
    public static bool HasEnded(int id)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{id}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
    }

    /// <summary>CPU time the service has used so far, user and system (Linux /proc, 100 ticks a second).</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        // The process name stands in parentheses and may itself hold spaces or parentheses, so the
        // split starts after the last one. The first field is then the state, number 3 in the stat
        // line, which puts user time (14) at index 11 and system time (15) at index 12. With 250
        // and 50 ticks the result is 3.0 seconds.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    public static int FreePort()
    {
        // Binding to port 0 lets the system choose a free port. The listener closes on return, so
        // that the caller's process can bind the port itself.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // With what it started (a verifier beside a SQLite service).
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}
