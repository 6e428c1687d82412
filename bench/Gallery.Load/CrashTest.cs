/*
 * Repeatedly starts the service, loads it with concurrent workers, kills it mid-write and inspects
 * its SQLite file directly. RunAsync drives the rounds on one data directory, so each start has to
 * open what the last kill left. WorkAsync records a write only once its success answer has
 * arrived, in bags that all workers of the round share. Verify reads those bags after the workers
 * have ended and reports each kind of mismatch as one problem.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Boltwork.Gallery.Load;

/// <summary>
/// Kills the service with SIGKILL in the middle of a storm of creates and reviews, again and again,
/// and checks after each kill that every write the service acknowledged is in the database, that
/// the counts agree with the reviews, and that SQLite's integrity check is clean.
/// </summary>
internal static class CrashTest
{
    const string TitleId = "boltwork-load";

    // The wire's member names as written, not the web default's camelCase.
    static readonly System.Text.Json.JsonSerializerOptions Wire = new();

    /// <summary>
    /// Returns 0 when no round found a problem and 1 otherwise, so the run can serve as a check in
    /// a script.
    /// </summary>
    public static async Task<int> RunAsync(int rounds, int workers)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "boltwork-gallery-crash-" + Guid.NewGuid().ToString("N"));
        var createdTotal = 0;
        var reviewedTotal = 0;
        var failures = 0;
        for (var round = 1; round <= rounds; round++)
        {
            var service = await ServiceProcess.StartAsync(dataDir, null, TitleId, liftSignInLimit: true, liftPlayerLimits: true);
            // New bags for each round: Verify looks up only this round's writes one by one, while
            // its integrity and count checks cover the whole file, earlier rounds included.
            var created = new ConcurrentBag<string>();
            var reviewed = new ConcurrentBag<(string Item, string Player, int Rating)>();
            using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
            using var stop = new CancellationTokenSource();
            // ToArray starts the workers now; left lazy, the query would start them only at
            // WhenAll, after the kill. Round 2, worker 5 signs in as "crash-02-005-device", so no
            // two workers share an account.
            var storm = Enumerable.Range(0, workers).Select(w => WorkAsync(http, $"crash-{round:D2}-{w:D3}-device", created, reviewed, stop.Token)).ToArray();

            // A random 400 to 1,599 ms makes the kill land at a different point of the work each
            // round.
            await Task.Delay(Random.Shared.Next(400, 1600));
            await service.KillAsync();
            // Cancelled only after the kill, so that requests are still in flight when the process
            // dies. The wait that follows ensures that nobody adds to the bags while they are
            // verified.
            await stop.CancelAsync();
            await Task.WhenAll(storm);
            await service.DisposeAsync();

            var problems = Verify(Path.Combine(dataDir, "gallery.db"), created, reviewed);
            createdTotal += created.Count;
            reviewedTotal += reviewed.Count;
            // Adds kinds of problem, not rows: three lost creates in a round are one entry, and a
            // round can add at most four.
            failures += problems.Count;
            Console.WriteLine($"round {round,2}: {created.Count,5} creates and {reviewed.Count,5} reviews acknowledged before the kill; " +
                (problems.Count == 0 ? "all there, integrity ok" : string.Join("; ", problems.Take(5))));
        }
        Console.WriteLine($"{rounds} kills, {createdTotal:N0} acknowledged creates and {reviewedTotal:N0} acknowledged reviews: " +
            (failures == 0 ? "none lost, database clean." : $"{failures} problems."));
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Signs in once, then alternates a create with a review of another worker's item until it is
    /// cancelled or the service dies. The connection errors this causes are expected and end the
    /// worker quietly.
    /// </summary>
    static async Task WorkAsync(HttpClient http, string device, ConcurrentBag<string> created,
        ConcurrentBag<(string, string, int)> reviewed, CancellationToken stop)
    {
        try
        {
            using var login = await http.PostAsJsonAsync("auth/login", new { TitleId, CreateAccount = true, CustomId = device }, Wire, stop);
            var signedIn = JsonNode.Parse(await login.Content.ReadAsStringAsync(stop))!;
            var ticket = (string)signedIn["SessionTicket"]!;
            var entity = (string)signedIn["AuthenticationContext"]!["EntityId"]!;
            // The client is shared by all workers, so the ticket goes on each request; a default
            // header would let one worker's identity leak into another's calls.
            http.DefaultRequestHeaders.Authorization = null;
            var mine = new List<string>();
            while (!stop.IsCancellationRequested)
            {
                using var create = new HttpRequestMessage(HttpMethod.Post, "catalog/items/create")
                {
                    Content = JsonContent.Create(new
                    {
                        Publish = true,
                        Item = new { Type = "ugc", Title = new { neutral = "Test model" }, CreatorEntity = new { Id = entity, Type = "title_player_account" }, DisplayProperties = new { version = 3, id = device } },
                    }, options: Wire),
                };
                create.Headers.Authorization = new("Bearer", ticket);
                using (var answer = await http.SendAsync(create, stop))
                    if (answer.IsSuccessStatusCode)
                    {
                        var id = (string)JsonNode.Parse(await answer.Content.ReadAsStringAsync(stop))!["Id"]!;
                        // Reached only after a success status and a readable id. A create that was
                        // committed but whose answer was cut off is not recorded, so Verify makes
                        // no claim about it.
                        created.Add(id);
                        mine.Add(id);
                    }
                // Each player reviews each item at most once, so an acknowledged rating is the final one.
                // Someone else's item: a creator may not review their own.
                var pool = created.Where(id => !mine.Contains(id)).ToArray();
                // Early on there may be no item by anyone else, and past 200 items of its own a
                // worker only creates; either way it goes straight to the next create.
                if (pool.Length == 0 || mine.Count > 200)
                    continue;
                var target = pool[Random.Shared.Next(pool.Length)];
                // Ratings are only ever 5 or 1, the two that the count check in Verify adds up.
                // The hash is stable within a process, so an item gets the same rating from every
                // worker.
                var rating = target.GetHashCode() % 2 == 0 ? 5 : 1;
                if (reviewed.Any(r => r.Item2 == entity && r.Item1 == target))
                    continue;
                using var review = new HttpRequestMessage(HttpMethod.Post, "catalog/items/review")
                {
                    Content = JsonContent.Create(new { Id = target, Review = new { Rating = rating } }, options: Wire),
                };
                review.Headers.Authorization = new("Bearer", ticket);
                using var reviewAnswer = await http.SendAsync(review, stop);
                if (reviewAnswer.IsSuccessStatusCode)
                    reviewed.Add((target, entity, rating));
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or NullReferenceException or System.Text.Json.JsonException)
        {
            // The service died under us: whatever was not acknowledged does not count.
        }
    }

    static List<string> Verify(string databaseFile, ConcurrentBag<string> created, ConcurrentBag<(string Item, string Player, int Rating)> reviewed)
    {
        var problems = new List<string>();
        // Without pooling, disposing the connection really closes the file, so it isn't held open
        // when the next round starts or the directory is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databaseFile, Pooling = false }.ToString());
        connection.Open();
        string Scalar(string sql, params (string, object)[] values)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in values)
                command.Parameters.AddWithValue(name, value);
            // A missing row becomes an empty string, which matches neither a count nor a rating,
            // so the comparisons below report it as lost without a null check.
            return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        var integrity = Scalar("PRAGMA integrity_check");
        if (integrity != "ok")
            problems.Add("integrity_check: " + integrity);
        // Exactly one row is demanded, compared as text because Scalar returns text.
        var lostItems = created.Count(id => Scalar("SELECT COUNT(*) FROM items WHERE id = $id", ("$id", id)) != "1");
        if (lostItems > 0)
            problems.Add($"{lostItems} acknowledged creates missing");
        // Checks the stored rating and not just the row's presence. The join to accounts also
        // makes a review count as missing when its player's account is gone.
        var lostReviews = reviewed.Count(r => Scalar("SELECT rating FROM reviews r JOIN accounts a ON a.id = r.player_id WHERE r.item_id = $i AND r.player_id = $p",
            ("$i", r.Item), ("$p", r.Player)) != r.Rating.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (lostReviews > 0)
            problems.Add($"{lostReviews} acknowledged reviews missing");
        // Checks each item's stored totals against its reviews, acknowledged or not, which would
        // expose a half-applied review. An item with three 5s and one 1 must have count5 = 3,
        // count1 = 1 and rating_count = 4.
        var skewed = Scalar("""
            SELECT COUNT(*) FROM items i WHERE
              i.count5 <> (SELECT COUNT(*) FROM reviews r WHERE r.item_id = i.id AND r.rating = 5) OR
              i.count1 <> (SELECT COUNT(*) FROM reviews r WHERE r.item_id = i.id AND r.rating = 1) OR
              i.rating_count <> i.count5 + i.count1
            """);
        if (skewed != "0")
            problems.Add($"{skewed} items whose counts disagree with their reviews");
        return problems;
    }
}
