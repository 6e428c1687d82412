namespace Boltwork.Platform;

/// <summary>
/// An object of the scene: a name, a layer, an active flag, a node (its place in the hierarchy)
/// and an ordered list of components. Objects are never reused: once destroyed, an object stays
/// destroyed and <see cref="Existence.Exists(SceneObject?)"/> reads false for it.
/// </summary>
public sealed partial class SceneObject
{
    private int layer;
    private bool activeSelf = true;
    internal readonly List<Component> componentList;

    // Which copy last took this object and where its counterpart is (see CopyMap).
    internal long copyStamp;

    public string Name { get; set; }
    public Node Node { get; }

    /// <summary>The scene whose hierarchy holds this object; templates live in the template store.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The engine this object belongs to: its scene's. It never changes.</summary>
    public Engine Engine => Scene.Engine;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was asked for at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// Creates an object under <paramref name="parent"/>, in its scene; without one, at the root of
    /// the scene that the engine at work in this flow is building or running (a scene builder's
    /// objects join the engine that builds it).
    /// </summary>
    public SceneObject(string name = "object", Node? parent = null)
        : this(name, parent?.Owner.Scene ?? Engine.Current.SceneForNewObjects, parent)
    {
    }

    /// <summary>Creates an object at the root of the scene that <paramref name="engine"/> is building or running.</summary>
    public SceneObject(string name, Engine engine) : this(name, engine.SceneForNewObjects, null)
    {
    }

    private SceneObject(string name, Scene scene, Node? parent)
    {
        componentList = new List<Component>(2);
        Name = name;
        Node = new Node(this);
        Scene = scene;
        if (parent != null) Node.AttachUnder(parent);
        else Scene.AddRoot(this);
        // A fresh object has no components yet; nothing to bring to life.
    }

    internal SceneObject(string name, Scene scene, int componentCapacity = 2)
    {
        componentList = new List<Component>(componentCapacity);
        Name = name;
        Node = new Node(this);
        Scene = scene;
    }

    /// <summary>Layer 0 to 31; used by cameras, ray casts and trigger filtering.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every parent active, and in a scene that is running.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !Scene.IsLive) return false;
            for (var n = Node; n != null; n = n.Parent)
                if (!n.Owner.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) ComponentLife.HierarchyActivationChanged(this, isActive);
    }

    /// <summary>Sets the own flag without lifecycle effects; only for objects not yet in a running scene.</summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    public IReadOnlyList<Component> Components => componentList;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        if (component.Owner != null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Owner = this;
        componentList.Add(component);
        component.Attached();
        if (ActiveInHierarchy) ComponentLife.BringToLife(component);
        return component;
    }

    /// <summary>The first live component of type T on this object (interfaces allowed).</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in componentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in componentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Components of type T on this object and all its descendants, depth-first in scene order.
    /// Only active objects unless <paramref name="includeInactive"/>; this object itself is
    /// searched when active, or when inactive objects are included.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectDown(this, results, includeInactive);
    }

    private static void CollectDown<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed) return;
        if (!includeInactive && !obj.activeSelf) return;
        var componentList = obj.componentList;
        for (int i = 0; i < componentList.Count; i++)
            if (componentList[i] is T t && !componentList[i].IsDestroyed) results.Add(t);
        var children = obj.Node.childList;
        for (int i = 0; i < children.Count; i++) CollectDown(children[i].Owner, results, includeInactive);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FirstDown<T>(this, includeInactive);
    }

    private static T? FirstDown<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.activeSelf)) return null;
        foreach (var c in obj.componentList)
            if (c is T t && !c.IsDestroyed) return t;
        foreach (var child in obj.Node.childList)
        {
            var found = FirstDown<T>(child.Owner, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            if (!includeInactive && !n.Owner.ActiveInHierarchy) continue;
            var c = n.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object and its sub-tree at the end of the frame.</summary>
    public void Destroy() => Engine.Destruction.DestroyAtEndOfFrame(this);

    /// <summary>Destroys this object and its sub-tree now; for the few places that need it gone at once.</summary>
    public void DestroyNow() => Engine.Destruction.DestroyNow(this);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
