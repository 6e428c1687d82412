using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>Placing UI elements by corner and building the few controls every screen uses.</summary>
internal static class ScreenKit
{
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0);
    public static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f), Left = new(0, 0.5f), Right = new(1, 0.5f);

    /// <summary>Anchors an element at a point of its parent (fractions, y up) with the same pivot, offset in reference units.</summary>
    public static T At<T>(this T component, Vector2 anchor, Vector2 offset, Vector2 size) where T : Component
    {
        var rect = component.Owner.GetComponent<UiRect>() ?? component.Owner.AddComponent<UiRect>();
        rect.Set(anchor, anchor, anchor, offset, size);
        return component;
    }

    /// <summary>Narrows a panel to the window's width less a margin on each side when the window is too narrow for its <paramref name="size"/>.</summary>
    public static void FitWidth(Component panel, Vector2 size) => panel.Owner.AddComponent(new FitWidth { preferredWidth = size.X });

    public static Button Button(Node parent, string name, string caption, Vector2 size, Action onClick, Color4? colour = null, float fontSize = 24, IconKind icon = IconKind.None) =>
        UiFactory.Button(parent, name, caption, size, onClick, colour, fontSize: fontSize, icon: icon);

    public static Label Text(Node parent, string name, string text, Vector2 size, float fontSize = 24, bool bold = false, Color4? colour = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiFactory.Label(parent, name, text, size, fontSize, alignment, colour);
        label.Bold = bold;
        return label;
    }

    /// <summary>A full-screen layer that holds one view of the level's UI.</summary>
    public static SceneObject Layer(Node canvas, string name)
    {
        var rect = UiFactory.Fill(canvas, name);
        return rect.Owner;
    }

    /// <summary>A dialog: a dim backdrop catching every touch and a rounded panel in the middle, shown and hidden as a view.</summary>
    public static (View view, Image panel) Dialog(Node canvas, string name, Vector2 size)
    {
        var backdrop = UiFactory.Fill(canvas, name);
        backdrop.Owner.AddComponent(new Image { Color = UiTheme.Backdrop, RaycastTarget = true });
        var view = backdrop.Owner.AddComponent(new View { Fade = true, Duration = 0.25f, StartHidden = true, Modal = true });
        var panel = UiFactory.Panel(backdrop.Node, "panel", size, UiTheme.Panel, UiTheme.Radius);
        panel.BorderColor = UiTheme.Border;
        panel.BorderWidth = 2;
        return (view, panel);
    }
}
