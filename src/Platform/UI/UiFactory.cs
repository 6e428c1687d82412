using System.Numerics;

namespace Boltwork.Platform;

/// <summary>Short ways to build UI in code: screens, templates and tests read as a list of parts.</summary>
public static class UiFactory
{
    /// <summary>A screen-overlay canvas with the default reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Node? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>();
        return obj.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>An empty element: anchored at the parent's centre unless changed.</summary>
    public static UiRect Rect(Node parent, string name, Vector2 size, Vector2? position = null)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UiRect>();
        r.SizeDelta = size;
        r.AnchoredPosition = position ?? Vector2.Zero;
        return r;
    }

    /// <summary>An element filling its parent (inset by a margin).</summary>
    public static UiRect Fill(Node parent, string name, float margin = 0)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<UiRect>().Stretch(margin, margin, margin, margin);
    }

    public static Image Panel(Node parent, string name, Vector2 size, Color4 color, float cornerRadius = 0, Vector2? position = null)
    {
        var r = Rect(parent, name, size, position);
        return r.Owner.AddComponent(new Image { Color = color, CornerRadius = cornerRadius });
    }

    public static Label Label(Node parent, string name, string text, Vector2 size, float fontSize = UiTheme.TextSize,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color4? color = null, Vector2? position = null)
    {
        var r = Rect(parent, name, size, position);
        return r.Owner.AddComponent(new Label { Text = text, FontSize = fontSize, Alignment = alignment, Color = color ?? UiTheme.Text });
    }

    /// <summary>A rounded button with a caption filling it.</summary>
    public static Button Button(Node parent, string name, string caption, Vector2 size, Action? onClick = null,
        Color4? color = null, Vector2? position = null, float fontSize = UiTheme.TextSize)
    {
        var image = Panel(parent, name, size, color ?? UiTheme.Accent, UiTheme.ButtonRadius, position);
        var button = image.Owner.AddComponent(new Button { TargetGraphic = image });
        var label = new SceneObject("caption", image.Node).AddComponent(new Label { Text = caption, FontSize = fontSize, Bold = true, Color = UiTheme.Text });
        label.Rect.Stretch(8, 8, 4, 4);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }
}
