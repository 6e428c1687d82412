/*
 * Runs rounds of kill and check against one store. Each round starts a service process on it, lets
 * workers create and review items over HTTP, kills the process while they are busy, then reads the
 * store directly to compare it with what the workers were told. The two concurrent collections
 * carry the acknowledged writes to the check and live across the rounds, so a later round also
 * looks for what earlier ones wrote. The check needs the process dead and the workers finished, or
 * the two sides could still change while being compared.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Storage;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Cluster;

/// <summary>
/// The service is killed with SIGKILL in the middle of a storm of creates and reviews, a few times
/// over; after each kill every write it acknowledged must be in the store and the counts must agree
/// with the reviews.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    const string TitleId = "boltwork-crash";
    const int Rounds = 3;
    const int Workers = 16;

    /// <summary>Fewer acknowledged writes than this and the test would prove little.</summary>
    const int EnoughCreates = 300;

    /// <summary>
    /// Limits set far above what the storm sends, so that a worker is not turned away for being too
    /// fast.
    /// </summary>
    static readonly string[] Unlimited =
        ["--requests-per-minute", "100000000", "--writes-per-minute", "100000000", "--sign-ins-per-minute", "100000000", "--search-ms-per-minute", "100000000", "--token-secret", GalleryCluster.TokenSecret];

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task KilledMidStormLosesNoAcknowledgedWrite(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        var created = new ConcurrentBag<string>();
        var reviewed = new ConcurrentDictionary<(string Item, string Player), int>();
        for (var round = 0; round < Rounds; round++)
        {
            await using var service = await GalleryProcess.StartAsync(store.DataDir, store.Database, TitleId, Unlimited);
            using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
            using var stop = new CancellationTokenSource();
            // Round and worker are both in the name, as in "crash-0-003-device", so each worker
            // signs in as a player of its own. ToArray starts them now; the bare query would wait
            // until it was enumerated.
            var storm = Enumerable.Range(0, Workers).Select(w => WorkAsync(http, $"crash-{round}-{w:D3}-device", created, reviewed, stop.Token)).ToArray();

            // A random moment, but not before this round's share of writes is in: on a busy machine
            // the storm is slower, and a kill that comes too early proves nothing.
            await Task.Delay(Random.Shared.Next(700, 1200));
            var deadline = DateTime.UtcNow.AddSeconds(8);
            // The share grows with the round because created is never emptied: 300 * 1 / 3 = 100,
            // then 200, then 300. If the deadline passes first, the kill goes ahead and the totals
            // at the end decide.
            while (created.Count < EnoughCreates * (round + 1) / Rounds && DateTime.UtcNow < deadline)
                await Task.Delay(50);
            // Killing before cancelling lets the kill hit requests in flight. Waiting for the
            // workers afterwards means nothing is added while the check runs.
            await service.KillAsync();
            await stop.CancelAsync();
            await Task.WhenAll(storm);

            Assert.Empty(await ProblemsAsync(store, kind, created, reviewed));
        }
        output.WriteLine($"{kind}: {Rounds} kills, {created.Count} acknowledged creates and {reviewed.Count} acknowledged reviews, none lost.");
        Assert.True(created.Count >= EnoughCreates, $"Only {created.Count} creates were acknowledged in {Rounds} rounds.");
        Assert.True(reviewed.Count >= EnoughCreates / 3, $"Only {reviewed.Count} reviews were acknowledged in {Rounds} rounds.");
    }

    /// <summary>
    /// A write is recorded after its answer has come back, so one that was stored but never
    /// answered is not expected later. An exception outside the filter, such as the null reference
    /// after a refused login, reaches the test and fails it.
    /// </summary>
    static async Task WorkAsync(HttpClient http, string device, ConcurrentBag<string> created,
        ConcurrentDictionary<(string, string), int> reviewed, CancellationToken stop)
    {
        try
        {
            var login = await Post(http, "auth/login", new JsonObject { ["TitleId"] = TitleId, ["CreateAccount"] = true, ["CustomId"] = device }, null, stop);
            var ticket = (string)login!["SessionTicket"]!;
            var player = new Player(ticket, (string)login["AuthenticationContext"]!["EntityId"]!);
            var mine = new HashSet<string>();
            while (!stop.IsCancellationRequested)
            {
                if (await Post(http, "catalog/items/create", TestGallery.CreateBody(player), ticket, stop) is { } answer)
                {
                    var id = (string)answer["Id"]!;
                    created.Add(id);
                    mine.Add(id);
                }
                // Someone else's item, once per item: an acknowledged rating is then the final one.
                var target = created.FirstOrDefault(id => !mine.Contains(id) && !reviewed.ContainsKey((id, player.EntityId)));
                if (target is null)
                    continue;
                // The code of the id's last character picks the rating: '4' is 52, even, so 5; '7'
                // is 55, odd, so 1. An item thus gets the same rating from each player.
                var rating = target[^1] % 2 == 0 ? 5 : 1;
                var review = new JsonObject { ["Id"] = target, ["Review"] = new JsonObject { ["Rating"] = rating } };
                if (await Post(http, "catalog/items/review", review, ticket, stop) is not null)
                    reviewed[(target, player.EntityId)] = rating;
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            // The service died under us: what it did not acknowledge does not count.
        }
    }

    /// <summary>The answer's body when it was a 200, else null.</summary>
    static async Task<JsonNode?> Post(HttpClient http, string path, JsonObject body, string? ticket, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json") };
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        // This returns once the whole body is buffered, so an answer cut off by the kill throws
        // instead of counting as acknowledged.
        using var response = await http.SendAsync(request, stop);
        if (!response.IsSuccessStatusCode)
            return null;
        return JsonNode.Parse(await response.Content.ReadAsStringAsync(stop));
    }

    static async Task<List<string>> ProblemsAsync(TestStore store, StoreKind kind, ConcurrentBag<string> created,
        ConcurrentDictionary<(string Item, string Player), int> reviewed)
    {
        await using var database = Database.Open(store.Database, store.DataDir);
        return await database.ReadAsync(async connection =>
        {
            var problems = new List<string>();
            async Task<List<(string, string)>> Rows(string sql)
            {
                await using var command = connection.CreateCommand();
                command.CommandText = sql;
                await using var reader = await command.ExecuteReaderAsync();
                var rows = new List<(string, string)>();
                while (await reader.ReadAsync())
                    rows.Add((Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture)!,
                        reader.FieldCount > 1 ? Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture)! : ""));
                return rows;
            }
            if (kind == StoreKind.Sqlite && (await Rows("PRAGMA integrity_check")).Single().Item1 != "ok")
                problems.Add("The SQLite integrity check failed.");
            var items = (await Rows("SELECT id FROM items")).Select(r => r.Item1).ToHashSet();
            // Extra items in the store are no problem: a create can be committed and its answer
            // lost.
            var lost = created.Count(id => !items.Contains(id));
            if (lost > 0)
                problems.Add($"{lost} acknowledged creates are missing.");
            var ratings = (await Rows("SELECT item_id || '/' || player_id, rating FROM reviews")).ToDictionary(r => r.Item1, r => r.Item2);
            // A missing row gives null and a changed rating gives other text. Both differ from the
            // expected "5" or "1", so both count as lost.
            var lostReviews = reviewed.Count(r => ratings.GetValueOrDefault(r.Key.Item + "/" + r.Key.Player) != r.Value.ToString(CultureInfo.InvariantCulture));
            if (lostReviews > 0)
                problems.Add($"{lostReviews} acknowledged reviews are missing.");
            // Covers unacknowledged writes too, so a review saved without its counter shows up:
            // four five-star rows beside a count5 of 3 list the item.
            var skewed = await Rows("""
                SELECT id, 0 FROM items i WHERE
                  i.count5 <> (SELECT COUNT(*) FROM reviews r WHERE r.item_id = i.id AND r.rating = 5) OR
                  i.count1 <> (SELECT COUNT(*) FROM reviews r WHERE r.item_id = i.id AND r.rating = 1) OR
                  i.rating_count <> i.count5 + i.count1
                """);
            if (skewed.Count > 0)
                problems.Add($"{skewed.Count} items' counts disagree with their reviews.");
            return problems;
        }, CancellationToken.None);
    }
}
