/*
 * Checks how the service behaves on SQLite while a second connection holds the database's write
 * lock. Each test starts a gallery, opens that connection on the same file, acts while the lock is
 * held, then rolls back and looks at what the service does once it is free. One test covers a
 * player's request, the other a verdict reached in the background.
 */
using System.Text.Json.Nodes;
using Boltwork.Gallery.Tests.Leaderboards;
using Boltwork.Gallery.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Boltwork.Gallery.Tests.Contract;

public sealed class BusyStoreTests
{
    [Fact]
    public async Task WriteWhileAnotherProcessHoldsTheLockIsServiceUnavailableAndReadsGoOn()
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite);
        var player = await gallery.NewPlayerAsync();
        await using var other = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(gallery.Store.DataDir, "gallery.db"), Pooling = false,
        }.ToString());
        await other.OpenAsync();
        await using (var lockIt = other.CreateCommand())
        {
            // IMMEDIATE takes the write lock now; a plain BEGIN would take none until the first
            // write. Readers are not shut out by it.
            lockIt.CommandText = "BEGIN IMMEDIATE";
            await lockIt.ExecuteNonQueryAsync();
        }

        var write = await gallery.PostAsync("/catalog/items/create", TestGallery.CreateBody(player), player);
        var read = await gallery.SearchAsync(player);

        write.ShouldBeError("ServiceUnavailable", 1503, 503, "/catalog/items/create");
        // Delta is null when the header is absent or holds a date, and the comparison is then
        // false, so a positive number of seconds is required.
        Assert.True(write.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        read.ShouldBeOk();

        await using (var release = other.CreateCommand())
        {
            release.CommandText = "ROLLBACK";
            await release.ExecuteNonQueryAsync();
        }
        (await gallery.PostAsync("/catalog/items/create", TestGallery.CreateBody(player), player)).ShouldBeOk();
    }

    /// <summary>
    /// A replay that ends while another process holds the store's lock keeps its verdict until the
    /// store takes it: the run is verified once the lock is gone, without being replayed again.
    /// </summary>
    [Fact]
    public async Task AVerdictReachedWhileTheStoreIsLockedIsRecordedOnceItIsFreeWithoutAnotherReplay()
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite);
        var player = await gallery.NewPlayerAsync();
        var verifier = gallery.Verifier!;
        // Must come before the submission, or the replay could end before the lock is in place.
        verifier.Go.Reset();
        var submitted = await gallery.SubmitRunAsync(player, "Quest1", 9000, LeaderboardContract.Car(3), TestVerifier.Accepting(9400));
        submitted.ShouldBeOk();
        var runId = (string)submitted.Json["RunId"]!;
        var claimed = System.Diagnostics.Stopwatch.StartNew();
        while (verifier.Replays == 0)
        {
            Assert.True(claimed.Elapsed < TimeSpan.FromSeconds(30), "The worker never took the run.");
            await Task.Delay(20);
        }

        // Lock first, then let the replay finish: in the other order the verdict could be stored
        // before the lock is taken.
        await using var other = await LockAsync(gallery);
        verifier.Go.Set();
        // Longer than the store waits for its lock: the first offer of the verdict has failed by then.
        await Task.Delay(TimeSpan.FromSeconds(4));
        var whileLocked = await gallery.RunStatusAsync(player, runId);
        await using (var release = other.CreateCommand())
        {
            release.CommandText = "ROLLBACK";
            await release.ExecuteNonQueryAsync();
        }
        var verdict = await gallery.VerdictAsync(player, runId);

        Assert.Equal("pending", (string?)whileLocked.Json["State"]);
        // 9400 is the time given to the verifier, not the 9000 submitted with the run, so the
        // verdict itself must have been stored.
        Assert.Equal(("verified", 9400L), ((string?)verdict.Json["State"], (long?)verdict.Json["TimeMs"]));
        Assert.Equal(1, verifier.Replays);
    }

    /// <summary>
    /// The transaction belongs to the connection, so the lock outlives the command disposed here.
    /// The caller owns the connection and ends the lock with ROLLBACK.
    /// </summary>
    static async Task<SqliteConnection> LockAsync(TestGallery gallery)
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(gallery.Store.DataDir, "gallery.db"), Pooling = false,
        }.ToString());
        await other.OpenAsync();
        await using var lockIt = other.CreateCommand();
        lockIt.CommandText = "BEGIN IMMEDIATE";
        await lockIt.ExecuteNonQueryAsync();
        return other;
    }
}
