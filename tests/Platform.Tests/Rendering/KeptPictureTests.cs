using System.Numerics;
using Boltwork.Platform.UI;
using Raylib_cs;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Rendering;

/// <summary>
/// Frames where only calm meshes move are drawn again inside their rectangles alone, the rest of the
/// window's kept picture staying as it was: the picture must be the one a whole frame draws, pixel
/// for pixel, with shadows, multisampling, outlines and a see-through panel over the moving meshes.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeptPictureTests
{
    private const int Frames = 24;

    /// <summary>Turns the calm car every frame and hops it from side to side: where it was must be drawn again too.</summary>
    private sealed class Wander : Component
    {
        private int frame;

        protected internal override void OnFrame()
        {
            Node.Rotate(Axis.Up, 60f * GameTime.DeltaTime, Space.World);
            Node.Position = new Vector3(++frame % 2 == 0 ? -1.2f : 1.2f, 0, 0.05f * frame);
        }
    }

    /// <summary>Changes the label once, part-way: a change outside the calm meshes.</summary>
    private sealed class Relabel : Component
    {
        public Label Label = null!;
        private int frame;

        protected internal override void OnFrame()
        {
            if (++frame == 14) Label.Text = "Changed";
        }
    }

    private static (Raylib_cs.Image Shot, int PartialFrames) Draw(bool drawOnlyWhatMoved, string dir)
    {
        string path = Path.Combine(dir, drawOnlyWhatMoved ? "kept.png" : "whole.png");
        using var host = new WindowHost(new WindowOptions
        {
            Width = 480, Height = 320, Frames = Frames, TargetFps = 0, FixedFrameSeconds = 1f / 30f,
            ScreenshotPath = path, Antialiasing = true, SkipUnchangedFrames = drawOnlyWhatMoved,
        }, new RunServices { DataFolder = dir });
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

        int partial = 0;
        host.AfterFrame += () => { if (render.PartialRegions != null) partial++; };
        host.Run();
        return (Raylib.LoadImage(path), partial);
    }

    [WindowFact]
    public void AFrameDrawnOnlyWhereCalmMeshesMovedIsTheWholeFramePixelForPixel() => WindowThread.Run(() =>
    {
        var dir = Directory.CreateTempSubdirectory("boltwork-kept-").FullName;
        try
        {
            var (kept, partialFrames) = Draw(drawOnlyWhatMoved: true, dir);
            var (whole, wholeFrames) = Draw(drawOnlyWhatMoved: false, dir);
            try
            {
                Assert.Equal(0, wholeFrames);
                Assert.True(partialFrames >= Frames / 2, $"{partialFrames} of {Frames} frames drawn only where the car moved");
                Assert.Equal((whole.Width, whole.Height), (kept.Width, kept.Height));
                int differing = 0;
                (int X, int Y) first = (-1, -1);
                for (int y = 0; y < whole.Height; y++)
                    for (int x = 0; x < whole.Width; x++)
                    {
                        var a = Raylib.GetImageColor(whole, x, y);
                        var b = Raylib.GetImageColor(kept, x, y);
                        if (a.R == b.R && a.G == b.G && a.B == b.B) continue;
                        if (differing++ == 0) first = (x, y);
                    }
                Assert.True(differing == 0, $"{differing} pixels differ, the first at {first}");
            }
            finally
            {
                Raylib.UnloadImage(kept);
                Raylib.UnloadImage(whole);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    });
}
