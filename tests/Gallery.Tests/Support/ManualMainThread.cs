using System.Collections.Concurrent;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>
/// A main thread for tests: posted actions wait in a queue until the test pumps it, as a game's frame
/// loop would. An action that runs anywhere else is caught by <see cref="IsRunningOnMain"/>.
/// </summary>
public sealed class ManualMainThread
{
    readonly ConcurrentQueue<Action> queue = new();
    int pumpingThread = -1;

    public void Post(Action action) => queue.Enqueue(action);

    public bool IsRunningOnMain => pumpingThread == Environment.CurrentManagedThreadId;

    public int RunPending()
    {
        var ran = 0;
        pumpingThread = Environment.CurrentManagedThreadId;
        try
        {
            while (queue.TryDequeue(out var action))
            {
                action();
                ran++;
            }
        }
        finally
        {
            pumpingThread = -1;
        }
        return ran;
    }
}

/// <summary>Records which of a request's two callbacks ran, how often, and on which thread.</summary>
public sealed class Callbacks<T>(ManualMainThread main)
{
    public List<T> Results { get; } = [];
    public List<Boltwork.Platform.Backend.BackendError> Errors { get; } = [];
    public bool AllOnMain { get; private set; } = true;

    public void Ok(T result)
    {
        AllOnMain &= main.IsRunningOnMain;
        Results.Add(result);
    }

    public void Fail(Boltwork.Platform.Backend.BackendError error)
    {
        AllOnMain &= main.IsRunningOnMain;
        Errors.Add(error);
    }

    public T OnlyResult()
    {
        Assert.True(Errors.Count == 0, Errors.Count > 0 ? Errors[0].ErrorReport : "");
        Assert.True(AllOnMain, "A callback ran off the main thread.");
        return Assert.Single(Results);
    }

    public Boltwork.Platform.Backend.BackendError OnlyError()
    {
        Assert.Empty(Results);
        Assert.True(AllOnMain, "A callback ran off the main thread.");
        return Assert.Single(Errors);
    }
}
