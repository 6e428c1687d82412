using System.Collections;
using System.Numerics;

namespace Boltwork.Platform.UI;

public enum SlideFrom { None, Left, Right, Top, Bottom }

/// <summary>
/// A screen or panel that shows and hides with an animation (a fade, a slide from an edge, or both).
/// Hidden means its object is inactive. Animations run on real time, so they also play while the
/// game is paused. Views can react to named navigation messages (<see cref="UiMessages"/>).
/// </summary>
public sealed class View : Component
{
    public bool Fade = true;
    public SlideFrom Slide = SlideFrom.None;
    /// <summary>Seconds for a show or a hide.</summary>
    public float Duration = 0.25f;
    /// <summary>Messages that show this view.</summary>
    public List<string> ShowOnMessages = new();
    /// <summary>Messages that hide this view.</summary>
    public List<string> HideOnMessages = new();
    /// <summary>The back button (Escape) hides this view when no popup takes it.</summary>
    public bool HideOnBackButton;
    /// <summary>Hide at once when the view first comes to life.</summary>
    public bool StartHidden;
    /// <summary>
    /// A dialog that stands between the player and everything under it (a backdrop catches every
    /// touch): Enter and Space press its focused button even before the player has moved the focus.
    /// </summary>
    public bool Modal;
    /// <summary>When the view shows, the focus moves to its first control (or the one marked to take it first).</summary>
    public bool TakesFocus = true;

    /// <summary>Grows with every show of any view of the UI: the view shown last is on top.</summary>
    public long ShownAt { get; private set; }

    /// <summary>The show animation starts (also for a show without animation).</summary>
    public event Action? ShowStarted;
    public event Action? ShowFinished;
    public event Action? HideStarted;
    /// <summary>The hide animation ended and the view's object was deactivated.</summary>
    public event Action? HideFinished;

    private enum Motion { None, Showing, Hiding }
    private Motion motion;
    private float progress = 1f; // 0 hidden .. 1 shown
    private Routine? routine;
    private Vector2 restPosition;
    private bool restKnown;
    private bool asked;

    internal override void Attached()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
        if (Owner.GetComponent<UiGroup>() == null) Owner.AddComponent<UiGroup>();
    }

    private UiGroup Group => Owner.GetComponent<UiGroup>() ?? Owner.AddComponent<UiGroup>();
    private UiRect Rect => Owner.GetComponent<UiRect>()!;

    protected internal override void OnCreate()
    {
        RememberRest();
        // A view first brought to life by Show or Hide does what it was asked instead.
        if (StartHidden && !asked) HideNow(raise: false);
    }

    /// <summary>Shown or showing (not hidden, not on its way out).</summary>
    public bool IsVisible => Owner.ActiveSelf && !Owner.IsDestroyed && motion != Motion.Hiding;
    public bool IsShowing => motion == Motion.Showing;
    public bool IsHiding => motion == Motion.Hiding;

    /// <summary>The element's place now is where it rests from now on: its shows and hides slide to and from there.</summary>
    public void Rest()
    {
        restPosition = Rect.AnchoredPosition;
        restKnown = true;
    }

    private void RememberRest()
    {
        if (restKnown) return;
        restPosition = Rect.AnchoredPosition;
        restKnown = true;
    }

    public void Show(bool animated = true)
    {
        if (Owner.IsDestroyed) return;
        asked = true;
        if (Owner.ActiveSelf && motion != Motion.Hiding)
        {
            if (motion == Motion.None) { progress = 1; Apply(); }
            return;
        }
        RememberRest();
        Stop();
        if (!Owner.ActiveSelf) progress = 0;
        Owner.SetActive(true);
        motion = Motion.Showing;
        Group.Interactable = true;
        Group.BlocksRaycasts = true;
        MarkShown();
        Raise(ShowStarted);
        if (!animated || Duration <= 0 || !IsActiveAndEnabled) { FinishShow(); return; }
        Apply();
        routine = StartRoutine(Animate(1f));
    }

    /// <summary>The view is on top from now: the back button and the focus turn to it.</summary>
    internal void MarkShown()
    {
        var ui = UiSystem.For(Engine);
        ShownAt = ui.NextShowStamp();
        ui.Focus.ViewShown(this);
    }

    public void Hide(bool animated = true)
    {
        asked = true;
        if (Owner.IsDestroyed || !Owner.ActiveSelf || motion == Motion.Hiding) return;
        RememberRest();
        Stop();
        motion = Motion.Hiding;
        Group.Interactable = false;
        Raise(HideStarted);
        if (!animated || Duration <= 0 || !IsActiveAndEnabled) { FinishHide(); return; }
        routine = StartRoutine(Animate(0f));
    }

    /// <summary>Shows a hidden view, hides a visible one.</summary>
    public void Toggle(bool animated = true)
    {
        if (IsVisible) Hide(animated); else Show(animated);
    }

    private void HideNow(bool raise)
    {
        Stop();
        progress = 0;
        motion = Motion.None;
        Apply();
        Owner.SetActive(false);
        if (raise) Raise(HideFinished);
    }

    private void Stop()
    {
        routine?.Stop();
        routine = null;
    }

    private IEnumerator Animate(float goal)
    {
        while (MathF.Abs(progress - goal) > 1e-4f)
        {
            yield return null;
            float step = GameTime.UnscaledDeltaTime / MathF.Max(1e-4f, Duration);
            progress = goal > progress ? MathF.Min(goal, progress + step) : MathF.Max(goal, progress - step);
            Apply();
        }
        routine = null;
        if (goal >= 1) FinishShow(); else FinishHide();
    }

    private void FinishShow()
    {
        progress = 1;
        motion = Motion.None;
        Apply();
        Raise(ShowFinished);
    }

    private void FinishHide()
    {
        motion = Motion.None;
        progress = 0;
        Apply();
        Owner.SetActive(false);
        Group.Interactable = true;
        Raise(HideFinished);
    }

    private void Apply()
    {
        float shown = motion == Motion.Hiding ? Ease.InCubic(progress) : Ease.OutCubic(progress);
        if (Fade) Group.Alpha = shown;
        else Group.Alpha = 1;
        if (Slide != SlideFrom.None && restKnown)
        {
            var canvas = Rect.Canvas;
            var size = canvas?.ReferenceSize ?? new Vector2(1280, 720);
            var away = Slide switch
            {
                SlideFrom.Left => new Vector2(-size.X, 0),
                SlideFrom.Right => new Vector2(size.X, 0),
                SlideFrom.Top => new Vector2(0, size.Y),
                _ => new Vector2(0, -size.Y),
            };
            Rect.AnchoredPosition = restPosition + away * (1 - shown);
        }
    }

    protected internal override void OnDisable()
    {
        // Deactivated from outside mid-animation: land at the end it was heading for.
        if (routine == null) return;
        routine = null;
        if (motion == Motion.Hiding)
        {
            motion = Motion.None;
            progress = 0;
            Apply();
            Group.Interactable = true;
            Raise(HideFinished);
        }
        else FinishShow();
    }

    private static void Raise(Action? e)
    {
        try { e?.Invoke(); }
        catch (Exception ex) { DevLog.Exception(ex, "UI view"); }
    }
}
