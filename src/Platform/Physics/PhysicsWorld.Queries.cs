/*
 * Casts rays through the library's dynamic tree and turns the nearest accepted proxy into a
 * RayHit. RayCast checks its input, synchronises the bodies with the scene and stores the filter
 * settings in fields, then CastRay does the work. The pre-filters read those fields during the
 * cast, so the fields must be set first.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>Ray casts against the world's colliders, as they stand at the moment of the call.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPre wheelRayPre;
    private int rayMask;
    private bool rayHitsTriggers;
    private PhysicsBody? wheelRayBody;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Collider;
        if ((rayMask & (1 << c.Owner.Layer)) == 0) return false;
        return rayHitsTriggers || !c.IsTrigger;
    }

    /// <summary>
    /// Passes over triggers and colliders of wheelRayBody before testing the layer mask.
    /// </summary>
    private bool WheelRayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Collider;
        if (c.IsTrigger || c.body == wheelRayBody) return false;
        return (rayMask & (1 << c.Owner.Layer)) != 0;
    }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>, by the layer mask.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        if (disposed) return false;
        var length = direction.Length();
        // The negated comparisons also reject NaN, along with a zero direction and a negative
        // distance.
        if (!(length > 1e-12f) || !(maxDistance >= 0)) return false;
        // Nodes may have moved since the last step, so bodies and their world boxes are brought up
        // to date first.
        Synchronise(forStep: false);
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        return CastRay(origin, direction / length, maxDistance, rayPre, out hit);
    }

    /// <summary>
    /// Expects a unit direction: lambda is then a length in world units and serves directly as
    /// Distance.
    /// </summary>
    private bool CastRay(Vector3 origin, Vector3 unit, float maxDistance, DynamicTree.RayCastFilterPre pre, out RayHit hit)
    {
        hit = default;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unlimited ray uses the overload that takes no maximum.
        if (float.IsPositiveInfinity(maxDistance))
            found = J.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), pre, null, out proxy, out normal, out lambda);
        else
            found = J.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, pre, null, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s || lambda > maxDistance) return false;
        hit = new RayHit
        {
            Collider = s.Collider,
            Point = origin + unit * lambda,
            Normal = normal.ToV(),
            Distance = lambda,
            Body = s.Collider.body?.Component,
        };
        return true;
    }
}
