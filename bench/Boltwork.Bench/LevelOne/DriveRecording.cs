using Boltwork.Platform;
using Raylib_cs;

namespace Boltwork.Bench.LevelOne;

/// <summary>A mesh as a bare program holds it: which unit mesh, its colour, and the matrix raylib takes.</summary>
internal readonly record struct BareMesh(MeshShape Shape, Color Color, Matrix4x4 Transform);

/// <summary>One screen camera's part of a frame: where it looks from and which meshes of the recording it sees.</summary>
internal readonly record struct BareView(Camera3D Camera, int First, int Count);

/// <summary>
/// What every frame of the drive put on the screen: for each camera drawing onto the screen, its
/// pose and the meshes the renderer's own culling let through, at their poses and in their colours,
/// already in raylib's right-handed space (z mirrored, as the renderer's matrices do it).
/// </summary>
internal sealed class DriveRecording
{
    private static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly DrawList drawList = new();

    public List<BareMesh> Meshes { get; } = new();
    public List<BareView> Views { get; } = new();
    /// <summary>Per frame: the first view and how many.</summary>
    public List<(int First, int Count)> Frames { get; } = new();
    /// <summary>Meshes the renderer reported for the same frames, screen and render targets together.</summary>
    public long RendererMeshes { get; private set; }
    public long RendererDrawCalls { get; private set; }

    public void Capture(RenderSystem render)
    {
        RendererMeshes += render.LastFrame.Meshes;
        RendererDrawCalls += render.LastFrame.DrawCalls;
        SceneQuery.All(renderers);
        SceneQuery.All(cameras);
        cameras.RemoveAll(c => !c.IsActiveAndEnabled || c.TargetTexture != null);
        cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        int firstView = Views.Count;
        foreach (var camera in cameras)
        {
            drawList.Build(renderers, camera);
            int first = Meshes.Count;
            foreach (var group in drawList.Groups)
            {
                var colour = RaylibRenderBackend.ToRl(group.Color);
                foreach (var world in group.Instances) Meshes.Add(new BareMesh(group.Shape, colour, Matrix4x4.Transpose(world * mirrorZ)));
            }
            foreach (var t in drawList.Translucent) Meshes.Add(new BareMesh(t.Shape, RaylibRenderBackend.ToRl(t.Color), Matrix4x4.Transpose(t.World * mirrorZ)));
            Views.Add(new BareView(ToRaylib(camera), first, Meshes.Count - first));
        }
        Frames.Add((firstView, Views.Count - firstView));
    }

    private static Camera3D ToRaylib(Camera camera)
    {
        static Vector3 Mirror(Vector3 v) => v with { Z = -v.Z };
        var node = camera.Node;
        return new Camera3D(Mirror(node.Position), Mirror(node.Position + node.Forward), Mirror(node.Up), camera.FieldOfView, CameraProjection.Perspective);
    }
}
