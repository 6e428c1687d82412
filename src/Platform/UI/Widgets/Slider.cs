using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the track (left to right). The fill grows from the left and the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public float MinValue;
    public float MaxValue = 1;
    public bool WholeNumbers;
    /// <summary>Stretched from the left of its parent to the value.</summary>
    public UiRect? FillRect;
    /// <summary>Anchored at the value along its parent.</summary>
    public UiRect? HandleRect;
    /// <summary>The rectangle the pointer is measured against (default: the slider's own).</summary>
    public UiRect? TrackRect;
    public UiEvent<float> onValueChanged = new();

    private float value;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MathF.Abs(MaxValue - MinValue) < 1e-6f ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        value = Clamp(value);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0, 1);
        if (FillRect.Exists())
        {
            FillRect!.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect.Exists())
        {
            HandleRect!.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    /// <summary>The arrow keys move the value by a twentieth of its range (by one for whole numbers).</summary>
    public override bool Adjust(int direction)
    {
        if (!IsInteractable) return false;
        float step = WholeNumbers ? 1f : MathF.Abs(MaxValue - MinValue) / 20f;
        Value += MathF.Sign(MaxValue - MinValue) * direction * step;
        return true;
    }

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable) FollowPointer(data);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable) FollowPointer(data);
    }

    private void FollowPointer(PointerEventData data)
    {
        var track = TrackRect.Exists() ? TrackRect! : Owner.GetComponent<UiRect>()!;
        if (!UiRect.ScreenPointToLocalPointInRectangle(track, data.Position, data.PressEventCamera, out var local)) return;
        var r = track.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Width, 0, 1);
    }

    protected internal override void OnCopied(CopyMap map) => onValueChanged = onValueChanged.CopyFor(map);
}
