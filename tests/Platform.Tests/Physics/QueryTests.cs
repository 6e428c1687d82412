using System.Numerics;
using P = Boltwork.Platform.Physics;

namespace Boltwork.Platform.Tests.Physics;

public class QueryTests
{
    [Theory]
    // Two unit boxes side by side along x: pushed 0.05 into each other they intersect at the
    // 0.01 threshold; flush (or barely touching) they do not.
    [InlineData(0.95f, true)]
    [InlineData(1.0f, false)]
    [InlineData(0.995f, false)]
    [InlineData(1.2f, false)]
    public void PenetrationBetweenTwoBoxesAgainstTheThreshold(float dx, bool intersecting)
    {
        using var s = new PhysicsScene();
        var a = PhysicsScene.Box("a", Vector3.Zero);
        var b = PhysicsScene.Box("b", new Vector3(dx, 0, 0));
        var overlap = P.ComputePenetration(a, a.Node.Position, a.Node.Rotation, b, b.Node.Position, b.Node.Rotation, out var direction, out var distance);
        Assert.Equal(intersecting, overlap && (double)distance > 0.01);
        if (dx < 1f)
        {
            Assert.True(overlap);
            Assert.Equal(1f - dx, distance, 3);
            // Moving a along the direction by the distance separates them: a lies at lower x.
            Assert.True(direction.X < -0.99f, $"direction {direction}");
        }
    }

    [Fact]
    public void PenetrationUsesTheGivenPosesNotTheNodes()
    {
        using var s = new PhysicsScene();
        var a = PhysicsScene.Box("a", new Vector3(50, 0, 0));
        var b = PhysicsScene.Box("b", Vector3.Zero);
        Assert.True(P.ComputePenetration(a, new Vector3(0, 0.9f, 0), Quaternion.Identity, b, Vector3.Zero, Quaternion.Identity, out var dir, out var dist));
        Assert.Equal(0.1f, dist, 3);
        Assert.True(dir.Y > 0.99f);
        // Turned 45° about y, a unit box reaches 0.707 along x.
        var turned = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 4);
        Assert.True(P.Overlaps(a, new Vector3(1.2f, 0, 0), turned, b, Vector3.Zero, Quaternion.Identity));
        Assert.False(P.Overlaps(a, new Vector3(1.2f, 0, 0), Quaternion.Identity, b, Vector3.Zero, Quaternion.Identity));
    }

    [Theory]
    // A snap-point probe sphere of radius 0.03 just outside a unit box's face.
    [InlineData(0.02f, true)]
    [InlineData(0.04f, false)]
    [InlineData(-0.1f, true)]
    public void SmallSphereOutsideAUnitBox(float gap, bool overlaps)
    {
        using var s = new PhysicsScene();
        var box = PhysicsScene.Box("box", Vector3.Zero);
        var probe = PhysicsScene.Sphere("probe", new Vector3(0.5f + gap, 0.2f, -0.1f), 0.03f);
        Assert.Equal(overlaps, P.Overlaps(probe, probe.Node.Position, probe.Node.Rotation, box, box.Node.Position, box.Node.Rotation));
    }

    [Fact]
    public void NodeScaleAndCentreApplyToQueries()
    {
        using var s = new PhysicsScene();
        var parent = new SceneObject("scaled");
        parent.Node.LocalScale = new Vector3(2, 1, 1);
        var box = PhysicsScene.Box("box", Vector3.Zero, parent: parent.Node);
        box.Center = new Vector3(0.5f, 0, 0); // in node space: 1.0 in world
        var probe = PhysicsScene.Sphere("probe", Vector3.Zero, 0.03f);
        // The box spans x from 0 to 2 in the world.
        Assert.True(P.Overlaps(probe, new Vector3(1.99f, 0, 0), Quaternion.Identity, box, box.Node.Position, box.Node.Rotation));
        Assert.False(P.Overlaps(probe, new Vector3(-0.1f, 0, 0), Quaternion.Identity, box, box.Node.Position, box.Node.Rotation));
        Assert.False(P.Overlaps(probe, new Vector3(2.1f, 0, 0), Quaternion.Identity, box, box.Node.Position, box.Node.Rotation));
        var bounds = box.WorldBounds;
        Assert.Equal(0f, bounds.Min.X, 4);
        Assert.Equal(2f, bounds.Max.X, 4);
    }
}
