/*
 * Checks which filter and order expressions the catalog search accepts, and which items an
 * accepted filter selects. The tests live in an abstract class that takes the store kind, and the
 * two sealed classes at the end run them on SQLite and PostgreSQL. Each test case starts its own
 * gallery, and the filter tests seed it with three items: a and b by the searching player, c by
 * another. Accepted filters are judged by the ids returned, rejected ones by the error.
 */
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

public abstract class FilterContract(StoreKind kind)
{
    /// <summary>
    /// Ids and entity keys are known only at run time, while InlineData takes constants. The cases
    /// therefore hold placeholders, which Fill replaces; text without any passes through unchanged.
    /// </summary>
    sealed record Seeded(TestGallery Gallery, Player Me, Dictionary<string, string> Items)
    {
        public string Fill(string template) => template
            .Replace("{me}", Me.EntityKey)
            .Replace("{a}", Items["a"]).Replace("{b}", Items["b"]).Replace("{c}", Items["c"]);
    }

    static async Task<Seeded> SeedAsync(TestGallery gallery)
    {
        var me = await gallery.NewPlayerAsync();
        var other = await gallery.NewPlayerAsync();
        var items = new Dictionary<string, string>
        {
            ["a"] = await gallery.CreateItemAsync(me),
            ["b"] = await gallery.CreateItemAsync(me),
            ["c"] = await gallery.CreateItemAsync(other),
        };
        return new Seeded(gallery, me, items);
    }

    /// <summary>
    /// The second value names the seeded items expected. A doubled quote stays inside its literal,
    /// so 'x'' OR ''1''=''1' is one odd id that matches nothing, not a condition that is true for
    /// all. A filter of spaces selects everything.
    /// </summary>
    [Theory]
    [InlineData("creatorId eq '{me}'", "a,b")]
    [InlineData("creatorId ne '{me}'", "c")]
    [InlineData("CREATORID EQ '{me}'", "a,b")]
    [InlineData("id eq '{a}' or id eq '{c}'", "a,c")]
    [InlineData("not (id eq '{a}')", "b,c")]
    [InlineData("not not id eq '{a}'", "a")]
    [InlineData("type eq 'ugc' and (id eq '{b}' or id eq '{c}')", "b,c")]
    [InlineData("(((id eq '{a}')))", "a")]
    [InlineData("type ne 'ugc'", "")]
    [InlineData("id eq 'x'' OR ''1''=''1'", "")]
    [InlineData("creatorId eq 'title_player_account!'' or 1=1 --'", "")]
    [InlineData("creationDate ge 2000-01-01T00:00:00Z", "a,b,c")]
    [InlineData("creationDate lt 2000-01-01", "")]
    [InlineData("creationDate gt '2000-01-01T00:00:00.000Z' and creatorId eq '{me}'", "a,b")]
    [InlineData("creationDate le 2999-12-31T23:59:59+02:00 and not creatorId eq '{me}'", "c")]
    [InlineData("   ", "a,b,c")]
    public async Task FilterAcceptedFormSelectsExactlyTheMatchingItems(string filter, string expected)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var seeded = await SeedAsync(gallery);

        // A page of 50 holds all three items, so no second page has to be read.
        var (ids, _, _) = await gallery.PageAsync(seeded.Me, 50, null, seeded.Fill(filter), null);

        // With RemoveEmptyEntries an empty expectation gives an empty set; otherwise it would give
        // one empty name, for which Items has no entry.
        var want = expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => seeded.Items[n]).ToHashSet();
        Assert.Equal(want, ids.ToHashSet());
    }

    /// <summary>
    /// The last three cases break limits, not grammar: nine nested parentheses, 17 comparisons, and
    /// a literal of 1020 characters that makes the filter 1028 long. The first two lie just past
    /// what FilterAtTheLimitsIsAccepted uses.
    /// </summary>
    public static TheoryData<string> RejectedFilters() => new()
    {
        "creatorId eq '' or 1=1 --'",
        "type eq 'ugc'; DROP TABLE items",
        "type eq 'ugc' --",
        "id eq 'a' union select * from accounts",
        "id eq 'a' or 1 eq 1",
        "type gt 'a'",
        "id ge 'a'",
        "price eq 1",
        "id eq",
        "id 'a'",
        "id eq 'open",
        "id eq \"a\"",
        "id eq a",
        "creatorId eq 'no-entity-type'",
        "creatorId eq '!'",
        "creationDate eq 'yesterday'",
        "creationDate eq 2026",
        "id eq 'a' and",
        "(id eq 'a'",
        "id eq 'a')",
        "id eq 'a' or or id eq 'b'",
        "id eq 'a' && id eq 'b'",
        "rating/average eq 5",
        new string('(', 9) + "id eq 'a'" + new string(')', 9),
        string.Join(" or ", Enumerable.Range(0, 17).Select(i => $"id eq 'x{i}'")),
        "id eq '" + new string('x', 1020) + "'",
    };

    [Theory]
    [MemberData(nameof(RejectedFilters))]
    public async Task FilterRejectedFormIsInvalidFilterAndChangesNothing(string filter)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var seeded = await SeedAsync(gallery);

        var answer = await gallery.SearchAsync(seeded.Me, 50, null, filter);

        answer.ShouldBeError("InvalidFilter", 1001, 400, "/catalog/search");
        // An unfiltered search must still find the three seeded items, which shows that the SQL in
        // some of the cases was not carried out.
        var (ids, _, _) = await gallery.PageAsync(seeded.Me, 50, null, null, null);
        Assert.Equal(3, ids.Count);
    }

    [Fact]
    public async Task FilterAtTheLimitsIsAccepted()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var seeded = await SeedAsync(gallery);
        // Eight parentheses is one fewer than the rejected case.
        var deepest = new string('(', 8) + seeded.Fill("id eq '{a}'") + new string(')', 8);
        // Fifteen comparisons that match nothing and a last one that matches b make 16. Finding b
        // shows that the last comparison is evaluated too.
        var widest = string.Join(" or ", Enumerable.Range(0, 15).Select(i => $"id eq 'x{i}'")) + seeded.Fill(" or id eq '{b}'");

        var (deep, _, _) = await gallery.PageAsync(seeded.Me, 50, null, deepest, null);
        var (wide, _, _) = await gallery.PageAsync(seeded.Me, 50, null, widest, null);

        Assert.Equal([seeded.Items["a"]], deep);
        Assert.Equal([seeded.Items["b"]], wide);
    }

    /// <summary>
    /// The cases cover an unknown field, an unknown direction, a repeated field, trailing SQL and
    /// empty keys. No items are seeded, as the expression must be refused even when there is
    /// nothing to sort.
    /// </summary>
    [Theory]
    [InlineData("price desc")]
    [InlineData("creationDate sideways")]
    [InlineData("creationDate desc,creationDate asc")]
    [InlineData("creationDate,rating/average,rating/totalCount,creationDate")]
    [InlineData("creationDate desc; drop table items")]
    [InlineData(",")]
    public async Task OrderByUnknownIsInvalidOrderBy(string orderBy)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        var answer = await gallery.SearchAsync(player, 10, orderBy);
        answer.ShouldBeError("InvalidOrderBy", 1002, 400, "/catalog/search");
    }
}

/// <summary>
/// The test runner does not run the abstract base itself; its tests run through this class and the
/// next, so a new store kind needs a class of its own.
/// </summary>
public sealed class SqliteFilterContract() : FilterContract(StoreKind.Sqlite);

public sealed class PostgresFilterContract() : FilterContract(StoreKind.Postgres);
