/*
 * Follows a car's name from the popup through cleaning, stored text and publishing to the cards
 * that show it. Most tests drive the real screens on a ModelsBed: they press buttons, let the bed
 * settle so that the work behind a press is done, and then read tiles, notices and the store. The
 * gallery's backend is a fake that records what is created and serves queued pages. The last tests
 * leave the screens out and check CarName.Clean and the JSON text directly.
 */
using System.Numerics;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Models;

/// <summary>Cars with names: asked for when saved or published, kept in the stored text, shown on the cards.</summary>
public sealed class GarageTests
{
    private static void BuildTwoParts(ModelsBed bed)
    {
        // Two parts are enough for the car to be saved and published, and they are the "2 parts"
        // the cards must show.
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        bed.Level.Place(bed.Level.Wheel, new Vector3(0.7f, 0.5f, 0));
    }

    private static TextField NameField(Popup popup) => popup.Owner.GetComponentInChildren<TextField>()!;

    [Fact]
    public void SavingAsksForANameOffersTheNextDefaultAndShowsNameDateAndPartsOnTheCard()
    {
        using var bed = new ModelsBed();
        BuildTwoParts(bed);
        bed.Models.View.Show(animated: false);

        bed.Models.SaveButton.Press();
        var popup = bed.TopPopup()!;
        Assert.Equal(CarNamePopup.PopupName, popup.PopupName);
        Assert.Equal("Car 1", NameField(popup).Text);
        // The first button confirms the popup. Settling lets the save finish before the next
        // press.
        popup.Buttons[0].Press();
        bed.Settle();

        bed.Models.SaveButton.Press();
        popup = bed.TopPopup()!;
        Assert.Equal("Car 1", NameField(popup).Text); // the car on the platform is Car 1 now
        // The outer spaces are trimmed, the tab becomes a space and the control character is
        // dropped, which leaves "Red racer".
        NameField(popup).Text = "  Red\tracer\u0007 ";
        popup.Buttons[0].Press();
        bed.Settle();

        Assert.Equal(["Car 1", "Red racer"], bed.Manager.savedModelsData.Select(m => m.name));
        var card = bed.SavedTiles()[1];
        Assert.Equal("Red racer", card.NameText!.Text);
        // The day is the local one, and the invariant culture keeps the month's name the same on
        // any machine.
        var today = DateTimeOffset.Now.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(today + " \u00b7 2 parts", card.FactsText!.Text);
        Assert.Contains("Saved as Red racer", bed.Notices());

        // The name and date are stored with the car, and come back with the library.
        var stored = ModelSerializer.DeserializeModel(Preferences.GetString(SavedModelsStore.ModelKey(1), ""));
        Assert.Equal("Red racer", stored.name);
        Assert.NotNull(CarName.ReadStamp(stored.savedAt));
    }

    [Fact]
    public void AnEmptyCarIsNeitherSavedNorPublishedAndThePlayerIsToldWhy()
    {
        using var bed = new ModelsBed();
        bed.Models.View.Show(animated: false);
        bed.Models.SaveButton.Press();
        // Called directly as well, so that the rule is shown to hold in the manager and not just
        // behind the button.
        bed.Manager.SaveCurrentModel();
        bed.Models.View.Hide(animated: false);
        bed.Gallery.View.Show(animated: false);
        bed.Settle();
        bed.Gallery.PublishButton.Press();
        bed.Settle();
        Assert.Empty(bed.Manager.savedModelsData);
        // The count must not even be written as zero: an empty car leaves the store untouched.
        Assert.False(Preferences.HasKey(SavedModelsStore.CountKey));
        Assert.Null(bed.TopPopup());
        Assert.Empty(bed.Fake.Creates);
        Assert.Contains(ModelLibrary.NothingToSaveText, bed.Notices());
        Assert.Contains("Your car is not complete. Please add more parts to it.", bed.Notices());
    }

    [Fact]
    public void ThePublishedTitleIsTheNameTypedAndTheGalleryCardShowsIt()
    {
        using var bed = new ModelsBed();
        BuildTwoParts(bed);
        bed.Gallery.View.Show(animated: false);
        bed.Settle();
        bed.Gallery.PublishButton.Press();
        var popup = bed.TopPopup()!;
        NameField(popup).Text = "Dune buggy";
        popup.Buttons[0].Press();
        bed.Settle();
        var create = Assert.Single(bed.Fake.Creates);
        // The name is sent twice: as the item's title under "neutral", and inside the car's own
        // data, checked on the next line.
        Assert.Equal("Dune buggy", create.Item!.Title!["neutral"]);
        Assert.Equal("Dune buggy", ModelSerializer.DeserializeModel(Boltwork.Platform.Backend.BackendJson.SerializeObject(create.Item.DisplayProperties)).name);

        // The second half does not use the item just published. It builds a gallery item by hand,
        // which must be queued before the manager asks for a page.
        var item = ModelsBed.Item("g1", "someone", ModelsBed.Model("m", "block", "wheel"));
        item.Title = new Dictionary<string, string> { ["neutral"] = "Dune buggy" };
        // Noon is twelve hours from either midnight, so a shift to local time of less than that
        // leaves the day at 30 December.
        item.CreationDate = new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
        bed.Fake.Pages.Enqueue(ModelsBed.Page(null, item));
        bed.Manager.LoadGalleryModels();
        bed.Settle();
        var card = Assert.Single(bed.GalleryTiles());
        Assert.Equal("Dune buggy", card.NameText!.Text);
        // The gallery card shows the number of parts without a date; the date appears in the
        // details opened below.
        Assert.Equal("2 parts", card.FactsText!.Text);
        card.ShowModelInfo();
        Assert.Equal("Dune buggy", bed.Gallery.Details.nameText!.Text);
        Assert.Equal("30 Dec 2026 \u00b7 2 parts", bed.Gallery.Details.factsText!.Text);
    }

    [Fact]
    public void ALongNameIsCutWithAMarkToFitItsCard()
    {
        using var bed = new ModelsBed();
        var model = ModelsBed.Model("long", "block");
        model.name = "The very long name of a rather splendid car";
        bed.Manager.SaveModel(model);
        bed.Frame();
        var card = Assert.Single(bed.SavedTiles());
        Assert.EndsWith("\u2026", card.NameText!.Text);
        // The text's own width is compared with the room it has, with half a unit allowed for
        // rounding.
        Assert.True(card.NameText.PreferredSize.X <= card.NameText.Rect.Size.X + 0.5f, $"'{card.NameText.Text}' is wider than its card");
    }

    [Fact]
    public void CardsGoOldestFirstSoTheNewestIsAtTheEndOfTheRow()
    {
        // The manager is held back until the store is filled, so that it loads these cars as a
        // saved library when it is created.
        using var bed = new ModelsBed(createManager: false, seedStore: () =>
        {
            ModelData Dated(string id, string? at) { var m = ModelsBed.Model(id, "block"); m.name = id; m.savedAt = at; return m; }
            var models = new[] { Dated("march", "2026-03-01T10:00:00Z"), Dated("undated", null), Dated("january", "2026-01-05T10:00:00Z") };
            for (int i = 0; i < models.Length; i++) SavedModelsStore.WriteModel(i, models[i]);
            SavedModelsStore.WriteCount(models.Length);
        });
        bed.CreateManager();
        bed.Frame();
        // The car without a date comes before the dated ones, which then run from January to
        // March.
        Assert.Equal(["undated", "january", "march"], bed.SavedTiles().Select(t => t.modelInfo!.modelData.name));
        // The library keeps its key order; only the cards are ordered by date.
        Assert.Equal(["march", "undated", "january"], bed.Manager.savedModelsData.Select(m => m.name));
    }

    /// <summary>
    /// Pairs of a given name and what is kept. A line break with a space beside it becomes one
    /// space, and a name with nothing left becomes null, not empty text. The last one is cut after
    /// exactly 32 characters, in the middle of a word.
    /// </summary>
    public static TheoryData<string?, string?> Names => new()
    {
        { "Red racer", "Red racer" },
        { "  two\n lines  ", "two lines" },
        { "\u0000\u0007", null },
        { "", null },
        { null, null },
        { "A name far longer than thirty-two characters", "A name far longer than thirty-tw" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameIsOneTrimmedLineOfAtMostThirtyTwoCharacters(string? given, string? kept) =>
        Assert.Equal(kept, CarName.Clean(given));

    [Theory]
    [InlineData("\"a name\"", "a name")]
    [InlineData("42", null)]
    [InlineData("{\"x\":1}", null)]
    [InlineData("[\"a\"]", null)]
    public void ANameInAnyOtherFormThanTextIsLeftOutAndTheCarStillReads(string nameJson, string? expected)
    {
        var model = ModelsBed.Model("m", "block", "wheel");
        var text = ModelSerializer.SerializeModel(model);
        // Cuts off the closing brace and adds a name member by hand, as the serializer would write
        // text alone: {"x":1} becomes {"x":1,"name":42}. The model has no name yet, so the member
        // does not appear twice.
        var named = text[..^1] + ",\"name\":" + nameJson + "}";
        var read = ModelSerializer.DeserializeModel(named);
        // A name of the wrong type must cost the car its name and nothing else, so the parts are
        // checked first.
        Assert.Equal(["block", "wheel"], read.items.Select(i => i.itemId));
        Assert.Equal(expected, read.name);
    }

    [Fact]
    public void ANamedCarsTextKeepsEveryMemberOfTheFormerTextAndANamelessOneIsWrittenAsBefore()
    {
        var model = ModelsBed.Model("m", "block");
        var plain = ModelSerializer.SerializeModel(model);
        // The whole text is searched, so the ids used in this model must not contain "name"
        // themselves.
        Assert.DoesNotContain("name", plain);
        model.name = "Box";
        model.savedAt = "2026-12-31T10:00:00Z";
        var named = System.Text.Json.Nodes.JsonNode.Parse(ModelSerializer.SerializeModel(model))!.AsObject();
        var former = System.Text.Json.Nodes.JsonNode.Parse(plain)!.AsObject();
        // Goes through the members of the nameless text, so the named one may have more members
        // but must not lose or alter any of these.
        foreach (var (member, value) in former) Assert.Equal(value!.ToJsonString(), named[member]!.ToJsonString());
        Assert.Equal("Box", (string?)named["name"]);
    }
}
