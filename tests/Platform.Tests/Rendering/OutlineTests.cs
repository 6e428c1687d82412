/*
 * Checks how an Outline is coloured, which renderers it collects, and what happens to that
 * collection when its object is copied. The collection is filled by RegisterHierarchy, so the
 * tests build the node tree first and call it afterwards.
 */
using System.Numerics;
using static Boltwork.Platform.Tests.Rendering.SceneBuilders;

namespace Boltwork.Platform.Tests.Rendering;

public sealed class OutlineTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFillColourIsSetThroughItsPropertyName()
    {
        var outline = new SceneObject("part").AddComponent<Outline>();
        outline.SetColor("_PublicColor", new Color4(0, 1, 0, 0.1f));
        Assert.Equal(new Color4(0, 1, 0, 0.1f), outline.FillColor);
        // A property name other than the accepted one must throw and not be silently ignored.
        Assert.Throws<ArgumentException>(() => outline.SetColor("_Color", Color4.Red));
    }

    [Fact]
    public void RegisteringTheHierarchyTakesEveryRendererBelowOnce()
    {
        var root = Mesh(Vector3.Zero);
        var child = Mesh(Vector3.One, parent: root.Node);
        var hidden = Mesh(Vector3.One, parent: child.Node);
        hidden.Owner.SetActive(false);
        // This mesh has no parent, so it must stay out of the list, while the inactive one below
        // root belongs in it.
        Mesh(Vector3.One);
        var outline = root.Owner.AddComponent<Outline>();

        outline.RegisterHierarchy();
        outline.RegisterHierarchy();

        Assert.Equal(new[] { root, child, hidden }, outline.Renderers);
    }

    [Fact]
    public void ACopyOutlinesItsOwnRenderers()
    {
        var root = Mesh(Vector3.Zero);
        Mesh(Vector3.One, parent: root.Node);
        var outline = root.Owner.AddComponent<Outline>();
        outline.RegisterHierarchy();

        var copy = ObjectCopier.Copy(root.Owner, new Vector3(5, 0, 0), Quaternion.Identity);

        var copied = copy.GetComponent<Outline>()!;
        Assert.Equal(copy.GetComponentsInChildren<Renderer>(), copied.Renderers);
        // Copying must not add the copy's renderers to the source outline, which keeps its own
        // two.
        Assert.Equal(2, outline.Renderers.Count);
    }
}
