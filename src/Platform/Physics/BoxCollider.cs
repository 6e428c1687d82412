using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Boltwork.Platform;

/// <summary>A box of <see cref="Size"/> (full edge lengths in the node's space).</summary>
public class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; GeometryChanged(); }
    }

    public override Bounds WorldBounds => LocalBoxToWorld(Center, Size);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = JitterMath.Abs(size * scale);
        return new BoxShape(SafeSize(s.X), SafeSize(s.Y), SafeSize(s.Z));
    }
}
