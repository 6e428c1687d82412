using System.Runtime.InteropServices;
using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Game;

/// <summary>
/// The game's composition root: builds a run's services from the command line (data folder, store,
/// analytics, log, clipboard), makes the engine with them, connects the run to its gallery, then runs
/// the game headless or in a window; when the engine has ended, the gallery connection stops.
/// </summary>
public static class GameLauncher
{
    /// <summary>Runs the game; <paramref name="afterSetUp"/> is called on the main thread once the game is set up (tools, tests).</summary>
    public static int Run(GameOptions options, Action<Engine>? afterSetUp = null)
    {
        var dataPath = Path.GetFullPath(options.DataDir ?? DataFolder.Default());
        Directory.CreateDirectory(dataPath);
        if (options.Headless) return RunHeadless(options, dataPath, afterSetUp);
        if (!DisplayCheck.IsAvailable)
        {
            Console.Error.WriteLine("Boltwork needs a display for its window: " + DisplayCheck.WhyNot + ", or pass --headless.");
            return 2;
        }
        if (!DisplayCheck.DisplayAnswers(out var whyNot))
        {
            Console.Error.WriteLine("Boltwork could not open its window: " + whyNot + ".");
            return 2;
        }
        return RunWindow(options, dataPath, afterSetUp);
    }

    /// <summary>
    /// The services of a run that keeps its data in <paramref name="dataPath"/>. Its log writes to a
    /// file there: dispose <see cref="RunServices.Log"/> when the run's last work is done.
    /// </summary>
    public static RunServices Services(string dataPath, IClipboard? clipboard = null)
    {
        var wallTime = TimeProvider.System;
        return new RunServices
        {
            DataFolder = dataPath,
            Store = new PreferenceStore(Path.Combine(dataPath, "preferences.json"), wallTime),
            Analytics = new JsonLinesAnalyticsSink(Path.Combine(dataPath, "analytics.jsonl"), wallTime),
            Log = new RunLog(Path.Combine(dataPath, "boltwork.log")),
            Clipboard = clipboard,
            WallTime = wallTime,
            Game = new GameRun(),
        };
    }

    /// <summary>
    /// Makes the calling thread the engine's main thread and connects its run to the gallery
    /// (<paramref name="galleryUrl"/>, or the embedded service). Stop the connection after the engine ends.
    /// </summary>
    public static GalleryConnection Connect(Engine engine, string? galleryUrl)
    {
        engine.Dispatcher.Initialize();
        return GalleryConnection.Connect(engine, galleryUrl);
    }

    private static int RunHeadless(GameOptions options, string dataPath, Action<Engine>? afterSetUp)
    {
        var host = new HeadlessHost(services: Services(dataPath));
        var gallery = Connect(host.Engine, options.GalleryUrl);
        try
        {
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
        finally { End(host, host.Engine, gallery); }
    }

    private static int RunWindow(GameOptions options, string dataPath, Action<Engine>? afterSetUp)
    {
        // The window opens as the stored graphics settings say, so the store is read before the engine exists.
        var services = Services(dataPath, clipboard: new RaylibClipboard());
        var graphics = GraphicsSettings.Load(services.Store!);
        WindowHost host;
        try
        {
            host = OpenWindow(options, graphics, services);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine("Boltwork could not open its window. " + e.Message);
            services.Log?.Dispose();
            return 2;
        }
        var gallery = Connect(host.Engine, options.GalleryUrl);
        try
        {
            using var signals = QuitSignals.Listen(host.Engine);
            var player = GameSetup.Start(host.Engine, options, window: true);
            // A scripted or captured run keeps its window as asked on the command line.
            graphics.Apply(host.Engine, windowMode: player == null && options.Frames == 0);
            // At the first start the machine's first frames choose the settings (never in a scripted or captured run).
            if (player == null && options.Frames == 0) host.ChooseGraphicsAtFirstStart(services.Store!);
            afterSetUp?.Invoke(host.Engine);
            if (player != null) host.AfterFrame += player.AfterFrame;
            host.Run();
            return player is { Won: false } ? 1 : 0;
        }
        finally { End(host, host.Engine, gallery); }
    }

    private static WindowHost OpenWindow(GameOptions options, GraphicsSettings graphics, RunServices services) =>
        new(new WindowOptions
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
        }, services);

    /// <summary>
    /// The engine shuts down (and saves) first; then its gallery service stops, on the main thread,
    /// where nothing else waits; the run's log closes last.
    /// </summary>
    private static void End(IDisposable host, Engine engine, GalleryConnection gallery)
    {
        host.Dispose();
        gallery.StopAsync().GetAwaiter().GetResult();
        engine.Log.Dispose();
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
