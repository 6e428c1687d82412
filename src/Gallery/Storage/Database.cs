using System.Data.Common;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// The store's connection handling. The SQL itself is shared; only how a connection is had, how a
/// write transaction begins and which failures mean "busy" differ per engine.
/// </summary>
internal abstract class Database : IAsyncDisposable
{
    /// <summary>Appended to a SELECT that must lock the row it reads for the rest of the write.</summary>
    public abstract string LockRow { get; }

    /// <summary>
    /// Appended to the SELECT of a queue's next row inside a write: it locks the row and passes over
    /// rows that another transaction holds, so that concurrent claimers never wait on each other.
    /// </summary>
    public virtual string SkipLocked => "";

    /// <summary>Runs a read on a pooled connection. Busy and unreachable stores surface as <see cref="StoreBusyException"/>.</summary>
    public abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel);

    /// <summary>
    /// Runs a read that may take no more than <paramref name="budget"/> of store time; one that needs
    /// more is stopped inside the engine and surfaces as <see cref="SearchTooExpensiveException"/>.
    /// </summary>
    public abstract Task<T> ReadBoundedAsync<T>(Func<DbConnection, Task<T>> work, TimeSpan budget, CancellationToken cancel);

    /// <summary>Written before and after the statement of a bounded read, where the engine sets the budget in SQL.</summary>
    public virtual string BoundedPrefix => "";

    public virtual string BoundedSuffix => "";

    /// <summary>Runs <paramref name="work"/> inside one write transaction, committed when it returns.</summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken cancel);

    /// <summary>Runs the schema set-up under whatever lock keeps two starting services apart.</summary>
    public abstract Task MigrateAsync(Func<DbConnection, DbTransaction?, Task> migrate, CancellationToken cancel);

    public abstract ValueTask DisposeAsync();

    /// <summary>A text column as UTF-8 bytes: stored JSON is copied into answers without a trip through UTF-16.</summary>
    public virtual byte[] ReadUtf8(DbDataReader reader, int ordinal) => System.Text.Encoding.UTF8.GetBytes(reader.GetString(ordinal));

    public static Database Open(string? configured, string dataDir, TimeSpan? searchBudget = null, int poolSize = Hosting.GalleryOptions.DefaultPoolSize) =>
        PostgresDatabase.TryParse(configured) is { } connectionString
            ? new PostgresDatabase(connectionString, searchBudget ?? TimeSpan.FromMilliseconds(150), poolSize)
            : new SqliteDatabase(SqliteDatabase.ConnectionStringFor(configured, dataDir));
}
