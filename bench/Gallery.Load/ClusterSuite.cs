/*
 * Finds the search rate one instance sustains and the rate three sustain behind nginx, then checks
 * that writes survive the killing of an instance. The database is seeded once in a schema of its
 * own, and the single instance is disposed before the cluster starts, so the two do not compete
 * for cores. The cluster's sustained rate then sets the rate of the mixed load. The Scenarios
 * object used for that load also holds the ids of acknowledged creates and deletes, which are
 * compared with the items table at the end. Only that comparison decides between result 0 and 1;
 * error counts are just printed.
 */
using System.Diagnostics;
using Boltwork.Gallery.Storage;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Load;

/// <summary>
/// One instance against three behind nginx, on one PostgreSQL database: the search rate each
/// sustains, latency at 70 % of the three's rate, then the mixed load through nginx with one
/// instance killed (SIGKILL) half-way, checking afterwards that no acknowledged write was lost.
/// </summary>
internal static class ClusterSuite
{
    const string TitleId = "boltwork-load";

    /// <summary>
    /// Given to the single instance and to the cluster alike: with limits lifted on one side only,
    /// the comparison would measure the limits.
    /// </summary>
    static readonly string[] Lifted = ["--sign-ins-per-minute", "100000000", "--search-ms-per-minute", "100000000"];

    public static async Task<int> RunAsync(string admin, int seconds, int mixedSeconds, int playerCount, int itemCount)
    {
        // Looked up before the schema is created, so a machine without nginx fails with no schema
        // to drop.
        var nginx = GalleryCluster.FindNginx() ?? throw new InvalidOperationException("nginx is not installed.");
        var dataDir = Directory.CreateTempSubdirectory("boltwork-gallery-cluster-load-").FullName;
        var (database, schema) = await LoadSuite.FreshSchemaAsync(admin);
        try
        {
            var (players, items) = await Seeder.SeedAsync(dataDir, database, playerCount, itemCount);
            // Every instance has a pool of its own: together they must stay within the server's connections.
            var instanceDatabase = new Npgsql.NpgsqlConnectionStringBuilder(database) { MaxPoolSize = 24 }.ConnectionString;
            var duration = TimeSpan.FromSeconds(seconds);
            // Must stay in rising order, because the sweep stops at the first rate that is not
            // kept and reports the one before it.
            double[] rates = [500, 1000, 2000, 3000, 4000, 6000, 8000, 10000, 12000, 15000, 20000, 24000];
            Console.WriteLine($"{Environment.ProcessorCount} cores shared with this tool, nginx and PostgreSQL.");

            double one;
            await using (var single = await GalleryProcess.StartAsync(Path.Combine(dataDir, "single"), instanceDatabase, TitleId,
                ["--token-secret", GalleryCluster.TokenSecret, .. Lifted]))
            {
                using var http = Client(single.BaseAddress);
                var scenarios = new Scenarios(players, items, TitleId);
                // A warm-up of 9,000 searches whose result is dropped, so that cold caches and
                // connections do not fail the first step of the sweep.
                await OpenLoop.RunAsync(http, scenarios.Search, 1500, TimeSpan.FromSeconds(6));
                Console.WriteLine("One instance, direct:");
                (one, _) = await SweepAsync(http, scenarios.Search, rates, duration);
            }

            await using var cluster = await GalleryCluster.StartAsync(instanceDatabase, 3, TitleId, nginx, Lifted);
            using (var http = Client(cluster.Proxy!))
            {
                // This object must serve both the mixed load and the check after it, since it
                // gathers the acknowledged ids that CheckWritesAsync reads.
                var scenarios = new Scenarios(players, items, TitleId);
                await OpenLoop.RunAsync(http, scenarios.Search, 3000, TimeSpan.FromSeconds(6));
                Console.WriteLine("Three instances through nginx:");
                var (three, atSeventy) = await SweepAsync(http, scenarios.Search, rates, duration);
                // If the single instance kept no rate, the divisor becomes 1 instead of 0. If the
                // cluster kept none, there is no recorder and the latency prints as blank.
                Console.WriteLine($"Search: one instance {one:N0}/s, three through nginx {three:N0}/s ({three / Math.Max(1, one):0.00}x); " +
                    $"p99 at 70 % of the three's rate {atSeventy?.Percentile(99):0.00} ms.");

                // 6,000/s sustained gives a mixed load of 4,200/s; the floor of 500/s applies when
                // the cluster kept 500/s or nothing.
                var mixedRate = Math.Max(500, 0.7 * three);
                Console.WriteLine($"Mixed through nginx at {mixedRate:N0}/s for {mixedSeconds} s; one instance killed with SIGKILL at {mixedSeconds / 2} s:");
                var killAt = TimeSpan.FromSeconds(mixedSeconds / 2.0);
                var killed = false;
                var mixed = await OpenLoop.RunAsync(http, scenarios.Mixed, mixedRate, TimeSpan.FromSeconds(mixedSeconds), elapsed =>
                {
                    // The callback runs about once a second on the scheduling thread, so the kill
                    // comes at the first tick at or after half-time: for 21 s it is due at 10.5 s
                    // and happens at about 11 s. The flag keeps later ticks from killing again.
                    if (!killed && elapsed >= killAt)
                    {
                        killed = true;
                        // Not awaited, because waiting here would hold up the thread that starts
                        // the requests.
                        _ = cluster.Instances[0].KillAsync();
                    }
                });
                var errors = mixed.Failures;
                Console.WriteLine("        " + mixed.Summary(mixedSeconds));
                Console.WriteLine($"        errors {errors} of {mixed.Completed} ({100.0 * errors / Math.Max(1, mixed.Completed):0.000} %), 5xx {mixed.ServerErrors}");
                var (lost, resurrected) = await CheckWritesAsync(database, dataDir, scenarios);
                Console.WriteLine($"        {scenarios.AcknowledgedCreates.Count:N0} acknowledged creates and {scenarios.AcknowledgedDeletes.Count:N0} deletes: " +
                    $"{lost} creates lost, {resurrected} deleted items still there.");
                return lost == 0 && resurrected == 0 ? 0 : 1;
            }
        }
        finally
        {
            // Leaving the try has already disposed the instances, so the schema is dropped after
            // they are done with it.
            await LoadSuite.DropSchemaAsync(database, schema);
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
    /// Requests start without waiting for answers, so many can be open at once; beyond 2,048
    /// connections they queue in the client, and that wait counts in their latency. A request over
    /// 10 s is cancelled, which OpenLoop records as status 0.
    /// </summary>
    static HttpClient Client(Uri address) => new(new SocketsHttpHandler { MaxConnectionsPerServer = 2048, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(2) })
    {
        BaseAddress = address,
        Timeout = TimeSpan.FromSeconds(10),
    };

    /// <summary>Raises the rate until it is no longer kept (see <see cref="LoadSuite"/>), then measures at 70 % of the last kept.</summary>
    static async Task<(double Top, LatencyRecorder? AtSeventy)> SweepAsync(HttpClient http, Func<LoadRequest> next, double[] rates, TimeSpan duration)
    {
        double best = 0;
        foreach (var rate in rates)
        {
            var run = await OpenLoop.RunAsync(http, next, rate, duration);
            // A rate is kept only if all four conditions hold. At 1,000/s for 6 s that means at
            // least 5,820 completed requests, a p99 under 100 ms, no server error and failures
            // under 1 %.
            var kept = run.Completed >= rate * duration.TotalSeconds * 0.97 && run.Percentile(99) < 100 && run.ServerErrors == 0 && run.Failures < run.Completed / 100;
            Console.WriteLine($"  search at {rate,6:N0}/s: {run.Summary(duration.TotalSeconds)}{(kept ? "" : "  <- not sustained")}");
            if (!kept)
                break;
            best = rate;
        }
        if (best == 0)
            return (0, null);
        // Measured in a run of its own, because latency at the highest kept rate is mostly
        // queueing: a best of 4,000/s is measured again at 2,800/s.
        var at = await OpenLoop.RunAsync(http, next, best * 0.7, duration);
        Console.WriteLine($"  search at 70 % ({best * 0.7,6:N0}/s): {at.Summary(duration.TotalSeconds)}");
        return (best, at);
    }

    static async Task<(int Lost, int Resurrected)> CheckWritesAsync(string database, string dataDir, Scenarios scenarios)
    {
        await using var store = Database.Open(database, dataDir);
        // The ids are read straight from the table, so nothing the service might hold in memory
        // can hide a missing row.
        var present = await store.ReadAsync(async connection =>
        {
            var ids = new HashSet<string>(StringComparer.Ordinal);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT id FROM items";
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                ids.Add(reader.GetString(0));
            return ids;
        }, CancellationToken.None);
        var deleted = scenarios.AcknowledgedDeletes.ToHashSet(StringComparer.Ordinal);
        // An item created and then deleted is rightly absent, so it is not lost. With creates A, B
        // and C, a delete of B and only A in the table, C is the one lost and nothing is
        // resurrected.
        var lost = scenarios.AcknowledgedCreates.Count(id => !deleted.Contains(id) && !present.Contains(id));
        var resurrected = deleted.Count(present.Contains);
        return (lost, resurrected);
    }
}
