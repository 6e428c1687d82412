/*
 * Gives a sphere's world box and its physics shape from one local radius, both enlarged by the
 * same scale rule.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Boltwork.Platform;

/// <summary>A sphere; under a non-uniform scale its radius follows the largest scale factor.</summary>
public class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; GeometryChanged(); }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var r = radius * JitterMath.MaxAbs(Node.LossyScale);
            // Bounds takes full sizes, hence the diameter: radius 0.5 under scale (1, 3, 2) gives
            // r = 1.5 and a box 3 wide.
            return new Bounds(Node.TransformPoint(Center), new Vector3(2 * r));
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(SafeSize(radius * JitterMath.MaxAbs(scale)));
}
