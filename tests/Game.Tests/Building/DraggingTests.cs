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

    private SceneObject DragFromTile(SceneObject template, params Vector3[] path)
    {
        level.PressAt(new Vector3(0, 0, 4.5f));
        Builder.OnPartSelect(template);
        Builder.StartDragging(Vector3.Zero);
        foreach (var point in path) level.DragTo(point);
        level.Release();
        level.Frame(3);
        return Builder.draggedObject!;
    }

    private static void AssertColour(SceneObject copy, bool allowed)
    {
        var outline = copy.GetComponent<Outline>()!;
        Assert.True(outline.Enabled);
        Assert.Equal(allowed ? new Color4(0, 1, 0, 1) : new Color4(1, 0, 0, 1), outline.OutlineColor);
        Assert.Equal(allowed ? new Color4(0, 1, 0, 0.1f) : new Color4(1, 0, 0, 0.1f), outline.FillColor);
    }

    [Fact]
    public void A_new_copy_waits_in_the_middle_of_the_screen_on_the_draggable_layer()
    {
        level.Builder.OnPartSelect(level.Block);
        var copy = Builder.draggedObject!;

        Assert.Equal("draggable", copy.Name);
        Assert.All(copy.GetComponentsInChildren<Collider>(), c => Assert.True(c.IsTrigger));
        Assert.All(copy.Node.Children, c => Assert.Equal(8, c.Owner.Layer));
        Assert.True(copy.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(Builder.isDragging);
        Assert.Equal(0.5f, copy.Node.Position.Y, 4);
        Assert.Equal(0f, copy.Node.Position.X, 3);
        AssertColour(copy, allowed: true);
    }

    [Fact]
    public void On_an_empty_car_a_free_copy_in_the_area_is_green_with_only_the_place_button()
    {
        var copy = DragFromTile(level.Block, new Vector3(1, 0, 1), new Vector3(2, 0, 1));

        AssertNear(new Vector3(2, 0.5f, 1), copy.Node.Position, 1e-3f);
        Assert.False(Builder.isDragging);
        Assert.True(level.Menu.ActiveSelf);
        Assert.Equal(["place", "rotate x", "rotate y", "rotate z"], level.ShownButtons());
        AssertColour(copy, allowed: true);
    }

    [Fact]
    public void On_a_car_with_parts_an_unsnapped_copy_is_red_and_can_neither_be_placed_nor_connected()
    {
        level.Place(level.Block, new Vector3(0, 0.5f, 0));

        var copy = DragFromTile(level.Block, new Vector3(3, 0, 2));

        Assert.Null(Builder.snapPoint);
        Assert.False(level.Shown("place"));
        Assert.False(level.Shown("connect"));
        AssertColour(copy, allowed: false);
    }

    [Fact]
    public void A_snapped_copy_that_touches_flush_is_green_and_connects()
    {
        level.Place(level.Block, new Vector3(0, 0.5f, 0));

        var copy = DragFromTile(level.Block, new Vector3(1.2f, 0, 0));

        Assert.NotNull(Builder.snapPoint);
        AssertNear(new Vector3(1, 0.5f, 0), copy.Node.Position);
        Assert.False(Builder.draggableIntersectsWithAny);
        Assert.Equal(["connect", "rotate x", "rotate y", "rotate z"], level.ShownButtons());
        AssertColour(copy, allowed: true);
    }

    [Fact]
    public void A_snapped_copy_that_overlaps_something_is_red_without_buttons_to_place()
    {
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        var crate = new SceneObject("crate");
        crate.Layer = 9;
        crate.Node.Position = new Vector3(1, 0.5f, 0.7f);
        crate.AddComponent(new BoxCollider());

        var copy = DragFromTile(level.Block, new Vector3(1.2f, 0, 0));

        Assert.NotNull(Builder.snapPoint);
        Assert.True(Builder.draggableIntersectsWithAny);
        Assert.False(level.Shown("connect"));
        Assert.False(level.Shown("place"));
        AssertColour(copy, allowed: false);
        Assert.Equal("It overlaps another part", Builder.BlockedReason);
    }

    [Fact]
    public void A_snapped_copy_sticking_out_of_the_area_is_red()
    {
        level.Place(level.Block, new Vector3(4, 0.5f, 0));

        var copy = DragFromTile(level.Block, new Vector3(4.8f, 0, 0));

        Assert.NotNull(Builder.snapPoint);
        Assert.False(Builder.draggableIsInBuildPlatform);
        Assert.False(level.Shown("connect"));
        AssertColour(copy, allowed: false);
        Assert.Equal("It is off the build platform", Builder.BlockedReason);
    }

    [Fact]
    public void Beyond_the_area_the_desired_point_follows_the_inner_edge()
    {
        var ground = new SceneObject("ground");
        ground.Node.Position = new Vector3(0, -0.3f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 0.2f, 200) });
        var beyond = new Vector3(1, -0.2f, 9);
        var ray = level.Camera.ScreenPointToRay(level.ScreenOf(beyond));
        float distance = (4.9f - ray.Origin.Z) / ray.Direction.Z;
        var crossing = ray.GetPoint(distance);

        var copy = DragFromTile(level.Block, beyond);

        Assert.Equal(crossing.X, copy.Node.Position.X, 3);
        Assert.Equal(4.9f, copy.Node.Position.Z, 3);
        Assert.Equal(crossing.Y, copy.Node.Position.Y, 3);
    }

    [Fact]
    public void With_no_edge_crossing_in_the_area_a_far_hit_gives_the_point_at_the_platform_distance()
    {
        var ground = new SceneObject("ground");
        ground.Node.Position = new Vector3(0, -0.3f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 0.2f, 200) });
        var screenPoint = new Vector2(1, 360);
        var ray = level.Camera.ScreenPointToRay(screenPoint);
        float platformDistance = Vector3.Distance(level.Platform.Node.Position, level.Camera.Node.Position);

        level.PressAt(new Vector3(0, 0, 4.5f));
        Builder.OnPartSelect(level.Block);
        Builder.StartDragging(Vector3.Zero);
        level.Input.MoveTo(screenPoint);
        level.Frame();

        var expected = ray.GetPoint(platformDistance);
        Assert.True(Vector3.Distance(expected, Builder.draggedObject!.Node.Position) < 1e-3f);
    }

    [Fact]
    public void Pressing_the_copy_off_centre_keeps_the_grab_offset_for_that_drag_only()
    {
        var copy = DragFromTile(level.Block, new Vector3(0, 0, 0));
        var grab = copy.Node.Position + new Vector3(0.3f, 0.5f, 0);

        level.PressAt(grab);
        Assert.True(Builder.isDragging);
        var anchor = Builder.draggingAnchor;
        level.DragTo(new Vector3(2, 0, 2));

        Assert.NotEqual(Vector3.Zero, anchor);
        Assert.Equal(2f + anchor.X, copy.Node.Position.X, 3);
        level.Release();
        Assert.Equal(Vector3.Zero, Builder.draggingAnchor);
    }

    [Fact]
    public void A_press_over_the_menus_stays_off_the_scene_but_its_release_still_pauses_the_drag()
    {
        var canvas = UiFactory.Canvas("screen");
        UiFactory.Panel(canvas.Node, "parts menu", new Vector2(1280, 100), Color4.White, position: new Vector2(0, -310));
        level.Input.MoveTo(640, 700).Press();
        level.Frame();
        Assert.False(Builder.isCameraDragging);

        Builder.OnPartSelect(level.Block);
        Builder.StartDragging(Vector3.Zero);
        level.DragTo(new Vector3(1, 0, 1));
        level.Input.MoveTo(640, 700);
        level.Release();

        Assert.False(Builder.isDragging);
        Assert.True(level.Menu.ActiveSelf);
    }

    [Fact]
    public void A_press_on_empty_space_orbits_the_camera_and_leaves_the_copy()
    {
        var copy = DragFromTile(level.Block, new Vector3(2, 0, 2));
        var at = copy.Node.Position;

        level.PressAt(new Vector3(-3, 0, -3));
        level.DragTo(new Vector3(-2, 0, -2));

        Assert.True(Builder.isCameraDragging);
        Assert.False(Builder.isDragging);
        Assert.Equal(at, copy.Node.Position);
        level.Release();
        Assert.False(Builder.isCameraDragging);
    }

    [Fact]
    public void Placing_consumes_one_part_and_settles_the_car_on_the_platform_in_half_a_second()
    {
        var slot = level.Inventory.FindItem("block")!;
        int before = slot.Count;
        var copy = DragFromTile(level.Block, new Vector3(1, 0, 1));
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
    public void Each_rotate_press_turns_the_copy_45_degrees_about_a_world_axis_the_y_button_the_other_way()
    {
        var copy = DragFromTile(level.Block, new Vector3(1, 0, 1));

        Builder.RotateY();
        AssertNear(Vector3.Transform(Axis.Forward, Euler.FromEuler(0, -45, 0)), copy.Node.Forward);
        Builder.RotateY();
        Builder.RotateX();
        AssertNear(Vector3.Transform(Axis.Forward, Quaternion.CreateFromAxisAngle(Axis.Right, MathF.PI / 4) * Euler.FromEuler(0, -90, 0)), copy.Node.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
