namespace Boltwork.Platform.UI;

/// <summary>A list of listeners a control calls (a button's click). Listeners added while it runs are called next time.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    /// <summary>The listeners for a copy of the control (see <see cref="ListenerCopy"/>).</summary>
    public UiEvent CopyFor(CopyMap map)
    {
        var copy = new UiEvent();
        foreach (var l in listeners) copy.listeners.Add(ListenerCopy.Remap(l, map));
        return copy;
    }

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { DevLog.Exception(e, "UI"); }
        }
    }
}

/// <summary>A list of listeners that take the control's new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public UiEvent<T> CopyFor(CopyMap map)
    {
        var copy = new UiEvent<T>();
        foreach (var l in listeners) copy.listeners.Add(ListenerCopy.Remap(l, map));
        return copy;
    }

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { DevLog.Exception(e, "UI"); }
        }
    }
}

/// <summary>Carrying listeners over to a copied hierarchy.</summary>
internal static class ListenerCopy
{
    /// <summary>
    /// A listener bound to a component or object inside the copied hierarchy is bound to its
    /// counterpart in the copy; any other listener (a lambda, something outside) is kept as it is.
    /// </summary>
    public static TDelegate Remap<TDelegate>(TDelegate listener, CopyMap map) where TDelegate : Delegate
    {
        var target = listener.Target;
        if (target == null || listener.Method.IsStatic) return listener;
        var mapped = map.Remap(target);
        if (ReferenceEquals(mapped, target)) return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, listener.Method);
    }
}
