/*
 * Keeps a record of rendering calls in memory, so a test can examine a frame without a graphics
 * device. BeginView opens a View record, the group and outline calls add to it, and EndView closes
 * it while it stays in Views. Shadow maps are recorded apart from the views, and ClearScreen
 * empties both lists. Calls that must return a picture give blank ones of the right size.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.Rendering;

/// <summary>Stands in for the window's backend and writes down what it was asked to draw.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public sealed record View(RenderTarget? Target, int Width, int Height, List<(MeshShape Shape, Color4 Color, int Count)> Groups, List<OutlineSnapshot> Outlines, CameraClear Clear = CameraClear.Sky);
    public sealed record OutlineSnapshot(Color4 OutlineColor, Color4 FillColor, int Meshes, int X, int Y, int W, int H);

    public readonly List<View> Views = new();
    /// <summary>Instances drawn into each shadow map, in order.</summary>
    public readonly List<List<Matrix4x4>> ShadowCasters = new();
    /// <summary>
    /// Set only between BeginView and EndView; drawing a group or an outline outside that pair
    /// throws a NullReferenceException.
    /// </summary>
    private View? current;

    public bool DrawsPictures => true;
    public void ClearScreen(Color4 color)
    {
        // Recordings therefore reach back only to the latest ClearScreen, while Presented keeps
        // counting across it.
        Views.Clear();
        ShadowCasters.Clear();
    }

    /// <summary>
    /// Flattens the groups and copies their matrices, so a caller that refills its groups later
    /// does not change the record.
    /// </summary>
    public void DrawShadowMap(in ShadowFit fit, IReadOnlyList<DrawGroup> casters, int size, PixelRect? within = null) =>
        ShadowCasters.Add(casters.SelectMany(g => g.Instances).ToList());

    public bool ShadowMapHolds(in ShadowFit fit, int size) => false;

    public void BeginView(ViewSetup view)
    {
        current = new View(view.Target, view.Width, view.Height, new(), new(), view.Clear);
        Views.Add(current);
    }

    public void DrawGroup(DrawGroup group) => current!.Groups.Add((group.Shape, group.Color, group.Instances.Count));
    /// <summary>
    /// Shares the list with DrawGroup, so Groups shows the order across solid and see-through
    /// draws.
    /// </summary>
    public void DrawTranslucent(DrawGroup group) => current!.Groups.Add((group.Shape, group.Color, group.Instances.Count));

    public void DrawOutline(ViewSetup view, OutlineDraw o) =>
        current!.Outlines.Add(new OutlineSnapshot(o.OutlineColor, o.FillColor, o.Meshes.Count, o.X, o.Y, o.W, o.H));

    public void EndView() => current = null;
    public Texture ReadBack(RenderTarget target) => new(target.Width, target.Height);
    public byte[] ReadPixels(Texture texture) => new byte[texture.Width * texture.Height * 4];
    public Texture Upload(int width, int height, byte[] rgba) => new(width, height);
    public void ClearTarget(RenderTarget target, Color4 color) { }
    public int Presented;
    public void PresentScaled(RenderTarget target, int width, int height) => Presented++;
    public int TakeDrawCallCount() => 0;
    public void UseCanvas(FrameCanvas? canvas) { }
    public void Release(Texture texture) { }
    public void Dispose() { }
}
