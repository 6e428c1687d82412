using System.Numerics;

namespace Boltwork.Platform.UI;

public enum ScrollMovement
{
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
    Unrestricted,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (with inertia after the release) or with
/// the wheel. Its drag handlers are public so that an element inside it that takes drags itself (a
/// part tile) can hand them on. Positions are measured in the viewport's space; motion runs on real time.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UiRect? Content;
    /// <summary>The visible window (default: the scroll view's own rectangle). Give it a <see cref="RectMask"/> to clip.</summary>
    public UiRect? Viewport;
    public bool Horizontal = true;
    public bool Vertical;
    public ScrollMovement Movement = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes to spring back from past an end.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>The fraction of speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Reference units moved per wheel notch.</summary>
    public float ScrollSensitivity = 60f;
    /// <summary>Content speed in reference units per second.</summary>
    public Vector2 Velocity;
    public UiEvent<Vector2> onValueChanged = new();

    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;

    internal override void Attached()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
    }

    public bool IsDragging => dragging;

    /// <summary>The scroll view's own rectangle (the one a drag is tested against).</summary>
    public UiRect Rect => Owner.GetComponent<UiRect>()!;

    private UiRect ViewRect => Viewport.Exists() ? Viewport! : Owner.GetComponent<UiRect>()!;

    /// <summary>Content and viewport in the same space (the canvas's), content widened to the view where it is smaller.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = ViewRect.CanvasSpaceRect();
        if (!Content.Exists()) return (view, view);
        // Tiles added this frame count at once, not only after the next layout pass.
        if (Content!.Owner.GetComponent<LayoutGroup>() is { Enabled: true, FitContent: true } fit) fit.Fit(Content, Content.ParentLocalRect());
        var content = Content.CanvasSpaceRect();
        var pivot = Content.Pivot;
        float x0 = content.XMin, x1 = content.XMax, y0 = content.YMin, y1 = content.YMax;
        if (content.Width < view.Width)
        {
            float excess = view.Width - content.Width;
            x0 -= excess * pivot.X;
            x1 += excess * (1 - pivot.X);
        }
        if (content.Height < view.Height)
        {
            float excess = view.Height - content.Height;
            y0 -= excess * pivot.Y;
            y1 += excess * (1 - pivot.Y);
        }
        return (view, new Rect(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>How far the content must move to sit inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted) return Vector2.Zero;
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = content.XMin + delta.X, max = content.XMax + delta.X;
            if (min > view.XMin) offset.X = view.XMin - min;
            else if (max < view.XMax) offset.X = view.XMax - max;
        }
        if (Vertical)
        {
            float min = content.YMin + delta.Y, max = content.YMax + delta.Y;
            if (max < view.YMax) offset.Y = view.YMax - max;
            else if (min > view.YMin) offset.Y = view.YMin - min;
        }
        return offset;
    }

    /// <summary>0: the content's left end at the viewport's left, 1: its right end at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            if (content.Width <= view.Width + 0.001f) return view.XMin > content.XMin ? 1 : 0;
            return (view.XMin - content.XMin) / (content.Width - view.Width);
        }
        set
        {
            if (!Content.Exists()) return;
            var (view, content) = Bounds();
            float hidden = content.Width - view.Width;
            float wantMin = view.XMin - value * hidden;
            float delta = wantMin - content.XMin;
            if (MathF.Abs(delta) < 1e-5f) return;
            Content!.AnchoredPosition += new Vector2(delta, 0);
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>0 bottom, 1 top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            if (content.Height <= view.Height + 0.001f) return view.YMin > content.YMin ? 1 : 0;
            return (view.YMin - content.YMin) / (content.Height - view.Height);
        }
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    /// <summary>
    /// Scrolls as little as needed to bring a part of the content, given as a screen rectangle (pixels,
    /// y down), wholly into the viewport (the focus does this for the control it moves to).
    /// </summary>
    public void BringIntoView(Rect screenRect)
    {
        if (!Content.Exists()) return;
        var view = ViewRect.ScreenRect;
        if (view.Width <= 0 || view.Height <= 0) return;
        float scale = ViewRect.Canvas?.ScaleFactor ?? 1f;
        const float margin = 8f;
        var shift = Vector2.Zero;
        if (Horizontal)
        {
            if (screenRect.XMin < view.XMin + margin) shift.X = view.XMin + margin - screenRect.XMin;
            else if (screenRect.XMax > view.XMax - margin) shift.X = view.XMax - margin - screenRect.XMax;
        }
        if (Vertical)
        {
            // Screen y grows downwards, the content's upwards.
            if (screenRect.YMin < view.YMin + margin) shift.Y = -(view.YMin + margin - screenRect.YMin);
            else if (screenRect.YMax > view.YMax - margin) shift.Y = -(view.YMax - margin - screenRect.YMax);
        }
        if (shift == Vector2.Zero) return;
        Velocity = Vector2.Zero;
        var position = Content!.AnchoredPosition + shift / scale;
        if (Movement != ScrollMovement.Unrestricted) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData data) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !Content.Exists()) return;
        UiRect.ScreenPointToLocalPointInRectangle(ViewRect, data.Position, data.PressEventCamera, out pointerStart);
        contentStart = Content!.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!dragging || !IsActiveAndEnabled || !Content.Exists()) return;
        if (!UiRect.ScreenPointToLocalPointInRectangle(ViewRect, data.Position, data.PressEventCamera, out var local)) return;
        var delta = local - pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var position = contentStart + delta;
        var offset = Offset(position - Content!.AnchoredPosition);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var (view, _) = Bounds();
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !Content.Exists()) return;
        var delta = new Vector2(0, data.ScrollDelta);
        // A row that only scrolls sideways takes the wheel sideways.
        if (Horizontal && !Vertical) delta = new Vector2(-data.ScrollDelta, 0);
        var position = Content!.AnchoredPosition + delta * ScrollSensitivity;
        if (Movement == ScrollMovement.Clamped) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        if (!Horizontal) position.X = Content!.AnchoredPosition.X;
        if (!Vertical) position.Y = Content!.AnchoredPosition.Y;
        if (position == Content!.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        onValueChanged.Invoke(NormalizedPosition);
    }

    protected internal override void OnAfterFrame()
    {
        if (!Content.Exists()) return;
        float dt = GameTime.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content!.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !Horizontal : !Vertical) continue;
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? Velocity.X : Velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (Movement == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; Velocity.X = v; } else { position.Y = p; Velocity.Y = v; }
            }
            if (Movement == ScrollMovement.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia)
        {
            var speed = (Content!.AnchoredPosition - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, speed, MathF.Min(1, dt * 10));
        }
        previousPosition = Content!.AnchoredPosition;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> that reaches it in about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnCopied(CopyMap map) => onValueChanged = onValueChanged.CopyFor(map);
}
