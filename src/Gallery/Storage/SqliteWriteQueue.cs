/*
 * Runs writes from many callers on one SQLite connection. EnqueueAsync wraps the caller's delegate
 * in a PendingWrite and returns its task; the loop started by the constructor drains the channel
 * and hands each batch to CommitAsync, which completes those tasks. The loop alone uses the
 * connection until it ends, so that needs no lock, while the waiting count is changed from both
 * sides and goes through Interlocked.
 */
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// Group commit for the single SQLite writer. Writes wait in a queue; the writer takes what has
/// gathered, runs each in its own savepoint inside one BEGIN IMMEDIATE transaction, commits once
/// (one fsync with synchronous=FULL) and only then answers every write of the batch. A write that
/// fails rolls back to its savepoint and fails alone; a failed commit fails the whole batch, so no
/// write is ever answered as done unless it is on disk.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    const int MaxBatch = 128;
    const int MaxWaiting = 2000;

    readonly Func<SqliteConnection> open;
    readonly Channel<PendingWrite> queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task loop;
    int waiting;
    SqliteConnection? writer;

    public SqliteWriteQueue(Func<SqliteConnection> open)
    {
        this.open = open;
        loop = Task.Run(RunAsync);
    }

    public Task<T> EnqueueAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work)
    {
        // Counting before checking reserves the place atomically: with 2000 waiting, the next
        // caller gets 2001, gives it back and is refused. Both refusals throw directly from this
        // call, not through the returned task.
        if (Interlocked.Increment(ref waiting) > MaxWaiting)
        {
            Interlocked.Decrement(ref waiting);
            throw new StoreBusyException("Too many writes are waiting.");
        }
        var pending = new PendingWrite<T>(work);
        if (!queue.Writer.TryWrite(pending))
        {
            Interlocked.Decrement(ref waiting);
            throw new StoreBusyException("The store is closing.");
        }
        return pending.Task;
    }

    async Task RunAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next))
                batch.Add(next);
            // Places are freed when a batch is taken, not when it commits, so up to 128 running
            // writes come on top of those waiting.
            Interlocked.Add(ref waiting, -batch.Count);
            await CommitAsync(batch);
        }
    }

    async Task CommitAsync(List<PendingWrite> batch)
    {
        try
        {
            // Opened on first use and again after DropWriter; a failure to open fails this batch,
            // and the next one tries again.
            writer ??= open();
            Execute(writer, "BEGIN IMMEDIATE");
            try
            {
                foreach (var write in batch)
                {
                    Execute(writer, "SAVEPOINT one_write");
                    try
                    {
                        await write.RunAsync(writer);
                        // Codes 5, 6, 8, 10, 13 and 14 pass the filter below and abort the whole
                        // batch, since they concern the store rather than this one write.
                        Execute(writer, "RELEASE one_write");
                    }
                    catch (Exception e) when (e is not SqliteException { SqliteErrorCode: 5 or 6 or 8 or 10 or 13 or 14 })
                    {
                        // ROLLBACK TO undoes the work but leaves the savepoint open, so it still
                        // has to be released.
                        Execute(writer, "ROLLBACK TO one_write");
                        Execute(writer, "RELEASE one_write");
                        write.Failure = e;
                    }
                }
                Execute(writer, "COMMIT");
            }
            catch
            {
                TryRollback(writer);
                throw;
            }
        }
        catch (Exception e)
        {
            var reported = SqliteDatabase.Translate(e);
            // An unusable store costs the connection, so the next batch starts on a fresh one;
            // after a mere lock it is kept.
            if (reported is StoreBusyException && e is SqliteException { SqliteErrorCode: not (5 or 6) })
                DropWriter();
            foreach (var write in batch)
                write.Fail(reported);
            return;
        }
        foreach (var write in batch)
            write.Finish();
    }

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
            // Zero means a transaction is still open; after a failed BEGIN or an automatic
            // rollback there is none to undo.
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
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

    public async ValueTask DisposeAsync()
    {
        // Completing the channel refuses new writes but lets the loop finish those already queued;
        // only then may the connection go.
        queue.Writer.TryComplete();
        await loop;
        DropWriter();
    }

    abstract class PendingWrite
    {
        public Exception? Failure { get; set; }

        public abstract Task RunAsync(SqliteConnection connection);

        public abstract void Finish();

        public abstract void Fail(Exception e);
    }

    sealed class PendingWrite<T>(Func<DbConnection, DbTransaction?, Task<T>> work) : PendingWrite
    {
        /// <summary>
        /// Without this option a caller's continuation could run inside Finish, on the writer loop,
        /// and hold up the writes behind it.
        /// </summary>
        readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T? result;

        public Task<T> Task => done.Task;

        /// <summary>
        /// The transaction is null because it was begun as SQL text; the work must not begin or
        /// commit one itself.
        /// </summary>
        public override async Task RunAsync(SqliteConnection connection) => result = await work(connection, null);

        public override void Finish()
        {
            // A write that failed alone reports its own error here, even though the batch around
            // it committed.
            if (Failure is null)
                done.TrySetResult(result!);
            else
                done.TrySetException(Failure);
        }

        public override void Fail(Exception e) => done.TrySetException(e);
    }
}
