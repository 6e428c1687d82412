using System.Numerics;
using Raylib_cs;

namespace Boltwork.Platform.Tests.UI;

/// <summary>A test that opens a window: skipped, saying why, where no display exists.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public UiWindowFactAttribute()
    {
        if (!DisplayCheck.IsAvailable) Skip = "This test opens a window: " + DisplayCheck.WhyNot + ".";
    }
}

public class UiWindowTests
{
    [UiWindowFact]
    public void TheUiIsPaintedWhereItsRectanglesAre()
    {
        var path = Path.Combine(Path.GetTempPath(), $"boltwork-ui-{Guid.NewGuid():N}.png");
        using (var host = new WindowHost(new WindowOptions { Width = 640, Height = 360, Frames = 3, ScreenshotPath = path, TargetFps = 0, FixedFrameSeconds = 1f / 60f }))
        {
            UiSystem.Install(host.Engine, window: true);
            // The reference height is the window's, so one unit is one pixel.
            var canvas = UiFactory.Canvas("canvas");
            canvas.ReferenceResolution = new Vector2(640, 360);
            UiFactory.Fill(canvas.Node, "background").Owner.AddComponent(new Image { Color = new Color4(0, 0, 1) });
            var red = UiFactory.Panel(canvas.Node, "red", new Vector2(100, 80), new Color4(1, 0, 0), position: new Vector2(-200, 0));
            red.RaycastTarget = true;
            var button = UiFactory.Button(canvas.Node, "button", "OK", new Vector2(160, 60), color: new Color4(0, 1, 0), position: new Vector2(150, -100));
            button.Colors = button.Colors with { Normal = Color4.White };
            var clipped = UiFactory.Rect(canvas.Node, "clip", new Vector2(40, 40), new Vector2(0, 120));
            clipped.Owner.AddComponent<RectMask>();
            UiFactory.Panel(clipped.Node, "wide", new Vector2(400, 40), new Color4(1, 1, 0));
            host.Run();
        }
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(640, image.Width);
            AssertColour(image, 120, 180, 255, 0, 0);   // inside the red panel (centre at 120, 180)
            AssertColour(image, 40, 180, 0, 0, 255);    // left of it: the background
            AssertColour(image, 405, 285, 0, 255, 0);   // the button, clear of its caption
            AssertColour(image, 320, 60, 255, 255, 0);  // the clipped panel inside its mask
            AssertColour(image, 400, 60, 0, 0, 255);    // and cut off outside it
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    private static void AssertColour(Raylib_cs.Image image, int x, int y, int r, int g, int b)
    {
        var c = Raylib.GetImageColor(image, x, y);
        bool near = Math.Abs(c.R - r) <= 8 && Math.Abs(c.G - g) <= 8 && Math.Abs(c.B - b) <= 8;
        Assert.True(near, $"pixel ({x}, {y}) is ({c.R}, {c.G}, {c.B}), expected ({r}, {g}, {b})");
    }
}
