using System.Numerics;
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
        GameEvents.ModelLoaded -= loaded.Add;
        level.Dispose();
    }

    private static ModelData Model(Vector3 bodyPosition, params (string Id, Vector3 Position)[] parts)
    {
        var model = new ModelData { version = 3, id = "m", position = new SavedVector(bodyPosition) };
        foreach (var (id, position) in parts)
            model.items.Add(new SavedItem { itemId = id, position = new SavedVector(position), rotation = new SavedQuaternion(Quaternion.Identity) });
        return model;
    }

    private InventoryItemSlot Slot(string id) => level.Inventory.FindItem(id)!;

    [Fact]
    public void An_empty_body_saves_its_position_and_no_parts_under_a_new_id_each_time()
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
    public void Parts_are_saved_in_child_order_with_their_pose_relative_to_the_body()
    {
        level.Body.LocalPosition = new Vector3(0, 1, 0);
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        var turn = Euler.FromEuler(0, 90, 0);
        level.Place(level.Wheel, new Vector3(0.7f, 0.5f, 0), turn);

        var model = level.Car.Save();

        Assert.Equal(["block", "wheel"], model.items.Select(i => i.itemId));
        Assert.Equal(new Vector3(0.7f, 0.5f, 0), model.items[1].position!.ToVector3());
        Assert.True(MathF.Abs(Quaternion.Dot(turn, model.items[1].rotation!.ToQuaternion())) > 0.9999f);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Parts_on_the_car_count_as_available_for_a_load(int wheelsOnCar, bool enough)
    {
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < wheelsOnCar; i++) level.Place(level.Wheel, new Vector3(0.7f, 0.5f, i));
        Slot("wheel").Count = 1;
        var model = Model(Vector3.Zero, ("wheel", Vector3.Zero), ("wheel", Axis.Forward), ("wheel", 2 * Axis.Forward));

        Assert.Equal(enough, level.Car.HaveAllPartsToLoad(model));
    }

    [Fact]
    public void A_model_without_parts_can_always_load_and_a_kind_without_a_slot_counts_as_none()
    {
        Assert.True(level.Car.HaveAllPartsToLoad(Model(Vector3.Zero)));
        Assert.False(level.Car.HaveAllPartsToLoad(Model(Vector3.Zero, ("rocket", Vector3.Zero))));
    }

    [Fact]
    public void A_load_that_runs_short_places_what_it_can_and_still_reports_the_model()
    {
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
        Assert.Equal([model], loaded);
        var wheelPoint = level.Body.GetChild(1).Owner.GetComponentInChildren<SnapPoint>()!;
        Assert.Same(level.Body.GetChild(0).Owner, wheelPoint.connectedWith);
    }

    [Fact]
    public void A_model_load_ends_a_drag()
    {
        level.Builder.OnPartSelect(level.Block);

        level.Car.Load(Model(Vector3.Zero));

        Assert.Null(level.Builder.draggedObject);
    }
}
