/*
 * Takes SQLite's write lock on a connection outside the service, then asks the service for a
 * create and a search. The create must be refused with a 503 and a positive Retry-After, while the
 * search still answers; after the rollback the same create succeeds.
 */
using System.Text.Json.Nodes;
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
        // Without pooling, disposing the connection closes the database file instead of keeping it
        // open in the pool.
        await using var other = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(gallery.Store.DataDir, "gallery.db"), Pooling = false,
        }.ToString());
        await other.OpenAsync();
        await using (var lockIt = other.CreateCommand())
        {
            // IMMEDIATE takes the write lock now, not at a first write. The transaction belongs to
            // the connection, so it outlives this command.
            lockIt.CommandText = "BEGIN IMMEDIATE";
            await lockIt.ExecuteNonQueryAsync();
        }

        var write = await gallery.PostAsync("/catalog/items/create", TestGallery.CreateBody(player), player);
        var read = await gallery.SearchAsync(player);

        write.ShouldBeError("ServiceUnavailable", 1503, 503, "/catalog/items/create");
        Assert.True(write.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        read.ShouldBeOk();

        await using (var release = other.CreateCommand())
        {
            release.CommandText = "ROLLBACK";
            await release.ExecuteNonQueryAsync();
        }
        (await gallery.PostAsync("/catalog/items/create", TestGallery.CreateBody(player), player)).ShouldBeOk();
    }
}
