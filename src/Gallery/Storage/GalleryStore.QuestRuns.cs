using System.Data.Common;
using Boltwork.Gallery.Contract;

namespace Boltwork.Gallery.Storage;

/// <summary>A submitted run as its player may read it.</summary>
internal sealed record QuestRunRow(
    string Id, string Level, string State, long SubmittedMs, long? Steps, long? TimeMs, bool? Improved,
    string? Refusal, string? Reason, long? VerdictMs);

/// <summary>A run a worker holds the lease of.</summary>
internal sealed record ClaimedRun(string Id, string Level, string CarJson, string Run, long Attempts);

/// <summary>What a worker found replaying a run.</summary>
internal sealed record RunOutcome(bool Verified, long Steps, long TimeMs, string? Refusal, string? Reason, string? CarKey);

// The queue of submitted runs: stored pending, leased by one worker at a time, then verified or refused.
internal sealed partial class GalleryStore
{
    /// <summary>Stores a run as pending; false (and nothing stored) when the player already has <paramref name="maxPending"/> waiting.</summary>
    public Task<bool> SubmitQuestRunAsync(string id, string level, string playerId, long claimedTimeMs, string carJson, string run, long nowMs, int maxPending) =>
        Timed("run-submit", database.WriteAsync(async (connection, transaction) =>
        {
            await using (var count = Sql.Command(connection, transaction,
                "SELECT COUNT(*) FROM quest_runs WHERE player_id = ? AND state = ?", playerId, QuestRunStates.Pending))
                if (Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) >= maxPending)
                    return false;
            await using var insert = Sql.Command(connection, transaction,
                "INSERT INTO quest_runs (id, level, player_id, car_json, run, claimed_time_ms, state, submitted_ms) VALUES (?, ?, ?, ?, ?, ?, ?, ?)",
                id, level, playerId, carJson, run, claimedTimeMs, QuestRunStates.Pending, nowMs);
            await insert.ExecuteNonQueryAsync();
            return true;
        }, CancellationToken.None));

    /// <summary>The player's own run by id (null for another's or an unknown one), with their best and rank on its level now.</summary>
    public Task<(QuestRunRow Run, (long TimeMs, int Rank)? Best)?> QuestRunAsync(string id, string playerId, CancellationToken cancel) =>
        Timed("run-get", database.ReadAsync<(QuestRunRow, (long, int)?)?>(async connection =>
        {
            QuestRunRow? run = null;
            await using (var command = Sql.Command(connection, null,
                "SELECT level, state, submitted_ms, steps, time_ms, improved, refusal, reason, verdict_ms FROM quest_runs WHERE id = ? AND player_id = ?",
                id, playerId))
            await using (var reader = await command.ExecuteReaderAsync(cancel))
                if (await reader.ReadAsync(cancel))
                    run = new QuestRunRow(id, reader.GetString(0), reader.GetString(1), reader.GetInt64(2),
                        NullableLong(reader, 3), NullableLong(reader, 4), NullableLong(reader, 5) is { } improved ? improved != 0 : null,
                        reader.IsDBNull(6) ? null : reader.GetString(6), reader.IsDBNull(7) ? null : reader.GetString(7), NullableLong(reader, 8));
            if (run is null)
                return null;
            if (run.State != QuestRunStates.Verified || await BestOf(connection, null, run.Level, playerId) is not var (best, submitted))
                return (run, null);
            return (run, (best, await RankOf(connection, null, run.Level, playerId, best, submitted)));
        }, cancel));

    static long? NullableLong(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetInt64(ordinal);

    /// <summary>
    /// Leases the oldest pending run whose lease is free or ran out to <paramref name="worker"/>. A run
    /// claimed more than <paramref name="maxAttempts"/> times (its workers died or failed on it) is
    /// refused instead, and the next one is taken. On PostgreSQL, SKIP LOCKED keeps workers that claim
    /// at the same moment off each other's rows; on SQLite the write itself is exclusive.
    /// </summary>
    public Task<ClaimedRun?> ClaimQuestRunAsync(string worker, long nowMs, long leaseMs, int maxAttempts) =>
        Timed("run-claim", database.WriteAsync<ClaimedRun?>(async (connection, transaction) =>
        {
            while (true)
            {
                ClaimedRun? claimed = null;
                await using (var claim = Sql.Command(connection, transaction,
                    "UPDATE quest_runs SET lease_owner = ?, lease_until_ms = ?, attempts = attempts + 1 WHERE id = " +
                    "(SELECT id FROM quest_runs WHERE state = ? AND (lease_until_ms IS NULL OR lease_until_ms < ?) ORDER BY submitted_ms, id LIMIT 1" + database.SkipLocked + ") " +
                    "RETURNING id, level, car_json, run, attempts",
                    worker, nowMs + leaseMs, QuestRunStates.Pending, nowMs))
                await using (var reader = await claim.ExecuteReaderAsync())
                    if (await reader.ReadAsync())
                        claimed = new ClaimedRun(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4));
                if (claimed is null || claimed.Attempts <= maxAttempts)
                    return claimed;
                await FinishAsync(connection, transaction, claimed.Id, QuestRunStates.Refused, null, null, null,
                    QuestRunRefusals.ReplayFailed, $"The run could not be replayed ({maxAttempts} attempts failed).", nowMs);
            }
        }, CancellationToken.None));

    /// <summary>Keeps the lease while the replay runs; false when it is no longer this worker's.</summary>
    public Task<bool> RenewQuestRunLeaseAsync(string id, string worker, long untilMs) => Timed("run-renew", database.WriteAsync(async (connection, transaction) =>
    {
        await using var renew = Sql.Command(connection, transaction,
            "UPDATE quest_runs SET lease_until_ms = ? WHERE id = ? AND lease_owner = ? AND state = ?", untilMs, id, worker, QuestRunStates.Pending);
        return await renew.ExecuteNonQueryAsync() == 1;
    }, CancellationToken.None));

    /// <summary>
    /// Gives a run back to the queue at once. <paramref name="countAttempt"/> false for a worker that
    /// stops before it finished (the run did nothing wrong); true after a replay that failed.
    /// </summary>
    public Task ReleaseQuestRunAsync(string id, string worker, bool countAttempt) => Timed("run-release", database.WriteAsync(async (connection, transaction) =>
    {
        await using var release = Sql.Command(connection, transaction,
            "UPDATE quest_runs SET lease_owner = NULL, lease_until_ms = NULL, attempts = attempts - ? WHERE id = ? AND lease_owner = ? AND state = ?",
            countAttempt ? 0L : 1L, id, worker, QuestRunStates.Pending);
        return await release.ExecuteNonQueryAsync();
    }, CancellationToken.None));

    /// <summary>
    /// Records a worker's verdict, only while the run is still pending under its lease (a worker that
    /// lost its lease changes nothing: whoever holds it now reaches the same verdict). A verified run
    /// becomes its player's best on the level when it is faster, with its car and the car's parts key.
    /// </summary>
    public Task<bool> ReportQuestRunAsync(string id, string worker, RunOutcome outcome, long nowMs) =>
        Timed("run-report", database.WriteAsync(async (connection, transaction) =>
        {
            string level, playerId, carJson;
            long submittedMs;
            await using (var find = Sql.Command(connection, transaction,
                "SELECT level, player_id, car_json, submitted_ms FROM quest_runs WHERE id = ? AND lease_owner = ? AND state = ?" + database.LockRow,
                id, worker, QuestRunStates.Pending))
            await using (var reader = await find.ExecuteReaderAsync())
            {
                if (!await reader.ReadAsync())
                    return false;
                (level, playerId, carJson, submittedMs) = (reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3));
            }
            if (!outcome.Verified)
            {
                await FinishAsync(connection, transaction, id, QuestRunStates.Refused, outcome.Steps, null, null, outcome.Refusal, outcome.Reason, nowMs);
                return true;
            }
            int changed;
            // The WHERE on the update keeps a slower run from replacing a faster one, even when two
            // workers report the same player's runs at once: the row lock orders them.
            await using (var upsert = Sql.Command(connection, transaction,
                "INSERT INTO leaderboard_runs (level, player_id, run_id, time_ms, car_json, car_key, submitted_ms) VALUES (?, ?, ?, ?, ?, ?, ?) " +
                "ON CONFLICT (level, player_id) DO UPDATE SET run_id = excluded.run_id, time_ms = excluded.time_ms, car_json = excluded.car_json, " +
                "car_key = excluded.car_key, submitted_ms = excluded.submitted_ms WHERE excluded.time_ms < leaderboard_runs.time_ms",
                level, playerId, id, outcome.TimeMs, carJson, outcome.CarKey ?? "", submittedMs))
                changed = await upsert.ExecuteNonQueryAsync();
            if (changed == 1)
            {
                await using var version = Sql.Command(connection, transaction, "UPDATE board_version SET version = version + 1 WHERE id = 1");
                await version.ExecuteNonQueryAsync();
            }
            await FinishAsync(connection, transaction, id, QuestRunStates.Verified, outcome.Steps, outcome.TimeMs, changed == 1, null, null, nowMs);
            return true;
        }, CancellationToken.None));

    static async Task FinishAsync(DbConnection connection, DbTransaction? transaction, string id, string state, long? steps, long? timeMs, bool? improved,
        string? refusal, string? reason, long nowMs)
    {
        await using var finish = Sql.Command(connection, transaction,
            "UPDATE quest_runs SET state = ?, steps = ?, time_ms = ?, improved = ?, refusal = ?, reason = ?, verdict_ms = ?, lease_owner = NULL, lease_until_ms = NULL WHERE id = ?",
            state, (object?)steps ?? DBNull.Value, (object?)timeMs ?? DBNull.Value, improved is { } i ? (i ? 1L : 0L) : DBNull.Value,
            (object?)refusal ?? DBNull.Value, (object?)reason ?? DBNull.Value, nowMs, id);
        await finish.ExecuteNonQueryAsync();
    }

    /// <summary>How many runs wait, and how old the oldest is: what an operator watches.</summary>
    public Task<(long Pending, long? OldestSubmittedMs)> QuestRunQueueAsync(CancellationToken cancel) => Timed("run-queue", database.ReadAsync(async connection =>
    {
        await using var command = Sql.Command(connection, null, "SELECT COUNT(*), MIN(submitted_ms) FROM quest_runs WHERE state = ?", QuestRunStates.Pending);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        return (reader.GetInt64(0), reader.IsDBNull(1) ? (long?)null : reader.GetInt64(1));
    }, cancel));
}
