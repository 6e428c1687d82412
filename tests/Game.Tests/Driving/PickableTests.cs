/*
 * Checks how a Pickable is collected by touch: the distance limit, the part added to the
 * inventory, the events sent and the removal of the object. The constructor builds a car with two
 * parts, an inventory holding two wheels and a listener on the static ItemPicked event. The tests
 * place a pickup, let the engine run, and then press it by calling OnPointerDown or through
 * simulated input. Because GameEvents and LevelManager hold static state, Dispose clears both
 * before it releases the host.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

public sealed class PickableTests : IDisposable
{
    private readonly DriveHost host = new();
    /// <summary>
    /// Starts at 2, so a successful pick reads as 3 and a refused one still as 2.
    /// </summary>
    private readonly InventoryItemSlot wheels = new() { Item = new ItemData { ItemId = "wheel" }, Count = 2 };
    private readonly List<Pickable> picked = new();

    public PickableTests()
    {
        var car = new SceneObject("car");
        car.AddComponent<Car>();
        // The parts at x = -1 and x = 1 put the car's centre at 0, so a pickup's x is also its
        // distance from the car.
        new SceneObject("part", car.Node).AddComponent<Item>().Node.LocalPosition = new Vector3(-1f, 0f, 0f);
        new SceneObject("part", car.Node).AddComponent<Item>().Node.LocalPosition = new Vector3(1f, 0f, 0f);
        new SceneObject("inventory").AddComponent<InventoryManager>().ItemSlots.Add(wheels);
        GameEvents.ItemPicked += picked.Add;
        LevelManager.currentLevelId = "level3";
    }

    public void Dispose()
    {
        GameEvents.Reset();
        LevelManager.currentLevelId = null;
        host.Dispose();
    }

    private static Pickable Collectable(float x)
    {
        var obj = new SceneObject("wheel pickup");
        obj.Node.Position = new Vector3(x, 0f, 0f);
        var pickable = obj.AddComponent<Pickable>();
        pickable.ItemData = new ItemData { ItemId = "wheel" };
        return pickable;
    }

    /// <summary>
    /// Exactly 10 is still within reach and 10.01 is not, while -3 shows that the side of the car
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.01f, false)]
    [InlineData(-3f, true)]
    public void TouchPicksOnlyWithinTenUnitsOfTheCarCentre(float x, bool picks)
    {
        var pickable = Collectable(x);
        host.Frames();
        pickable.OnPointerDown();
        Assert.Equal(picks ? 3 : 2, wheels.Count);
        host.Frames();
        Assert.Equal(picks, pickable.Owner.IsDestroyed);
    }

    [Fact]
    public void PickAddsOnePartSendsOneEventOfEachKindAndRemovesTheObject()
    {
        var pickable = Collectable(4f);
        host.Frames();
        pickable.OnPointerDown();
        Assert.Equal(3, wheels.Count);
        Assert.Equal(new[] { pickable }, picked);
        var pick = Assert.Single(host.Events.Events, e => e.Name == "pickItem");
        Assert.Equal("level3", pick.Parameters["levelName"]);
        Assert.Equal("wheel", pick.Parameters["item"]);
        Assert.False(pickable.Owner.IsDestroyed); // removed at the end of the frame
        host.Frames();
        Assert.True(pickable.Owner.IsDestroyed);
        // Scene searches must stop finding the pickup once it has been destroyed.
        Assert.Null(SceneQuery.First<Pickable>());
    }

    [Fact]
    public void CollectableGetsAnOutlineThatIsOffUntilTheCarComesNear()
    {
        var obj = new SceneObject("booster pickup");
        obj.Node.Position = new Vector3(30f, 0f, 0f); // out of the car's highlight range
        var look = new SceneObject("model", obj.Node).AddComponent<Renderer>();
        var pickable = obj.AddComponent<Pickable>();
        pickable.ItemData = new ItemData { ItemId = "booster" };
        host.Frames();
        var outline = pickable.Owner.GetComponent<Outline>();
        Assert.NotNull(outline);
        Assert.False(outline!.Enabled);
        // The renderer sits on a child object, so the outline has to collect renderers from below
        // the pickup's own node.
        Assert.Contains(look, outline.Renderers);
    }

    [Fact]
    public void PressOnTheCollectableOnScreenPicksIt()
    {
        var cam = new SceneObject("camera");
        cam.Node.Position = new Vector3(0f, 3f, -10f);
        cam.Node.LookAt(Vector3.Zero);
        var camera = cam.AddComponent(new Camera { IsMain = true });
        var pickable = Collectable(4f);
        pickable.Owner.AddComponent(new BoxCollider { Size = new Vector3(1.6f), IsTrigger = true });
        host.Frames();
        var screen = camera.WorldToScreenPoint(pickable.Node.Position);
        host.Input.MoveTo(screen.X, screen.Y).Press();
        // Both the delivery of the press and the removal at the end of a frame have to happen
        // before the checks.
        host.Frames(2);
        Assert.Equal(3, wheels.Count);
        Assert.True(pickable.Owner.IsDestroyed);
    }
}
