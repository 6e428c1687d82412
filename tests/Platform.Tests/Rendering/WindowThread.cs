using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Boltwork.Platform.Tests.Rendering;

/// <summary>
/// Runs every window test on one long-lived thread. The windowing library keeps per-thread state:
/// opening a window on one test thread after another had opened and closed one crashed the test host.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> work = new();

    static WindowThread()
    {
        var thread = new Thread(() => { foreach (var action in work.GetConsumingEnumerable()) action(); })
        {
            IsBackground = true,
            Name = "window tests",
        };
        thread.Start();
    }

    /// <summary>Runs <paramref name="body"/> on the window thread and waits for it; its failure is the caller's.</summary>
    public static void Run(Action body)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }
}
