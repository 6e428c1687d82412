using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// The keyboard's and the gamepad's way into the UI: one control at a time has the focus, drawn with
/// a ring while the player uses keys or buttons (a pointer's press hides the ring and puts the focus
/// where it pressed). Tab and Shift+Tab go through the controls in reading order, the arrows (the
/// gamepad's cross or stick) to the nearest control that way, Enter, Space or A submit the focused
/// one; left and right move a focused slider.
/// <para>
/// Only controls a pointer could press take the focus: active, interactable, and not covered by
/// something that catches the pointer (a dialog's backdrop keeps the focus inside the dialog). When a
/// view shows, the focus moves to its first control (or the one marked to take the focus first) and
/// the control it left is remembered; when the focused control goes away, the newest remembered one
/// that can still be reached takes the focus back. A view that is a scope of its own (every view
/// with controls) keeps Tab and the arrows inside it while it holds the focus.
/// </para>
/// <para>
/// A key the focus used is taken from this frame's input, so the game's own shortcuts read later in
/// the frame do not act on it too. Enter and Space press the focused control only while the ring
/// shows or inside a modal dialog: elsewhere they stay the game's (Space drives, Enter places) until
/// the player has moved the focus. Something that needs the direction keys itself (a part carried by
/// the keyboard) holds the focus: while held it reads nothing.
/// </para>
/// Main thread; one per UI.
/// </summary>
public sealed class UiFocus
{
    private const int RememberedMost = 16;

    private readonly UiSystem ui;
    private readonly NavigationKeys keys = new();
    private readonly List<Selectable> remembered = new();
    private readonly List<(View View, long Frame)> shownViews = new();
    private readonly HashSet<object> holders = new();
    private readonly List<(Selectable Item, Rect Rect)> scratch = new();

    internal UiFocus(UiSystem ui) => this.ui = ui;

    /// <summary>The control with the focus, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The ring shows: the player moved the focus with a key or a gamepad button, or a view took it while they were at the keys.</summary>
    public bool Showing { get; private set; }

    /// <summary>The player's last input was a key or a gamepad button rather than the pointer.</summary>
    public bool AtTheKeys { get; private set; }

    /// <summary>Someone needs the direction keys and Enter for itself; the focus reads nothing meanwhile.</summary>
    public bool IsHeld => holders.Count > 0;

    /// <summary>The focus leaves the keys to <paramref name="holder"/> until it lets go (see <see cref="Release"/>).</summary>
    public void Hold(object holder) => holders.Add(holder);

    public void Release(object holder) => holders.Remove(holder);

    /// <summary>Puts the focus on a control; <paramref name="show"/> shows the ring.</summary>
    public void Focus(Selectable? control, bool show)
    {
        SetFocused(control);
        if (show) Showing = true;
        UpdateRing();
    }

    /// <summary>Forgets the focus and what it remembered (a scene went away); whether the player is at the keys stays.</summary>
    public void Clear()
    {
        SetFocused(null);
        remembered.Clear();
        shownViews.Clear();
        Showing = false;
    }

    internal void ViewShown(View view)
    {
        if (view.TakesFocus) shownViews.Add((view, ui.FrameNumber));
    }

    /// <summary>One frame of the focus, after the pointer was routed and the UI laid out.</summary>
    internal void Update(InputState input, float dt)
    {
        FollowPointer(input);
        EnterShownViews();
        // A control on a view on its way out hands the focus back as soon as the control it came from
        // can be reached again (at once under a window, after the fade under a dialog's backdrop).
        if (Focused != null && !Alive(Focused)) RestoreOrForget();
        else if (Focused != null && ScopeOf(Focused) is { IsHiding: true }) Restore();
        else if (Focused == null && remembered.Count > 0) Restore();
        MoveOutFromUnder();

        var action = keys.Read(input, dt);
        if (IsHeld || action == NavigationAction.None)
        {
            if (!IsHeld && Focused != null && Focused.TakesTyping) Focused.TypeInto(input);
            UpdateRing();
            return;
        }

        var typing = Focused != null && Focused.TakesTyping ? Focused : null;
        // A text field keeps Space (it types a space) and its own left and right.
        if (typing != null && (keys.SourceKey == Key.Space || action is NavigationAction.Left or NavigationAction.Right) && keys.SourceButton == GamepadButton.None)
        {
            typing.TypeInto(input);
            Take(input);
            UpdateRing();
            return;
        }
        typing?.TypeInto(input);

        if (action == NavigationAction.Submit) Submit(input);
        else Move(input, action);
        UpdateRing();
    }

    private void FollowPointer(InputState input)
    {
        if (input.AnyKeyPressed || input.Gamepad.InUse) AtTheKeys = true;
        if (input.PointerPressed)
        {
            Showing = AtTheKeys = false;
            if (ui.PressedObject is { } pressed && pressed.GetComponent<Selectable>() is { Focusable: true } control) SetFocused(control);
        }
        else if (input.PointerDelta.LengthSquared() > 9f) Showing = AtTheKeys = false;
    }

    private void Submit(InputState input)
    {
        var focused = Focused;
        // Never press what something covers (an advert over the whole screen).
        if (focused == null || !Reachable(focused)) return;
        bool modal = ScopeOf(focused) is { Modal: true };
        if (!Showing && !modal && !focused.TakesTyping) return;
        Take(input);
        Showing = true;
        focused.Submit();
    }

    private void Move(InputState input, NavigationAction action)
    {
        if (Focused != null && action is NavigationAction.Left or NavigationAction.Right && Showing && Focused.Adjust(action == NavigationAction.Left ? -1 : 1))
        {
            Take(input);
            return;
        }
        var scope = Focused != null ? ScopeOf(Focused) : null;
        Candidates(scope);
        if (scratch.Count == 0 && scope != null) Candidates(null);
        if (scratch.Count == 0) return;
        Take(input);
        if (Focused == null || !Showing || !ContainsFocused())
        {
            // The first key only shows where the focus is (or puts it on the first control).
            if (Focused == null || !ContainsFocused()) SetFocused(DefaultIn(scratch));
            Showing = true;
            BringIntoView(Focused);
            return;
        }
        var from = RectOf(Focused);
        Selectable? next;
        if (action is NavigationAction.Next or NavigationAction.Previous)
        {
            FocusOrder.SortReadingOrder(scratch);
            int at = scratch.FindIndex(c => c.Item == Focused);
            int step = action == NavigationAction.Next ? 1 : -1;
            next = scratch[((at + step) % scratch.Count + scratch.Count) % scratch.Count].Item;
        }
        else
        {
            int i = FocusOrder.Nearest(scratch, from, NavigationKeys.Direction(action));
            next = i >= 0 ? scratch[i].Item : null;
        }
        if (next != null && next != Focused)
        {
            SetFocused(next);
            BringIntoView(next);
        }
    }

    private bool ContainsFocused()
    {
        foreach (var c in scratch)
            if (c.Item == Focused) return true;
        return false;
    }

    private void Take(InputState input)
    {
        if (keys.SourceKey != Key.None) input.TakeKeyPress(keys.SourceKey);
        if (keys.SourceButton != GamepadButton.None) input.TakeButtonPress(keys.SourceButton);
    }

    /// <summary>
    /// Something came over the focused control (an advert, a dialog whose buttons showed late): the
    /// focus goes to what can be reached now and comes back once the cover has gone. Looked at every
    /// few frames only, since it walks every control.
    /// </summary>
    private void MoveOutFromUnder()
    {
        if (Focused == null || ui.FrameNumber % 6 != 0 || Reachable(Focused)) return;
        var covered = Focused;
        if (Restore()) { Remember(covered); return; }
        Candidates(null);
        if (scratch.Count == 0) return;
        Remember(covered);
        SetFocused(DefaultIn(scratch));
        if (AtTheKeys) Showing = true;
    }

    /// <summary>A view shown since the last frame takes the focus, when it holds a control that can take it.</summary>
    private void EnterShownViews()
    {
        if (shownViews.Count == 0) return;
        // A view shown in this frame waits for the next, when it has been laid out; one still sliding
        // in waits until its controls can be reached (or it has come to rest).
        long frame = ui.FrameNumber;
        for (int i = shownViews.Count - 1; i >= 0; i--)
        {
            var (v, shownIn) = shownViews[i];
            if (v.IsDestroyed || !v.IsVisible) { shownViews.RemoveAt(i); continue; }
            if (shownIn >= frame) continue;
            // Only the newest view shown takes the focus.
            if (shownViews.Any(o => o.View != v && !o.View.IsDestroyed && o.View.IsVisible && o.View.ShownAt > v.ShownAt)) { shownViews.RemoveAt(i); continue; }
            Candidates(v);
            if (scratch.Count == 0)
            {
                if (!v.IsShowing) shownViews.RemoveAt(i);
                continue;
            }
            shownViews.RemoveAt(i);
            // Shown anew (a dialog opened again while it faded out): it starts at its first control again.
            if (Focused != null && !IsInside(Focused, v)) Remember(Focused);
            SetFocused(DefaultIn(scratch));
            // Opened from the keys (Escape's pause, Enter on a button): the player sees where the focus is.
            if (AtTheKeys) Showing = true;
            BringIntoView(Focused);
        }
    }

    private static Selectable DefaultIn(List<(Selectable Item, Rect Rect)> controls)
    {
        foreach (var c in controls)
            if (c.Item.FocusFirst) return c.Item;
        FocusOrder.SortReadingOrder(controls);
        return controls[0].Item;
    }

    private void Remember(Selectable control)
    {
        remembered.Remove(control);
        remembered.Add(control);
        if (remembered.Count > RememberedMost) remembered.RemoveAt(0);
    }

    /// <summary>The focused control went away: the newest remembered control that can be reached takes the focus.</summary>
    private void RestoreOrForget()
    {
        SetFocused(null);
        Restore();
    }

    /// <summary>The newest remembered control that can be reached takes the focus; false if none can.</summary>
    private bool Restore()
    {
        for (int i = remembered.Count - 1; i >= 0; i--)
        {
            var c = remembered[i];
            if (c.IsDestroyed || c.Owner.IsDestroyed) { remembered.RemoveAt(i); continue; }
            if (c == Focused || !Alive(c) || !Reachable(c) || ScopeOf(c) is { IsHiding: true }) continue;
            remembered.RemoveAt(i);
            SetFocused(c);
            return true;
        }
        return false;
    }

    private void SetFocused(Selectable? control)
    {
        if (Focused == control) return;
        if (Focused != null) Focused.focusShown = false;
        Focused = control;
    }

    private void UpdateRing()
    {
        if (Focused != null) Focused.focusShown = Showing;
    }

    /// <summary>Still there to hold the focus: alive, active, enabled and willing.</summary>
    private static bool Alive(Selectable c) =>
        !c.IsDestroyed && !c.Owner.IsDestroyed && c.Focusable && c.IsActiveAndEnabled && c.Owner.ActiveInHierarchy;

    /// <summary>The nearest view above the control, or null.</summary>
    private static View? ScopeOf(Selectable control)
    {
        for (var n = control.Node; n != null; n = n.Parent)
            if (n.Owner.GetComponent<View>() is { } v && v.TakesFocus) return v;
        return null;
    }

    private static bool IsInside(Selectable control, View view)
    {
        for (var n = control.Node; n != null; n = n.Parent)
            if (n.Owner == view.Owner) return true;
        return false;
    }

    /// <summary>Fills the scratch list with the controls that may take the focus, inside <paramref name="scope"/> (null: anywhere).</summary>
    private void Candidates(View? scope)
    {
        scratch.Clear();
        foreach (var c in ui.selectables)
        {
            // The focused control stays among them when it cannot be pressed now, so Tab moves on from it.
            if (!Alive(c) || (!c.IsInteractable && c != Focused)) continue;
            if (scope != null && !IsInside(c, scope)) continue;
            if (!Reachable(c)) continue;
            scratch.Add((c, RectOf(c)));
        }
    }

    internal static Rect RectOf(Selectable c) => c.Owner.GetComponent<UiRect>()?.ScreenRect ?? Rect.Empty;

    /// <summary>
    /// A pointer at the control's middle would reach it: nothing that catches the pointer lies over it.
    /// A control scrolled out of its row counts when its row can be reached, since the focus scrolls it in.
    /// </summary>
    private bool Reachable(Selectable c)
    {
        var r = RectOf(c);
        if (r.Width <= 0 || r.Height <= 0) return false;
        var screen = ui.ScreenRect;
        var probe = Vector2.Clamp(r.Center, screen.Min, screen.Max - Vector2.One);
        var scroll = c.GetComponentInParent<ScrollView>();
        if (scroll?.Viewport is { } viewport)
        {
            var v = viewport.ScreenRect;
            if (v.Width > 0 && v.Height > 0) probe = Vector2.Clamp(probe, v.Min, v.Max - Vector2.One);
        }
        var hit = ui.RaycastTop(probe);
        if (hit == null) return false;
        for (var n = hit.Node; n != null; n = n.Parent)
        {
            if (n.Owner == c.Owner) return true;
            if (scroll != null && n.Owner == scroll.Owner) return true;
        }
        return false;
    }

    private static void BringIntoView(Selectable? control)
    {
        if (control == null) return;
        control.GetComponentInParent<ScrollView>()?.BringIntoView(RectOf(control));
    }
}
