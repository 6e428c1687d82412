/*
 * Checks that continuation tokens walk a catalog from start to end, even while it changes. The
 * long test pages through 120 items, creating and deleting others between pages, and compares what
 * the reader saw with what was there from the start. The short test pins when a token is given at
 * all. Each test starts its own gallery, and the sealed subclasses run both on one store kind
 * each.
 */
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

public abstract class PagingContract(StoreKind kind)
{
    [Theory]
    [InlineData("CreationDate desc")]
    [InlineData("creationDate asc")]
    [InlineData("rating/average desc,rating/TotalCount desc")]
    [InlineData("rating/totalCount asc, creationDate desc")]
    public async Task PagingWithItemsCreatedAndDeletedBetweenPagesNeitherRepeatsNorSkips(string orderBy)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var creator = await gallery.NewPlayerAsync();
        var reader = await gallery.NewPlayerAsync();
        var voters = new[] { await gallery.NewPlayerAsync(), await gallery.NewPlayerAsync() };

        var original = new List<string>();
        for (var i = 0; i < 120; i++)
            original.Add(await gallery.CreateItemAsync(creator));
        // Ratings in few distinct values, so that many items tie on the sort keys and the id decides.
        for (var i = 0; i < 120; i += 3)
        {
            // Every third item gets a review: item 0 gets 5 and 5, item 3 gets 1, item 6 gets 5,
            // item 9 gets 1 and 5 (average 3). The other 80 stay unrated.
            await gallery.ReviewAsync(voters[0], original[i], i % 2 == 0 ? 5 : 1);
            if (i % 9 == 0)
                await gallery.ReviewAsync(voters[1], original[i], 5);
        }

        var seen = new List<string>();
        var deleted = new HashSet<string>();
        string? token = null;
        var pages = 0;
        do
        {
            var (ids, next, _) = await gallery.PageAsync(reader, 10, orderBy, null, token);
            seen.AddRange(ids);
            token = next;
            pages++;

            // New items may land before or after the reader's position, depending on the order
            // under test. A pager that counted rows would repeat items when they land before it.
            await gallery.CreateItemAsync(creator);
            await gallery.CreateItemAsync(creator);
            // Deleting an unread item on even pages only leaves most of the originals in place for
            // the final check.
            var unseen = original.FirstOrDefault(id => !seen.Contains(id) && !deleted.Contains(id));
            if (unseen is not null && pages % 2 == 0)
            {
                await gallery.DeleteAsync(creator, unseen);
                deleted.Add(unseen);
            }
            // Removing an item already read shifts the later rows up by one, which would make a
            // pager that counted rows skip one.
            var alreadySeen = seen.FirstOrDefault(id => !deleted.Contains(id));
            if (alreadySeen is not null)
            {
                await gallery.DeleteAsync(creator, alreadySeen);
                deleted.Add(alreadySeen);
            }
        }
        while (token is not null && pages < 100);

        // The loop also stops at 100 pages, so a token that never ran out fails here instead of
        // hanging the test.
        Assert.Null(token);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // Originals deleted on the way are left out, as are items created during the walk: only
        // those present throughout must have been seen.
        var missing = original.Where(id => !deleted.Contains(id) && !seen.Contains(id)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public async Task LastPageHasNullTokenAndAnExactFullPageHasNone()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var creator = await gallery.NewPlayerAsync();
        for (var i = 0; i < 4; i++)
            await gallery.CreateItemAsync(creator);

        // Four items in pages of two make the second page both full and last. Its token must be
        // null, so a full page alone is no sign that more follows.
        var (firstIds, firstToken, _) = await gallery.PageAsync(creator, 2, null, null, null);
        var (secondIds, secondToken, _) = await gallery.PageAsync(creator, 2, null, null, firstToken);
        var (allIds, allToken, _) = await gallery.PageAsync(creator, 4, null, null, null);

        Assert.Equal(2, firstIds.Count);
        Assert.NotNull(firstToken);
        Assert.Equal(2, secondIds.Count);
        Assert.Null(secondToken);
        Assert.Equal(firstIds.Concat(secondIds), allIds);
        Assert.Null(allToken);
    }
}

public sealed class SqlitePagingContract() : PagingContract(StoreKind.Sqlite);

public sealed class PostgresPagingContract() : PagingContract(StoreKind.Postgres);
