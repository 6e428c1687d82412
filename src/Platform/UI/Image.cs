namespace Boltwork.Platform.UI;

public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A filled rectangle with optional rounded corners and border; can show a fraction of itself (bars).</summary>
public sealed class Image : Graphic
{
    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius;
    public Color4 BorderColor = Color4.Clear;
    /// <summary>Border width in reference units (0: none).</summary>
    public float BorderWidth;
    /// <summary>Draw only this fraction (0..1) of the rectangle, from <see cref="FillFrom"/>.</summary>
    public float FillAmount = 1f;
    public FillOrigin FillFrom = FillOrigin.Left;
    /// <summary>Draw as an ellipse inside the rectangle (rings, knobs, dots).</summary>
    public bool Round;

    protected internal override void Paint(IUiPainter painter, Rect screen, float alpha, float scale)
    {
        var r = FilledPart(screen);
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = FinalColor(alpha);
        if (Round)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            if (color.A > 0) painter.FillCircle(r.Center, radius, color);
            if (BorderWidth > 0 && BorderColor.A > 0) painter.StrokeCircle(r.Center, radius, BorderWidth * scale, BorderColor.WithAlpha(BorderColor.A * alpha));
            return;
        }
        float cr = MathF.Min(CornerRadius * scale, MathF.Min(screen.Width, screen.Height) * 0.5f);
        if (color.A > 0) painter.FillRect(r, cr, color);
        if (BorderWidth > 0 && BorderColor.A > 0) painter.StrokeRect(r, cr, BorderWidth * scale, BorderColor.WithAlpha(BorderColor.A * alpha));
    }

    private Rect FilledPart(Rect r)
    {
        float f = Math.Clamp(FillAmount, 0, 1);
        if (f >= 1) return r;
        return FillFrom switch
        {
            FillOrigin.Left => r with { Width = r.Width * f },
            FillOrigin.Right => new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height),
            FillOrigin.Top => r with { Height = r.Height * f },
            _ => new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f),
        };
    }
}
