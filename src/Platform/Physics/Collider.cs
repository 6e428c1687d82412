using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Boltwork.Platform;

/// <summary>
/// A solid or trigger shape. It belongs to the nearest rigid body at or above its object; without
/// one it is static. Its node's world scale (lossy scale) sizes the shape; <see cref="Center"/> is an
/// offset in the node's own (scaled) space. A disabled collider takes no part in anything.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    // Physics bookkeeping, owned by PhysicsWorld; a copy starts unregistered.
    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal ColliderShape? shape;
    [NotCopied] internal PhysicsBody? body;
    [NotCopied] internal PhysicsBody? staticBody;
    [NotCopied] internal int id;
    [NotCopied] internal bool geometryDirty;
    [NotCopied] private RigidBodyShape? queryShape;
    [NotCopied] private Vector3 queryShapeScale;
    [NotCopied] private bool queryShapeDirty;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.TriggerFlagChanged(this);
        }
    }

    /// <summary>Offset of the shape from the node, in the node's space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; GeometryChanged(); }
    }

    public int Layer => Owner.Layer;

    /// <summary>The axis-aligned world box around the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The rigid body this collider belongs to, or none for a static collider.</summary>
    public RigidBody? AttachedBody => body != null ? body.Component : Owner.GetComponentInParent<RigidBody>();

    /// <summary>Registered with a physics world: enabled on an active object.</summary>
    internal bool IsLive => shape != null && !IsDestroyed;

    /// <summary>The shape around the origin of the collider's node space, sized by <paramref name="scale"/> (Center not applied).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The same shape without a world, for exact queries at given poses.</summary>
    internal RigidBodyShape QueryShape(Vector3 scale)
    {
        if (queryShape == null || queryShapeDirty || scale != queryShapeScale)
        {
            queryShape = CreateShape(scale);
            queryShapeScale = scale;
            queryShapeDirty = false;
        }
        return queryShape;
    }

    /// <summary>Subclasses call this when a size changes.</summary>
    protected void GeometryChanged()
    {
        queryShapeDirty = true;
        geometryDirty = true;
        // In a world, the body it belongs to weighs its parts again.
        if (world != null && shape != null && body != null) body.MassDirty = true;
    }

    protected internal override void OnEnable() => PhysicsWorld.Install(Engine).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    /// <summary>Where the node space's local box lands in the world (helper for subclasses' bounds).</summary>
    protected Bounds LocalBoxToWorld(Vector3 localCenter, Vector3 localSize) => new Bounds(localCenter, localSize).Transformed(Node.LocalToWorld);

    internal static float SafeSize(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
