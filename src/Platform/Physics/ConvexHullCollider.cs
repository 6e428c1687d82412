using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>
/// The convex hull of a set of points in the node's space (a wedge, a ramp). Set <see cref="Points"/>
/// as a whole to change it; <see cref="Wedge"/> makes the usual ramp.
/// </summary>
public class ConvexHullCollider : Collider
{
    private Vector3[] points = Wedge(Vector3.One);

    public Vector3[] Points
    {
        get => points;
        set { points = value is { Length: >= 4 } ? (Vector3[])value.Clone() : throw new ArgumentException("A hull needs at least four points."); GeometryChanged(); }
    }

    /// <summary>
    /// A wedge filling the box of <paramref name="size"/> around the origin: full height at the back
    /// (-z), sloping down to an edge at the front (+z) bottom.
    /// </summary>
    public static Vector3[] Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        return
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z),
        ];
    }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Node.LocalToWorld;
            var first = Vector3.Transform(points[0] + Center, m);
            var b = new Bounds(first, Vector3.Zero);
            for (int i = 1; i < points.Length; i++) b.Encapsulate(Vector3.Transform(points[i] + Center, m));
            return b;
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) scaled[i] = (points[i] * scale).ToJ();
        return new PointCloudShape(scaled) { Shift = JVector.Zero };
    }
}
