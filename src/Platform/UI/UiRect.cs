using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Units are the canvas's reference
/// units, y up. The anchors are fractions of the parent's rectangle (min and max corner); where they
/// differ the element stretches with its parent and <see cref="SizeDelta"/> is added to the stretched
/// size. <see cref="AnchoredPosition"/> places the pivot relative to the anchor point (the anchors'
/// point chosen by the pivot). The object's node follows the layout: its position is the pivot in the
/// canvas's world space (screen pixels, origin bottom-left, y up), so moving the node moves the element
/// at the next layout pass. Code that moves an element and reads its anchored position in the same
/// frame sets <see cref="Position"/> instead, which takes effect at once.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    // Written by the layout pass.
    internal Rect screenBox;
    internal Vector2 syncedLocal;
    internal bool synced;

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public UiRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (reference units).</summary>
    public UiRect Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The canvas this element belongs to (the nearest above it, itself included).</summary>
    public Canvas? Canvas
    {
        get
        {
            var c = Owner.GetComponentInParent<Canvas>();
            return c?.RootCanvas;
        }
    }

    internal UiRect? ParentRect => Node.Parent?.Owner.GetComponent<UiRect>();

    /// <summary>The size in reference units, from the parent's rectangle as it stands now.</summary>
    public Vector2 Size => ComputeLocal(ParentLocalRect()).Rect.Size;

    /// <summary>The rectangle around the pivot in the element's own space (reference units, y up).</summary>
    public Rect Rect => ComputeLocal(ParentLocalRect()).Rect;

    /// <summary>Where the pivot sits in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPivotPosition => ComputeLocal(ParentLocalRect()).Pivot;

    internal Rect ParentLocalRect()
    {
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) return Rect.Empty;
        var parent = ParentRect;
        return parent != null ? parent.Rect : Rect.Empty;
    }

    /// <summary>The rectangle and pivot position for a parent rectangle given around the parent's pivot.</summary>
    internal (Rect Rect, Vector2 Pivot) ComputeLocal(Rect parent)
    {
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot)
        {
            var s = canvas.ReferenceSize;
            return (new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y), Vector2.Zero);
        }
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        return (new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y), pivotPos);
    }

    /// <summary>The rectangle on the screen in pixels, origin top-left, y down (as of the last layout pass).</summary>
    public Rect ScreenRect => screenBox;

    /// <summary>The rectangle on the screen in pixels (origin top-left, y down), computed now.</summary>
    public Rect ComputeScreenRect()
    {
        var canvas = Canvas;
        if (canvas == null) return Rect.Empty;
        var inCanvas = CanvasSpaceRect();
        return canvas.CanvasToScreen(inCanvas);
    }

    /// <summary>The rectangle in the space of the root canvas (reference units, origin its centre, y up).</summary>
    internal Rect CanvasSpaceRect()
    {
        var (rect, _) = ComputeLocal(ParentLocalRect());
        var offset = Vector2.Zero;
        for (var r = this; r != null; r = r.ParentRect)
        {
            var c = r.Owner.GetComponent<Canvas>();
            if (c != null && c.IsRoot) break;
            offset += r.LocalPivotPosition;
        }
        return new Rect(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
    }

    /// <summary>
    /// The pivot in world space (for screen canvases: pixels from the bottom-left, y up). Setting it
    /// moves <see cref="AnchoredPosition"/> so the pivot lands there.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return Node.Position;
            var c = CanvasSpaceRect();
            var pivot = c.Min + Pivot * c.Size;
            return canvas.CanvasToWorld(pivot);
        }
        set
        {
            var canvas = Canvas;
            if (canvas == null) { Node.Position = value; return; }
            var target = canvas.WorldToCanvas(value);
            var c = CanvasSpaceRect();
            var pivot = c.Min + Pivot * c.Size;
            AnchoredPosition += target - pivot;
            // Move the node too, so reading its position in the same frame agrees.
            if (Owner.GetComponent<Canvas>() is { IsRoot: true }) return;
            var local = LocalPivotPosition;
            Node.LocalPosition = new Vector3(local, Node.LocalPosition.Z);
            syncedLocal = local;
            synced = true;
        }
    }

    /// <summary>Does the rectangle contain a screen point (pixels, y down)? The camera is the canvas's (null for overlays).</summary>
    public static bool RectangleContainsScreenPoint(UiRect rect, Vector2 screenPoint, Camera? camera = null) =>
        rect.ComputeScreenRect().Contains(screenPoint);

    /// <summary>
    /// A screen point (pixels, y down) in the rectangle's own space (reference units around its pivot,
    /// y up). False when the point cannot be mapped (the element is on no canvas); the local point is then zero.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(UiRect rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var canvas = rect.Canvas;
        if (canvas == null) { localPoint = Vector2.Zero; return false; }
        var inCanvas = canvas.ScreenToCanvas(screenPoint);
        var c = rect.CanvasSpaceRect();
        var pivot = c.Min + rect.Pivot * c.Size;
        localPoint = inCanvas - pivot;
        return true;
    }
}
