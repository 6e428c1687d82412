/*
 * Checks how marked-up text is split into styled runs, and how a label is measured and wrapped
 * without a window. Parsing needs no host or canvas, while measuring goes through a label on a
 * test canvas.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

public class TextTests
{
    [Fact]
    public void MarkupBecomesStyledRunsAndUnknownTagsStayText()
    {
        var runs = RichText.Parse("Time <b>15s</b> <color=#ff0000>red <size=40>big</size></color> <i>x</i> 1<2");
        Assert.Equal(new TextRun("Time ", false, null, null), runs[0]);
        Assert.Equal(new TextRun("15s", true, null, null), runs[1]);
        // Run 2 is the single space between the bold and the colour tags, so the red text is run
        // 3.
        Assert.Equal(new TextRun("red ", false, Color4.FromBytes(255, 0, 0), null), runs[3]);
        // Nested tags add up: the inner run keeps the outer red and gains the size.
        Assert.Equal(new TextRun("big", false, Color4.FromBytes(255, 0, 0), 40), runs[4]);
        Assert.Equal(" <i>x</i> 1<2", runs[5].Text);
    }

    [Fact]
    public void TextIsMeasuredWithoutAWindowAndWrapsAtTheWidth()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var label = UiFactory.Label(canvas.Node, "text", "The quick brown fox jumps over the lazy dog", new Vector2(200, 100), 20);
        var one = label.PreferredSize;
        // At least 250 wide on a single line, so wrapping at 200 below must give two or more
        // lines.
        Assert.InRange(one.X, 250, 600);
        Assert.InRange(one.Y, 20, 30);
        var lines = label.Layout(1f, 200).Lines;
        Assert.True(lines.Count >= 2);
        Assert.All(lines, l => Assert.True(l.Width <= 200.5f, $"a line of {l.Width} px"));
        // A bigger size measures wider: each size has its own glyph metrics.
        label.FontSize = 40;
        // Doubling the size should roughly double the width; 1.8 leaves room for metrics that do
        // not scale exactly.
        Assert.True(label.PreferredSize.X > one.X * 1.8f);
    }
}
