using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// The root of a tree of UI elements, scaled to the screen. Layout happens in reference units: the
/// canvas is <see cref="ReferenceResolution"/> tall (with the default match on height) and as wide as
/// the screen's aspect makes it, so text and controls keep their proportions at any window size. A
/// canvas without a camera overlays the screen; its world space is screen pixels from the bottom-left,
/// y up. A canvas inside another canvas is just an element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0: scale with the width, 1: with the height, between: a logarithmic blend.</summary>
    public float MatchWidthOrHeight = 1f;

    /// <summary>Canvases draw in order of this number, lowest first; higher ones take the pointer first.</summary>
    public int SortOrder;

    /// <summary>The camera of a camera-space canvas; null for a screen overlay (the only kind drawn so far).</summary>
    public Camera? Camera;

    internal int registrationOrder;

    protected internal override void OnEnable()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
        UiSystem.For(Engine).Register(this);
    }

    protected internal override void OnDisable() => UiSystem.Find(Engine)?.Unregister(this);

    /// <summary>The canvas's own rectangle: the whole screen in reference units.</summary>
    public UiRect Rect => Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    /// <summary>No canvas above this one.</summary>
    public bool IsRoot => Node.Parent?.Owner.GetComponentInParent<Canvas>() == null;

    /// <summary>The outermost canvas this one sits in (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var n = Node.Parent; n != null; n = n.Parent)
                if (n.Owner.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    private Vector2 ScreenSize
    {
        get
        {
            var s = Engine.Screen;
            return new Vector2(s.Width, s.Height);
        }
    }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            float lw = MathF.Log2(screen.X / MathF.Max(1, ReferenceResolution.X));
            float lh = MathF.Log2(screen.Y / MathF.Max(1, ReferenceResolution.Y));
            float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
            return MathF.Pow(2, lw + (lh - lw) * m);
        }
    }

    /// <summary>The canvas's size in reference units (the screen divided by the scale factor).</summary>
    public Vector2 ReferenceSize => ScreenSize / ScaleFactor;

    /// <summary>Canvas space (reference units, origin the centre, y up) to screen pixels (origin top-left, y down).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        var screen = ScreenSize;
        float s = ScaleFactor;
        return new Rect(screen.X * 0.5f + r.X * s, screen.Y * 0.5f - r.YMax * s, r.Width * s, r.Height * s);
    }

    public Vector2 ScreenToCanvas(Vector2 p)
    {
        var screen = ScreenSize;
        float s = ScaleFactor;
        return new Vector2((p.X - screen.X * 0.5f) / s, (screen.Y * 0.5f - p.Y) / s);
    }

    public Vector2 CanvasToScreenPoint(Vector2 p)
    {
        var screen = ScreenSize;
        float s = ScaleFactor;
        return new Vector2(screen.X * 0.5f + p.X * s, screen.Y * 0.5f - p.Y * s);
    }

    /// <summary>Canvas space to world space (pixels from the bottom-left, y up, on the plane z = 0).</summary>
    public Vector3 CanvasToWorld(Vector2 p)
    {
        var screen = ScreenSize;
        float s = ScaleFactor;
        return new Vector3(screen.X * 0.5f + p.X * s, screen.Y * 0.5f + p.Y * s, 0);
    }

    public Vector2 WorldToCanvas(Vector3 world)
    {
        var screen = ScreenSize;
        float s = ScaleFactor;
        return new Vector2((world.X - screen.X * 0.5f) / s, (world.Y - screen.Y * 0.5f) / s);
    }

    /// <summary>A point of the canvas's local space (reference units around its centre) in world space.</summary>
    public Vector3 LocalToWorld(Vector3 local) => CanvasToWorld(new Vector2(local.X, local.Y));

    /// <summary>
    /// The world point on this canvas that covers the screen position of a world point of the 3D scene,
    /// seen by the main camera. Where no camera exists the point's own x and y are taken as the screen point.
    /// </summary>
    public Vector3 WorldToCanvasSpace(Vector3 sceneWorldPoint)
    {
        var cam = Camera.Main;
        var sp = cam != null ? cam.WorldToScreenPoint(sceneWorldPoint) : sceneWorldPoint;
        var rect = Owner.GetComponent<UiRect>()!;
        UiRect.ScreenPointToLocalPointInRectangle(rect, new Vector2(sp.X, sp.Y), Camera, out var local);
        return LocalToWorld(new Vector3(local, 0));
    }
}
