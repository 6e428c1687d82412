/*
 * Times the search for renderers and their grouping for one camera, without a window or any
 * drawing. Setup lays out the grid and runs one frame; each measured call then refills the same
 * list and draw list, so the memory figures show what the calls themselves allocate.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>The renderer's C# work per camera and frame, headless: finding the renderers and grouping what the camera sees.</summary>
[MemoryDiagnoser]
public class RenderDrawListBenchmarks
{
    private HeadlessHost host = null!;
    private Camera camera = null!;
    private readonly List<Renderer> renderers = new();
    private readonly DrawList list = new();

    [Params(300, 2000)]
    public int Parts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        camera = new SceneObject("camera").AddComponent(new Camera());
        camera.Node.Position = new Vector3(0, 22, -18);
        camera.Node.LookAt(new Vector3(0, 0, 22));
        var colours = new[] { Color4.Red, Color4.Green, Color4.Blue, Color4.White, Color4.Black, new Color4(1, 1, 0) };
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Parts * 1.25f));
        for (int i = 0; i < Parts; i++)
        {
            // Shape and colour repeat together every 12 parts, giving 12 different pairs at either
            // part count.
            var r = new SceneObject("part").AddComponent(new Renderer { Shape = (MeshShape)(i % 4), Color = colours[i % colours.Length] });
            r.Node.Position = new Vector3((i % columns - columns / 2) * 1.6f, 0.5f, i / columns * 1.1f);
        }
        host.RunFrame();
    }

    [Benchmark]
    public int FindAndGroup()
    {
        SceneQuery.All(renderers);
        list.Build(renderers, camera);
        // Returning the count keeps the measured work from being optimised away.
        return list.MeshCount;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
