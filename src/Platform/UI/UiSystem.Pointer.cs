/*
 * Turns the frame's pointer input into handler calls on scene objects. RoutePointer finds the top
 * item of the layout list, updates hover, and then handles press, drag, release and wheel in that
 * order. One PointerEventData carries a press from BeginPress to EndPress, and ForgetPress clears
 * the state afterwards. Handlers are looked up from the hit object towards the root, so a graphic
 * inside a button leads to the button. RoutePointer reads the items as they are, so LayOut has to
 * run before it.
 */
using System.Numerics;

namespace Boltwork.Platform.UI;

public sealed partial class UiSystem
{
    private PointerEventData data = new();
    /// <summary>
    /// Kept apart from data.PointerPress, because the object that takes the press may be a
    /// different one from the object that takes the click.
    /// </summary>
    private SceneObject? clickTarget;
    private bool pressActive;
    private bool justBegan;
    private readonly List<Component> hovered = new();
    private readonly List<Component> hoverScratch = new();

    /// <summary>The element the current press landed on (its press or click handler), if a press is going on.</summary>
    public SceneObject? PressedObject => pressActive ? data.PointerPress : null;

    /// <summary>The top-most pointer-catching element at a screen point (pixels, y down), or null.</summary>
    public SceneObject? RaycastTop(Vector2 screenPoint)
    {
        EnsureLaidOut();
        var hit = TopItem(screenPoint);
        return hit?.Graphic.Owner;
    }

    /// <summary>Every pointer-catching element at a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<SceneObject> results)
    {
        EnsureLaidOut();
        results.Clear();
        // Items are in painting order, so walking backwards meets the top-most first.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.CatchesPointer && it.Clip.Contains(screenPoint) && it.Screen.Contains(screenPoint)) results.Add(it.Graphic.Owner);
        }
    }

    private Item? TopItem(Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.CatchesPointer && it.Clip.Contains(p) && it.Screen.Contains(p)) return it;
        }
        return null;
    }

    private void RoutePointer()
    {
        var input = engine.Input;
        var pos = input.PointerPosition;
        var top = TopItem(pos);
        data.Position = pos;
        data.Delta = input.PointerDelta;
        data.PointerCurrentRaycast = top?.Graphic.Owner;
        data.EnterEventCamera = top?.Canvas.Camera;
        UpdateHover(top?.Graphic.Owner);

        // Press is handled before release, so a tap that begins and ends within one frame still
        // gives a click.
        if (input.PointerPressed) BeginPress(top, pos);

        if (pressActive && data.PointerDrag.Exists() && !input.PointerReleased)
        {
            // The distance is measured from where the press began, not summed along the path. With
            // the default threshold of 10, a press at (100, 100) becomes a drag at (106, 108),
            // which is exactly 10 away.
            if (!data.Dragging && (!data.UseDragThreshold || Vector2.Distance(pos, data.PressPosition) >= DragThreshold))
                BeginDrag();
            // justBegan sends one OnDrag in the frame the drag begins, even if the pointer did not
            // move in that frame.
            if (data.Dragging && (data.Delta != Vector2.Zero || justBegan))
                Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
            justBegan = false;
        }

        if (input.PointerReleased && pressActive) EndPress(top);

        if (input.Wheel != 0 && top != null)
        {
            data.ScrollDelta = input.Wheel;
            var target = FindHandlerObject<IScrollHandler>(top.Value.Graphic.Owner);
            if (target != null) Execute<IScrollHandler>(target, h => h.OnScroll(data));
            // The same data object serves later events, so the wheel amount must not stay in it.
            data.ScrollDelta = 0;
        }
    }

    private void BeginPress(Item? top, Vector2 pos)
    {
        data = new PointerEventData
        {
            Position = pos,
            PressPosition = pos,
            PressEventCamera = top?.Canvas.Camera,
            EnterEventCamera = top?.Canvas.Camera,
            PointerPressRaycast = top?.Graphic.Owner,
            PointerCurrentRaycast = top?.Graphic.Owner,
            EligibleForClick = true,
        };
        pressActive = true;
        // A press on empty space still counts as active, but has no targets: PressedObject is null
        // and the release sends no events.
        if (top == null) return;
        var hit = top.Value.Graphic.Owner;
        clickTarget = FindHandlerObject<IPointerClickHandler>(hit);
        var down = FindHandlerObject<IPointerDownHandler>(hit);
        // The press-down handler is preferred; an object that only handles clicks stands in when
        // there is none.
        data.PointerPress = down ?? clickTarget;
        data.PointerDrag = FindHandlerObject<IDragHandler>(hit);
        if (down != null) Execute<IPointerDownHandler>(down, h => h.OnPointerDown(data));
        if (data.PointerDrag != null) Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void BeginDrag()
    {
        data.Dragging = true;
        justBegan = true;
        // Once a drag begins, the release no longer clicks, even if the pointer comes back to
        // where it started.
        data.EligibleForClick = false;
        Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
        // A press that turned into someone else's drag (a button inside a scroll view) is let go.
        if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
        {
            // The pressed object gets its pointer-up now, and clearing PointerPress keeps EndPress
            // from sending it a second one.
            Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            data.PointerPress = null;
            clickTarget = null;
        }
    }

    private void EndPress(Item? top)
    {
        if (data.PointerPress.Exists()) Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        // The click needs the release to find the same click handler as the press. The graphics
        // may differ: pressing a button's icon and releasing on its caption still clicks.
        if (data.EligibleForClick && clickTarget.Exists() && top != null &&
            FindHandlerObject<IPointerClickHandler>(top.Value.Graphic.Owner) == clickTarget)
            Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
        if (data.Dragging && data.PointerDrag.Exists()) Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        // Comes last, since the handlers above still read the press and drag targets from data.
        ForgetPress();
    }

    /// <summary>
    /// Sends no events. Scene unloading calls it directly, so a press cut off that way ends without
    /// pointer-up or end-drag.
    /// </summary>
    private void ForgetPress()
    {
        pressActive = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        clickTarget = null;
    }

    private void UpdateHover(SceneObject? top)
    {
        hoverScratch.Clear();
        // Ancestors of the hit object count as hovered too, so moving from a panel onto its child
        // sends the panel no exit.
        for (var n = top?.Node; n != null; n = n.Parent)
            foreach (var c in n.Owner.componentList)
                if ((c is IPointerEnterHandler || c is IPointerExitHandler) && c.IsActiveAndEnabled) hoverScratch.Add(c);
        // Exits go out before enters. A component that was disabled while hovered is missing from
        // the new list and gets its exit; a destroyed one does not.
        foreach (var old in hovered)
            if (!hoverScratch.Contains(old) && old is IPointerExitHandler exit && !old.IsDestroyed) Guard(() => exit.OnPointerExit(data));
        foreach (var now in hoverScratch)
            if (!hovered.Contains(now) && now is IPointerEnterHandler enter) Guard(() => enter.OnPointerEnter(data));
        hovered.Clear();
        hovered.AddRange(hoverScratch);
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a live handler of type T.</summary>
    public static SceneObject? FindHandlerObject<T>(SceneObject? start) where T : class
    {
        for (var n = start?.Node; n != null; n = n.Parent)
            foreach (var c in n.Owner.componentList)
                if (c is T && c.IsActiveAndEnabled) return n.Owner;
        return null;
    }

    private static void Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (!target.Exists()) return;
        // Works on a copy, since a handler may add or remove components. The active check is made
        // just before each call, so a component disabled by an earlier handler is skipped.
        foreach (var c in target!.componentList.ToArray())
            if (c is T h && c.IsActiveAndEnabled) Guard(() => call(h));
    }

    private static void Guard(Action a)
    {
        // An exception in a handler is logged and goes no further, so the remaining handlers run
        // and the press state is still cleared.
        try { a(); }
        catch (Exception e) { DevLog.Exception(e, "UI"); }
    }
}
