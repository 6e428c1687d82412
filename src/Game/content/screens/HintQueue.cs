using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Keeps the tutorial's hints from covering each other or anything that matters more: one hint shows
/// at a time, and none while the countdown, a result, a dialog or a popup is up. A hint that shows
/// while another does (or while something blocks it) is taken down at once and shown again, in turn,
/// when the way is clear.
/// </summary>
internal sealed class HintQueue : Component
{
    public readonly List<View> hints = new();
    /// <summary>Elements that, while active, keep every hint down (the countdown, results).</summary>
    public readonly List<SceneObject> blockers = new();
    /// <summary>Views that, while visible, keep every hint down (the cars and gallery screens).</summary>
    public readonly List<View> blockingViews = new();

    private readonly List<View> waiting = new();

    public IReadOnlyList<View> Waiting => waiting;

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
            if (blocked || shown != null)
            {
                hint.Hide(animated: false);
                if (!waiting.Contains(hint)) waiting.Add(hint);
            }
            else shown = hint;
        }
        if (blocked || shown != null || leaving) return;
        waiting.RemoveAll(h => !h.Exists());
        if (waiting.Count == 0) return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        next.Show();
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
}
