/*
 * Renders small scenes in a real window and compares screenshot pixels with positions computed by
 * the camera's own projection. Each test passes its body to WindowThread.Run, so the window is
 * opened, used and closed on one thread. Inside, a WindowScene comes first, then cameras and
 * meshes, then scene.Run(), which draws the frames and loads the screenshot; Pixel, Width and
 * Height depend on that image and belong after it. Cameras clear to a flat black or blue, so the
 * two colour predicates can tell a drawn box from empty background. Scenes with render targets
 * also check that the picture's rows are the right way up.
 */
using System.Collections;
using System.Numerics;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Rendering;

/// <summary>Pictures drawn in a real window (under xvfb in CI), checked at pixels the C# projection predicts.</summary>
[Collection(WindowCollection.Name)]
public class WindowRenderingTests
{
    private static Camera BlackCamera(Vector3 lookAt)
    {
        var camera = Camera(Vector3.Zero, lookAt);
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Color4.Black;
        return camera;
    }

    /// <summary>Screen rectangle of a box's eight corners.</summary>
    private static (float X0, float Y0, float X1, float Y1) ScreenBox(Camera camera, Renderer r)
    {
        // The three low bits of i choose minimum or maximum for X, Y and Z, so 0 to 7 visits each
        // corner once; i = 5 (binary 101) gives Max.X, Min.Y, Max.Z. The extremes start inverted
        // so that the first projected corner replaces all four.
        var b = r.Bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = camera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return (x0, y0, x1, y1);
    }

    private static bool IsDark(Color4 c) => c.R < 0.06f && c.G < 0.06f && c.B < 0.06f;
    /// <summary>
    /// Channel 0 is red, 1 is green and any other number is blue. The wanted channel needs only
    /// 0.3, which leaves room for shading to darken a face, while the other two must stay under
    /// 0.2; a grey such as (0.5, 0.5, 0.5) therefore fails for all three.
    /// </summary>
    private static bool IsMostly(Color4 c, int channel) =>
        channel switch { 0 => c.R > 0.3f && c.G < 0.2f && c.B < 0.2f, 1 => c.G > 0.3f && c.R < 0.2f && c.B < 0.2f, _ => c.B > 0.3f && c.R < 0.2f && c.G < 0.2f };

    [WindowFact]
    public void BoxesAppearWhereTheCameraProjectsThemWithPlusXOnTheRight() => WindowThread.Run(() =>
    {
            using var scene = new WindowScene();
            var camera = BlackCamera(Axis.Forward);
            var red = Mesh(new Vector3(1.5f, 0.8f, 8), color: Color4.Red, size: new Vector3(0.8f));
            var green = Mesh(new Vector3(-2, -1, 10), color: Color4.Green, size: new Vector3(0.8f));

            scene.Run();

            foreach (var (r, channel) in new[] { (red, 0), (green, 1) })
            {
                // The box is 0.8 deep, so subtracting 0.4 in z aims at the middle of the face
                // nearest the camera: z = 7.6 for the red box and 9.6 for the green one.
                var centre = camera.WorldToScreenPoint(r.Node.Position - new Vector3(0, 0, 0.4f));
                Assert.True(IsMostly(scene.Pixel(centre.X, centre.Y), channel), $"{scene.Pixel(centre.X, centre.Y)} at the box's projected centre");
                // The rectangle encloses all eight corners, so 3 pixels outside it lies clear of
                // the box and of rounding at its edges. Screen y grows downwards, which makes y0
                // the upper edge.
                var (x0, y0, x1, y1) = ScreenBox(camera, r);
                Assert.True(IsDark(scene.Pixel(x0 - 3, centre.Y)), "left of the box");
                Assert.True(IsDark(scene.Pixel(x1 + 3, centre.Y)), "right of the box");
                Assert.True(IsDark(scene.Pixel(centre.X, y0 - 3)), "above the box");
                Assert.True(IsDark(scene.Pixel(centre.X, y1 + 3)), "below the box");
                // The mirror image of the box's place holds nothing: the picture is not flipped.
                Assert.True(IsDark(scene.Pixel(scene.Width - centre.X, centre.Y)));
            }
            // This is the near, upper, right corner, (1.9, 1.2, 7.6). Stepping 2 pixels left and 2
            // down lands just inside the face, so a box drawn too small or shifted away would miss
            // it.
            var front = camera.WorldToScreenPoint(red.Node.Position + new Vector3(0.4f, 0.4f, -0.4f));
            Assert.True(IsMostly(scene.Pixel(front.X - 2, front.Y + 2), 0), "the front face reaches its projected corner");
            Assert.True(scene.Render.LastFrame.DrawCalls >= 2);
    });

    [WindowFact]
    public void OutlinedBoxesGetTheirOutlineAroundAndTheirFillInside() => WindowThread.Run(() =>
    {
            using var scene = new WindowScene();
            // All three boxes share y = 0 and z = 6 and the camera looks straight along z, so the
            // middle row measured on the first box also crosses the other two.
            var camera = BlackCamera(new Vector3(0, 0, 6));
            var outlined = Mesh(new Vector3(0, 0, 6), color: new Color4(0.5f, 0.5f, 0.5f));
            var green = outlined.Owner.AddComponent<Outline>();
            green.RegisterHierarchy();
            green.OutlineColor = new Color4(0, 1, 0);
            green.SetColor("_PublicColor", new Color4(0, 0, 1, 0.6f));
            var second = Mesh(new Vector3(2.2f, 0, 6), color: new Color4(0.5f, 0.5f, 0.5f));
            var red = second.Owner.AddComponent<Outline>();
            red.RegisterHierarchy();
            red.OutlineColor = new Color4(1, 0, 0);
            var plain = Mesh(new Vector3(-2.2f, 0, 6), color: new Color4(0.5f, 0.5f, 0.5f));
            var off = plain.Owner.AddComponent<Outline>();
            off.RegisterHierarchy();
            // This box gets an outline component registered like the others, so the missing
            // outline checked below can only be put down to Enabled being false.
            off.Enabled = false;

            scene.Run();

            var (x0, y0, x1, y1) = ScreenBox(camera, outlined);
            float midY = (y0 + y1) / 2, midX = (x0 + x1) / 2;
            var inside = scene.Pixel(midX, midY);
            // The box's own colour has equal red and blue, so a clear excess of blue comes from
            // the fill colour set through _PublicColor.
            Assert.True(inside.B - inside.R > 0.25f, $"fill shows inside: {inside}");
            // These probes bracket the outline's width: it has to cover the pixel 1.5 outside the
            // box and must have ended by 8 outside.
            Assert.True(IsMostly(scene.Pixel(x0 - 1.5f, midY), 1), $"outline left: {scene.Pixel(x0 - 1.5f, midY)}");
            Assert.True(IsMostly(scene.Pixel(midX, y0 - 1.5f), 1), $"outline above: {scene.Pixel(midX, y0 - 1.5f)}");
            Assert.True(IsDark(scene.Pixel(x0 - 8, midY)), "nothing beyond the outline's width");

            var (_, _, sx1, _) = ScreenBox(camera, second);
            Assert.True(IsMostly(scene.Pixel(sx1 + 1.5f, midY), 0), $"second outline: {scene.Pixel(sx1 + 1.5f, midY)}");
            var (px0, _, _, _) = ScreenBox(camera, plain);
            Assert.True(IsDark(scene.Pixel(px0 - 1.5f, midY)), "a disabled outline draws nothing");
    });

    /// <summary>
    /// Takes a picture from inside a running frame, where a test body cannot act because
    /// scene.Run() blocks until the frames are over. Camera must be set, with a target texture,
    /// before the component starts; the results are read after the run.
    /// </summary>
    private sealed class Snapshot : Component
    {
        public Camera Camera = null!;
        public Texture? Still;
        public Color4 LiveTop, LiveBottom;

        protected internal override void OnStart() => StartRoutine(Take());

        private IEnumerator Take()
        {
            // Waiting for the end of the frame keeps the on-demand render from starting in the
            // middle of the frame's other work.
            yield return WaitEndOfFrame.Instance;
            Engine.Current.GetSystem<RenderSystem>()!.RenderNow(Camera);
            // Still is a separate texture whose disposal falls to the test. The live target is
            // sampled at once as well, so that the copy and its source can be compared.
            Still = Camera.TargetTexture!.ReadBack();
            // Rows 5 and 58 mirror each other in a 64-row picture. TexturePixel turns row 5 into
            // 64 - 1 - 5 = 58 when the texture stores its rows bottom-up, so a wrong RowsBottomUp
            // would swap the two colours and fail the test.
            LiveTop = WindowScene.TexturePixel(Camera.TargetTexture, 32, 5);
            LiveBottom = WindowScene.TexturePixel(Camera.TargetTexture, 32, 58);
        }
    }

    [WindowFact]
    public void ACameraRenderedOnDemandIntoATargetReadsBackUpright() => WindowThread.Run(() =>
    {
            using var scene = new WindowScene();
            BlackCamera(Axis.Forward);
            // The tile camera and its box stand 100 units to the side, away from what the window's
            // camera at the origin looks at.
            var tile = Camera(new Vector3(100, 0, 0), new Vector3(100, 0, 1), target: new RenderTarget(64, 64));
            tile.Clear = CameraClear.SolidColor;
            tile.BackgroundColor = Color4.Blue;
            // With the camera disabled, the picture has to come from the snapshot's RenderNow
            // call.
            tile.Enabled = false;
            // The slab spans y from 0.3 to 2.7, wholly above the camera's axis at y = 0, so it
            // fills the upper part of the picture and leaves the lower half blue. A picture the
            // same both ways up could not reveal a flip.
            Mesh(new Vector3(100, 1.5f, 4), color: Color4.Red, size: new Vector3(6, 2.4f, 0.1f));
            var snapshot = new SceneObject("snapshot").AddComponent(new Snapshot { Camera = tile });

            scene.Run();

            var still = snapshot.Still!;
            Assert.Equal((64, 64), (still.Width, still.Height));
            Assert.True(IsMostly(WindowScene.TexturePixel(still, 32, 5), 0), "the top of the picture shows the box");
            Assert.True(IsMostly(WindowScene.TexturePixel(still, 32, 58), 2), "the bottom shows the background");
            Assert.True(IsMostly(snapshot.LiveTop, 0) && IsMostly(snapshot.LiveBottom, 2), "the live target reads the same way up");
            // The texture is released while the scene, and so the window, is still open; the using
            // declaration closes it only when the body ends.
            still.Dispose();
            Assert.Null(still.Handle);
    });

    /// <summary>Paints textures over the picture the way the UI's raw images do.</summary>
    private sealed class TexturePainter : EngineSystem
    {
        public readonly List<(Texture Texture, int X)> Textures = new();

        public override void Draw()
        {
            // Each texture is drawn whole at 64 by 64 pixels against the top edge, with X as its
            // left side, and a white tint leaves its colours unchanged. A texture that yields no
            // source is skipped.
            foreach (var (texture, x) in Textures)
                if (TextureDrawing.TryGetSource(texture, 0, 0, 1, 1, out var handle, out var source))
                    Raylib_cs.Raylib.DrawTexturePro(handle, source, new Raylib_cs.Rectangle(x, 0, 64, 64), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
    }

    [WindowFact]
    public void RenderTargetsAndTheirStillsShowUprightOnScreen() => WindowThread.Run(() =>
    {
            using var scene = new WindowScene();
            BlackCamera(Axis.Forward);
            var tile = Camera(new Vector3(100, 0, 0), new Vector3(100, 0, 1), target: new RenderTarget(64, 64));
            tile.Clear = CameraClear.SolidColor;
            tile.BackgroundColor = Color4.Blue;
            Mesh(new Vector3(100, 1.5f, 4), color: Color4.Red, size: new Vector3(6, 2.4f, 0.1f));
            var painter = new TexturePainter();
            scene.Engine.AddSystem(painter);
            painter.Textures.Add((tile.TargetTexture!, 0));
            // The target has to be rendered before ReadBack, since no frame has run yet and the
            // copy would otherwise hold no picture.
            scene.Render.RenderNow(tile);
            painter.Textures.Add((tile.TargetTexture!.ReadBack(), 100));

            scene.Run();

            // Columns 32 and 132 are the middles of the two drawn squares, which start at x = 0
            // (live target) and x = 100 (still).
            foreach (int x in new[] { 32, 132 })
            {
                Assert.True(IsMostly(scene.Pixel(x, 5), 0), $"top at {x}: {scene.Pixel(x, 5)}");
                Assert.True(IsMostly(scene.Pixel(x, 58), 2), $"bottom at {x}: {scene.Pixel(x, 58)}");
            }
    });

    [WindowFact]
    public void ACameraThatClearsOnlyDepthDrawsOverTheOneBelowIt() => WindowThread.Run(() =>
    {
            using var scene = new WindowScene();
            var below = BlackCamera(Axis.Forward);
            // Each camera sees one layer: bit 0 for the lower camera, bit 1 for the upper one,
            // which is drawn later because of its higher depth.
            below.CullingMask = 1 << 0;
            var over = Camera(Vector3.Zero, Axis.Forward, depth: 1);
            // Clearing depth but not colour is what lets the green box at z = 8 cover the red one
            // at z = 4. If the lower camera's depth values survived, the nearer red box would hide
            // it.
            over.Clear = CameraClear.DepthOnly;
            over.CullingMask = 1 << 1;
            Mesh(new Vector3(0, 0, 4), color: Color4.Red, layer: 0);
            Mesh(new Vector3(0, 0, 8), color: Color4.Green, layer: 1);
            Mesh(new Vector3(2, 0, 8), color: Color4.Red, layer: 0);

            scene.Run();

            var centre = below.WorldToScreenPoint(new Vector3(0, 0, 7.5f));
            Assert.True(IsMostly(scene.Pixel(centre.X, centre.Y), 1), $"the far box of the upper camera shows: {scene.Pixel(centre.X, centre.Y)}");
            // Here the lower camera has a red box and the upper one has nothing, so a red pixel
            // shows that the upper camera did not wipe the colours.
            var side = below.WorldToScreenPoint(new Vector3(2, 0, 7.5f));
            Assert.True(IsMostly(scene.Pixel(side.X, side.Y), 0), "the lower camera's picture stays where the upper one draws nothing");
    });
}
