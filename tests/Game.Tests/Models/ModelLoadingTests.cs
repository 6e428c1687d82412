/*
 * Follows a model from LoadModel, or from a saved tile, onto the car of a ModelsBed. The inventory
 * is checked against the model's parts, and a shortage ends in a popup with nothing changed. A car
 * that already has parts needs a confirmation first, while a gallery model waits for an advert.
 * The tests observe the outcome through the parts on the car, the newest popup, the analytics
 * events and the order of the loading events.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Models;

/// <summary>Loading a model onto the car: the inventory check, the confirmation, and the advert before a gallery model.</summary>
public sealed class ModelLoadingTests
{
    /// <summary>
    /// Records the order of the loading events. Call it after the bed is built, because building a
    /// bed resets the game's statics, and before the load, or "started" is missed.
    /// </summary>
    private static List<string> Journal()
    {
        var journal = new List<string>();
        GameEvents.CarLoadingStarted += () => journal.Add("started");
        GameEvents.CarLoadingFinished += () => journal.Add("finished");
        return journal;
    }

    /// <summary>
    /// Lists part ids in the order of the car body's children. Parts waiting to be destroyed are
    /// left out, since a replaced car's old parts can still hang there until the frame ends.
    /// </summary>
    private static string[] PartsOn(ModelsBed bed) =>
        bed.Car.carBody!.Children.Where(c => !c.Owner.IsDestroyPending).Select(c => c.Owner.GetComponent<Item>()!.ItemData.ItemId).ToArray();

    [Fact]
    public void OntoAnEmptyCarTheModelLoadsAtOnceWithoutAPopup()
    {
        using var bed = new ModelsBed();
        var journal = Journal();

        // Without a galleryItemId no advert is due, so the whole load runs inside this call and
        // the checks follow without a frame.
        bed.Manager.LoadModel(new ModelInfo { modelData = ModelsBed.Model("m", "block", "wheel") });

        Assert.Equal(["block", "wheel"], PartsOn(bed));
        Assert.Null(bed.TopPopup());
        Assert.Equal(["started", "finished"], journal);
        Assert.Equal(1, bed.Events.Count("loadModel"));
        Assert.Equal(0, bed.Events.Count("showAddOnGalleryLoad"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OntoACarWithPartsTheModelLoadsOnlyAfterTheConfirmation(bool confirm)
    {
        using var bed = new ModelsBed();
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));

        bed.Manager.LoadModel(new ModelInfo { modelData = ModelsBed.Model("m", "wheel", "wheel") });

        var popup = bed.TopPopup()!;
        Assert.Equal(Popups.ConfirmationPopup, popup.PopupName);
        Assert.Equal("Are you sure you want to load this car? It will replace your current car.", popup.Texts[0].Text);
        Assert.Equal(["Load", "Cancel"], popup.Buttons.Select(ModelsBed.Caption));
        Assert.True(popup.HideOnAnyButton && popup.HideOnBackButton);
        // While the question is open the old car must be untouched; the parts are swapped only by
        // the first button.
        Assert.Equal(["block"], PartsOn(bed));

        popup.Buttons[confirm ? 0 : 1].Press();
        bed.Frame();

        Assert.Equal(confirm ? ["wheel", "wheel"] : ["block"], PartsOn(bed));
        Assert.Equal(confirm ? 1 : 0, bed.Events.Count("loadModel"));
    }

    /// <summary>
    /// The first value only names the case. The level has four wheels, so five leave one missing. A
    /// null and an empty name count together as one nameless kind, a long name is cut to 32 letters
    /// and an ellipsis, control characters are dropped, and of eight unknown kinds six are listed
    /// and the rest become "and 2 more".
    /// </summary>
    public static TheoryData<string, string[], string> MissingKinds => new()
    {
        { "too few of a kind the level has", ["wheel", "wheel", "wheel", "wheel", "wheel"], "You do not have enough parts to complete this car!\nMissing: 1 \u00d7 wheel" },
        { "a name no part has", ["rocket_engine", "rocket_engine"], "This car has parts this level does not offer.\nNot in this level: 2 \u00d7 \u201crocket_engine\u201d" },
        { "no name at all", [null!, ""], "This car has parts this level does not offer.\nNot in this level: 2 \u00d7 a part without a name" },
        { "a name of ten thousand letters", [new string('x', 10_000)], "This car has parts this level does not offer.\nNot in this level: 1 \u00d7 \u201c" + new string('x', 32) + "\u2026\u201d" },
        { "control characters in a name", ["bad\nname\u0007"], "This car has parts this level does not offer.\nNot in this level: 1 \u00d7 \u201cbadname\u201d" },
        { "many unknown kinds", ["k1", "k2", "k3", "k4", "k5", "k6", "k7", "k8"], "This car has parts this level does not offer.\nNot in this level: 1 \u00d7 \u201ck1\u201d, 1 \u00d7 \u201ck2\u201d, 1 \u00d7 \u201ck3\u201d, 1 \u00d7 \u201ck4\u201d, 1 \u00d7 \u201ck5\u201d, 1 \u00d7 \u201ck6\u201d and 2 more" },
    };

    [Theory]
    [MemberData(nameof(MissingKinds))]
    public void TheNotEnoughPartsPopupSaysWhatIsMissingInWordsThatFit(string _, string[] parts, string text)
    {
        using var bed = new ModelsBed();

        bed.Manager.LoadModel(new ModelInfo { modelData = ModelsBed.Model("m", parts) });

        Assert.Equal(text, bed.TopPopup()!.Texts[0].Text);
    }

    [Fact]
    public void AModelTheInventoryCannotCoverShowsOneOkButtonAndChangesNothing()
    {
        using var bed = new ModelsBed();
        bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
        var journal = Journal();

        // Five wheels against the four in the inventory leave one missing. The two rockets are
        // scattered through the list but must be reported as one kind with a count of 2.
        bed.Manager.LoadModel(new ModelInfo { modelData = ModelsBed.Model("m", "wheel", "rocket", "wheel", "wheel", "wheel", "wheel", "rocket", "block") });

        var popup = bed.TopPopup()!;
        Assert.Equal(Popups.ConfirmationPopup, popup.PopupName);
        // The block on the car counts; the level has no rocket at all, and one wheel too few.
        Assert.Equal("This car has parts this level does not offer.\nNot in this level: 2 \u00d7 \u201crocket\u201d\nMissing: 1 \u00d7 wheel", popup.Texts[0].Text);
        Assert.Equal("OK", ModelsBed.Caption(popup.Buttons[0]));
        Assert.True(popup.Buttons[0].Owner.ActiveSelf);
        // The popup still has its second button, only hidden, so the test looks at ActiveSelf and
        // not at the number of buttons.
        Assert.False(popup.Buttons[1].Owner.ActiveSelf);
        popup.Buttons[0].Press();
        bed.Frame();
        Assert.Equal(["block"], PartsOn(bed));
        // An empty journal means the refusal came before loading began, so listeners never see a
        // "started" without its "finished".
        Assert.Empty(journal);
        Assert.Equal(4, bed.Level.Inventory.FindItem("wheel")!.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGalleryModelLoadsAfterTheAdvertAndAlsoWhenNoAdvertCanBeShown(bool advertFails)
    {
        using var bed = new ModelsBed();
        bed.Advertising.LoadFails = advertFails;
        var journal = Journal();

        bed.Manager.LoadModel(new ModelInfo { modelData = ModelsBed.Model("g", "block", "block"), galleryItemId = "item-1" });

        // Loading has been announced but the car is still empty: the parts must wait for the
        // advert's outcome, which arrives within the next two frames.
        Assert.Empty(PartsOn(bed));
        Assert.Equal(["started"], journal);
        bed.Frame(2);

        Assert.Equal(["block", "block"], PartsOn(bed));
        Assert.Equal(["started", "finished"], journal);
        // The advert event is expected in both cases, before loadModel, so it records that an
        // advert was due and not that one was seen.
        Assert.Equal(["showAddOnGalleryLoad", "loadModel"], bed.Events.Events.Select(e => e.Name).Where(n => n is "showAddOnGalleryLoad" or "loadModel"));
    }

    [Fact]
    public void TheTileLoadButtonLoadsItsModel()
    {
        using var bed = new ModelsBed();
        bed.Manager.SaveModel(ModelsBed.Model("m", "wheel"));
        bed.Models.View.Show(animated: false);
        bed.Frame();

        var tile = Assert.Single(bed.SavedTiles());
        tile.button!.GetComponent<Button>()!.Press();

        Assert.Equal(["wheel"], PartsOn(bed));
        // The car is there at once, but the window gets up to 30 frames to disappear.
        bed.Frame(30);
        Assert.False(bed.Models.View.IsVisible);
    }

    [Fact]
    public void ARefusedLoadLeavesTheWindowOpen()
    {
        using var bed = new ModelsBed();
        // Five wheels are one more than the level has, so the load is refused.
        bed.Manager.SaveModel(ModelsBed.Model("m", "wheel", "wheel", "wheel", "wheel", "wheel"));
        bed.Models.View.Show(animated: false);
        bed.Frame();

        Assert.Single(bed.SavedTiles()).LoadModel();
        // These are the same 30 frames in which an accepted load closes the window, so a window
        // still visible afterwards really stays open.
        bed.Frame(30);

        Assert.True(bed.Models.View.IsVisible);
        Assert.Empty(PartsOn(bed));
    }
}
