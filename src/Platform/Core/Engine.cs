using Boltwork.Platform.Ads;
using Boltwork.Platform.Backend;
using Boltwork.Platform.UI;

namespace Boltwork.Platform;

/// <summary>
/// The running game: scenes, the frame loop and the services of one run (see Engine.Services.cs),
/// given to it when it is made. Hosts make and own it. Everything in its scenes reaches it through
/// its scene (<see cref="Scene.Engine"/>); only the static entry points that the game's design names
/// (<see cref="Preferences"/>, <see cref="Analytics"/>, <see cref="GameTime"/>, …) look it up as
/// <see cref="Current"/>, the engine at work in the calling flow of work.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> flowCurrent = new();

    private readonly List<EngineSystem> systems = new();
    private Scene running;
    private SceneLoad? pendingLoad;

    internal readonly UpdateLoop Loop = new();
    internal readonly Destruction Destruction;
    internal readonly DelayedCalls DelayedCalls;
    internal readonly Routines Routines;

    public Engine(EngineOptions? options = null, RunServices? services = null)
    {
        Options = options ?? new EngineOptions();
        Services = services ?? new RunServices();
        WallTime = Services.WallTime ?? TimeProvider.System;
        Store = Services.Store ?? new PreferenceStore();
        AnalyticsSink = Services.Analytics ?? new MemoryAnalyticsSink();
        Ads = Services.Ads ?? new LocalAdvertising(WallTime);
        Backend = Services.Backend ?? new BackendConnection();
        Clipboard = Services.Clipboard ?? new MemoryClipboard();
        givenDataPath = Services.DataFolder is { } folder ? System.IO.Path.GetFullPath(folder) : null;
        Log = Services.Log ?? new RunLog();
        MakeCurrent();
        Clock = new Clock(Options.FixedStep, Options.MaxPhysicsStepsPerFrame);
        DelayedCalls = new DelayedCalls(Clock);
        Routines = new Routines(Clock);
        Destruction = new Destruction(this);
        InputSource = Options.Input ?? new ScriptedInput();
        running = new Scene(this, "untitled", isLive: true);
        Persistent = new Scene(this, "kept across loads", isLive: true);
        Templates = new Scene(this, "templates", isLive: false) { IsTemplateStore = true };
        StagingScene = new Scene(this, "staging", isLive: false);
        Screen = new ScreenSize(Options.ScreenWidth, Options.ScreenHeight);
        if (Log.OpenFailure is { } why) DevLog.Warning(why);
    }

    /// <summary>
    /// The engine at work in this flow of work: the one loading a scene or shutting down in it now,
    /// else the one made or run last in it (it flows into tasks started from there). Work in a flow
    /// without one finds none, so several engines run side by side, each on its own thread, and
    /// never reach each other.
    /// For the static entry points only: an object reaches its engine through its scene.
    /// </summary>
    public static Engine Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is at work in this flow.");

    public static bool HasCurrent => CurrentOrNull != null;

    /// <summary>The engine at work in this flow, or null when there is none (or it has been disposed).</summary>
    public static Engine? CurrentOrNull => flowCurrent.Value is { disposed: false } flowing ? flowing : null;

    /// <summary>This flow's engine even when disposed: late work handed to a finished run goes nowhere.</summary>
    internal static Engine? OfThisFlow => flowCurrent.Value;

    public EngineOptions Options { get; }
    public Clock Clock { get; }
    public IInputSource InputSource { get; set; }
    public InputState Input { get; } = new();
    public ScreenSize Screen { get; }

    /// <summary>The scene that holds the running level.</summary>
    public Scene RunningScene => running;

    /// <summary>Objects kept alive across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Where templates (part blueprints, tile layouts) are kept; they never run.</summary>
    public Scene Templates { get; }

    internal Scene StagingScene { get; }

    internal Scene? BuildingScene { get; private set; }

    /// <summary>Where new root objects go: the scene being built during a load, else the running one.</summary>
    public Scene SceneForNewObjects => BuildingScene ?? running;

    /// <summary>The scene load in progress, if any.</summary>
    public SceneLoad? PendingLoad => pendingLoad;

    public long FrameCount => Clock.FrameCount;

    /// <summary>Set to ask the host to stop after this frame.</summary>
    public bool QuitRequested { get; set; }

    public void AddSystem(EngineSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    private readonly Scene[] searchOrder = new Scene[2];

    /// <summary>The scenes searches walk, in order: the running scene, then the objects kept across loads. No allocation.</summary>
    internal Scene[] SearchOrder()
    {
        searchOrder[0] = running;
        searchOrder[1] = Persistent;
        return searchOrder;
    }

    /// <summary>Makes this engine the one at work in the calling flow of work (see <see cref="Current"/>).</summary>
    public void MakeCurrent()
    {
        if (flowCurrent.Value != this) flowCurrent.Value = this;
    }

    /// <summary>
    /// Makes this engine the one the static entry points reach in the calling flow of work until the
    /// returned scope ends, then hands them back to the engine they reached before: a scene this
    /// engine builds, or its shutdown, reaches this engine whichever engine the caller worked with.
    /// </summary>
    internal WorkScope EnterWork()
    {
        var before = flowCurrent.Value;
        if (before != this) flowCurrent.Value = this;
        return new WorkScope(before, this);
    }

    internal readonly struct WorkScope(Engine? before, Engine engine) : IDisposable
    {
        public void Dispose()
        {
            if (before != engine) flowCurrent.Value = before;
        }
    }

    /// <summary>Moves a root object (and everything under it) into the scene that survives loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Scene.Engine != this) throw new InvalidOperationException($"'{obj.Name}' belongs to another engine.");
        if (obj.Node.Parent != null) obj.Node.SetParent(null, keepWorld: true);
        if (obj.Scene == Persistent) return;
        obj.Scene.RemoveRoot(obj);
        obj.Node.SetSceneRecursive(Persistent);
        Persistent.AddRoot(obj);
    }

    /// <summary>
    /// Starts loading a scene by name. The running scene is thrown away at the end of this frame; the
    /// new one is built over the following frames (a step-wise builder yields its progress) and runs
    /// from the frame after its build ends.
    /// </summary>
    public SceneLoad LoadSceneAsync(string sceneName)
    {
        var builder = Scenes.Find(sceneName) ?? throw new ArgumentException($"No scene is named '{sceneName}'.", nameof(sceneName));
        pendingLoad = new SceneLoad(sceneName, builder);
        return pendingLoad;
    }

    /// <summary>Loads a scene at once (tests and start-up): the old scene goes, the new one is built and runs.</summary>
    public void LoadScene(string sceneName)
    {
        using var work = EnterWork();
        var load = LoadSceneAsync(sceneName);
        while (!load.IsDone) AdvanceLoad(load);
        // A load asked for while this scene was being built stays pending for the frames to come.
        if (pendingLoad == load) pendingLoad = null;
    }

    private void AdvanceLoad(SceneLoad load)
    {
        if (load.Steps == null)
        {
            UnloadRunning();
            load.Target = new Scene(this, load.SceneName, isLive: false);
            load.Steps = load.Builder().GetEnumerator();
        }
        BuildingScene = load.Target;
        bool more;
        try { more = load.Steps.MoveNext(); }
        finally { BuildingScene = null; }
        if (more) { load.Progress = Math.Clamp(load.Steps.Current, 0f, 0.99f); return; }

        running = load.Target!;
        running.IsLive = true;
        foreach (var root in running.rootList.ToArray())
            if (root.ActiveSelf && !root.IsDestroyed) ComponentLife.HierarchyActivationChanged(root, true);
        load.Progress = 1f;
        load.IsDone = true;
        load.RaiseCompleted();
    }

    private void UnloadRunning()
    {
        foreach (var s in systems) s.SceneUnloading(running);
        foreach (var root in running.rootList.ToArray()) Destruction.DestroyNow(root);
        running.IsLive = false;
    }

    internal void NotifyHierarchyChanged(Node node)
    {
        foreach (var s in systems) s.HierarchyChanged(node);
    }

    internal void NotifyDestroyed(SceneObject obj)
    {
        foreach (var s in systems) s.ObjectDestroyed(obj);
    }

    internal void NotifyComponentRemoved(Component c)
    {
        foreach (var s in systems) s.ComponentRemoved(c);
    }

    private bool disposed;

    /// <summary>
    /// Ends the run, the same way for every way of quitting: the running scene is unloaded, then the
    /// objects kept across loads, each through the component lifecycle (the whole hierarchy is
    /// disabled, then destroyed, in scene order), so components write what they keep; then the game's
    /// state of the run is disposed; then the store is saved; then the systems stop.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        var work = EnterWork();
        try
        {
            pendingLoad = null;
            UnloadRunning();
            foreach (var s in systems) s.SceneUnloading(Persistent);
            foreach (var root in Persistent.rootList.ToArray()) Destruction.DestroyNow(root);
            Destruction.Flush();
        }
        catch (Exception e) { DevLog.Exception(e, "shutting the scenes down"); }
        try { (Services.Game as IDisposable)?.Dispose(); }
        catch (Exception e) { DevLog.Exception(e, "ending the game's run"); }
        Store.SaveIfChanged();
        foreach (var s in systems) s.Shutdown();
        disposed = true;
        RemoveOwnDataFolder();
        // The flow keeps this engine as its own (the static entry points find none; the log still
        // takes the run's last lines, and work handed to it goes nowhere) unless another was at work before.
        work.Dispose();
    }
}

public sealed class EngineOptions
{
    public float FixedStep { get; init; } = 0.02f;
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
    public IInputSource? Input { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>The size of the picture in pixels; the window host keeps it up to date.</summary>
public sealed class ScreenSize(int width, int height)
{
    public int Width { get; internal set; } = width;
    public int Height { get; internal set; } = height;

    public void Set(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>A scene load in progress: its progress from 0 to 1 and whether it is done.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, Func<IEnumerable<float>> builder)
    {
        SceneName = sceneName;
        Builder = builder;
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action? Completed;

    internal Func<IEnumerable<float>> Builder { get; }
    internal IEnumerator<float>? Steps { get; set; }
    internal Scene? Target { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke();
}
