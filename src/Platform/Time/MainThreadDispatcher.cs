using System.Collections.Concurrent;

namespace Boltwork.Platform;

/// <summary>
/// Hands work from other threads to the main thread. <see cref="Post"/> may be called from any
/// thread; the actions run on the main thread at the next frame update, in the order received.
/// </summary>
public static class MainThreadDispatcher
{
    private static readonly ConcurrentQueue<Action> queue = new();

    public static int? MainThreadId { get; private set; }

    /// <summary>Records the calling thread as the main thread.</summary>
    public static void Initialize() => MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public static bool IsMainThread => MainThreadId == Environment.CurrentManagedThreadId;

    /// <summary>Work is waiting for the next frame.</summary>
    public static bool HasPending => !queue.IsEmpty;

    /// <summary>Main thread, once a frame: runs what was handed over before this call began.</summary>
    internal static void RunPending()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { DevLog.Exception(e, "action handed to the main thread"); }
        }
    }

    /// <summary>Drops everything queued (between tests).</summary>
    internal static void Clear() => queue.Clear();
}
