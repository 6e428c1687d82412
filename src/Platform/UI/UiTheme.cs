namespace Boltwork.Platform.UI;

/// <summary>The colours and sizes the built-in screens and popups use.</summary>
public static class UiTheme
{
    public static readonly Color4 Backdrop = new(0.02f, 0.03f, 0.05f, 0.55f);
    /// <summary>Panels and dialogs are opaque: nothing of the screen under them shows through their text.</summary>
    public static readonly Color4 Panel = new(0.12f, 0.14f, 0.18f, 1f);
    public static readonly Color4 PanelLight = new(0.2f, 0.23f, 0.29f);
    /// <summary>The inside of a text field.</summary>
    public static readonly Color4 Field = new(0.06f, 0.07f, 0.1f);
    public static readonly Color4 Border = new(1f, 1f, 1f, 0.12f);
    public static readonly Color4 Accent = new(0.98f, 0.62f, 0.16f);
    public static readonly Color4 Secondary = new(0.32f, 0.36f, 0.44f);
    public static readonly Color4 Text = new(0.96f, 0.97f, 0.98f);
    public static readonly Color4 TextDim = new(0.7f, 0.74f, 0.8f);
    public static readonly Color4 Good = new(0.3f, 0.8f, 0.45f);
    /// <summary>Buttons that delete or throw something away, and notices of something that failed.</summary>
    public static readonly Color4 Danger = new(0.82f, 0.27f, 0.25f);
    public const float Radius = 14;
    public const float ButtonRadius = 10;
    public const float TextSize = 24;
}
