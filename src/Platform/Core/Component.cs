using System.Collections;

namespace Boltwork.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the protected hooks; when each one runs is
/// written down once, at <see cref="Engine.RunFrame"/> and in <see cref="ComponentLife"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Engine bookkeeping, driven only by ComponentLife.
    internal bool created;
    internal bool started;
    internal bool liveEnabled;
    internal int loopSlots;

    // Which copy last took this component and where its counterpart is (see CopyMap).
    internal long copyStamp;

    // Where it stands in the update loop's lists (-1: not in one); see UpdateLoop.
    internal int frameIndex = -1, physicsIndex = -1, afterFrameIndex = -1, pendingStartIndex = -1;

    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The engine this component's object belongs to; everything it asks of the engine goes there.</summary>
    public Engine Engine => Owner.Scene.Engine;

    public Node Node => Owner.Node;
    public string Name => Owner.Name;

    /// <summary>The component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || Owner == null) return;
            if (value) ComponentLife.Enabled(this);
            else ComponentLife.Disabled(this);
        }
    }

    /// <summary>Enabled, on an active object, and brought to life.</summary>
    public bool IsActiveAndEnabled => liveEnabled;

    /// <summary>Once, when the component first becomes part of an active hierarchy.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Each time it becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Each time it stops being enabled on an active object (also before destruction).</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before its first physics step or frame update.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Every frame, while active and enabled.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every fixed physics step, before the simulation moves, while active and enabled.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Every frame after all frame updates, routines and delayed calls (cameras follow here).</summary>
    protected internal virtual void OnAfterFrame() { }
    /// <summary>When the component or its object is destroyed, if it had been created.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy after its fields were copied and re-pointed (see <see cref="ObjectCopier"/>).</summary>
    protected internal virtual void OnCopied(CopyMap map) { }

    internal void ResetForCopy(SceneObject owner)
    {
        Owner = owner;
        created = started = liveEnabled = false;
        loopSlots = 0;
        copyStamp = 0;
        frameIndex = physicsIndex = afterFrameIndex = pendingStartIndex = -1;
        IsDestroyed = false;
    }

    /// <summary>Called when the component is added to an object, before it is brought to life.</summary>
    internal virtual void Attached() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Engine.Destruction.DestroyAtEndOfFrame(this);
    public void DestroyNow() => Engine.Destruction.DestroyNow(this);

    /// <summary>
    /// Starts a routine on this component. Its first step runs at once; it then resumes after each
    /// yielded wait (null: next frame; <see cref="WaitSeconds"/>; <see cref="WaitEndOfFrame"/>; another
    /// enumerator: runs it to its end first). It stops when the component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A component operation the design names, called on the component that started the routine.")]
    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>
    /// Calls the parameterless method named <paramref name="methodName"/> on this component after
    /// <paramref name="seconds"/> of game time. The call runs even while the object is inactive and
    /// is dropped when the component is destroyed.
    /// </summary>
    public void CallLater(string methodName, float seconds) => Engine.DelayedCalls.Schedule(this, methodName, seconds);
    public void CancelCalls(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);
    public void CancelAllCalls() => Engine.DelayedCalls.Cancel(this, null);
    public bool IsCallPending(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
