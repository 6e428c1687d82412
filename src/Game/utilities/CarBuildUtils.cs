using Boltwork.Game;
using Boltwork.Game.Building;

namespace utils;

/// <summary>
/// Attaches parts to the car and records which part each snap point touches. A snap point counts as
/// touching a part when a small sphere around it overlaps any of that part's colliders, so the
/// connection follows the geometry the snap left behind rather than any pairing made while dragging.
/// </summary>
public static class CarBuildUtils
{
    /// <summary>Radius of the probe sphere, in the snap point's own units.</summary>
    public const float SnapProbeRadius = 0.03f;

    [ThreadStatic] private static List<SnapPoint>? pointScratch;
    [ThreadStatic] private static List<Collider>? colliderScratch;
    [ThreadStatic] private static SnapContacts? contacts;

    private static SnapContacts Contacts => contacts ??= new SnapContacts();

    /// <summary>Holds the part still, hangs it under the car body keeping its world placement, and connects its snap points.</summary>
    public static void AddPartToCar(SceneObject carPart, Car car)
    {
        HangOnCar(carPart, car);
        ConnectSnapPoints(carPart, car);
    }

    /// <summary>
    /// Hangs the parts on the car in order and connects every part of the body with every other in
    /// one search: on an empty body the connections come out as adding them one by one would make them.
    /// </summary>
    public static void AddPartsToCar(IEnumerable<SceneObject> carParts, Car car)
    {
        foreach (var part in carParts) HangOnCar(part, car);
        ConnectAllSnapPoints(car);
    }

    /// <summary>Connects the part with every other part of the body, both ways.</summary>
    public static void ConnectSnapPoints(SceneObject fromObject, Car car) => Contacts.ConnectPart(fromObject, car.carBody!);

    /// <summary>Connects every part of the body with every other, as adding them in child order would.</summary>
    public static void ConnectAllSnapPoints(Car car) => Contacts.ConnectAll(car.carBody!);

    /// <summary>Every snap point under the first object whose probe touches the second object's colliders is connected to it.</summary>
    public static void ConnectSnapPoints(SceneObject fromObject, SceneObject connectingToObject)
    {
        var points = pointScratch ??= new List<SnapPoint>();
        var colliders = colliderScratch ??= new List<Collider>();
        points.Clear();
        fromObject.GetComponentsInChildren(points);
        colliders.Clear();
        connectingToObject.GetComponentsInChildren(colliders);
        foreach (var point in points)
        {
            var position = point.Node.Position;
            var rotation = point.Node.Rotation;
            var scale = point.Node.LossyScale;
            foreach (var other in colliders)
            {
                if (Physics.SphereOverlaps(position, rotation, scale, SnapProbeRadius, other, other.Node.Position, other.Node.Rotation))
                {
                    point.connectedWith = connectingToObject;
                    break;
                }
            }
        }
    }

    private static void HangOnCar(SceneObject carPart, Car car)
    {
        carPart.GetComponent<RigidBody>()!.IsKinematic = true;
        carPart.Node.SetParent(car.carBody, keepWorld: true);
    }
}
