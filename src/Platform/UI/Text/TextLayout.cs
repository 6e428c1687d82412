namespace Boltwork.Platform.UI;

/// <summary>A styled piece of one line, placed in pixels from the line's left end.</summary>
public readonly record struct PlacedRun(string Text, FontFace Face, Color4? Color, float X, float Width);

public sealed class TextLine
{
    public readonly List<PlacedRun> Runs = new();
    public float Width;
    public float Height;
    public float Ascent;
}

/// <summary>
/// Breaks styled runs into lines that fit a width, in pixels. Words wrap at spaces; a word longer
/// than the line is broken between letters; '\n' always starts a line.
/// </summary>
public sealed class TextLayout
{
    public readonly List<TextLine> Lines = new();
    public float Width;
    public float Height;

    /// <param name="basePixelSize">The size of unsized runs, in pixels.</param>
    /// <param name="sizeScale">Pixels per unit of a &lt;size=n&gt; tag.</param>
    /// <param name="maxWidth">Wrap width in pixels; infinity for no wrapping.</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, FontLibrary fonts, int basePixelSize, float sizeScale, bool bold, float maxWidth)
    {
        var layout = new TextLayout();
        var line = new TextLine();
        float x = 0;
        void NewLine()
        {
            Close(line, fonts.Get(basePixelSize, bold));
            layout.Lines.Add(line);
            line = new TextLine();
            x = 0;
        }
        foreach (var run in runs)
        {
            int px = run.Size is { } s ? Math.Max(4, (int)MathF.Round(s * sizeScale)) : basePixelSize;
            var face = fonts.Get(px, bold || run.Bold);
            var text = run.Text;
            int i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n') { NewLine(); i++; continue; }
                if (text[i] == '\r') { i++; continue; }
                // The next token: a run of spaces or a word (up to a space or a line break).
                int start = i;
                bool space = text[i] == ' ';
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && (text[i] == ' ') == space) i++;
                var token = text.AsSpan(start, i - start);
                float w = face.Measure(token) + face.Spacing;
                if (!space && x + w > maxWidth + 0.01f && x > 0)
                {
                    TrimTrailingSpace(line);
                    NewLine();
                }
                if (space && x == 0 && layout.Lines.Count > 0 && line.Runs.Count == 0) continue; // no leading spaces on wrapped lines
                if (!space && w > maxWidth + 0.01f)
                {
                    // A word wider than the line: put as many letters as fit on each line.
                    int from = 0;
                    while (from < token.Length)
                    {
                        int n = 1;
                        while (from + n < token.Length && x + face.Measure(token.Slice(from, n + 1)) <= maxWidth) n++;
                        var piece = token.Slice(from, n);
                        float pw = face.Measure(piece) + face.Spacing;
                        Append(line, piece.ToString(), face, run.Color, x, pw);
                        x += pw;
                        from += n;
                        if (from < token.Length) NewLine();
                    }
                    continue;
                }
                Append(line, token.ToString(), face, run.Color, x, w);
                x += w;
            }
        }
        Close(line, fonts.Get(basePixelSize, bold));
        layout.Lines.Add(line);
        foreach (var l in layout.Lines)
        {
            layout.Width = MathF.Max(layout.Width, l.Width);
            layout.Height += l.Height;
        }
        return layout;
    }

    private static void Append(TextLine line, string text, FontFace face, Color4? color, float x, float width)
    {
        if (line.Runs.Count > 0)
        {
            var last = line.Runs[^1];
            if (ReferenceEquals(last.Face, face) && last.Color == color)
            {
                line.Runs[^1] = last with { Text = last.Text + text, Width = last.Width + width };
                return;
            }
        }
        line.Runs.Add(new PlacedRun(text, face, color, x, width));
    }

    private static void TrimTrailingSpace(TextLine line)
    {
        if (line.Runs.Count == 0) return;
        var last = line.Runs[^1];
        var trimmed = last.Text.TrimEnd(' ');
        if (trimmed.Length == last.Text.Length) return;
        if (trimmed.Length == 0) { line.Runs.RemoveAt(line.Runs.Count - 1); return; }
        line.Runs[^1] = last with { Text = trimmed, Width = last.Face.Measure(trimmed) + last.Face.Spacing };
    }

    private static void Close(TextLine line, FontFace baseFace)
    {
        float width = 0, ascent = baseFace.Ascent, height = baseFace.LineHeight;
        foreach (var r in line.Runs)
        {
            width = MathF.Max(width, r.X + r.Width - r.Face.Spacing);
            ascent = MathF.Max(ascent, r.Face.Ascent);
            height = MathF.Max(height, r.Face.LineHeight);
        }
        // Trailing spaces do not count towards the width used for alignment.
        if (line.Runs.Count > 0)
        {
            var last = line.Runs[^1];
            int trailing = last.Text.Length - last.Text.TrimEnd(' ').Length;
            if (trailing > 0) width -= trailing * last.Face.Advance(' ');
        }
        line.Width = MathF.Max(0, width);
        line.Ascent = ascent;
        line.Height = height;
    }
}
