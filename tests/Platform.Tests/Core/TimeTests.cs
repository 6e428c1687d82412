/*
 * Checks what game time drives: delayed calls, routines, physics steps, pauses, and the dispatcher
 * that brings work to the main thread. Most tests give TestHost a fixed frame length, advance it
 * with Frames, and compare a journal with the entries due by then. Time moves before a frame's
 * calls run, so after n frames of 0.25 s an entry is stamped 0.25 × n.
 */
using System.Collections;

namespace Boltwork.Platform.Tests.Core;

internal sealed class Timed : Component
{
    public List<string> Journal = new();
    public void Ping() => Journal.Add($"ping@{GameTime.Time:0.00}");

    /// <summary>
    /// Passes through three kinds of wait in turn: one frame, half a second of game time, and the
    /// end of the current frame. The entry written after each shows when that wait ended.
    /// </summary>
    public IEnumerator Counting()
    {
        Journal.Add("r0");
        yield return null;
        Journal.Add("r1");
        yield return new WaitSeconds(0.5f);
        Journal.Add($"r2@{GameTime.Time:0.00}");
        yield return WaitEndOfFrame.Instance;
        Journal.Add("r3");
    }
}

public class TimeTests
{
    /// <summary>
    /// With frames of 0.25 s the call is not due after three frames (0.75 s) and runs in the
    /// fourth, at 1.00. At scale 0 game time stands still and it does not run.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { "ping@1.00" })]
    [InlineData(0f, new string[0])]
    public void DelayedCallsRunOnGameTime(float timeScale, string[] expected)
    {
        using var t = new TestHost(0.25f);
        var timed = new SceneObject("o").AddComponent(new Timed());
        GameTime.TimeScale = timeScale;
        timed.CallLater(nameof(Timed.Ping), 1f);
        t.Frames(3);
        Assert.Empty(timed.Journal);
        t.Frames(2);
        Assert.Equal(expected, timed.Journal);
    }

    [Fact]
    public void DelayedCallsRunOnInactiveObjectsAndStopWithTheirComponent()
    {
        using var t = new TestHost(0.5f);
        var obj = new SceneObject("o");
        var timed = obj.AddComponent(new Timed());
        timed.CallLater(nameof(Timed.Ping), 0.5f);
        // The call is already pending when the object goes inactive, and it must still run in the
        // next frame.
        obj.SetActive(false);
        t.Frames(1);
        Assert.Single(timed.Journal);
        timed.CallLater(nameof(Timed.Ping), 0.5f);
        // Destroying the component drops its pending call, so the journal keeps its single entry.
        timed.DestroyNow();
        t.Frames(3);
        Assert.Single(timed.Journal);
    }

    [Fact]
    public void RoutinesStepFramesTimesAndEndOfFrame()
    {
        using var t = new TestHost(0.25f);
        var timed = new SceneObject("o").AddComponent(new Timed());
        timed.StartRoutine(timed.Counting());
        // StartRoutine runs the routine up to its first yield at once, before any frame.
        Assert.Equal(new[] { "r0" }, timed.Journal);
        t.Frames(1);
        Assert.Equal(new[] { "r0", "r1" }, timed.Journal);
        t.Frames(1);
        Assert.Equal(2, timed.Journal.Count);
        t.Frames(1);
        // r1 came at 0.25, so the half second ends at 0.75 in the third frame. The end of that
        // same frame then brings r3.
        Assert.Equal(new[] { "r0", "r1", "r2@0.75", "r3" }, timed.Journal);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsAndPhysicsButNotFrames()
    {
        using var t = new TestHost(0.25f);
        var timed = new SceneObject("o").AddComponent(new Timed());
        var steps = new Journal();
        new SceneObject("p").AddComponent(new Probe { Journal = steps });
        timed.StartRoutine(timed.Counting());
        GameTime.TimeScale = 0f;
        t.Frames(10);
        // A wait for one frame still ends at scale 0, which gives r1. The wait in seconds then
        // makes no progress.
        Assert.Equal(new[] { "r0", "r1" }, timed.Journal);
        Assert.DoesNotContain("p.step", steps);
        Assert.Equal(10, steps.Count(s => s == "p.frame"));
        GameTime.TimeScale = 1f;
        // Two frames of 0.25 s are just the half second the routine still has to wait.
        t.Frames(2);
        Assert.Contains("p.step", steps);
        Assert.Equal(4, timed.Journal.Count);
    }

    [Fact]
    public void TimeRunsOnlyOnceEveryHolderHasReleasedItsPause()
    {
        using var t = new TestHost(0.25f);
        var clock = t.Engine.Clock;
        var menu = new object();
        var hint = new object();
        int changes = 0;
        clock.PausedChanged += () => changes++;

        clock.HoldPause(hint);
        clock.HoldPause(menu);
        // Holds belong to their holder and are not counted: menu holds twice, yet one release
        // below is enough. Only the first hold raises PausedChanged.
        clock.HoldPause(menu);
        clock.ReleasePause(hint);
        clock.TimeScale = 1f; // as a hint that used to set the scale back on closing
        t.Frames(4);
        Assert.Equal((true, 0f, 0f, 1), (clock.IsPaused, clock.TimeScale, clock.GameTime, changes));

        clock.ReleasePause(menu);
        t.Frames(4);
        Assert.Equal((false, 1f, 1f, 2), (clock.IsPaused, clock.TimeScale, clock.GameTime, changes));

        clock.HoldPause(hint);
        // A scale set during a pause reads as 0 but is remembered, and applies once the pause
        // ends.
        clock.TimeScale = 0.5f;
        clock.ReleaseAllPauses();
        t.Frames(2);
        // Two frames at half scale add 0.25 s to the 1 s before. The hold and the release each
        // raised one more change.
        Assert.Equal((false, 0.5f, 1.25f, 4), (clock.IsPaused, clock.TimeScale, clock.GameTime, changes));
    }

    [Fact]
    public void RoutinesStopWhenTheirComponentIsDisabled()
    {
        using var t = new TestHost(0.25f);
        var timed = new SceneObject("o").AddComponent(new Timed());
        timed.StartRoutine(timed.Counting());
        timed.Enabled = false;
        // Disabling ends the routine for good, so enabling the component again does not resume it.
        timed.Enabled = true;
        t.Frames(5);
        Assert.Equal(new[] { "r0" }, timed.Journal);
    }

    [Fact]
    public void PhysicsStepsFollowTheFixedStepWithAnAccumulator()
    {
        using var t = new TestHost(0.03f);
        var journal = new Journal();
        new SceneObject("p").AddComponent(new Probe { Journal = journal });
        // Time left over carries into the next frame: 0.03 s gives one step and leaves 0.01 s, and
        // the next frame then has 0.04 s for two.
        t.Frames(10);
        // 0.3 s of frames gives 15 steps of 0.02 s.
        Assert.Equal(15, journal.Count(s => s == "p.step"));
    }

    [Fact]
    public void TheDispatcherRunsHandedOverActionsInOrderOnTheMainThread()
    {
        using var t = new TestHost();
        MainThreadDispatcher.Initialize();
        var seen = new List<(int thread, int index, int worker)>();
        var threads = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The copy gives each action its own number. A captured i would be shared by the
                // whole loop and read 50 by the time the actions run.
                int index = i;
                MainThreadDispatcher.Post(() => seen.Add((Environment.CurrentManagedThreadId, index, w)));
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        // Nothing may run on the posting threads. The plain list also relies on this, as it is
        // filled from one thread only.
        Assert.Empty(seen);
        t.Frames(1);
        Assert.Equal(200, seen.Count);
        Assert.All(seen, s => Assert.Equal(MainThreadDispatcher.MainThreadId, s.thread));
        // Order is checked within each worker only, since the four may interleave in any way.
        foreach (var group in seen.GroupBy(s => s.worker))
            Assert.Equal(Enumerable.Range(0, 50), group.Select(s => s.index));
    }
}
