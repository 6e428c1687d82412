using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// A short text that appears under a control once the mouse has rested on it for a moment (the
/// button's shortcut, for instance). All tooltips of a canvas share one label, made on first use.
/// Touch screens never hover, so there they never show.
/// </summary>
internal sealed class Tooltip : Component
{
    public const float Delay = 0.45f;
    private const string LayerName = "tooltip";

    public string text = "";

    private Selectable? control;
    private float hovered;
    private bool shown;

    protected override void OnStart() => control = GetComponent<Selectable>();

    protected override void OnFrame()
    {
        bool over = control.Exists() && control!.State == ControlState.Hover;
        if (!over)
        {
            hovered = 0f;
            if (shown) Hide();
            return;
        }
        hovered += GameTime.UnscaledDeltaTime;
        if (!shown && hovered >= Delay) Show();
    }

    protected override void OnDisable()
    {
        hovered = 0f;
        if (shown) Hide();
    }

    private void Show()
    {
        var canvas = Owner.GetComponentInParent<Canvas>()?.RootCanvas;
        var rect = GetComponent<UiRect>();
        if (canvas == null || rect == null || string.IsNullOrEmpty(text)) return;
        var label = SharedLabel(canvas);
        label.Text = text;
        var size = new Vector2(Math.Max(80f, text.Length * 9f + 24f), 32f);
        var place = Place(canvas, rect.ComputeScreenRect(), size);
        var panel = label.Node.Parent!.Owner;
        panel.GetComponent<UiRect>()!.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, place, size);
        panel.Node.SetSiblingIndex(panel.Node.Parent!.ChildCount - 1);
        panel.SetActive(true);
        shown = true;
    }

    /// <summary>
    /// Where the tip's lower-left corner goes (canvas units from the centre, y up): under the control,
    /// else above it, to its left or to its right, whichever first covers no other control; kept on the screen.
    /// </summary>
    private Vector2 Place(Canvas canvas, Rect screen, Vector2 size)
    {
        const float gap = 6f;
        var topLeft = canvas.ScreenToCanvas(screen.Min);
        var bottomRight = canvas.ScreenToCanvas(screen.Max);
        float left = topLeft.X, right = bottomRight.X, top = topLeft.Y, bottom = bottomRight.Y;
        float cx = (left + right) * 0.5f, cy = (top + bottom) * 0.5f;
        var half = canvas.ReferenceSize * 0.5f;
        Vector2 Keep(Vector2 corner) => new(
            Math.Clamp(corner.X, -half.X + 4f, half.X - size.X - 4f),
            Math.Clamp(corner.Y, -half.Y + 4f, half.Y - size.Y - 4f));
        Span<Vector2> choices =
        [
            Keep(new Vector2(cx - size.X * 0.5f, bottom - gap - size.Y)),
            Keep(new Vector2(cx - size.X * 0.5f, top + gap)),
            Keep(new Vector2(left - gap - size.X, cy - size.Y * 0.5f)),
            Keep(new Vector2(right + gap, cy - size.Y * 0.5f)),
        ];
        others.Clear();
        canvas.Owner.GetComponentsInChildren(others);
        foreach (var corner in choices)
        {
            var at = canvas.CanvasToScreen(new Rect(corner.X, corner.Y, size.X, size.Y));
            if (!at.Overlaps(screen) && !CoversAnother(at)) return corner;
        }
        return choices[0];
    }

    private readonly List<Selectable> others = new();

    private bool CoversAnother(Rect at)
    {
        foreach (var other in others)
        {
            if (other == control || other.Owner.GetComponent<UiRect>() is not { } r) continue;
            if (at.Overlaps(r.ScreenRect)) return true;
        }
        return false;
    }

    private void Hide()
    {
        shown = false;
        var canvas = Owner.GetComponentInParent<Canvas>()?.RootCanvas;
        var layer = canvas?.Node.Find(LayerName);
        if (layer != null) layer.Owner.SetActive(false);
    }

    private static Label SharedLabel(Canvas canvas)
    {
        var existing = canvas.Node.Find(LayerName);
        if (existing != null) return existing.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
        var panel = UiFactory.Panel(canvas.Node, LayerName, new Vector2(120, 32), new Color4(0.06f, 0.07f, 0.09f, 0.94f), 6);
        panel.RaycastTarget = false;
        var label = UiFactory.Fill(panel.Node, "text").Owner.AddComponent(new Label { Text = "", FontSize = 16, Color = UiTheme.Text, Alignment = TextAlignment.MiddleCenter });
        panel.Owner.SetActive(false);
        return label;
    }
}

internal static class TooltipExtensions
{
    /// <summary>Gives the control a tooltip and returns it, for chaining where controls are built.</summary>
    public static T WithTooltip<T>(this T control, string text) where T : Component
    {
        var tip = control.Owner.GetComponent<Tooltip>() ?? control.Owner.AddComponent<Tooltip>();
        tip.text = text;
        return control;
    }
}
