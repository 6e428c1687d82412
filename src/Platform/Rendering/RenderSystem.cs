using System.Numerics;

namespace Boltwork.Platform;

/// <summary>What the last frame drew.</summary>
public readonly record struct RenderStats(int Cameras, int Meshes, int DrawCalls);

/// <summary>One camera's share of a frame: its view and what it draws, worked out before anything is drawn.</summary>
internal sealed class CameraPass
{
    public readonly ViewSetup View = new();
    public readonly DrawList List = new();
    public Camera Camera = null!;
    public bool OnScreen;
    /// <summary>The picture's size against the camera's viewport (below 1 at a resolution scale).</summary>
    public float Scale = 1f;
}

/// <summary>
/// Draws the scene: the screen is cleared to the sky, then every enabled camera draws in order of
/// depth (lowest first) the renderers on the layers of its mask, into its render target or onto the
/// screen, and outlines go over the screen cameras' pictures. The UI, added after this system, draws
/// over all of it in its own turn. Without a window the null backend stands in and nothing is drawn.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "An engine system ends with its engine: what it holds is released in Shutdown.")]
public sealed class RenderSystem : EngineSystem
{
    internal const int SkyBands = 16;

    private readonly IRenderBackend backend;
    private readonly List<Renderer> renderers = new();
    private readonly List<Renderer> pictureRenderers = new();
    // What the views being prepared draw from: the scene's renderers, or a picture's own.
    private List<Renderer> source = null!;
    private readonly List<Camera> cameras = new();
    private readonly List<Outline> outlines = new();
    private readonly DrawList casterList = new();
    private readonly OutlineDraw outlineDraw = new();
    // Each camera drawn this frame: its view and its draw list, all worked out before anything is drawn.
    private readonly List<CameraPass> passes = new();
    private int passCount;
    private readonly CameraPass nowPass = new();
    // The pass being prepared or drawn.
    private ViewSetup view = null!;
    private DrawList drawList = null!;
    private int frameMeshes;

    // The frame whose drawn poses are in use (-1: the simulated poses).
    private long drawnFrame = -1;

    private RenderSystem(Engine engine, IRenderBackend backend)
    {
        Engine = engine;
        this.backend = backend;
    }

    /// <summary>
    /// Adds the renderer to <paramref name="engine"/>. With <paramref name="window"/> the host's window
    /// must already be open (graphics resources are made at once); without it nothing is drawn.
    /// An engine has one render system: installing again returns it.
    /// </summary>
    public static RenderSystem Install(Engine engine, bool window)
    {
        if (engine.GetSystem<RenderSystem>() is { } existing) return existing;
        if (window && !DisplayCheck.IsAvailable) throw new InvalidOperationException("Cannot draw: " + DisplayCheck.WhyNot + ".");
        return Install(engine, window ? new RaylibRenderBackend() : new NullRenderBackend());
    }

    internal static RenderSystem Install(Engine engine, IRenderBackend backend)
    {
        var system = new RenderSystem(engine, backend);
        engine.AddSystem(system);
        return system;
    }

    public Engine Engine { get; }

    public SceneLighting Lighting { get; } = new();

    /// <summary>The time this run's pictures drawn on demand may take a frame.</summary>
    public PictureBudget PictureBudget { get; } = new();

    /// <summary>Multisampled edges in the window's picture (its canvas follows this from the next frame).</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>The sun's shadows in every camera's picture (thumbnails too).</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.Soft;

    /// <summary>Texels along a side of the sun's depth map at this quality.</summary>
    /// <summary>
    /// Size of the screen cameras' picture against the window (0.25 to 1). Below 1 they draw into a
    /// smaller picture that is stretched over the window; the UI, drawn afterwards, stays sharp.
    /// </summary>
    public float ResolutionScale
    {
        get => resolutionScale;
        set => resolutionScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.25f, 1f);
    }

    private float resolutionScale = 1f;
    private RenderTarget? scaledScreen;

    public static int ShadowMapSize(ShadowQuality quality) => quality == ShadowQuality.Soft ? 2048 : 1024;

    /// <summary>False on the null renderer (no window).</summary>
    public bool DrawsPictures => backend.DrawsPictures;

    public RenderStats LastFrame { get; private set; }

    /// <summary>A mix of everything the last frame drew: the same value, the same picture.</summary>
    public ulong FrameSignature => signature.Value;

    private readonly PictureSignature signature = new();

    /// <summary>
    /// The same mix without the meshes under a <see cref="CalmMotion"/>: while it stays the same, only
    /// those meshes moved. Equal to <see cref="FrameSignature"/> when no such marker is active.
    /// </summary>
    public ulong SignatureWithoutCalmMotion => calmFramesPerSecond > 0 ? restSignature.Value : signature.Value;

    /// <summary>The lowest frame rate the active <see cref="CalmMotion"/> markers allow; 0 without one.</summary>
    public int CalmFramesPerSecond => calmFramesPerSecond;

    private readonly PictureSignature restSignature = new();
    private readonly List<CalmMotion> calmMarkers = new();
    private readonly List<bool> calmRenderers = new();
    private int calmFramesPerSecond;

    /// <summary>
    /// Work out what the frame would draw and its <see cref="FrameSignature"/>, but draw nothing: the
    /// window host keeps the last picture on screen while nothing changes.
    /// </summary>
    public bool SignOnly { get; set; }

    /// <summary>The window's kept picture this frame (set by the window host; null: drawing straight onto the window).</summary>
    internal FrameCanvas? Canvas
    {
        get => canvas;
        set
        {
            if (canvas == value) return;
            canvas = value;
            backend.UseCanvas(value);
        }
    }

    private FrameCanvas? canvas;

    /// <summary>The window's record of where a frame's time goes (set by the window host).</summary>
    internal FrameTrace? Trace { get; set; }

    /// <summary>
    /// Whether a frame in which only calm meshes moved may be drawn again inside their rectangles
    /// alone, the rest of the kept picture staying as it was (the window host's pacing turns it on).
    /// </summary>
    internal bool DrawsOnlyWhatMoved { get; set; }

    /// <summary>The rectangles this frame was drawn in, null when it was drawn whole; the UI paints inside the same ones.</summary>
    internal IReadOnlyList<PixelRect>? PartialRegions => partial ? regions : null;

    private readonly List<PixelRect> regions = new();
    private readonly List<PixelRect> calmRectsDrawn = new();
    private readonly List<PixelRect> calmRectsNow = new();
    private readonly HashSet<Renderer> calmSet = new(ReferenceEqualityComparer.Instance);
    private bool partial;
    private ulong keptRest;
    private bool keptValid;

    /// <summary>Drawn again only where something moved when it covers at most this share of the screen.</summary>
    public const float MostOfScreenRedrawn = 0.6f;

    public override void Draw()
    {
        partial = false;
        if (!backend.DrawsPictures) return;
        if (!SignOnly) Trace?.Begin(FrameStage.Prepare);
        frameMeshes = 0;
        signature.Reset();
        signature.Add(Lighting.SkyHorizon);
        signature.Add(Lighting.SunDirection);
        signature.Add(Engine.Screen.Width);
        signature.Add(Engine.Screen.Height);
        signature.Add(resolutionScale);
        signature.Add((int)Shadows);
        restSignature.Reset();
        restSignature.AddValue(signature.Value);
        drawnFrame = Engine.Clock.FrameCount;
        Engine.GetSystem<PhysicsWorld>()?.PrepareDrawnPoses();
        bool signOnly = SignOnly;
        SceneQuery.All(renderers);
        source = renderers;
        SceneQuery.All(outlines);
        FindCalmRenderers();
        CollectCameras();
        var screen = signOnly ? null : ScaledScreen();
        // A screen camera that paints its whole picture (sky or colour) hides every screen camera drawn before it.
        int shownFrom = 0;
        for (int i = cameras.Count - 1; i >= 0; i--)
            if (cameras[i].TargetTexture == null && cameras[i].Clear != CameraClear.DepthOnly) { shownFrom = i; break; }
        passCount = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            bool onScreen = camera.TargetTexture == null;
            if (onScreen && i < shownFrom) continue;
            if (passCount == passes.Count) passes.Add(new CameraPass());
            var pass = passes[passCount++];
            Prepare(pass, camera, onScreen, onScreen ? screen : null);
            Sign(camera);
        }
        if (signOnly) return;
        partial = DecideRegions(screen);
        if (partial) DrawRegions();
        else DrawWhole(screen);
        LastFrame = new RenderStats(passCount, frameMeshes, backend.TakeDrawCallCount());
    }

    /// <summary>
    /// Draws the frame again whole after it was drawn only where calm meshes moved: the UI found that
    /// its own picture changed, so the kept picture around the rectangles no longer holds.
    /// </summary>
    internal void DrawAgainWhole()
    {
        if (!partial) return;
        partial = false;
        if (Canvas != null) Canvas.Clip = null;
        DrawWhole(null);
    }

    private void DrawWhole(RenderTarget? screen)
    {
        backend.ClearScreen(Lighting.SkyHorizon);
        if (screen != null) backend.ClearTarget(screen, Lighting.SkyHorizon);
        for (int i = 0; i < passCount; i++)
        {
            Use(passes[i]);
            Trace?.Begin(FrameStage.Shadows);
            PrepareShadows(passes[i]);
            Trace?.Begin(FrameStage.Views);
            DrawView(passes[i]);
        }
        if (screen != null) backend.PresentScaled(screen, Engine.Screen.Width, Engine.Screen.Height);
    }

    /// <summary>The sky and every screen camera again, but only inside this frame's rectangles; the sun's map once a camera.</summary>
    private void DrawRegions()
    {
        var canvas = Canvas!;
        canvas.SaveRowsBelow(regions);
        foreach (var region in regions)
        {
            canvas.Clip = region;
            backend.ClearScreen(Lighting.SkyHorizon);
        }
        for (int i = 0; i < passCount; i++)
        {
            Use(passes[i]);
            canvas.Clip = null;
            Trace?.Begin(FrameStage.Shadows);
            PrepareShadows(passes[i]);
            Trace?.Begin(FrameStage.Views);
            foreach (var region in regions)
            {
                canvas.Clip = region;
                DrawView(passes[i]);
            }
        }
        canvas.Clip = null;
    }

    /// <summary>
    /// Whether this frame may be drawn only where calm meshes move: the kept picture is last frame's,
    /// everything but the calm meshes is as it was then, every camera draws onto the screen at full
    /// size, and what moved (here and last frame) covers little of the screen. Fills <see cref="regions"/>.
    /// </summary>
    private bool DecideRegions(RenderTarget? scaled)
    {
        calmRectsNow.Clear();
        // What the canvas holds is followed whenever it could be drawn again in part, so that a whole
        // frame can be followed by a partial one.
        bool possible = Canvas != null && calmFramesPerSecond > 0 && scaled == null;
        for (int i = 0; i < passCount && possible; i++) possible = passes[i].OnScreen;
        if (!possible)
        {
            keptValid = false;
            calmRectsDrawn.Clear();
            return false;
        }
        for (int i = 0; i < passCount; i++) AddCalmRects(passes[i], calmRectsNow);
        bool same = keptValid && Canvas!.HoldsLastFrame && restSignature.Value == keptRest;
        keptRest = restSignature.Value;
        keptValid = true;
        regions.Clear();
        regions.AddRange(calmRectsNow);
        regions.AddRange(calmRectsDrawn);
        calmRectsDrawn.Clear();
        calmRectsDrawn.AddRange(calmRectsNow);
        if (!same || !DrawsOnlyWhatMoved) return false;
        CalmRegions.Merge(regions);
        long area = 0;
        foreach (var r in regions) area += r.Area;
        return area <= MostOfScreenRedrawn * Engine.Screen.Width * Engine.Screen.Height;
    }

    /// <summary>Where this camera's calm meshes and their shadows lie on the screen.</summary>
    private void AddCalmRects(CameraPass pass, List<PixelRect> into)
    {
        var camera = pass.Camera;
        var screen = new PixelRect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        // Outlines round calm meshes reach beyond them by their width.
        int pad = CalmRegions.Margin;
        foreach (var outline in outlines)
        {
            if (!outline.IsActiveAndEnabled) continue;
            foreach (var r in outline.Renderers)
                if (r.Exists() && calmSet.Contains(r)) { pad = Math.Max(pad, (int)MathF.Ceiling(Math.Clamp(outline.Width, 0f, 16f)) + 2 + CalmRegions.Margin); break; }
        }
        // Shadows fall on whatever this camera draws; nothing it draws lies below the lowest of it.
        bool shadows = Shadows != ShadowQuality.Off;
        float floor = float.MaxValue, shadowPad = 0f;
        if (shadows)
        {
            var groups = pass.List.Groups;
            for (int g = 0; g < groups.Count; g++)
            {
                var unit = MeshGeometry.UnitBounds(groups[g].Shape);
                foreach (var m in groups[g].Instances) floor = MathF.Min(floor, unit.Transformed(m).Min.Y);
            }
            var fit = ShadowFit.For(camera, Lighting.SunDirection, ShadowMapSize(Shadows));
            // The map's texels and its soft filter reach a little beyond the caster's own outline.
            shadowPad = (fit.Max.X - fit.Min.X) / ShadowMapSize(Shadows) * (Shadows == ShadowQuality.Soft ? 5f : 2f);
        }
        Span<Vector3> points = stackalloc Vector3[16];
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!calmRenderers[i] || !r.IsActiveAndEnabled || r.Color.A <= 0f || (camera.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            var world = r.DrawnWorldMatrix(drawnFrame);
            CalmRegions.Corners(r.Shape, world, 0f, points);
            into.Add(CalmRegions.OnScreen(camera, points[..8], pad, screen));
            if (!shadows || !r.CastsShadows || r.Color.A < 0.999f) continue;
            CalmRegions.Corners(r.Shape, world, shadowPad, points);
            float lowest = float.MaxValue;
            for (int k = 0; k < 8; k++) lowest = MathF.Min(lowest, points[k].Y);
            float stop = CalmRegions.SolidFloorUnder(points[..8], Lighting.SunDirection, pass.List.Groups, MathF.Min(floor, lowest), shadowPad);
            into.Add(CalmRegions.ShadowReach(Lighting.SunDirection, stop, points) ? CalmRegions.OnScreen(camera, points, pad, screen) : screen);
        }
    }

    /// <summary>
    /// Draws <paramref name="camera"/> once into its render target now, enabled or not (a thumbnail
    /// taken at the end of a frame). Does nothing without a window or once the target is freed.
    /// </summary>
    public void RenderNow(Camera camera) => RenderNow(camera, null);

    /// <summary>
    /// The same, drawing only the renderers at and under <paramref name="within"/> (a tile's model):
    /// the picture's cost then grows with the model, not with the scene around it.
    /// </summary>
    public void RenderNow(Camera camera, Node? within)
    {
        if (camera.TargetTexture == null) throw new InvalidOperationException($"Camera on '{camera.Name}' has no render target to draw into.");
        if (!backend.DrawsPictures || camera.TargetTexture.IsDisposed) return;
        // Taken outside the frame's drawing: everything stands where it is.
        drawnFrame = -1;
        pictureRenderers.Clear();
        if (within != null) within.Owner.GetComponentsInChildren(pictureRenderers);
        else SceneQuery.All(pictureRenderers);
        source = pictureRenderers;
        Prepare(nowPass, camera, onScreen: false, screen: null);
        PrepareShadows(nowPass);
        DrawView(nowPass);
    }

    internal Texture ReadBack(RenderTarget target) => backend.ReadBack(target);

    /// <summary>A texture's pixels in main memory (RGBA, rows top-down as it is shown); zeros without a window.</summary>
    public byte[] ReadPixels(Texture texture) => backend.ReadPixels(texture);

    /// <summary>A texture made from pixels in main memory (RGBA, rows top-down); without a window it has the size and no pixels.</summary>
    public Texture MakeTexture(int width, int height, byte[] rgba) => backend.Upload(width, height, rgba);

    public override void Shutdown()
    {
        scaledScreen?.Dispose();
        backend.Dispose();
    }

    /// <summary>The smaller picture the screen cameras draw into at a resolution scale below 1; null at full size.</summary>
    private RenderTarget? ScaledScreen()
    {
        if (resolutionScale >= 0.999f)
        {
            scaledScreen?.Dispose();
            scaledScreen = null;
            return null;
        }
        int w = Math.Max(1, (int)MathF.Round(Engine.Screen.Width * resolutionScale)), h = Math.Max(1, (int)MathF.Round(Engine.Screen.Height * resolutionScale));
        if (scaledScreen is { IsDisposed: false } t && t.Width == w && t.Height == h) return t;
        scaledScreen?.Dispose();
        return scaledScreen = new RenderTarget(w, h, 24);
    }

    /// <summary>Enabled cameras, by depth; cameras of equal depth keep scene order.</summary>
    private void CollectCameras()
    {
        SceneQuery.All(cameras);
        // A camera whose target was freed has nowhere to draw.
        cameras.RemoveAll(c => !c.IsActiveAndEnabled || c.TargetTexture is { IsDisposed: true });
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    /// <summary>The camera's view and draw list for this frame.</summary>
    private void Prepare(CameraPass pass, Camera camera, bool onScreen, RenderTarget? screen)
    {
        pass.Camera = camera;
        pass.OnScreen = onScreen;
        pass.Scale = screen == null ? 1f : (float)screen.Width / Math.Max(1, camera.ViewportSize.Width);
        Use(pass);
        PrepareView(camera, screen);
        drawList.Build(source, camera, camera.ViewMatrix, drawnFrame);
        frameMeshes += drawList.MeshCount;
    }

    private void Use(CameraPass pass)
    {
        view = pass.View;
        drawList = pass.List;
    }

    private void DrawView(CameraPass pass)
    {
        var camera = pass.Camera;
        backend.BeginView(view);
        // By index: the lists are handed out as interfaces, whose foreach would box an enumerator.
        var groups = drawList.Groups;
        for (int i = 0; i < groups.Count; i++) backend.DrawGroup(groups[i]);
        var translucent = drawList.TranslucentGroups;
        for (int i = 0; i < translucent.Count; i++) backend.DrawTranslucent(translucent[i]);
        if (pass.OnScreen)
            foreach (var outline in outlines)
                if (outline.IsActiveAndEnabled && PrepareOutline(outline, camera, pass.Scale))
                    backend.DrawOutline(view, outlineDraw);
        backend.EndView();
    }

    /// <summary>Which renderers hang under an active <see cref="CalmMotion"/> (by index in <see cref="renderers"/>).</summary>
    private void FindCalmRenderers()
    {
        calmFramesPerSecond = 0;
        calmRenderers.Clear();
        calmSet.Clear();
        SceneQuery.All(calmMarkers);
        for (int i = calmMarkers.Count - 1; i >= 0; i--)
            if (!calmMarkers[i].IsActiveAndEnabled || calmMarkers[i].FramesPerSecond <= 0) calmMarkers.RemoveAt(i);
        if (calmMarkers.Count == 0) return;
        calmFramesPerSecond = int.MaxValue;
        foreach (var marker in calmMarkers) calmFramesPerSecond = Math.Min(calmFramesPerSecond, marker.FramesPerSecond);
        for (int i = 0; i < renderers.Count; i++)
        {
            bool calm = false;
            for (var n = renderers[i].Node; n != null && !calm; n = n.Parent)
                foreach (var marker in calmMarkers)
                    if (marker.Node == n) { calm = true; break; }
            calmRenderers.Add(calm);
            if (calm) calmSet.Add(renderers[i]);
        }
    }

    /// <summary>What the camera shows apart from the calm meshes: every other renderer it may draw, seen or not.</summary>
    private void SignRest(Camera camera)
    {
        var rest = restSignature;
        rest.AddIdentity(camera.TargetTexture);
        rest.Add(view.View);
        rest.Add(view.Projection);
        rest.Add((int)view.Clear);
        rest.Add(view.Background);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (calmRenderers[i] || !r.IsActiveAndEnabled || (camera.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            rest.Add((int)r.Shape);
            rest.Add((int)r.Surface);
            rest.Add(r.Color);
            rest.Add(r.DrawnWorldMatrix(drawnFrame));
        }
        foreach (var outline in outlines)
            if (outline.IsActiveAndEnabled) { rest.Add(outline.OutlineColor); rest.AddIdentity(outline); }
    }

    private void Sign(Camera camera)
    {
        if (calmFramesPerSecond > 0) SignRest(camera);
        signature.AddIdentity(camera.TargetTexture);
        signature.Add(view.View);
        signature.Add(view.Projection);
        signature.Add((int)view.Clear);
        signature.Add(view.Background);
        var groups = drawList.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            signature.Add((int)g.Shape);
            signature.Add((int)g.Surface);
            signature.Add(g.Color);
            for (int k = 0; k < g.Instances.Count; k++) signature.Add(g.Instances[k]);
        }
        var translucent = drawList.Translucent;
        for (int i = 0; i < translucent.Count; i++)
        {
            signature.Add(translucent[i].Color);
            signature.Add(translucent[i].World);
        }
        foreach (var outline in outlines)
            if (outline.IsActiveAndEnabled) { signature.Add(outline.OutlineColor); signature.AddIdentity(outline); }
    }

    private void PrepareView(Camera camera, RenderTarget? screen)
    {
        var (w, h) = camera.ViewportSize;
        view.Target = screen ?? camera.TargetTexture;
        view.IsScreen = camera.TargetTexture == null;
        if (screen != null) (w, h) = (screen.Width, screen.Height);
        view.Width = w;
        view.Height = h;
        view.View = GlMatrices.View(camera);
        view.Projection = GlMatrices.Projection(camera);
        view.Eye = camera.Node.Position;
        view.Clear = camera.Clear;
        view.Background = camera.BackgroundColor;
        view.Lighting = Lighting;
        if (camera.Clear != CameraClear.Sky) return;
        for (int i = 0; i <= SkyBands; i++)
        {
            var ray = camera.ScreenPointToRay(new Vector2(camera.ViewportSize.Width * 0.5f, (float)i * camera.ViewportSize.Height / SkyBands));
            view.SkyRows[i] = Lighting.SkyAt(MathF.Asin(Math.Clamp(ray.Direction.Y, -1f, 1f)));
        }
    }

    /// <summary>Draws the sun's depth map for this camera and tells the view how to read it.</summary>
    private void PrepareShadows(CameraPass pass)
    {
        var camera = pass.Camera;
        view.ShadowParams = Vector4.Zero;
        if (Shadows == ShadowQuality.Off) return;
        int size = ShadowMapSize(Shadows);
        float farthest = float.MaxValue;
        if (!pass.OnScreen)
        {
            // A picture into a target (a tile) holds little: its map covers only as far as what it
            // draws, and a smaller map of that is sharper than the screen's of its whole reach.
            farthest = FarthestDrawn(pass);
            if (camera.TargetTexture is { } target && Math.Max(target.Width, target.Height) <= 512) size = Math.Min(size, 1024);
        }
        var fit = ShadowFit.For(camera, Lighting.SunDirection, size, farthest);
        var (min, max) = (fit.Min, fit.Max);
        PixelRect? within = null;
        if (pass.OnScreen && passCount == 1)
        {
            // Only calm meshes moved since the map was drawn for this same fit: it changes only where
            // they stand now or stood then, and only the casters reaching there are drawn again.
            var now = CalmCastersAcrossTheSun(fit.View);
            if (partial && calmCastersKept is { } then && backend.ShadowMapHolds(fit, size))
            {
                var part = MapTexels(fit, size, Union(now, then));
                within = part;
                float texelX = (fit.Max.X - fit.Min.X) / size, texelY = (fit.Max.Y - fit.Min.Y) / size;
                min = new Vector3(fit.Min.X + part.X * texelX, fit.Min.Y + part.Y * texelY, fit.Min.Z);
                max = new Vector3(fit.Min.X + part.Right * texelX, fit.Min.Y + part.Bottom * texelY, fit.Max.Z);
            }
            calmCastersKept = now;
        }
        else if (pass.OnScreen) calmCastersKept = null;
        casterList.BuildCasters(source, camera.CullingMask, fit.View, min, max, drawnFrame);
        backend.DrawShadowMap(fit, casterList.Groups, size, within);
        view.ShadowMatrix = fit.ViewProjection;
        float texel = 1f / size;
        view.ShadowParams = Shadows == ShadowQuality.Soft ? new Vector4(12, 2.2f, texel, 0.8f) : new Vector4(1, 0, texel, 0.8f);
    }

    // Across the sun (x, y of its space), where the calm meshes casting shadows stood when the screen's map was last drawn.
    private (Vector2 Min, Vector2 Max)? calmCastersKept;

    /// <summary>The box across the sun around every calm mesh that casts a shadow (empty: min above max).</summary>
    private (Vector2 Min, Vector2 Max) CalmCastersAcrossTheSun(in Matrix4x4 sunView)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var r in calmSet)
        {
            if (!r.CastsShadows || !r.IsActiveAndEnabled || r.Color.A < 0.999f) continue;
            var box = MeshGeometry.UnitBounds(r.Shape).Transformed(r.DrawnWorldMatrix(drawnFrame) * sunView);
            lo = Vector2.Min(lo, new Vector2(box.Min.X, box.Min.Y));
            hi = Vector2.Max(hi, new Vector2(box.Max.X, box.Max.Y));
        }
        return (lo, hi);
    }

    private static (Vector2 Min, Vector2 Max) Union((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        (Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    /// <summary>The map's texels (GL's rows, from the bottom) covering a box across the sun, a texel more each side; empty for an empty box.</summary>
    private static PixelRect MapTexels(in ShadowFit fit, int size, (Vector2 Min, Vector2 Max) box)
    {
        if (box.Min.X > box.Max.X || box.Min.Y > box.Max.Y) return default;
        float sx = size / (fit.Max.X - fit.Min.X), sy = size / (fit.Max.Y - fit.Min.Y);
        int x0 = Math.Clamp((int)MathF.Floor((box.Min.X - fit.Min.X) * sx) - 1, 0, size), x1 = Math.Clamp((int)MathF.Ceiling((box.Max.X - fit.Min.X) * sx) + 1, 0, size);
        int y0 = Math.Clamp((int)MathF.Floor((box.Min.Y - fit.Min.Y) * sy) - 1, 0, size), y1 = Math.Clamp((int)MathF.Ceiling((box.Max.Y - fit.Min.Y) * sy) + 1, 0, size);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>How far along its view the farthest mesh the pass draws reaches (a little beyond).</summary>
    private static float FarthestDrawn(CameraPass pass)
    {
        float farthest = 0f;
        var view = pass.Camera.ViewMatrix;
        var groups = pass.List.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var unit = MeshGeometry.UnitBounds(groups[g].Shape);
            foreach (var m in groups[g].Instances) farthest = MathF.Max(farthest, unit.Transformed(m * view).Max.Z);
        }
        return farthest > 0f ? farthest + 1f : float.MaxValue;
    }

    /// <summary>Fills <see cref="outlineDraw"/> with what this camera sees of the outline; false if nothing.</summary>
    private bool PrepareOutline(Outline outline, Camera camera, float scale)
    {
        var d = outlineDraw;
        d.Meshes.Clear();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool behind = false;
        foreach (var r in outline.Renderers)
        {
            if (!r.Exists() || !r.IsActiveAndEnabled) continue;
            if ((camera.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            var world = r.DrawnWorldMatrix(drawnFrame);
            d.Meshes.Add((r.Shape, world));
            var b = MeshGeometry.UnitBounds(r.Shape).Transformed(world);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner) * new Vector3(scale, scale, 1f);
                if (p.Z < camera.NearPlane) { behind = true; continue; }
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        }
        if (d.Meshes.Count == 0) return false;
        d.OutlineColor = outline.OutlineColor;
        d.FillColor = outline.FillColor;
        d.Width = Math.Clamp(outline.Width * scale, 0f, 16f);
        // A corner behind the eye projects nowhere useful: take the whole picture.
        if (behind) { minX = 0; minY = 0; maxX = view.Width; maxY = view.Height; }
        float pad = d.Width + 2;
        int x0 = Math.Clamp((int)MathF.Floor(minX - pad), 0, view.Width), y0 = Math.Clamp((int)MathF.Floor(minY - pad), 0, view.Height);
        int x1 = Math.Clamp((int)MathF.Ceiling(maxX + pad), 0, view.Width), y1 = Math.Clamp((int)MathF.Ceiling(maxY + pad), 0, view.Height);
        if (x1 <= x0 || y1 <= y0) return false;
        (d.X, d.Y, d.W, d.H) = (x0, y0, x1 - x0, y1 - y0);
        return true;
    }
}
