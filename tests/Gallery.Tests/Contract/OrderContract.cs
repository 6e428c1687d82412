/*
 * Checks the order, the filter and the fields of the catalog listings that PageAsync returns. The
 * abstract class holds the tests and takes a store kind, and its two sealed subclasses make xUnit
 * run the inherited tests once on Sqlite and once on Postgres. Three tests start a gallery on a
 * test clock, hand both to SeedAsync, and compare the ids they get back with the seeded fixture.
 * The field test seeds nothing and reads back one item of its own.
 */
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

/// <summary>The three listings the game shows: recent, top rated, and the player's own in rating order.</summary>
public abstract class OrderContract(StoreKind kind)
{
    /// <summary>
    /// The second key settles equal averages: loved, mineLoved and liked all average 5, and their
    /// counts 3, 2 and 1 put them in that order.
    /// </summary>
    const string Top = "rating/average desc,rating/TotalCount desc";

    sealed record Fixture(Player Me, Player Other, string Unrated, string Loved, string Liked, string Mixed, string Hated, string MineLoved, string MineUnrated);

    /// <summary>
    /// The clock must be the one the gallery was started with, since advancing it is what separates
    /// the creation dates. The order of the Create calls matters too: the recent listing is
    /// expected to be its exact reverse, so a new item here needs a place in the expected lists.
    /// </summary>
    static async Task<Fixture> SeedAsync(TestGallery gallery, TestClock clock)
    {
        // A second between creations, so that "newest first" has one right answer.
        async Task<string> Create(Player creator)
        {
            var id = await gallery.CreateItemAsync(creator);
            clock.Advance(TimeSpan.FromSeconds(1));
            return id;
        }

        var me = await gallery.NewPlayerAsync();
        var other = await gallery.NewPlayerAsync();
        // The voters create no items, and there are three because the highest count in the
        // fixture, that of loved, takes one review from each.
        var voters = new List<Player>();
        for (var i = 0; i < 3; i++)
            voters.Add(await gallery.NewPlayerAsync());

        var unrated = await Create(other);
        var loved = await Create(other);    // 5,5,5: average 5, count 3
        var liked = await Create(other);    // 5: average 5, count 1
        var mixed = await Create(other);    // 5,1: average 3
        var hated = await Create(other);    // 1: average 1
        var mineLoved = await Create(me);   // 5,5: average 5, count 2
        var mineUnrated = await Create(me);

        foreach (var voter in voters)
            await gallery.ReviewAsync(voter, loved, 5);
        await gallery.ReviewAsync(voters[0], liked, 5);
        await gallery.ReviewAsync(voters[0], mixed, 5);
        await gallery.ReviewAsync(voters[1], mixed, 1);
        await gallery.ReviewAsync(voters[0], hated, 1);
        await gallery.ReviewAsync(voters[0], mineLoved, 5);
        await gallery.ReviewAsync(voters[1], mineLoved, 5);
        return new Fixture(me, other, unrated, loved, liked, mixed, hated, mineLoved, mineUnrated);
    }

    [Fact]
    public async Task RecentListsNewestFirst()
    {
        var clock = new TestClock();
        await using var gallery = await TestGallery.StartAsync(kind, clock: clock);
        var f = await SeedAsync(gallery, clock);
        // Seven items fit in a page of 50, so the listing must end here with a null token.
        var (ids, token, _) = await gallery.PageAsync(f.Me, 50, "CreationDate desc", null, null);
        Assert.Equal([f.MineUnrated, f.MineLoved, f.Hated, f.Mixed, f.Liked, f.Loved, f.Unrated], ids);
        Assert.Null(token);

        // With no order given, the listing must equal the one just checked, which makes newest
        // first the default.
        var (defaultIds, _, _) = await gallery.PageAsync(f.Me, 50, null, null, null);
        Assert.Equal(ids, defaultIds);
    }

    [Fact]
    public async Task TopListsByAverageThenCount()
    {
        var clock = new TestClock();
        await using var gallery = await TestGallery.StartAsync(kind, clock: clock);
        var f = await SeedAsync(gallery, clock);
        var (ids, _, items) = await gallery.PageAsync(f.Me, 50, Top, null, null);

        // The averages run 5, 5, 5, 3, 1. The unrated items must come after even the item with
        // average 1.
        Assert.Equal([f.Loved, f.MineLoved, f.Liked, f.Mixed, f.Hated], ids.Take(5));
        // Neither unrated item has a value for the two sort keys, so their order between
        // themselves is left open and they are compared as a set.
        Assert.Equal(new HashSet<string> { f.Unrated, f.MineUnrated }, ids.Skip(5).ToHashSet());

        // The reviews 5 and 1 give (5 + 1) / 2 = 3, with one vote in each of the two star counts.
        var mixed = items.Single(i => (string)i!["Id"]! == f.Mixed)!;
        Assert.Equal(3.0, (double)mixed["Rating"]!["Average"]!);
        Assert.Equal(2, (int)mixed["Rating"]!["TotalCount"]!);
        Assert.Equal(1, (int)mixed["Rating"]!["Count5Star"]!);
        Assert.Equal(1, (int)mixed["Rating"]!["Count1Star"]!);
        // An unrated item has no rating object at all, not one filled with zeros, so a reader must
        // expect null here.
        Assert.Null(items.Single(i => (string)i!["Id"]! == f.Unrated)!["Rating"]);
    }

    [Fact]
    public async Task MyListsOnlyTheSignedInCreatorsItemsInRatingOrder()
    {
        var clock = new TestClock();
        await using var gallery = await TestGallery.StartAsync(kind, clock: clock);
        var f = await SeedAsync(gallery, clock);
        // The filter joins the entity type and the entity id with an exclamation mark. The five
        // items of the other player must drop out.
        var (ids, _, items) = await gallery.PageAsync(f.Me, 50, Top, "creatorId eq 'title_player_account!" + f.Me.EntityId + "'", null);

        // MineUnrated is the newer of the two, so this order can come only from the rating and not
        // from the creation date.
        Assert.Equal([f.MineLoved, f.MineUnrated], ids);
        Assert.All(items, i => Assert.Equal(f.Me.EntityId, (string)i!["CreatorEntity"]!["Id"]!));
    }

    [Fact]
    public async Task SearchItemCarriesTheStoredFields()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var me = await gallery.NewPlayerAsync();
        // Accents, non-Latin text, markup characters, a quote, a fraction and nesting are all in
        // here, so a store or writer that escapes, flattens or rounds display properties fails the
        // deep comparison below.
        var display = new System.Text.Json.Nodes.JsonObject { ["version"] = 3, ["id"] = "model-1", ["compressedModelData"] = "H4sIAAAA", ["name"] = "Modèle « rapide » 車 <b>&", ["nested"] = new System.Text.Json.Nodes.JsonObject { ["a"] = new System.Text.Json.Nodes.JsonArray(1, 2.5, "x'y") } };
        // No test clock is passed here, so the creation date is compared with real time, with five
        // seconds of slack on either side.
        var before = DateTimeOffset.UtcNow.AddSeconds(-5);
        var id = await gallery.CreateItemAsync(me, display);

        var (_, _, items) = await gallery.PageAsync(me, 1, null, null, null);
        var item = items.Single()!;
        Assert.Equal(id, (string)item["Id"]!);
        Assert.Equal("ugc", (string)item["Type"]!);
        Assert.Equal("Test model", (string)item["Title"]!["neutral"]!);
        Assert.Equal(me.EntityId, (string)item["CreatorEntity"]!["Id"]!);
        Assert.Equal("title_player_account", (string)item["CreatorEntity"]!["Type"]!);
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(display, item["DisplayProperties"]));
        var created = DateTimeOffset.Parse((string)item["CreationDate"]!);
        Assert.InRange(created, before, DateTimeOffset.UtcNow.AddSeconds(5));
        // The text form is fixed as well: exactly three fraction digits and a Z, not an offset.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z$", (string)item["CreationDate"]!);
    }
}

public sealed class SqliteOrderContract() : OrderContract(StoreKind.Sqlite);

public sealed class PostgresOrderContract() : OrderContract(StoreKind.Postgres);
