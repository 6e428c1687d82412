using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.Ads;
using utils;

namespace Boltwork.Game.Tests;

/// <summary>
/// The one base of this project's test set-ups: a headless engine of its own for one test, with a
/// fresh data folder, an in-memory store, an analytics sink kept in memory, its log, a wall clock a
/// test can set, and a fresh game state of the run (<see cref="Run"/>: event lists, current level,
/// start-up object, session). The level, drive and accounts set-ups build on it.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <param name="ads">The run's advertising service; the engine's own (on the wall clock) when null.</param>
    public GameTestHost(float frameSeconds = 1f / 60f, string name = "game", IAdvertising? ads = null)
    {
        DataDir = Directory.CreateTempSubdirectory("boltwork-" + name + "-test-").FullName;
        Events = new MemoryAnalyticsSink();
        Host = new HeadlessHost(frameSeconds, services: new RunServices { DataFolder = DataDir, Analytics = Events, WallTime = WallClock, Game = Run, Ads = ads });
    }

    /// <summary>The game's state of this run.</summary>
    public GameRun Run { get; } = new();

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public ScriptedInput Input => Host.Input;
    public MemoryAnalyticsSink Events { get; }
    public string DataDir { get; }
    public PreferenceStore Store => Engine.Store;

    /// <summary>The run's wall clock: the system's until a test sets its own.</summary>
    public TestWallClock WallClock { get; } = new();

    /// <summary>Sets the run's wall clock (a quest is timed by it, a session's expiry read against it).</summary>
    public void SetWallClock(Func<DateTime> now) => WallClock.Now = now;

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Builds a scene with <paramref name="build"/> and makes it the running scene.</summary>
    public void LoadScene(string name, Action build)
    {
        SceneCatalog.Register(name, build);
        Engine.LoadScene(name);
    }

    /// <summary>A player who has seen every hint: none of them shows or pauses the game.</summary>
    public static void SeeAllHints()
    {
        foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey,
                     TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
            Preferences.SetInt(key, 1);
    }

    /// <summary>Back to what a fresh run starts with; each engine starts so anyway, so this only matters mid-test.</summary>
    public static void ResetGameStatics()
    {
        GameEvents.Reset();
        LevelManager.Reset();
        ApplicationStartup.Reset();
        AudioSettingStore.Reset();
        SoundCues.Reset();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
