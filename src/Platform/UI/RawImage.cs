namespace Boltwork.Platform.UI;

/// <summary>Shows a texture (a camera's picture, a thumbnail) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect UvRect = new(0, 0, 1, 1);
    /// <summary>Drawn when there is no texture to show.</summary>
    public Color4 PlaceholderColor = new(0.3f, 0.32f, 0.36f);

    protected internal override void Paint(IUiPainter painter, Rect screen, float alpha, float scale)
    {
        if (Texture != null) painter.DrawTexture(Texture, screen, UvRect, FinalColor(alpha));
        else painter.FillRect(screen, 0, PlaceholderColor.WithAlpha(PlaceholderColor.A * alpha));
    }
}
