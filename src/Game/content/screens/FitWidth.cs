using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Keeps a panel's width within its canvas: its preferred width where the window is wide enough,
/// else the canvas's width less <see cref="margin"/> on each side (a 4:3 window's canvas is 960
/// reference units wide). Only the width changes, so a view may still slide the panel in and out.
/// </summary>
internal sealed class FitWidth : Component
{
    public float preferredWidth;
    /// <summary>Reference units kept clear of the window's left and right edges.</summary>
    public float margin = 16f;

    protected override void OnFrame()
    {
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        var rect = Owner.GetComponent<UiRect>();
        if (canvas == null || rect == null) return;
        float width = MathF.Max(0f, MathF.Min(preferredWidth, canvas.ReferenceSize.X - 2 * margin));
        if (rect.SizeDelta.X != width) rect.SizeDelta = rect.SizeDelta with { X = width };
    }
}
