/*
 * Covers the parts menu and the floating build menu: how a tile draws its part, what a drag or tap
 * on it picks up, and where the build menu is put. The tile tests open "Level 1" and send pointer
 * input, running frames between moves so that each position is seen. The placement tests build a
 * bare canvas and call BuildMenu directly, which makes the expected coordinates exact.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using ui;
using utils;

namespace Boltwork.Game.Tests.Content;

public class PartMenuTests
{
    [Fact]
    public void ATileFramesAStrippedCopyOfItsPartInFrontOfItsCamera()
    {
        using var t = new GameTestHost();
        LevelFixture.OpenInBuildMode(t, "Level 1");
        var inventory = InventoryManager.Instance()!;
        // A fresh tile is made from the prefab, so the model loaded below is the first one it
        // gets.
        var copy = ObjectCopier.Copy(inventory.PartSelectorPrefab!.Owner, inventory.ContentPanel, keepWorldPlacement: false);
        var tile = copy.GetComponent<PartSelector>()!;
        tile.LoadItemModel(inventory.FindItem("block")!.Item);
        var holder = tile.PartModelTransform!;
        var camera = tile.ModelCamera!;

        var box = ObjectUtils.GetBoundsWithChildren(holder.Owner);
        // Distance at which a sphere around the box, with 2 % to spare, just fits the view cone:
        // radius / sin(half the angle), where 0.01745 turns degrees into radians. A radius of 1
        // and a 60 degree view give 1.02 / 0.5 = 2.04.
        float d = box.Extents.Length() * 1.02f / MathF.Sin(camera.FieldOfView * 0.017453292f * 0.5f);
        // Going d forward from the camera must land on the box centre, which checks distance and
        // aim at once.
        Assert.True(Vector3.Distance(camera.Node.Position + Axis.Forward * d, box.Center) < 1e-3f, $"box centre {box.Center}, camera {camera.Node.Position}, d {d}");
        t.Frames(2);
        Assert.Empty(holder.Owner.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(holder.Owner.GetComponentsInChildren<RigidBody>(includeInactive: true));
        Assert.Empty(holder.Owner.GetComponentsInChildren<SnapPoint>(includeInactive: true));
        Assert.All(holder.Owner.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.Equal(LayerConstants.BUTTON_MODEL_LAYER, r.Owner.Layer));
        // The tile keeps a still picture, so its camera need not draw the model again in later
        // frames.
        Assert.True(tile.ModelCameraImage!.isFrozen);
    }

    [Fact]
    public void ADragInsideTheMenuScrollsItAndLeavingTheMenuPicksThePartUp()
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        var builder = game.carBuilder;
        var tile = SceneQuery.All<PartSelector>().First();
        var start = LevelFixture.ScreenCentre(tile.Owner);

        t.Input.MoveTo(start).Press();
        t.Frames(1);
        // Ten steps of 8 pixels, 80 to the left in all, with the height unchanged: the pointer
        // stays in the menu and must not pick anything up.
        for (int i = 1; i <= 10; i++) { t.Input.MoveTo(start + new Vector2(-8 * i, 0)); t.Frames(1); }
        Assert.Null(builder.draggedObject);

        // Screen y counts from the top, so negative steps go up: 12 x 30 = 360 pixels, well out of
        // the menu, in the same press.
        for (int i = 1; i <= 12; i++) { t.Input.MoveTo(start + new Vector2(-80, -30 * i)); t.Frames(1); }
        Assert.True(builder.draggedObject.Exists());
        Assert.True(builder.isDragging);
        // The prefab's name doubles as the item id, which ties the dragged copy to the tile it
        // came from.
        Assert.Equal(tile.partPrefab!.Name, builder.draggedObject!.GetComponent<Item>()!.ItemData.ItemId);

        t.Input.Release();
        t.Frames(2);
        Assert.False(builder.isDragging);
        Assert.True(builder.buildMenuPanel!.ActiveSelf);
    }

    [Fact]
    public void ATileWhosePartsRanOutStaysInItsPlaceGreyedAndPicksNothingUp()
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        var tiles = SceneQuery.All<PartSelector>();
        var first = tiles[0];
        var kind = first.partPrefab!.GetComponent<Item>()!.ItemData.ItemId;
        var inventory = game.carBuilder.car.inventoryManager!;
        while (inventory.FindItem(kind)!.Count > 0) inventory.RemoveItem(kind);
        t.Frames(2);

        // The same tile objects in the same order: a tile that was removed, rebuilt or moved would
        // fail here.
        Assert.Equal(tiles, SceneQuery.All<PartSelector>());
        Assert.Equal("0", first.CountText);
        Assert.False(first.GetComponent<Button>()!.IsInteractable);
        // The greyed button alone is not proof, so a real tap is sent to see that nothing is
        // picked up.
        t.Input.MoveTo(LevelFixture.ScreenCentre(first.Owner)).Tap();
        t.Frames(2);
        Assert.False(game.carBuilder.draggedObject.Exists());
    }

    [Fact]
    public void ATapOnATilePutsTheCopyInTheMiddleOfTheScreenWithoutDragging()
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        var tile = SceneQuery.All<PartSelector>().First();
        t.Input.MoveTo(LevelFixture.ScreenCentre(tile.Owner)).Tap();
        t.Frames(2);
        var builder = game.carBuilder;
        Assert.True(builder.draggedObject.Exists());
        Assert.False(builder.isDragging);
        var onScreen = Camera.Main!.WorldToScreenPoint(builder.draggedObject!.Node.Position);
        // The middle 40 % of the width; the exact spot depends on the camera and is left open.
        Assert.InRange(onScreen.X, Screen.Width * 0.3f, Screen.Width * 0.7f);
    }

    /// <summary>
    /// The expected values follow from a 1280x720 canvas and a menu 60 high: 1280 - 200 = 1080 and
    /// 720 - 60 = 660. For the 1500 wide menu the right edge alone would give 1280 - 1500 = -220,
    /// so the left edge has the last word and x becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1250f, 300f, 200f, 1080f, 300f)]   // past the right edge: its right side comes to the edge
    [InlineData(-40f, -20f, 200f, 0f, 0f)]         // past the left and bottom edges
    [InlineData(100f, 700f, 200f, 100f, 660f)]     // past the top edge
    [InlineData(500f, 300f, 1500f, 0f, 300f)]      // wider than the canvas: it ends at x = 0
    public void TheBuildMenuIsKeptInsideTheCanvas(float x, float y, float width, float expectedX, float expectedY)
    {
        using var t = new GameTestHost();
        var canvas = UiFactory.Canvas("ui");
        var menu = UiFactory.Rect(canvas.Node, "menu", new Vector2(width, 60));
        // Anchors and pivot at zero make the anchored position the menu's lower-left corner, in
        // canvas units.
        menu.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, 60));
        t.Frames(1);
        BuildMenu.ClampInsideCanvas(menu, canvas);
        Assert.Equal(new Vector2(expectedX, expectedY), menu.AnchoredPosition);
    }

    [Fact]
    public void TheBuildMenuGoesToTheCornerThatScoresBestWithHeightMeasuredUpwards()
    {
        using var t = new GameTestHost();
        var cameraObject = new SceneObject("camera");
        cameraObject.Node.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent(new Camera { IsMain = true });
        // A wide, shallow part high on the screen: counted upwards, its top corners weigh so little
        // that the upper-left corner wins; counted downwards the lower-right one would.
        var part = new SceneObject("part");
        part.Node.Position = new Vector3(0, 2.5f, 0);
        part.Node.LocalScale = new Vector3(2, 1, 1);
        part.AddComponent<Renderer>();
        var canvas = UiFactory.Canvas("ui");
        var rect = UiFactory.Rect(canvas.Node, "menu", new Vector2(10, 10));
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var menu = rect.Owner.AddComponent(new BuildMenu { target = part });
        t.Frames(1);

        // Called directly, so the result does not depend on when the menu updates itself.
        menu.UpdatePosition();

        var box = part.GetComponent<Renderer>()!.Bounds;
        // The corner is taken from the renderer's world box and projected the way the menu's own
        // position is expected to be, then compared to two decimals.
        var upperLeft = box.Center + new Vector3(-box.Extents.X, box.Extents.Y, 0);
        var expected = UiUtils.worldToUISpace(canvas, upperLeft);
        Assert.Equal(expected.X, rect.Position.X, 2);
        Assert.Equal(expected.Y, rect.Position.Y, 2);
    }

    /// <summary>
    /// The rows pin how height lowers the stored score. A first corner (500, 0) keeps at least 499,
    /// since 499 does not beat it, while (500, 100) falls below 480, since 480 does. Comparing
    /// score with score would keep index 0 in the last row, as both corners have the same height.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500f, 100f, 400f, 100f, 600f, 100f, 300f, 100f }, 2)] // the rightmost low corner
    [InlineData(new[] { 500f, 600f, 400f, 100f, 300f, 100f, 200f, 100f }, 1)] // a high first corner scores low, so the next wins
    [InlineData(new[] { 500f, 0f, 499f, 0f, 498f, 0f, 497f, 0f }, 0)]         // nothing further right
    [InlineData(new[] { 500f, 100f, 480f, 100f, 0f, 0f, 0f, 0f }, 1)]        // plain x beats the stored score, not score against score
    public void TheCornerChoiceComparesEachCandidatesXWithTheStoredScore(float[] xy, int expected)
    {
        // The flat array holds x and y in turn, so 500, 100, 400, 100 becomes (500, 100) and (400,
        // 100).
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        Assert.Equal(expected, BuildMenu.ChooseCorner(points));
    }
}
