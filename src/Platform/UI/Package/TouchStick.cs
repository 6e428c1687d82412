using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// An on-screen stick: a ring with a knob the finger pulls. <see cref="Value"/> lies in [-1, 1]², x to
/// the right, y up (length at most 1 from the pointer). On the desktop the arrow keys and W A S D
/// drive the same vector while no pointer holds the stick. It only acts while its object is active,
/// so it belongs to the view it is shown in; hiding it centres it.
/// </summary>
public sealed class TouchStick : Component, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The knob, moved inside the ring.</summary>
    public UiRect? Knob;
    /// <summary>How far the knob travels from the centre at full deflection (reference units; 0: half the ring's smaller side).</summary>
    public float MovementRange;
    public bool KeyboardControl = true;

    /// <summary>The vector changed; the argument is the new one.</summary>
    public event Action<Vector2>? Changed;

    private Vector2 value;
    private bool held;
    private bool keysHeld;

    public Vector2 Value => value;
    public bool IsHeld => held;

    internal override void Attached()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
    }

    private UiRect Ring => Owner.GetComponent<UiRect>()!;

    private float Range
    {
        get
        {
            if (MovementRange > 0) return MovementRange;
            var s = Ring.Size;
            return MathF.Max(1, MathF.Min(s.X, s.Y) * 0.5f);
        }
    }

    public void OnPointerDown(PointerEventData data)
    {
        held = true;
        Follow(data);
    }

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;
    public void OnBeginDrag(PointerEventData data) => Follow(data);
    public void OnDrag(PointerEventData data) => Follow(data);
    public void OnEndDrag(PointerEventData data) { }

    public void OnPointerUp(PointerEventData data)
    {
        held = false;
        SetValue(Vector2.Zero);
    }

    private void Follow(PointerEventData data)
    {
        if (!held) return;
        if (!UiRect.ScreenPointToLocalPointInRectangle(Ring, data.Position, data.PressEventCamera, out var local)) return;
        var r = Ring.Rect;
        var v = (local - r.Center) / Range;
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        SetValue(v);
    }

    protected internal override void OnFrame()
    {
        if (held || !KeyboardControl) return;
        var input = Engine.Input;
        float x = (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D) ? 1 : 0) - (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A) ? 1 : 0);
        float y = (input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.W) ? 1 : 0) - (input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.S) ? 1 : 0);
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero) { keysHeld = true; SetValue(keys); }
        else if (keysHeld) { keysHeld = false; SetValue(Vector2.Zero); }
    }

    protected internal override void OnDisable()
    {
        held = keysHeld = false;
        SetValue(Vector2.Zero);
    }

    private void SetValue(Vector2 v)
    {
        if (Knob.Exists()) Knob!.AnchoredPosition = v * Range;
        if (v == value) return;
        value = v;
        try { Changed?.Invoke(v); }
        catch (Exception e) { DevLog.Exception(e, "touch stick"); }
    }
}
