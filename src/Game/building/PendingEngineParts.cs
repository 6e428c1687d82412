// Stand-ins for engine types still being finished on other branches; removed when those land.
namespace Boltwork.Platform;

public struct RayHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>
    /// Nullable, unlike the hit's other members, so test it before use: a hit can name a collider
    /// and still have no body.
    /// </summary>
    public RigidBody? Body;
}

public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

public static class Physics
{
    /// <summary>
    /// The complement of 1 &lt;&lt; 2 sets every bit but bit 2, so the default mask holds layers 0,
    /// 1 and 3 to 31 and leaves out layer 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        // With a false result the hit holds only defaults, its Collider null included, so read it
        // only after true.
        hit = default;
        return false;
    }

    public static bool ComputePenetration(Collider a, Vector3 posA, Quaternion rotA, Collider b, Vector3 posB, Quaternion rotB, out Vector3 direction, out float distance)
    {
        direction = default;
        distance = 0;
        return false;
    }

    public static bool Overlaps(Collider a, Vector3 posA, Quaternion rotA, Collider b, Vector3 posB, Quaternion rotB) => false;
}

public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>
    /// Makes and adds a new system on each call, so call it once per engine.
    /// </summary>
    public static PhysicsWorld Install(Engine engine)
    {
        var w = new PhysicsWorld();
        engine.AddSystem(w);
        return w;
    }
}

public class Outline : Component
{
    public Color4 OutlineColor;
    public Color4 FillColor;
    public void SetColor(string property, Color4 color) => FillColor = color;
    public void Register(Renderer renderer) { }
    public void RegisterHierarchy() { }
}
