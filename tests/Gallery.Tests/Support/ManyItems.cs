/*
 * Inserts numbered rows straight into the items table, past the service's API, with one SQL text
 * for each store kind, run through the database's own write path.
 */
using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>Fills a store's item table in one statement, for tests that need volume, not realism.</summary>
internal static class ManyItems
{
    public static async Task InsertAsync(TestStore store, StoreKind kind, int count)
    {
        await using var database = Database.Open(store.Database, store.DataDir);
        // Both texts produce the same rows. The id is the row number as 16 upper-case hex digits,
        // so row 26 gets 000000000000001A, and creation_ms is that number too, so ordering by id
        // and by time agree. The doubled braces in the interpolated PostgreSQL text come out as
        // '{}'.
        var text = kind == StoreKind.Sqlite
            ? $"WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {count}) " +
              "INSERT INTO items (id, type, creator_id, creator_key, title_json, display_json, creation_ms) " +
              "SELECT printf('%016X', i), 'ugc', 'C0', 'title_player_account!C0', '{}', '{}', i FROM n"
            : "INSERT INTO items (id, type, creator_id, creator_key, title_json, display_json, creation_ms) " +
              $"SELECT lpad(upper(to_hex(i)), 16, '0'), 'ugc', 'C0', 'title_player_account!C0', '{{}}', '{{}}', i FROM generate_series(1, {count}) AS i";
        await database.WriteAsync(async (connection, transaction) =>
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = text;
            return await command.ExecuteNonQueryAsync();
        }, CancellationToken.None);
    }
}
