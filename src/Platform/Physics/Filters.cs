using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>
/// Pairs the library may test for contact: not triggers (we find their overlaps ourselves), not
/// layers the matrix keeps apart, not two bodies joined by a joint.
/// </summary>
internal sealed class LayerFilter(LayerMatrix layers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (layers.Ignores(ca.Owner.Layer, cb.Owner.Layer)) return false;
        var ba = ca.body;
        var bb = cb.body;
        return ba == null || bb == null || !ba.World.AreJoined(ba, bb);
    }
}

/// <summary>Drops contacts of pairs that became triggers after the library paired them.</summary>
internal sealed class TriggerContactFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && a.Collider.IsTrigger) return false;
        if (shapeB is ColliderShape b && b.Collider.IsTrigger) return false;
        return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
