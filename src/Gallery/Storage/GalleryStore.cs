/*
 * Keeps accounts, sessions, items and reviews in the database. Each operation passes a delegate to
 * Database, which supplies the connection and, for writes, a transaction that commits when the
 * delegate returns; apart from the migration, Timed wraps the resulting task to measure it. The
 * schema has to be set up through MigrateAsync before the operations that use tables. The writes
 * pass CancellationToken.None, so a caller that goes away does not stop them halfway. The state
 * held in memory is the database and a sign-in counter.
 */
using System.Data.Common;

namespace Boltwork.Gallery.Storage;

/// <summary>The gallery's data operations, each one read or one write transaction.</summary>
internal sealed partial class GalleryStore(Database database) : IAsyncDisposable
{
    /// <summary>
    /// Lives in memory and is shared by concurrent sign-ins, hence the Interlocked increment; it
    /// starts from zero with each store object.
    /// </summary>
    int signInsSinceSweep;

    public Task MigrateAsync(CancellationToken cancel) => database.MigrateAsync(Schema.MigrateAsync, cancel);

    /// <summary>
    /// Needs a working connection but no table. A failure surfaces as an exception, so the result
    /// is never false.
    /// </summary>
    public Task<bool> PingAsync(CancellationToken cancel) => Timed("ping", database.ReadAsync(async connection =>
    {
        await using var command = Sql.Command(connection, null, "SELECT 1");
        await command.ExecuteScalarAsync(cancel);
        return true;
    }, cancel));

    /// <summary>Finds (or, when allowed, creates) the account of a device identity and opens a session on it.</summary>
    public Task<SignInOutcome?> SignInAsync(string identityHash, bool create, string ticketHash, long nowMs, long expiresMs) =>
        Timed("sign-in", database.WriteAsync<SignInOutcome?>(async (connection, transaction) =>
        {
            var entityId = await FindAccount(connection, transaction, identityHash);
            var newlyCreated = false;
            if (entityId is null)
            {
                // Null tells the caller that the device has no account and none was wanted;
                // nothing has been written by then.
                if (!create)
                    return null;
                // ON CONFLICT: two services creating the same device's account at once end on one account.
                await using (var insert = Sql.Command(connection, transaction,
                    "INSERT INTO accounts (id, identity_hash, created_ms) VALUES (?, ?, ?) ON CONFLICT (identity_hash) DO NOTHING",
                    Security.Hashing.NewId(), identityHash, nowMs))
                    newlyCreated = await insert.ExecuteNonQueryAsync() == 1;
                // The id is read back instead of reusing the generated one, because on a conflict
                // the insert does nothing and the account carries the other service's id. In that
                // case newlyCreated stays false.
                entityId = await FindAccount(connection, transaction, identityHash)
                    ?? throw new InvalidOperationException("The account vanished while it was created.");
            }
            await using (var session = Sql.Command(connection, transaction,
                "INSERT INTO sessions (ticket_hash, entity_id, expires_ms) VALUES (?, ?, ?)", ticketHash, entityId, expiresMs))
                await session.ExecuteNonQueryAsync();
            // Sign-ins number 1000, 2000 and so on also clear out expired sessions, inside their
            // own transaction, so a failing sweep fails that sign-in as well.
            if (Interlocked.Increment(ref signInsSinceSweep) % 1000 == 0)
            {
                await using var sweep = Sql.Command(connection, transaction, "DELETE FROM sessions WHERE expires_ms < ?", nowMs);
                await sweep.ExecuteNonQueryAsync();
            }
            return new SignInOutcome(entityId, newlyCreated);
        }, CancellationToken.None));

    static async Task<string?> FindAccount(DbConnection connection, DbTransaction? transaction, string identityHash)
    {
        await using var find = Sql.Command(connection, transaction, "SELECT id FROM accounts WHERE identity_hash = ?", identityHash);
        // With no matching row the scalar is null, which callers take as "no account".
        return await find.ExecuteScalarAsync() as string;
    }

    public Task<SessionRow?> FindSessionAsync(string ticketHash, CancellationToken cancel) =>
        Timed("find-session", database.ReadAsync<SessionRow?>(async connection =>
        {
            // Expiry is not tested here: an outdated session is still returned until a sweep
            // deletes it, so the caller must compare the expiry time itself.
            await using var command = Sql.Command(connection, null,
                "SELECT entity_id, expires_ms FROM sessions WHERE ticket_hash = ?", ticketHash);
            await using var reader = await command.ExecuteReaderAsync(cancel);
            return await reader.ReadAsync(cancel) ? new SessionRow(reader.GetString(0), reader.GetInt64(1)) : null;
        }, cancel));

    public Task CreateItemAsync(NewItem item) => Timed("create", database.WriteAsync(async (connection, transaction) =>
    {
        await using var insert = Sql.Command(connection, transaction,
            "INSERT INTO items (id, type, creator_id, creator_key, title_json, display_json, creation_ms) VALUES (?, ?, ?, ?, ?, ?, ?)",
            item.Id, item.Type, item.CreatorId, item.CreatorKey, item.TitleJson, item.DisplayJson, item.CreationMs);
        return await insert.ExecuteNonQueryAsync();
    }, CancellationToken.None));

    public Task<DeleteOutcome> DeleteItemAsync(string id, string callerId) => Timed("delete", database.WriteAsync(async (connection, transaction) =>
    {
        string? creator;
        // LockRow keeps the item's row locked, where the engine has such a clause, from the
        // creator check until the deletes commit.
        await using (var find = Sql.Command(connection, transaction, "SELECT creator_id FROM items WHERE id = ?" + database.LockRow, id))
            creator = await find.ExecuteScalarAsync() as string;
        if (creator is null)
            return DeleteOutcome.NotFound;
        if (!string.Equals(creator, callerId, StringComparison.Ordinal))
            return DeleteOutcome.NotCreator;
        // Reviews go before the item they refer to, and both deletes share the transaction, so
        // neither can take effect without the other.
        await using (var reviews = Sql.Command(connection, transaction, "DELETE FROM reviews WHERE item_id = ?", id))
            await reviews.ExecuteNonQueryAsync();
        await using (var item = Sql.Command(connection, transaction, "DELETE FROM items WHERE id = ?", id))
            await item.ExecuteNonQueryAsync();
        return DeleteOutcome.Deleted;
    }, CancellationToken.None));

    /// <summary>Records (or replaces) a player's review and moves the item's counts in the same transaction.</summary>
    public Task<ReviewOutcome> ReviewItemAsync(string id, string playerId, int rating) => Timed("review", database.WriteAsync(async (connection, transaction) =>
    {
        long count5, count1;
        // The row lock makes two reviews of one item take turns; without it both could start from
        // the same counts and one change would be lost. The braces close the reader before the
        // next command uses the connection.
        await using (var find = Sql.Command(connection, transaction, "SELECT count5, count1, creator_id FROM items WHERE id = ?" + database.LockRow, id))
        await using (var reader = await find.ExecuteReaderAsync())
        {
            if (!await reader.ReadAsync())
                return ReviewOutcome.NotFound;
            if (string.Equals(reader.GetString(2), playerId, StringComparison.Ordinal))
                return ReviewOutcome.OwnItem;
            count5 = reader.GetInt64(0);
            count1 = reader.GetInt64(1);
        }
        long? previous;
        // Only a 64-bit value matches the pattern, so the rating column has to read back as long.
        // No row gives null, meaning a first review.
        await using (var old = Sql.Command(connection, transaction,
            "SELECT rating FROM reviews WHERE item_id = ? AND player_id = ?", id, playerId))
            previous = await old.ExecuteScalarAsync() is long r ? r : null;
        // Repeating the same rating must leave the counts alone; a null previous never equals a
        // rating, so first reviews go on.
        if (previous == rating)
            return ReviewOutcome.Reviewed;

        await using (var upsert = Sql.Command(connection, transaction,
            "INSERT INTO reviews (item_id, player_id, rating) VALUES (?, ?, ?) ON CONFLICT (item_id, player_id) DO UPDATE SET rating = excluded.rating",
            id, playerId, (long)rating))
            await upsert.ExecuteNonQueryAsync();

        // Takes the old rating out before adding the new one. With count5 = 3 and count1 = 2, a
        // change from 1 to 5 gives 4 and 1, a total of 5 and an average of (5 * 4 + 1) / 5 = 4.2.
        // The else branch counts anything but 5 as a 1, so callers must pass only 1 or 5.
        if (previous == 5) count5--;
        if (previous == 1) count1--;
        if (rating == 5) count5++;
        else count1++;
        var total = count5 + count1;
        var average = total == 0 ? 0.0 : (5.0 * count5 + count1) / total;
        await using (var update = Sql.Command(connection, transaction,
            "UPDATE items SET count5 = ?, count1 = ?, rating_count = ?, rating_avg = ? WHERE id = ?",
            count5, count1, total, average, id))
            await update.ExecuteNonQueryAsync();
        return ReviewOutcome.Reviewed;
    }, CancellationToken.None));

    public Task<List<ItemRow>> SearchAsync(Sql query, TimeSpan budget, CancellationToken cancel) => Timed("search", database.ReadBoundedAsync(async connection =>
    {
        // The prefix and suffix are empty unless the engine sets its time limit in SQL.
        await using var command = query.Command(connection, null, database.BoundedPrefix, database.BoundedSuffix);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<ItemRow>();
        // Columns are read by position, so the ordinals must follow the order of
        // SearchQuery.Columns: 0 is id, 5 is creation_ms, 9 is rating_avg. Reordering that list
        // means changing this too.
        while (await reader.ReadAsync(cancel))
            rows.Add(new ItemRow(
                reader.GetString(0), reader.GetString(1), reader.GetString(2), database.ReadUtf8(reader, 3), database.ReadUtf8(reader, 4),
                reader.GetInt64(5), reader.GetInt64(6), reader.GetInt64(7), reader.GetInt64(8), reader.GetDouble(9)));
        return rows;
    }, budget, cancel));

    /// <summary>Store time by operation, for the metrics; the work is already running when this is called.</summary>
    static async Task<T> Timed<T>(string operation, Task<T> work)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return await work;
        }
        finally
        {
            // In a finally block so that failed and cancelled operations are measured as well.
            Hosting.GalleryMetrics.StoreSeconds.WithLabels(operation).Observe(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    }

    /// <summary>
    /// The store owns the database it was given and closes it with itself.
    /// </summary>
    public ValueTask DisposeAsync() => database.DisposeAsync();
}
