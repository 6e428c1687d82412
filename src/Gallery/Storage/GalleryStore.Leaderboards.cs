using System.Data.Common;

namespace Boltwork.Gallery.Storage;

internal sealed record LeaderboardRow(int Rank, string PlayerId, long TimeMs, long SubmittedMs, byte[] CarJson);

/// <summary>A board's run without its car: the parts key that was stored with it stands for the car.</summary>
internal sealed record LeaderboardKeyRow(int Rank, string PlayerId, long TimeMs, long SubmittedMs, string CarKey);

// The quest leaderboards: each player's best verified run per level, ranked by time.
internal sealed partial class GalleryStore
{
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

    /// <summary>The fastest <paramref name="count"/> runs on the level with their cars' parts keys, not the cars.</summary>
    public Task<List<LeaderboardKeyRow>> LeaderboardKeysAsync(string level, int count, CancellationToken cancel) =>
        Timed("leaderboard-keys", database.ReadAsync(async connection =>
        {
            var top = new List<LeaderboardKeyRow>();
            await using var command = Sql.Command(connection, null,
                "SELECT player_id, time_ms, submitted_ms, car_key FROM leaderboard_runs WHERE level = ? ORDER BY time_ms, submitted_ms, player_id LIMIT ?",
                level, (long)count);
            await using var reader = await command.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel))
                top.Add(new LeaderboardKeyRow(top.Count + 1, reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3)));
            return top;
        }, cancel));

    /// <summary>A number that changes whenever a board changes, on whichever instance.</summary>
    public Task<long> BoardVersionAsync(CancellationToken cancel) => Timed("board-version", database.ReadAsync(async connection =>
    {
        await using var command = Sql.Command(connection, null, "SELECT version FROM board_version WHERE id = 1");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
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
