/*
 * Checks which element lies under a screen point, when buttons react to it, and how rectangles and
 * positions convert between canvas units, world space and screen pixels. Tests build elements on a
 * canvas and run a frame first, because layout and node moves are picked up there, and then query
 * UiSystem or send clicks. Canvas units and world positions have y up, while ScreenRect counts
 * pixels down from the top.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

public class PointerHitTests
{
    [Theory]
    // Two panels overlap in the middle; the later sibling lies on top.
    [InlineData(-150, 0, "back")]
    [InlineData(0, 0, "front")]
    [InlineData(150, 0, "front")]
    [InlineData(0, 200, null)]
    public void TheTopMostElementTakesThePointer(float x, float y, string? expected)
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        // This panel covers x from -250 to 50 and the next one from -50 to 250, so both lie under
        // x = 0. They reach only 100 units up and down, so y = 200 misses both.
        UiFactory.Panel(canvas.Node, "back", new Vector2(300, 200), Color4.Red, position: new Vector2(-100, 0));
        UiFactory.Panel(canvas.Node, "front", new Vector2(300, 200), Color4.Blue, position: new Vector2(100, 0));
        t.Frames();
        var hit = UiSystem.For(t.Engine).RaycastTop(UiTestScene.Screen(x, y));
        Assert.Equal(expected, hit?.Name);
        // RaycastTop takes any point, but IsPointerOverUi depends on the pointer itself, so the
        // pointer is moved there and a frame is run.
        t.Input.MoveTo(UiTestScene.Screen(x, y));
        t.Frames();
        Assert.Equal(expected != null, UiSystem.IsPointerOverUi());
    }

    [Fact]
    public void ElementsThatDoNotCatchThePointerLetItThrough()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        UiFactory.Panel(canvas.Node, "back", new Vector2(300, 200), Color4.Red);
        var front = UiFactory.Panel(canvas.Node, "front", new Vector2(300, 200), Color4.Blue);
        // All four panels have the same size and place, and later siblings would normally win.
        // Each one above the back panel is ruled out for a different reason: not a raycast target,
        // inactive, or in a group that does not block.
        front.RaycastTarget = false;
        var hidden = UiFactory.Panel(canvas.Node, "hidden", new Vector2(300, 200), Color4.Green);
        hidden.Owner.SetActive(false);
        var faded = UiFactory.Panel(canvas.Node, "in a group that does not block", new Vector2(300, 200), Color4.Green);
        faded.Owner.AddComponent(new UiGroup { BlocksRaycasts = false });
        t.Frames();
        Assert.Equal("back", UiSystem.For(t.Engine).RaycastTop(UiTestScene.Screen(0, 0))?.Name);
    }

    [Fact]
    public void AHigherCanvasIsAboveALowerOneWhateverTheOrderTheyWereMade()
    {
        using var t = new TestHost();
        // The higher canvas is made first, so if creation order decided, the lower one made after
        // it would come out on top.
        var high = UiTestScene.Canvas(sortOrder: 5);
        UiFactory.Panel(high.Node, "high", new Vector2(100, 100), Color4.Red);
        var low = UiTestScene.Canvas(sortOrder: 1);
        UiFactory.Panel(low.Node, "low", new Vector2(100, 100), Color4.Blue);
        t.Frames();
        Assert.Equal("high", UiSystem.For(t.Engine).RaycastTop(UiTestScene.Screen(0, 0))?.Name);
    }

    [Fact]
    public void AButtonClicksOnlyWhenInteractableAndReleasedOverIt()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        int clicks = 0;
        // The button is centred and 80 high, so it ends at y = 40 and a release at y = 200 is well
        // outside it.
        var button = UiFactory.Button(canvas.Node, "ok", "OK", new Vector2(200, 80), () => clicks++);
        t.Frames();

        UiTestScene.Click(t, UiTestScene.Screen(0, 0));
        Assert.Equal(1, clicks);

        // Pressed on the button, released beside it: no click.
        UiTestScene.Drag(t, UiTestScene.Screen(0, 0), UiTestScene.Screen(0, 200));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        UiTestScene.Click(t, UiTestScene.Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(ControlState.Disabled, button.State);
        // A disabled button still covers what lies below it.
        Assert.True(UiSystem.For(t.Engine).IsOverUi(UiTestScene.Screen(0, 0)));
    }

    [Fact]
    public void AButtonInANonInteractableGroupIsDisabled()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var group = UiFactory.Rect(canvas.Node, "group", new Vector2(400, 400));
        var settings = group.Owner.AddComponent(new UiGroup { Interactable = false });
        int clicks = 0;
        var button = UiFactory.Button(group.Node, "ok", "OK", new Vector2(200, 80), () => clicks++);
        t.Frames();
        UiTestScene.Click(t, UiTestScene.Screen(0, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(ControlState.Disabled, button.State);
        // The button itself is left untouched: its disabled state came from the group, so changing
        // the group is enough for the next click to count.
        settings.Interactable = true;
        UiTestScene.Click(t, UiTestScene.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void RectanglesFollowAnchorsPivotAndTheCanvasScale()
    {
        using var t = new TestHost();
        t.Engine.Screen.Set(1920, 1080); // scale 1.5 with the height matched
        var canvas = UiTestScene.Canvas();
        var corner = UiFactory.Rect(canvas.Node, "top right", new Vector2(100, 50));
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.Pivot = new Vector2(1, 1);
        corner.AnchoredPosition = new Vector2(-10, -20);
        // The anchors set below span the full width and the size is added to that span, so a width
        // of 0 means exactly as wide as the canvas.
        var bar = UiFactory.Rect(canvas.Node, "bottom bar", new Vector2(0, 80));
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        t.Frames();
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        // Canvas units are multiplied by 1.5: the offset (-10, -20) becomes 15 pixels from the
        // right and 30 from the top, and 100 by 50 becomes 150 by 75. The left edge is therefore
        // 1920 - 15 - 150 = 1755.
        Assert.Equal(new Rect(1920 - 15 - 150, 30, 150, 75), corner.ScreenRect);
        Assert.Equal(new Rect(0, 1080 - 120, 1920, 120), bar.ScreenRect);
        Assert.Equal(corner.ScreenRect, corner.ComputeScreenRect());

        // The rectangle covers x from 1755 to 1905 and y from 30 to 105, so (1900, 40) is inside
        // while (1900, 10) lies above its top edge.
        Assert.True(UiRect.RectangleContainsScreenPoint(corner, new Vector2(1900, 40), null));
        Assert.False(UiRect.RectangleContainsScreenPoint(corner, new Vector2(1900, 10), null));
        Assert.True(UiRect.ScreenPointToLocalPointInRectangle(corner, new Vector2(1905, 30), null, out var local));
        // The pivot is the top-right corner: the point lies 0 units left and 0 below it.
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
    }

    [Fact]
    public void MovingTheNodeMovesTheElementAndWorldToCanvasLandsOnTheScreenPoint()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var menu = UiFactory.Rect(canvas.Node, "menu", new Vector2(100, 100));
        // With anchors and pivot all at the bottom-left, the anchored position, the node's
        // position and screen pixels counted from the bottom-left agree, so the same numbers can
        // be compared below.
        menu.AnchorMin = menu.AnchorMax = menu.Pivot = Vector2.Zero;
        t.Frames();
        // World space of an overlay canvas is screen pixels from the bottom-left, y up.
        Assert.Equal(new Vector3(0, 0, 0), menu.Node.Position);
        menu.Node.Position = new Vector3(300, 200, 0);
        t.Frames();
        Assert.Equal(new Vector2(300, 200), menu.AnchoredPosition);
        // The element's bottom is 200 above the lower edge and it is 100 high, so its top is at
        // 300, which is 720 - 300 = 420 from the top.
        Assert.Equal(new Rect(300, 720 - 300, 100, 100), menu.ScreenRect);

        // The canvas's local origin is the screen's centre, (640, 360), and adding (10, 20) gives
        // (650, 380).
        var world = canvas.LocalToWorld(new Vector3(10, 20, 0));
        Assert.Equal(new Vector3(650, 380, 0), world);

        // Setting the element's world position moves its anchored position at once.
        menu.Position = new Vector3(500, 100, 0);
        Assert.Equal(new Vector2(500, 100), menu.AnchoredPosition);
        Assert.Equal(new Vector3(500, 100, 0), menu.Node.Position);
        // Another frame must not undo the move, as it would if layout put back an older position.
        t.Frames();
        Assert.Equal(new Vector2(500, 100), menu.AnchoredPosition);
    }
}
