namespace Boltwork.Platform;

/// <summary>
/// The one driver of the component lifecycle. The rules:
/// <list type="bullet">
/// <item>When an object hierarchy becomes active in a running scene (created, activated, moved under
/// an active parent, copied, or its scene finished loading), every component in it that was never
/// created gets <c>OnCreate</c>, depth-first in scene order; then every enabled one gets
/// <c>OnEnable</c> in the same order. Components on inactive objects wait, uncreated.</item>
/// <item>A component added to an active object gets <c>OnCreate</c> and <c>OnEnable</c> at once.</item>
/// <item><c>OnStart</c> runs once, at the start of the first frame that begins after the component
/// became enabled, before that frame's physics steps. A component that never got enabled never
/// starts.</item>
/// <item><c>OnDisable</c> runs when the component is disabled or its object stops being active, and
/// before <c>OnDestroyed</c>. <c>OnDestroyed</c> runs only for components that were created.</item>
/// <item>Per-frame, physics-step and after-frame hooks run only for started, enabled components on
/// active objects.</item>
/// </list>
/// </summary>
internal static class ComponentLife
{
    public static void BringToLife(Component c)
    {
        if (!c.created) Create(c);
        if (c.Enabled && !c.IsDestroyed && c.Owner.ActiveInHierarchy) Enable(c);
    }

    // Hooks can activate other hierarchies while a pass runs, so lists are taken from a small pool.
    [ThreadStatic] private static Stack<List<Component>>? spareLists;

    public static void HierarchyActivationChanged(SceneObject root, bool active)
    {
        spareLists ??= new Stack<List<Component>>();
        var list = spareLists.Count > 0 ? spareLists.Pop() : new List<Component>();
        try
        {
            if (active)
            {
                CollectActive(root, list);
                foreach (var c in list)
                    if (!c.created && !c.IsDestroyed) Create(c);
                foreach (var c in list)
                    if (c.Enabled && !c.liveEnabled && !c.IsDestroyed && c.Owner.ActiveInHierarchy) Enable(c);
            }
            else
            {
                CollectAll(root, list);
                foreach (var c in list)
                    if (c.liveEnabled) Disable(c);
            }
        }
        finally
        {
            list.Clear();
            spareLists.Push(list);
        }
    }

    public static void Enabled(Component c)
    {
        if (!c.Owner.ActiveInHierarchy) return;
        if (!c.created) Create(c);
        if (!c.liveEnabled) Enable(c);
    }

    public static void Disabled(Component c)
    {
        if (c.liveEnabled) Disable(c);
    }

    /// <summary>Runs the end of a component's life; the caller marks it destroyed.</summary>
    public static void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.liveEnabled) Disable(c);
        var wasCreated = c.created;
        c.IsDestroyed = true;
        var engine = c.Engine;
        engine.Routines.StopAll(c);
        engine.DelayedCalls.Cancel(c, null);
        if (wasCreated) Guard(c, static x => x.OnDestroyed());
    }

    private static void Create(Component c)
    {
        c.created = true;
        Guard(c, static x => x.OnCreate());
    }

    private static void Enable(Component c)
    {
        c.liveEnabled = true;
        c.Engine.Loop.Register(c);
        Guard(c, static x => x.OnEnable());
    }

    private static void Disable(Component c)
    {
        c.liveEnabled = false;
        var engine = c.Engine;
        engine.Loop.Unregister(c);
        engine.Routines.StopAll(c);
        Guard(c, static x => x.OnDisable());
    }

    private static void CollectActive(SceneObject obj, List<Component> list)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        list.AddRange(obj.componentList);
        foreach (var child in obj.Node.childList) CollectActive(child.Owner, list);
    }

    private static void CollectAll(SceneObject obj, List<Component> list)
    {
        list.AddRange(obj.componentList);
        foreach (var child in obj.Node.childList) CollectAll(child.Owner, list);
    }

    /// <summary>A fault in one component's hook is logged and does not stop the others.</summary>
    internal static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { DevLog.Exception(e, $"{c.GetType().Name} on '{c.Owner?.Name}'"); }
    }
}
