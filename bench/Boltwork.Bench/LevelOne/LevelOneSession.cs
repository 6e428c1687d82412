using Boltwork.Game;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Bench.LevelOne;

/// <summary>
/// The game's own start-up for a benchmark run of Level 1: a fresh data folder with the services the
/// launcher sets up, then the game's set-up with the scripted player. It follows the drive from the
/// countdown's "Go !" (the state turns to driving) to the win, so the runs measure those frames only.
/// </summary>
internal sealed class LevelOneSession : IDisposable
{
    private readonly string dataDir;

    private LevelOneSession(string dataDir, ScriptedPlayer player)
    {
        this.dataDir = dataDir;
        Player = player;
    }

    public ScriptedPlayer Player { get; }

    /// <summary>The frame just run belongs to the drive: "Go !" has shown and the level is not won yet.</summary>
    public bool Driving => GameManager.Instance is { gameState: GameState.DRIVING } && !Player.Won;

    /// <summary>The run is over: quit asked for, or the script finished.</summary>
    public bool Over(Engine engine) => engine.QuitRequested || Player.Finished;

    /// <summary>The launcher's services, in its order; call before the host is made.</summary>
    public static string PrepareServices()
    {
        var dataDir = Directory.CreateTempSubdirectory("boltwork-level-frames-").FullName;
        DataFolder.Path = dataDir;
        DevLog.WriteToConsole = false;
        Analytics.Sink = new JsonLinesAnalyticsSink(DataFolder.File("analytics.jsonl"));
        PreferenceStore.Current = new PreferenceStore(DataFolder.File("preferences.json"));
        MainThreadDispatcher.Initialize();
        GalleryConnection.Connect(null);
        return dataDir;
    }

    public static LevelOneSession Start(Engine engine, string dataDir, bool window)
    {
        var player = GameSetup.Start(engine, new GameOptions { Level = FirstLevel.SceneName, Autoplay = true }, window)
            ?? throw new InvalidOperationException("The game set-up gave no scripted player.");
        return new LevelOneSession(dataDir, player);
    }

    public void Dispose()
    {
        GalleryConnection.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
