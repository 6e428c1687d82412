/*
 * Turns the canvas trees into one flat list of graphics, and paints from that list. LayOut takes
 * the active root canvases in sort order and Visit walks each tree parent first, handing clip,
 * opacity and pointer flags down and adding one item per enabled graphic. List order is painting
 * order: Paint reads it forwards and the pointer code backwards. The pass also writes back to the
 * elements, setting their screen boxes, node positions and the interaction flag of their controls.
 * Painting uses the items of the latest pass, so a pass must come before it.
 */
using System.Numerics;

namespace Boltwork.Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>One graphic as laid out this frame, in painting order (later ones on top).</summary>
    internal readonly record struct Item(Graphic Graphic, Rect Screen, Rect Clip, float Alpha, bool CatchesPointer, Canvas Canvas, float Scale);

    private readonly List<Item> items = new();
    private readonly List<Canvas> order = new();
    /// <summary>
    /// Starts at -1, which matches no frame count from zero up, so the first EnsureLaidOut runs a
    /// pass.
    /// </summary>
    private long laidOutFrame = -1;

    internal IReadOnlyList<Item> Items => items;

    /// <summary>Lays out every canvas now (the pass runs by itself before pointer routing and before painting).</summary>
    public void LayOut()
    {
        laidOutFrame = engine.FrameCount;
        items.Clear();
        order.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.IsRoot) order.Add(c);
        // List.Sort is not stable, so canvases with equal SortOrder are ordered by registration;
        // otherwise their stacking could change between passes.
        order.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
        var screen = new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
        foreach (var canvas in order)
        {
            var rect = canvas.Owner.GetComponent<UiRect>();
            if (rect == null) continue;
            float scale = canvas.ScaleFactor;
            var size = canvas.ReferenceSize;
            SyncCanvasNode(canvas, scale);
            var local = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            var ctx = new Pass(canvas, scale, size);
            Visit(rect, local, Vector2.Zero, screen, 1f, true, true, ctx);
        }
    }

    private void EnsureLaidOut()
    {
        // At most one pass per frame is started from here. An element moved after that pass is
        // still hit at its old place until LayOut runs again.
        if (laidOutFrame != engine.FrameCount) LayOut();
    }

    private readonly record struct Pass(Canvas Canvas, float Scale, Vector2 Size);

    private void SyncCanvasNode(Canvas canvas, float scale)
    {
        var node = canvas.Node;
        var s = engine.Screen;
        var want = new Vector3(s.Width * 0.5f, s.Height * 0.5f, 0);
        if (node.Position != want) node.Position = want;
        var wantScale = new Vector3(scale, scale, 1);
        if (node.LocalScale != wantScale) node.LocalScale = wantScale;
    }

    /// <summary>
    /// Clip, alpha and the two flags are passed by value, so what an element changes reaches itself
    /// and its descendants but not its siblings. Nested groups multiply: 0.5 inside 0.5 gives 0.25.
    /// </summary>
    private void Visit(UiRect ui, Rect local, Vector2 pivotInCanvas, Rect clip, float alpha, bool blocks, bool interactable, in Pass pass)
    {
        var inCanvas = new Rect(local.X + pivotInCanvas.X, local.Y + pivotInCanvas.Y, local.Width, local.Height);
        var screen = CanvasToScreen(inCanvas, pass);
        ui.screenBox = screen;
        var obj = ui.Owner;
        LayoutGroup? group = null;
        // Settings are gathered in a first loop over the components and graphics are added in a
        // second, so a group or mask also affects a graphic that stands before it on the same
        // object.
        foreach (var c in obj.componentList)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UiGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    interactable &= g.Interactable;
                    break;
                case RectMask m when m.Enabled:
                    clip = clip.Intersect(screen);
                    break;
                case LayoutGroup lg when lg.Enabled:
                    group = lg;
                    break;
                case Selectable sel when sel.Enabled && sel.DimWhenDisabled && !(sel.Interactable && interactable):
                    // A control that cannot be used halves the opacity of its whole branch, so its
                    // caption and icon dim with it.
                    alpha *= 0.5f;
                    break;
            }
        }
        foreach (var c in obj.componentList)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Graphic g) items.Add(new Item(g, screen, clip, alpha, blocks && g.RaycastTarget, pass.Canvas, pass.Scale));
            else if (c is Selectable s) s.groupsAllowInteraction = interactable;
        }
        group?.Arrange(ui, local);
        // Children are visited after the element's own graphics were added, so they paint over
        // their parent, and later siblings over earlier ones.
        var children = ui.Node.childList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var cr = child.GetComponent<UiRect>();
            // A child without a UiRect ends the walk here, so elements below it are not laid out
            // either.
            if (cr == null) continue;
            // Fit runs before ComputeLocal, so a size it sets on the child counts in this same
            // pass.
            if (child.GetComponent<LayoutGroup>() is { Enabled: true } fit) fit.Fit(cr, local);
            var (childLocal, childPivot) = cr.ComputeLocal(local);
            childPivot = SyncNode(cr, childPivot);
            Visit(cr, childLocal, pivotInCanvas + childPivot, clip, alpha, blocks, interactable, pass);
        }
    }

    /// <summary>
    /// Keeps the node at the pivot. A node moved by someone else since the last pass (the game set
    /// its world position) moves the element by as much.
    /// </summary>
    private static Vector2 SyncNode(UiRect ui, Vector2 pivot)
    {
        var node = ui.Node;
        var lp = node.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        // A node that differs from the last synced position was moved from outside. If it was
        // synced at (10, 0) and now stands at (25, 0), AnchoredPosition and the pivot both gain
        // 15, so the element stays where it was put. On the first pass there is nothing to compare
        // with, and the layout's pivot wins.
        if (ui.synced && current != ui.syncedLocal)
        {
            ui.AnchoredPosition += current - ui.syncedLocal;
            pivot += current - ui.syncedLocal;
        }
        if (current != pivot) node.LocalPosition = new Vector3(pivot, lp.Z);
        ui.syncedLocal = pivot;
        ui.synced = true;
        return pivot;
    }

    private Rect CanvasToScreen(Rect r, in Pass pass)
    {
        var s = engine.Screen;
        float k = pass.Scale;
        // Flips y, so the top edge comes from YMax. On a 1920 by 1080 screen at scale 2, a
        // rectangle at (-50, -20) sized 100 by 40 lands at x 960 - 100 = 860 and y 540 - 40 = 500,
        // sized 200 by 80.
        return new Rect(s.Width * 0.5f + r.X * k, s.Height * 0.5f - r.YMax * k, r.Width * k, r.Height * k);
    }

    private void Paint(IUiPainter painter)
    {
        // Holds the clip the painter has now, null meaning none, so SetClip is called only when
        // the next item needs another one.
        Rect? clip = null;
        var full = new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
        foreach (var item in items)
        {
            if (item.Alpha <= 0.001f) continue;
            if (item.Screen.Intersect(item.Clip).Width <= 0) continue;
            Rect? want = item.Clip == full ? null : item.Clip;
            if (want != clip) { painter.SetClip(want); clip = want; }
            // A graphic that throws is logged and the rest of the interface still paints.
            try { item.Graphic.Paint(painter, item.Screen, item.Alpha, item.Scale); }
            catch (Exception e) { DevLog.Exception(e, "UI"); }
        }
        // The last item's clip must be lifted here, or it would cut the focus ring too.
        if (clip != null) painter.SetClip(null);
        PaintFocusRing(painter);
        painter.Flush();
    }

    /// <summary>A light ring with a dark edge around the focused control, over everything, so it reads on any colour.</summary>
    private void PaintFocusRing(IUiPainter painter)
    {
        var focused = Focus.Focused;
        if (!Focus.Showing || focused == null || !focused.Owner.ActiveInHierarchy) return;
        var graphic = focused.TargetGraphic;
        Item? drawn = null;
        foreach (var item in items)
            if (item.Graphic == graphic) { drawn = item; break; }
        // A focused control whose graphic has no item in this pass takes its rectangle from
        // UiFocus, with scale 1 and no clip.
        var rect = drawn?.Screen ?? UiFocus.RectOf(focused);
        if (rect.Width <= 0 || rect.Height <= 0 || (drawn is { } d && d.Alpha <= 0.01f)) return;
        float scale = drawn?.Scale ?? 1f;
        float radius = graphic is Image image ? (image.Round ? MathF.Min(rect.Width, rect.Height) * 0.5f : image.CornerRadius * scale) : 0f;
        // The gap follows the canvas scale but stays at 3 pixels or more: scale 1 gives 4, scale
        // 0.5 would give 2 and is raised to 3.
        float gap = MathF.Max(3f, 4f * scale);
        var ring = new Rect(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var clipTo = drawn?.Clip;
        bool clipped = clipTo is { } c && c != ScreenRect;
        // The ring lies outside the control, so the clip grows by the gap plus 3 pixels; a control
        // flush with its viewport's edge still shows its ring.
        if (clipped) painter.SetClip(clipTo!.Value.Inset(-gap - 3f, -gap - 3f, -gap - 3f, -gap - 3f));
        float width = MathF.Max(3f, 4f * scale);
        // The dark stroke goes first and is 2 pixels wider, so the light one painted over it
        // leaves a dark edge showing.
        painter.StrokeRect(ring.Inset(-1.5f, -1.5f, -1.5f, -1.5f), radius + gap + 1.5f, width + 2f, FocusRingEdge);
        painter.StrokeRect(ring, radius + gap, width, FocusRingColour);
        if (clipped) painter.SetClip(null);
    }

    internal static readonly Color4 FocusRingColour = new(1f, 0.93f, 0.55f);
    internal static readonly Color4 FocusRingEdge = new(0.05f, 0.05f, 0.08f, 0.85f);
}
