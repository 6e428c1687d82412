using System.Runtime.InteropServices;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Game;

/// <summary>Sets up the data folder and the engine's services, then runs the game headless or in a window.</summary>
public static class GameLauncher
{
    /// <summary>Runs the game; <paramref name="afterSetUp"/> is called on the main thread once the game is set up (tools, tests).</summary>
    public static int Run(GameOptions options, Action<Engine>? afterSetUp = null)
    {
        var dataPath = Path.GetFullPath(options.DataDir ?? DataFolder.Default());
        Directory.CreateDirectory(dataPath);
        DevLog.OpenFile(Path.Combine(dataPath, "boltwork.log"));
        try
        {
            if (options.Headless) return RunHeadless(options, dataPath, afterSetUp);
            if (!DisplayCheck.IsAvailable)
            {
                Console.Error.WriteLine("Boltwork needs a display for its window: " + DisplayCheck.WhyNot + ", or pass --headless.");
                return 2;
            }
            return RunWindow(options, dataPath, afterSetUp);
        }
        finally
        {
            // The engine has shut down and saved by now; at exit on the main thread nothing else waits for it.
            GalleryConnection.StopAsync().GetAwaiter().GetResult();
            DevLog.CloseFile();
        }
    }

    /// <summary>Gives a fresh engine the run's data folder, store, analytics and gallery connection.</summary>
    public static void Configure(Engine engine, GameOptions options, string dataPath, PreferenceStore? store = null)
    {
        engine.MakeCurrent();
        engine.DataPath = dataPath;
        engine.AnalyticsSink = new JsonLinesAnalyticsSink(Path.Combine(dataPath, "analytics.jsonl"));
        engine.Store = store ?? OpenStore(dataPath);
        engine.Dispatcher.Initialize();
        GalleryConnection.Connect(options.GalleryUrl);
    }

    private static PreferenceStore OpenStore(string dataPath) => new(Path.Combine(dataPath, "preferences.json"));

    private static int RunHeadless(GameOptions options, string dataPath, Action<Engine>? afterSetUp)
    {
        using var host = new HeadlessHost();
        Configure(host.Engine, options, dataPath);
        using var signals = QuitSignals.Listen(host.Engine);
        var player = GameSetup.Start(host.Engine, options, window: false);
        afterSetUp?.Invoke(host.Engine);
        int frames = options.Frames > 0 ? options.Frames : player != null ? ScriptedPlayer.MaxFrames : 600;
        for (int i = 0; i < frames && !host.Engine.QuitRequested; i++)
        {
            host.RunFrame();
            player?.AfterFrame();
        }
        return player is { Won: false } ? 1 : 0;
    }

    private static int RunWindow(GameOptions options, string dataPath, Action<Engine>? afterSetUp)
    {
        // The window opens as the stored graphics settings say, so the store is read before the engine exists.
        var store = OpenStore(dataPath);
        var graphics = GraphicsSettings.Load(store);
        using var host = new WindowHost(new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            TargetFps = graphics.FrameRateCap,
            Antialiasing = graphics.Antialiasing,
            VSync = graphics.VSync,
            // The scripted player plays frame by frame: each frame is the same stretch of game time as
            // in a headless run, so its play does not depend on how fast this machine draws.
            FixedFrameSeconds = options.Autoplay ? 1f / 60f : null,
        });
        Configure(host.Engine, options, dataPath, store);
        using var signals = QuitSignals.Listen(host.Engine);
        var player = GameSetup.Start(host.Engine, options, window: true);
        // A scripted or captured run keeps its window as asked on the command line.
        graphics.Apply(host.Engine, windowMode: player == null && options.Frames == 0);
        afterSetUp?.Invoke(host.Engine);
        if (player != null) host.AfterFrame += player.AfterFrame;
        host.Run();
        return player is { Won: false } ? 1 : 0;
    }
}

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the running game to quit: the frame loop ends after its frame and
/// the engine shuts down as for any other quit, saving what quitting saves. The game holds these
/// signals itself, so a service it hosts cannot take them away.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private QuitSignals(Engine engine)
    {
        void Quit(PosixSignalContext context)
        {
            context.Cancel = true;
            engine.QuitRequested = true;
        }
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit), PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit)];
    }

    public static QuitSignals Listen(Engine engine) => new(engine);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
