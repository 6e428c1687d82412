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
    // The rows just below this frame's rectangles, kept while the rectangles are drawn (see SaveRowsBelow).
    private uint rowsFramebuffer, rowsColour, rowsDepth;
    private readonly List<PixelRect> savedRows = new();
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

    /// <summary>
    /// Keeps the row of pixels just below each rectangle before the rectangles are drawn. Mesa's
    /// software renderer, multisampling, writes about half the samples of the row just below a
    /// scissor rectangle when it fills triangles (not when it clears), so that row would come out
    /// half drawn; it is put back as it was when the frame is presented. Rectangles must not touch
    /// (see <see cref="CalmRegions.Merge"/>), so no kept row lies in another rectangle.
    /// </summary>
    public void SaveRowsBelow(IReadOnlyList<PixelRect> rects)
    {
        savedRows.Clear();
        if (Samples <= 1) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        EnsureRows(rects.Count);
        gl.BindFramebuffer(GlEntryPoints.ReadFramebuffer, framebuffer);
        gl.BindFramebuffer(GlEntryPoints.DrawFramebuffer, rowsFramebuffer);
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i].Intersect(new PixelRect(0, 0, Width, Height));
            if (r.IsEmpty || r.Bottom >= Height) { savedRows.Add(default); continue; }
            // The row's corner pixels on either side take a share too.
            var row = new PixelRect(r.X - 1, r.Bottom, r.Width + 2, 1).Intersect(new PixelRect(0, 0, Width, Height));
            savedRows.Add(row);
            int glY = Height - row.Y - 1;
            gl.BlitFramebuffer(row.X, glY, row.Right, glY + 1, row.X, i, row.Right, i + 1, GlEntryPoints.ColorBufferBit | GlEntryPoints.DepthBufferBit, GlEntryPoints.Nearest);
        }
        Return();
    }

    private void RestoreRowsBelow()
    {
        if (savedRows.Count == 0) return;
        gl.BindFramebuffer(GlEntryPoints.ReadFramebuffer, rowsFramebuffer);
        gl.BindFramebuffer(GlEntryPoints.DrawFramebuffer, framebuffer);
        for (int i = 0; i < savedRows.Count; i++)
        {
            var row = savedRows[i];
            if (row.IsEmpty) continue;
            int glY = Height - row.Y - 1;
            gl.BlitFramebuffer(row.X, i, row.Right, i + 1, row.X, glY, row.Right, glY + 1, GlEntryPoints.ColorBufferBit | GlEntryPoints.DepthBufferBit, GlEntryPoints.Nearest);
        }
        savedRows.Clear();
    }

    private int rowsCapacity, rowsWidth;

    private void EnsureRows(int count)
    {
        if (rowsFramebuffer != 0 && rowsCapacity >= count && rowsWidth == Width) return;
        FreeRows();
        rowsCapacity = Math.Max(count, CalmRegions.MaxRegions);
        rowsWidth = Width;
        (rowsFramebuffer, rowsColour, rowsDepth) = MakeFramebuffer(Width, rowsCapacity);
        gl.BindFramebuffer(GlEntryPoints.Framebuffer, framebuffer);
    }

    /// <summary>A framebuffer with colour and depth renderbuffers of this size and the canvas's samples, left bound.</summary>
    private (uint Framebuffer, uint Colour, uint Depth) MakeFramebuffer(int width, int height)
    {
        uint fb, c, d;
        gl.GenFramebuffers(1, &fb);
        gl.GenRenderbuffers(1, &c);
        gl.GenRenderbuffers(1, &d);
        gl.BindRenderbuffer(GlEntryPoints.Renderbuffer, c);
        gl.RenderbufferStorageMultisample(GlEntryPoints.Renderbuffer, Samples, GlEntryPoints.Rgba8, width, height);
        gl.BindRenderbuffer(GlEntryPoints.Renderbuffer, d);
        gl.RenderbufferStorageMultisample(GlEntryPoints.Renderbuffer, Samples, GlEntryPoints.DepthComponent24, width, height);
        gl.BindRenderbuffer(GlEntryPoints.Renderbuffer, 0);
        gl.BindFramebuffer(GlEntryPoints.Framebuffer, fb);
        gl.FramebufferRenderbuffer(GlEntryPoints.Framebuffer, GlEntryPoints.ColorAttachment0, GlEntryPoints.Renderbuffer, c);
        gl.FramebufferRenderbuffer(GlEntryPoints.Framebuffer, GlEntryPoints.DepthAttachment, GlEntryPoints.Renderbuffer, d);
        return (fb, c, d);
    }

    private void FreeRows()
    {
        uint fb = rowsFramebuffer, c = rowsColour, d = rowsDepth;
        if (fb != 0) gl.DeleteFramebuffers(1, &fb);
        if (c != 0) gl.DeleteRenderbuffers(1, &c);
        if (d != 0) gl.DeleteRenderbuffers(1, &d);
        rowsFramebuffer = rowsColour = rowsDepth = 0;
    }

    /// <summary>Copies the picture onto the window (resolving its samples) and leaves the window's framebuffer bound.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        RestoreRowsBelow();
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
        (framebuffer, colour, depth) = MakeFramebuffer(width, height);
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
        FreeRows();
    }
}
