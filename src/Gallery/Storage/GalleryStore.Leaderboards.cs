using System.Data.Common;

namespace Boltwork.Gallery.Storage;

internal sealed record LeaderboardRow(int Rank, string PlayerId, long TimeMs, long SubmittedMs, byte[] CarJson);

internal sealed record SubmitOutcome(bool Improved, long BestTimeMs, int Rank);

// The quest leaderboards: one best run per player and level, ranked by time.
internal sealed partial class GalleryStore
{
    /// <summary>Keeps the run when it beats the player's best on the level (or is the first), and tells the rank after.</summary>
    public Task<SubmitOutcome> SubmitRunAsync(string level, string playerId, long timeMs, string carJson, long nowMs) =>
        Timed("leaderboard-submit", database.WriteAsync(async (connection, transaction) =>
        {
            int changed;
            // The WHERE on the update keeps a slower run from replacing a faster one, even when two
            // instances submit the same player's runs at once: the row lock orders them.
            await using (var upsert = Sql.Command(connection, transaction,
                "INSERT INTO leaderboard_runs (level, player_id, time_ms, car_json, submitted_ms) VALUES (?, ?, ?, ?, ?) " +
                "ON CONFLICT (level, player_id) DO UPDATE SET time_ms = excluded.time_ms, car_json = excluded.car_json, submitted_ms = excluded.submitted_ms " +
                "WHERE excluded.time_ms < leaderboard_runs.time_ms",
                level, playerId, timeMs, carJson, nowMs))
                changed = await upsert.ExecuteNonQueryAsync();
            var (best, submitted) = await BestOf(connection, transaction, level, playerId) ?? throw new InvalidOperationException("The run vanished as it was kept.");
            return new SubmitOutcome(changed == 1, best, await RankOf(connection, transaction, level, playerId, best, submitted));
        }, CancellationToken.None));

    /// <summary>The fastest <paramref name="count"/> runs on the level, and the player's own run with its rank (null when none).</summary>
    public Task<(List<LeaderboardRow> Top, LeaderboardRow? Own)> LeaderboardAsync(string level, string playerId, int count, CancellationToken cancel) =>
        Timed("leaderboard-get", database.ReadAsync(async connection =>
        {
            var top = new List<LeaderboardRow>();
            await using (var command = Sql.Command(connection, null,
                "SELECT player_id, time_ms, submitted_ms, car_json FROM leaderboard_runs WHERE level = ? ORDER BY time_ms, submitted_ms, player_id LIMIT ?",
                level, (long)count))
            await using (var reader = await command.ExecuteReaderAsync(cancel))
                while (await reader.ReadAsync(cancel))
                    top.Add(new LeaderboardRow(top.Count + 1, reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), database.ReadUtf8(reader, 3)));
            var own = top.FirstOrDefault(r => r.PlayerId == playerId);
            if (own is null && await BestOf(connection, null, level, playerId) is var (best, submitted))
            {
                byte[]? carJson = null;
                await using (var car = Sql.Command(connection, null, "SELECT car_json FROM leaderboard_runs WHERE level = ? AND player_id = ?", level, playerId))
                await using (var reader = await car.ExecuteReaderAsync(cancel))
                    if (await reader.ReadAsync(cancel))
                        carJson = database.ReadUtf8(reader, 0);
                // One reader at a time on a connection: the rank is counted once the car is read.
                if (carJson is not null)
                    own = new LeaderboardRow(await RankOf(connection, null, level, playerId, best, submitted), playerId, best, submitted, carJson);
            }
            return (top, own);
        }, cancel));

    static async Task<(long TimeMs, long SubmittedMs)?> BestOf(DbConnection connection, DbTransaction? transaction, string level, string playerId)
    {
        await using var find = Sql.Command(connection, transaction,
            "SELECT time_ms, submitted_ms FROM leaderboard_runs WHERE level = ? AND player_id = ?", level, playerId);
        await using var reader = await find.ExecuteReaderAsync();
        return await reader.ReadAsync() ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    /// <summary>One more than the runs ahead in the board's order: a range of the board's index.</summary>
    static async Task<int> RankOf(DbConnection connection, DbTransaction? transaction, string level, string playerId, long timeMs, long submittedMs)
    {
        await using var count = Sql.Command(connection, transaction,
            "SELECT COUNT(*) FROM leaderboard_runs WHERE level = ? AND (time_ms, submitted_ms, player_id) < (?, ?, ?)",
            level, timeMs, submittedMs, playerId);
        return 1 + Convert.ToInt32(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
