using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// One SQLite file in WAL mode. Reads run on a small pool of connections in parallel; writes go
/// one at a time through a single connection, each in BEGIN IMMEDIATE with synchronous=FULL, so an
/// acknowledged write is on disk. Waiting in this process is cheaper than SQLite's own busy loop,
/// so the write gate is a semaphore; another process holding the lock still shows as SQLITE_BUSY,
/// which becomes a 503 after the command timeout.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    const int BusyTimeoutSeconds = 3;
    static readonly TimeSpan WriteQueueTimeout = TimeSpan.FromSeconds(5);

    readonly string connectionString;
    readonly ConcurrentBag<SqliteConnection> readers = [];
    readonly SemaphoreSlim writeGate = new(1, 1);
    SqliteConnection? writer;

    public SqliteDatabase(string connectionString) => this.connectionString = connectionString;

    public static string ConnectionStringFor(string? configured, string dataDir)
    {
        var builder = configured is not null && configured.Contains('=')
            ? new SqliteConnectionStringBuilder(configured)
            : new SqliteConnectionStringBuilder { DataSource = configured ?? Path.Combine(dataDir, "gallery.db") };
        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        builder.Pooling = false;
        builder.DefaultTimeout = BusyTimeoutSeconds;
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        return builder.ToString();
    }

    public override string LockRow => "";

    // SQLite keeps TEXT as UTF-8 already; reading it as a blob hands over those bytes.
    public override byte[] ReadUtf8(DbDataReader reader, int ordinal) => reader.GetFieldValue<byte[]>(ordinal);

    SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using var pragmas = connection.CreateCommand();
            pragmas.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;";
            pragmas.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel)
    {
        SqliteConnection? connection = null;
        try
        {
            if (!readers.TryTake(out connection))
                connection = OpenConnection();
            var result = await work(connection);
            readers.Add(connection);
            connection = null;
            return result;
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            throw new StoreBusyException("The database is locked.", e);
        }
        catch (SqliteException e) when (IsUnavailable(e))
        {
            throw new StoreBusyException("The database cannot be opened.", e);
        }
        finally
        {
            connection?.Dispose();
        }
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken cancel)
    {
        if (!await writeGate.WaitAsync(WriteQueueTimeout, cancel))
            throw new StoreBusyException("Too many writes are waiting.");
        try
        {
            writer ??= OpenConnection();
            Execute(writer, "BEGIN IMMEDIATE");
            try
            {
                var result = await work(writer, null);
                Execute(writer, "COMMIT");
                return result;
            }
            catch
            {
                TryRollback(writer);
                throw;
            }
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            throw new StoreBusyException("The database is locked.", e);
        }
        catch (SqliteException e) when (IsUnavailable(e))
        {
            DropWriter();
            throw new StoreBusyException("The database cannot be written.", e);
        }
        finally
        {
            writeGate.Release();
        }
    }

    public override Task MigrateAsync(Func<DbConnection, DbTransaction?, Task> migrate, CancellationToken cancel) =>
        WriteAsync(async (connection, transaction) =>
        {
            await migrate(connection, transaction);
            return true;
        }, cancel);

    static void Execute(SqliteConnection connection, string text)
    {
        using var command = connection.CreateCommand();
        command.CommandText = text;
        command.ExecuteNonQuery();
    }

    static void TryRollback(SqliteConnection connection)
    {
        try
        {
            if (!connection.AutoCommitEnabled())
                Execute(connection, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back already (disk full, I/O error); nothing is left to undo.
        }
    }

    void DropWriter()
    {
        writer?.Dispose();
        writer = null;
    }

    static bool IsBusy(SqliteException e) => e.SqliteErrorCode is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED

    // SQLITE_IOERR, SQLITE_CANTOPEN, SQLITE_FULL, SQLITE_READONLY: the store is not usable right now.
    static bool IsUnavailable(SqliteException e) => e.SqliteErrorCode is 10 or 14 or 13 or 8;

    public override ValueTask DisposeAsync()
    {
        DropWriter();
        while (readers.TryTake(out var connection))
            connection.Dispose();
        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}

internal static class SqliteConnectionExtensions
{
    /// <summary>True when no transaction is open on the connection.</summary>
    public static bool AutoCommitEnabled(this SqliteConnection connection) =>
        SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0;
}
