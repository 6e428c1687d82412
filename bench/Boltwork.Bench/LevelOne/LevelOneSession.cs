using Boltwork.Game;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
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
    private readonly GalleryConnection gallery;
    private readonly RunLog log;

    private LevelOneSession(string dataDir, GalleryConnection gallery, RunLog log, ScriptedPlayer player)
    {
        this.dataDir = dataDir;
        this.gallery = gallery;
        this.log = log;
        Player = player;
    }

    public ScriptedPlayer Player { get; }

    /// <summary>The frame just run belongs to the drive: "Go !" has shown and the level is not won yet.</summary>
    public bool Driving => GameManager.Instance is { gameState: GameState.DRIVING } && !Player.Won;

    /// <summary>The run is over: quit asked for, or the script finished.</summary>
    public bool Over(Engine engine) => engine.QuitRequested || Player.Finished;

    /// <summary>A fresh data folder for one run (its host takes the launcher's services for it: <see cref="GameLauncher.Services"/>).</summary>
    public static string PrepareServices()
    {
        DevLog.WriteToConsole = false;
        return Directory.CreateTempSubdirectory("boltwork-level-frames-").FullName;
    }

    /// <summary>The launcher's gallery connection for the host's fresh engine, then the game's set-up.</summary>
    public static LevelOneSession Start(Engine engine, string dataDir, bool window)
    {
        var gallery = GameLauncher.Connect(engine, galleryUrl: null);
        var player = GameSetup.Start(engine, new GameOptions { Level = FirstLevel.SceneName, Autoplay = true }, window)
            ?? throw new InvalidOperationException("The game set-up gave no scripted player.");
        return new LevelOneSession(dataDir, gallery, engine.Log, player);
    }

    public void Dispose()
    {
        gallery.StopAsync().GetAwaiter().GetResult();
        log.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
