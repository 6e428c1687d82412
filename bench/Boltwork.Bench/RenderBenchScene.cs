using System.Numerics;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>A window with the render system and a field of part-sized meshes, shared by the rendering benchmarks.</summary>
internal sealed class RenderBenchScene : IDisposable
{
    private static readonly Color4[] colours =
    {
        new(0.9f, 0.3f, 0.2f), new(0.2f, 0.5f, 0.9f), new(0.95f, 0.8f, 0.2f), new(0.6f, 0.3f, 0.8f),
        new(0.3f, 0.75f, 0.4f), new(0.95f, 0.55f, 0.2f), new(0.8f, 0.8f, 0.8f), new(0.2f, 0.2f, 0.22f),
    };

    private static readonly (MeshShape Shape, Vector3 Size)[] parts =
    {
        (MeshShape.Box, new Vector3(1, 1, 1)), (MeshShape.Box, new Vector3(2, 0.5f, 1)),
        (MeshShape.Cylinder, new Vector3(1, 0.4f, 1)), (MeshShape.Wedge, new Vector3(1, 1, 1)),
    };

    public RenderBenchScene(int width = 1280, int height = 720)
    {
        if (!DisplayCheck.IsAvailable) throw new InvalidOperationException("The rendering benchmarks need a window: " + DisplayCheck.WhyNot + ".");
        // Without a data folder of its own the run gets a temporary one, removed when it ends.
        Host = new WindowHost(new WindowOptions { Width = width, Height = height, TargetFps = 0 });
        Render = RenderSystem.Install(Host.Engine, window: true);
        Camera = new SceneObject("camera").AddComponent(new Camera { IsMain = true });
        Camera.Node.Position = new Vector3(0, 22, -18);
        Camera.Node.LookAt(new Vector3(0, 0, 22));
    }

    public WindowHost Host { get; }
    public RenderSystem Render { get; }
    public Camera Camera { get; }
    public List<Renderer> Meshes { get; } = new();

    /// <summary>Lays <paramref name="count"/> parts out on a grid in view, in eight colours and four part shapes.</summary>
    public void AddParts(int count, Vector3 origin, float spacing = 1.4f, Node? parent = null)
    {
        // Somewhat more columns than rows: 300 parts give sqrt(375), rounded up to 20 columns, and
        // so 15 rows.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1.25f));
        for (int i = 0; i < count; i++)
        {
            var (shape, size) = parts[i % parts.Length];
            // The colour moves on only after all four shapes have had it, so 32 parts cover every
            // pair of shape and colour. Part 5 is the second shape in the second colour.
            var r = new SceneObject("part " + i, parent).AddComponent(new Renderer { Shape = shape, MeshSize = size, Color = colours[i / parts.Length % colours.Length] });
            // Set as a world position after parenting, so origin is not relative to the parent.
            r.Node.Position = origin + new Vector3((i % columns - columns / 2) * spacing * 1.5f, 0.5f, i / columns * spacing);
            r.Node.EulerAngles = new Vector3(0, i * 15 % 360, 0);
            Meshes.Add(r);
        }
    }

    /// <summary>One frame as the window host runs it.</summary>
    public void Frame()
    {
        // The engine draws between raylib's begin and end calls, and EndDrawing swaps the buffers.
        // The engine is told 1/60 s however long the frame really took.
        Raylib_cs.Raylib.BeginDrawing();
        Host.Engine.RunFrame(1f / 60f);
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose() => Host.Dispose();
}
