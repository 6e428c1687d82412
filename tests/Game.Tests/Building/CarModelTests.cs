/*
 * Exercises the car's conversion to and from ModelData: Save, the stock check HaveAllPartsToLoad,
 * and Load, which swaps the parts on the car for those of a model. The constructor enters build
 * mode and records each model reported through GameEvents.ModelLoaded; Dispose must detach that
 * recorder. Tests build their input with Model, adjust stock through Slot and then read the body's
 * children. Stock is set after parts are placed, so the numbers hold whatever placing does to it.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using carsave;

namespace Boltwork.Game.Tests.Building;

/// <summary>The car as a model: saving, the inventory check before a load, and loading.</summary>
public sealed class CarModelTests : IDisposable
{
    private readonly BuildTestHost level = new();
    private readonly List<ModelData> loaded = new();

    public CarModelTests()
    {
        level.Builder.StartBuild();
        GameEvents.ModelLoaded += loaded.Add;
    }

    public void Dispose()
    {
        // The event is static, so a recorder left attached would go on collecting models from
        // later tests. Delegates for the same method on the same list compare equal, so this
        // removes the one added in the constructor.
        GameEvents.ModelLoaded -= loaded.Add;
        level.Dispose();
    }

    /// <summary>
    /// Builds a model with version 3, the number Save writes, and with every part unturned. Tests
    /// that need a rotation overwrite it on the item.
    /// </summary>
    private static ModelData Model(Vector3 bodyPosition, params (string Id, Vector3 Position)[] parts)
    {
        var model = new ModelData { version = 3, id = "m", position = new SavedVector(bodyPosition) };
        foreach (var (id, position) in parts)
            model.items.Add(new SavedItem { itemId = id, position = new SavedVector(position), rotation = new SavedQuaternion(Quaternion.Identity) });
        return model;
    }

    private InventoryItemSlot Slot(string id) => level.Inventory.FindItem(id)!;

    [Fact]
    public void AnEmptyBodySavesItsPositionAndNoPartsUnderANewIdEachTime()
    {
        level.Body.LocalPosition = new Vector3(0, 0.25f, 0);

        var first = level.Car.Save();
        var second = level.Car.Save();

        Assert.Equal(3, first.version);
        Assert.Empty(first.items);
        Assert.Equal(new Vector3(0, 0.25f, 0), first.position!.ToVector3());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.id);
        Assert.NotEqual(first.id, second.id);
    }

    [Fact]
    public void PartsAreSavedInChildOrderWithTheirPoseRelativeToTheBody()
    {
        // The body is raised by 1, yet the wheel must be saved at height 0.5 as placed, which
        // shows that the body's own offset stays out of the parts' positions.
        level.Body.LocalPosition = new Vector3(0, 1, 0);
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        var turn = Euler.FromEuler(0, 90, 0);
        level.Place(level.Wheel, new Vector3(0.7f, 0.5f, 0), turn);

        var model = level.Car.Save();

        Assert.Equal(["block", "wheel"], model.items.Select(i => i.itemId));
        Assert.Equal(new Vector3(0.7f, 0.5f, 0), model.items[1].position!.ToVector3());
        // A quaternion and its negation describe the same turn, so the absolute dot product is
        // compared with 1 rather than the components.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, model.items[1].rotation!.ToQuaternion())) > 0.9999f);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void PartsOnTheCarCountAsAvailableForALoad(int wheelsOnCar, bool enough)
    {
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < wheelsOnCar; i++) level.Place(level.Wheel, new Vector3(0.7f, 0.5f, i));
        Slot("wheel").Count = 1;
        // The model asks for three wheels. Two on the car plus one in stock are enough; one plus
        // one is a wheel short.
        var model = Model(Vector3.Zero, ("wheel", Vector3.Zero), ("wheel", Axis.Forward), ("wheel", 2 * Axis.Forward));

        Assert.Equal(enough, level.Car.HaveAllPartsToLoad(model));
    }

    [Fact]
    public void AModelWithoutPartsCanAlwaysLoadAndAKindWithoutASlotCountsAsNone()
    {
        Assert.True(level.Car.HaveAllPartsToLoad(Model(Vector3.Zero)));
        Assert.False(level.Car.HaveAllPartsToLoad(Model(Vector3.Zero, ("rocket", Vector3.Zero))));
    }

    [Fact]
    public void ALoadThatRunsShortPlacesWhatItCanAndStillReportsTheModel()
    {
        // With no blocks in stock, this one is the only block to be had: Load returns it to the
        // inventory first and can then place one. The model wants two blocks, two wheels and a
        // rocket, so the first block and first wheel are placed and the rest are skipped.
        level.Place(level.Block, new Vector3(3, 0.5f, 3));
        Slot("block").Count = 0;
        Slot("wheel").Count = 1;
        var model = Model(new Vector3(0, 0.2f, 0),
            ("block", new Vector3(0, 0.5f, 0)),
            ("wheel", new Vector3(0.7f, 0.5f, 0)),
            ("rocket", new Vector3(0, 1.5f, 0)),
            ("wheel", new Vector3(-0.7f, 0.5f, 0)),
            ("block", new Vector3(0, 0.5f, 1)));

        level.Car.Load(model);

        Assert.Equal(["block", "wheel"], level.Body.Children.Select(c => c.Owner.GetComponent<Item>()!.ItemData.ItemId));
        Assert.Equal(new Vector3(0.7f, 0.5f, 0), level.Body.GetChild(1).LocalPosition);
        Assert.Equal(new Vector3(0, 0.2f, 0), level.Body.LocalPosition);
        Assert.Equal(0, Slot("block").Count);
        Assert.Equal(0, Slot("wheel").Count);
        // The model is reported once even though three of its five parts could not be placed.
        Assert.Equal([model], loaded);
        var wheelPoint = level.Body.GetChild(1).Owner.GetComponentInChildren<SnapPoint>()!;
        // Loading must also connect snap points, not just position the parts.
        Assert.Same(level.Body.GetChild(0).Owner, wheelPoint.connectedWith);
    }

    [Fact]
    public void AModelLoadEndsADrag()
    {
        level.Builder.OnPartSelect(level.Block);

        level.Car.Load(Model(Vector3.Zero));

        Assert.Null(level.Builder.draggedObject);
    }

    /// <summary>
    /// Equal y and w with x and z zero mean 90 degrees about the vertical, whatever the length. The
    /// huge row squares to about 5e55, beyond the range of float, so a plain length calculation
    /// would overflow. The hundredths row has length 1.004, slightly off unit.
    /// </summary>
    public static TheoryData<string, decimal[], Quaternion> StoredRotations => new()
    {
        { "zero, as the first stored form writes a missing one", [0m, 0m, 0m, 0m], Quaternion.Identity },
        { "twice unit length", [0m, 1.4142136m, 0m, 1.4142136m], Euler.FromEuler(0, 90, 0) },
        { "huge", [0m, 7e27m, 0m, 7e27m], Euler.FromEuler(0, 90, 0) },
        { "rounded to hundredths", [0m, 0.71m, 0m, 0.71m], Euler.FromEuler(0, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(StoredRotations))]
    public void AStoredRotationIsNormalisedOrReadAsNoTurnAndStaysFiniteAfterDriving(string what, decimal[] q, Quaternion expected)
    {
        var model = Model(Vector3.Zero, ("block", new Vector3(0, 0.5f, 0)));
        model.items[0].rotation = new SavedQuaternion { x = q[0], y = q[1], z = q[2], w = q[3] };

        level.Car.Load(model);

        var part = level.Body.GetChild(0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, part.LocalRotation)) > 0.9999f, $"{what}: {part.LocalRotation}");
        Assert.Equal(1f, part.LocalRotation.Length(), 4);
        // A bad rotation may show only once physics runs, so the car is driven for 30 frames and
        // then rebuilt and saved.
        level.Builder.EndBuild();
        level.Frame(30);
        // NaN or infinity in any coordinate carries into the length, so one check covers all
        // three.
        Assert.True(float.IsFinite(level.Car.Node.Position.Length()), $"{what}: the car went to {level.Car.Node.Position}");
        level.Builder.StartBuild();
        var saved = level.Car.Save(); // throws on a part at NaN
        Assert.Single(saved.items);
    }

    [Fact]
    public void ALoadPlacesEachPartFromTheCarRootsPositionAndTurn()
    {
        // In the levels the root stands on the platform, and after a drive it has moved and turned.
        level.Car.Node.SetPositionAndRotation(new Vector3(4, 0.4f, -3), Euler.FromEuler(0, 30, 0));
        var turn = Euler.FromEuler(0, 90, 0);
        var model = Model(new Vector3(0, 0.2f, 0), ("block", new Vector3(1, 0.5f, 2)));
        model.items[0].rotation = new SavedQuaternion(turn);

        level.Car.Load(model);

        // Root (4, 0.4, -3) plus part (1, 0.5, 2) gives (5, 0.9, -1), and the body's offset adds
        // 0.2 in height. The turns of 30 and 90 degrees combine to 120 about the vertical.
        var part = level.Body.GetChild(0);
        // The saved position is added to the root's position without turning it; the turn is the root's times the saved one.
        Assert.True(Vector3.Distance(new Vector3(5, 0.9f, -1) + new Vector3(0, 0.2f, 0), part.Position) < 1e-4f, $"at {part.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(Euler.FromEuler(0, 30, 0) * turn, part.Rotation)) > 0.9999f);
        Assert.Equal(new Vector3(0, 0.2f, 0), level.Body.LocalPosition);
    }
}
