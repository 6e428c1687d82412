using Raylib_cs;

namespace Boltwork.Platform;

public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Boltwork";
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Write a PNG of the last frame here when quitting.</summary>
    public string? ScreenshotPath { get; init; }
    public int TargetFps { get; init; } = 60;
    /// <summary>Multisampled edges (a property of the window's framebuffer: chosen when it opens).</summary>
    public bool Antialiasing { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>Hand every frame this fixed time instead of the measured one (reproducible runs).</summary>
    public float? FixedFrameSeconds { get; init; }
}

/// <summary>
/// Runs the frame loop in a resizable window. Each frame is drawn between the window's begin and
/// end of drawing, so the engine's draw step and end-of-frame routines can draw and read back
/// render targets; the last frame can be written to a PNG.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions options;
    private bool open;

    public WindowHost(WindowOptions options)
    {
        if (!DisplayCheck.IsAvailable) throw new InvalidOperationException("A window cannot be opened: " + DisplayCheck.WhyNot + ".");
        this.options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.TargetFps > 0) Raylib.SetTargetFPS(options.TargetFps);
        open = true;
        Engine = new Engine(new EngineOptions { Input = new RaylibInput(), ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() });
    }

    public Engine Engine { get; }

    /// <summary>Called on the main thread after each frame (demos, the scripted player).</summary>
    public event Action? AfterFrame;

    public void Run()
    {
        long frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            Engine.Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float dt = options.FixedFrameSeconds ?? Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            frame++;
            // A quit asked for between frames still gets this frame drawn, so a screenshot shows it.
            bool last = (options.Frames > 0 && frame >= options.Frames) || Engine.QuitRequested;
            Raylib.BeginDrawing();
            Engine.RunFrame(dt);
            last |= Engine.QuitRequested;
            if (last && options.ScreenshotPath != null) Capture(options.ScreenshotPath);
            Raylib.EndDrawing();
            AfterFrame?.Invoke();
            if (last) break;
        }
        if (options.Frames == 0 && !Engine.QuitRequested && options.ScreenshotPath != null) DevLog.Warning("A screenshot is written only when --frames is given or the game asks to quit.");
    }

    /// <summary>Writes what the window shows now to a PNG file.</summary>
    public static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (open) Raylib.CloseWindow();
        open = false;
    }
}
