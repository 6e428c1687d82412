using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>
/// Scene-wide physics queries and the layer matrix. Ray casts see the colliders as they stand at the
/// moment of the call; the exact queries test two colliders at poses the caller gives (each
/// collider's own centre offset and node scale still apply) and need no world at all.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = ~0;

    // The matrix of the engine at work in this flow: each run has its own.
    private static uint[] ignored => Engine.Current.Layers.Ignored;

    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        RayCast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        var world = PhysicsWorld.Current;
        if (world == null) { hit = default; return false; }
        return world.RayCast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>
    /// Whether the colliders overlap at the given node poses, and if so the direction in which to move
    /// <paramref name="a"/> (unit length) and the distance along it that separates them.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB,
        out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        Pose(a, positionA, rotationA, out var sa, out var pa, out var oa);
        Pose(b, positionB, rotationB, out var sb, out var pb, out var ob);
        if (!NarrowPhase.MprEpa(sa, sb, oa, ob, pa, pb, out JVector _, out JVector _, out JVector normal, out float depth)) return false;
        if (!(depth > 0f)) return false;
        direction = -normal.ToV();
        distance = depth;
        return true;
    }

    /// <summary>Whether the colliders overlap at the given node poses (touching is not overlapping).</summary>
    public static bool Overlaps(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB)
    {
        Pose(a, positionA, rotationA, out var sa, out var pa, out var oa);
        Pose(b, positionB, rotationB, out var sb, out var pb, out var ob);
        return NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb);
    }

    [ThreadStatic] private static SphereShape? sphereProbe;

    /// <summary>
    /// Whether a sphere of <paramref name="radius"/> on a node at the given pose and world scale
    /// overlaps <paramref name="b"/>: the same exact test as a <see cref="SphereCollider"/> of that
    /// radius on that node, without making one.
    /// </summary>
    public static bool SphereOverlaps(Vector3 position, Quaternion rotation, Vector3 scale, float radius,
        Collider b, Vector3 positionB, Quaternion rotationB)
    {
        float size = Collider.SafeSize(radius * JitterMath.MaxAbs(scale));
        var sphere = sphereProbe;
        if (sphere == null || sphere.Radius != size) sphereProbe = sphere = new SphereShape(size);
        var centre = (position + Vector3.Transform(Vector3.Zero * scale, rotation)).ToJ();
        var orientation = Quaternion.Normalize(rotation).ToJ();
        Pose(b, positionB, rotationB, out var sb, out var pb, out var ob);
        return NarrowPhase.Overlap(sphere, sb, orientation, ob, centre, pb);
    }

    /// <summary>The world box around the collider's shape at the given node pose, as the exact queries see it.</summary>
    public static Bounds ShapeBounds(Collider c, Vector3 position, Quaternion rotation)
    {
        Pose(c, position, rotation, out var shape, out var centre, out var orientation);
        ShapeHelper.CalculateBoundingBox(shape, orientation, centre, out JBoundingBox box);
        return box.ToBounds();
    }

    private static void Pose(Collider c, Vector3 position, Quaternion rotation, out RigidBodyShape shape, out JVector centre, out JQuaternion orientation)
    {
        var scale = c.Node.LossyScale;
        shape = c.QueryShape(scale);
        centre = (position + Vector3.Transform(c.Center * scale, rotation)).ToJ();
        orientation = Quaternion.Normalize(rotation).ToJ();
    }

    /// <summary>Sets whether layers <paramref name="layerA"/> and <paramref name="layerB"/> ignore each other (contacts and triggers).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            ignored[layerA] |= 1u << layerB;
            ignored[layerB] |= 1u << layerA;
        }
        else
        {
            ignored[layerA] &= ~(1u << layerB);
            ignored[layerB] &= ~(1u << layerA);
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Engine.Current.Layers.Ignores(layerA, layerB);

    /// <summary>Every layer pair collides again.</summary>
    public static void ResetLayerCollisions() => Array.Clear(ignored);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
    }
}

/// <summary>Which layer pairs of one run neither touch nor report trigger overlaps.</summary>
internal sealed class LayerMatrix
{
    // Bit b of row a set: layers a and b ignore each other.
    public readonly uint[] Ignored = new uint[32];

    public bool Ignores(int layerA, int layerB) => (Ignored[layerA & 31] & (1u << (layerB & 31))) != 0;
}
