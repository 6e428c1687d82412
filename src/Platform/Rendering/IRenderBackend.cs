using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform;

/// <summary>Everything one camera's pass needs to know, worked out in C# before anything is drawn.</summary>
internal sealed class ViewSetup
{
    public RenderTarget? Target;
    /// <summary>A screen camera's view (possibly drawn into the smaller picture of a resolution scale): outlines go over it.</summary>
    public bool IsScreen;
    public int Width, Height;
    public Matrix4x4 View, Projection;
    public Vector3 Eye;
    public CameraClear Clear;
    public Color4 Background;
    public SceneLighting Lighting = null!;
    /// <summary>World to the sun's clip space (row-vector order), when <see cref="ShadowParams"/>.X is above 0.</summary>
    public Matrix4x4 ShadowMatrix = Matrix4x4.Identity;
    /// <summary>Taps per pixel (0: no shadows), radius in texels, texel size (0..1 of the map), where fading out begins (0..1).</summary>
    public Vector4 ShadowParams;
    /// <summary>Sky colours at equally spaced rows from the top of the picture to the bottom.</summary>
    public readonly Color4[] SkyRows = new Color4[RenderSystem.SkyBands + 1];
}

/// <summary>An outline to draw over a camera's picture, limited to the pixels it can touch.</summary>
internal sealed class OutlineDraw
{
    public readonly List<(MeshShape Shape, Matrix4x4 World)> Meshes = new();
    public Color4 OutlineColor, FillColor;
    public float Width;
    /// <summary>Pixel rectangle (origin top-left) that holds the meshes and their outline.</summary>
    public int X, Y, W, H;
}

/// <summary>
/// The drawing half of the renderer. Every call into the graphics library sits behind this, so the
/// engine runs without a window on the null backend; only the window's backend touches raylib.
/// All calls come from the main thread, inside the host's frame.
/// </summary>
internal interface IRenderBackend : IGpuResourceOwner, IDisposable
{
    /// <summary>False for the null backend: nothing is drawn, so draw lists need not be built.</summary>
    bool DrawsPictures { get; }

    /// <summary>Paints the whole screen before any camera draws.</summary>
    void ClearScreen(Color4 color);

    /// <summary>
    /// Draws the casters' depth from the sun into a square map of <paramref name="size"/> texels, for the
    /// next view. With <paramref name="within"/> (texels, GL's rows from the bottom) only that part is
    /// cleared and drawn again: the rest keeps what the last drawing of the same fit left there (see
    /// <see cref="ShadowMapHolds"/>), and the casters need only be those reaching into it.
    /// </summary>
    void DrawShadowMap(in ShadowFit fit, IReadOnlyList<DrawGroup> casters, int size, PixelRect? within = null);

    /// <summary>Whether the map of <paramref name="size"/> was last drawn for exactly this fit (so it may be drawn again in part).</summary>
    bool ShadowMapHolds(in ShadowFit fit, int size);

    void BeginView(ViewSetup view);
    void DrawGroup(DrawGroup group);
    /// <summary>A group of see-through meshes, instances in order, without writing depth.</summary>
    void DrawTranslucent(DrawGroup group);
    void DrawOutline(ViewSetup view, OutlineDraw outline);
    void EndView();

    Texture ReadBack(RenderTarget target);

    /// <summary>A texture's pixels in main memory: RGBA, rows top-down as the texture is shown.</summary>
    byte[] ReadPixels(Texture texture);

    /// <summary>A texture made from pixels in main memory (RGBA, rows top-down).</summary>
    Texture Upload(int width, int height, byte[] rgba);

    /// <summary>Clears a render target's colour and depth.</summary>
    void ClearTarget(RenderTarget target, Color4 color);

    /// <summary>Stretches a render target over the whole screen (the resolution scale's last step).</summary>
    void PresentScaled(RenderTarget target, int width, int height);

    /// <summary>Draw calls issued since the last call (the frame's count).</summary>
    int TakeDrawCallCount();

    /// <summary>The window's kept picture that the screen's views draw into (null: the window itself).</summary>
    void UseCanvas(FrameCanvas? canvas);
}

/// <summary>Draws nothing; read-backs give textures of the right size without pixels.</summary>
internal sealed class NullRenderBackend : IRenderBackend
{
    public bool DrawsPictures => false;
    public void ClearScreen(Color4 color) { }
    public void DrawShadowMap(in ShadowFit fit, IReadOnlyList<DrawGroup> casters, int size, PixelRect? within = null) { }
    public bool ShadowMapHolds(in ShadowFit fit, int size) => false;
    public void BeginView(ViewSetup view) { }
    public void DrawGroup(DrawGroup group) { }
    public void DrawTranslucent(DrawGroup group) { }
    public void DrawOutline(ViewSetup view, OutlineDraw outline) { }
    public void EndView() { }
    public Texture ReadBack(RenderTarget target) => new(target.Width, target.Height);
    public byte[] ReadPixels(Texture texture) => new byte[texture.Width * texture.Height * 4];
    public Texture Upload(int width, int height, byte[] rgba) => new(width, height);
    public void ClearTarget(RenderTarget target, Color4 color) { }
    public void PresentScaled(RenderTarget target, int width, int height) { }
    public int TakeDrawCallCount() => 0;
    public void UseCanvas(FrameCanvas? canvas) { }
    public void Release(Texture texture) { }
    public void Dispose() { }
}
