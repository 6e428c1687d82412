/*
 * Checks that the parts menu follows the inventory's counts. xUnit makes a new instance of the
 * class for each test, so every test starts from three slots: two of a, none of b and one of c. A
 * change of count sets hasChanges at once, while the tiles follow at the next frame, which is why
 * the tests run a frame before they read them. Tiles are compared by kind and label, and by node
 * where it matters that the same tile is kept.
 */
using Boltwork.Game.Building;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Inventory;

public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before the scene object
    /// below is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject content = new("parts menu");
    private readonly InventoryManager inventory;
    private readonly ItemData[] kinds;

    public InventoryTests()
    {
        kinds = new[] { "a", "b", "c" }.Select(id => new ItemData { ItemId = id }).ToArray();
        foreach (var kind in kinds)
        {
            kind.ItemPrefab = Templates.Create(kind.ItemId);
            // The prefab carries its own kind, which lets Tiles and RemoveItem read the kind back
            // from a part object.
            kind.ItemPrefab.AddComponent(new Item { ItemData = kind });
        }
        inventory = new SceneObject("inventory").AddComponent(new InventoryManager
        {
            ContentPanel = content.Node,
            PartSelectorPrefab = Templates.Create("tile").AddComponent<PartSelector>(),
            ItemSlots =
            {
                new InventoryItemSlot { Item = kinds[0], Count = 2 },
                new InventoryItemSlot { Item = kinds[1], Count = 0 },
                new InventoryItemSlot { Item = kinds[2], Count = 1 },
            },
        });
        // This frame builds the first tiles, which the tests take as their starting point.
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    private (string Id, string Label)[] Tiles() =>
        content.Node.Children.Select(c => c.Owner.GetComponent<PartSelector>()!)
            .Select(t => (t.partPrefab!.GetComponent<Item>()!.ItemData.ItemId, t.CountText)).ToArray();

    [Fact]
    public void ExactlyTheKindsInHandHaveATileInSlotOrderLabelledWithTheCount()
    {
        Assert.Equal([("a", "2"), ("c", "1")], Tiles());
    }

    [Fact]
    public void ACountCrossingZeroRebuildsTheTilesAtTheNextFrame()
    {
        inventory.RemoveItem("c");
        // The count is already zero, but the old tile stays until the frame has run.
        Assert.Equal(2, content.Node.ChildCount);
        host.RunFrame();
        Assert.Equal([("a", "2")], Tiles());

        inventory.AddItem("b");
        host.RunFrame();
        Assert.Equal([("a", "2"), ("b", "1")], Tiles());
    }

    [Fact]
    public void KeptInPlaceATileThatRunsOutStaysAtZeroAndANewKindSlidesInAtItsPlace()
    {
        inventory.keepTilesInPlace = true;
        // Copied to an array, because the live list of children changes with the frames that
        // follow.
        var before = content.Node.Children.ToArray();

        inventory.RemoveItem("c");
        host.RunFrame();
        Assert.Equal(before, content.Node.Children.ToArray());
        Assert.Equal([("a", "2"), ("c", "0")], Tiles());

        inventory.AddItem("b");
        host.RunFrame();
        // The new tile goes between the two old ones, as b's slot does. The tile of c moves from
        // index 1 to 2 and remains the same object.
        Assert.Equal([("a", "2"), ("b", "1"), ("c", "0")], Tiles());
        Assert.Same(before[0], content.Node.GetChild(0));
        Assert.Same(before[1], content.Node.GetChild(2));

        // The tile kept at zero is used again when its kind comes back.
        inventory.AddItem("c");
        host.RunFrame();
        Assert.Equal([("a", "2"), ("b", "1"), ("c", "1")], Tiles());
        Assert.Same(before[1], content.Node.GetChild(2));
    }

    [Fact]
    public void ACountThatStaysAboveZeroRelabelsItsOwnTile()
    {
        var tiles = content.Node.Children.ToArray();
        inventory.AddItem("a");
        host.RunFrame();

        Assert.Equal(tiles, content.Node.Children.ToArray());
        Assert.Equal([("a", "3"), ("c", "1")], Tiles());
    }

    [Fact]
    public void ChangesThatCancelWithinAFrameLeaveTheTilesAlone()
    {
        var tiles = content.Node.Children.ToArray();
        // The count goes 1, 0, 1 before a frame runs. The inventory is marked as changed, yet the
        // frame finds nothing to rebuild and just clears the mark.
        inventory.RemoveItem("c");
        inventory.AddItem("c");
        Assert.True(inventory.hasChanges);
        host.RunFrame();

        Assert.False(inventory.hasChanges);
        Assert.Equal(tiles, content.Node.Children.ToArray());
        Assert.Equal([("a", "2"), ("c", "1")], Tiles());
    }

    [Theory]
    [InlineData("b")]
    [InlineData("no such kind")]
    public void TakingAKindNotInHandIsRefusedAndChangesNothing(string id)
    {
        // The first case has a slot with a count of zero and the second has no slot at all; both
        // end in the same error. Slot 1, that of b, must not drop to -1.
        var error = Assert.Throws<InvalidOperationException>(() => inventory.RemoveItem(id));

        Assert.Equal("Not enough items.", error.Message);
        Assert.Equal(0, inventory.ItemSlots[1].Count);
        Assert.False(inventory.hasChanges);
    }

    [Fact]
    public void AChangeOfZeroDoesNotMarkTheInventory()
    {
        inventory.UpdateItemsCount("a", 0);
        Assert.False(inventory.hasChanges);
    }

    [Theory]
    [InlineData("a", 0)]
    [InlineData("c", 2)]
    [InlineData("A", -1)]
    [InlineData("d", -1)]
    public void FindItemMatchesTheIdExactly(string id, int slot)
    {
        // A slot of -1 in the data stands for no match: "A" differs from "a" by case alone, and
        // "d" has no slot.
        var found = inventory.FindItem(id);
        if (slot < 0) Assert.Null(found);
        else Assert.Same(inventory.ItemSlots[slot], found);
    }

    [Fact]
    public void RemovingWithAPartObjectUsesItsKind()
    {
        // A copy is not the prefab object itself, so the match has to go by the kind it carries:
        // the count of a falls from 2 to 1.
        var part = ObjectCopier.Copy(kinds[0].ItemPrefab!);
        inventory.RemoveItem(part);
        Assert.Equal(1, inventory.ItemSlots[0].Count);
    }
}
