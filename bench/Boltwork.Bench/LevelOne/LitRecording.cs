using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Bench.LevelOne;

/// <summary>A mesh with what the lit shader needs: its unit mesh, colour, pattern and world matrix (our own space).</summary>
internal readonly record struct LitMesh(MeshShape Shape, Color4 Color, SurfacePattern Surface, Matrix4x4 World);

/// <summary>One screen camera's lit view: its matrices, the sun's map for it, and its meshes and casters in the recording.</summary>
internal readonly record struct LitView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, ShadowFit Shadow, int First, int Count, int FirstCaster, int CasterCount);

/// <summary>
/// The drive frame by frame as the lit renderer sees it: for each screen camera, the meshes it
/// draws and the shadow casters of its sun's map, as the renderer's own culling chose them.
/// </summary>
internal sealed class LitRecording
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly DrawList drawList = new();

    public List<LitMesh> Meshes { get; } = new();
    public List<(MeshShape Shape, Matrix4x4 World)> Casters { get; } = new();
    public List<LitView> Views { get; } = new();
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
            int first = Meshes.Count;
            foreach (var g in drawList.Groups)
                foreach (var w in g.Instances) Meshes.Add(new LitMesh(g.Shape, g.Color, g.Surface, w));
            foreach (var t in drawList.Translucent) Meshes.Add(new LitMesh(t.Shape, t.Color, SurfacePattern.Plain, t.World));
            var fit = ShadowFit.For(camera, render.Lighting.SunDirection, size);
            int firstCaster = Casters.Count;
            drawList.BuildCasters(renderers, camera.CullingMask, fit.View, fit.Min, fit.Max);
            foreach (var g in drawList.Groups)
                foreach (var w in g.Instances) Casters.Add((g.Shape, w));
            Views.Add(new LitView(GlMatrices.View(camera), GlMatrices.Projection(camera), camera.Node.Position, fit, first, Meshes.Count - first, firstCaster, Casters.Count - firstCaster));
        }
        Frames.Add((firstView, Views.Count - firstView));
    }
}
