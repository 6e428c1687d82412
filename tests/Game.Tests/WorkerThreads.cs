using System.Runtime.CompilerServices;

namespace Boltwork.Game.Tests;

/// <summary>
/// The test runner runs each test on a thread-pool thread, and most tests here hold theirs for the
/// whole test (frames run synchronously). With as many tests at once as there are cores, the pool's
/// threads are all taken, and work a test hands to the pool (a service starting, a request's answer)
/// waits behind them until the pool grows, one thread at a time: tens of seconds on a loaded machine.
/// Room for the running tests and for their workers keeps those answers prompt.
/// </summary>
internal static class WorkerThreads
{
    /// <summary>Threads the pool keeps ready: the tests that run at once, and as many for the work they hand out.</summary>
    private const int PerCore = 4;

    [ModuleInitializer]
    internal static void MakeRoomForWorkers()
    {
        ThreadPool.GetMinThreads(out int workers, out int completions);
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount * PerCore), completions);
    }
}
