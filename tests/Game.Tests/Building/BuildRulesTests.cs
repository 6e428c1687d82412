/*
 * Drives CarBuilder in build mode through the calls and pointer moves a player causes, on the
 * headless level of BuildTestHost. The constructor enters build mode, so tests begin with an empty
 * car; they add fixed parts with Place and bring out a copy with OnPartSelect or DragFromTile.
 * Results are read from the builder's own state (snap points, selection, blocked reason), from the
 * buttons shown and from the parts' outlines. Where a test removes something, it runs a frame
 * before looking for what is left.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>
/// Rules of build mode that a quick look at the screen would not show: which points may pair, which
/// buttons show, what a press does while a copy is out, what leaving and re-entering build mode
/// clear, the build area's edge, and what selecting and removing leave behind.
/// </summary>
public sealed class BuildRulesTests : IDisposable
{
    private readonly BuildTestHost level = new();

    /// <summary>
    /// The test framework makes a new instance for each test case, so this runs before every one,
    /// on a level of its own.
    /// </summary>
    public BuildRulesTests() => level.Builder.StartBuild();

    public void Dispose() => level.Dispose();

    private CarBuilder Builder => level.Builder;


    [Theory]
    [InlineData(SnapPointType.Face, SnapPointType.Face, true)]
    [InlineData(SnapPointType.Edge, SnapPointType.Face, false)]  // the copy's point accepts the car's, not the other way
    [InlineData(SnapPointType.Face, SnapPointType.Edge, false)]  // the car's point would take it, the copy's does not accept a face
    public void APairNeedsEachPointToAcceptTheOthersKind(SnapPointType copyType, SnapPointType copyAccepts, bool pairs)
    {
        level.Place(level.Block, new Vector3(0, 0.5f, 0)); // its points are faces that accept faces
        var template = level.MakeBlockTemplate("picky");
        foreach (var point in template.GetComponentsInChildren<SnapPoint>(includeInactive: true))
        {
            point.type = copyType;
            point.connectsWith = [copyAccepts];
        }

        Builder.OnPartSelect(template);
        // The copy's left face point lies at x = 0.8, 0.3 from the placed block's right one at
        // 0.5, and the two face each other. The accepted case pairs at this distance, so in the
        // others only the kinds can prevent it.
        Builder.SnapDraggable(new Vector3(1.3f, 0.5f, 0), putOnGround: false);

        Assert.Equal(pairs, Builder.snapPoint != null);
        Assert.Equal(pairs, Builder.draggableSnapPoint != null);
    }

    [Theory]
    [InlineData(true, new[] { "place", "rotate x", "rotate y", "rotate z" })]
    [InlineData(false, new[] { "place" })]
    public void TheRotateButtonsShowOnlyForAPartThatMayBeTurnedByHand(bool allowed, string[] buttons)
    {
        var template = level.MakeBlockTemplate("turnable");
        template.GetComponent<Item>()!.allowManualRotation = allowed;

        // The car is empty, so there is nothing to join: the place button is expected, not
        // connect.
        level.DragFromTile(template, new Vector3(1, 0, 1), new Vector3(2, 0, 1));

        Assert.Equal(buttons, level.ShownButtons());
    }

    [Fact]
    public void APressOnAPlacedPartWhileACopyIsOutDoesNotSelectIt()
    {
        var placed = level.Place(level.Block, new Vector3(3, 0.5f, 3));
        Builder.OnPartSelect(level.Block);

        level.PressAt(placed.Node.Position + new Vector3(0, 0.5f, 0));
        level.Release();

        Assert.Null(Builder.selectedCarBodyPart);
        // A part that has no Outline counts as not outlined.
        Assert.False(placed.GetComponent<Outline>()?.Enabled ?? false);
        Assert.True(Builder.draggedObject.Exists());
    }

    [Fact]
    public void BuildingAgainEmptiesTheDriveControllersListsAndPutsTheRootBackUnturned()
    {
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        Builder.EndBuild();
        // Added after EndBuild, so only the StartBuild below can empty the lists.
        var wheel = new SceneObject("stale wheel").AddComponent<HingeJoint>();
        level.Drive.leftThrottleWheels.Add(wheel);
        level.Drive.rightThrottleWheels.Add(wheel);
        level.Drive.boosters.Add(new SceneObject("stale booster").AddComponent<Booster>());
        // As after a drive: the root has moved and turned.
        level.Car.Node.SetPositionAndRotation(new Vector3(4, 1, 20), Euler.FromEuler(10, 70, 5));

        Builder.StartBuild();

        Assert.Empty(level.Drive.leftThrottleWheels);
        Assert.Empty(level.Drive.rightThrottleWheels);
        Assert.Empty(level.Drive.boosters);
        Assert.Equal(Vector3.Zero, level.Car.Node.LocalPosition);
        Assert.Equal(Quaternion.Identity, level.Car.Node.LocalRotation);
    }

    [Fact]
    public void ADraggedCopyLosesTheHingeJointsOfItsTemplate()
    {
        var template = level.MakeBlockTemplate("hinged");
        // One joint sits on a child and one on the root, so stripping the copy must cover its
        // whole tree; the template must keep both.
        new SceneObject("axle", template.Node).AddComponent<HingeJoint>();
        template.AddComponent<HingeJoint>();

        Builder.OnPartSelect(template);
        level.Frame();

        Assert.Empty(Builder.draggedObject!.GetComponentsInChildren<HingeJoint>(includeInactive: true));
        Assert.Equal(2, template.GetComponentsInChildren<HingeJoint>(includeInactive: true).Count);
    }

    [Theory]
    [InlineData(3.5f, true)]   // the copy's side lies on the area's edge: inside
    [InlineData(3.52f, false)] // just past it
    public void TheBuildAreaIncludesItsEdge(float blockX, bool inside)
    {
        // The platform is 10 wide and centred, so it ends at x = 5. The copy is dragged to 0.2
        // from the placed block and snaps against it, one unit further out: from 3.5 its centre is
        // 4.5 and its side 5.0, from 3.52 the side is 5.02.
        level.Place(level.Block, new Vector3(blockX, 0.5f, 0));

        var copy = level.DragFromTile(level.Block, new Vector3(blockX + 1.2f, 0, 0));

        // A snap point is found in both cases, so the edge alone decides whether connect is
        // offered.
        Assert.NotNull(Builder.snapPoint);
        Assert.Equal(inside, Builder.draggableIsInBuildPlatform);
        Assert.Equal(inside, level.Shown("connect"));
        Assert.Equal(inside ? CarBuilder.AllowedOutline : CarBuilder.BlockedOutline, copy.GetComponent<Outline>()!.OutlineColor);
        Assert.Equal(inside ? null : "It is off the build platform", Builder.BlockedReason);
    }

    [Theory]
    [InlineData(0f, -1f)] // a booster's nozzle behind it, at the area's -z edge
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    public void APieceReachingPastAPartsFirstPieceCannotHangOverTheEdge(float x, float z)
    {
        var outwards = new Vector3(x, 0, z);
        var nozzled = level.MakeBlockTemplate("nozzled");
        var nozzle = new SceneObject("nozzle", nozzled.Node);
        nozzle.Node.LocalPosition = outwards * 0.65f;
        // The nozzle spans 0.5 to 0.8 from the part's centre. With the centre at 4.45 the cube
        // ends at 4.95 and the nozzle at 5.25, so a check of the first piece alone would let the
        // part through.
        nozzle.AddComponent(new Renderer { MeshSize = new Vector3(0.3f) });
        // The first piece, the cube, lies just inside the edge; the nozzle reaches 0.25 past it.
        var at = outwards * 4.45f;

        level.DragFromTile(nozzled, at);

        Assert.False(Builder.draggableIsInBuildPlatform);
        Assert.DoesNotContain("place", level.ShownButtons());
        // Hiding the button is not enough: the placing call itself must refuse and leave the car
        // empty.
        Assert.False(Builder.TryPlaceDragged());
        Assert.Equal(0, level.Body.ChildCount);
    }

    [Fact]
    public void RemovingAPartDestroysTheJointsThatHoldItAndKeepsTheOthers()
    {
        var a = level.Place(level.Block, new Vector3(-1, 0.5f, 0));
        var b = level.Place(level.Block, new Vector3(0, 0.5f, 0));
        var c = level.Place(level.Block, new Vector3(1, 0.5f, 0));
        // Both joints sit on a, not on the part to be removed, so removal has to find them by the
        // body they connect to.
        var toRemoved = a.AddComponent(new HingeJoint { ConnectedBody = b.GetComponent<RigidBody>() });
        var toOther = a.AddComponent(new HingeJoint { ConnectedBody = c.GetComponent<RigidBody>() });
        level.PressAt(b.Node.Position + new Vector3(0, 0.5f, 0));
        level.Release();
        Assert.Same(b, Builder.selectedCarBodyPart);

        Builder.RemoveSelectedCarBodyPart();
        level.Frame();

        Assert.False(toRemoved.Exists());
        Assert.True(toOther.Exists());
    }

    [Fact]
    public void DeselectingSwitchesThePartsOutlineOff()
    {
        var first = level.Place(level.Block, new Vector3(-1, 0.5f, 0));
        var second = level.Place(level.Block, new Vector3(1, 0.5f, 0));
        level.PressAt(first.Node.Position + new Vector3(0, 0.5f, 0));
        level.Release();
        Assert.True(first.GetComponent<Outline>()!.Enabled);

        // Selection ends in two ways here: by pressing another part, then by taking a new copy
        // from the menu.
        level.PressAt(second.Node.Position + new Vector3(0, 0.5f, 0));
        level.Release();
        Assert.False(first.GetComponent<Outline>()!.Enabled);
        Assert.True(second.GetComponent<Outline>()!.Enabled);

        Builder.OnPartSelect(level.Block);
        Assert.False(second.GetComponent<Outline>()!.Enabled);
        Assert.Null(Builder.selectedCarBodyPart);
    }

    [Fact]
    public void ADestroyedBuilderNoLongerHearsThatAModelWasLoaded()
    {
        Builder.OnPartSelect(level.Block);
        var copy = Builder.draggedObject!;
        // The event is raised through the static GameEvents, which outlives the builder, so the
        // builder must have unsubscribed by the time DestroyNow returns.
        Builder.DestroyNow();

        GameEvents.InvokeModelLoaded(new carsave.ModelData());
        level.Frame();

        // Still listening, it would have ended the drag and thrown the copy away.
        Assert.Same(copy, Builder.draggedObject);
        Assert.True(copy.Exists());
    }
}
