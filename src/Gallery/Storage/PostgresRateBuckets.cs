using Boltwork.Gallery.Http;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// Token buckets in the shared PostgreSQL database, so that every instance behind a proxy counts
/// against the same quota. One statement per take: the upsert locks the bucket's row, refills it,
/// takes a token only when one is free and says whether it did, so concurrent instances never both
/// take the last token. The table is unlogged: counters need no crash safety, and writes to it cost
/// no WAL flush.
/// </summary>
internal sealed class PostgresRateBuckets(PostgresDatabase database) : IRateBuckets
{
    public const string CreateTable =
        "CREATE UNLOGGED TABLE IF NOT EXISTS rate_buckets (key TEXT PRIMARY KEY, used DOUBLE PRECISION NOT NULL, stamp_ms BIGINT NOT NULL, taken BOOLEAN NOT NULL)";

    const int SweepEvery = 5000;
    const string Refilled = "GREATEST(0, b.used - GREATEST(0, @now - b.stamp_ms) * @rate)";

    static readonly string Take =
        "INSERT INTO rate_buckets AS b (key, used, stamp_ms, taken) VALUES (@key, 1, @now, TRUE) " +
        "ON CONFLICT (key) DO UPDATE SET " +
        $"taken = {Refilled} + 1 <= @limit, " +
        $"used = {Refilled} + CASE WHEN {Refilled} + 1 <= @limit THEN 1 ELSE 0 END, " +
        "stamp_ms = GREATEST(b.stamp_ms, @now) " +
        "RETURNING taken, used";

    static readonly string Charge =
        "INSERT INTO rate_buckets AS b (key, used, stamp_ms, taken) VALUES (@key, @tokens, @now, TRUE) " +
        $"ON CONFLICT (key) DO UPDATE SET used = {Refilled} + @tokens, stamp_ms = GREATEST(b.stamp_ms, @now)";

    int takes;

    public async ValueTask ChargeAsync(string key, int perMinute, long nowMs, double tokens) =>
        await database.ReadAsync(async connection =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = Charge;
            Add(command, "key", key);
            Add(command, "now", nowMs);
            Add(command, "rate", perMinute / 60_000.0);
            Add(command, "tokens", tokens);
            return await command.ExecuteNonQueryAsync();
        }, CancellationToken.None);

    public async ValueTask<int?> TakeAsync(string key, int perMinute, long nowMs)
    {
        var (taken, used) = await database.ReadAsync(async connection =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = Take;
            Add(command, "key", key);
            Add(command, "now", nowMs);
            Add(command, "rate", perMinute / 60_000.0);
            Add(command, "limit", (double)perMinute);
            await using var reader = await command.ExecuteReaderAsync();
            await reader.ReadAsync();
            return (reader.GetBoolean(0), reader.GetDouble(1));
        }, CancellationToken.None);
        if (Interlocked.Increment(ref takes) % SweepEvery == 0)
            await SweepAsync(nowMs);
        return taken ? null : TokenBucket.SecondsUntilFree(used, perMinute);
    }

    /// <summary>A bucket untouched for two minutes is full again, the same as no row at all.</summary>
    Task<int> SweepAsync(long nowMs) => database.ReadAsync(async connection =>
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM rate_buckets WHERE stamp_ms < @before";
        Add(command, "before", nowMs - 120_000);
        return await command.ExecuteNonQueryAsync();
    }, CancellationToken.None);

    static void Add(System.Data.Common.DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
