/*
 * Renders the UI in a real window and reads pixels back to prove that things are painted where the
 * layout puts them. A test builds its scene, calls Run, and then samples chosen points of the
 * picture. The canvas reference resolution equals the window size, so expected pixels follow from
 * canvas positions: x from the centre to the right, y upwards, while pixels count down from the
 * top left. Where no display exists the tests are skipped, not failed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Boltwork.Platform.Tests.Rendering;
using Boltwork.Platform.UI;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.UI;

/// <summary>A test that opens a window: skipped, saying why, where no display exists.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// The compiler fills in both arguments where the attribute is applied, so the base attribute
    /// gets the location of the test and not of this constructor.
    /// </summary>
    public UiWindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        // A non-empty Skip makes the test runner report the test as skipped with this text.
        if (!DisplayCheck.IsAvailable) Skip = "This test opens a window: " + DisplayCheck.WhyNot + ".";
    }
}

/// <summary>
/// Tests in one collection do not run in parallel with each other.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    [UiWindowFact]
    public void TheUiIsPaintedWhereItsRectanglesAre()
    {
        using var scene = new WindowScene(640, 360);
        UiSystem.Install(scene.Engine, window: true);
        // The reference height is the window's, so one unit is one pixel.
        var canvas = UiFactory.Canvas("canvas");
        canvas.ReferenceResolution = new Vector2(640, 360);
        UiFactory.Fill(canvas.Node, "background").Owner.AddComponent(new Image { Color = new Color4(0, 0, 1) });
        UiFactory.Panel(canvas.Node, "red", new Vector2(100, 80), new Color4(1, 0, 0), position: new Vector2(-200, 0));
        var button = UiFactory.Button(canvas.Node, "button", "OK", new Vector2(160, 60), color: new Color4(0, 1, 0), position: new Vector2(150, -100));
        // The state colour tints the button's own colour, so white leaves the green unchanged for
        // the pixel check.
        button.Colors = button.Colors with { Normal = Color4.White };
        var clipped = UiFactory.Rect(canvas.Node, "clip", new Vector2(40, 40), new Vector2(0, 120));
        clipped.Owner.AddComponent<RectMask>();
        // Ten times wider than its parent, it would reach from x 120 to 520 unclipped; the mask
        // leaves 300 to 340.
        UiFactory.Panel(clipped.Node, "wide", new Vector2(400, 40), new Color4(1, 1, 0));

        scene.Run();

        Assert.Equal(640, scene.Width);
        AssertColour(scene, 120, 180, 1, 0, 0);   // inside the red panel (centre at 120, 180)
        AssertColour(scene, 40, 180, 0, 0, 1);    // left of it: the background
        // The button is centred at (470, 280) and starts at x = 390, so this point lies 15 pixels
        // inside its left edge.
        AssertColour(scene, 405, 285, 0, 1, 0);   // the button, clear of its caption
        AssertColour(scene, 320, 60, 1, 1, 0);    // the clipped panel inside its mask
        // This point lies within the unclipped yellow panel, so blue here proves that the mask
        // works.
        AssertColour(scene, 400, 60, 0, 0, 1);    // and cut off outside it
    }

    [UiWindowFact]
    public void TheUiIsPaintedOverThe3DPictureAndRawImagesShowRenderTargetsUpright()
    {
        using var scene = new WindowScene(320, 240);
        UiSystem.Install(scene.Engine, window: true);
        var main = Camera(Vector3.Zero, new Vector3(0, 0, 6));
        main.Clear = CameraClear.SolidColor;
        main.BackgroundColor = Color4.Black;
        Mesh(new Vector3(0, 0, 6), color: Color4.Red, size: new Vector3(3, 3, 0.2f));
        // A second camera far away draws a red band over blue into a small target.
        var tile = Camera(new Vector3(100, 0, 0), new Vector3(100, 0, 1), target: new RenderTarget(64, 64));
        tile.Clear = CameraClear.SolidColor;
        tile.BackgroundColor = Color4.Blue;
        // The band spans y 0.3 to 2.7, wholly above the camera's axis, so only the upper half of
        // the target can turn red. That makes a flipped image detectable.
        Mesh(new Vector3(100, 1.5f, 4), color: Color4.Red, size: new Vector3(6, 2.4f, 0.1f));

        var canvas = UiFactory.Canvas("canvas");
        canvas.ReferenceResolution = new Vector2(320, 240);
        // A green button over the left half of the box (canvas units are pixels here).
        var button = UiFactory.Button(canvas.Node, "button", "", new Vector2(60, 60), color: new Color4(0, 1, 0), position: new Vector2(-20, 0));
        button.Colors = button.Colors with { Normal = Color4.White };
        var picture = new SceneObject("picture", canvas.Node).AddComponent(new RawImage { Texture = tile.TargetTexture });
        picture.Rect.SizeDelta = new Vector2(64, 64);
        // With anchors and pivot in the top right corner, the image covers x 256 to 320 and y 0 to
        // 64.
        picture.Rect.AnchorMin = picture.Rect.AnchorMax = picture.Rect.Pivot = new Vector2(1, 1);

        scene.Run();

        // The checks look for the dominant colour channel instead of an exact colour.
        Assert.True(scene.Pixel(140, 120).G > 0.8f && scene.Pixel(140, 120).R < 0.2f, $"the button covers the box: {scene.Pixel(140, 120)}");
        Assert.True(scene.Pixel(185, 120).R > 0.3f && scene.Pixel(185, 120).G < 0.2f, $"the box shows beside it: {scene.Pixel(185, 120)}");
        // Samples the middle column of the image, 4 pixels below its top edge; the check after it
        // reads 6 pixels above its bottom edge.
        Assert.True(scene.Pixel(320 - 32, 4).R > 0.3f && scene.Pixel(320 - 32, 4).B < 0.2f, $"top of the raw image: {scene.Pixel(320 - 32, 4)}");
        Assert.True(scene.Pixel(320 - 32, 58).B > 0.3f && scene.Pixel(320 - 32, 58).R < 0.2f, $"bottom of the raw image: {scene.Pixel(320 - 32, 58)}");
    }

    private static void AssertColour(WindowScene scene, int x, int y, float r, float g, float b)
    {
        var c = scene.Pixel(x, y);
        // Allows about 10 of 255 levels per channel and ignores alpha.
        bool near = MathF.Abs(c.R - r) <= 0.04f && MathF.Abs(c.G - g) <= 0.04f && MathF.Abs(c.B - b) <= 0.04f;
        Assert.True(near, $"pixel ({x}, {y}) is {c}, expected ({r}, {g}, {b})");
    }
}
