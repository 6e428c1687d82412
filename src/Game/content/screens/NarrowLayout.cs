using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Lets an element take a second, narrower place and size when the window is narrow (its canvas is
/// less than <see cref="narrowBelow"/> reference units wide, as at 4:3 and 16:10): a header shrinks,
/// and a button with an icon drops its caption and keeps the icon alone in a square.
/// </summary>
internal sealed class NarrowLayout : Component
{
    public float narrowBelow = 1240f;
    public Vector2 wideOffset, wideSize, narrowOffset, narrowSize;
    /// <summary>Work out the narrow size from the canvas's width instead (headers between corner buttons).</summary>
    public Func<float, Vector2>? narrowSizeFor;
    /// <summary>Likewise the wide size, where the canvas's width still matters when wide.</summary>
    public Func<float, Vector2>? wideSizeFor;
    private int state = -1;

    /// <summary>Makes an icon button drop its caption when narrow, a square of its height at <paramref name="narrowOffset"/>.</summary>
    public static void IconOnly(Button button, Vector2 narrowOffset)
    {
        var rect = button.Owner.GetComponent<UiRect>()!;
        button.Owner.AddComponent(new NarrowLayout
        {
            wideOffset = rect.AnchoredPosition, wideSize = rect.SizeDelta,
            narrowOffset = narrowOffset, narrowSize = new Vector2(rect.SizeDelta.Y, rect.SizeDelta.Y),
        });
    }

    public static void Shrink(Component element, Func<float, Vector2> narrowSizeFor, Func<float, Vector2>? wideSizeFor = null)
    {
        var rect = element.Owner.GetComponent<UiRect>()!;
        element.Owner.AddComponent(new NarrowLayout
        {
            wideOffset = rect.AnchoredPosition, wideSize = rect.SizeDelta,
            narrowOffset = rect.AnchoredPosition, narrowSizeFor = narrowSizeFor, wideSizeFor = wideSizeFor,
        });
    }

    /// <summary>Moves an element to <paramref name="narrowOffset"/> when narrow, keeping its size.</summary>
    public static void Move(Component element, Vector2 narrowOffset)
    {
        var rect = element.Owner.GetComponent<UiRect>()!;
        element.Owner.AddComponent(new NarrowLayout
        {
            wideOffset = rect.AnchoredPosition, wideSize = rect.SizeDelta,
            narrowOffset = narrowOffset, narrowSize = rect.SizeDelta,
        });
    }

    protected override void OnFrame()
    {
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) return;
        float width = canvas.ReferenceSize.X;
        int narrow = width < narrowBelow ? 1 : 0;
        bool sized = narrowSizeFor != null || wideSizeFor != null;
        if (narrow == state && !sized) return;
        state = narrow;
        var rect = Owner.GetComponent<UiRect>()!;
        rect.AnchoredPosition = narrow == 1 ? narrowOffset : wideOffset;
        rect.SizeDelta = narrow == 1 ? narrowSizeFor?.Invoke(width) ?? narrowSize : wideSizeFor?.Invoke(width) ?? wideSize;
        var caption = Owner.Node.Find("caption")?.Owner.GetComponent<Label>();
        var icon = Owner.Node.Find("icon")?.Owner.GetComponent<Icon>();
        if (sized || caption == null || icon == null) return;
        iconWideOffset ??= icon.Rect.AnchoredPosition;
        iconWideSize ??= icon.Rect.SizeDelta;
        // The caption stays (finders and readers know the button by it) but is not drawn.
        caption.Enabled = narrow == 0;
        if (narrow == 1) icon.Rect.Stretch(12, 12, 12, 12);
        else icon.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), iconWideOffset.Value, iconWideSize.Value);
    }

    private Vector2? iconWideOffset, iconWideSize;
}
