using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>
/// A collider's shape on a body of the library: the collider's shape placed in the body's frame.
/// It keeps its pose relative to the body's node so that the centre of mass can move under it.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 scale)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
        Node = collider.Node;
        BuiltScale = scale;
    }

    public Collider Collider { get; }

    /// <summary>The collider's node, kept at hand for the per-step look at its version.</summary>
    public readonly Node Node;

    /// <summary>The node's version when the shape was last placed.</summary>
    public int SeenVersion = -1;

    /// <summary>The node scale the inner shape was sized for.</summary>
    public Vector3 BuiltScale { get; }

    /// <summary>Position of the shape's centre relative to the body's node (node rotation, world units).</summary>
    public Vector3 NodeTranslation;

    /// <summary>Rotation of the shape relative to the body's node.</summary>
    public Quaternion NodeRotation = Quaternion.Identity;
}
