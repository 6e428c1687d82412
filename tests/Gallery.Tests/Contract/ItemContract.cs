/*
 * States the rules for creating, reviewing and deleting catalog items as tests that run over HTTP
 * calls to a gallery. The abstract class holds the tests and takes the store kind; the two sealed
 * classes at the end supply SQLite and PostgreSQL, and xUnit runs the inherited tests once for
 * each. Each test starts its own gallery, so items and players do not carry over. Refusals are
 * checked by error name, error code, HTTP status and path together.
 */
using System.Text.Json.Nodes;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

public abstract class ItemContract(StoreKind kind)
{
    /// <summary>
    /// Reads the rating through a search filtered to one id, as a player would see it. Single fails
    /// the test if the item is absent or listed twice; null means that nobody has rated it yet.
    /// </summary>
    static async Task<JsonNode?> RatingOfAsync(TestGallery gallery, Player player, string id)
    {
        var (_, _, items) = await gallery.PageAsync(player, 50, null, $"id eq '{id}'", null);
        return items.Single()!["Rating"];
    }

    [Fact]
    public async Task ReviewAgainReplacesTheFirst()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var creator = await gallery.NewPlayerAsync();
        var voter = await gallery.NewPlayerAsync();
        var another = await gallery.NewPlayerAsync();
        var id = await gallery.CreateItemAsync(creator);
        Assert.Null(await RatingOfAsync(gallery, voter, id));

        await gallery.ReviewAsync(voter, id, 5);
        await gallery.ReviewAsync(voter, id, 1);
        var once = await RatingOfAsync(gallery, voter, id);
        await gallery.ReviewAsync(another, id, 5);
        await gallery.ReviewAsync(another, id, 5);
        var twice = await RatingOfAsync(gallery, voter, id);

        // The voter's 5 is replaced by the 1, leaving one review with an average of 1.0. Adding
        // both would give a total of 2.
        Assert.Equal((0, 1, 1, 1.0), ((int)once!["Count5Star"]!, (int)once["Count1Star"]!, (int)once["TotalCount"]!, (double)once["Average"]!));
        // The other player's repeated 5 counts once: one five and one one make (5 + 1) / 2 = 3.0.
        Assert.Equal((1, 1, 2, 3.0), ((int)twice!["Count5Star"]!, (int)twice["Count1Star"]!, (int)twice["TotalCount"]!, (double)twice["Average"]!));
    }

    [Fact]
    public async Task WritesSentAtOnceAreAllKeptAndTheCountsAgree()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => gallery.NewPlayerAsync()));
        var creators = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => gallery.NewPlayerAsync()));
        // These four items exist before the storm, so the reviews compete for the same few rows.
        var ids = await Task.WhenAll(creators.Select(p => gallery.CreateItemAsync(p)));

        // Every player rates every item twice at once; each pair's second rating is a like.
        await Task.WhenAll(players.SelectMany(p => ids.Select(async id =>
        {
            await gallery.ReviewAsync(p, id, 1);
            await gallery.ReviewAsync(p, id, 5);
        })));
        var created = await Task.WhenAll(players.Select(p => gallery.CreateItemAsync(p)));

        foreach (var id in ids)
        {
            var rating = await RatingOfAsync(gallery, players[0], id);
            // 24 players with a final 5 each give 24 fives and no ones. A lost update would leave
            // the fives short, and a first rating not taken back would leave ones behind.
            Assert.Equal((24, 0, 24, 5.0), ((int)rating!["Count5Star"]!, (int)rating["Count1Star"]!, (int)rating["TotalCount"]!, (double)rating["Average"]!));
        }
        // The 4 + 24 = 28 items fit on one page of 50, so no second page is needed to find them.
        var (all, _, _) = await gallery.PageAsync(players[0], 50, null, null, null);
        Assert.Superset(created.ToHashSet(), all.ToHashSet());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public async Task ReviewWithRatingOtherThanFiveOrOneIsInvalidParams(int rating)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        // The item exists, so the rating is the one thing wrong with the request. The cases lie
        // below, between and above the two allowed values.
        var id = await gallery.CreateItemAsync(player);
        var answer = await gallery.PostAsync("/catalog/items/review", new JsonObject { ["Id"] = id, ["Review"] = new JsonObject { ["Rating"] = rating } }, player);
        answer.ShouldBeError("InvalidParams", 1000, 400, "/catalog/items/review");
    }

    [Fact]
    public async Task ReviewOfUnknownItemIsItemNotFound()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        // The rating is valid, so the refusal must come from the id.
        var answer = await gallery.PostAsync("/catalog/items/review", new JsonObject { ["Id"] = "FFFFFFFFFFFFFFFF", ["Review"] = new JsonObject { ["Rating"] = 5 } }, player);
        answer.ShouldBeError("ItemNotFound", 1300, 404, "/catalog/items/review");
    }

    [Fact]
    public async Task DeleteByAnotherPlayerIsNotItemCreatorAndKeepsTheItem()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var creator = await gallery.NewPlayerAsync();
        var stranger = await gallery.NewPlayerAsync();
        var id = await gallery.CreateItemAsync(creator);

        var answer = await gallery.PostAsync("/catalog/items/delete", new JsonObject { ["Id"] = id }, stranger);

        answer.ShouldBeError("NotItemCreator", 1200, 403, "/catalog/items/delete");
        // The refusal alone would not show that nothing was deleted, so the list is read again.
        var (ids, _, _) = await gallery.PageAsync(stranger, 10, null, null, null);
        Assert.Equal([id], ids);
    }

    [Fact]
    public async Task DeleteByCreatorRemovesTheItemAndASecondDeleteIsItemNotFound()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var creator = await gallery.NewPlayerAsync();
        var voter = await gallery.NewPlayerAsync();
        var id = await gallery.CreateItemAsync(creator);
        // Gives the item a review first, so the delete has to work on an item that has been rated.
        await gallery.ReviewAsync(voter, id, 5);

        var first = await gallery.PostAsync("/catalog/items/delete", new JsonObject { ["Id"] = id }, creator);
        var second = await gallery.PostAsync("/catalog/items/delete", new JsonObject { ["Id"] = id }, creator);
        // The voter reviewed this item before, so this also shows that an earlier review does not
        // keep a deleted item open to rating.
        var review = await gallery.PostAsync("/catalog/items/review", new JsonObject { ["Id"] = id, ["Review"] = new JsonObject { ["Rating"] = 1 } }, voter);

        first.ShouldBeOk();
        Assert.Equal("{}", first.Json.ToJsonString());
        second.ShouldBeError("ItemNotFound", 1300, 404, "/catalog/items/delete");
        review.ShouldBeError("ItemNotFound", 1300, 404, "/catalog/items/review");
        var (ids, _, _) = await gallery.PageAsync(creator, 10, null, null, null);
        Assert.Empty(ids);
    }

    /// <summary>
    /// Each value names one departure from a valid create body; the switch in the test below
    /// applies it.
    /// </summary>
    public enum BadItem { NotPublished, WrongType, TitleTooLong, DisplayNotObject, DisplayTooDeep, DisplayTooLarge, NoItem }

    [Theory]
    [InlineData(BadItem.NotPublished)]
    [InlineData(BadItem.WrongType)]
    [InlineData(BadItem.TitleTooLong)]
    [InlineData(BadItem.DisplayNotObject)]
    [InlineData(BadItem.DisplayTooDeep)]
    [InlineData(BadItem.DisplayTooLarge)]
    [InlineData(BadItem.NoItem)]
    public async Task CreateOutsideTheRulesIsInvalidParams(BadItem bad)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        // Starts from a valid body and breaks one thing, so the refusal can be put down to that
        // change.
        var body = TestGallery.CreateBody(player);
        var item = body["Item"]!.AsObject();
        JsonNode deep = new JsonObject();
        // Eight wraps round the empty object make nine nested objects, one level more than the
        // body accepted in the test of the limits.
        for (var i = 0; i < 8; i++)
            deep = new JsonObject { ["d"] = deep };
        switch (bad)
        {
            case BadItem.NotPublished: body["Publish"] = false; break;
            case BadItem.WrongType: item["Type"] = "draft"; break;
            case BadItem.TitleTooLong: item["Title"] = new JsonObject { ["neutral"] = new string('t', 129) }; break;
            case BadItem.DisplayNotObject: item["DisplayProperties"] = new JsonArray(1, 2); break;
            case BadItem.DisplayTooDeep: item["DisplayProperties"] = deep; break;
            // The text alone is 16,384 characters; the property name, quotes and braces around it
            // add 11 more.
            case BadItem.DisplayTooLarge: item["DisplayProperties"] = new JsonObject { ["data"] = new string('x', 16 * 1024) }; break;
            case BadItem.NoItem: body.Remove("Item"); break;
        }

        var answer = await gallery.PostAsync("/catalog/items/create", body, player);

        answer.ShouldBeError("InvalidParams", 1000, 400, "/catalog/items/create");
    }

    [Fact]
    public async Task CreateAtTheLimitsIsAccepted()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        JsonNode deep = new JsonObject();
        // Seven wraps round the empty object make eight nested objects. Change this count together
        // with the eight wraps of the refused case, as the pair marks the boundary.
        for (var i = 0; i < 7; i++)
            deep = new JsonObject { ["d"] = deep };
        var body = TestGallery.CreateBody(player, deep.AsObject());
        // 128 is the longest title accepted, against the 129 refused above. The second language
        // shows that a title may carry more than the neutral text.
        body["Item"]!["Title"] = new JsonObject { ["neutral"] = new string('t', 128), ["de"] = "Testmodell" };

        var answer = await gallery.PostAsync("/catalog/items/create", body, player);

        answer.ShouldBeOk();
    }

    /// <summary>A title is counted as a person counts characters, and may not hide what it says.</summary>
    [Theory]
    [InlineData("128 families", true)]
    [InlineData("128 accented letters", true)]
    [InlineData("129 accented letters", false)]
    [InlineData("a bell", false)]
    [InlineData("a new line", false)]
    [InlineData("a C1 control", false)]
    [InlineData("a right-to-left override", false)]
    [InlineData("a first-strong isolate", false)]
    [InlineData("a right-to-left mark", false)]
    [InlineData("a right-to-left title", true)]
    public async Task ATitleIsCountedInCharactersAndRefusedWithControls(string what, bool accepted)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        // The lengths tell characters from UTF-16 units. A family is three emoji and two joiners,
        // 8 units but one character, so 128 of them make 1,024 units and still pass; an accented
        // letter is 2 units, so 128 make 256. The last arm serves the right-to-left title and
        // would also catch a misspelt name. Its letters are accepted, while the invisible
        // direction marks in the cases above are not.
        var title = what switch
        {
            "128 families" => string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467", 128)),
            "128 accented letters" => string.Concat(Enumerable.Repeat("e\u0301", 128)),
            "129 accented letters" => string.Concat(Enumerable.Repeat("e\u0301", 129)),
            "a bell" => "Car\u0007",
            "a new line" => "Car\nFast",
            "a C1 control" => "Car\u0085",
            "a right-to-left override" => "Safe \u202Egnp.exe",
            "a first-strong isolate" => "Safe \u2068car",
            "a right-to-left mark" => "Car\u200F",
            _ => "\u05DE\u05DB\u05D5\u05E0\u05D9\u05EA \u05DE\u05D4\u05D9\u05E8\u05D4",
        };
        var body = TestGallery.CreateBody(player);
        body["Item"]!["Title"] = new JsonObject { ["neutral"] = title };

        var answer = await gallery.PostAsync("/catalog/items/create", body, player);

        if (accepted)
            answer.ShouldBeOk();
        else
            answer.ShouldBeError("InvalidParams", 1000, 400, "/catalog/items/create");
    }

    [Fact]
    public async Task CreateForAnotherCreatorIsNotItemCreator()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var player = await gallery.NewPlayerAsync();
        var other = await gallery.NewPlayerAsync();

        // The body names one player as creator and the request is signed in as another. The
        // service must refuse it rather than store the item under either of them.
        var answer = await gallery.PostAsync("/catalog/items/create", TestGallery.CreateBody(other), player);

        answer.ShouldBeError("NotItemCreator", 1200, 403, "/catalog/items/create");
    }
}

public sealed class SqliteItemContract() : ItemContract(StoreKind.Sqlite);

public sealed class PostgresItemContract() : ItemContract(StoreKind.Postgres);
