using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>Inner margins in reference units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
}

/// <summary>
/// Puts the active children of its object in a row or a column, each keeping its own size, from the
/// top-left corner inside the padding. With <see cref="FitContent"/> the object grows or shrinks along
/// the row or column to hold them (scroll contents).
/// </summary>
public abstract class LayoutGroup : Component
{
    public float Spacing = 8;
    public Padding Padding;
    /// <summary>Resize the object along the layout axis to fit the children.</summary>
    public bool FitContent;
    /// <summary>Stretch children across the other axis (full height in a row, full width in a column).</summary>
    public bool StretchChildren;
    /// <summary>0: start (left or top), 0.5: centre, 1: end, across the other axis.</summary>
    public float CrossAlignment = 0.5f;
    /// <summary>Where children that take less room than the object sit along the layout axis: 0 start, 0.5 centre, 1 end.</summary>
    public float MainAlignment;

    protected abstract bool Horizontal { get; }

    internal override void Attached()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
    }

    /// <summary>The length the children need along the layout axis, padding included.</summary>
    public float ContentLength
    {
        get
        {
            var children = Node.childList;
            float total = Horizontal ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;
            int count = 0;
            for (int i = 0; i < children.Count; i++)
            {
                var o = children[i].Owner;
                if (!o.ActiveSelf || o.IsDestroyed || o.GetComponent<UiRect>() is not { } r) continue;
                total += (Horizontal ? r.SizeDelta.X : r.SizeDelta.Y) + (count > 0 ? Spacing : 0);
                count++;
            }
            return total;
        }
    }

    /// <summary>With <see cref="FitContent"/>: sizes the object to its children, given its parent's rectangle.</summary>
    internal void Fit(UiRect self, Rect parentLocal)
    {
        if (!FitContent) return;
        float total = ContentLength;
        if (Horizontal) self.SizeDelta.X = total - (self.AnchorMax.X - self.AnchorMin.X) * parentLocal.Width;
        else self.SizeDelta.Y = total - (self.AnchorMax.Y - self.AnchorMin.Y) * parentLocal.Height;
    }

    /// <summary>Places the children inside <paramref name="local"/> (the object's rectangle around its pivot).</summary>
    internal void Arrange(UiRect self, Rect local)
    {
        var children = self.Node.childList;
        float cursor = Horizontal ? Padding.Left : Padding.Top;
        float room = (Horizontal ? local.Width : local.Height) - ContentLength;
        if (room > 0 && !FitContent) cursor += room * Math.Clamp(MainAlignment, 0, 1);
        float crossSpace = Horizontal ? local.Height - Padding.Top - Padding.Bottom : local.Width - Padding.Left - Padding.Right;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Owner;
            if (!o.ActiveSelf || o.IsDestroyed || o.GetComponent<UiRect>() is not { } r) continue;
            // Children are anchored at the top-left corner of the group so their sizes are their own.
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            var size = r.SizeDelta;
            if (StretchChildren)
            {
                if (Horizontal) size.Y = crossSpace; else size.X = crossSpace;
                r.SizeDelta = size;
            }
            float along = Horizontal ? size.X : size.Y;
            float across = Horizontal ? size.Y : size.X;
            float crossOffset = (crossSpace - across) * CrossAlignment;
            Vector2 topLeft = Horizontal
                ? new Vector2(cursor, -(Padding.Top + crossOffset))
                : new Vector2(Padding.Left + crossOffset, -cursor);
            r.AnchoredPosition = topLeft + new Vector2(r.Pivot.X * size.X, -(1 - r.Pivot.Y) * size.Y);
            cursor += along + Spacing;
        }
    }
}

public sealed class HorizontalLayout : LayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayout : LayoutGroup
{
    protected override bool Horizontal => false;
}
