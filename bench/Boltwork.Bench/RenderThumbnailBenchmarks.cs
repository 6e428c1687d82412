/*
 * Times a thumbnail from drawing to read-back, using a second camera with its own render target.
 * The model stands at x = 500, well away from where the scene's main camera looks.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>One 512² thumbnail of a 40-part model: drawn on demand into its target and read back into a still texture.</summary>
public class RenderThumbnailBenchmarks
{
    private RenderBenchScene scene = null!;
    private Camera tileCamera = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new RenderBenchScene();
        var model = new SceneObject("model");
        model.Node.Position = new Vector3(500, 0, 0);
        scene.AddParts(40, new Vector3(500, 0, 0), spacing: 1.05f, parent: model.Node);
        // Disabled so that ordinary frames leave it out; RenderNow draws it when asked.
        tileCamera = new SceneObject("tile camera").AddComponent(new Camera { TargetTexture = new RenderTarget(512, 512), CullingMask = ~0, Enabled = false });
        tileCamera.Node.Position = new Vector3(500, 8, -10);
        tileCamera.Node.LookAt(new Vector3(500, 0, 4));
        scene.Frame();
    }

    [Benchmark]
    public void RenderAndReadBack()
    {
        scene.Render.RenderNow(tileCamera);
        // Disposed on each call, so textures don't pile up over the iterations.
        using var still = tileCamera.TargetTexture!.ReadBack();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
