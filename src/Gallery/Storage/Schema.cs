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
        [
            // Runs count only once a replay has verified them. The times taken on the sender's word
            // before are kept aside for the operator and shown nowhere.
            "ALTER TABLE leaderboard_runs RENAME TO unverified_runs",
            "DROP INDEX leaderboard_by_time",
            // Every submitted run, waiting for a worker or with its verdict.
            """
            CREATE TABLE quest_runs (
                id TEXT PRIMARY KEY,
                level TEXT NOT NULL,
                player_id TEXT NOT NULL,
                car_json TEXT NOT NULL,
                run TEXT NOT NULL,
                claimed_time_ms BIGINT NOT NULL,
                state TEXT NOT NULL,
                submitted_ms BIGINT NOT NULL,
                lease_owner TEXT,
                lease_until_ms BIGINT,
                attempts BIGINT NOT NULL DEFAULT 0,
                steps BIGINT,
                time_ms BIGINT,
                improved BIGINT,
                refusal TEXT,
                reason TEXT,
                verdict_ms BIGINT)
            """,
            "CREATE INDEX quest_runs_queue ON quest_runs (state, submitted_ms, id)",
            "CREATE INDEX quest_runs_by_player ON quest_runs (player_id, state)",
            // Each player's best verified run per level, with its car and the car's parts key as
            // they were when the run was accepted: a board read never unpacks a car.
            """
            CREATE TABLE leaderboard_runs (
                level TEXT NOT NULL,
                player_id TEXT NOT NULL,
                run_id TEXT NOT NULL,
                time_ms BIGINT NOT NULL,
                car_json TEXT NOT NULL,
                car_key TEXT NOT NULL,
                submitted_ms BIGINT NOT NULL,
                PRIMARY KEY (level, player_id))
            """,
            "CREATE INDEX leaderboard_by_time ON leaderboard_runs (level, time_ms, submitted_ms, player_id)",
            // One number that moves on whenever any board changes: what the per-car caches compare.
            "CREATE TABLE board_version (id BIGINT PRIMARY KEY, version BIGINT NOT NULL)",
            "INSERT INTO board_version (id, version) VALUES (1, 0)",
        ],
    ];

    public static int LatestVersion => Steps.Length;

    public static Task MigrateAsync(DbConnection connection, DbTransaction? transaction) => MigrateAsync(connection, transaction, LatestVersion);

    /// <summary>Moves the schema on to <paramref name="target"/> (an older version only for tests of an upgrade).</summary>
    internal static async Task MigrateAsync(DbConnection connection, DbTransaction? transaction, int target)
    {
        await Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
        long version;
        await using (var read = Sql.Command(connection, transaction, "SELECT MAX(version) FROM schema_version"))
            version = await read.ExecuteScalarAsync() is long v ? v : 0;
        if (version > LatestVersion)
            throw new SchemaTooNewException($"The database has schema version {version}, newer than this program ({LatestVersion}).");
        for (var step = (int)version; step < target; step++)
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
