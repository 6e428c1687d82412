using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Two panels centred on the screen: the right one alone in the middle while the left one is hidden,
/// both side by side, together in the middle, while it shows (a result and the online board beside it).
/// </summary>
internal sealed class SideBySide : Component
{
    public UiRect? left;
    public UiRect? right;
    public float gap = 16f;

    protected override void OnFrame()
    {
        if (left == null || right == null) return;
        bool both = left.Owner.ActiveSelf;
        float leftWidth = left.SizeDelta.X, rightWidth = right.SizeDelta.X;
        var rightAt = both ? new Vector2((leftWidth + gap) * 0.5f, right.AnchoredPosition.Y) : new Vector2(0, right.AnchoredPosition.Y);
        if (right.AnchoredPosition != rightAt) right.AnchoredPosition = rightAt;
        var leftAt = new Vector2(rightAt.X - rightWidth * 0.5f - gap - leftWidth * 0.5f, left.AnchoredPosition.Y);
        if (both && left.AnchoredPosition != leftAt) left.AnchoredPosition = leftAt;
    }
}
