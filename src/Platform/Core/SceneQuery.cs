namespace Boltwork.Platform;

/// <summary>
/// Scene-wide searches for components, in scene order: the running scene's roots in order, each
/// depth-first, then the objects kept across loads. Active objects only unless asked otherwise.
/// Nothing is cached: every call walks the live hierarchy, so results always match the scene.
/// </summary>
public static class SceneQuery
{
    public static T? First<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Engine.Current.SearchOrder())
            foreach (var root in scene.rootList)
            {
                if (!includeInactive && !root.ActiveInHierarchy) continue;
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static List<T> All<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        All(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public static void All<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var scene in Engine.Current.SearchOrder())
            foreach (var root in scene.rootList)
                root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first live object with this name among the roots and their descendants.</summary>
    public static SceneObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var scene in Engine.Current.SearchOrder())
            foreach (var root in scene.rootList)
            {
                var found = FindDown(root, name, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindDown(SceneObject obj, string name, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Node.childList)
        {
            var found = FindDown(child.Owner, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }
}
