namespace Boltwork.Platform.UI;

/// <summary>
/// One font at one pixel size: the advance of every glyph it has, read when it is loaded, so text is
/// measured the same with and without a window. In a window it also holds the glyph atlas to draw with.
/// </summary>
public sealed class FontFace
{
    private readonly float[] latin;
    private readonly Dictionary<int, float>? others;
    private readonly float fallbackAdvance;

    internal FontFace(int pixelSize, bool bold, float[] latin, Dictionary<int, float>? others, float fallbackAdvance)
    {
        PixelSize = pixelSize;
        Bold = bold;
        this.latin = latin;
        this.others = others;
        this.fallbackAdvance = fallbackAdvance;
    }

    public int PixelSize { get; }
    public bool Bold { get; }

    /// <summary>Letter spacing in pixels added after each glyph when drawing (the built-in font needs some).</summary>
    public float Spacing { get; internal init; }

    /// <summary>The loaded font to draw with; absent without a window or when no font file was found.</summary>
    internal Raylib_cs.Font? Drawable { get; set; }

    /// <summary>Distance from the top of a line to the baseline, in pixels.</summary>
    public float Ascent => PixelSize * 0.8f;

    public float LineHeight => MathF.Ceiling(PixelSize * 1.2f);

    public float Advance(char c)
    {
        if (c < latin.Length) { var a = latin[c]; return (a > 0 ? a : fallbackAdvance) + Spacing; }
        if (others != null && others.TryGetValue(c, out var b)) return b + Spacing;
        return fallbackAdvance + Spacing;
    }

    /// <summary>Width in pixels of the text on one line.</summary>
    public float Measure(ReadOnlySpan<char> text)
    {
        float w = 0;
        foreach (var c in text) w += Advance(c);
        return text.Length > 0 ? w - Spacing : 0;
    }
}
