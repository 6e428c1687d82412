using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// The UI of one engine: it lays out every canvas, routes the pointer to UI elements before the
/// components' frame updates, turns Escape into the back button, and paints the UI over the 3D
/// picture (it is added after the 3D renderer, so its draw turn comes last). Without a window it does
/// all of that except the painting.
/// </summary>
public sealed partial class UiSystem : EngineSystem, IPointerTaker
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    internal readonly List<Selectable> selectables = new();
    private int nextCanvasOrder;

    private long showStamps;

    private UiSystem(Engine engine, bool window)
    {
        this.engine = engine;
        Focus = new UiFocus(this);
        Notices = new NoticeBoard(engine);
        Fonts = new FontLibrary(drawing: window);
        if (window) Painter = signing = new SigningPainter(raylibPainter = new RaylibUiPainter(Fonts));
    }

    /// <summary>Adds the UI to an engine; <paramref name="window"/> says whether it paints (only in a window, on its thread).</summary>
    public static UiSystem Install(Engine engine, bool window)
    {
        var existing = engine.GetSystem<UiSystem>();
        if (existing != null)
        {
            // Something made a canvas before the host installed the UI: start painting from now on.
            if (window && existing.Painter == null) existing.StartPainting();
            return existing;
        }
        var system = new UiSystem(engine, window);
        engine.AddSystem(system);
        engine.Pointer.Ui = system;
        return system;
    }

    /// <summary>The UI of an engine, installed without painting if nobody installed it yet (tests, headless runs).</summary>
    public static UiSystem For(Engine engine) => engine.GetSystem<UiSystem>() ?? Install(engine, window: false);

    public static UiSystem? Find(Engine engine) => engine.GetSystem<UiSystem>();

    /// <summary>The UI of the running engine, if it has one.</summary>
    public static UiSystem? Current => Engine.HasCurrent ? Find(Engine.Current) : null;

    public FontLibrary Fonts { get; private set; }

    /// <summary>The keyboard's and the gamepad's focus.</summary>
    public UiFocus Focus { get; }

    /// <summary>Small notices that fade by themselves (copied, published, voted).</summary>
    public NoticeBoard Notices { get; }

    /// <summary>The whole screen, in pixels.</summary>
    public Rect ScreenRect => new(0, 0, engine.Screen.Width, engine.Screen.Height);

    internal long FrameNumber => engine.FrameCount;

    internal long NextShowStamp() => ++showStamps;

    /// <summary>Present only in a window.</summary>
    public IUiPainter? Painter { get; private set; }

    private SigningPainter? signing;
    private RaylibUiPainter? raylibPainter;

    // The signature of the last frame painted (not only signed): what the window's kept picture holds.
    private ulong painted;

    /// <summary>A mix of everything the UI painted last frame (0 without a window).</summary>
    public ulong PaintSignature => signing?.Signature.Value ?? 0;

    /// <summary>Work out <see cref="PaintSignature"/> without painting (the window keeps its last picture).</summary>
    public bool SignOnly
    {
        get => signing?.SignOnly ?? false;
        set { if (signing != null) signing.SignOnly = value; }
    }

    private void StartPainting()
    {
        Fonts.Dispose();
        Fonts = new FontLibrary(drawing: true);
        Painter = signing = new SigningPainter(raylibPainter = new RaylibUiPainter(Fonts));
    }

    /// <summary>Pixels the pointer must move after a press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registrationOrder = nextCanvasOrder++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public override void BeforeFrame()
    {
        LayOut();
        RoutePointer();
        var input = engine.Input;
        Focus.Update(input, engine.Clock.UnscaledDeltaTime);
        PressBack(input);
    }

    /// <summary>
    /// Escape and the gamepad's B are the back button. What a popup or a view took is taken from the
    /// frame's input, so the game's own Escape handling does not act on it as well; B that nothing
    /// took reaches the game as Escape.
    /// </summary>
    private static void PressBack(InputState input)
    {
        bool escape = input.WasKeyPressed(Key.Escape);
        bool padBack = input.Gamepad.WasPressed(GamepadButton.East);
        if (!escape && !padBack) return;
        if (BackButton.Press())
        {
            input.TakeKeyPress(Key.Escape);
            input.TakeButtonPress(GamepadButton.East);
        }
        else if (padBack && !escape) input.AddKeyPress(Key.Escape);
    }

    public override void Draw()
    {
        for (int i = selectables.Count - 1; i >= 0; i--)
            if (i < selectables.Count) selectables[i].UpdateLook();
        LayOut();
        signing?.Signature.Reset();
        if (Painter == null) return;
        var render = engine.GetSystem<RenderSystem>();
        var trace = render?.Trace;
        trace?.Begin(FrameStage.Interface);
        try { PaintFrame(Painter, render); }
        finally { trace?.Begin(FrameStage.EndOfFrame); }
    }

    /// <summary>Paints the frame, whole or only inside the rectangles the 3D picture was drawn in.</summary>
    private void PaintFrame(IUiPainter painter, RenderSystem? render)
    {
        var canvas = render?.Canvas;
        if (raylibPainter != null) raylibPainter.Canvas = canvas;
        var regions = render?.PartialRegions;
        if (regions == null || canvas == null || signing == null || raylibPainter == null || signing.SignOnly)
        {
            Paint(painter);
            if (signing is { SignOnly: false }) painted = signing.Signature.Value;
            return;
        }
        // The 3D picture was drawn again only where calm meshes moved. So is the UI, unless the UI
        // itself changed: then the whole frame is drawn again.
        signing.SignOnly = true;
        Paint(painter);
        signing.SignOnly = false;
        if (signing.Signature.Value != painted)
        {
            render!.DrawAgainWhole();
            signing.Signature.Reset();
            Paint(painter);
            painted = signing.Signature.Value;
            return;
        }
        foreach (var region in regions)
        {
            canvas.Clip = region;
            Paint(raylibPainter);
        }
        canvas.Clip = null;
    }

    public override void SceneUnloading(Scene scene)
    {
        ForgetPress();
        Focus.Clear();
    }

    public override void Shutdown() => Fonts.Dispose();

    /// <summary>Is the pointer over any UI element that catches the pointer?</summary>
    public static bool IsPointerOverUi()
    {
        var ui = Current;
        return ui != null && ui.RaycastTop(Engine.Current.Input.PointerPosition) != null;
    }

    /// <summary>Is this screen point (pixels, y down) over any UI element that catches the pointer?</summary>
    public bool IsOverUi(Vector2 screenPoint) => RaycastTop(screenPoint) != null;

    bool IPointerTaker.TakesPointerAt(Vector2 screenPoint) => IsOverUi(screenPoint);
}
