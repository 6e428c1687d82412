namespace Boltwork.Platform;

/// <summary>
/// A picture in video memory (or, without a window, just its size), shown by UI raw images.
/// GPU memory is given back by <see cref="Dispose"/> or, at the latest, when the render system shuts
/// down before the window closes; never from a finalizer (the graphics context lives on one thread).
/// </summary>
public class Texture : IDisposable
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The GPU picture, when a window draws; kept by the render backend that made it.</summary>
    internal Raylib_cs.Texture2D? Handle { get; set; }

    /// <summary>
    /// True when the GPU picture's rows run bottom-up (a render target's colour buffer): draw it with a
    /// source rectangle of negative height to show it upright.
    /// </summary>
    internal bool RowsBottomUp { get; set; }

    /// <summary>The framebuffer behind the picture, when it was drawn rather than loaded.</summary>
    internal Raylib_cs.RenderTexture2D? Framebuffer { get; set; }

    internal IGpuResourceOwner? Owner { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Frees the GPU picture now (main thread). The texture keeps its size and draws nothing afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Owner?.Release(this);
        Owner = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>A picture a camera can draw into instead of the screen; it can be read back into a <see cref="Texture"/>.</summary>
public class RenderTarget : Texture
{
    public RenderTarget(int width, int height, int depthBits = 16) : base(width, height)
    {
        DepthBits = depthBits;
        RowsBottomUp = true;
    }

    /// <summary>The depth buffer asked for; the GPU may give more precision.</summary>
    public int DepthBits { get; }

    /// <summary>
    /// A still copy of what the target holds now, made on the GPU (nothing travels through main
    /// memory). Without a window the copy has the right size and no pixels.
    /// </summary>
    public Texture ReadBack() => ReadBack(Engine.CurrentOrNull);

    /// <summary>The same, by <paramref name="engine"/>'s renderer (the engine whose camera draws into this target).</summary>
    public Texture ReadBack(Engine? engine)
    {
        var system = engine?.GetSystem<RenderSystem>();
        return system != null ? system.ReadBack(this) : new Texture(Width, Height);
    }
}

/// <summary>Whoever made a texture's GPU resources and must free them.</summary>
internal interface IGpuResourceOwner
{
    void Release(Texture texture);
}
