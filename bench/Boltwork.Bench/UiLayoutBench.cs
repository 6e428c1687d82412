/*
 * Measures one layout pass and one topmost-hit query on a UI tree that Setup builds once and the
 * benchmark leaves unchanged. The tree is a masked, scrolling row of tiles beside a stacked panel
 * of thin rows. Setup must finish its warm-up frames before the first measurement; Cleanup then
 * disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Bench;

/// <summary>
/// Layout and pointer hit testing of a 500-element UI without a window: 50 tiles of 10 elements
/// (panel, picture, labels, a button) in a scrolling row, plus a panel of buttons. Aim: under 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBench
{
    private HeadlessHost host = null!;
    private UiSystem ui = null!;
    private Vector2 point;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ui = UiSystem.For(host.Engine);
        var canvas = UiFactory.Canvas("canvas");
        var viewport = UiFactory.Panel(canvas.Node, "menu", new Vector2(1200, 160), UiTheme.Panel);
        viewport.Owner.AddComponent<RectMask>();
        var content = UiFactory.Rect(viewport.Node, "content", Vector2.Zero);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        // FitContent gives the zero-width content its width from the tiles, so the layout pass has
        // real measuring to do.
        content.Owner.AddComponent(new HorizontalLayout { Spacing = 10, FitContent = true, StretchChildren = true });
        viewport.Owner.AddComponent(new ScrollView { Content = content });
        // A running tally kept by hand, not read from the tree. Whoever changes what the loops
        // create must change the increments too.
        int count = 3; // canvas, viewport, content
        for (int i = 0; i < 49; i++)
        {
            var tile = UiFactory.Panel(content.Node, "tile " + i, new Vector2(130, 0), UiTheme.PanelLight, 10);
            tile.Owner.AddComponent<Button>();
            var frame = UiFactory.Rect(tile.Node, "frame", new Vector2(100, 70), new Vector2(0, 20));
            UiFactory.Panel(frame.Node, "picture", new Vector2(90, 60), Color4.Red, 6).RaycastTarget = false;
            UiFactory.Label(tile.Node, "name", "Part " + i, new Vector2(120, 24), 17, position: new Vector2(0, -40));
            UiFactory.Label(tile.Node, "count", "3", new Vector2(30, 20), 16, position: new Vector2(45, 60));
            var badge = UiFactory.Panel(tile.Node, "badge", new Vector2(20, 20), Color4.Green, 10, new Vector2(-45, 60));
            UiFactory.Rect(badge.Node, "dot", new Vector2(8, 8));
            UiFactory.Rect(tile.Node, "spacer a", new Vector2(4, 4));
            UiFactory.Rect(tile.Node, "spacer b", new Vector2(4, 4));
            count += 10;
        }
        var panel = UiFactory.Panel(canvas.Node, "panel", new Vector2(300, 300), UiTheme.Panel, 14, new Vector2(-400, 150));
        panel.Owner.AddComponent(new VerticalLayout { Spacing = 4, StretchChildren = true });
        count++;
        // The tally is 3 + 49 × 10 + 1 = 494 here, so the loop adds six rows, "row 494" to "row
        // 499".
        while (count < 500)
        {
            UiFactory.Rect(panel.Node, "row " + count, new Vector2(0, 4));
            count++;
        }
        // Two whole frames run first, which keeps first-frame work out of the measured time.
        host.RunFrames(2);
        point = new Vector2(640, 360);
    }

    [Benchmark]
    public SceneObject? LayoutAndHitTest()
    {
        // Layout goes first so the query sees current rectangles. Returning the hit lets
        // BenchmarkDotNet consume it, so the JIT can't drop the call as unused.
        ui.LayOut();
        return ui.RaycastTop(point);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
