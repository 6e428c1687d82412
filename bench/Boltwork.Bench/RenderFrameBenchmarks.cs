using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Platform;
using Raylib_cs;

namespace Boltwork.Bench;

/// <summary>
/// Frame time (1280×720 window, under xvfb: Mesa llvmpipe) of part-sized meshes through our renderer
/// (render system, instanced lit meshes, sky) beside a bare raylib loop drawing the same meshes one
/// draw call each with raylib's default material, in the same process and window.
/// </summary>
public class RenderFrameBenchmarks
{
    private RenderBenchScene scene = null!;
    private RaylibMeshes bareMeshes = null!;
    private Material bareMaterial;
    private (MeshShape Shape, Color Color, Matrix4x4 World)[] bare = Array.Empty<(MeshShape, Color, Matrix4x4)>();

    [Params(300, 2000)]
    public int Parts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new RenderBenchScene();
        scene.AddParts(Parts, new Vector3(0, 0, 0), spacing: Parts > 500 ? 1.1f : 2f);
        bareMeshes = new RaylibMeshes();
        bareMaterial = Raylib.LoadMaterialDefault();
        bare = scene.Meshes.Select(r => (r.Shape, RaylibRenderBackend.ToRl(r.Color), Matrix4x4.Transpose(r.WorldMatrix * Matrix4x4.CreateScale(1, 1, -1)))).ToArray();
        for (int i = 0; i < 10; i++) scene.Frame();
        Console.WriteLine($"// our renderer: {scene.Render.LastFrame}");
    }

    [Benchmark(Baseline = true)]
    public unsafe void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        // Our camera, mirrored into raylib's right-handed space like the meshes: the same picture.
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 22, 18), new Vector3(0, 0, -22), Axis.Up, 60, CameraProjection.Perspective));
        foreach (var (shape, color, world) in bare)
        {
            bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(bareMeshes[shape], bareMaterial, world);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OurRenderer() => scene.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        bareMeshes.Dispose();
        scene.Dispose();
    }
}
