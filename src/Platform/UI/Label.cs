using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// Text in a rectangle: rich-text markup (&lt;b&gt;, &lt;color=#rrggbb&gt;, &lt;size=n&gt;), alignment and
/// word wrapping. Sizes are reference units; the text is set at the pixel size the canvas scale gives,
/// so it stays crisp at any window size.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private TextLayout? layout;
    private (string Text, int Px, float Scale, float Width, bool Wrap, bool Rich, bool Bold, FontLibrary? Fonts) layoutKey;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Size of the text in reference units.</summary>
    public float FontSize = 24;
    public bool Bold;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool Wrap = true;
    public bool RichText = true;

    /// <summary>The text's lines as laid out for the current screen (pixels).</summary>
    public TextLayout Layout(float scale, float widthPixels)
    {
        int px = Math.Max(4, (int)MathF.Round(FontSize * scale));
        float width = Wrap ? widthPixels : float.PositiveInfinity;
        var fonts = UiSystem.For(Engine).Fonts;
        var key = (text, px, scale, width, Wrap, RichText, Bold, fonts);
        if (layout != null && layoutKey == key) return layout;
        layout = TextLayout.Build(UI.RichText.Parse(text, RichText), fonts, px, scale, Bold, width);
        layoutKey = key;
        return layout;
    }

    /// <summary>Width and height the text needs on one line per paragraph, in reference units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float scale = Rect.Canvas?.ScaleFactor ?? 1f;
            var l = Layout(scale, float.PositiveInfinity);
            return new Vector2(l.Width, l.Height) / scale;
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> on one line within <paramref name="width"/> reference units: as it
    /// is when it fits, else cut with "…" where it still does (names on cards).
    /// </summary>
    public void SetFitting(string value, float width)
    {
        Wrap = false;
        Text = value;
        if (PreferredSize.X <= width) return;
        var elements = System.Globalization.StringInfo.ParseCombiningCharacters(value);
        string Kept(int count) => value[..elements[count]].TrimEnd() + "\u2026";
        // The most whole characters (as a person counts them) that still fit with the mark.
        int lo = 0, hi = elements.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            Text = Kept(mid);
            if (PreferredSize.X <= width) lo = mid; else hi = mid - 1;
        }
        Text = Kept(lo);
    }

    /// <summary>The height the text needs when wrapped at the rectangle's width, in reference units.</summary>
    public float PreferredHeight
    {
        get
        {
            float scale = Rect.Canvas?.ScaleFactor ?? 1f;
            return Layout(scale, Rect.Size.X * scale).Height / scale;
        }
    }

    protected internal override void Paint(IUiPainter painter, Rect screen, float alpha, float scale)
    {
        if (text.Length == 0) return;
        var l = Layout(scale, screen.Width);
        float h = Alignment.Horizontal(), v = Alignment.Vertical();
        float y = screen.Y + (screen.Height - l.Height) * v;
        var baseColor = FinalColor(alpha);
        foreach (var line in l.Lines)
        {
            float x = screen.X + (screen.Width - line.Width) * h;
            foreach (var run in line.Runs)
            {
                var c = run.Color is { } rc ? new Color4(rc.R * Tint.R, rc.G * Tint.G, rc.B * Tint.B, rc.A * baseColor.A) : baseColor;
                float top = y + line.Ascent - run.Face.Ascent;
                painter.DrawText(run.Text, run.Face, new Vector2(MathF.Round(x + run.X), MathF.Round(top)), c);
            }
            y += line.Height;
        }
    }
}
