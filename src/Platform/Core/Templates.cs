namespace Boltwork.Platform;

/// <summary>
/// Templates: object hierarchies kept outside every running scene, to be copied into it. Their
/// components are never brought to life; copies are (see <see cref="ObjectCopier"/>).
/// </summary>
public static class Templates
{
    public static SceneObject Create(string name)
    {
        var store = Engine.Current.Templates;
        var obj = new SceneObject(name, store);
        store.AddRoot(obj);
        return obj;
    }
}
