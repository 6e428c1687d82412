namespace Boltwork.Platform;

/// <summary>
/// Destroying objects and components. "At the end of the frame" queues the request: the target stays
/// in the hierarchy, in searches and in child lists until the frame's last step, where the queue is
/// worked off in the order of the requests. "Now" takes it out at once.
/// </summary>
internal sealed class Destruction(Engine engine)
{
    private readonly List<object> queue = new();

    public void DestroyAtEndOfFrame(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        queue.Add(obj);
    }

    public void DestroyAtEndOfFrame(Component c)
    {
        if (c.IsDestroyed) return;
        queue.Add(c);
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var wasActive = obj.ActiveInHierarchy;
        var all = new List<SceneObject>();
        Collect(obj, all);
        // Disable first (whole sub-tree), then run destruction hooks, then unlink: hooks still see the hierarchy.
        if (wasActive)
            foreach (var o in all)
                foreach (var c in o.componentList)
                    if (c.liveEnabled) ComponentLife.Disabled(c);
        // By index over the count at the start: a destruction hook that adds a component must not upset the walk.
        foreach (var o in all)
            for (int i = 0, n = o.componentList.Count; i < n && i < o.componentList.Count; i++)
                ComponentLife.Destroy(o.componentList[i]);
        obj.Node.Detach();
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            engine.NotifyDestroyed(o);
        }
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        ComponentLife.Destroy(c);
        c.Owner.componentList.Remove(c);
        engine.NotifyComponentRemoved(c);
    }

    /// <summary>The last step of a frame. Requests made by destruction hooks run in the same pass.</summary>
    public void Flush()
    {
        for (int i = 0; i < queue.Count; i++)
        {
            switch (queue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
        queue.Clear();
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Node.childList) Collect(child.Owner, into);
    }
}
