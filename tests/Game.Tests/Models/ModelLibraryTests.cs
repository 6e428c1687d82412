/*
 * Checks that the models manager keeps three things in step: the numbered preference keys, the
 * list in memory and the tiles on screen. A test builds a ModelsBed, which runs the optional
 * seedStore after the panels exist but before the manager is created, so the manager meets the
 * seeded keys at start-up. The test then saves or removes through the manager, a tile or the save
 * button, and compares the stored keys with the list and often with the tiles. Count holds the
 * number of entries, and the entry texts sit at Key(0), Key(1) and so on.
 */
using System.Numerics;
using Boltwork.Game.Models;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Models;

/// <summary>The saved-model library: the stored keys, the list and the tiles kept together.</summary>
public sealed class ModelLibraryTests
{
    private const string Count = "saved.models.count";

    private static string Key(int i) => "saved.models.model" + i;

    /// <summary>
    /// Reads the key straight from the preferences, past the manager, so a test compares what was
    /// written and not what the manager holds in memory. A model stored without an id gives an
    /// empty string.
    /// </summary>
    private static string StoredId(int i) => ModelSerializer.DeserializeModel(Preferences.GetString(Key(i))).id ?? "";

    /// <summary>
    /// Writes the texts as given from key 0 up, with a count that matches, so an entry can be text
    /// that the serializer would not produce. Pass it as a bed's seedStore: keys written after the
    /// manager is created come too late for its start-up reading.
    /// </summary>
    private static void Store(params string[] texts)
    {
        Preferences.SetInt(Count, texts.Length);
        for (int i = 0; i < texts.Length; i++) Preferences.SetString(Key(i), texts[i]);
    }

    private static string Stored(ModelData model) => ModelSerializer.SerializeModel(model);

    /// <summary>
    /// Version 4 is one above the 3 that ModelsBed.Model writes. The log line expected at start-up
    /// shows that the version is what gets this entry turned away.
    /// </summary>
    private const string NewerVersionText = "{\"version\":4,\"id\":\"from-the-future\",\"compressedModelData\":\"?\"}";

    [Fact]
    public void WithNoKeysTheLibraryIsEmptyAndNoTileIsMade()
    {
        using var bed = new ModelsBed();

        Assert.Empty(bed.Manager.savedModelsData);
        Assert.Empty(bed.SavedTiles());
        Assert.Empty(ModelsManager.ReadModelsData());
    }

    [Fact]
    public void StoredModelsAreReadInKeyOrderWithOneTileEach()
    {
        using var bed = new ModelsBed(seedStore: () => Store(Stored(ModelsBed.Model("a", "block")), Stored(ModelsBed.Model("b", "block", "wheel"))));

        Assert.Equal(["a", "b"], bed.Manager.savedModelsData.Select(m => m.id));
        Assert.Equal(["a", "b"], bed.SavedTiles().Select(t => t.modelInfo!.modelData.id));
        Assert.All(bed.SavedTiles(), t => Assert.False(t.modelInfo!.isGalleryModel()));
    }

    [Fact]
    public void SavingThreeThenRemovingTheFirstShiftsTheOthersDownAndDropsTheLastKey()
    {
        using var bed = new ModelsBed();
        foreach (var id in new[] { "first", "second", "third" }) bed.Manager.SaveModel(ModelsBed.Model(id, "block"));

        Assert.Equal(3, Preferences.GetInt(Count));
        Assert.Equal(["first", "second", "third"], new[] { StoredId(0), StoredId(1), StoredId(2) });
        Assert.Equal(3, bed.Events.Count("saveModel"));

        // With key 0 gone, "second" moves from key 1 to 0 and "third" from key 2 to 1. Key 2 must
        // then be deleted, because a count of 2 covers keys 0 and 1 only and a second copy of
        // "third" would stay behind.
        bed.Manager.RemoveSavedModel("first");
        bed.Frame();

        Assert.Equal(2, Preferences.GetInt(Count));
        Assert.False(Preferences.HasKey(Key(2)));
        Assert.Equal(["second", "third"], new[] { StoredId(0), StoredId(1) });
        Assert.Equal(["second", "third"], bed.Manager.savedModelsData.Select(m => m.id));
        Assert.Equal(["second", "third"], bed.SavedTiles().Select(t => t.modelInfo!.modelData.id));
    }

    [Fact]
    public void RemovingTheOnlyModelLeavesCountZeroAndNoModelKey()
    {
        using var bed = new ModelsBed();
        bed.Manager.SaveModel(ModelsBed.Model("only"));

        bed.Manager.RemoveSavedModel("only");
        bed.Frame();

        // The default of -1 tells a stored zero from a missing count: if the removal had deleted
        // the count key, this would read -1 and fail.
        Assert.Equal(0, Preferences.GetInt(Count, -1));
        Assert.False(Preferences.HasKey(Key(0)));
        Assert.Empty(bed.SavedTiles());
    }

    [Fact]
    public void SavingStoresTheRoundedModelAndKeepsTheRoundedValuesInMemory()
    {
        using var bed = new ModelsBed();
        var model = ModelsBed.Model("m", "block");
        // The three values take different paths through rounding to two places: 0.125 lies exactly
        // halfway and goes to the even digit, 0.12; 1.999 goes up to 2.00; 0.5 has nothing to
        // round.
        model.items[0].position = new SavedVector(new Vector3(0.125f, 1.999f, 0.5f));

        bed.Manager.SaveModel(model);

        // SaveModel rounds the object it is given, so the caller's own model changes too. Without
        // that, a car loaded from the list would differ slightly from the same car read back after
        // a restart.
        var inMemory = model.items[0].position!;
        Assert.Equal(["0.12", "2.00", "0.5"], new[] { inMemory.x, inMemory.y, inMemory.z }.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var stored = ModelSerializer.DeserializeModel(Preferences.GetString(Key(0))).items[0].position!;
        Assert.Equal((inMemory.x, inMemory.y, inMemory.z), (stored.x, stored.y, stored.z));
    }

    [Fact]
    public void AnEntryOfANewerVersionIsSkippedAtStartUpAndKeptAtItsKeyThroughRemovalsAndSaves()
    {
        // The unreadable text sits at key 1, between "a" at key 0 and "b" at key 2, so removing
        // "a" has to move an entry that is not in the manager's list.
        using var bed = new ModelsBed(seedStore: () => Store(Stored(ModelsBed.Model("a", "block")), NewerVersionText, Stored(ModelsBed.Model("b", "block"))));

        Assert.Equal(["a", "b"], bed.Manager.savedModelsData.Select(m => m.id));
        Assert.Equal(2, bed.SavedTiles().Count);
        Assert.Contains("info Model version not supported.", DevLog.Lines);

        // Positions in the list and key numbers differ here: "b" is second in the list but third
        // in the store. After the removal the unreadable text is at key 0 and "b" at key 1, so the
        // count is 2 although only one model is loaded.
        bed.Manager.RemoveSavedModel("a");
        Assert.Equal(2, Preferences.GetInt(Count));
        Assert.Equal(NewerVersionText, Preferences.GetString(Key(0)));
        Assert.Equal("b", StoredId(1));
        Assert.False(Preferences.HasKey(Key(2)));

        // The new model goes after both stored entries, at key 2. Taking the key from the list's
        // length, which is 1 at this point, would overwrite "b".
        bed.Manager.SaveModel(ModelsBed.Model("c", "block"));
        Assert.Equal(3, Preferences.GetInt(Count));
        Assert.Equal(NewerVersionText, Preferences.GetString(Key(0)));
        Assert.Equal("c", StoredId(2));
    }

    [Fact]
    public void ADamagedEntryIsKeptAsStoredAndTheOthersStillLoad()
    {
        using var bed = new ModelsBed(seedStore: () => Store("not json at all", Stored(ModelsBed.Model("b", "block"))));

        Assert.Equal(["b"], bed.Manager.savedModelsData.Select(m => m.id));
        // Removing the last readable model rewrites the store, which must still carry the damaged
        // text unchanged and count it, hence a count of 1 with an empty list.
        bed.Manager.RemoveSavedModel("b");
        Assert.Equal("not json at all", Preferences.GetString(Key(0)));
        Assert.Equal(1, Preferences.GetInt(Count));
    }

    /// <summary>
    /// The first value is the count as text, the second the model keys that exist. A whole number
    /// is also damaged when a key below it is missing: "3" with keys 0, 2 and 5 lacks key 1, and
    /// "2" with keys 1 and 2 lacks key 0. The models that exist are then read in key order, even
    /// those at or past the count.
    /// </summary>
    public static TheoryData<string, int[]> DamagedCounts => new()
    {
        { "2147483647", [0, 1] },
        { "-1", [0, 1] },
        { "lots", [0, 1] },
        { "2.5", [0, 1] },
        { "", [0, 1] }, // no count at all
        { "3", [0, 2, 5] }, // a key below the count is missing
        { "2", [1, 2] },
    };

    [Theory]
    [MemberData(nameof(DamagedCounts))]
    public void ADamagedCountReadsTheModelsThatExistAndTheNextSaveOverwritesNone(string count, int[] keys)
    {
        using var bed = new ModelsBed(seedStore: () =>
        {
            // The text decides the type that is stored: a whole number goes in as an int, "2.5" as
            // a float and "lots" as a string, so the manager also meets a count of the wrong type.
            // An empty text stores no count.
            if (int.TryParse(count, out var n)) Preferences.SetInt(Count, n);
            else if (double.TryParse(count, System.Globalization.CultureInfo.InvariantCulture, out var d)) Preferences.SetFloat(Count, (float)d);
            else if (count.Length > 0) Preferences.SetString(Count, count);
            foreach (var k in keys) Preferences.SetString(Key(k), Stored(ModelsBed.Model("m" + k, "block")));
        });
        var expected = keys.Select(k => "m" + k).ToArray();

        Assert.Equal(expected, bed.Manager.savedModelsData.Select(m => m.id));
        Assert.Equal(expected.Length, bed.SavedTiles().Count);
        Assert.Contains(DevLog.Lines, l => l.StartsWith("warn ", StringComparison.Ordinal) && l.Contains("count"));

        bed.Manager.SaveModel(ModelsBed.Model("new", "block"));

        Assert.Equal(expected.Length + 1, Preferences.GetInt(Count));
        // The save also closes the gaps. From keys 0, 2 and 5 the store becomes m0, m2, m5 and
        // "new" at keys 0 to 3, with a count of 4.
        Assert.Equal([.. expected, "new"], Enumerable.Range(0, expected.Length + 1).Select(StoredId));
        Assert.False(Preferences.HasKey(Key(expected.Length + 1)));
    }

    /// <summary>
    /// Here the keys below the count are all present, so the count is believed and models at or
    /// past it are treated as removed. With count 1 and keys 0, 1 and 7 only m0 loads. This is the
    /// counterpart of the damaged counts above, where the existing models are brought back.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1 })]
    [InlineData(1, new[] { 0, 1, 7 })]
    [InlineData(2, new[] { 0, 1, 2, 3 })]
    public void AModelKeptBeyondTheCountStaysRemovedAndTheNextSaveTakesItsPlace(int count, int[] keys)
    {
        using var bed = new ModelsBed(seedStore: () =>
        {
            Preferences.SetInt(Count, count);
            foreach (var k in keys) Preferences.SetString(Key(k), Stored(ModelsBed.Model("m" + k, "block")));
        });
        var expected = Enumerable.Range(0, count).Select(k => "m" + k).ToArray();

        Assert.Equal(expected, bed.Manager.savedModelsData.Select(m => m.id));
        Assert.Equal(expected.Length, bed.SavedTiles().Count);
        // No warning may appear, since leftover keys alone do not make a count damaged.
        Assert.DoesNotContain(DevLog.Lines, l => l.Contains("count"));
        Assert.Equal(count, Preferences.GetInt(Count));

        bed.Manager.SaveModel(ModelsBed.Model("new", "block"));

        Assert.Equal(count + 1, Preferences.GetInt(Count));
        // The new model lands at the key equal to the old count. With count 1 it replaces the
        // leftover m1 at key 1, which must not come back when the count grows to 2.
        Assert.Equal([.. expected, "new"], Enumerable.Range(0, count + 1).Select(StoredId));
    }

    [Fact]
    public void SaveButtonSavesTheCarOnThePlatform()
    {
        using var bed = new ModelsBed();
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        bed.Level.Place(bed.Level.Wheel, new Vector3(0.7f, 0.5f, 0));

        // The window is opened first, as a player would do, and the save button then asks for a
        // name in a popup. Nothing is saved until that popup's first button is pressed.
        bed.Models.View.Show(animated: false);
        bed.Models.SaveButton.Press();
        bed.TopPopup()!.Buttons[0].Press(); // the name it offers
        bed.Frame();

        var saved = Assert.Single(bed.Manager.savedModelsData);
        Assert.Equal(["block", "wheel"], saved.items.Select(i => i.itemId));
        Assert.Equal(saved.id, StoredId(0));
        Assert.Single(bed.SavedTiles());
    }

    [Fact]
    public void ACarThatCannotBeStoredIsNotSavedAndThePlayerIsTold()
    {
        using var bed = new ModelsBed();
        // One good model is saved first, so the checks at the end can tell "nothing was added"
        // from "the store was wiped": the count, the list and the saveModel event must all still
        // show this one save.
        bed.Manager.SaveModel(ModelsBed.Model("kept", "block"));
        var part = bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        part.Node.LocalPosition = new Vector3(float.NaN, 0.5f, 0); // as a car that physics threw off

        bed.Models.View.Show(animated: false);
        bed.Models.SaveButton.Press();
        bed.TopPopup()!.Buttons[0].Press(); // the name it offers
        bed.Frame();

        // The name popup has been answered by now, so the newest popup must be the failure message
        // and not the question.
        var popup = bed.TopPopup();
        Assert.NotNull(popup);
        Assert.Equal(Popups.InformationPopup, popup!.PopupName);
        Assert.Equal(ModelsManager.SaveFailedText, popup.Texts[0].Text);
        Assert.Equal(1, Preferences.GetInt(Count));
        Assert.Equal(["kept"], bed.Manager.savedModelsData.Select(m => m.id));
        Assert.Equal(1, bed.Events.Count("saveModel"));
    }

    /// <summary>
    /// Two models with a null id cannot be told apart by id, so the deletion has to go by the
    /// tile's own model object. Pressing the first and the second tile in turn catches code that
    /// removes the first match.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AModelWithoutAnIdIsDeletedFromItsOwnTile(int pressed)
    {
        using var bed = new ModelsBed();
        var first = ModelsBed.Model(null!, "block");
        var second = ModelsBed.Model(null!, "block", "wheel");
        bed.Manager.SaveModel(first);
        bed.Manager.SaveModel(second);
        var tile = bed.SavedTiles()[pressed];

        tile.RemoveModel();
        bed.TopPopup()!.Buttons[0].Press();
        bed.Frame();

        // Assert.Same compares references, because both models have the same null id. The tile
        // left over must also point to the kept object.
        var kept = pressed == 0 ? second : first;
        Assert.Same(kept, Assert.Single(bed.Manager.savedModelsData));
        Assert.Same(kept, Assert.Single(bed.SavedTiles()).modelInfo!.modelData);
        Assert.Equal(1, Preferences.GetInt(Count));
        // The number of parts shows which model is stored: 1 for the first, 2 for the second. When
        // the first tile is deleted, the second model must have moved from key 1 to key 0.
        Assert.Equal(kept.items.Count, ModelSerializer.DeserializeModel(Preferences.GetString(Key(0))).items.Count);
        Assert.False(Preferences.HasKey(Key(1)));
    }

    [Fact]
    public void TheTileDeleteButtonAsksFirstAndOnlyDeleteRemovesTheModel()
    {
        using var bed = new ModelsBed();
        bed.Manager.SaveModel(ModelsBed.Model("m", "block"));
        var tile = Assert.Single(bed.SavedTiles());

        tile.RemoveModel();
        var popup = bed.TopPopup()!;
        Assert.Equal(Popups.ConfirmationPopup, popup.PopupName);
        Assert.Equal("Are you sure you want to delete this car?", popup.Texts[0].Text);
        Assert.Equal(["Delete", "Cancel"], popup.Buttons.Select(ModelsBed.Caption));

        // Cancel must leave the model in place and the tile usable, as the same tile is asked
        // again below and then confirmed.
        popup.Buttons[1].Press();
        Assert.Single(bed.Manager.savedModelsData);

        tile.RemoveModel();
        bed.TopPopup()!.Buttons[0].Press();
        bed.Frame();
        Assert.Empty(bed.Manager.savedModelsData);
        Assert.Empty(bed.SavedTiles());
    }
}
