namespace Boltwork.Platform;

/// <summary>
/// Templates: object hierarchies kept outside every running scene, to be copied into it. Their
/// components are never brought to life; copies are (see <see cref="ObjectCopier"/>).
/// </summary>
public static class Templates
{
    /// <summary>A new template root in the template store of the engine at work in this flow.</summary>
    public static SceneObject Create(string name) => Create(Engine.Current, name);

    /// <summary>A new template root in <paramref name="engine"/>'s template store.</summary>
    public static SceneObject Create(Engine engine, string name)
    {
        var store = engine.Templates;
        var obj = new SceneObject(name, store);
        store.AddRoot(obj);
        return obj;
    }
}
