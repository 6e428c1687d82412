/*
 * Checks the ObjectUtils helpers that sum up a car body (centre, mass, lowest point, bounds) and
 * those that change a hierarchy (layers, display models). A fresh root serves as the body in each
 * test, and Part hangs items with a mass below it. The helpers differ in how they treat inactive
 * nodes and disabled renderers, and several tests exist to pin down those differences.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Utilities;

public sealed class ObjectUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject root = new("car body");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds what the summaries count as a part, an Item with a RigidBody, under root unless
    /// another parent is given. It has no Renderer, so it does not affect the lowest point until a
    /// test adds one.
    /// </summary>
    private SceneObject Part(Vector3 position, float mass, Node? parent = null)
    {
        var part = new SceneObject("part", parent ?? root.Node);
        part.Node.Position = position;
        part.AddComponent(new Item { ItemData = new ItemData { ItemId = "p" } });
        part.AddComponent(new RigidBody { Mass = mass });
        return part;
    }

    [Fact]
    public void ABodyWithoutPartsAnswersWithItsOwnPositionAndNoMass()
    {
        root.Node.Position = new Vector3(1, 2, 3);

        Assert.Equal(new Vector3(1, 2, 3), ObjectUtils.CalculateCentre(root.Node));
        Assert.Equal(new Vector3(1, 2, 3), ObjectUtils.CalculateCentreOfMass(root.Node));
        Assert.Equal(0f, ObjectUtils.CalculateMass(root.Node));
        // Without a renderer there is no lowest point and the answer is NaN. NaN equals nothing,
        // itself included, so callers have to test with float.IsNaN.
        Assert.True(float.IsNaN(ObjectUtils.CalculateLowestPoint(root.Node)));
    }

    [Fact]
    public void CentreIsUnweightedAndCentreOfMassWeightedByMass()
    {
        Part(Vector3.Zero, 1f);
        Part(new Vector3(2, 0, 0), 3f);

        Assert.Equal(new Vector3(1, 0, 0), ObjectUtils.CalculateCentre(root.Node));
        // The plain centre is (0 + 2) / 2 = 1; weighted by mass it is (0 * 1 + 2 * 3) / 4 = 1.5.
        Assert.Equal(new Vector3(1.5f, 0, 0), ObjectUtils.CalculateCentreOfMass(root.Node));
        Assert.Equal(4f, ObjectUtils.CalculateMass(root.Node));
    }

    [Fact]
    public void APartUnderAnInactiveNodeIsLeftOutOfTheSummariesButGetsTheLayer()
    {
        Part(Vector3.Zero, 1f);
        var hidden = new SceneObject("hidden", root.Node);
        var inner = Part(new Vector3(8, 0, 0), 5f, hidden.Node);
        // This is the only renderer below root, so the NaN expected further down shows that it was
        // skipped. Its offset would otherwise give a point far below the body.
        inner.AddComponent(new Renderer { MeshOffset = new Vector3(0, -10, 0) });
        hidden.SetActive(false);

        Assert.Equal(Vector3.Zero, ObjectUtils.CalculateCentre(root.Node));
        Assert.Equal(Vector3.Zero, ObjectUtils.CalculateCentreOfMass(root.Node));
        Assert.Equal(1f, ObjectUtils.CalculateMass(root.Node));
        Assert.True(float.IsNaN(ObjectUtils.CalculateLowestPoint(root.Node)));

        // Unlike the summaries, the layer change must go through inactive nodes, or a part shown
        // again later would still be on its old layer.
        ObjectUtils.SetLayerRecursively(root, 10);
        Assert.Equal(10, inner.Layer);
        Assert.Equal(10, hidden.Layer);
    }

    [Fact]
    public void LowestPointIsTheLowestRendererBottomDisabledOnesIncluded()
    {
        var a = new SceneObject("a", root.Node);
        a.Node.Position = new Vector3(0, 0.9f, 0);
        a.AddComponent(new Renderer());
        var b = new SceneObject("b", root.Node);
        b.Node.Position = new Vector3(0, 0.3f, 0);
        b.AddComponent(new Renderer()).Enabled = false;

        // The renderer's box reaches 0.5 below its node: a ends at 0.4 and the disabled b at 0.3 -
        // 0.5 = -0.2. If disabled renderers were skipped, the answer would be 0.4.
        Assert.Equal(-0.2f, ObjectUtils.CalculateLowestPoint(root.Node), 5);
    }

    [Fact]
    public void BoundsStartFromTheFirstRendererWhateverItsStateAndSkipLaterDisabledOnes()
    {
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), ObjectUtils.GetBoundsWithChildren(root));

        // The first renderer found is the one on root. Though disabled, it seeds the box with -0.5
        // to 0.5; the enabled second stretches X to 2.5, and the disabled third would have pulled
        // Min.X to -5.5 had it counted.
        root.AddComponent(new Renderer()).Enabled = false;
        var second = new SceneObject("second", root.Node);
        second.Node.Position = new Vector3(2, 0, 0);
        second.AddComponent(new Renderer());
        var third = new SceneObject("third", root.Node);
        third.Node.Position = new Vector3(-5, 0, 0);
        third.AddComponent(new Renderer()).Enabled = false;

        var box = ObjectUtils.GetBoundsWithChildren(root);

        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), box.Min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), box.Max);
    }

    [Fact]
    public void ADisplayModelLosesCollidersBodiesAndSnapPointObjectsAtTheEndOfTheFrame()
    {
        var part = Part(Vector3.Zero, 1f);
        var collider = part.AddComponent(new BoxCollider());
        part.AddComponent(new Renderer());
        var point = new SceneObject("snap", part.Node);
        point.AddComponent(new SnapPoint());

        ObjectUtils.MakeUiModel(part);
        // Removal is deferred, so the snap point outlives the call and is gone only after the
        // frame has run.
        Assert.False(point.IsDestroyed);
        host.RunFrame();

        Assert.True(collider.IsDestroyed);
        Assert.Null(part.GetComponent<RigidBody>());
        Assert.True(point.IsDestroyed);
        Assert.NotNull(part.GetComponent<Renderer>());
    }
}
