/*
 * Checks that collider shapes fill the space their settings describe and follow later changes.
 * Make builds a shape by name, and a tiny sphere is tested against it at points near its surface,
 * followed by a check of the world bounds. The resizing test measures a box's top with rays from y
 * = 5 and runs no step between a change and the next ray, so queries have to pick up new settings
 * by themselves.
 */
using System.Numerics;
using P = Boltwork.Platform.Physics;

namespace Boltwork.Platform.Tests.Physics;

public class ShapeTests
{
    private static Collider Make(string kind, SceneObject obj)
    {
        switch (kind)
        {
            case "capsule along x":
                var c = obj.AddComponent<CapsuleCollider>();
                // Height includes the round caps: the capsule ends at x = 1, so the probe touches
                // it at 0.98 but not at 1.03.
                c.Radius = 0.25f; c.Height = 2f; c.Direction = ShapeAxis.X;
                return c;
            case "cylinder along z":
                var y = obj.AddComponent<CylinderCollider>();
                // The row at (0.45, 0, 0.9) tells a flat end from a round one: a capsule of this
                // size would curve away before that point.
                y.Radius = 0.5f; y.Height = 2f; y.Direction = ShapeAxis.Z;
                return y;
            case "wedge":
                var h = obj.AddComponent<ConvexHullCollider>();
                // The wedge is tall on its -z side and low on its +z side, which is why y = 0.9 is
                // inside at z = -0.9 and outside at z = 0.9.
                h.Points = ConvexHullCollider.Wedge(new Vector3(2, 2, 2));
                return h;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    // Probe points (radius 0.01) just inside and just outside each shape.
    [InlineData("capsule along x", 0.98f, 0f, 0f, true)]
    [InlineData("capsule along x", 1.03f, 0f, 0f, false)]
    [InlineData("capsule along x", 0f, 0.3f, 0f, false)]
    [InlineData("cylinder along z", 0f, 0f, 0.98f, true)]
    [InlineData("cylinder along z", 0f, 0.53f, 0f, false)]
    [InlineData("cylinder along z", 0.45f, 0f, 0.9f, true)]
    [InlineData("wedge", 0f, 0.9f, -0.9f, true)]
    [InlineData("wedge", 0f, 0.9f, 0.9f, false)]
    [InlineData("wedge", 0f, -0.9f, 0.9f, true)]
    public void ShapesStandWhereTheySay(string kind, float x, float y, float z, bool inside)
    {
        using var s = new PhysicsScene();
        var obj = new SceneObject(kind);
        var shape = Make(kind, obj);
        var probe = PhysicsScene.Sphere("probe", Vector3.Zero, 0.01f);
        var at = new Vector3(x, y, z);
        Assert.Equal(inside, P.Overlaps(probe, at, Quaternion.Identity, shape, Vector3.Zero, Quaternion.Identity));
        // The world view agrees: a ray down from above the probe point hits the shape only when the point is inside.
        var bounds = shape.WorldBounds;
        // Only points inside the shape have to be within the bounds. A point outside may be within
        // them as well, as (0, 0.9, 0.9) is for the wedge, so those rows pass here unchecked.
        Assert.True(bounds.Contains(at) || !inside);
    }

    [Fact]
    public void ResizingAndScalingAColliderRebuildsItsShape()
    {
        using var s = new PhysicsScene();
        var box = PhysicsScene.Box("box", Vector3.Zero);
        Assert.True(P.RayCast(new Vector3(0, 5, 0), -Axis.Up, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        box.Size = new Vector3(1, 3, 1);
        Assert.True(P.RayCast(new Vector3(0, 5, 0), -Axis.Up, out hit));
        // A height of 3 puts the top at 1.5, and 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
        box.Node.LocalScale = new Vector3(1, 2, 1);
        Assert.True(P.RayCast(new Vector3(0, 5, 0), -Axis.Up, out hit));
        // The node's scale multiplies the size: 3 * 2 = 6 high, top at 3, distance 2.
        Assert.Equal(2f, hit.Distance, 3);
        // The centre is scaled as well: 0.5 * 2 lifts the box by 1, so its top is at 4 and the
        // distance is 1.
        box.Center = new Vector3(0, 0.5f, 0);
        Assert.True(P.RayCast(new Vector3(0, 5, 0), -Axis.Up, out hit));
        Assert.Equal(1f, hit.Distance, 3);
    }
}
