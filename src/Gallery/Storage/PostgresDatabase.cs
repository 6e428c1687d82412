using System.Data.Common;
using System.Net.Sockets;
using Npgsql;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// PostgreSQL through Npgsql. Many service processes may share one database: write transactions
/// lock the rows they change (SELECT ... FOR UPDATE) and the schema set-up runs under an advisory lock.
/// </summary>
internal sealed class PostgresDatabase : Database
{
    /// <summary>
    /// Processes exclude each other only while they use the same number, so changing it would let
    /// an old and a new version migrate at once.
    /// </summary>
    const long MigrationLockKey = 0x426F6C74_47616C;
    /// <summary>
    /// The SQLSTATE for a cancelled statement, which is also what a statement timeout raises.
    /// </summary>
    const string QueryCanceled = "57014";

    readonly NpgsqlDataSource source;
    readonly string budgetMs;

    public PostgresDatabase(string connectionString, TimeSpan searchBudget, int poolSize)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        if (!SaysPoolSize(connectionString))
            builder.ConnectionStringBuilder.MaxPoolSize = poolSize;
        // What the driver's metrics name the pool by: without it, the connection string (host, port,
        // database and user) would be a label of every pool metric.
        builder.Name = "gallery";
        source = builder.Build();
        budgetMs = Math.Max(1, (long)searchBudget.TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the operator's connection string sets the pool's size itself (it then wins over the setting).</summary>
    static bool SaysPoolSize(string connectionString)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.Keys.Cast<string>().Any(k => k.Replace(" ", "", StringComparison.Ordinal).Equals("maximumpoolsize", StringComparison.OrdinalIgnoreCase)
            || k.Replace(" ", "", StringComparison.Ordinal).Equals("maxpoolsize", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A PostgreSQL connection string, or null when <paramref name="configured"/> names a SQLite file.</summary>
    public static string? TryParse(string? configured)
    {
        if (string.IsNullOrWhiteSpace(configured))
            return null;
        if (configured.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            || configured.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return FromUri(new Uri(configured));
        try
        {
            // The builder throws ArgumentException on text that is not a list of known keywords,
            // such as a plain file path. Text that parses but names no host is not taken as
            // PostgreSQL either.
            var builder = new NpgsqlConnectionStringBuilder(configured);
            return string.IsNullOrEmpty(builder.Host) ? null : builder.ConnectionString;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    static string FromUri(Uri uri)
    {
        var builder = new NpgsqlConnectionStringBuilder { Host = uri.Host };
        // Uri gives -1 when the address has no port and no default is known for the scheme; the
        // builder's own default then stays.
        if (uri.Port > 0)
            builder.Port = uri.Port;
        var database = uri.AbsolutePath.Trim('/');
        if (database.Length > 0)
            builder.Database = Uri.UnescapeDataString(database);
        if (uri.UserInfo.Length > 0)
        {
            // Splits at the first colon only, so a password may contain more of them. Unescaping
            // comes after the split, or an encoded colon in the user name would be taken for the
            // separator.
            var parts = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1)
                builder.Password = Uri.UnescapeDataString(parts[1]);
        }
        return builder.ConnectionString;
    }

    /// <summary>The most connections this instance keeps to the server.</summary>
    public int PoolSize => new NpgsqlConnectionStringBuilder(source.ConnectionString).MaxPoolSize;

    public override string LockRow => " FOR UPDATE";

    public override string SkipLocked => " FOR UPDATE SKIP LOCKED";

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel)
    {
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancel);
            return await work(connection);
        }
        catch (Exception e) when (IsBusy(e))
        {
            throw new StoreBusyException("The database is unavailable.", e);
        }
    }

    /// <summary>
    /// The bounded read's statement goes out in one round trip between a SET and a RESET of the
    /// session's statement timeout; a statement stopped by it never reaches the RESET, so that is
    /// sent on its own before the connection goes back to the pool.
    /// </summary>
    public override string BoundedPrefix => "SET statement_timeout = " + budgetMs + "; ";

    public override string BoundedSuffix => "; RESET statement_timeout";

    public override async Task<T> ReadBoundedAsync<T>(Func<DbConnection, Task<T>> work, TimeSpan budget, CancellationToken cancel)
    {
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancel);
            try
            {
                // The filter leaves out cancellations asked for by the caller, so only a statement
                // stopped by the engine is reported as too expensive.
                return await work(connection);
            }
            catch (PostgresException e) when (e.SqlState == QueryCanceled && !cancel.IsCancellationRequested)
            {
                await using var reset = Sql.Command(connection, null, "RESET statement_timeout");
                // Sent without the caller's token, since a cancelled reset would leave the short
                // timeout on a pooled connection for its next user.
                await reset.ExecuteNonQueryAsync(CancellationToken.None);
                throw new SearchTooExpensiveException(e);
            }
        }
        catch (Exception e) when (IsBusy(e))
        {
            throw new StoreBusyException("The database is unavailable.", e);
        }
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken cancel)
    {
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancel);
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            // If the work throws, the commit is skipped and disposing the transaction rolls it
            // back. An early return from the work still commits.
            var result = await work(connection, transaction);
            await transaction.CommitAsync(cancel);
            return result;
        }
        catch (Exception e) when (IsBusy(e))
        {
            throw new StoreBusyException("The database is busy or unavailable.", e);
        }
    }

    public override Task MigrateAsync(Func<DbConnection, DbTransaction?, Task> migrate, CancellationToken cancel) =>
        WriteAsync(async (connection, transaction) =>
        {
            // Must come first: a second starting process waits here until the first one's
            // transaction ends, which also releases the lock, and then runs its migration against
            // the finished schema.
            await using (var command = Sql.Command(connection, transaction, "SELECT pg_advisory_xact_lock(?)", MigrationLockKey))
                await command.ExecuteNonQueryAsync(cancel);
            await migrate(connection, transaction);
            await using (var buckets = Sql.Command(connection, transaction, PostgresRateBuckets.CreateTable))
                await buckets.ExecuteNonQueryAsync(cancel);
            return true;
        }, cancel);

    /// <summary>
    /// PostgresException derives from NpgsqlException, so its arm has to come first. The codes
    /// cover serialization failures, deadlocks, unavailable locks and server shutdown or start-up;
    /// class 53 is lack of resources and class 08 is connection trouble. A unique violation, 23505,
    /// matches none and reaches the caller as it is.
    /// </summary>
    static bool IsBusy(Exception e) => e switch
    {
        PostgresException p => p.SqlState is "40001" or "40P01" or "55P03" or "57P01" or "57P02" or "57P03"
            || p.SqlState.StartsWith("53", StringComparison.Ordinal)
            || p.SqlState.StartsWith("08", StringComparison.Ordinal),
        NpgsqlException n => n.IsTransient || n.InnerException is SocketException or IOException or TimeoutException,
        SocketException or TimeoutException => true,
        _ => false,
    };

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
