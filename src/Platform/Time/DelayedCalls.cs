/*
 * Keeps delayed calls in one list and invokes them by reflection once the game clock reaches their
 * due time. Schedule resolves the method name at once and stamps the entry with a due time and a
 * running number. RunDue collects the due entries, sorts them and takes each off the list just
 * before its turn, so Cancel still works between two calls of the same frame.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Boltwork.Platform;

/// <summary>
/// Calls of a component's parameterless method, by name, after a number of game seconds. Due calls
/// run once per frame after the frame updates, earliest first (equal times in the order scheduled).
/// </summary>
internal sealed class DelayedCalls(Clock clock)
{
    /// <summary>
    /// Shared by all instances, hence concurrent. A failed lookup throws out of Schedule and is not
    /// cached.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> methods = new();
    private readonly List<Entry> entries = new();
    private long sequence;

    private sealed record Entry(Component Target, string MethodName, MethodInfo Method, float DueTime, long Sequence);

    public void Schedule(Component target, string methodName, float seconds)
    {
        var method = methods.GetOrAdd((target.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        // A negative delay counts as zero: at game time 10, -2 seconds gives due time 10.
        entries.Add(new Entry(target, methodName, method, clock.GameTime + Math.Max(0f, seconds), sequence++));
    }

    public void Cancel(Component target, string? methodName) =>
        entries.RemoveAll(e => ReferenceEquals(e.Target, target) && (methodName == null || e.MethodName == methodName));

    public bool IsPending(Component target, string methodName) =>
        entries.Exists(e => ReferenceEquals(e.Target, target) && e.MethodName == methodName);

    public void RunDue()
    {
        if (entries.Count == 0) return;
        var now = clock.GameTime;
        List<Entry>? due = null;
        // Collected before anything runs, so a call scheduled by a due call waits for the next
        // RunDue, even with zero delay.
        foreach (var e in entries)
            if (e.DueTime <= now + 1e-6f) (due ??= new()).Add(e);
        if (due == null) return;
        due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in due)
        {
            // Remove fails when an earlier call of this batch cancelled the entry. Removing before
            // invoking also lets a method schedule itself again.
            if (!entries.Remove(e) || e.Target.IsDestroyed) continue;
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException t) { DevLog.Exception(t.InnerException ?? t, $"{e.Target.GetType().Name}.{e.MethodName}"); }
        }
    }

    private static MethodInfo FindMethod(Type type, string name)
    {
        // Reflection on a derived type does not return private methods of its bases, so each level
        // is searched, most derived first.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        throw new MissingMethodException(type.Name, name);
    }
}
