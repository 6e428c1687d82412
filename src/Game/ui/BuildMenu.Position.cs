using Boltwork.Game;
using Boltwork.Platform.UI;
using utils;

namespace ui;

/// <summary>
/// Keeps the floating build menu beside its target: at the corner of the target's box that scores
/// best on screen (far right, a little low), then pulled back inside the canvas.
/// </summary>
public partial class BuildMenu
{
    public const float ScreenHeightWeight = -0.3f;
    public const float InitialBestScore = -3.4028235e38f;

    [NotCopied] public Canvas? m_canvas;

    protected override void OnCreate() => m_canvas = Owner.GetComponentInParent<Canvas>();

    protected override void OnEnable() => UpdatePosition();

    protected override void OnFrame() => UpdatePosition();

    public void UpdatePosition()
    {
        if (!target.Exists() || !followTarget || m_canvas == null) return;
        var renderer = target!.GetComponentInChildren<Renderer>();
        var camera = Camera.Main;
        if (renderer == null || camera == null) return;

        var box = renderer.Bounds;
        var e = box.Extents;
        Span<Vector3> candidates = stackalloc Vector3[]
        {
            box.Max,
            box.Min,
            box.Center + new Vector3(e.X, -e.Y, 0),
            box.Center + new Vector3(-e.X, e.Y, 0),
        };
        Span<Vector2> onScreen = stackalloc Vector2[candidates.Length];
        int height = camera.ViewportSize.Height;
        for (int i = 0; i < candidates.Length; i++)
        {
            var screen = camera.WorldToScreenPoint(candidates[i]);
            // The score measures height upwards from the bottom of the screen, as the camera does.
            onScreen[i] = new Vector2(screen.X, height - screen.Y);
        }
        var chosen = candidates[ChooseCorner(onScreen)];

        var rect = Owner.GetComponent<UiRect>();
        if (rect == null) return;
        rect.Position = UiUtils.worldToUISpace(m_canvas, chosen);
        ClampInsideCanvas(rect, m_canvas);
    }

    /// <summary>
    /// The index of the corner the menu goes to, from the candidates' screen points (y measured
    /// upwards). The candidate's plain x is compared with the stored score, as the menu has always done.
    /// </summary>
    internal static int ChooseCorner(ReadOnlySpan<Vector2> screenPointsYUp)
    {
        float best = InitialBestScore;
        int chosen = 0;
        for (int i = 0; i < screenPointsYUp.Length; i++)
        {
            var p = screenPointsYUp[i];
            if (p.X > best)
            {
                chosen = i;
                best = p.X + ScreenHeightWeight * p.Y;
            }
        }
        return chosen;
    }

    /// <summary>The anchored position is the menu's lower-left corner from the canvas's lower-left corner.</summary>
    internal static void ClampInsideCanvas(UiRect rect, Canvas canvas)
    {
        var canvasSize = canvas.ReferenceSize;
        var size = rect.SizeDelta;
        var p = rect.AnchoredPosition;
        if (p.X + size.X > canvasSize.X) p.X = canvasSize.X - size.X;
        if (p.X < 0) p.X = 0;
        if (p.Y + size.Y > canvasSize.Y) p.Y = canvasSize.Y - size.Y;
        if (p.Y < 0) p.Y = 0;
        rect.AnchoredPosition = p;
    }
}
