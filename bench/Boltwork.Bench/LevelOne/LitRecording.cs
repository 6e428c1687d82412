using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Bench.LevelOne;

/// <summary>A mesh with what the lit shader needs: its unit mesh, colour, pattern and world matrix (our own space).</summary>
internal readonly record struct LitMesh(MeshShape Shape, Color4 Color, SurfacePattern Surface, Matrix4x4 World);

/// <summary>One screen camera's lit view: its matrices, the sun's map for it, and its meshes and casters in the recording.</summary>
internal readonly record struct LitView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, ShadowFit Shadow, int First, int Count, int FirstCaster, int CasterCount,
    int FirstGroup = 0, int GroupCount = 0, int FirstCasterGroup = 0, int CasterGroupCount = 0, int FirstTranslucent = 0, int FirstSkyRow = -1);

/// <summary>One draw call of the renderer: a mesh, its colour and pattern, and its instances' range in <see cref="LitRecording.Meshes"/> (or the casters).</summary>
internal readonly record struct LitGroup(MeshShape Shape, Color4 Color, SurfacePattern Surface, int First, int Count);

/// <summary>
/// The drive frame by frame as the lit renderer sees it: for each screen camera, the meshes it
/// draws and the shadow casters of its sun's map, as the renderer's own culling chose them.
/// </summary>
internal sealed class LitRecording
{
    /// <summary>The renderer's bands of sky from top to bottom.</summary>
    public const int SkyBands = 16;

    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly DrawList drawList = new();

    public List<LitMesh> Meshes { get; } = new();
    public List<(MeshShape Shape, Matrix4x4 World)> Casters { get; } = new();
    public List<LitView> Views { get; } = new();
    public List<LitGroup> Groups { get; } = new();
    public List<LitGroup> CasterGroups { get; } = new();
    /// <summary>The sky's colour rows of the views that clear to the sky, as the renderer works them out.</summary>
    public List<Color4> SkyRows { get; } = new();
    public List<(int First, int Count)> Frames { get; } = new();

    public void Capture(RenderSystem render)
    {
        SceneQuery.All(renderers);
        SceneQuery.All(cameras);
        cameras.RemoveAll(c => !c.IsActiveAndEnabled || c.TargetTexture != null);
        cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        int firstView = Views.Count;
        int size = RenderSystem.ShadowMapSize(render.Shadows);
        foreach (var camera in cameras)
        {
            drawList.Build(renderers, camera);
            int first = Meshes.Count, firstGroup = Groups.Count;
            foreach (var g in drawList.Groups)
            {
                Groups.Add(new LitGroup(g.Shape, g.Color, g.Surface, Meshes.Count, g.Instances.Count));
                foreach (var w in g.Instances) Meshes.Add(new LitMesh(g.Shape, g.Color, g.Surface, w));
            }
            int firstTranslucent = Meshes.Count;
            foreach (var t in drawList.Translucent) Meshes.Add(new LitMesh(t.Shape, t.Color, SurfacePattern.Plain, t.World));
            var fit = ShadowFit.For(camera, render.Lighting.SunDirection, size);
            int firstCaster = Casters.Count, firstCasterGroup = CasterGroups.Count;
            drawList.BuildCasters(renderers, camera.CullingMask, fit.View, fit.Min, fit.Max);
            foreach (var g in drawList.Groups)
            {
                CasterGroups.Add(new LitGroup(g.Shape, Color4.White, SurfacePattern.Plain, Casters.Count, g.Instances.Count));
                foreach (var w in g.Instances) Casters.Add((g.Shape, w));
            }
            int firstSkyRow = -1;
            if (camera.Clear == CameraClear.Sky)
            {
                firstSkyRow = SkyRows.Count;
                for (int i = 0; i <= SkyBands; i++)
                {
                    var ray = camera.ScreenPointToRay(new Vector2(camera.ViewportSize.Width * 0.5f, (float)i * camera.ViewportSize.Height / SkyBands));
                    SkyRows.Add(render.Lighting.SkyAt(MathF.Asin(Math.Clamp(ray.Direction.Y, -1f, 1f))));
                }
            }
            Views.Add(new LitView(GlMatrices.View(camera), GlMatrices.Projection(camera), camera.Node.Position, fit, first, Meshes.Count - first, firstCaster, Casters.Count - firstCaster,
                firstGroup, Groups.Count - firstGroup, firstCasterGroup, CasterGroups.Count - firstCasterGroup, firstTranslucent, firstSkyRow));
        }
        Frames.Add((firstView, Views.Count - firstView));
    }
}
