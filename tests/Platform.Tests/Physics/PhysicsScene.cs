/*
 * Gives the physics tests a common setup: a test host whose frame lasts exactly one physics step,
 * a world installed in its engine, and helpers that build colliders and bodies. Construct the
 * scene first, since the static builders take no world and their colliders join the one that is
 * current. Tests then advance time with Steps or Seconds and dispose the scene at the end.
 * TriggerLog records trigger events as text for the tests to compare.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Physics;

/// <summary>A headless engine with physics, one physics step per frame, and builders for test scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new TestHost(0.02f);
        World = PhysicsWorld.Install(Host.Engine);
        // The ignored layer pairs are set through static calls, so they are reset here and again
        // in Dispose to keep one test's choices out of the next. The full name is needed because
        // plain Physics would mean this namespace.
        Boltwork.Platform.Physics.ResetLayerCollisions();
    }

    public TestHost Host { get; }
    public PhysicsWorld World { get; }

    public void Steps(int n = 1) => Host.Frames(n);

    /// <summary>
    /// Rounding matters because 0.02 has no exact float form: a quotient just under a whole number
    /// would lose a step in the cast. 1.5 seconds gives 75 frames.
    /// </summary>
    public void Seconds(float s) => Host.Frames((int)MathF.Round(s / 0.02f));

    public static BoxCollider Box(string name, Vector3 position, Vector3? size = null, Node? parent = null, int layer = 0)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        // The position is set after the parent and is a world position, so callers pass world
        // coordinates for child objects too.
        obj.Node.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        // Without a size the collider keeps its default, a unit cube.
        if (size is { } s) box.Size = s;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, Node? parent = null, int layer = 0)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        obj.Node.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public static BoxCollider Ground(float size = 200f) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static RigidBody Body(SceneObject obj, float mass = 1f, bool kinematic = false)
    {
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public void Dispose()
    {
        Boltwork.Platform.Physics.ResetLayerCollisions();
        Host.Dispose();
    }
}

/// <summary>Counts trigger notifications and remembers who came and went.</summary>
internal sealed class TriggerLog : Component, ITriggerListener
{
    public readonly List<string> Events = new();
    public int Enters => Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal));
    public int Exits => Events.Count(e => e.StartsWith("exit", StringComparison.Ordinal));
    /// <summary>
    /// The name comes from the object that holds the other collider, not from the root that carries
    /// its body, so two child colliders of one part can be told apart.
    /// </summary>
    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Owner.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Owner.Name);
}
