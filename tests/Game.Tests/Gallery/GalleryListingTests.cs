/*
 * Tests how ModelsManager lists the gallery, from the toggle or method call to the tiles on
 * screen. A test queues pages or errors on the fake backend, starts a listing, and lets frames run
 * with Settle so that the sign-in and search answers arrive. It then reads the recorded requests,
 * the row of tiles, the log, popups and analytics events. Several tests also check that
 * isGalleryActionInProgress is false at the end, because a flag left set would block later gallery
 * actions.
 */
using Boltwork.Gallery.Contract;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Gallery;
using Boltwork.Game.Models;
using Boltwork.Game.Tests.Models;
using Boltwork.Game.Tests.Persistence;
using Boltwork.Platform;
using Boltwork.Platform.Backend;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>Listing and paging the gallery: the requests, the tiles, the load-more button, the one-at-a-time rule.</summary>
public sealed class GalleryListingTests
{
    /// <summary>
    /// Wraps a two-part car as a catalog item whose model id is "model-" plus the item id, so
    /// assertions can tell the two ids apart.
    /// </summary>
    private static CatalogItem Item(string id, string creator = "someone", ItemRating? rating = null) =>
        ModelsBed.Item(id, creator, ModelsBed.Model("model-" + id, "block", "wheel"), rating);

    [Theory]
    [InlineData("recent", "CreationDate desc", null)]
    [InlineData("top", "rating/average desc,rating/TotalCount desc", null)]
    [InlineData("my", "rating/average desc,rating/TotalCount desc", "creatorId eq 'title_player_account!player-1'")]
    public void EachOrderToggleSendsItsOrderAndFilter(string toggle, string orderBy, string? filter)
    {
        using var bed = new ModelsBed();
        // Opening the window lists the current order (Recent) once.
        bed.Gallery.View.Show(animated: false);
        bed.Settle();
        Assert.Equal("CreationDate desc", Assert.Single(bed.Fake.Searches).OrderBy);
        bed.Fake.Searches.Clear();
        bed.Fake.SignIns = 0;
        // Recent is already the selected order, so its toggle must first be moved away; otherwise
        // switching it on would be no change and would start no listing. The requests of this
        // detour are cleared before the step under test.
        if (toggle == "recent") bed.Gallery.TopToggle.IsOn = true;
        bed.Settle();
        bed.Fake.Searches.Clear();
        bed.Fake.SignIns = 0;
        var control = toggle switch { "recent" => bed.Gallery.RecentToggle, "top" => bed.Gallery.TopToggle, _ => bed.Gallery.MyToggle };

        control.IsOn = true;
        bed.Settle();

        var search = Assert.Single(bed.Fake.Searches);
        Assert.Equal(50, search.Count);
        Assert.Null(search.ContinuationToken);
        Assert.Equal(orderBy, search.OrderBy);
        Assert.Equal(filter, search.Filter);
        // One listing signs in once, even though an earlier listing in this test had signed in
        // already.
        Assert.Equal(1, bed.Fake.SignIns);
        Assert.False(bed.Manager.isGalleryActionInProgress);
    }

    /// <summary>
    /// The entity id ends up inside a quoted filter string, where a single quote would close the
    /// string early. Doubling keeps the whole id one literal: o'x') becomes o''x''), and the words
    /// after it remain text instead of turning into a condition.
    /// </summary>
    [Fact]
    public void TheMyFilterDoublesQuotesInTheEntityId()
    {
        using var bed = new ModelsBed();
        bed.Fake.EntityId = "o'x') or (1 eq 1";

        bed.Manager.LoadMyGalleryModels(true);
        bed.Settle();

        Assert.Equal("creatorId eq 'title_player_account!o''x'') or (1 eq 1'", bed.Fake.Searches[0].Filter);
    }

    /// <summary>
    /// A toggle group also reports the toggle that goes off. That call passes false and must
    /// neither search nor change the order; otherwise one click could start two listings.
    /// </summary>
    [Fact]
    public void AToggleSwitchedOffStartsNothing()
    {
        using var bed = new ModelsBed();
        bed.Manager.LoadTopGalleryModels(false);
        bed.Settle();
        Assert.Empty(bed.Fake.Searches);
        Assert.Equal(ModelsManager.SearchOrder.Recent, bed.Manager._searchOrder);
    }

    [Fact]
    public void APageWithATokenEndsInOneLoadMoreButtonThatAppendsTheNextPage()
    {
        using var bed = new ModelsBed();
        // Each page carries the token of the page after it, and null marks the last. The tokens
        // sent should thus be none, then page-2, then page-3.
        bed.Fake.Pages.Enqueue(ModelsBed.Page("page-2", Item("a"), Item("b")));
        bed.Fake.Pages.Enqueue(ModelsBed.Page("page-3", Item("c")));
        bed.Fake.Pages.Enqueue(ModelsBed.Page(null, Item("d")));

        bed.Manager.LoadGalleryModels();
        bed.Settle();
        Assert.Equal(["a", "b", "more"], bed.GalleryRow());
        Assert.Equal("page-2", bed.Manager.continuationToken);
        Assert.Contains("info 2 items found.", DevLog.Lines);

        // Single fails if a second button exists. This page is loaded through the button's click
        // handler and the next by calling the manager directly, so both ways in are covered.
        var more = bed.Gallery.Content.Owner.GetComponentsInChildren<GalleryLoadMoreButton>(includeInactive: true).Single();
        more.GetComponent<Button>()!.onClick.Invoke();
        bed.Settle();
        Assert.Equal("page-2", bed.Fake.Searches[^1].ContinuationToken);
        Assert.Equal(["a", "b", "c", "more"], bed.GalleryRow());

        bed.Manager.LoadMoreGalleryModels();
        bed.Settle();
        Assert.Equal("page-3", bed.Fake.Searches[^1].ContinuationToken);
        // With no token left the button goes away, and the tiles of all three pages remain in
        // order.
        Assert.Equal(["a", "b", "c", "d"], bed.GalleryRow());
        Assert.Null(bed.Manager.continuationToken);
    }

    [Fact]
    public void ANewListingReplacesTheShownTilesAndStartsFromTheFirstPage()
    {
        using var bed = new ModelsBed();
        bed.Fake.Pages.Enqueue(ModelsBed.Page("page-2", Item("a")));
        bed.Fake.Pages.Enqueue(ModelsBed.Page(null, Item("z")));
        bed.Manager.LoadGalleryModels();
        bed.Settle();

        bed.Manager.LoadGalleryModels();
        bed.Settle();

        // The first listing left the token page-2 behind. A fresh listing must not send it, or it
        // would begin in the middle of the results.
        Assert.Null(bed.Fake.Searches[1].ContinuationToken);
        Assert.Equal(["z"], bed.GalleryRow());
    }

    [Fact]
    public void SwitchingTheOrderWhileAListingRunsChangesTheOrderButStartsNoSecondListing()
    {
        using var bed = new ModelsBed();
        bed.Fake.Hold = true;
        bed.Manager.LoadGalleryModels();
        // This releases only the sign-in answer. The frame delivers it, the manager then sends its
        // search, and that answer is held in turn, so the listing is caught halfway.
        bed.Fake.Release();
        bed.Frame();
        Assert.Single(bed.Fake.Searches);

        // Three actions are tried while the listing is running. The toggle still records the new
        // order, but none of them sends a search or a create request.
        bed.Gallery.TopToggle.IsOn = true;
        bed.Manager.LoadMoreGalleryModels();
        bed.Manager.PublishCurrentModelToGallery();
        Assert.Equal(ModelsManager.SearchOrder.Top, bed.Manager._searchOrder);

        // Hold is cleared first, so that anything requested from here on is answered without
        // another Release.
        bed.Fake.Hold = false;
        bed.Fake.Release();
        bed.Settle();
        Assert.Single(bed.Fake.Searches);
        Assert.Empty(bed.Fake.Creates);
        Assert.False(bed.Manager.isGalleryActionInProgress);

        // The order chosen during the running listing takes effect only with this next one.
        bed.Manager.LoadGalleryModels();
        bed.Settle();
        Assert.Equal("rating/average desc,rating/TotalCount desc", bed.Fake.Searches[1].OrderBy);
    }

    [Fact]
    public void TilesAreMarkedOwnByTheSignInOfTheirSearchAndShowTheRatingCounts()
    {
        using var bed = new ModelsBed();
        // The first item's creator matches the signed-in player and it has ratings; the second has
        // another creator and no rating at all.
        bed.Fake.Pages.Enqueue(ModelsBed.Page(null,
            Item("mine", FakeBackendClient.PlayerId, new ItemRating { Count5Star = 3, Count1Star = 1 }),
            Item("theirs", "someone-else")));

        bed.Manager.LoadGalleryModels();
        bed.Settle();

        var tiles = bed.GalleryTiles();
        Assert.Equal([true, false], tiles.Select(t => t.modelInfo!.ownModel));
        Assert.Equal([true, false], tiles.Select(t => t.RemoveButton!.ActiveSelf));
        Assert.Equal(["3", "0"], tiles.Select(t => t.likesCountText!.Text));
        Assert.Equal(["1", "0"], tiles.Select(t => t.dislikesCountText!.Text));
        // A missing rating stays null in the model info, although the tile's text shows it as "0".
        Assert.Equal([3, null], tiles.Select(t => t.modelInfo!.likes));
        Assert.All(tiles, t => Assert.Null(t.modelInfo!.creatorName));
        Assert.Equal(["model-mine", "model-theirs"], tiles.Select(t => t.modelInfo!.modelData.id));
    }

    [Fact]
    public void AnItemOfANewerModelVersionIsSkipped()
    {
        using var bed = new ModelsBed();
        var newer = Item("newer");
        // Two different reasons to skip: a version the game does not support, and model data that
        // cannot be unpacked. The readable items on either side must still appear, in their order.
        newer.DisplayProperties!["version"] = 4;
        var broken = Item("broken");
        broken.DisplayProperties!["compressedModelData"] = "%%%";
        bed.Fake.Pages.Enqueue(ModelsBed.Page(null, Item("a"), newer, broken, Item("b")));

        bed.Manager.LoadGalleryModels();
        bed.Settle();

        Assert.Equal(["a", "b"], bed.GalleryRow());
        Assert.Contains("info Model version not supported.", DevLog.Lines);
        Assert.False(bed.Manager.isGalleryActionInProgress);
    }

    [Fact]
    public void APageOfHostileItemsIsRefusedItemByItemWithAWarningAndBuildsNoPartOfThem()
    {
        using var bed = new ModelsBed();
        var kinds = HostileModelTexts.All().Select(row => row.Data.Item2).ToList();
        var items = new List<CatalogItem>();
        for (int i = 0; i < 28; i++)
        {
            // The item keeps its id, by which the log names it, but its properties are replaced by
            // one of the malformed texts. The index wraps around, so the texts repeat if there are
            // fewer than 28.
            var hostile = Item("hostile-" + i);
            hostile.DisplayProperties = BackendJson.ParseObject(kinds[i % kinds.Count]);
            items.Add(hostile);
        }
        // Placed after hostile-13 and before hostile-14, so the good tile appears only if reading
        // continues past refused items and later failures leave it alone.
        items.Insert(14, Item("good"));
        bed.Fake.Pages.Enqueue(ModelsBed.Page(null, items.ToArray()));

        bed.Manager.LoadGalleryModels();
        bed.Settle();

        Assert.Equal(["good"], bed.GalleryRow());
        for (int i = 0; i < 28; i++)
            Assert.Contains(DevLog.Lines, l => l.StartsWith("warn ", StringComparison.Ordinal) && l.Contains($"Gallery item hostile-{i} could not be read"));
        var tile = Assert.Single(bed.GalleryTiles());
        // The two children are the good model's block and wheel; a part left over from a refused
        // item would raise the count.
        Assert.Equal(2, tile.modelTransform!.ChildCount);
        Assert.False(bed.Manager.isGalleryActionInProgress);
    }

    [Theory]
    [InlineData("list")]
    [InlineData("publish")]
    public void AGalleryServiceThatCouldNotStartIsNotCalledANetworkProblem(string action)
    {
        int startsRun = 0;
        // The client's start throws on the first use, and the failure comes back through the
        // main-thread dispatcher. The listing or publishing under test is what triggers it.
        var failing = new DeferredBackendClient(() =>
        {
            // Incremented on a pool thread while the test thread may be reading it, hence the
            // interlocked write and the volatile read.
            Interlocked.Increment(ref startsRun);
            throw new IOException("the port is taken");
        }, MainThreadDispatcher.Post, BackendServices.DefaultTitleId);
        using var bed = new ModelsBed(client: failing);
        bed.Level.Place(bed.Level.Block, new System.Numerics.Vector3(0, 0.5f, 0));
        bed.Level.Place(bed.Level.Wheel, new System.Numerics.Vector3(0.7f, 0.5f, 0));

        if (action == "list") bed.Manager.LoadGalleryModels();
        else bed.Manager.PublishCurrentModelToGallery();
        // The failing start runs on the thread pool, which the tests running beside this one can
        // keep busy for many seconds on a loaded machine: the frames wait for its answer in real time.
        bed.FramesUntil(() => bed.TopPopup() != null, $"the answer of the failed start (starts run: {Volatile.Read(ref startsRun)})");

        var text = bed.TopPopup()!.Texts[0].Text;
        Assert.Equal(GalleryModels.ServiceNotStartedText, text);
        // A local start failure must not send the player off to check the connection, which is
        // what the message for an ordinary failed listing does.
        Assert.DoesNotContain("internet", text, StringComparison.Ordinal);
        Assert.False(bed.Manager.isGalleryActionInProgress);
    }

    /// <summary>
    /// A listing has two requests that can fail, the sign-in and the search that follows it. Both
    /// must end alike: loading events in pairs, one popup, one analytics event with the error's
    /// details, and a free gallery.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedListingTellsThePlayerReportsTheErrorAndFreesTheGallery(bool signInFails)
    {
        using var bed = new ModelsBed();
        var journal = new List<string>();
        GameEvents.GalleryLoadingStarted += () => journal.Add("started");
        GameEvents.GalleryLoadingFinished += () => journal.Add("finished");
        if (signInFails) bed.Fake.SignInError = FakeBackendClient.Error("/auth/login");
        else bed.Fake.SearchError = FakeBackendClient.Error("/catalog/search");

        bed.Manager.LoadGalleryModels();
        bed.Settle();

        Assert.Equal(["started", "finished"], journal);
        Assert.False(bed.Manager.isGalleryActionInProgress);
        var popup = bed.TopPopup()!;
        Assert.Equal(Popups.InformationPopup, popup.PopupName);
        Assert.Equal("Failed to load gallery models. Please check your internet connection.", popup.Texts[0].Text);
        var endpoint = signInFails ? "/auth/login" : "/catalog/search";
        var error = Assert.Single(bed.Events.Events, e => e.Name == "errorLoadGalleryModels");
        Assert.Equal(endpoint, error.Parameters["ApiEndpoint"]);
        Assert.Equal("It broke.", error.Parameters["ErrorMessage"]);
        Assert.Equal(1500, error.Parameters["ErrorCode"]);
        // The position is kept because the line with the details has to follow this warning
        // directly.
        int warning = DevLog.Lines.ToList().IndexOf("warn Nimbus API error");
        Assert.True(warning >= 0);
        Assert.Equal($"error {endpoint}: InternalError (1500): It broke.", DevLog.Lines[warning + 1]);

        bed.Fake.SignInError = bed.Fake.SearchError = null;
        bed.Manager.LoadGalleryModels();
        bed.Settle();
        // A failed sign-in stops the listing before it searches, so only the retry's search is
        // recorded. When the search itself fails, that attempt is recorded too, which makes two.
        Assert.Equal(signInFails ? 1 : 2, bed.Fake.Searches.Count);
    }

    [Fact]
    public void WithoutABackendClientTheListingFailsLikeALostConnection()
    {
        using var bed = new ModelsBed();
        // Removed after the bed is built, so the manager meets a null client only when it starts
        // the listing. That has to end as a reported error, not as an exception or a gallery that
        // stays busy.
        BackendServices.Client = null;

        bed.Manager.LoadGalleryModels();
        bed.Settle();

        Assert.False(bed.Manager.isGalleryActionInProgress);
        Assert.Equal(1, bed.Events.Count("errorLoadGalleryModels"));
    }
}
