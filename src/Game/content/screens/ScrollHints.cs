/*
 * Keeps the arrows and position bar of a horizontal scroll view in step with its content. Add
 * builds the controls in the drawer but puts the component on the scroll view's own object, apart
 * from the objects it switches on and off. Each frame it compares the viewport and content widths
 * to decide what shows; a press calls Page, which only moves the scroll position and leaves the
 * display to the frame update.
 */
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Shows that a sideways row scrolls: a chevron button at each end while more lies beyond it (a
/// press scrolls by most of a view), and a thin bar under the row showing which part is in view.
/// </summary>
internal sealed class ScrollHints : Component
{
    public ScrollView? scroll;
    public SceneObject? left, right;
    public Image? bar, thumb;

    public static ScrollHints Add(ScrollView scroll, Node drawer)
    {
        var hints = scroll.Owner.AddComponent(new ScrollHints { scroll = scroll });
        Button Arrow(string name, IconKind icon, Vector2 anchor, float x, float direction)
        {
            var b = ScreenKit.Button(drawer, name, "", new Vector2(40, 64), () => hints.Page(direction), new Color4(0.1f, 0.12f, 0.16f, 0.88f), 20, icon).At(anchor, new Vector2(x, 0), new Vector2(40, 64));
            return b;
        }
        hints.left = Arrow("scroll left", IconKind.Back, ScreenKit.Left, 6, -1).Owner;
        hints.right = Arrow("scroll right", IconKind.Next, ScreenKit.Right, -6, 1).Owner;
        hints.bar = UiFactory.Panel(drawer, "scroll bar", new Vector2(0, 4), new Color4(1, 1, 1, 0.12f), 2);
        hints.bar.RaycastTarget = false;
        hints.bar.Rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(-40, 4));
        hints.thumb = UiFactory.Panel(hints.bar.Node, "thumb", new Vector2(0, 4), UiTheme.Accent.WithAlpha(0.8f), 2);
        hints.thumb.RaycastTarget = false;
        return hints;
    }

    /// <summary>Scrolls most of a view's width to the left (−1) or right (+1).</summary>
    public void Page(float direction)
    {
        if (scroll?.Content == null || scroll.Viewport == null) return;
        var (view, content) = Widths();
        float hidden = content - view;
        // When the content fits there is nothing to scroll, and the division below would be by
        // zero or reverse the direction.
        if (hidden <= 0f) return;
        scroll.StopMovement();
        // The position is a fraction of the hidden width, not of the content: a view of 500 on
        // content of 2000 hides 1500, so a press moves it by 400 / 1500, about 0.27, and the clamp
        // stops it at either end.
        scroll.HorizontalNormalizedPosition = Math.Clamp(scroll.HorizontalNormalizedPosition + direction * view * 0.8f / hidden, 0f, 1f);
    }

    private (float View, float Content) Widths() =>
        (scroll!.Viewport!.ComputeScreenRect().Width, scroll.Content!.ComputeScreenRect().Width);

    protected override void OnFrame()
    {
        if (scroll?.Content == null || scroll.Viewport == null) return;
        var (view, content) = Widths();
        // The pixel of slack keeps rounding in the measured widths from showing controls for a row
        // that fits.
        bool scrolls = content > view + 1f;
        float at = scrolls ? Math.Clamp(scroll.HorizontalNormalizedPosition, 0f, 1f) : 0f;
        left?.SetActive(scrolls && at > 0.01f);
        right?.SetActive(scrolls && at < 0.99f);
        if (bar == null || thumb == null) return;
        bar.Owner.SetActive(scrolls);
        if (!scrolls) return;
        float share = view / content;
        // The anchors alone place and size the thumb, as fractions of the bar: with a share of
        // 0.25 and a position of 0.5 it spans 0.375 to 0.625, and at position 1 it ends at the
        // bar's right edge.
        thumb.Rect.Set(new Vector2(at * (1f - share), 0), new Vector2(at * (1f - share) + share, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }
}
