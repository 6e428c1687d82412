/*
 * Runs the whole benchmark against a throwaway store: a temporary directory and, when a database
 * is given, a new PostgreSQL schema. RunAsync seeds that store, starts the service on it, warms it
 * up, and calls SweepAsync for each wanted scenario. The rates the sweeps return then set the rate
 * of the mixed run, so the sweeps have to come first. Every scenario shares one store and one
 * Scenarios object, so items created or deleted in one step are still so in the next. Cleanup runs
 * in a finally block, after the service process has been disposed.
 */
using System.Diagnostics;
using Npgsql;

namespace Boltwork.Gallery.Load;

/// <summary>
/// Seeds a store, starts the service as its own process, and measures each scenario: the highest
/// rate it sustains, latency at 70% of that rate, then the mixed load with the service's memory.
/// </summary>
internal static class LoadSuite
{
    /// <summary>
    /// Goes both to the service's command line and into each sign-in body, so the two agree.
    /// </summary>
    const string TitleId = "boltwork-load";

    public static async Task<int> RunAsync(int seconds, string? database, int playerCount, int itemCount, int mixedSeconds, string only)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "boltwork-gallery-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string? schema = null;
        // From here on, database is the rewritten connection string that points at the new schema,
        // so the seeder and the service both work there.
        if (database is not null)
            (database, schema) = await FreshSchemaAsync(database);
        try
        {
            var (players, items) = await Seeder.SeedAsync(dataDir, database, playerCount, itemCount);
            await using var service = await ServiceProcess.StartAsync(dataDir, database, TitleId, liftSignInLimit: true);
            Console.WriteLine($"Service pid {service.Id} on {service.BaseAddress} ({(database is null ? "SQLite" : "PostgreSQL")}), {Environment.ProcessorCount} cores shared with this tool.");
            // Past 2048 open connections, requests wait inside this client. That wait still counts
            // in their latency, which runs from the scheduled start.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 2048, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(2) })
            {
                BaseAddress = service.BaseAddress,
                Timeout = TimeSpan.FromSeconds(10),
            };
            var scenarios = new Scenarios(players, items, TitleId);

            // Warm the service before anything is measured: the JIT's second tier, the ticket cache,
            // the connection pools and the thread pool's size all settle in the first seconds.
            await OpenLoop.RunAsync(http, scenarios.Search, 1500, TimeSpan.FromSeconds(8));
            // This run also writes, so the store already differs a little from the seeded one when
            // the sweeps begin.
            await OpenLoop.RunAsync(http, scenarios.Mixed, 1000, TimeSpan.FromSeconds(4));

            var duration = TimeSpan.FromSeconds(seconds);
            // A scenario left out gets a top rate of 0, the same value a sweep returns when even
            // its first rate fails.
            bool Wanted(string name) => only == "all" || only.Split(',').Contains(name);
            var searchTop = Wanted("search") ? await SweepAsync(service, http, "search", scenarios.Search, [1000, 2000, 3000, 4000, 5000, 6000, 8000, 10000, 12000, 15000], duration) : 0;
            var signInTop = Wanted("signin") ? await SweepAsync(service, http, "signin", scenarios.SignIn, [250, 500, 1000, 1500, 2000, 3000, 4000], duration) : 0;
            var createTop = Wanted("create") ? await SweepAsync(service, http, "create", scenarios.Create, [250, 500, 1000, 1500, 2000, 3000, 4000, 5000], duration) : 0;
            var reviewTop = Wanted("review") ? await SweepAsync(service, http, "review", scenarios.Review, [250, 500, 1000, 1500, 2000, 3000, 4000, 5000], duration) : 0;
            if (!Wanted("mixed"))
                return 0;

            // A fifth of the mixed load writes, so the writes' capacity bounds it as much as the searches' does.
            var writeTop = Math.Min(createTop > 0 ? createTop : double.MaxValue, reviewTop > 0 ? reviewTop : double.MaxValue);
            // With search at 6,000/s, create at 1,000/s and review at 1,500/s, the writes allow
            // 1,000 / 0.2 = 5,000/s in total, which is below the search rate, so the mixed load
            // runs at 3,500/s. Without a write result only the search rate counts, and without a
            // search result 1,000/s stands in for it. The floor is 100/s.
            var mixedRate = Math.Max(100, 0.7 * Math.Min(searchTop > 0 ? searchTop : 1000, writeTop / 0.2));
            Console.WriteLine($"mixed   at {mixedRate:N0}/s for {mixedSeconds} s (80% search, 10% review, 5% create, 5% delete):");
            var memory = new List<double> { service.ResidentMiB() };
            // The callback adds its samples on the schedule thread. RunAsync returns only after
            // that thread has ended, so the list is not shared when the last sample is added
            // below.
            var mixed = await OpenLoop.RunAsync(http, scenarios.Mixed, mixedRate, TimeSpan.FromSeconds(mixedSeconds), _ => memory.Add(service.ResidentMiB()));
            memory.Add(service.ResidentMiB());
            Console.WriteLine("        " + mixed.Summary(mixedSeconds));
            // 31 samples give thirds of 10. The minimum of 1 keeps both averages defined on very
            // short runs, where the start and end samples may be the only ones.
            var third = Math.Max(1, memory.Count / 3);
            Console.WriteLine($"        service memory (RSS): start {memory[0]:0} MiB, max {memory.Max():0} MiB, " +
                $"first third avg {memory.Take(third).Average():0} MiB, last third avg {memory.TakeLast(third).Average():0} MiB");
            Console.WriteLine();
            Console.WriteLine($"Highest sustained: search {searchTop:N0}/s, sign-in {signInTop:N0}/s, create {createTop:N0}/s, review {reviewTop:N0}/s; " +
                $"mixed 5xx: {mixed.ServerErrors}.");
            return 0;
        }
        finally
        {
            // The service was disposed on leaving the try block, so its process no longer uses the
            // schema or the data directory.
            if (schema is not null)
                await DropSchemaAsync(database!, schema);
            // Deleting the directory is best effort: an IOException here must not replace the
            // run's own result or exception.
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Raises the rate until the service stops keeping up (completions fall behind the schedule,
    /// p99 passes 100 ms, or any 5xx), then measures at 70% of the last rate it kept up with.
    /// </summary>
    static async Task<double> SweepAsync(ServiceProcess service, HttpClient http, string name, Func<LoadRequest> next, double[] rates, TimeSpan duration)
    {
        double best = 0;
        // The rates must be in ascending order, since the loop stops at the first one that fails
        // and returns the one before it.
        foreach (var rate in rates)
        {
            // Both CPU clocks are running totals, so they are read before and after the run and
            // the difference is divided by the completed requests.
            var cpu = service.CpuSeconds();
            var own = Process.GetCurrentProcess().TotalProcessorTime;
            var run = await OpenLoop.RunAsync(http, next, rate, duration);
            var cpuPerRequest = (service.CpuSeconds() - cpu) * 1000 / Math.Max(1, run.Completed);
            var toolPerRequest = (Process.GetCurrentProcess().TotalProcessorTime - own).TotalMilliseconds / Math.Max(1, run.Completed);
            // At 1,000/s for 8 s, at least 7,760 of 8,000 requests must complete. Completed
            // includes failures, hence the separate limit: 7,760 / 100 is 77 in integer division,
            // so at most 76 may fail. Below 100 completions the limit is 0 and the rate is not
            // kept.
            var kept = run.Completed >= rate * duration.TotalSeconds * 0.97 && run.Percentile(99) < 100 && run.ServerErrors == 0 && run.Failures < run.Completed / 100;
            Console.WriteLine($"{name,-7} at {rate,6:N0}/s: {run.Summary(duration.TotalSeconds)}  CPU per request: service {cpuPerRequest:0.000} ms, tool {toolPerRequest:0.000} ms{(kept ? "" : "  <- not sustained")}");
            if (!kept)
                break;
            best = rate;
        }
        if (best > 0)
        {
            var at = best * 0.7;
            var run = await OpenLoop.RunAsync(http, next, at, duration);
            Console.WriteLine($"{name,-7} at 70% ({at,6:N0}/s): {run.Summary(duration.TotalSeconds)}");
        }
        return best;
    }

    internal static async Task<(string Database, string Schema)> FreshSchemaAsync(string admin)
    {
        // An identifier cannot be a query parameter, so the name goes into the SQL text. It holds
        // only lowercase letters, digits and underscores and needs no quoting.
        var schema = "gallery_load_" + Guid.NewGuid().ToString("N")[..12];
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using (var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection))
            await create.ExecuteNonQueryAsync();
        // SearchPath makes unqualified table names resolve to the new schema for whoever connects
        // with this string.
        return (new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 80 }.ConnectionString, schema);
    }

    internal static async Task DropSchemaAsync(string database, string schema)
    {
        // Closes the idle pooled connections this process still holds before the drop.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        // CASCADE is needed because the schema still contains tables, and PostgreSQL refuses to
        // drop a schema that is not empty without it.
        await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
