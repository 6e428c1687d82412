/*
 * Checks how the static GameEvents hub and the goal's own event treat their handlers: order,
 * duplicates, removal, changes during a raise and changes from several threads. The theory that
 * covers all hub events goes through HubEvent, which hides the different handler signatures, while
 * the other tests subscribe directly. Handlers write to the calls list, or count in a Listener
 * where the identity of the object or the use of threads matters.
 */
using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;
using utils;

namespace Boltwork.Game.Tests.Flow;

public sealed class GameEventsTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly List<string> calls = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passes names rather than records, so each test case is a plain string and the record is
    /// looked up again inside the test.
    /// </summary>
    public static TheoryData<string> EventNames()
    {
        var data = new TheoryData<string>();
        foreach (var e in HubEvent.All) data.Add(e.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a mistake in the table cannot go
    /// unnoticed.
    /// </summary>
    private static HubEvent Event(string name) => HubEvent.All.Single(e => e.Name == name);

    [Fact]
    public void TheHubHasFifteenEventsWithARaiserEach()
    {
        var type = typeof(GameEvents);
        var events = type.GetEvents().Select(e => e.Name).ToArray();
        Assert.Equal(15, events.Length);
        // The lookup relies on the naming rule that event X is raised by a method called InvokeX.
        foreach (var name in events) Assert.NotNull(type.GetMethod("Invoke" + name));
    }

    [Theory]
    [MemberData(nameof(EventNames))]
    public void HandlersRunInTheOrderAddedAndGoOneOccurrenceAtATime(string name)
    {
        var e = Event(name);
        Action a = () => calls.Add("a"), b = () => calls.Add("b");

        e.Raise();
        Assert.Empty(calls);

        e.Add(a); e.Add(b); e.Add(a);
        e.Raise();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // The handlers are a, b, a at this point. Removal takes the last match, which leaves a, b
        // and not b, a.
        e.Remove(a);
        e.Raise();
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        e.Remove(() => calls.Add("never added"));
        e.Raise();
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        // The second removal of b finds nothing left and must pass quietly.
        e.Remove(a); e.Remove(b); e.Remove(b);
        e.Raise();
        Assert.Empty(calls);
    }

    [Fact]
    public void ALoadedModelReachesTheScreensBeforeTheGameListeners()
    {
        var model = new ModelData();
        var panel = new SceneObject("model info");
        var view = panel.AddComponent(new View { ShowOnMessages = { "ModelLoaded" } });
        // With the panel hidden beforehand, IsVisible can be true in the listener only if the
        // message has already opened the view.
        panel.SetActive(false);
        Action<string> screens = message => calls.Add("screens " + message);
        UiMessages.Received += screens;
        try
        {
            GameEvents.ModelLoaded += m => calls.Add($"listener {ReferenceEquals(m, model)} {view.IsVisible}");
            GameEvents.InvokeModelLoaded(model);
        }
        finally { UiMessages.Received -= screens; }
        // The listener line carries two results: the same model object arrived, and the view was
        // visible by then.
        Assert.Equal(["screens ModelLoaded", "listener True True"], calls);
    }

    [Fact]
    public void AFreshHandlerForTheSameObjectAndMethodRemovesTheOneAdded()
    {
        var listener = new Listener();
        GameEvents.StartDrive += listener.Heard;
        GameEvents.StartDrive += new Listener().Heard;
        // Delegates are equal when target and method are equal, so this new object removes the
        // handler of the first listener and leaves that of the second.
        GameEvents.StartDrive -= new Action(listener.Heard);
        GameEvents.InvokeStartDrive();
        Assert.Equal(0, listener.Count);
    }

    [Fact]
    public void ChangesMadeDuringARaiseCountFromTheNextRaise()
    {
        Action? late = null;
        // Declared before it is assigned because the lambda needs its own reference to
        // unsubscribe.
        Action first = null!;
        first = () =>
        {
            calls.Add("first");
            GameEvents.StartBuild -= first;
            GameEvents.StartBuild += late!;
        };
        late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        GameEvents.StartBuild += first;
        GameEvents.StartBuild += second;

        // A raise works on the handlers present when it began: late is added too late for it, and
        // second still runs although first has just removed itself.
        GameEvents.InvokeStartBuild();
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        GameEvents.InvokeStartBuild();
        Assert.Equal(["second", "late"], calls);
    }

    [Fact]
    public void ManyThreadsAddingAndRemovingLoseNothing()
    {
        // Each thread owns the 2000 listeners from t * perThread on, so no two threads share a
        // listener and a lost change shows up as a wrong count.
        const int threads = 8, perThread = 2000;
        var listeners = Enumerable.Range(0, threads * perThread).Select(_ => new Listener()).ToArray();
        // Holds the threads back until all eight are ready, so that their changes really overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++) GameEvents.GalleryLoadingStarted += listeners[t * perThread + i].Heard;
            // Every thread takes its even listeners out again while the others are still adding.
            for (int i = 0; i < perThread; i += 2) GameEvents.GalleryLoadingStarted -= listeners[t * perThread + i].Heard;
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        GameEvents.InvokeGalleryLoadingStarted();

        // The remainder is the position within a thread's block. Listener 2002 is at position 2,
        // was removed and must have heard nothing, while 2001 is at position 1 and must have heard
        // the event once.
        for (int i = 0; i < listeners.Length; i++)
            Assert.Equal(i % perThread % 2 == 0 ? 0 : 1, listeners[i].Count);
    }

    [Fact]
    public void ComponentEventsRaiseInOrderAndDoNothingWithoutHandlers()
    {
        var goal = new SceneObject("goal").AddComponent<ColliderChecker>();
        var part = new SceneObject("part") { Layer = LayerConstants.CAR_PART_LAYER }.AddComponent<BoxCollider>();
        // No handler is attached yet, so this entry must do nothing and must not throw.
        goal.OnTriggerEnter(part);

        CarEnter a = () => calls.Add("a"), b = () => calls.Add("b");
        goal.OnCarEnter += a;
        goal.OnCarEnter += b;
        goal.OnTriggerEnter(part);
        goal.OnCarEnter -= a;
        goal.OnTriggerEnter(part);
        Assert.Equal(["a", "b", "b"], calls);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void TheGoalHearsOnlyCarParts(int layer, bool heard)
    {
        var goal = new SceneObject("goal").AddComponent<ColliderChecker>();
        goal.OnCarEnter += () => calls.Add("car");
        var other = new SceneObject("thing") { Layer = layer }.AddComponent<SphereCollider>();
        goal.OnTriggerEnter(other);
        // Leaving must not count as entering, or a car part would bring the count to 2.
        goal.OnTriggerExit(other);
        Assert.Equal(heard, calls.Count == 1);
    }

    private sealed class Listener
    {
        public int Count;
        public void Heard() => Interlocked.Increment(ref Count);
    }
}
