using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game;

/// <summary>Installs the engine's systems in a fresh engine, registers the scenes and opens the first one.</summary>
public static class GameSetup
{
    /// <summary>Returns the scripted player when the options ask for one; the host calls it after every frame.</summary>
    public static ScriptedPlayer? Start(Engine engine, GameOptions options, bool window)
    {
        // While the start screen and the level load, the game's code is compiled in the background.
        CodeWarmUp.Start(typeof(Engine).Assembly, typeof(GameSetup).Assembly, PhysicsWorld.LibraryAssembly, typeof(ICSharpCode.SharpZipLib.Zip.Compression.Inflater).Assembly);
        PhysicsWorld.Install(engine);
        RenderSystem.Install(engine, window);
        UiSystem.Install(engine, window);
        var run = GameRun.Of(engine);
        AudioMixer.Register(engine, run.Mixer);
        // A run the game plays itself, or one without a window, is no player's time.
        run.KeepsRecords = !options.Headless && !options.Autoplay;
        Scenes.RegisterAll(engine, run);

        engine.LoadScene(LevelRig.StartSceneName);
        // The scripted player knows one level; it plays that one unless told otherwise.
        if ((options.Level ?? (options.Autoplay ? FirstLevel.SceneName : null)) is { } level) OpenFirst(engine, run, level);
        return options.Autoplay ? ScriptedPlayer.Attach(engine, levelId: options.Level ?? FirstLevel.SceneName) : null;
    }

    /// <summary>A level id opens that level as the player would; any other scene name opens that scene directly.</summary>
    private static void OpenFirst(Engine engine, GameRun run, string level)
    {
        if (LevelsData.GetLevelById(level) != null) { LevelManager.StartLevel(run, level); return; }
        if (!engine.Scenes.Contains(level))
            throw new ArgumentException($"There is no level or scene called '{level}'. Levels: {string.Join(", ", LevelsData.GetAllLevels().Select(l => l.levelId))}.");
        engine.LoadSceneAsync(level);
    }
}
