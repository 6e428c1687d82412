/*
 * Builds the starting data of a load run and returns what the scenarios need to send valid
 * requests. SeedAsync opens the store, runs the migrations, then writes the players before the
 * items, because each item names a player as its creator. Rows go in through WriteAsync in batches
 * of 5,000. The returned lists keep insertion order, and both the creator indexes and the choice
 * of items to delete in Scenarios depend on that order.
 */
using System.Diagnostics;
using System.Text.Json;
using Boltwork.Gallery.Security;
using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Load;

/// <summary>
/// Ticket is the plain value sent as the bearer token; the sessions table gets only its hash.
/// </summary>
internal sealed record SeededPlayer(string DeviceId, string EntityId, string Ticket);

/// <summary>
/// Creator is an index into the player list, not an entity id. Scenarios uses it to find the ticket
/// for a delete and to avoid reviews by the creator.
/// </summary>
internal sealed record SeededItem(string Id, int Creator);

/// <summary>
/// Fills a fresh store straight through the service's own schema (far faster than 100,000 HTTP
/// creates): players with open sessions, and items with ratings spread over the scale.
/// </summary>
internal static class Seeder
{
    public static async Task<(List<SeededPlayer> Players, List<SeededItem> Items)> SeedAsync(string dataDir, string? database, int players, int items)
    {
        var clock = Stopwatch.StartNew();
        await using var db = Database.Open(database, dataDir);
        await db.MigrateAsync(Schema.MigrateAsync, CancellationToken.None);
        // The fixed seed gives the same rating counts on each run.
        var random = new Random(7);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var seededPlayers = new List<SeededPlayer>(players);
        for (var i = 0; i < players; i++)
            seededPlayers.Add(new SeededPlayer($"load-player-{i:D6}", Hashing.NewId(), Hashing.NewTicket()));
        const int batch = 5000;
        for (var start = 0; start < players; start += batch)
            await db.WriteAsync(async (connection, transaction) =>
            {
                foreach (var p in seededPlayers.Skip(start).Take(batch))
                {
                    // The hash covers the same DeviceId that the sign-in scenario sends as
                    // CustomId.
                    await using (var account = Sql.Command(connection, transaction, "INSERT INTO accounts (id, identity_hash, created_ms) VALUES (?, ?, ?)",
                        p.EntityId, Hashing.Sha256Hex("custom:" + p.DeviceId), now))
                        await account.ExecuteNonQueryAsync();
                    // Sessions last 24 hours from the start of seeding, so they outlast a run of
                    // ordinary length.
                    await using var session = Sql.Command(connection, transaction, "INSERT INTO sessions (ticket_hash, entity_id, expires_ms) VALUES (?, ?, ?)",
                        Hashing.Sha256Hex(p.Ticket), p.EntityId, now + (long)TimeSpan.FromHours(24).TotalMilliseconds);
                    await session.ExecuteNonQueryAsync();
                }
                return true;
            }, CancellationToken.None);

        var seededItems = new List<SeededItem>(items);
        var title = JsonSerializer.Serialize(new Dictionary<string, string> { ["neutral"] = "Test model" });
        for (var start = 0; start < items; start += batch)
            await db.WriteAsync(async (connection, transaction) =>
            {
                // The upper bound cuts the last batch short: 12,000 items are written as 5,000,
                // 5,000 and 2,000.
                for (var i = start; i < Math.Min(items, start + batch); i++)
                {
                    // Items go round the players in turn: with 10,000 players, item 10,003 belongs
                    // to player 3. Seeding any items needs at least one player.
                    var creator = i % players;
                    var id = Hashing.NewId();
                    // About a quarter of the items are forced to have no 5 ratings, which spreads
                    // the averages towards the low end.
                    var count5 = random.Next(0, 4) == 0 ? 0 : random.Next(0, 20);
                    var count1 = random.Next(0, 8);
                    var total = count5 + count1;
                    // Creation times lie one second apart and end one second before now, so the
                    // end of the list is the newest part. The average is weighted: 9 fives and 3
                    // ones give (45 + 3) / 12 = 4.0, and an unrated item gets 0.0 instead of a
                    // division by zero.
                    await using var insert = Sql.Command(connection, transaction,
                        "INSERT INTO items (id, type, creator_id, creator_key, title_json, display_json, creation_ms, count5, count1, rating_count, rating_avg) VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?)",
                        id, "ugc", seededPlayers[creator].EntityId, "title_player_account!" + seededPlayers[creator].EntityId, title,
                        Scenarios.ModelJson(i), now - (items - i) * 1000L, (long)count5, (long)count1, (long)total,
                        total == 0 ? 0.0 : (5.0 * count5 + count1) / total);
                    await insert.ExecuteNonQueryAsync();
                    seededItems.Add(new SeededItem(id, creator));
                }
                return true;
            }, CancellationToken.None);
        Console.WriteLine($"Seeded {players:N0} players and {items:N0} items in {clock.Elapsed.TotalSeconds:0.0} s.");
        return (seededPlayers, seededItems);
    }
}
