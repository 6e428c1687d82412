/*
 * Shows the builder's BlockedReason in a small panel that follows the dragged part across the
 * canvas. Build makes the panel once, hidden. Each frame OnFrame hides it when there is no reason,
 * part or camera; otherwise it places the panel above the part, then clear of the build menu, then
 * inside the window, in that order, so the window's edge has the last word.
 */
using Boltwork.Game.Building;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>Above a dragged part that shows red, says why it does not fit.</summary>
internal sealed class FitReasonLabel : Component
{
    public CarBuilder? builder;
    public Image? panel;
    public Label? label;

    public static FitReasonLabel Build(Canvas canvas, CarBuilder builder)
    {
        var panel = UiFactory.Panel(canvas.Node, "fit reason", new Vector2(380, 40), new Color4(0.1f, 0.12f, 0.16f, 0.92f), 12).At(ScreenKit.Centre, Vector2.Zero, new Vector2(380, 40));
        panel.BorderColor = new Color4(0.95f, 0.3f, 0.28f);
        panel.BorderWidth = 2;
        panel.RaycastTarget = false;
        var label = ScreenKit.Text(panel.Node, "text", "", new Vector2(360, 36), 18, bold: true);
        label.RaycastTarget = false;
        label.Rect.Stretch(10, 10, 2, 2);
        // On the canvas's object, so the check goes on while the panel is off and GetComponent
        // finds the Canvas.
        var reason = canvas.Owner.AddComponent(new FitReasonLabel { builder = builder, panel = panel, label = label });
        panel.Owner.SetActive(false);
        return reason;
    }

    protected override void OnFrame()
    {
        if (builder == null || panel == null || label == null) return;
        var reason = builder.BlockedReason;
        var camera = Camera.Main;
        var canvas = GetComponent<Canvas>();
        if (reason == null || camera == null || canvas == null || !builder.draggedObject.Exists())
        {
            if (panel.Owner.ActiveSelf) panel.Owner.SetActive(false);
            return;
        }
        if (!panel.Owner.ActiveSelf) panel.Owner.SetActive(true);
        label.Text = reason;
        var renderer = builder.draggedObject!.GetComponentInChildren<Renderer>();
        var top = renderer != null ? renderer.Bounds.Center + new Vector3(0, renderer.Bounds.Extents.Y, 0) : builder.draggedObject.Node.Position;
        var screen = camera.WorldToScreenPoint(top);
        if (screen.Z <= 0f) { panel.Owner.SetActive(false); return; }
        var at = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) + new Vector2(0, 44);
        // The build menu floats over the part too: the reason goes above it rather than over its buttons.
        if (builder.buildMenuPanel is { ActiveInHierarchy: true } menu && menu.GetComponent<UiRect>() is { } menuRect)
        {
            var r = menuRect.ComputeScreenRect();
            float menuTop = canvas.ScreenToCanvas(new Vector2(r.Center.X, r.YMin)).Y;
            float menuBottom = canvas.ScreenToCanvas(new Vector2(r.Center.X, r.YMax)).Y;
            // The label reaches 20 either side of at.Y. With a menu from 90 to 150 and at.Y at
            // 100, 120 > 90 and 80 < 150, so it moves to 176, its lower edge 6 above the menu.
            if (at.Y + 20 > menuBottom && at.Y - 20 < menuTop) at.Y = menuTop + 26;
        }
        // Kept inside the window.
        var half = canvas.ReferenceSize * 0.5f;
        // Half the label (190 by 20) plus 10 stays inside. Math.Clamp throws when its limits
        // cross, so the canvas must be at least 400 by 60.
        at.X = Math.Clamp(at.X, -half.X + 200, half.X - 200);
        at.Y = Math.Clamp(at.Y, -half.Y + 30, half.Y - 30);
        panel.Rect.AnchoredPosition = at;
    }
}
