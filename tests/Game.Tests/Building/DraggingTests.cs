/*
 * Drives the builder through simulated pointer input on a test level and reads back its flags, the
 * held copy's position and its outline. The constructor turns build mode on for each test, and
 * xUnit makes a new instance per test, so nothing carries over from one to the next. Drags go
 * through the level's helpers, which press, move and release and run frames, because the builder
 * takes in the pointer as frames pass. One theory walks a table of named drops; the other tests
 * cover the platform's edge, the grab offset, presses over menus and empty space, placing and
 * turning.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Building;

/// <summary>
/// Dragging a new part as a tile does it: the press starts over the menu, the tile chooses the part
/// and starts the drag, the pointer moves it and the release pauses it beside the build menu.
/// </summary>
public sealed class DraggingTests : IDisposable
{
    private readonly BuildTestHost level = new();

    public DraggingTests()
    {
        level.Builder.StartBuild();
        level.Frame();
    }

    public void Dispose() => level.Dispose();

    private CarBuilder Builder => level.Builder;


    /// <summary>
    /// Compares with literal colours, green for allowed and red for refused, so a changed colour in
    /// the game fails here. The fill has the outline's hue at an alpha of 0.1.
    /// </summary>
    private static void AssertColour(SceneObject copy, bool allowed)
    {
        var outline = copy.GetComponent<Outline>()!;
        Assert.True(outline.Enabled);
        Assert.Equal(allowed ? new Color4(0, 1, 0, 1) : new Color4(1, 0, 0, 1), outline.OutlineColor);
        Assert.Equal(allowed ? new Color4(0, 1, 0, 0.1f) : new Color4(1, 0, 0, 0.1f), outline.FillColor);
    }

    [Fact]
    public void ANewCopyWaitsInTheMiddleOfTheScreenOnTheDraggableLayer()
    {
        level.Builder.OnPartSelect(level.Block);
        var copy = Builder.draggedObject!;

        Assert.Equal("draggable", copy.Name);
        // Trigger colliders and layer 8 mark a part as held and not yet built. The placing test
        // further down checks that both are gone once the part is on the car.
        Assert.All(copy.GetComponentsInChildren<Collider>(), c => Assert.True(c.IsTrigger));
        Assert.All(copy.Node.Children, c => Assert.Equal(8, c.Owner.Layer));
        Assert.True(copy.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(Builder.isDragging);
        // A block is one unit high, so a centre at 0.5 puts its underside at height 0, the top of
        // the platform.
        Assert.Equal(0.5f, copy.Node.Position.Y, 4);
        Assert.Equal(0f, copy.Node.Position.X, 3);
        AssertColour(copy, allowed: true);
    }

    /// <summary>
    /// Where a copy is let go and what it shows there: the car's one block (if any), a crate in the
    /// way, the pointer's path; then whether it snapped, overlaps, stays on the platform, the buttons
    /// shown, its outline colour, why it may not go there, and where it lands (when that is checked).
    /// </summary>
    private sealed record Drop(Vector3? Block, bool Crate, Vector3[] Path, bool Snapped, bool Overlaps, bool OnPlatform,
        string[] Buttons, bool Allowed, string? Reason, Vector3? LandsAt = null, float Tolerance = 1e-4f);

    /// <summary>
    /// The turn buttons show in each case of the table, allowed or not. An allowed drop adds one
    /// button in front, and the order counts, since the lists are compared item by item.
    /// </summary>
    private static readonly string[] Rotations = ["rotate x", "rotate y", "rotate z"];

    /// <summary>
    /// The keys have to match the theory's InlineData strings, as a missing key throws; a test
    /// attribute can't carry vectors itself. Blocks are one unit wide, so a pointer at x = 1.2
    /// beside a block at 0 snaps the copy to x = 1. Next to a block at 4 it snaps to 5 and spans
    /// 4.5 to 5.5, past the platform's edge at 5.
    /// </summary>
    private static readonly Dictionary<string, Drop> Drops = new()
    {
        ["the first part, free on the platform"] = new(null, false, [new(1, 0, 1), new(2, 0, 1)], Snapped: false, Overlaps: false, OnPlatform: true,
            ["place", .. Rotations], Allowed: true, Reason: null, LandsAt: new(2, 0.5f, 1), Tolerance: 1e-3f),
        ["a later part, not snapped"] = new(new(0, 0.5f, 0), false, [new(3, 0, 2)], Snapped: false, Overlaps: false, OnPlatform: true,
            Rotations, Allowed: false, Reason: "It must touch a free joint of your car"),
        ["snapped, touching flush"] = new(new(0, 0.5f, 0), false, [new(1.2f, 0, 0)], Snapped: true, Overlaps: false, OnPlatform: true,
            ["connect", .. Rotations], Allowed: true, Reason: null, LandsAt: new(1, 0.5f, 0)),
        ["snapped, into a crate"] = new(new(0, 0.5f, 0), true, [new(1.2f, 0, 0)], Snapped: true, Overlaps: true, OnPlatform: true,
            Rotations, Allowed: false, Reason: "It overlaps another part"),
        ["snapped, sticking out of the platform"] = new(new(4, 0.5f, 0), false, [new(4.8f, 0, 0)], Snapped: true, Overlaps: false, OnPlatform: false,
            Rotations, Allowed: false, Reason: "It is off the build platform"),
    };

    [Theory]
    [InlineData("the first part, free on the platform")]
    [InlineData("a later part, not snapped")]
    [InlineData("snapped, touching flush")]
    [InlineData("snapped, into a crate")]
    [InlineData("snapped, sticking out of the platform")]
    public void ACopyLetGoShowsWhetherItMayGoThereByItsOutlineItsButtonsAndItsReason(string where)
    {
        var drop = Drops[where];
        // With a block already on the car the dragged copy is a later part, which may only go
        // where it joins; without one it may stand free.
        if (drop.Block is { } block) level.Place(level.Block, block);
        if (drop.Crate)
        {
            // The snapped copy ends at z = 0.5 and the crate, centred at z = 0.7, reaches across
            // that face. It is put straight into the scene and not on the car, so it can only be
            // in the way and offers nothing to join.
            var crate = new SceneObject("crate") { Layer = 9 };
            crate.Node.Position = new Vector3(1, 0.5f, 0.7f);
            crate.AddComponent(new BoxCollider());
        }

        // This drag ends with the release, so the checks below see the paused state: no longer
        // dragging, with the menu shown.
        var copy = level.DragFromTile(level.Block, drop.Path);

        Assert.False(Builder.isDragging);
        Assert.True(level.Menu.ActiveSelf);
        Assert.Equal(drop.Snapped, Builder.snapPoint != null);
        Assert.Equal(drop.Overlaps, Builder.draggableIntersectsWithAny);
        Assert.Equal(drop.OnPlatform, Builder.draggableIsInBuildPlatform);
        Assert.Equal(drop.Buttons, level.ShownButtons());
        AssertColour(copy, drop.Allowed);
        Assert.Equal(drop.Reason, Builder.BlockedReason);
        // Only the cases that give a landing point have it checked; a null skips this.
        if (drop.LandsAt is { } at) AssertNear(at, copy.Node.Position, drop.Tolerance);
    }

    [Fact]
    public void BeyondTheAreaTheDesiredPointFollowsTheInnerEdge()
    {
        // The ground's top is at -0.3 + 0.1 = -0.2, the height of the point aimed at, so the
        // pointer's ray has something to hit outside the platform.
        var ground = new SceneObject("ground");
        ground.Node.Position = new Vector3(0, -0.3f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 0.2f, 200) });
        var beyond = new Vector3(1, -0.2f, 9);
        var ray = level.Camera.ScreenPointToRay(level.ScreenOf(beyond));
        // Solves origin.Z + distance * direction.Z = 4.9 for the distance, which gives the ray's
        // crossing with the inner edge, 0.1 inside the platform's edge at z = 5.
        float distance = (4.9f - ray.Origin.Z) / ray.Direction.Z;
        var crossing = ray.GetPoint(distance);

        var copy = level.DragFromTile(level.Block, beyond);

        // All three coordinates come from the crossing, height included: the copy hangs on the
        // pointer's ray and is not set down on the platform.
        Assert.Equal(crossing.X, copy.Node.Position.X, 3);
        Assert.Equal(4.9f, copy.Node.Position.Z, 3);
        Assert.Equal(crossing.Y, copy.Node.Position.Y, 3);
    }

    [Fact]
    public void WithNoEdgeCrossingInTheAreaAFarHitGivesThePointAtThePlatformDistance()
    {
        var ground = new SceneObject("ground");
        ground.Node.Position = new Vector3(0, -0.3f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 0.2f, 200) });
        // A point at the far left of the screen, whose ray passes the platform by without crossing
        // an edge inside the area.
        var screenPoint = new Vector2(1, 360);
        var ray = level.Camera.ScreenPointToRay(screenPoint);
        float platformDistance = Vector3.Distance(level.Platform.Node.Position, level.Camera.Node.Position);

        // The drag is done step by step here because its target is a point on the screen and not a
        // place in the world. The press comes first, as it does with a tile.
        level.PressAt(new Vector3(0, 0, 4.5f));
        Builder.OnPartSelect(level.Block);
        Builder.StartDragging(Vector3.Zero);
        level.Input.MoveTo(screenPoint);
        level.Frame();

        // The fallback keeps the copy on the pointer's ray, as far from the camera as the
        // platform's centre is.
        var expected = ray.GetPoint(platformDistance);
        Assert.True(Vector3.Distance(expected, Builder.draggedObject!.Node.Position) < 1e-3f);
    }

    [Fact]
    public void PressingTheCopyOffCentreKeepsTheGrabOffsetForThatDragOnly()
    {
        var copy = level.DragFromTile(level.Block, new Vector3(0, 0, 0));
        var grab = copy.Node.Position + new Vector3(0.3f, 0.5f, 0);

        level.PressAt(grab);
        Assert.True(Builder.isDragging);
        // Read while the button is still down, because the release sets the anchor back to zero,
        // as the last check shows.
        var anchor = Builder.draggingAnchor;
        level.DragTo(new Vector3(2, 0, 2));

        Assert.NotEqual(Vector3.Zero, anchor);
        // The pointer goes to x = 2 but holds the copy beside its centre, so the centre ends at 2
        // plus the anchor. Without the offset it would jump to 2.
        Assert.Equal(2f + anchor.X, copy.Node.Position.X, 3);
        level.Release();
        Assert.Equal(Vector3.Zero, Builder.draggingAnchor);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f)]    // the top's middle
    [InlineData(0f, 0.3f, -0.5f)] // the side facing the camera
    [InlineData(0.4f, 0.5f, 0.4f)]
    public void APressedCopyStaysUnderThePointerWhereverItWasGrabbed(float x, float y, float z)
    {
        var copy = level.DragFromTile(level.Block, new Vector3(1, 0, 1));
        var before = copy.Node.Position;
        var grab = before + new Vector3(x, y, z);

        level.PressAt(grab);
        // One pixel of movement makes the drag work out a new position. The copy may shift by
        // about that pixel, hence the 0.05 allowed below; centring itself on the pointer or
        // following the ray to the platform behind it would move it much further.
        level.Input.MoveTo(level.ScreenOf(grab) + new Vector2(1, 0));
        level.Frame();

        Assert.True(Builder.isDragging);
        Assert.True(Vector3.Distance(before, copy.Node.Position) < 0.05f, $"the copy moved from {before} to {copy.Node.Position}");
    }

    [Fact]
    public void APressOverTheMenusStaysOffTheSceneButItsReleaseStillPausesTheDrag()
    {
        var canvas = UiFactory.Canvas("screen");
        // The panel has to cover the point (640, 700), where the test both presses and releases.
        UiFactory.Panel(canvas.Node, "parts menu", new Vector2(1280, 100), Color4.White, position: new Vector2(0, -310));
        level.Input.MoveTo(640, 700).Press();
        level.Frame();
        Assert.False(Builder.isCameraDragging);

        Builder.OnPartSelect(level.Block);
        Builder.StartDragging(Vector3.Zero);
        level.DragTo(new Vector3(1, 0, 1));
        // The release happens over the panel. If input over menus were ignored altogether, the
        // drag would go on after the button is up.
        level.Input.MoveTo(640, 700);
        level.Release();

        Assert.False(Builder.isDragging);
        Assert.True(level.Menu.ActiveSelf);
    }

    [Fact]
    public void APressOnEmptySpaceOrbitsTheCameraAndLeavesTheCopy()
    {
        var copy = level.DragFromTile(level.Block, new Vector3(2, 0, 2));
        var at = copy.Node.Position;

        level.PressAt(new Vector3(-3, 0, -3));
        // The camera flag is checked before the release, because releasing clears it. The copy's
        // position is compared exactly, as an orbit must not touch it.
        level.DragTo(new Vector3(-2, 0, -2));

        Assert.True(Builder.isCameraDragging);
        Assert.False(Builder.isDragging);
        Assert.Equal(at, copy.Node.Position);
        level.Release();
        Assert.False(Builder.isCameraDragging);
    }

    [Fact]
    public void PlacingConsumesOnePartAndSettlesTheCarOnThePlatformInHalfASecond()
    {
        var slot = level.Inventory.FindItem("block")!;
        int before = slot.Count;
        var copy = level.DragFromTile(level.Block, new Vector3(1, 0, 1));
        // Lifts the copy from 0.5 to 0.8 so that the car has a distance to settle. The 0.6 seconds
        // run below outlast the half second this takes, after which the part is back at 0.5.
        copy.Node.Position += new Vector3(0, 0.3f, 0);

        Builder.PutDraggedObject();

        Assert.Equal(before - 1, slot.Count);
        Assert.Equal(1, level.Body.ChildCount);
        Assert.Null(Builder.draggedObject);
        var part = level.Body.GetChild(0).Owner;
        Assert.NotEqual(8, part.Layer);
        Assert.False(part.GetComponent<BoxCollider>()!.IsTrigger);
        level.Host.RunSeconds(0.6f);
        Assert.Equal(0.5f, part.Node.Position.Y, 3);
    }

    [Fact]
    public void EachRotatePressTurnsTheCopy45DegreesAboutAWorldAxisTheYButtonTheOtherWay()
    {
        var copy = level.DragFromTile(level.Block, new Vector3(1, 0, 1));

        Builder.RotateY();
        AssertNear(Vector3.Transform(Axis.Forward, Euler.FromEuler(0, -45, 0)), copy.Node.Forward);
        Builder.RotateY();
        Builder.RotateX();
        // The right factor of a quaternion product turns first, so this is -90 degrees about y
        // from two presses, then 45 about the world's x. By then the copy faces along x, and the
        // last turn leaves its forward as it is; a turn about the copy's own x would tilt it.
        AssertNear(Vector3.Transform(Axis.Forward, Quaternion.CreateFromAxisAngle(Axis.Right, MathF.PI / 4) * Euler.FromEuler(0, -90, 0)), copy.Node.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
