using System.Data.Common;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// The one schema, written in SQL that SQLite and PostgreSQL read alike. Each step moves the
/// database one version on; start-up applies the ones it has not seen.
/// </summary>
internal static class Schema
{
    static readonly string[][] Steps =
    [
        [
            """
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                identity_hash TEXT NOT NULL UNIQUE,
                created_ms BIGINT NOT NULL)
            """,
            """
            CREATE TABLE sessions (
                ticket_hash TEXT PRIMARY KEY,
                entity_id TEXT NOT NULL,
                expires_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX sessions_by_expiry ON sessions (expires_ms)",
            """
            CREATE TABLE items (
                id TEXT PRIMARY KEY,
                type TEXT NOT NULL,
                creator_id TEXT NOT NULL,
                creator_key TEXT NOT NULL,
                title_json TEXT NOT NULL,
                display_json TEXT NOT NULL,
                creation_ms BIGINT NOT NULL,
                count5 BIGINT NOT NULL DEFAULT 0,
                count1 BIGINT NOT NULL DEFAULT 0,
                rating_count BIGINT NOT NULL DEFAULT 0,
                rating_avg DOUBLE PRECISION NOT NULL DEFAULT 0)
            """,
            // One index per sort the search offers, each ending in the id tie-break, so every page
            // is an index range scan whatever its depth.
            "CREATE INDEX items_by_date ON items (creation_ms, id)",
            "CREATE INDEX items_by_rating ON items (rating_avg, rating_count, id)",
            "CREATE INDEX items_by_count ON items (rating_count, id)",
            "CREATE INDEX items_by_creator_date ON items (creator_key, creation_ms, id)",
            "CREATE INDEX items_by_creator_rating ON items (creator_key, rating_avg, rating_count, id)",
            """
            CREATE TABLE reviews (
                item_id TEXT NOT NULL,
                player_id TEXT NOT NULL,
                rating BIGINT NOT NULL,
                PRIMARY KEY (item_id, player_id))
            """,
        ],
        [
            // Each player's best run per level, with the car that drove it.
            """
            CREATE TABLE leaderboard_runs (
                level TEXT NOT NULL,
                player_id TEXT NOT NULL,
                time_ms BIGINT NOT NULL,
                car_json TEXT NOT NULL,
                submitted_ms BIGINT NOT NULL,
                PRIMARY KEY (level, player_id))
            """,
            // The board's order: fastest first, the earlier of two equal times ahead.
            "CREATE INDEX leaderboard_by_time ON leaderboard_runs (level, time_ms, submitted_ms, player_id)",
        ],
    ];

    public static int LatestVersion => Steps.Length;

    public static async Task MigrateAsync(DbConnection connection, DbTransaction? transaction)
    {
        await Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
        long version;
        await using (var read = Sql.Command(connection, transaction, "SELECT MAX(version) FROM schema_version"))
            version = await read.ExecuteScalarAsync() is long v ? v : 0;
        if (version > LatestVersion)
            throw new InvalidOperationException($"The database has schema version {version}, newer than this service ({LatestVersion}).");
        for (var step = (int)version; step < LatestVersion; step++)
        {
            foreach (var statement in Steps[step])
                await Execute(connection, transaction, statement);
            await using var mark = Sql.Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (?)", (long)(step + 1));
            await mark.ExecuteNonQueryAsync();
        }
    }

    static async Task Execute(DbConnection connection, DbTransaction? transaction, string text)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        await command.ExecuteNonQueryAsync();
    }
}
