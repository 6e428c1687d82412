using Boltwork.Game;

namespace utils;

/// <summary>
/// Attaches parts to the car and records which part each snap point touches. A snap point counts as
/// touching a part when a small probe sphere around it overlaps any of that part's colliders, so the
/// connection follows the geometry the snap left behind rather than any pairing made while dragging.
/// </summary>
public static class CarBuildUtils
{
    /// <summary>Radius of the probe sphere, in the snap point's own units.</summary>
    public const float SnapProbeRadius = 0.03f;

    [ThreadStatic] private static List<SnapPoint>? pointScratch;
    [ThreadStatic] private static List<Collider>? colliderScratch;

    /// <summary>Holds the part still, hangs it under the car body keeping its world placement, and connects its snap points.</summary>
    public static void AddPartToCar(SceneObject carPart, Car car)
    {
        carPart.GetComponent<RigidBody>()!.IsKinematic = true;
        carPart.Node.SetParent(car.carBody, keepWorld: true);
        ConnectSnapPoints(carPart, car);
    }

    /// <summary>Connects the part with every other part of the body, both ways.</summary>
    public static void ConnectSnapPoints(SceneObject fromObject, Car car)
    {
        var body = car.carBody!;
        for (int i = 0; i < body.ChildCount; i++)
        {
            var child = body.GetChild(i).Owner;
            if (ReferenceEquals(child, fromObject)) continue;
            ConnectSnapPoints(fromObject, child);
            ConnectSnapPoints(child, fromObject);
        }
    }

    /// <summary>Every snap point under the first object whose probe touches the second object's colliders is connected to it.</summary>
    public static void ConnectSnapPoints(SceneObject fromObject, SceneObject connectingToObject)
    {
        var points = pointScratch ??= new List<SnapPoint>();
        var colliders = colliderScratch ??= new List<Collider>();
        points.Clear();
        fromObject.GetComponentsInChildren(points);
        colliders.Clear();
        connectingToObject.GetComponentsInChildren(colliders);
        // The target's colliders are gathered before any probe exists, so no probe is tested against itself.
        foreach (var point in points)
        {
            var probe = point.Owner.AddComponent<SphereCollider>();
            probe.Radius = SnapProbeRadius;
            probe.Center = Vector3.Zero;
            probe.IsTrigger = true;
            var position = point.Node.Position;
            var rotation = point.Node.Rotation;
            foreach (var other in colliders)
            {
                if (Physics.Overlaps(probe, position, rotation, other, other.Node.Position, other.Node.Rotation))
                {
                    point.connectedWith = connectingToObject;
                    break;
                }
            }
            probe.DestroyNow();
        }
    }
}
