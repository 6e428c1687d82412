namespace Boltwork.Platform;

/// <summary>
/// A part of the engine that takes a turn at fixed points of the frame (physics, pointer events,
/// rendering). Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>After input is read, before the physics steps.</summary>
    public virtual void BeforePhysics() { }
    /// <summary>One fixed step of the simulation, after the components' physics-step hooks; trigger notifications go out here.</summary>
    public virtual void PhysicsStep(float dt) { }
    /// <summary>Before the components' frame updates (pointer events reach the UI here).</summary>
    public virtual void BeforeFrame() { }
    /// <summary>After the after-frame hooks (cameras have moved): the picture is drawn here.</summary>
    public virtual void Draw() { }
    /// <summary>A hierarchy moved, was re-parented or was copied into the scene.</summary>
    public virtual void HierarchyChanged(Node node) { }
    /// <summary>An object was destroyed (its components already got their destruction hooks).</summary>
    public virtual void ObjectDestroyed(SceneObject obj) { }
    public virtual void ComponentRemoved(Component component) { }
    /// <summary>The running scene is about to be thrown away for another.</summary>
    public virtual void SceneUnloading(Scene scene) { }
    public virtual void Shutdown() { }
}
