namespace Boltwork.Game.Flow;

/// <summary>
/// Lock-free add and remove for delegate fields: the new list is stored only if the field still
/// holds the list it was built from, otherwise the step is retried on the newer list. Listeners
/// may come and go from any thread without losing one another.
/// </summary>
internal static class HandlerList
{
    public static void Add<T>(ref T? field, T? handler) where T : Delegate
    {
        if (handler == null) return;
        var current = Volatile.Read(ref field);
        while (true)
        {
            var next = (T)Delegate.Combine(current, handler);
            var seen = Interlocked.CompareExchange(ref field, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    /// <summary>Takes out the last occurrence of <paramref name="handler"/>; a handler not in the list changes nothing.</summary>
    public static void Remove<T>(ref T? field, T? handler) where T : Delegate
    {
        if (handler == null) return;
        var current = Volatile.Read(ref field);
        while (true)
        {
            var next = (T?)Delegate.Remove(current, handler);
            if (ReferenceEquals(next, current)) return;
            var seen = Interlocked.CompareExchange(ref field, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }
}
