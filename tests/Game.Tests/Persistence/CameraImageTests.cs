/*
 * Runs CameraImage, which shows a model through its own camera on a tile, frame by frame in a
 * GameTestHost and checks what freezing, unfreezing and destruction leave behind. Build needs a
 * running host, so each test creates the host first and then steps frames before it looks at the
 * result. The last class checks PictureBudget, which limits by cost how many pictures one frame
 * takes.
 */
using System.Numerics;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using ui;

namespace Boltwork.Game.Tests.Persistence;

public class CameraImageTests
{
    /// <summary>
    /// Sets up the canvas, tile, camera and a holder with one piece, then adds the CameraImage
    /// last, when the objects it refers to exist. The piece gives the tests a child whose removal
    /// they can count.
    /// </summary>
    private static (CameraImage image, Camera camera, Node model) Build(bool freeze, bool destroy = false)
    {
        RenderSystem.Install(Engine.Current, window: false);
        var canvas = UiFactory.Canvas("ui");
        var tile = UiFactory.Rect(canvas.Node, "tile", new Vector2(120, 120));
        tile.Owner.AddComponent<RawImage>();
        var camera = new SceneObject("tile camera").AddComponent(new Camera { CullingMask = 1 << 10 });
        var model = new SceneObject("holder");
        new SceneObject("piece", model.Node).AddComponent(new Renderer());
        var image = tile.Owner.AddComponent(new CameraImage { camera = camera, model = model.Node, freeze = freeze, destroyModelOnFreeze = destroy, autoRotate = true });
        return (image, camera, model.Node);
    }

    [Fact]
    public void ACopyCreatedFrozenShowsAStillPictureAfterItsFirstFrameWithItsCameraOff()
    {
        using var t = new GameTestHost();
        var (image, camera, model) = Build(freeze: true);
        t.Frames(1);
        Assert.True(image.isFrozen);
        Assert.NotNull(image.Image!.Texture);
        // The still must be a texture of its own, separate from the render texture the live view
        // uses.
        Assert.NotSame(image.m_renderTexture, image.Image.Texture);
        Assert.Equal((512, 512), (image.Image.Texture!.Width, image.Image.Texture.Height));
        Assert.False(camera.Owner.ActiveSelf);
        Assert.False(model.Owner.ActiveSelf);
    }

    [Fact]
    public void UnfreezingShowsTheLiveViewAgainAndTheModelTurns()
    {
        using var t = new GameTestHost(0.5f);
        var (image, camera, model) = Build(freeze: true);
        t.Frames(1);
        image.freeze = false;
        t.Frames(1);
        Assert.False(image.isFrozen);
        Assert.Same(image.m_renderTexture, image.Image!.Texture);
        Assert.True(camera.Owner.ActiveSelf);
        t.Frames(1);
        // Accepts a turn of about 10 to 20 degrees around Y after the frames that follow
        // unfreezing.
        Assert.InRange(model.EulerAngles.Y, 9.9f, 20.1f);
    }

    [Fact]
    public void FreezingWithDestructionRemovesTheCameraAndReturnsTheModelPieces()
    {
        using var t = new GameTestHost();
        var (image, camera, model) = Build(freeze: true, destroy: true);
        t.Frames(2);
        Assert.False(camera.Exists());
        Assert.Equal(0, model.ChildCount);
        Assert.Null(image.camera);
    }

    /// <summary>
    /// Never frozen, so the pieces must leave the holder through the destruction of the image
    /// itself. The extra frame lets that destruction take effect.
    /// </summary>
    [Fact]
    public void DestroyingTheImageReturnsTheModelPieces()
    {
        using var t = new GameTestHost();
        var (image, _, model) = Build(freeze: false);
        t.Frames(1);
        image.Owner.Destroy();
        t.Frames(1);
        Assert.Equal(0, model.ChildCount);
    }
}

/// <summary>How many tile pictures one frame's end takes within the budget.</summary>
public class PictureBudgetTests
{
    /// <summary>
    /// With costs added up, 0.9 ms gives four turns (3.6 fits, 4.5 does not) and 2.0 ms gives two
    /// (4.0 fits, 6.0 does not). At 6.0 ms one turn is still granted, so a costly picture cannot
    /// stall the queue.
    /// </summary>
    [Theory]
    [InlineData(1.5, 2)]
    [InlineData(0.9, 4)]
    [InlineData(6.0, 1)]
    [InlineData(2.0, 2)]
    public void AFrameTakesPicturesWhileOneMoreOfTheLastCostFits(double costMs, int perFrame)
    {
        var budget = new PictureBudget();
        long frame = 1000 + (long)(costMs * 10);
        int taken = 0;
        // The bound of 100 ends the loop if the budget never refuses, so the test fails on the
        // count and does not hang.
        while (budget.TryTakeTurn(frame) && taken < 100)
        {
            budget.Spent(costMs);
            taken++;
        }
        Assert.Equal(perFrame, taken);
        Assert.True(budget.TryTakeTurn(frame + 1), "the next frame starts with a fresh budget");
    }
}
