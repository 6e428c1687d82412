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
        var screen = rect.ComputeScreenRect();
        var below = canvas.ScreenToCanvas(new Vector2(screen.Center.X, screen.YMax));
        var size = new Vector2(Math.Max(80f, text.Length * 9f + 24f), 32f);
        float half = canvas.ReferenceSize.X * 0.5f - size.X * 0.5f - 4f;
        var at = new Vector2(Math.Clamp(below.X, -half, half), below.Y - 6f);
        // Too near the bottom edge: above the control instead.
        if (at.Y - size.Y < -canvas.ReferenceSize.Y * 0.5f) at.Y = canvas.ScreenToCanvas(new Vector2(0, screen.Y)).Y + 6f + size.Y;
        var panel = label.Node.Parent!.Owner;
        panel.GetComponent<UiRect>()!.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), at, size);
        panel.Node.SetSiblingIndex(panel.Node.Parent!.ChildCount - 1);
        panel.SetActive(true);
        shown = true;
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
