/*
 * Tests a horizontal scroll view holding a row of tiles: its layout, its normalized position,
 * dragging, coasting, limits and clicks on its content. Menu builds the shared scene, and the
 * tests then run two frames before they rely on the layout. The tiles take drag events first and
 * forward them to the scroll view above, which covers the case where a child handler sits between
 * the pointer and the scroller. Scrolling shows as a negative X of the content's anchored
 * position.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

/// <summary>A tile that takes drags itself and hands them to the scroll view above while the pointer stays inside it.</summary>
internal sealed class PassingTile : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollView? ScrollRect;
    public List<string> Log = new();

    /// <summary>
    /// Searches upwards, so the tile must already be parented under a scroll view when this runs.
    /// </summary>
    protected internal override void OnCreate() => ScrollRect = Owner.GetComponentInParent<ScrollView>();

    public void OnBeginDrag(PointerEventData data) => ScrollRect?.OnBeginDrag(data);
    public void OnEndDrag(PointerEventData data) => ScrollRect?.OnEndDrag(data);

    public void OnDrag(PointerEventData data)
    {
        // The test uses the scroll view's rectangle, not the tile's, so a drag may cross from tile
        // to tile and still scroll.
        var rect = ScrollRect!.Owner.GetComponent<UiRect>()!;
        if (UiRect.RectangleContainsScreenPoint(rect, data.Position, data.PressEventCamera))
        {
            ScrollRect.OnDrag(data);
            return;
        }
        // Runs for each drag event outside the menu, so one drag can end the scroll and add the
        // log entry several times. The release then calls OnEndDrag once more.
        ScrollRect.OnEndDrag(data);
        Log.Add("left the menu");
    }
}

public class ScrollViewTests
{
    /// <summary>A 600×120 viewport at the canvas centre with a row of ten 150-wide tiles (10 padding, 10 spacing).</summary>
    private static (ScrollView Scroll, UiRect Content, List<PassingTile> Tiles) Menu(ScrollMovement movement = ScrollMovement.Elastic)
    {
        var canvas = UiTestScene.Canvas();
        var viewport = UiFactory.Panel(canvas.Node, "menu", new Vector2(600, 120), UiTheme.Panel);
        viewport.Owner.AddComponent<RectMask>();
        var content = UiFactory.Rect(viewport.Node, "content", new Vector2(0, 120));
        // Anchored to the viewport's left edge and stretched over its height, with the pivot on
        // the left, the content sits at X = 0 when unscrolled and moves to negative X as later
        // tiles come into view.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(0, 0);
        // FitContent widens the content from 0 to the length of the row, which gives the scroll
        // view its range.
        content.Owner.AddComponent(new HorizontalLayout { Spacing = 10, Padding = new Padding(10, 10, 10, 10), FitContent = true });
        // The scroll view is in place before the tiles, which look for it in OnCreate.
        var scroll = viewport.Owner.AddComponent(new ScrollView { Content = content, Movement = movement });
        var tiles = new List<PassingTile>();
        for (int i = 0; i < 10; i++)
        {
            var tile = UiFactory.Panel(content.Node, "tile " + i, new Vector2(150, 100), UiTheme.PanelLight, 8);
            tiles.Add(tile.Owner.AddComponent<PassingTile>());
        }
        return (scroll, content, tiles);
    }

    [Fact]
    public void TheLayoutFitsTheRowAndThePositionRunsFromZeroToOne()
    {
        using var t = new TestHost();
        var (scroll, content, _) = Menu();
        t.Frames(2);
        // 10 + 10×150 + 9×10 + 10
        Assert.Equal(1610f, content.Size.X, 3);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        scroll.HorizontalNormalizedPosition = 1;
        t.Frames();
        // Position 1 lines up the right edges of content and viewport: 1610 − 600 leaves 1010
        // units of travel.
        Assert.Equal(-(1610f - 600f), content.AnchoredPosition.X, 2);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void TilesAddedInTheSameFrameCountForThePosition()
    {
        using var t = new TestHost();
        var (scroll, content, _) = Menu();
        t.Frames(2);
        for (int i = 0; i < 5; i++) UiFactory.Panel(content.Node, "new tile " + i, new Vector2(150, 100), UiTheme.PanelLight);
        // No frame runs after the tiles are added, so the setter itself has to account for the new
        // width. The old width would give −1010 instead of −1810.
        scroll.HorizontalNormalizedPosition = 1;
        // 1610 + 5 × 160
        Assert.Equal(-(2410f - 600f), content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void ADragStartedOnATileInsideTheMenuScrollsItAndCoastsAfterTheRelease()
    {
        using var t = new TestHost();
        var (scroll, content, tiles) = Menu();
        t.Frames(2);
        // From x = +200 to x = -100 inside the menu, in quick steps.
        UiTestScene.Drag(t, UiTestScene.Screen(200, 0), UiTestScene.Screen(-100, 0), steps: 6);
        float released = content.AnchoredPosition.X;
        // The pointer moves 300 pixels left and the content should follow one to one, with 30
        // pixels of tolerance.
        Assert.InRange(released, -330, -270);
        Assert.True(scroll.Velocity.X < -100, $"velocity {scroll.Velocity.X}");
        Assert.All(tiles, tile => Assert.Empty(tile.Log));
        t.Frames(30);
        Assert.True(content.AnchoredPosition.X < released - 50, "the row keeps moving after the release");
        t.Frames(600);
        // The speed has to reach exactly zero, not just fade towards it.
        Assert.Equal(0f, scroll.Velocity.X);
    }

    [Fact]
    public void ADragThatLeavesTheMenuIsNoLongerAScroll()
    {
        using var t = new TestHost();
        var (_, content, tiles) = Menu();
        t.Frames(2);
        // Starts on the second tile, which spans x −130 to 20, and climbs 50 pixels a step. The
        // menu ends 60 above the centre, so the second step is already outside.
        UiTestScene.Drag(t, UiTestScene.Screen(0, 0), UiTestScene.Screen(0, 300), steps: 6);
        Assert.Contains("left the menu", tiles[1].Log);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void PullingPastTheStartIsHeldOrSpringsBack(ScrollMovement movement)
    {
        using var t = new TestHost();
        var (_, content, _) = Menu(movement);
        t.Frames(2);
        // The button stays down so that the overpull can be measured before any spring back.
        UiTestScene.Drag(t, UiTestScene.Screen(-250, 0), UiTestScene.Screen(250, 0), steps: 5, release: false);
        float pulled = content.AnchoredPosition.X;
        if (movement == ScrollMovement.Clamped) Assert.Equal(0f, pulled, 2);
        else Assert.InRange(pulled, 20, 499); // rubber band: less than the pointer moved
        t.Input.Release();
        t.Frames(120);
        Assert.Equal(0f, content.AnchoredPosition.X, 0);
    }

    [Fact]
    public void AButtonInsideTheMenuIsNotClickedWhenTheMenuIsDragged()
    {
        using var t = new TestHost();
        var (scroll, content, _) = Menu();
        int clicks = 0;
        var first = content.Node.GetChild(0).Owner;
        first.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Without its tile component the object has no drag handler of its own, so the drag passes
        // up to the scroll view.
        foreach (var tile in first.GetComponents<PassingTile>()) tile.DestroyNow();
        t.Frames(2);
        var centre = first.GetComponent<UiRect>()!.ScreenRect.Center;
        UiTestScene.Drag(t, centre, centre + new Vector2(-60, 0), steps: 4);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.X < -30);
        // Stops the coasting, so the tile does not slide away between reading its centre and the
        // click.
        scroll.StopMovement();
        t.Frames();
        // The centre is read again because the drag has moved the tile.
        UiTestScene.Click(t, first.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }
}
