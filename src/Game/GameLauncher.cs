using Boltwork.Game.Content;
using Boltwork.Platform;

namespace Boltwork.Game;

/// <summary>Sets up the data folder and services, then runs the game headless or in a window.</summary>
public static class GameLauncher
{
    public static int Run(GameOptions options)
    {
        if (options.DataDir != null) DataFolder.Path = options.DataDir;
        Directory.CreateDirectory(DataFolder.Path);
        DevLog.OpenFile(DataFolder.File("boltwork.log"));
        Analytics.Sink = new JsonLinesAnalyticsSink(DataFolder.File("analytics.jsonl"));
        PreferenceStore.Current = new PreferenceStore(DataFolder.File("preferences.json"));
        MainThreadDispatcher.Initialize();
        GalleryConnection.Connect(options.GalleryUrl);
        try
        {
            if (options.Headless) return RunHeadless(options);
            if (!DisplayCheck.IsAvailable)
            {
                Console.Error.WriteLine("Boltwork needs a display for its window: " + DisplayCheck.WhyNot + ", or pass --headless.");
                return 2;
            }
            return RunWindow(options);
        }
        finally
        {
            // At exit on the main thread: nothing else waits for this thread any more.
            GalleryConnection.StopAsync().GetAwaiter().GetResult();
            PreferenceStore.Current?.SaveIfChanged();
            DevLog.CloseFile();
        }
    }

    private static int RunHeadless(GameOptions options)
    {
        using var host = new HeadlessHost();
        var player = GameSetup.Start(host.Engine, options, window: false);
        int frames = options.Frames > 0 ? options.Frames : player != null ? ScriptedPlayer.MaxFrames : 600;
        for (int i = 0; i < frames && !host.Engine.QuitRequested; i++)
        {
            host.RunFrame();
            player?.AfterFrame();
        }
        return player is { Won: false } ? 1 : 0;
    }

    private static int RunWindow(GameOptions options)
    {
        var graphics = GraphicsSettings.Load(PreferenceStore.Current!);
        using var host = new WindowHost(new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            TargetFps = graphics.FrameRateCap,
            Antialiasing = graphics.Antialiasing,
            VSync = graphics.VSync,
        });
        var player = GameSetup.Start(host.Engine, options, window: true);
        // A scripted or captured run keeps its window as asked on the command line.
        graphics.Apply(host.Engine, windowMode: player == null && options.Frames == 0);
        if (player != null) host.AfterFrame += player.AfterFrame;
        host.Run();
        return player is { Won: false } ? 1 : 0;
    }
}
