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

        var rect = Owner.GetComponent<UiRect>();
        if (rect == null) return;
        if (keepClearOfTarget)
        {
            // A row that fits its buttons takes its new width at the next layout: measure it now, so
            // the menu opening with other buttons than last time is placed by its true width at once.
            var size = rect.SizeDelta;
            if (Owner.GetComponent<HorizontalLayout>() is { FitContent: true } row) size.X = row.ContentLength;
            var clearOf = ObjectUtils.GetBoundsWithChildren(target);
            if (alsoClearOf.Exists() && alsoClearOf!.ActiveInHierarchy) clearOf.Encapsulate(ObjectUtils.GetBoundsWithChildren(alsoClearOf));
            PlaceBeside(rect, size, m_canvas, clearOf, camera);
            return;
        }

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

    /// <summary>Canvas units between the menu and the target's picture.</summary>
    public const float ClearGap = 14f;

    /// <summary>
    /// The menu's lower-left corner right of, left of, above or below the target's picture (in that
    /// order of preference), the first that stays clear of it once held inside the canvas; with
    /// none clear, the one that covers least of it.
    /// </summary>
    private static void PlaceBeside(UiRect rect, Vector2 size, Canvas canvas, Bounds box, Camera camera)
    {
        var target = ScreenBox(box, camera, canvas);
        var centre = target.Center;
        Span<Vector2> candidates =
        [
            new(target.XMax + ClearGap, centre.Y - size.Y * 0.5f),
            new(target.X - ClearGap - size.X, centre.Y - size.Y * 0.5f),
            new(centre.X - size.X * 0.5f, target.YMax + ClearGap),
            new(centre.X - size.X * 0.5f, target.Y - ClearGap - size.Y),
        ];
        var best = candidates[0];
        float leastCover = float.MaxValue;
        foreach (var candidate in candidates)
        {
            var p = Clamped(candidate, size, canvas.ReferenceSize);
            float cover = OverlapArea(new Rect(p.X, p.Y, size.X, size.Y), target);
            if (cover < leastCover)
            {
                leastCover = cover;
                best = p;
            }
            if (cover <= 0f) break;
        }
        rect.AnchoredPosition = best;
    }

    /// <summary>The box's picture on screen, in canvas units from the canvas's lower-left corner (y up).</summary>
    private static Rect ScreenBox(Bounds box, Camera camera, Canvas canvas)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var half = canvas.ReferenceSize * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? box.Min.X : box.Max.X,
                (i & 2) == 0 ? box.Min.Y : box.Max.Y,
                (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var screen = camera.WorldToScreenPoint(corner);
            var p = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) + half;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Vector2 Clamped(Vector2 p, Vector2 size, Vector2 canvasSize)
    {
        if (p.X + size.X > canvasSize.X) p.X = canvasSize.X - size.X;
        if (p.X < 0) p.X = 0;
        if (p.Y + size.Y > canvasSize.Y) p.Y = canvasSize.Y - size.Y;
        if (p.Y < 0) p.Y = 0;
        return p;
    }

    private static float OverlapArea(Rect a, Rect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>The anchored position is the menu's lower-left corner from the canvas's lower-left corner.</summary>
    internal static void ClampInsideCanvas(UiRect rect, Canvas canvas) =>
        rect.AnchoredPosition = Clamped(rect.AnchoredPosition, rect.SizeDelta, canvas.ReferenceSize);
}
