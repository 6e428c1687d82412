using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// One SQLite file in WAL mode. Reads run on a small pool of connections in parallel; writes go
/// through a single connection in BEGIN IMMEDIATE transactions with synchronous=FULL, several
/// at a time (see <see cref="SqliteWriteQueue"/>), so an acknowledged write is on disk. Another
/// process holding the lock shows as SQLITE_BUSY, which becomes a 503 after the command timeout.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    const int BusyTimeoutSeconds = 3;
    const int Interrupted = 9; // SQLITE_INTERRUPT

    readonly string connectionString;
    readonly ConcurrentBag<SqliteConnection> readers = [];
    readonly SqliteWriteQueue writes;

    public SqliteDatabase(string connectionString)
    {
        this.connectionString = connectionString;
        writes = new SqliteWriteQueue(OpenConnection);
    }

    public static string ConnectionStringFor(string? configured, string dataDir)
    {
        var builder = configured is not null && configured.Contains('=')
            ? new SqliteConnectionStringBuilder(configured)
            : new SqliteConnectionStringBuilder { DataSource = configured ?? Path.Combine(dataDir, "gallery.db") };
        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        KeepOwnerOnly(builder.DataSource);
        builder.Pooling = false;
        builder.DefaultTimeout = BusyTimeoutSeconds;
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        return builder.ToString();
    }

    /// <summary>
    /// The file holds every account's identity hash and session: only its owner may read it. SQLite
    /// gives its -wal and -shm files the database file's permissions, so those follow.
    /// </summary>
    static void KeepOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || path.Length == 0 || path == ":memory:")
            return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it first.
            }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~ownerOnly) != 0)
                File.SetUnixFileMode(file, ownerOnly);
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

    public override async Task<T> ReadBoundedAsync<T>(Func<DbConnection, Task<T>> work, TimeSpan budget, CancellationToken cancel)
    {
        var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        try
        {
            return await ReadAsync(async connection =>
            {
                var handle = ((SqliteConnection)connection).Handle;
                // SQLite calls this every thousand steps of its program; a non-zero answer interrupts the statement.
                SQLitePCL.raw.sqlite3_progress_handler(handle, 1000, _ => System.Diagnostics.Stopwatch.GetTimestamp() > deadline ? 1 : 0, null);
                try
                {
                    return await work(connection);
                }
                finally
                {
                    SQLitePCL.raw.sqlite3_progress_handler(handle, 0, null, null);
                }
            }, cancel);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == Interrupted)
        {
            throw new SearchTooExpensiveException(e);
        }
    }

    public override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken cancel) =>
        writes.EnqueueAsync(work);

    public override Task MigrateAsync(Func<DbConnection, DbTransaction?, Task> migrate, CancellationToken cancel) =>
        WriteAsync(async (connection, transaction) =>
        {
            await migrate(connection, transaction);
            return true;
        }, cancel);

    /// <summary>What a failed SQLite call means for the client: busy and unusable stores become 503s.</summary>
    public static Exception Translate(Exception e) => e switch
    {
        SqliteException s when IsBusy(s) => new StoreBusyException("The database is locked.", e),
        SqliteException s when IsUnavailable(s) => new StoreBusyException("The database cannot be written.", e),
        _ => e,
    };

    static bool IsBusy(SqliteException e) => e.SqliteErrorCode is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED

    // SQLITE_IOERR, SQLITE_CANTOPEN, SQLITE_FULL, SQLITE_READONLY: the store is not usable right now.
    static bool IsUnavailable(SqliteException e) => e.SqliteErrorCode is 10 or 14 or 13 or 8;

    public override async ValueTask DisposeAsync()
    {
        await writes.DisposeAsync();
        while (readers.TryTake(out var connection))
            connection.Dispose();
    }
}
