using System.Numerics;

namespace Boltwork.Platform;

/// <summary>A solid or trigger shape. It belongs to the nearest rigid body at or above its object; without one it is static.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Offset of the shape from the node, in the node's space.</summary>
    public Vector3 Center;

    public int Layer => Owner.Layer;

    /// <summary>The axis-aligned world box around the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    public RigidBody? AttachedBody => Owner.GetComponentInParent<RigidBody>();
}

public class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override Bounds WorldBounds => new Bounds(Center, Size).Transformed(Node.LocalToWorld);
}

public class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public override Bounds WorldBounds
    {
        get
        {
            var scale = Node.LossyScale;
            var r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            return new Bounds(Node.TransformPoint(Center), new Vector3(2 * r));
        }
    }
}
