/*
 * Measures two kinds of board read against a service process, once with small cars and once with
 * cars near the size limit. For each size, a car is built and written to a store in a temporary
 * directory, and only then is the service started on that directory, so it opens finished data.
 * The ticket and car id returned by the seeding tie the later requests to the seeded rows. Each
 * reader sends its next request only after the previous answer, so the load adapts to the
 * service's speed. A refused or failed read throws and ends the whole command instead of counting
 * as a fast answer.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Boltwork.Gallery.Apis;
using Boltwork.Gallery.Security;
using Boltwork.Gallery.Storage;
using Boltwork.Gallery.Web;

namespace Boltwork.Gallery.Load;

/// <summary>
/// What a board read costs with the cars players can send: a board of 50 verified runs, driven with
/// a small car or with cars of 500 parts whose model text is close to the 1 MiB limit (a few KiB
/// packed), read by several readers at once for a while — the signed-in board with its cars, and a
/// car's public page of runs. Both should cost the same whatever the cars weigh, since neither
/// unpacks a car.
/// </summary>
internal static class BoardRead
{
    const string TitleId = "boltwork-board";
    const int Runs = 50;

    public static async Task<int> RunAsync(int seconds, int readers)
    {
        Console.WriteLine($"A board of {Runs} verified runs on SQLite, {readers} readers at once for {seconds} s each, {Environment.ProcessorCount} cores shared with everything else.");
        // 500 notes of 1,900 characters already make 950,000 bytes before the rest of the JSON, so
        // raising either number can pass the limit and make Car throw.
        foreach (var (name, parts, padding) in new[] { ("3-part cars", 3, 0), ("500-part cars of ~1 MiB", 500, 1900) })
            await OneAsync(name, Car(parts, padding), seconds, readers);
        return 0;
    }

    static async Task OneAsync(string name, string carJson, int seconds, int readers)
    {
        var dataDir = Directory.CreateTempSubdirectory("boltwork-gallery-board-").FullName;
        try
        {
            // SeedAsync closes its own database before it returns, so the service started next
            // does not share the store with the seeding.
            var (reader, carId) = await SeedAsync(dataDir, carJson);
            // The read allowance comes to over 1.6 million a second, so that the figures show the
            // cost of reads and not of refusals.
            await using var service = await ServiceProcess.StartAsync(dataDir, null, TitleId, liftSignInLimit: true, liftPlayerLimits: true,
                "--public-reads-per-minute", "100000000", "--verifier", "none", "--log-format", "text");
            using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
            Console.WriteLine($"{name}: {carJson.Length:N0} bytes stored a car");
            await MeasureAsync("  signed-in board (POST /leaderboards/get, 50 runs with their cars)", service, readers, seconds, async () =>
            {
                // A request message can be sent only once, so each read builds its own.
                using var request = new HttpRequestMessage(HttpMethod.Post, "/leaderboards/get")
                {
                    Content = new StringContent("""{"Level":"Quest1"}""", Encoding.UTF8, "application/json"),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", reader);
                using var answer = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead);
                answer.EnsureSuccessStatusCode();
                // ResponseContentRead buffers the whole body before SendAsync returns, so the
                // latency runs to the last byte, and the length is known from the buffer even if
                // the answer had no length header.
                return answer.Content.Headers.ContentLength ?? 0;
            });
            await MeasureAsync("  a car's runs (GET /public/cars/<id>/leaderboards)", service, readers, seconds, async () =>
            {
                using var answer = await http.GetAsync($"/public/cars/{carId}/leaderboards", HttpCompletionOption.ResponseContentRead);
                answer.EnsureSuccessStatusCode();
                return answer.Content.Headers.ContentLength ?? 0;
            });
        }
        finally
        {
            // The client and the service are declared inside the try, so both are disposed before
            // the directory is deleted. An IOException here only leaves the directory behind, and
            // does not replace the result or an earlier exception.
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static async Task MeasureAsync(string what, ServiceProcess service, int readers, int seconds, Func<Task<long>> read)
    {
        // Twenty unrecorded reads, one after another, come before the CPU reading and the clock,
        // so first-use costs on either side stay out of the figures.
        for (var i = 0; i < 20; i++)
            await read();
        var latencies = new List<double>[readers];
        long bytes = 0;
        var cpu = service.CpuSeconds();
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, readers).Select(async r =>
        {
            // Each reader fills only its own list, so the lists need no lock; the byte total is
            // shared and is therefore added to atomically.
            latencies[r] = [];
            // The deadline is checked only between reads: one begun just before it is finished and
            // counted.
            while (clock.Elapsed < until)
            {
                var started = clock.Elapsed;
                Interlocked.Add(ref bytes, await read());
                latencies[r].Add((clock.Elapsed - started).TotalMilliseconds);
            }
        }));
        // Taken after the last reader has ended, so the rate is divided by the real time,
        // including reads that ran past the deadline.
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToList();
        // CPU time of the service process alone, spread over the recorded reads: 4 s over 8,000
        // reads gives 0.5 ms a read.
        var cpuMs = (service.CpuSeconds() - cpu) * 1000 / all.Count;
        // Picks a measured value without interpolating: with 400 reads, P(0.5) takes index 200,
        // the 201st smallest. It relies on the list being sorted.
        double P(double q) => all[Math.Min(all.Count - 1, (int)(q * all.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {all.Count / elapsed:N0} reads/s, median {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, service CPU {cpuMs:0.000} ms a read, {bytes / all.Count:N0} bytes an answer"));
    }

    /// <summary>A board of runs all driven with one car, and that car published, through the service's own schema.</summary>
    static async Task<(string ReaderTicket, string CarId)> SeedAsync(string dataDir, string carJson)
    {
        await using var db = Database.Open(null, dataDir);
        await db.MigrateAsync(Schema.MigrateAsync, CancellationToken.None);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // All the runs store the same JSON and the same key. A car that yields no key stops the
        // seeding before any row is written.
        var key = CarParts.DigestOf(Encoding.UTF8.GetBytes(carJson)) ?? throw new InvalidOperationException("The seeded car has no parts key.");
        var ticket = Hashing.NewTicket();
        var carId = Hashing.NewId();
        await db.WriteAsync(async (connection, transaction) =>
        {
            // One player more than there are runs: indexes 0 to 49 each get an account and a run,
            // and index 50 gets an account and the reader's session, then ends the loop.
            var players = Enumerable.Range(0, Runs + 1).Select(_ => Hashing.NewId()).ToList();
            for (var i = 0; i < players.Count; i++)
            {
                await using (var account = Sql.Command(connection, transaction, "INSERT INTO accounts (id, identity_hash, created_ms) VALUES (?, ?, ?)",
                    players[i], Hashing.Sha256Hex($"custom:board-player-{i}"), now))
                    await account.ExecuteNonQueryAsync();
                if (i == Runs)
                {
                    // Only the hash of the ticket is stored, while the plain ticket goes back to
                    // the caller for its Authorization header. The session lasts 24 hours, far
                    // longer than a measurement.
                    await using var session = Sql.Command(connection, transaction, "INSERT INTO sessions (ticket_hash, entity_id, expires_ms) VALUES (?, ?, ?)",
                        Hashing.Sha256Hex(ticket), players[i], now + (long)TimeSpan.FromHours(24).TotalMilliseconds);
                    await session.ExecuteNonQueryAsync();
                    break;
                }
                // Times rise by 137 ms a player, from 10,000 to 16,713 ms, and submission times
                // fall by 1 ms, so no two runs tie on either.
                await using var run = Sql.Command(connection, transaction,
                    "INSERT INTO leaderboard_runs (level, player_id, run_id, time_ms, car_json, car_key, submitted_ms) VALUES (?, ?, ?, ?, ?, ?, ?)",
                    "Quest1", players[i], Hashing.NewId(), 10_000L + i * 137L, carJson, key, now - i);
                await run.ExecuteNonQueryAsync();
            }
            var title = JsonSerializer.Serialize(new Dictionary<string, string> { ["neutral"] = "Board car" });
            // The published car belongs to the first player, who also holds the fastest run, and
            // carries the very JSON the runs were stored with.
            await using var item = Sql.Command(connection, transaction,
                "INSERT INTO items (id, type, creator_id, creator_key, title_json, display_json, creation_ms, count5, count1, rating_count, rating_avg) VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?)",
                carId, "ugc", players[0], "title_player_account!" + players[0], title, carJson, now, 0L, 0L, 0L, 0.0);
            await item.ExecuteNonQueryAsync();
            return true;
        }, CancellationToken.None);
        return (ticket, carId);
    }

    /// <summary>A car in its stored form: its model text (parts, each with a note padding it out) packed as the game packs it.</summary>
    static string Car(int parts, int padding)
    {
        // Parts fill a grid of ten by ten a layer, half a unit apart, so no two share a place.
        // Integer division picks row and layer: part 347 gets x 3.5, y 1.5 and z 2.
        var items = Enumerable.Range(0, parts).Select(i => new Dictionary<string, object>
        {
            ["itemId"] = i == 0 ? "body" : "wheel",
            ["position"] = new { x = i % 10 * 0.5, y = i / 100 * 0.5, z = i / 10 % 10 * 0.5 },
            ["rotation"] = new { x = 0, y = 0, z = 0, w = 1 },
            ["note"] = new string('x', padding),
        });
        var text = JsonSerializer.SerializeToUtf8Bytes(new { items });
        // The limit is held against the unpacked text, since the repeated padding packs down to
        // very little.
        if (text.Length > CarCheck.MaxModelTextBytes)
            throw new InvalidOperationException("The padded model is over the limit.");
        var packed = new MemoryStream();
        var length = new byte[4];
        // The packed form starts with the unpacked length as four little-endian bytes, so 300 is
        // written as 2C 01 00 00, and the gzip data follows.
        BinaryPrimitives.WriteInt32LittleEndian(length, text.Length);
        packed.Write(length);
        // The gzip stream writes its last block and trailer when disposed, so this scope must
        // close before the bytes are taken below.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(text);
        return JsonSerializer.Serialize(new { version = 3, id = $"board-car-{parts}", compressedModelData = Convert.ToBase64String(packed.ToArray()) });
    }
}
