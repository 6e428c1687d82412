/*
 * Runs whole frames through a RenderSystem and reads the result from a RecordingBackend. The first
 * class covers camera order, hidden cameras, resolution scaling, RenderNow and outlines. The
 * second covers the frame signature and the IdleWatch that decides from signatures and input
 * whether a picture has stopped changing. In both, the constructor installs the system on the
 * host's engine before the test adds its scene, and host.Frames then drives the drawing.
 */
using System.Numerics;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Rendering;

public sealed class RenderSystemTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RecordingBackend backend = new();
    private readonly RenderSystem system;

    public RenderSystemTests() => system = RenderSystem.Install(host.Engine, backend);

    public void Dispose() => host.Dispose();

    [Fact]
    public void EnabledCamerasDrawInOrderOfDepthIntoTheirTargets()
    {
        var tile = new RenderTarget(64, 32);
        // Clearing only depth keeps this camera from hiding the main one below it, so both appear
        // among the views.
        Camera(Vector3.Zero, Axis.Forward, depth: 5, name: "overlay").Clear = CameraClear.DepthOnly;
        Camera(Vector3.Zero, Axis.Forward, depth: -1, target: tile, name: "tile");
        Camera(Vector3.Zero, Axis.Forward, depth: 0, name: "main");
        Camera(Vector3.Zero, Axis.Forward, depth: 1, name: "off").Enabled = false;
        var freed = new RenderTarget(16, 16);
        // A camera whose target is already disposed must be skipped, which leaves three of the
        // five cameras: tile, main and overlay.
        freed.Dispose();
        Camera(Vector3.Zero, Axis.Forward, depth: 2, target: freed, name: "freed");
        Mesh(new Vector3(0, 0, 5));

        host.Frames(1);

        Assert.Equal(3, backend.Views.Count);
        // Cameras were added out of order, so this shows sorting by depth: tile at -1, main at 0,
        // overlay at 5.
        Assert.Same(tile, backend.Views[0].Target);
        Assert.Equal((64, 32), (backend.Views[0].Width, backend.Views[0].Height));
        Assert.Equal((1280, 720), (backend.Views[1].Width, backend.Views[1].Height));
        Assert.Null(backend.Views[2].Target);
        Assert.Equal(3, system.LastFrame.Cameras);
    }

    /// <summary>
    /// A clear that fills the picture makes drawing the level camera pointless, so only flight
    /// remains on screen. DepthOnly lets level show through, so both are drawn.
    /// </summary>
    [Theory]
    [InlineData(CameraClear.Sky, 1)]
    [InlineData(CameraClear.SolidColor, 1)]
    [InlineData(CameraClear.DepthOnly, 2)]
    public void AScreenCameraThatPaintsTheWholePictureHidesTheScreenCamerasBelowIt(CameraClear clear, int screenViews)
    {
        var tile = new RenderTarget(64, 32);
        Camera(Vector3.Zero, Axis.Forward, depth: 0, name: "level");
        Camera(Vector3.Zero, Axis.Forward, depth: 1, target: tile, name: "tile");
        Camera(Vector3.Zero, Axis.Forward, depth: 5, name: "flight").Clear = clear;
        Mesh(new Vector3(0, 0, 5));

        host.Frames(1);

        Assert.Equal(screenViews, backend.Views.Count(v => v.Target == null));
        // The tile camera has a lower depth than flight too, but it paints its own target and is
        // therefore kept.
        Assert.Same(tile, Assert.Single(backend.Views, v => v.Target != null).Target);
        Assert.Equal(clear, backend.Views[^1].Clear);
    }

    [Fact]
    public void BelowFullResolutionScreenCamerasShareASmallerPictureStretchedOnceAndTilesKeepTheirs()
    {
        var tile = new RenderTarget(64, 32);
        Camera(Vector3.Zero, Axis.Forward, depth: -1, target: tile, name: "tile");
        Camera(Vector3.Zero, Axis.Forward, depth: 0, name: "main");
        Camera(Vector3.Zero, Axis.Forward, depth: 1, name: "overlay").Clear = CameraClear.DepthOnly;
        Mesh(new Vector3(0, 0, 5));
        // Half of the 1280 × 720 screen gives the 640 × 360 picture expected below, while the tile
        // keeps its own size.
        system.ResolutionScale = 0.5f;

        host.Frames(1);

        Assert.Same(tile, backend.Views[0].Target);
        var screen = backend.Views[1].Target;
        Assert.NotNull(screen);
        Assert.Same(screen, backend.Views[2].Target);
        Assert.Equal((640, 360), (backend.Views[1].Width, backend.Views[1].Height));
        // Two screen cameras share the smaller picture, and it is stretched once after both, not
        // once per camera.
        Assert.Equal(1, backend.Presented);

        system.ResolutionScale = 1f;
        host.Frames(1);
        Assert.Null(backend.Views[1].Target);
        // Back at full scale the shared picture is no longer needed and must be released.
        Assert.True(screen!.IsDisposed);
        // The counter is never reset, so a total still at 1 means that the second frame stretched
        // nothing.
        Assert.Equal(1, backend.Presented);
    }

    [Fact]
    public void RenderNowDrawsADisabledCameraOnceIntoItsTarget()
    {
        var camera = Camera(Vector3.Zero, Axis.Forward, target: new RenderTarget(512, 512));
        camera.Enabled = false;
        Mesh(new Vector3(0, 0, 5), color: Color4.Blue);
        host.Frames(1);
        // Shows that the view found later comes from RenderNow and not from the ordinary frame.
        Assert.Empty(backend.Views);

        system.RenderNow(camera);

        var view = Assert.Single(backend.Views);
        Assert.Same(camera.TargetTexture, view.Target);
        Assert.Equal((MeshShape.Box, Color4.Blue, 1), Assert.Single(view.Groups));
    }

    [Fact]
    public void RenderNowWantsARenderTarget()
    {
        var camera = Camera(Vector3.Zero, Axis.Forward);
        // The camera has no TargetTexture, so there is nowhere to draw and the call must throw.
        Assert.Throws<InvalidOperationException>(() => system.RenderNow(camera));
    }

    [Fact]
    public void OutlinesGoOverScreenCamerasOnlyWhileEnabledAndCoverTheirMeshes()
    {
        Camera(Vector3.Zero, Axis.Forward, depth: -1, target: new RenderTarget(128, 128));
        var main = Camera(Vector3.Zero, Axis.Forward);
        var red = Mesh(new Vector3(1, 0, 6));
        var outline = red.Owner.AddComponent<Outline>();
        outline.RegisterHierarchy();
        outline.OutlineColor = Color4.Red;
        var blue = Mesh(new Vector3(-1, 0, 6)).Owner.AddComponent<Outline>();
        blue.RegisterHierarchy();
        blue.OutlineColor = Color4.Blue;

        host.Frames(1);

        // The camera with its own target has depth -1 and comes first; outlines belong only to the
        // screen camera after it.
        Assert.Empty(backend.Views[0].Outlines);
        var drawn = backend.Views[1].Outlines;
        Assert.Equal(new[] { Color4.Red, Color4.Blue }, drawn.Select(o => o.OutlineColor));
        var centre = main.WorldToScreenPoint(red.Node.Position);
        // The upper right corner of the unit box on the side nearest the camera, at (1.5, 0.5,
        // 5.5). Being closest, it projects further out than the matching far corner.
        var edge = main.WorldToScreenPoint(red.Node.Position + new Vector3(0.5f, 0.5f, -0.5f));
        var r = drawn[0];
        Assert.InRange(centre.X, r.X, r.X + r.W);
        // The rectangle must leave room for the line itself, so the corner is pushed outwards by
        // the outline's width: right in X, and up, which is minus, in Y.
        Assert.InRange(edge.X + outline.Width, r.X, r.X + r.W);
        Assert.InRange(edge.Y - outline.Width, r.Y, r.Y + r.H);
        Assert.True(r.W < 400, "the outline pass is limited to the mesh's screen rectangle");

        outline.Enabled = false;
        host.Frames(1);
        Assert.Equal(Color4.Blue, Assert.Single(backend.Views[1].Outlines).OutlineColor);
    }

    [Fact]
    public void WithoutAWindowReadBackGivesATextureOfTheTargetsSize()
    {
        using var other = new TestHost();
        RenderSystem.Install(other.Engine, window: false);
        var camera = Camera(Vector3.Zero, Axis.Forward, target: new RenderTarget(512, 256));
        other.Frames(1);
        other.Engine.GetSystem<RenderSystem>()!.RenderNow(camera);

        var still = camera.TargetTexture!.ReadBack();

        Assert.Equal((512, 256), (still.Width, still.Height));
        // IsNotType compares the exact type, so the result must be a separate plain texture and
        // not the render target handed back.
        Assert.IsNotType<RenderTarget>(still);
    }
}

/// <summary>The picture signature that lets the window skip drawing frames that would show nothing new.</summary>
public sealed class PictureSignatureTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RecordingBackend backend = new();
    private readonly RenderSystem system;

    public PictureSignatureTests() => system = RenderSystem.Install(host.Engine, backend);

    public void Dispose() => host.Dispose();

    [Fact]
    public void WorkingOutAFrameWithoutDrawingGivesTheSameSignatureAndDrawsNothing()
    {
        SceneBuilders.Camera(new Vector3(0, 0, -5), Vector3.Zero);
        var mesh = SceneBuilders.Mesh(Vector3.Zero);
        host.Frames(1);
        var drawn = system.FrameSignature;

        system.SignOnly = true;
        // Emptied by hand so that the check below sees only what the sign-only frame adds.
        backend.Views.Clear();
        host.Frames(1);
        Assert.Equal(drawn, system.FrameSignature);
        Assert.Empty(backend.Views);

        // Even a shift of 0.01 must change the signature, or the window would miss slow movement.
        mesh.Node.Position = new Vector3(0.01f, 0, 0);
        host.Frames(1);
        Assert.NotEqual(drawn, system.FrameSignature);
        mesh.Color = Color4.Red;
        // The mesh returns to its first place, so only the new colour can make the signature
        // differ.
        mesh.Node.Position = Vector3.Zero;
        host.Frames(1);
        Assert.NotEqual(drawn, system.FrameSignature);
    }

    [Theory]
    // picture per frame (a letter), input (i) or not (-), drawn (d) or worked out only (s); expected idle after each
    [InlineData("a- a- a- a-", "dddd", "FFTT")]
    [InlineData("a- a- ai a-", "dddd", "FFFF")]
    [InlineData("a- a- a- b-", "ddds", "FFTF")]
    [InlineData("a- a- a- a- a-", "ddsss", "FFTTT")]
    [InlineData("a- a- a- a- a- a- a- a- a- a-", "ddssssssss", "FFTTTTTTFT")]
    public void TheWindowStopsDrawingOnceThePictureStaysTheSameWithoutInput(string frames, string drawnOrNot, string idle)
    {
        // The watch remembers earlier frames, so one instance has to see the whole sequence in
        // order.
        var watch = new WindowHost.IdleWatch();
        var steps = frames.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            // The letter's character code serves as the signature, so equal letters mean equal
            // pictures. In "a- a- a- b-" the third frame is the first idle one and the change to b
            // ends it; input also keeps the following frame from being idle. In the ten-frame row
            // the ninth is not idle although nothing changed, and the tenth is again.
            bool quiet = watch.Quiet((ulong)steps[i][0], steps[i][1] == 'i', 0.3f, drawnOrNot[i] == 's');
            Assert.Equal(idle[i] == 'T', quiet);
        }
    }
}
