using System.Numerics;
using Boltwork.Platform;
using utils;
using Boltwork.Game;

namespace Boltwork.Game.Tests;

/// <summary>
/// A headless engine for one test, with a fresh data folder, an in-memory store, an analytics sink,
/// the log kept in memory, and the game's static state (event lists, current level, start-up object,
/// quest clock) back to what a fresh run starts with.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(float frameSeconds = 1f / 60f)
    {
        DataDir = Directory.CreateTempSubdirectory("boltwork-game-test-").FullName;
        Host = new HeadlessHost(frameSeconds);
        Host.Engine.DataPath = DataDir;
        Analytics.Sink = Events = new MemoryAnalyticsSink();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public ScriptedInput Input => Host.Input;
    public MemoryAnalyticsSink Events { get; }
    public string DataDir { get; }

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Builds a scene with <paramref name="build"/> and makes it the running scene.</summary>
    public void LoadScene(string name, Action build)
    {
        SceneCatalog.Register(name, build);
        Engine.LoadScene(name);
    }

    /// <summary>Back to what a fresh run starts with; each engine starts so anyway, so this only matters mid-test.</summary>
    public static void ResetGameStatics()
    {
        GameEvents.Reset();
        LevelManager.Reset();
        ApplicationStartup.Reset();
        AudioSettingStore.Reset();
        SoundCues.Reset();
        if (Engine.HasCurrent) GameManager.WallClock = static () => DateTime.Now;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
