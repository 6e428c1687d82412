/*
 * Splits label markup into runs of text that share one style, in a single pass from left to right.
 * Parse buffers plain characters and hands whatever stands between angle brackets to TryApply,
 * which closes the current run and then changes the style state: a bold depth and stacks of
 * colours and sizes. Tags that are not understood stay in the text. TryParseColor serves the
 * colour tag and can also be called on its own.
 */
using System.Globalization;

namespace Boltwork.Platform.UI;

/// <summary>A piece of text with one style.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color4? Color, float? Size);

/// <summary>
/// Reads the markup of labels: &lt;b&gt;, &lt;color=#rrggbb&gt; (or #rrggbbaa) and &lt;size=n&gt;, each
/// closed by its end tag. Anything else in angle brackets is kept as text, so a stray '&lt;' shows.
/// </summary>
public static class RichText
{
    /// <summary>
    /// "a&lt;b&gt;c&lt;/b&gt;" gives a plain "a" and a bold "c". Empty text gives one empty run,
    /// but markup holding only tags, such as "&lt;b&gt;&lt;/b&gt;", gives an empty list.
    /// </summary>
    public static List<TextRun> Parse(string text, bool markup = true)
    {
        var runs = new List<TextRun>();
        if (!markup || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, false, null, null));
            return runs;
        }
        // A depth and two stacks let tags nest: closing an inner colour brings back the outer one.
        // A null colour or size in a run means no such tag was open.
        int bold = 0;
        var colors = new Stack<Color4>();
        var sizes = new Stack<float>();
        var sb = new System.Text.StringBuilder();
        // Reads the style as it stands when called, so it must run before a tag changes that
        // style.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), bold > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.AsSpan(i + 1, end - i - 1);
                    // On failure only the '<' is kept and scanning resumes at the next character.
                    // In "1 < 2 <b>x</b>" the first try sees " 2 <b" and fails, yet the real tag
                    // is still found.
                    if (TryApply(tag, ref bold, colors, sizes, Flush)) { i = end + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    private static bool TryApply(ReadOnlySpan<char> tag, ref int bold, Stack<Color4> colors, Stack<float> sizes, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        // An end tag with nothing open is still removed from the text and leaves the style
        // unchanged.
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { flush(); if (bold > 0) bold--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { flush(); if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { flush(); if (sizes.Count > 0) sizes.Pop(); return true; }
        // Quotes around the value are optional. A colour that doesn't parse falls through to the
        // final return, so the tag shows as text.
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..].Trim('"'), out var c))
        {
            flush();
            colors.Push(c);
            return true;
        }
        // The invariant culture makes "1.5" read the same on every machine; zero and negative
        // sizes are refused.
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) &&
            float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
        {
            flush();
            sizes.Push(s);
            return true;
        }
        return false;
    }

    /// <summary>#rgb, #rrggbb or #rrggbbaa.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color4 color)
    {
        color = Color4.White;
        if (s.Length == 0 || s[0] != '#') return false;
        s = s[1..];
        if (s.Length == 3)
        {
            // Each short digit is doubled, so #f80 reads as #ff8800.
            Span<char> full = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParseColor6(full, 255, out color);
        }
        if (s.Length == 6) return TryParseColor6(s, 255, out color);
        // The last pair is the alpha: #ff000080 is red with alpha 128.
        if (s.Length == 8 && byte.TryParse(s[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a))
            return TryParseColor6(s[..6], a, out color);
        return false;
    }

    /// <summary>
    /// Needs at least six characters, which the callers ensure by checking lengths; otherwise the
    /// slices would throw. On failure the colour is left white.
    /// </summary>
    private static bool TryParseColor6(ReadOnlySpan<char> s, byte a, out Color4 color)
    {
        color = Color4.White;
        if (!byte.TryParse(s[0..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var r)) return false;
        if (!byte.TryParse(s[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var g)) return false;
        if (!byte.TryParse(s[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b)) return false;
        color = Color4.FromBytes(r, g, b, a);
        return true;
    }
}
