using System.Numerics;
using Boltwork.Platform.UI;
using Raylib_cs;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Rendering;

/// <summary>
/// Frames where only calm meshes move are drawn again inside their rectangles alone, the rest of the
/// window's kept picture staying as it was: the picture must be the one a whole frame draws, pixel
/// for pixel, with shadows, multisampling, outlines and a see-through panel over the moving meshes.
/// Every other frame the car moves and the frame is drawn only where it moved; on the frame after,
/// nothing moves and the same picture is drawn whole, to compare with.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeptPictureTests
{
    private const int Frames = 40;

    /// <summary>On odd frames turns the calm car and hops it from side to side (where it was must be drawn again too); on even frames it holds still.</summary>
    private sealed class Wander : Component
    {
        private int frame;

        protected internal override void OnFrame()
        {
            if (++frame % 2 == 0) return;
            Node.Rotate(Axis.Up, 8f, Space.World);
            Node.Position = new Vector3(frame % 4 == 1 ? -1.2f : 1.2f, 0.4f, 0.05f * frame);
        }
    }

    /// <summary>Changes the label once, on a frame the car moves: a change outside the calm meshes.</summary>
    private sealed class Relabel : Component
    {
        public Label Label = null!;
        private int frame;

        protected internal override void OnFrame()
        {
            if (++frame == 15) Label.Text = "Changed";
        }
    }

    [WindowFact]
    public void AFrameDrawnOnlyWhereCalmMeshesMovedIsTheWholeFramePixelForPixel() => WindowThread.Run(() =>
    {
        var dir = Directory.CreateTempSubdirectory("boltwork-kept-").FullName;
        var shots = new List<(bool Partial, Raylib_cs.Image Shot)>();
        try
        {
            using (var host = new WindowHost(new WindowOptions { Width = 480, Height = 320, Frames = Frames, TargetFps = 0, FixedFrameSeconds = 1f / 30f, Antialiasing = true }, new RunServices { DataFolder = dir }))
            {
                var render = BuildScene(host);
                int frame = 0;
                host.Presented += () => shots.Add((render.PartialRegions != null, Raylib.LoadImageFromScreen()));
                // The next frame is drawn whole when nothing moves in it.
                host.AfterFrame += () => host.DrawOnlyWhatMoved = ++frame % 2 == 0;
                host.Run();
            }
            Assert.Equal(Frames, shots.Count);
            int partial = 0;
            for (int i = 2; i + 1 < shots.Count; i += 2)
            {
                var (kept, whole) = (shots[i], shots[i + 1]);
                Assert.False(whole.Partial);
                if (kept.Partial) partial++;
                var (differing, first) = Compare(kept.Shot, whole.Shot);
                Assert.True(differing == 0, $"frame {i + 1}: {differing} pixels differ from the same frame drawn whole, the first at {first}");
            }
            Assert.True(partial >= Frames / 2 - 3, $"{partial} of {Frames / 2} frames drawn only where the car moved");
        }
        finally
        {
            foreach (var (_, shot) in shots) Raylib.UnloadImage(shot);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    });

    private static (int Differing, (int X, int Y) First) Compare(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        (int X, int Y) first = (-1, -1);
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                if (p.R == q.R && p.G == q.G && p.B == q.B) continue;
                if (differing++ == 0) first = (x, y);
            }
        return (differing, first);
    }

    private static RenderSystem BuildScene(WindowHost host)
    {
        var render = RenderSystem.Install(host.Engine, window: true);
        render.Shadows = ShadowQuality.Soft;
        // A low sun from the left: the car's shadow reaches well beyond the car on the screen.
        render.Lighting.SunDirection = new Vector3(1f, -0.55f, 0.15f);
        UiSystem.Install(host.Engine, window: true);

        var camera = Camera(new Vector3(0, 5, -9), new Vector3(0, 0.5f, 0));
        camera.IsMain = true;
        var ground = Mesh(new Vector3(0, -0.05f, 0), color: new Color4(0.4f, 0.6f, 0.35f), size: new Vector3(40, 0.1f, 40));
        ground.Surface = SurfacePattern.Grass;
        ground.CastsShadows = false;
        Mesh(new Vector3(-3, 0.75f, 2), color: new Color4(0.8f, 0.7f, 0.6f), size: new Vector3(1.5f));
        // A stage the car stands on, near its edge on one side: its shadow falls on the stage, and over its edge onto the ground.
        Mesh(new Vector3(0, 0.2f, 0.5f), color: new Color4(0.7f, 0.72f, 0.76f), size: new Vector3(3.6f, 0.4f, 4f)).Surface = SurfacePattern.Tiles;
        Mesh(new Vector3(3.5f, 1f, 3), MeshShape.Cylinder, new Color4(0.5f, 0.3f, 0.2f), new Vector3(1, 2, 1));

        var car = new SceneObject("car");
        car.AddComponent(new CalmMotion());
        car.AddComponent(new Wander());
        Mesh(new Vector3(0, 0.5f, 0), color: new Color4(0.2f, 0.4f, 0.9f), size: new Vector3(2, 0.6f, 1.2f), parent: car.Node);
        var cabin = Mesh(new Vector3(0.2f, 1.1f, 0), color: new Color4(0.9f, 0.5f, 0.1f), size: new Vector3(0.9f, 0.6f, 1f), parent: car.Node);
        Mesh(new Vector3(-0.7f, 0.3f, 0.7f), MeshShape.Cylinder, new Color4(0.1f, 0.1f, 0.1f), new Vector3(0.6f, 0.3f, 0.6f), parent: car.Node).Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var outline = cabin.Owner.AddComponent<Outline>();
        outline.RegisterHierarchy();
        outline.OutlineColor = new Color4(1, 0.9f, 0.2f);

        var ui = UiFactory.Canvas("ui");
        ui.ReferenceResolution = new Vector2(480, 320);
        UiFactory.Panel(ui.Node, "panel", new Vector2(200, 90), new Color4(0.1f, 0.12f, 0.16f, 0.7f), 12, new Vector2(-60, 20));
        var label = UiFactory.Label(ui.Node, "label", "Calm", new Vector2(160, 30), position: new Vector2(-150, 120));
        ui.Owner.AddComponent(new Relabel { Label = label });
        return render;
    }
}
