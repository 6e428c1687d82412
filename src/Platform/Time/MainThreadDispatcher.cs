using System.Collections.Concurrent;

namespace Boltwork.Platform;

/// <summary>
/// Hands work from other threads to one engine's main thread. <see cref="Post"/> may be called from
/// any thread; the actions run on the main thread at the next frame update, in the order received.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "A queue of work for the main thread, not a collection type.")]
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public int? MainThreadId { get; private set; }

    /// <summary>Records the calling thread as the main thread.</summary>
    public void Initialize() => MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public bool IsMainThread => MainThreadId == Environment.CurrentManagedThreadId;

    /// <summary>Work is waiting for the next frame.</summary>
    public bool HasPending => !queue.IsEmpty;

    /// <summary>Main thread, once a frame: runs what was handed over before this call began.</summary>
    internal void RunPending()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { DevLog.Exception(e, "action handed to the main thread"); }
        }
    }

    /// <summary>Drops everything queued.</summary>
    internal void Clear() => queue.Clear();
}

/// <summary>
/// The <see cref="MainThreadQueue"/> of the engine at work in this flow. Work started on the main
/// thread carries its engine along (it flows into tasks started from there), so a late answer reaches
/// the run that asked; code that outlives a call, or runs on threads of its own, holds the queue
/// itself (<see cref="Engine.Dispatcher"/>).
/// </summary>
public static class MainThreadDispatcher
{
    public static int? MainThreadId => Engine.Current.Dispatcher.MainThreadId;

    /// <summary>Records the calling thread as the main thread.</summary>
    public static void Initialize() => Engine.Current.Dispatcher.Initialize();

    /// <summary>Any thread. Work handed over for a run that has ended stays in its queue and never runs.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        (Engine.OfThisFlow ?? throw new InvalidOperationException("No engine is at work in this flow.")).Dispatcher.Post(action);
    }

    public static bool IsMainThread => Engine.Current.Dispatcher.IsMainThread;

    /// <summary>Work is waiting for the running engine's next frame.</summary>
    public static bool HasPending => Engine.Current.Dispatcher.HasPending;

    /// <summary>Drops everything queued for the running engine.</summary>
    internal static void Clear() => Engine.Current.Dispatcher.Clear();
}
