using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Boltwork.Platform;

/// <summary>
/// The physics of one engine, on the Jitter2 library. It finds bodies and colliders in the scene
/// (they register when enabled), steps the library single-threaded and deterministically once per
/// fixed step, moves nodes and bodies to agree, runs the wheel colliders and sends trigger and
/// pointer-press notifications.
/// <para>
/// A physics step: bring bodies up to date with their nodes (ownership of colliders, moved nodes,
/// centre of mass), apply the game's forces of the step as impulses, compute then apply the wheels,
/// step the library, cut back spins above the bodies' limits, write dynamic bodies to their nodes,
/// then find trigger overlaps and send enter and exit notifications.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly Engine engine;

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        layers = engine.Layers;
        J = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(layers),
        };
        defaultNarrowFilter = J.NarrowPhaseFilter;
        J.NarrowPhaseFilter = new TriggerContactFilter(defaultNarrowFilter);
        rayPre = RayPreFilter;
        wheelRayPre = WheelRayPreFilter;
    }

    internal JWorld J { get; }

    /// <summary>The physics library's assembly (for warming up its code), without handing out its types.</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(JWorld).Assembly;
    private readonly LayerMatrix layers;
    private readonly INarrowPhaseFilter? defaultNarrowFilter;

    /// <summary>Gravity in world units per second squared (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => J.Gravity.ToV();
        set => J.Gravity = value.ToJ();
    }

    /// <summary>Solver iterations per step (default 6).</summary>
    public int SolverIterations
    {
        get => J.SolverIterations.solver;
        set => J.SolverIterations = (value, J.SolverIterations.relaxation);
    }

    /// <summary>Whether resting bodies may fall asleep (default true; bodies on wheels never do).</summary>
    public bool AllowSleep
    {
        get => J.AllowDeactivation;
        set => J.AllowDeactivation = value;
    }

    /// <summary>The library's world, for benchmarks and special cases.</summary>
    internal JWorld Library => J;

    /// <summary>The physics of the engine at work in this flow, or none if nothing has installed it.</summary>
    public static PhysicsWorld? Current => Engine.CurrentOrNull is { } engine ? Of(engine) : null;

    /// <summary>The physics <paramref name="engine"/> has installed, if any.</summary>
    public static PhysicsWorld? Of(Engine engine)
    {
        if (engine.Physics is { disposed: false } known) return known;
        return engine.Physics = engine.GetSystem<PhysicsWorld>();
    }

    /// <summary>
    /// Adds the physics to <paramref name="engine"/> (once; later calls return the same world).
    /// Bodies and colliders already live in its scenes are picked up. Colliders and bodies install it
    /// themselves when they are enabled in an engine without physics. Each engine keeps its own world:
    /// a world shared by the process would hand one engine's colliders to another's.
    /// </summary>
    public static PhysicsWorld Install(Engine engine)
    {
        if (Of(engine) is { } existing) return existing;
        var world = new PhysicsWorld(engine);
        engine.AddSystem(world);
        engine.Physics = world;
        world.AdoptLiveComponents();
        return world;
    }

    private bool disposed;

    public override void PhysicsStep(float dt)
    {
        if (disposed) return;
        Synchronise(forStep: true);
        ApplyGameForces(dt);
        StepWheels(dt);
        RecordStepStart();
        J.Step(dt, false);
        AfterStep();
        RecordStepEnd();
        UpdateTriggers();
    }

    public override void BeforeFrame()
    {
        if (disposed || !engine.Pointer.WorldPressed) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(engine.Input.PointerPosition);
        if (!RayCast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, true)) return;
        var owner = hit.Collider.Owner;
        foreach (var c in owner.Components.ToArray())
            if (c is IPointerDownListener l && c.IsActiveAndEnabled)
                ComponentLife.Guard(c, _ => l.OnPointerDown());
    }

    public override void HierarchyChanged(Node node)
    {
        topologyDirty = true;
        dynamicListDirty = true;
    }

    public override void ObjectDestroyed(SceneObject obj) => topologyDirty = true;

    public override void ComponentRemoved(Component component) => topologyDirty = true;

    public override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        J.Dispose();
    }

    private void AfterStep()
    {
        foreach (var b in dynamicBodies)
        {
            if (!b.J.IsActive) continue;
            var limit = b.Component!.MaxAngularVelocity;
            var w = b.J.AngularVelocity.ToV();
            var speed = w.Length();
            if (limit >= 0 && speed > limit) b.J.Data.AngularVelocity = (w * (limit / speed)).ToJ();
            b.MoveNodeToBody();
        }
        // Record versions only after every write: a parent's write moves its children's nodes too.
        foreach (var b in dynamicBodies)
        {
            if (!b.J.IsActive) continue;
            b.SeenVersion = b.Node.Version;
            foreach (var s in b.Shapes) s.SeenVersion = s.Node.Version;
        }
    }

    private void ApplyGameForces(float dt)
    {
        foreach (var b in dynamicBodies)
        {
            var rb = b.Component!;
            var f = rb.pendingForce;
            var t = rb.pendingTorque;
            rb.pendingForce = Vector3.Zero;
            rb.pendingTorque = Vector3.Zero;
            if (f == Vector3.Zero && t == Vector3.Zero) continue;
            b.J.SetActivationState(true);
            // Straight into the body's state, as the library's own forces act: through the velocity
            // setters every change of a body with swept collision checks moves each of its shapes in
            // the broad phase again (about 1 µs a shape), and the step sweeps them itself anyway.
            ref var data = ref b.J.Data;
            if (f != Vector3.Zero) data.Velocity += Jitter2.LinearMath.JVector.Multiply((f * dt).ToJ(), data.InverseMassVector);
            if (t != Vector3.Zero) data.AngularVelocity += Jitter2.LinearMath.JVector.Transform((t * dt).ToJ(), data.InverseInertiaWorld);
        }
    }
}
