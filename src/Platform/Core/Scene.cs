namespace Boltwork.Platform;

/// <summary>
/// A set of root objects. The running level is one scene; objects kept across loads live in the
/// persistent scene; templates live in the template store, which never runs (its objects are never
/// active, so their components are never brought to life). Each scene belongs to the engine that
/// made it, and everything in it reaches its engine through it.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> rootList = new();

    internal Scene(Engine engine, string name, bool isLive)
    {
        Engine = engine;
        Name = name;
        IsLive = isLive;
    }

    /// <summary>The engine that made this scene and runs its objects.</summary>
    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>Objects of a live scene run; a scene being built becomes live when its build ends.</summary>
    public bool IsLive { get; internal set; }

    public bool IsTemplateStore { get; internal init; }

    public IReadOnlyList<SceneObject> Roots => rootList;

    internal void AddRoot(SceneObject obj) => rootList.Add(obj);
    internal void RemoveRoot(SceneObject obj) => rootList.Remove(obj);
    internal int RootIndex(SceneObject obj) => rootList.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        rootList.Remove(obj);
        rootList.Insert(Math.Clamp(index, 0, rootList.Count), obj);
    }

    public override string ToString() => Name;
}
