using Boltwork.Platform.UI;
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
    /// <summary>Multisampled edges (4 samples a pixel in the picture the frames are drawn into).</summary>
    public bool Antialiasing { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>Hand every frame this fixed time instead of the measured one (reproducible runs).</summary>
    public float? FixedFrameSeconds { get; init; }
    /// <summary>
    /// While the picture stays the same and no input comes, frames are worked out but not drawn (the
    /// window keeps showing the last picture); any change or input draws again at once. Not used with
    /// <see cref="FixedFrameSeconds"/>, whose runs draw every frame. Frames where only calm meshes
    /// move are drawn again only where they are (the same picture), with fixed frames too.
    /// </summary>
    public bool SkipUnchangedFrames { get; init; } = true;
}

/// <summary>
/// Runs the frame loop in a resizable window. Each frame is drawn between the window's begin and
/// end of drawing, so the engine's draw step and end-of-frame routines can draw and read back
/// render targets; the last frame can be written to a PNG. Frames are drawn into a canvas of the
/// window's size that keeps its picture (<see cref="FrameCanvas"/>; multisampled with
/// anti-aliasing), then copied onto the window: a frame where only calm meshes moved is drawn again
/// only where they are.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions options;
    private readonly RaylibInput input = new();
    private FrameCanvas? canvas;
    private bool canvasFailed;
    private RenderSystem? seenRender;
    private GraphicsTrial? trial;
    private bool open;

    /// <param name="services">The run's services; without a clipboard of their own, the run uses the window's.</param>
    public WindowHost(WindowOptions options, RunServices? services = null)
    {
        if (!DisplayCheck.IsAvailable) throw new InvalidOperationException("A window cannot be opened: " + DisplayCheck.WhyNot + ".");
        this.options = options;
        DrawOnlyWhatMoved = options.SkipUnchangedFrames;
        PacesStillPictures = options.SkipUnchangedFrames;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window's own framebuffer only shows the canvas's picture: the canvas carries the samples.
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        OpenWindow(options);
        Raylib.SetExitKey(KeyboardKey.Null);
        canvas = FrameCanvas.TryCreate(options.Antialiasing ? 4 : 0);
        if (canvas == null) DevLog.Warning("The window's kept canvas could not be made: frames are drawn straight onto the window" + (options.Antialiasing ? ", without anti-aliasing." : "."));
        if (options.TargetFps > 0) Raylib.SetTargetFPS(options.TargetFps);
        open = true;
        services ??= new RunServices();
        if (services.Clipboard == null) services = services with { Clipboard = new RaylibClipboard() };
        Engine = new Engine(new EngineOptions { Input = input, ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() }, services);
    }

    public Engine Engine { get; }

    private const int OpenAttempts = 3;

    /// <summary>
    /// Opens the window and its OpenGL context, or throws. A window the display refused leaves no
    /// context behind, and everything drawn after it would fail far from the cause (the first shader
    /// made comes back empty); a display busy under heavy load may refuse one for a moment, so it is
    /// asked again a little later. The windowing library only comes back from a refusal once an
    /// earlier window of the process has loaded its drawing calls (test runs open many): a refused
    /// first window ends the process inside the library.
    /// </summary>
    private static void OpenWindow(WindowOptions options)
    {
        for (int attempt = 1; ; attempt++)
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib.IsWindowReady()) return;
            if (attempt == OpenAttempts)
                throw new WindowUnavailableException($"The window could not be opened ({OpenAttempts} tries): the display refused it or has no OpenGL 3.3 (the reason is in the log above).");
            Thread.Sleep(250 * attempt);
        }
    }

    /// <summary>What the driver calls its renderer ("llvmpipe …" for Mesa's software renderer); empty when unknown.</summary>
    public string Renderer => canvas?.Renderer ?? "";

    /// <summary>Where each frame's time goes, stage by stage, while <see cref="FrameTrace.Enabled"/> (benchmarks).</summary>
    public FrameTrace Trace { get; } = new();

    /// <summary>The canvas frames are drawn into, for benchmarks that draw their own frames the same way.</summary>
    internal FrameCanvas? Canvas => canvas;

    /// <summary>Called on the main thread after each frame (demos, the scripted player).</summary>
    public event Action? AfterFrame;

    /// <summary>Called once a drawn frame's picture is on the window's framebuffer, before the swap (tests read it there).</summary>
    internal event Action? Presented;

    /// <summary>Whether frames where only calm meshes moved are drawn only where they are (from <see cref="WindowOptions.SkipUnchangedFrames"/>; tests switch it).</summary>
    internal bool DrawOnlyWhatMoved { get; set; }

    /// <summary>Seconds the picture must stay the same, with no input, before the window stops redrawing it.</summary>
    public const float IdleAfterSeconds = 0.5f;

    /// <summary>While idle the picture is still drawn again this often (a window uncovered gets its picture back).</summary>
    public const float IdleRedrawSeconds = 2f;

    /// <summary>Frames a second while idle: nothing is drawn, and input is looked at every few milliseconds all the same.</summary>
    public const int IdleFramesPerSecond = 15;

    /// <summary>Longest wait between two looks at the devices while idle.</summary>
    public const int IdleNapMilliseconds = 4;

    /// <summary>Whether the last frame was worked out without drawing (for benchmarks).</summary>
    public bool Idle { get; private set; }

    /// <summary>Whether the last frame was drawn at the lower rate of a picture where only calm meshes move (see <see cref="CalmMotion"/>).</summary>
    public bool Calm { get; private set; }

    public void Run()
    {
        long frame = 0;
        var idle = new IdleWatch();
        var calm = new IdleWatch();
        var frameClock = System.Diagnostics.Stopwatch.StartNew();
        var timer = new FrameTimer(options.TargetFps > 0 ? 1f / options.TargetFps : 1f / 60f);
        while (!Raylib.WindowShouldClose())
        {
            Engine.Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            double measuredSeconds = frameClock.Elapsed.TotalSeconds;
            frameClock.Restart();
            float dt = options.FixedFrameSeconds ?? timer.Next(measuredSeconds);
            frame++;
            // A quit asked for between frames still gets this frame drawn, so a screenshot shows it.
            bool last = (options.Frames > 0 && frame >= options.Frames) || Engine.QuitRequested;
            bool dry = Idle && !last;
            SetSignOnly(dry);
            if (!dry)
            {
                Raylib.BeginDrawing();
                FollowAntialiasing();
                if (canvas != null && !canvas.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
                {
                    canvas.Dispose();
                    canvas = null;
                    canvasFailed = true;
                }
            }
            UseCanvas();
            long workStart = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!dry) Trace.BeginFrame();
            var sceneBefore = Engine.SceneForNewObjects;
            Engine.RunFrame(dt);
            // A frame that built (part of) a scene took the loading's time: the next one must not hand it on.
            if (Engine.PendingLoad != null || Engine.SceneForNewObjects != sceneBefore) timer.LoadingWork();
            last |= Engine.QuitRequested;
            if (!dry)
            {
                Trace.Begin(FrameStage.Present);
                canvas?.Present();
                Presented?.Invoke();
                if (last && options.ScreenshotPath != null) Capture(options.ScreenshotPath);
                Trace.Begin(FrameStage.Swap);
                Raylib.EndDrawing();
                Trace.EndFrame(drawn: true, partial: Engine.GetSystem<RenderSystem>()?.PartialRegions != null);
            }
            bool loaded = Engine.PendingLoad != null || Engine.SceneForNewObjects != sceneBefore;
            if (!dry && trial != null && !loaded) Try(System.Diagnostics.Stopwatch.GetElapsedTime(workStart).TotalSeconds);
            AfterFrame?.Invoke();
            if (IdlePacing && trial == null)
            {
                bool input = Engine.Input.AnyActivity;
                Idle = idle.Quiet(PictureNow(), input, dt, dry);
                // Still or not, the watch of the rest of the picture keeps count, so calm frames follow idle ones at once.
                bool restQuiet = calm.Quiet(PictureWithoutCalmMotion(), input, dt, dry);
                Calm = !Idle && restQuiet && CalmFramesPerSecond > 0;
            }
            else if (!IdlePacing) Idle = Calm = false;
            if (Idle) Idle = !WaitForNextFrame(frameClock, IdleFramesPerSecond);
            else if (Calm) Calm = !WaitForNextFrame(frameClock, CalmFramesPerSecond);
            if (last) break;
        }
        SetSignOnly(false);
        if (options.Frames == 0 && !Engine.QuitRequested && options.ScreenshotPath != null) DevLog.Warning("A screenshot is written only when --frames is given or the game asks to quit.");
    }

    private bool IdlePacing => PacesStillPictures && options.FixedFrameSeconds == null && options.TargetFps > 0;

    /// <summary>Whether a still picture is left undrawn and a calm one drawn at its lower rate (from <see cref="WindowOptions.SkipUnchangedFrames"/>; benchmarks switch it).</summary>
    internal bool PacesStillPictures { get; set; }

    private ulong PictureNow() =>
        (Engine.GetSystem<RenderSystem>()?.FrameSignature ?? 0) * 31 + (Engine.GetSystem<UiSystem>()?.PaintSignature ?? 0);

    private ulong PictureWithoutCalmMotion() =>
        (Engine.GetSystem<RenderSystem>()?.SignatureWithoutCalmMotion ?? 0) * 31 + (Engine.GetSystem<UiSystem>()?.PaintSignature ?? 0);

    private int CalmFramesPerSecond => Math.Min(options.TargetFps, Engine.GetSystem<RenderSystem>()?.CalmFramesPerSecond ?? 0);

    /// <summary>
    /// At the first start the first frames' cost chooses the graphics settings (see
    /// <see cref="GraphicsTrial"/>): whole frames are drawn and timed while the choice is made, then
    /// the choice is applied and kept in <paramref name="store"/> with its note. A choice the player
    /// makes meanwhile ends the trial, and theirs stays.
    /// </summary>
    public void ChooseGraphicsAtFirstStart(PreferenceStore store)
    {
        if (GraphicsSettings.IsStored(store)) return;
        trial = new GraphicsTrial(GraphicsSettings.Load(store), Renderer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        trialStore = store;
        trial.Current.Apply(Engine, windowMode: false);
    }

    private PreferenceStore? trialStore;

    /// <summary>The choice made at the first start, once made (benchmarks).</summary>
    public GraphicsTrial? FirstStartChoice { get; private set; }

    private void Try(double frameSeconds)
    {
        var store = trialStore!;
        if (GraphicsSettings.IsStored(store))
        {
            // The player chose in the meantime: their settings stand as they applied them.
            trial = null;
            return;
        }
        if (trial!.FrameDrawn(frameSeconds)) trial.Current.Apply(Engine, windowMode: false);
        if (!trial.Done) return;
        trial.Current.Save(store);
        store.SetString(GraphicsSettings.ChosenKey, trial.Note);
        DevLog.Info(trial.Report);
        FirstStartChoice = trial;
        trial = null;
    }

    /// <summary>The canvas follows the render system's anti-aliasing: a new one with or without samples when it changes.</summary>
    private void FollowAntialiasing()
    {
        if (seenRender == null || canvas == null || canvasFailed) return;
        bool wanted = seenRender.Antialiasing;
        if (wanted == canvas.Samples > 1) return;
        canvas.Dispose();
        canvas = FrameCanvas.TryCreate(wanted ? 4 : 0);
        canvasFailed = canvas == null;
        if (canvasFailed) DevLog.Warning("The window's canvas could not be made again: frames are drawn straight onto the window.");
    }

    private void UseCanvas()
    {
        if (Engine.GetSystem<RenderSystem>() is not { } render) return;
        if (seenRender != render)
        {
            // The render system starts with what the window opened with.
            seenRender = render;
            render.Antialiasing = canvas is { Samples: > 1 } || (canvas == null && options.Antialiasing);
        }
        render.Canvas = canvas;
        render.Trace = Trace;
        Trace.FinishDrawing ??= canvas != null ? canvas.FinishDrawing : null;
        // The same picture either way: only where calm meshes moved is drawn again (a trial times whole frames).
        render.DrawsOnlyWhatMoved = DrawOnlyWhatMoved && trial == null;
    }

    private void SetSignOnly(bool signOnly)
    {
        if (Engine.GetSystem<RenderSystem>() is { } render) render.SignOnly = signOnly;
        if (Engine.GetSystem<UiSystem>() is { } ui) ui.SignOnly = signOnly;
    }

    /// <summary>
    /// An idle frame draws nothing, and a calm one comes at a lower rate than the window's own pacing:
    /// wait out the frame here (see <see cref="FrameWait"/>). Input, or work handed over by another
    /// thread, ends the wait at once (true), and the next frame is drawn at the full rate.
    /// </summary>
    private bool WaitForNextFrame(System.Diagnostics.Stopwatch sinceFrameStart, int framesPerSecond)
    {
        double frameSeconds = 1.0 / Math.Min(options.TargetFps, framesPerSecond);
        return FrameWait.Until(
            arrived: () => input.AnythingArrived() || Engine.Dispatcher.HasPending || Raylib.WindowShouldClose(),
            timeUp: () => sinceFrameStart.Elapsed.TotalSeconds >= frameSeconds,
            nap: () => Thread.Sleep(IdleNapMilliseconds),
            poll: Raylib.PollInputEvents);
    }

    /// <summary>
    /// Decides from frame to frame whether the window may stop drawing: the picture (its signature)
    /// has stayed the same, with no input, for <see cref="IdleAfterSeconds"/>; it draws again as soon
    /// as either changes, and every <see cref="IdleRedrawSeconds"/> regardless.
    /// </summary>
    internal sealed class IdleWatch
    {
        private ulong drawn;
        private float quietSeconds, sinceDrawn;

        public bool Quiet(ulong picture, bool input, float frameSeconds, bool wasDry)
        {
            if (input || picture != drawn)
            {
                // Something changed: show it (a dry frame's change is drawn by the next frame).
                quietSeconds = 0f;
                sinceDrawn = 0f;
                if (!wasDry) drawn = picture;
                return false;
            }
            quietSeconds += frameSeconds;
            sinceDrawn = wasDry ? sinceDrawn + frameSeconds : 0f;
            if (sinceDrawn >= IdleRedrawSeconds) { sinceDrawn = 0f; return false; }
            return quietSeconds >= IdleAfterSeconds;
        }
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
        canvas?.Dispose();
        if (open) Raylib.CloseWindow();
        open = false;
    }
}
