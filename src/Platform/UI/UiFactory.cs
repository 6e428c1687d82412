using System.Numerics;

namespace Boltwork.Platform.UI;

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

    /// <summary>Hover lightens a button and a press darkens it, whatever its colour.</summary>
    public static readonly ControlColors ButtonColors = new(Color4.White, new Color4(1.14f, 1.14f, 1.14f), new Color4(0.78f, 0.78f, 0.8f), new Color4(0.8f, 0.8f, 0.8f));

    /// <summary>
    /// A rounded button with a caption filling it; with an <paramref name="icon"/> the picture sits at
    /// its left and the caption beside it, and with an icon and no caption the picture fills its middle.
    /// </summary>
    public static Button Button(Node parent, string name, string caption, Vector2 size, Action? onClick = null,
        Color4? color = null, Vector2? position = null, float fontSize = UiTheme.TextSize, IconKind icon = IconKind.None)
    {
        var image = Panel(parent, name, size, color ?? UiTheme.Accent, UiTheme.ButtonRadius, position);
        var button = image.Owner.AddComponent(new Button { TargetGraphic = image, Colors = ButtonColors });
        float iconSize = Math.Clamp(MathF.Min(size.Y * 0.5f, fontSize * 1.1f), 12f, 40f);
        float textLeft = 8;
        if (icon != IconKind.None)
        {
            var picture = new SceneObject("icon", image.Node).AddComponent(new Icon { Kind = icon, Color = UiTheme.Text });
            if (caption.Length == 0) picture.Rect.Stretch(size.Y * 0.22f, size.Y * 0.22f, size.Y * 0.22f, size.Y * 0.22f);
            else
            {
                picture.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(MathF.Min(16, size.Y * 0.3f), 0), new Vector2(iconSize, iconSize));
                textLeft = MathF.Min(16, size.Y * 0.3f) + iconSize + 4;
            }
        }
        var label = new SceneObject("caption", image.Node).AddComponent(new Label { Text = caption, FontSize = fontSize, Bold = true, Color = UiTheme.Text });
        label.Rect.Stretch(textLeft, 8, 4, 4);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A text field: a dark box with the text at its left, the placeholder shown while empty.</summary>
    public static TextField TextField(Node parent, string name, Vector2 size, string placeholder = "", float fontSize = UiTheme.TextSize, Vector2? position = null)
    {
        var box = Panel(parent, name, size, UiTheme.Field, UiTheme.ButtonRadius, position);
        box.BorderColor = UiTheme.Border;
        box.BorderWidth = 2;
        var label = new SceneObject("text", box.Node).AddComponent(new Label { Text = placeholder, FontSize = fontSize, Alignment = TextAlignment.MiddleLeft, Color = UiTheme.TextDim, Wrap = false });
        label.Rect.Stretch(14, 14, 4, 4);
        return box.Owner.AddComponent(new TextField { TargetGraphic = box, TextLabel = label, Placeholder = placeholder, Colors = ButtonColors });
    }
}
