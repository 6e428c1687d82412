namespace Boltwork.Platform.UI;

/// <summary>
/// Something visible in a UI rectangle. <see cref="RaycastTarget"/> makes it catch the pointer, so the
/// elements above it in the hierarchy get pointer events and "is the pointer over the UI" says yes.
/// </summary>
public abstract class Graphic : Component
{
    public Color4 Color = Color4.White;
    public bool RaycastTarget = true;

    /// <summary>Multiplied with <see cref="Color"/>; buttons and toggles set it for their looks.</summary>
    public Color4 Tint = Color4.White;

    private UiRect? rect;

    internal override void Attached()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
    }

    public UiRect Rect => rect is { IsDestroyed: false } r && r.Owner == Owner ? r : rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    /// <summary>The colour to draw with: colour, tint and the alpha of the groups above.</summary>
    protected internal Color4 FinalColor(float alpha)
    {
        var c = Color;
        return new Color4(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A * alpha);
    }

    /// <summary>Draws into <paramref name="screen"/> (pixels, y down); <paramref name="scale"/> is pixels per reference unit.</summary>
    protected internal abstract void Paint(IUiPainter painter, Rect screen, float alpha, float scale);
}
