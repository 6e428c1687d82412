using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Game.Tests.Driving;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Building;

/// <summary>
/// Every part of the catalogue against every open face of a block resting on the first level's
/// platform: wherever the part may join the face, its copy shows as fitting and can be connected.
/// </summary>
public sealed class CataloguePlacementTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);
    private readonly CarBuilder builder;
    private readonly SceneObject block;

    public CataloguePlacementTests()
    {
        host.OpenLevel(FirstLevel.Plan);
        builder = GameManager.Instance!.carBuilder;
        var car = Car.Instance()!;
        block = ObjectCopier.Copy(PartCatalogue.Get("block").ItemPrefab!, car.carBody!.TransformPoint(new Vector3(0, 0.5f, 0)), car.carBody.Rotation);
        CarBuildUtils.AddPartToCar(block, car);
        host.Frames(2);
    }

    public void Dispose()
    {
        LevelManager.currentLevelId = null;
        host.Dispose();
    }

    public static TheoryData<string, string> PartsAndFaces()
    {
        var rows = new TheoryData<string, string>();
        foreach (var part in new[] { "block", "long_block", "plate", "wedge", "cabin", "wheel_small", "wheel_large", "booster" })
            foreach (var face in new[] { "right", "left", "front", "back", "top" })
                rows.Add(part, face);
        return rows;
    }

    private static Vector3 Facing(string face) => face switch
    {
        "right" => Axis.Right,
        "left" => -Axis.Right,
        "front" => Axis.Forward,
        "back" => -Axis.Forward,
        _ => Axis.Up,
    };

    [Theory]
    [MemberData(nameof(PartsAndFaces))]
    public void APartThatMayJoinAFaceOfABlockOnThePlatformFitsThere(string partId, string face)
    {
        var facing = Facing(face);
        var point = block.GetComponentsInChildren<SnapPoint>().Single(p => Vector3.Distance(p.FacingDirection, facing) < 1e-4f);

        builder.OnPartSelect(PartCatalogue.Get(partId).ItemPrefab!);
        // Well out from the face, as a player drags a part up to it: nearer, a wheel meant for the left
        // side already pairs with the right face.
        builder.SnapDraggable(point.Node.Position + facing * 0.9f, putOnGround: false);
        // A part without a point that may join this face (a wheel on top, say) has nothing to fit.
        if (!ReferenceEquals(builder.snapPoint, point.Owner)) return;
        host.Frames(3);

        Assert.False(builder.draggableIntersectsWithAny, $"{partId} on the {face} face overlaps something");
        // Green while snapped is what says "press Connect".
        Assert.Equal(CarBuilder.AllowedOutline, builder.draggedObject!.GetComponent<Outline>()!.OutlineColor);
    }

    [Fact]
    public void TheLargeWheelJoinsTheSideOfABlockOnThePlatformAndTheCarRisesOntoItsWheel()
    {
        InventoryManager.Instance()!.AddItem("wheel_large"); // as a collected one
        var point = block.GetComponentsInChildren<SnapPoint>().Single(p => Vector3.Distance(p.FacingDirection, Axis.Right) < 1e-4f);
        builder.OnPartSelect(PartCatalogue.Get("wheel_large").ItemPrefab!);
        builder.SnapDraggable(point.Node.Position + Axis.Right * 0.9f, putOnGround: false);
        Assert.Same(point.Owner, builder.snapPoint);
        host.Frames(3);
        Assert.Equal(CarBuilder.AllowedOutline, builder.draggedObject!.GetComponent<Outline>()!.OutlineColor);

        builder.PutDraggedObject();
        host.Host.RunSeconds(1f);

        float top = builder.buildPlatform!.GetComponentInChildren<Renderer>()!.Bounds.Max.Y;
        Assert.Equal(top, ObjectUtils.CalculateLowestPoint(Car.Instance()!.Node), 2);
    }
}
