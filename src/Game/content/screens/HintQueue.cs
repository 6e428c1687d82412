using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Keeps the tutorial's hints about now and out of the way: one hint shows at a time, and none while
/// the countdown, a result, a dialog or a popup is up. A hint that shows while another does (or while
/// something blocks it) is taken down at once and shown again, in turn, when the way is clear, as long
/// as it still applies; one that no longer applies (the moment it speaks of has passed) is dropped,
/// shown or waiting. A hint goes to the first of its places where it covers no control and no word
/// that matters more (why a red part does not fit), and moves on when something comes under it.
/// </summary>
internal sealed class HintQueue : Component
{
    public readonly List<View> hints = new();
    /// <summary>Elements that, while active, keep every hint down (the countdown, results).</summary>
    public readonly List<SceneObject> blockers = new();
    /// <summary>Views that, while visible, keep every hint down (the cars and gallery screens).</summary>
    public readonly List<View> blockingViews = new();
    /// <summary>When a hint still speaks of what is going on; a hint without a test always does.</summary>
    public readonly Dictionary<View, Func<bool>> appliesWhile = new();
    /// <summary>Where a hint may go, best first: an anchor of the canvas and the offset from it (reference units).</summary>
    public readonly Dictionary<View, (Vector2 Anchor, Vector2 Offset)[]> places = new();
    /// <summary>Elements other than controls that no hint may cover while they show (why a part does not fit).</summary>
    public readonly List<SceneObject> keepClear = new();

    private readonly List<View> waiting = new();
    private readonly List<Selectable> controls = new();

    public IReadOnlyList<View> Waiting => waiting;

    private bool Applies(View hint) => !appliesWhile.TryGetValue(hint, out var test) || SafeTest(test);

    private static bool SafeTest(Func<bool> test)
    {
        try { return test(); }
        catch (Exception e) { DevLog.Exception(e, "hint"); return true; }
    }

    protected override void OnFrame()
    {
        bool blocked = Blocked();
        View? shown = null;
        bool leaving = false;
        foreach (var hint in hints)
        {
            if (!hint.Exists()) continue;
            if (hint.IsHiding) { leaving = true; continue; }
            if (!hint.IsVisible) continue;
            if (!Applies(hint))
            {
                hint.Hide(animated: true);
                leaving = true;
                continue;
            }
            if (blocked || shown != null)
            {
                hint.Hide(animated: false);
                if (!waiting.Contains(hint)) waiting.Add(hint);
            }
            else shown = hint;
        }
        waiting.RemoveAll(h => !h.Exists() || !Applies(h));
        if (shown != null) KeepClear(shown);
        if (blocked || shown != null || leaving) return;
        if (waiting.Count == 0) return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        next.Show();
        KeepClear(next);
    }

    private bool Blocked()
    {
        if (Popups.Visible.Count > 0) return true;
        foreach (var b in blockers)
            if (b.Exists() && b.ActiveInHierarchy) return true;
        foreach (var v in blockingViews)
            if (v.Exists() && v.IsVisible) return true;
        return false;
    }

    /// <summary>Moves the hint to its first place that covers nothing the player needs, if where it is now does.</summary>
    private void KeepClear(View hint)
    {
        if (!places.TryGetValue(hint, out var choices) || choices.Length == 0) return;
        var rect = hint.Owner.GetComponent<UiRect>()!;
        var canvas = rect.Canvas;
        if (canvas == null || !Covers(hint, rect.ComputeScreenRect(), canvas)) return;
        var (restAnchor, restOffset) = (rect.AnchorMin, rect.AnchoredPosition);
        foreach (var (anchor, offset) in choices)
        {
            Put(rect, anchor, offset);
            if (!Covers(hint, rect.ComputeScreenRect(), canvas)) return;
        }
        // Nowhere is clear: it stays where it was.
        Put(rect, restAnchor, restOffset);
    }

    private static void Put(UiRect rect, Vector2 anchor, Vector2 offset)
    {
        rect.Set(anchor, anchor, anchor, offset, rect.SizeDelta);
        // A view slides from its resting place: the new place is its rest from now.
        rect.Owner.GetComponent<View>()?.Rest();
    }

    /// <summary>Whether the rectangle covers a control of the canvas (other than the hint's own) or an element kept clear.</summary>
    private bool Covers(View hint, Rect at, Canvas canvas)
    {
        controls.Clear();
        canvas.Owner.GetComponentsInChildren(controls);
        foreach (var control in controls)
        {
            if (IsUnder(control.Owner, hint.Owner)) continue;
            if (Overlap(at, control.Owner.GetComponent<UiRect>()!.ComputeScreenRect())) return true;
        }
        foreach (var element in keepClear)
            if (element.Exists() && element.ActiveInHierarchy && element.GetComponent<UiRect>() is { } r && Overlap(at, r.ComputeScreenRect())) return true;
        return false;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var n = obj.Node; n != null; n = n.Parent)
            if (n.Owner == root) return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.Width > 0 && b.Width > 0 && a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
