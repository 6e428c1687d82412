/*
 * Compares the inventory's count with the parts under the car's body as parts go on and come off
 * through the car's supply. Each test starts in build mode on a new level. The cases are a full
 * round trip with its events, an empty slot, and a car that has no inventory at all.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Inventory;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>The part supply: a part goes onto the car only as one leaves the inventory, and back.</summary>
public sealed class PartSupplyTests : IDisposable
{
    private readonly BuildTestHost level = new();

    public PartSupplyTests() => level.Builder.StartBuild();

    public void Dispose() => level.Dispose();

    private PartSupply Supply => level.Car.Parts;

    /// <summary>
    /// Returns the slot itself, so a test can read its count afresh or set it.
    /// </summary>
    private InventoryItemSlot Slot(string id) => level.Inventory.FindItem(id)!;

    [Fact]
    public void APartPutOnAndTakenOffAgainLeavesTheInventoryAsItWas()
    {
        int before = Slot("block").Count;
        var put = new List<SceneObject>();
        var taken = new List<(SceneObject, int)>();
        Supply.PutOn += (part, _) => put.Add(part);
        Supply.TakingOff += (part, index) => taken.Add((part, index));

        var first = Supply.PutOnCar(level.Block, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var second = Supply.PutOnCar(level.Block, new Vector3(1, 0.5f, 0), Quaternion.Identity);
        Assert.Equal(before - 2, Slot("block").Count);
        Assert.Same(level.Body, second.Node.Parent);
        Assert.Contains(first.GetComponentsInChildren<SnapPoint>(), p => ReferenceEquals(p.connectedWith, second));

        // With now set, the part is gone at once and no frame has to run before the checks.
        Supply.TakeOff(first, now: true);

        Assert.Equal(before - 1, Slot("block").Count);
        Assert.False(first.Exists());
        Assert.Equal([first, second], put);
        // The index is the part's place among the body's children, 0 for the one put on first.
        Assert.Equal([(first, 0)], taken);
        // The neighbour's joints have to be freed too, or they would still point at a destroyed
        // part.
        Assert.All(second.GetComponentsInChildren<SnapPoint>(), p => Assert.True(p.IsFree));
    }

    [Fact]
    public void WithNoneInHandNothingGoesOnTheCar()
    {
        Slot("wheel").Count = 0;

        // The two calls differ only in how they refuse, with null or an exception; neither may
        // leave a part on the body or push the count below zero.
        Assert.Null(Supply.TryPutOnCar(level.Wheel, Vector3.Zero, Quaternion.Identity));
        var refused = Assert.Throws<InvalidOperationException>(() => Supply.PutOnCar(level.Wheel, Vector3.Zero, Quaternion.Identity));

        Assert.Equal(InventoryManager.NotEnoughItems, refused.Message);
        Assert.Equal(0, level.Body.ChildCount);
        Assert.Equal(0, Slot("wheel").Count);
    }

    [Fact]
    public void ACarWithoutAnInventoryHasNothingInHandAndGivesBackNowhere()
    {
        level.Car.inventoryManager = null;

        Assert.Equal(0, Supply.InHand("block"));
        Assert.Null(Supply.TryPutOnCar(level.Block, Vector3.Zero, Quaternion.Identity));
        // The level's helper puts the part on without the supply, so there is something to take
        // off.
        var part = level.Place(level.Block, new Vector3(0, 0.5f, 0));
        Supply.TakeOff(part, now: true);
        Assert.Equal(0, level.Body.ChildCount);
    }
}
