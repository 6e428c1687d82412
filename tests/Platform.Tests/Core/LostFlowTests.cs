/*
 * Runs work on a thread that did not inherit the execution context, and checks that it finds no
 * engine, writes nothing to the open host's store and leaves that host's engine current.
 */
namespace Boltwork.Platform.Tests.Core;

/// <summary>Work that lost the flow of its run while other runs go on beside it.</summary>
public class LostFlowTests
{
    [Fact]
    public void WorkOnAThreadWithoutTheRunsFlowReachesNoEngineOfAnotherRun()
    {
        using var t = new TestHost();
        // Starts as true, so the test fails if the work does not run.
        bool sawAnEngine = true;
        var lost = RunWithoutTheFlow(() =>
        {
            sawAnEngine = Engine.HasCurrent;
            Preferences.SetInt("written without a run", 1);
        });

        Assert.Null(lost);
        Assert.False(sawAnEngine);
        Assert.False(t.Engine.Store.HasKey("written without a run"));
        Assert.Equal(t.Engine, Engine.Current);
    }

    private static Exception? RunWithoutTheFlow(Action work)
    {
        Exception? failure = null;
        Thread thread;
        // Thread.Start captures the context, so the suppression has to cover that call.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                // An exception that escaped the thread would end the test process, so it is handed
                // back instead.
                try { work(); }
                catch (Exception e) { failure = e; }
            });
            thread.Start();
        }
        thread.Join();
        return failure;
    }
}
