using System.Numerics;
using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>
/// Draws with raylib into the open window: instanced meshes through the lit shader, the sky as a
/// gradient, outlines from a mask target through an edge shader, render targets and read-backs.
/// Made after the window opens and disposed before it closes (the render system's shutdown).
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private static readonly Camera3D placeholderCamera = new(Vector3.Zero, Axis.Forward, Axis.Up, 60f, CameraProjection.Perspective);

    private readonly RaylibMeshes meshes;
    private readonly LitMaterial lit;
    private readonly Material flat;
    private readonly Material depth;
    // One depth map per size in use (the screen's, the tiles' smaller one).
    private readonly Dictionary<int, RenderTexture2D> shadowTargets = new();
    private RenderTexture2D shadowTarget;
    // The fit each map was last drawn for: a map drawn again for the same fit may be drawn in part.
    private readonly Dictionary<int, Matrix4x4> shadowFits = new();
    private readonly Shader edge;
    private readonly int edgeTexel, edgeWidth, edgeOutline, edgeFill;
    private readonly HashSet<Texture> owned = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4[] instances = new Matrix4x4[256];
    private RenderTexture2D mask;
    private bool hasMask;
    private int drawCalls;
    private bool disposed;
    private bool inTarget;
    private FrameCanvas? canvas;

    public RaylibRenderBackend()
    {
        meshes = new RaylibMeshes();
        lit = new LitMaterial();
        flat = LitMaterial.MakeInstancedMaterial(Shaders.FlatFragment);
        depth = LitMaterial.MakeInstancedMaterial(Shaders.DepthFragment, Shaders.DepthVertex);
        edge = Raylib.LoadShaderFromMemory(null, Shaders.EdgeFragment);
        edgeTexel = Raylib.GetShaderLocation(edge, "texel");
        edgeWidth = Raylib.GetShaderLocation(edge, "width");
        edgeOutline = Raylib.GetShaderLocation(edge, "outlineColor");
        edgeFill = Raylib.GetShaderLocation(edge, "fillColor");
    }

    public bool DrawsPictures => true;

    public void ClearScreen(Color4 color) => Raylib.ClearBackground(ToRl(color));

    public void DrawShadowMap(in ShadowFit fit, IReadOnlyList<DrawGroup> casters, int size, PixelRect? within = null)
    {
        EnsureShadowTarget(size);
        if (within != null && !ShadowMapHolds(fit, size)) within = null;
        shadowFits[size] = fit.ViewProjection;
        lit.ShadowMap = shadowTarget.Depth;
        if (within is { IsEmpty: true }) return;
        Rlgl.DrawRenderBatchActive();
        EnterTarget(shadowTarget);
        if (within is { } part)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(part.X, part.Y, part.Width, part.Height);
        }
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(placeholderCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(fit.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(fit.View));
        // Both sides: the sun's space is not mirrored like the cameras', and open shapes (planes) cast too.
        Rlgl.DisableBackfaceCulling();
        for (int g = 0; g < casters.Count; g++)
        {
            var group = casters[g];
            int n = group.Instances.Count;
            if (instances.Length < n) instances = new Matrix4x4[Math.Max(n, instances.Length * 2)];
            for (int i = 0; i < n; i++) instances[i] = Matrix4x4.Transpose(group.Instances[i]);
            Raylib.DrawMeshInstanced(meshes[group.Shape], depth, instances, n);
            drawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.DisableScissorTest();
        LeaveTarget();
    }

    public bool ShadowMapHolds(in ShadowFit fit, int size) => shadowFits.TryGetValue(size, out var last) && last == fit.ViewProjection;

    private void EnsureShadowTarget(int size)
    {
        if (shadowTargets.TryGetValue(size, out shadowTarget)) return;
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        // The viewport follows the colour texture's size, though there is no colour texture.
        target.Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id)) DevLog.Warning("The shadow map's framebuffer is incomplete: shadows will be missing.");
        Rlgl.DisableFramebuffer();
        shadowTarget = target;
        shadowTargets[size] = target;
    }

    public void BeginView(ViewSetup view)
    {
        inTarget = view.Target != null;
        if (view.Target != null) EnterTarget(EnsureTarget(view.Target));
        switch (view.Clear)
        {
            case CameraClear.Sky: DrawSky(view); break;
            case CameraClear.SolidColor: Raylib.ClearBackground(ToRl(view.Background)); break;
            case CameraClear.DepthOnly:
                // glClear honours the colour mask: this clears depth alone.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        lit.SetFrame(view);
        Enter3D(view);
    }

    public void DrawGroup(DrawGroup group)
    {
        int n = group.Instances.Count;
        if (instances.Length < n) instances = new Matrix4x4[Math.Max(n, instances.Length * 2)];
        for (int i = 0; i < n; i++) instances[i] = Matrix4x4.Transpose(group.Instances[i]);
        lit.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(group.Color);
        lit.SetSurface(group.Surface);
        Raylib.DrawMeshInstanced(meshes[group.Shape], lit.Material, instances, n);
        drawCalls++;
    }

    public void DrawTranslucent(DrawGroup group)
    {
        Rlgl.DisableDepthMask();
        DrawGroup(group);
        Rlgl.EnableDepthMask();
    }

    public void DrawOutline(ViewSetup view, OutlineDraw outline)
    {
        if (!view.IsScreen) return;
        EnsureMask(view.Width, view.Height);
        Raylib.EndMode3D();

        // 1. Coverage of the outlined meshes. The whole mask is cleared: a scissor inside a render
        // target runs in the target's bottom-up rows and cut the coverage short at the edges.
        EnterTarget(mask);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Enter3D(view);
        flat.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        foreach (var (shape, world) in outline.Meshes)
        {
            instances[0] = Matrix4x4.Transpose(world);
            Raylib.DrawMeshInstanced(meshes[shape], flat, instances, 1);
            drawCalls++;
        }
        Raylib.EndMode3D();
        // Render targets do not nest: back into the scaled picture the view draws into, or the screen.
        if (view.Target != null)
        {
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(EnsureTarget(view.Target));
        }
        else LeaveTarget();

        // 2. The mask's rectangle over the screen through the edge shader. The target's rows run
        // bottom-up, hence the source rectangle of negative height.
        Raylib.BeginShaderMode(edge);
        var texel = new Vector2(1f / mask.Texture.Width, 1f / mask.Texture.Height);
        Raylib.SetShaderValue(edge, edgeTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(edge, edgeWidth, outline.Width, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(edge, edgeOutline, ToVec4(outline.OutlineColor), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(edge, edgeFill, ToVec4(outline.FillColor), ShaderUniformDataType.Vec4);
        var source = new Rectangle(outline.X, mask.Texture.Height - outline.Y - outline.H, outline.W, -outline.H);
        Raylib.DrawTextureRec(mask.Texture, source, new Vector2(outline.X, outline.Y), Color.White);
        Raylib.EndShaderMode();
        drawCalls++;

        Enter3D(view);
    }

    public void EndView()
    {
        Raylib.EndMode3D();
        if (inTarget) LeaveTarget();
        inTarget = false;
    }

    public Texture ReadBack(RenderTarget target)
    {
        var source = EnsureTarget(target);
        // A bare colour texture behind a framebuffer that lives only for the copy: the still keeps
        // no depth buffer and no framebuffer.
        uint id = Rlgl.LoadTexture(null, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var picture = new Texture2D { Id = id, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        // Drawn without the usual flip, the bottom-up target lands top-down in the copy: the still
        // then shows like any loaded picture. Blending off: colours and alpha are copied as they are.
        EnterTarget(new RenderTexture2D { Id = framebuffer, Texture = picture });
        Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTextureRec(source.Texture, new Rectangle(0, 0, target.Width, target.Height), Vector2.Zero, Color.White);
        Raylib.EndBlendMode();
        LeaveTarget();
        Rlgl.UnloadFramebuffer(framebuffer);
        drawCalls++;
        var still = new Texture(target.Width, target.Height) { Handle = picture, Owner = this };
        owned.Add(still);
        return still;
    }

    public byte[] ReadPixels(Texture texture)
    {
        if (texture.Handle is not { } handle) return new byte[texture.Width * texture.Height * 4];
        var image = Raylib.LoadImageFromTexture(handle);
        try
        {
            if (texture.RowsBottomUp) Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public Texture Upload(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixels do not fill the picture.", nameof(rgba));
        Texture2D handle;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            handle = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        var texture = new Texture(width, height) { Handle = handle, Owner = this };
        owned.Add(texture);
        return texture;
    }

    public void ClearTarget(RenderTarget target, Color4 color)
    {
        EnterTarget(EnsureTarget(target));
        Raylib.ClearBackground(ToRl(color));
        LeaveTarget();
    }

    public void PresentScaled(RenderTarget target, int width, int height)
    {
        var source = EnsureTarget(target);
        // Opaque: the 3D picture covers the screen, and blending would only cost.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, target.Width, -target.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        drawCalls++;
    }

    public void UseCanvas(FrameCanvas? canvas) => this.canvas = canvas;

    /// <summary>Into a render target: nothing the screen's clip says applies to it.</summary>
    private static void EnterTarget(RenderTexture2D target)
    {
        FrameCanvas.Leave();
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Out of a render target, back to the screen's picture (the window's kept canvas when there is one).</summary>
    private void LeaveTarget()
    {
        Raylib.EndTextureMode();
        canvas?.Return();
    }

    public int TakeDrawCallCount()
    {
        int n = drawCalls;
        drawCalls = 0;
        return n;
    }

    public void Release(Texture texture)
    {
        if (disposed || !owned.Remove(texture)) return;
        Free(texture);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var t in owned) Free(t);
        owned.Clear();
        if (hasMask) Raylib.UnloadRenderTexture(mask);
        Raylib.UnloadShader(edge);
        Raylib.UnloadShader(flat.Shader);
        Raylib.MemFree(flat.Maps);
        Raylib.UnloadShader(depth.Shader);
        Raylib.MemFree(depth.Maps);
        // The framebuffer goes with the depth texture attached to it.
        foreach (var map in shadowTargets.Values) Rlgl.UnloadFramebuffer(map.Id);
        shadowTargets.Clear();
        shadowFits.Clear();
        lit.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        lit.Dispose();
        meshes.Dispose();
    }

    private static void Free(Texture t)
    {
        if (t.Framebuffer is { } framebuffer) Raylib.UnloadRenderTexture(framebuffer);
        else if (t.Handle is { } handle) Raylib.UnloadTexture(handle);
        t.Handle = null;
        t.Framebuffer = null;
        t.Owner = null;
    }

    private RenderTexture2D EnsureTarget(RenderTarget target)
    {
        if (target.Framebuffer is { } existing) return existing;
        ObjectDisposedException.ThrowIf(target.IsDisposed, target);
        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        target.Framebuffer = rt;
        target.Handle = rt.Texture;
        target.Owner = this;
        owned.Add(target);
        return rt;
    }

    private void EnsureMask(int width, int height)
    {
        if (hasMask && mask.Texture.Width == width && mask.Texture.Height == height) return;
        if (hasMask) Raylib.UnloadRenderTexture(mask);
        mask = Raylib.LoadRenderTexture(width, height);
        hasMask = true;
    }

    /// <summary>Our camera's matrices in place of raylib's own (see <see cref="GlMatrices"/>); raylib stores them transposed.</summary>
    private static void Enter3D(ViewSetup view)
    {
        Raylib.BeginMode3D(placeholderCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
    }

    private static void DrawSky(ViewSetup view)
    {
        Raylib.ClearBackground(ToRl(view.SkyRows[0]));
        int bands = view.SkyRows.Length - 1;
        // The sky is opaque and covers the whole picture: drawn without blending it costs a good deal less.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < bands; i++)
        {
            int y0 = i * view.Height / bands, y1 = (i + 1) * view.Height / bands;
            Raylib.DrawRectangleGradientV(0, y0, view.Width, y1 - y0, ToRl(view.SkyRows[i]), ToRl(view.SkyRows[i + 1]));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    internal static Color ToRl(Color4 c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector4 ToVec4(Color4 c) => new(c.R, c.G, c.B, c.A);
}
