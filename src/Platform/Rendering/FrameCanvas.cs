using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>A rectangle of whole pixels, origin top-left, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public long Area => (long)Math.Max(0, Width) * Math.Max(0, Height);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static PixelRect Union(PixelRect a, PixelRect b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new PixelRect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    public PixelRect Intersect(PixelRect b)
    {
        int x = Math.Max(X, b.X), y = Math.Max(Y, b.Y);
        return new PixelRect(x, y, Math.Max(0, Math.Min(Right, b.Right) - x), Math.Max(0, Math.Min(Bottom, b.Bottom) - y));
    }

    public bool Overlaps(PixelRect b) => !Intersect(b).IsEmpty;
}

/// <summary>
/// The window's picture as the engine draws it: an offscreen framebuffer the size of the window
/// (multisampled when anti-aliasing is on), kept from frame to frame and copied onto the window at the
/// end of each drawn frame. Because it keeps its picture, a frame in which only a few things moved
/// can be drawn again inside their rectangles alone (<see cref="Clip"/>): what did not move stays as
/// it was drawn. Render targets drawn during the frame hand the drawing back to it (<see cref="Return"/>).
/// Made on the window's thread after the window opened; disposed before it closes.
/// </summary>
internal sealed unsafe class FrameCanvas : IDisposable
{
    private readonly GlEntryPoints gl;
    private uint framebuffer, colour, depth;
    private bool disposed;
    private PixelRect? clip;
    private PixelRect? innerClip;

    private FrameCanvas(GlEntryPoints gl, int samples, string renderer)
    {
        this.gl = gl;
        Samples = samples;
        Renderer = renderer;
    }

    /// <summary>
    /// A canvas for the open window with <paramref name="samples"/> per pixel (0 or 1: none; held to what
    /// the driver allows), or null where the driver lacks what it needs.
    /// </summary>
    public static FrameCanvas? TryCreate(int samples)
    {
        var gl = GlEntryPoints.TryLoad();
        if (gl == null) return null;
        int most = gl.Integer(GlEntryPoints.MaxSamples);
        var canvas = new FrameCanvas(gl, samples > 1 ? Math.Min(samples, Math.Max(1, most)) : 0, gl.Text(GlEntryPoints.RendererName));
        if (!canvas.Resize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight())))
        {
            canvas.Dispose();
            return null;
        }
        return canvas;
    }

    /// <summary>Samples per pixel (0: single-sampled).</summary>
    public int Samples { get; }

    /// <summary>What the driver calls its renderer ("llvmpipe …" for Mesa's software one).</summary>
    public string Renderer { get; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The canvas holds the picture of the last drawn frame (false after it was made or resized).</summary>
    public bool HoldsLastFrame { get; private set; }

    /// <summary>
    /// Starts a frame: the canvas takes the window's size (losing its picture when that changed) and is
    /// drawn into. False when a canvas of the new size cannot be made: the frame must go straight onto the window.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if ((width != Width || height != Height) && !Resize(Math.Max(1, width), Math.Max(1, height))) return false;
        clip = null;
        innerClip = null;
        Return();
        return true;
    }

    /// <summary>Back to drawing into the canvas after a render target, clipped as before.</summary>
    public void Return()
    {
        gl.BindFramebuffer(GlEntryPoints.Framebuffer, framebuffer);
        ApplyScissor();
    }

    /// <summary>Leaving the canvas for a render target: nothing clips the target's drawing.</summary>
    public static void Leave() => Rlgl.DisableScissorTest();

    /// <summary>The rectangle drawn this pass (null: the whole picture). Everything drawn into the canvas stays inside it.</summary>
    public PixelRect? Clip
    {
        get => clip;
        set
        {
            Rlgl.DrawRenderBatchActive();
            clip = value;
            innerClip = null;
            ApplyScissor();
        }
    }

    /// <summary>A narrower clip inside <see cref="Clip"/> (the UI's masks); null: back to the outer one.</summary>
    public void SetInnerClip(PixelRect? rect)
    {
        Rlgl.DrawRenderBatchActive();
        innerClip = rect;
        ApplyScissor();
    }

    private void ApplyScissor()
    {
        PixelRect? r = clip is { } outer ? (innerClip is { } inner ? outer.Intersect(inner) : outer) : innerClip;
        if (r is not { } rect)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        // GL counts rows from the bottom.
        Rlgl.Scissor(rect.X, Height - rect.Bottom, Math.Max(0, rect.Width), Math.Max(0, rect.Height));
    }

    /// <summary>Copies the picture onto the window (resolving its samples) and leaves the window's framebuffer bound.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        gl.BindFramebuffer(GlEntryPoints.ReadFramebuffer, framebuffer);
        gl.BindFramebuffer(GlEntryPoints.DrawFramebuffer, 0);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlEntryPoints.ColorBufferBit, GlEntryPoints.Nearest);
        gl.BindFramebuffer(GlEntryPoints.Framebuffer, 0);
        clip = null;
        innerClip = null;
        HoldsLastFrame = true;
    }

    /// <summary>Waits until the driver has done all it was given (frame traces only: it stalls the pipeline).</summary>
    public void FinishDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        gl.Finish();
    }

    /// <summary>The picture no longer stands for the last frame (a frame was cut short, the window lost its content).</summary>
    public void Forget() => HoldsLastFrame = false;

    private bool Resize(int width, int height)
    {
        Free();
        Width = width;
        Height = height;
        HoldsLastFrame = false;
        uint fb, c, d;
        gl.GenFramebuffers(1, &fb);
        gl.GenRenderbuffers(1, &c);
        gl.GenRenderbuffers(1, &d);
        (framebuffer, colour, depth) = (fb, c, d);
        gl.BindRenderbuffer(GlEntryPoints.Renderbuffer, colour);
        gl.RenderbufferStorageMultisample(GlEntryPoints.Renderbuffer, Samples, GlEntryPoints.Rgba8, width, height);
        gl.BindRenderbuffer(GlEntryPoints.Renderbuffer, depth);
        gl.RenderbufferStorageMultisample(GlEntryPoints.Renderbuffer, Samples, GlEntryPoints.DepthComponent24, width, height);
        gl.BindRenderbuffer(GlEntryPoints.Renderbuffer, 0);
        gl.BindFramebuffer(GlEntryPoints.Framebuffer, framebuffer);
        gl.FramebufferRenderbuffer(GlEntryPoints.Framebuffer, GlEntryPoints.ColorAttachment0, GlEntryPoints.Renderbuffer, colour);
        gl.FramebufferRenderbuffer(GlEntryPoints.Framebuffer, GlEntryPoints.DepthAttachment, GlEntryPoints.Renderbuffer, depth);
        bool complete = gl.CheckFramebufferStatus(GlEntryPoints.Framebuffer) == GlEntryPoints.FramebufferComplete;
        gl.BindFramebuffer(GlEntryPoints.Framebuffer, 0);
        if (!complete) DevLog.Warning($"The window's {width}×{height} canvas with {Samples} samples is incomplete; drawing straight onto the window.");
        return complete;
    }

    private void Free()
    {
        uint fb = framebuffer, c = colour, d = depth;
        if (fb != 0) gl.DeleteFramebuffers(1, &fb);
        if (c != 0) gl.DeleteRenderbuffers(1, &c);
        if (d != 0) gl.DeleteRenderbuffers(1, &d);
        framebuffer = colour = depth = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Free();
    }
}
