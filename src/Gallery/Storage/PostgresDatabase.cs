using System.Data.Common;
using System.Net.Sockets;
using Npgsql;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// PostgreSQL through Npgsql. Many service processes may share one database: write transactions
/// lock the rows they change (SELECT ... FOR UPDATE) and the schema set-up runs under an advisory lock.
/// </summary>
internal sealed class PostgresDatabase(string connectionString) : Database
{
    const long MigrationLockKey = 0x426F6C74_47616C;

    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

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
        if (uri.Port > 0)
            builder.Port = uri.Port;
        var database = uri.AbsolutePath.Trim('/');
        if (database.Length > 0)
            builder.Database = Uri.UnescapeDataString(database);
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1)
                builder.Password = Uri.UnescapeDataString(parts[1]);
        }
        return builder.ConnectionString;
    }

    public override string LockRow => " FOR UPDATE";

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

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken cancel)
    {
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancel);
            await using var transaction = await connection.BeginTransactionAsync(cancel);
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
            await using (var command = Sql.Command(connection, transaction, "SELECT pg_advisory_xact_lock(?)", MigrationLockKey))
                await command.ExecuteNonQueryAsync(cancel);
            await migrate(connection, transaction);
            return true;
        }, cancel);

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
