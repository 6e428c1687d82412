using System.Collections;
using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// A panel that slides between a closed and an open anchored position (a parts tray that drops away).
/// It stays active while closed, so set <see cref="ClosedPosition"/> off-screen or to a peeking edge.
/// </summary>
public sealed class Drawer : Component
{
    public Vector2 OpenPosition;
    public Vector2 ClosedPosition;
    /// <summary>Seconds for a full open or close.</summary>
    public float Duration = 0.3f;
    public bool StartOpen;

    public event Action? OpenStarted;
    public event Action? Opened;
    public event Action? CloseStarted;
    public event Action? Closed;

    private float openness;
    private bool isOpen;
    private bool placed;
    private Routine? routine;

    internal override void Attached()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
    }

    private UiRect Rect => Owner.GetComponent<UiRect>()!;

    protected internal override void OnCreate()
    {
        if (placed) return;
        isOpen = StartOpen;
        openness = StartOpen ? 1 : 0;
        placed = true;
        Apply();
    }

    /// <summary>Open, or on its way to open.</summary>
    public bool IsOpen => placed ? isOpen : StartOpen;

    /// <summary>0 closed .. 1 open, as it stands now.</summary>
    public float Openness => openness;

    public bool IsMoving => routine != null;

    public void Open(bool animated = true) => MoveTo(true, animated);
    public void Close(bool animated = true) => MoveTo(false, animated);
    public void Toggle(bool animated = true) => MoveTo(!IsOpen, animated);

    private void MoveTo(bool open, bool animated)
    {
        if (Owner.IsDestroyed) return;
        if (!placed) { placed = true; openness = StartOpen ? 1 : 0; isOpen = StartOpen; }
        if (isOpen == open && routine == null && openness == (open ? 1 : 0)) return;
        isOpen = open;
        routine?.Stop();
        routine = null;
        Raise(open ? OpenStarted : CloseStarted);
        if (!animated || Duration <= 0 || !IsActiveAndEnabled)
        {
            openness = open ? 1 : 0;
            Apply();
            Raise(open ? Opened : Closed);
            return;
        }
        routine = StartRoutine(Animate(open ? 1 : 0));
    }

    private IEnumerator Animate(float goal)
    {
        float from = openness;
        float t = 0;
        float span = MathF.Abs(goal - from) * Duration;
        while (t < span)
        {
            yield return null;
            t += GameTime.UnscaledDeltaTime;
            openness = from + (goal - from) * Ease.OutCubic(span <= 0 ? 1 : t / span);
            Apply();
        }
        openness = goal;
        Apply();
        routine = null;
        Raise(goal >= 1 ? Opened : Closed);
    }

    protected internal override void OnDisable()
    {
        // A drawer hidden mid-move lands where it was going.
        if (routine == null) return;
        routine = null;
        openness = isOpen ? 1 : 0;
        Apply();
        Raise(isOpen ? Opened : Closed);
    }

    private void Apply() => Rect.AnchoredPosition = Vector2.Lerp(ClosedPosition, OpenPosition, openness);

    private static void Raise(Action? e)
    {
        try { e?.Invoke(); }
        catch (Exception ex) { DevLog.Exception(ex, "UI drawer"); }
    }
}
