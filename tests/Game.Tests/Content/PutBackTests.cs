/*
 * Picks a part up from the parts menu with a simulated pointer and ends the drag in three ways:
 * back on the menu, by Escape, or by a release over the build area. PickUp opens the level, starts
 * the drag and returns the slot counts from before it; AssertNothingChanged compares with those
 * counts afterwards. The first two ways must leave car and inventory as they were, while the third
 * keeps the part and shows the build menu panel.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Content;

/// <summary>A part being dragged can go back to the parts menu unplaced: dropped on the menu, or by Escape.</summary>
public class PutBackTests
{
    private static (GameManager game, PartSelector tile, Vector2 start, int[] counts) PickUp(GameTestHost t)
    {
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        var tile = SceneQuery.All<PartSelector>().First();
        // Read before the press, with ToArray fixing the values; a lazy query would be evaluated
        // later and see changed counts.
        var counts = InventoryManager.Instance()!.ItemSlots.Select(s => s.Count).ToArray();
        var start = LevelFixture.ScreenCentre(tile.Owner);
        t.Input.MoveTo(start).Press();
        t.Frames(1);
        // Twelve steps of 30 pixels, a frame each, carry the part 360 pixels up from the tile, as
        // y grows downwards.
        for (int i = 1; i <= 12; i++) { t.Input.MoveTo(start + new Vector2(0, -30 * i)); t.Frames(1); }
        Assert.True(game.carBuilder.draggedObject.Exists() && game.carBuilder.isDragging);
        return (game, tile, start, counts);
    }

    private static void AssertNothingChanged(GameManager game, int[] counts)
    {
        var builder = game.carBuilder;
        Assert.False(builder.draggedObject.Exists());
        Assert.False(builder.isDragging);
        Assert.False(builder.buildMenuPanel!.ActiveSelf);
        Assert.Equal(0, builder.car.carBody!.ChildCount);
        Assert.Equal(counts, InventoryManager.Instance()!.ItemSlots.Select(s => s.Count));
        // An item already marked for destruction can still turn up in the query, so it counts as
        // gone.
        Assert.DoesNotContain(SceneQuery.All<Item>(), i => i.Owner.Name == CarBuilder.DraggableName && !i.Owner.IsDestroyPending);
    }

    [Fact]
    public void APartDroppedBackOnThePartsMenuGoesBackUnplaced()
    {
        using var t = new GameTestHost();
        var (game, _, start, counts) = PickUp(t);

        // Retraces the path and ends at offset 0, the tile's centre, before letting go.
        for (int i = 11; i >= 0; i--) { t.Input.MoveTo(start + new Vector2(0, -30 * i)); t.Frames(1); }
        t.Input.Release();
        t.Frames(2);

        AssertNothingChanged(game, counts);
    }

    [Fact]
    public void EscapeWhileDraggingPutsThePartBackAndAsksNothing()
    {
        using var t = new GameTestHost();
        var (game, _, _, counts) = PickUp(t);

        t.Input.Hold(Key.Escape);
        t.Frames(1);
        // The pointer is let go only after the frame that saw Escape, so this release must not
        // drop the part a second time.
        t.Input.Let(Key.Escape).Release();
        t.Frames(2);

        AssertNothingChanged(game, counts);
        Assert.Empty(Popups.Visible);
    }

    [Fact]
    public void ADropOverTheBuildAreaStillPausesTheDrag()
    {
        using var t = new GameTestHost();
        var (game, _, _, _) = PickUp(t);
        t.Input.Release();
        t.Frames(2);
        Assert.True(game.carBuilder.draggedObject.Exists());
        Assert.True(game.carBuilder.buildMenuPanel!.ActiveSelf);
    }
}
