/*
 * Runs several headless engines in one process and checks that static entry points such as
 * Preferences, GameEvents and MainThreadDispatcher act on the current engine's run alone. Tests
 * switch engines with MakeCurrent or by running a frame, or put them on separate threads, and then
 * look for state that leaked across. Others cover a run's lifetime: the services it is given, its
 * temporary data folder, and its listeners after disposal. Order matters throughout, since a
 * static call lands in whichever engine is current at that moment.
 */
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Tests.Flow;

/// <summary>Two runs in one process keep apart everything a run owns.</summary>
public sealed class SideBySideEngineTests
{
    /// <summary>
    /// One value is put into each kind of per-run state while a is current, then looked for while b
    /// is current. A piece of state kept in a plain static field would show up in b.
    /// </summary>
    [Fact]
    public void TwoEnginesHaveTheirOwnStoreEventsDispatcherLevelAndServices()
    {
        using var a = new HeadlessHost(services: GameRun.Services());
        using var b = new HeadlessHost(services: GameRun.Services());
        int startsHeardByA = 0, postedRunInA = 0, postedRunInB = 0;

        a.Engine.MakeCurrent();
        Preferences.SetInt("shared.key", 1);
        GameEvents.StartBuild += () => startsHeardByA++;
        MainThreadDispatcher.Post(() => postedRunInA++);
        LevelManager.currentLevelId = "Level 1";
        BackendServices.ConfiguredTitleId = "title-a";
        Analytics.CustomEvent("inA");
        SceneCatalog.Register("only in a", () => { });
        Clipboard.SetText("copied in a");

        b.Engine.MakeCurrent();
        Assert.Equal("", Clipboard.GetText());
        Assert.False(Preferences.HasKey("shared.key"));
        Assert.Null(LevelManager.currentLevelId);
        Assert.Equal(BackendServices.DefaultTitleId, BackendServices.ConfiguredTitleId);
        Assert.False(SceneCatalog.Contains("only in a"));
        Assert.Equal(0, ((MemoryAnalyticsSink)Analytics.Sink).Count("inA"));
        GameEvents.InvokeStartBuild();
        MainThreadDispatcher.Post(() => postedRunInB++);
        // Only b's frame runs here, so a's posted action must stay queued. The event raised just
        // before must not have reached a's listener either, which gives (0, 0, 1).
        b.RunFrame();
        Assert.Equal((0, 0, 1), (startsHeardByA, postedRunInA, postedRunInB));

        // Running a frame of a also makes it the current engine: the event raised next is heard by
        // a's listener, and the preference read after it comes from a's store.
        a.RunFrame();
        GameEvents.InvokeStartBuild();
        Assert.Equal((1, 1, 1), (startsHeardByA, postedRunInA, postedRunInB));
        Assert.Equal(1, Preferences.GetInt("shared.key"));
        Assert.NotSame(a.Engine.Store, b.Engine.Store);
        Assert.NotSame(a.Engine.Ads, b.Engine.Ads);
    }

    [Fact]
    public async Task EnginesOnTwoThreadsAtOnceEachGetBackOnlyTheWorkTheyHandedOut()
    {
        const int Frames = 40;
        (int Own, int Foreign) Run(string name)
        {
            using var host = new HeadlessHost(services: GameRun.Services());
            int own = 0, foreign = 0;
            GameEvents.StartBuild += () => own++;
            for (int i = 0; i < Frames; i++)
            {
                // Work started here carries its engine along to the thread pool and back.
                var engine = host.Engine;
                // Wait ensures that the post has happened before RunFrame, so each pass delivers
                // exactly one action in its own frame. The action counts as foreign if it runs
                // under another engine, and otherwise raises the event that increments own.
                Task.Run(() => MainThreadDispatcher.Post(() =>
                {
                    if (Engine.Current == engine) GameEvents.InvokeStartBuild();
                    else foreign++;
                })).Wait();
                Preferences.SetString("owner", name);
                host.RunFrame();
                // Both threads write a different name under the same key, so a shared store could
                // return the other thread's name here.
                if (Preferences.GetString("owner") != name) foreign++;
            }
            return (own, foreign);
        }

        // LongRunning asks for a dedicated thread, so the blocking Wait calls in Run do not tie up
        // pool threads that the inner tasks need. Both runs are started before either is awaited,
        // which lets them overlap; each must end with 40 own and 0 foreign.
        var first = Task.Factory.StartNew(() => Run("first"), TaskCreationOptions.LongRunning);
        var second = Task.Factory.StartNew(() => Run("second"), TaskCreationOptions.LongRunning);
        Assert.Equal((Frames, 0), await first);
        Assert.Equal((Frames, 0), await second);
    }

    [Fact]
    public void TheServicesAnEngineIsMadeWithAreTheOnesItsRunUses()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "boltwork-given-run");
        var store = new PreferenceStore();
        var sink = new MemoryAnalyticsSink();

        // The instances handed in must be the very ones used, both on the engine and through the
        // static accessors, hence the comparisons by reference. The second host shows that a given
        // store does not become the default for later runs.
        using var host = new HeadlessHost(services: new RunServices { DataFolder = dataDir, Store = store, Analytics = sink });
        Assert.Same(store, host.Engine.Store);
        Assert.Same(sink, host.Engine.AnalyticsSink);
        Assert.Equal(dataDir, host.Engine.DataPath);
        Assert.Same(store, PreferenceStore.Current);
        Assert.Equal(dataDir, DataFolder.Path);
        using var second = new HeadlessHost(services: GameRun.Services());
        Assert.NotSame(store, second.Engine.Store);
    }

    [Fact]
    public void ARunWithoutADataFolderGetsATemporaryOneThatGoesWithIt()
    {
        string folder;
        using (var host = new HeadlessHost(services: GameRun.Services()))
        {
            folder = host.Engine.DataPath;
            // Leaves a file inside, so that the removal checked after disposal has to cope with a
            // folder that is not empty.
            File.WriteAllText(DataFolder.File("device-id"), "written by the run");
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), folder, StringComparison.Ordinal);
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void AListenerOfADisposedRunDoesNotHearTheNextRun()
    {
        int heard = 0;
        // The host is disposed right after the subscription, so the handler belongs to a run that
        // has ended before the next one starts.
        using (new HeadlessHost(services: GameRun.Services()))
            GameEvents.ModelLoaded += _ => heard++;
        using var next = new HeadlessHost(services: GameRun.Services());
        GameEvents.InvokeModelLoaded(new carsave.ModelData());
        Assert.Equal(0, heard);
    }

    [Fact]
    public void EndingARunDisposesItsGameStateSoItsListenersHearNothingMore()
    {
        var services = GameRun.Services();
        // Keeps hold of the run's game state beyond its host, so its event hub can still be raised
        // after disposal.
        var run = (GameRun)services.Game!;
        int heard = 0;
        using (new HeadlessHost(services: services))
        {
            GameEvents.StartBuild += () => heard++;
            GameEvents.InvokeStartBuild();
        }

        // Raised on the ended run's own hub, not through the static GameEvents. The count stays at
        // 1, from the event raised while the host was alive.
        run.Events.RaiseStartBuild();
        Assert.Equal(1, heard);
    }
}
