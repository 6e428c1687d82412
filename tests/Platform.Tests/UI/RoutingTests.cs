/*
 * Checks how pointer input reaches UI components: which object receives press, drag and click
 * events, and how a button changes its look under the pointer. Journals on different panels append
 * to one shared list, so a test can compare the order of events as well as their receivers. Input
 * is queued on the test host and takes effect when a frame runs, so asserts follow a call that
 * advances frames.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal.</summary>
internal sealed class EventJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Tests replace this list through the initializer so that several journals write into one
    /// sequence.
    /// </summary>
    public List<string> Journal = new();
    public PointerEventData? LastDown;

    /// <summary>
    /// The object's name goes in front, so an event delivered to the wrong panel shows up as
    /// "other.up" instead of "panel.up".
    /// </summary>
    private void Log(string what) => Journal.Add($"{Name}.{what}");
    public void OnPointerDown(PointerEventData data) { LastDown = data; Log("down"); }
    public void OnPointerUp(PointerEventData data) => Log("up");
    public void OnPointerClick(PointerEventData data) => Log("click");
    public void OnBeginDrag(PointerEventData data) => Log("begin");
    public void OnDrag(PointerEventData data) => Journal.Add($"{Name}.drag");
    public void OnEndDrag(PointerEventData data) => Log("end");
}

public class RoutingTests
{
    [Fact]
    public void APressOnAChildGoesToTheNearestHandlerAboveAndTheDragStaysWithIt()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var journal = new List<string>();
        var panel = UiFactory.Panel(canvas.Node, "panel", new Vector2(200, 200), UiTheme.Panel, position: new Vector2(-300, 0));
        var handler = panel.Owner.AddComponent(new EventJournal { Journal = journal });
        UiFactory.Panel(panel.Node, "icon", new Vector2(50, 50), Color4.Red);
        var other = UiFactory.Panel(canvas.Node, "other", new Vector2(200, 200), UiTheme.Panel, position: new Vector2(300, 0));
        other.Owner.AddComponent(new EventJournal { Journal = journal });
        t.Frames();

        // Press on the icon (no handlers of its own), drag across onto the other panel, release there.
        UiTestScene.Drag(t, UiTestScene.Screen(-300, 0), UiTestScene.Screen(300, 0), steps: 4);
        // Four steps of 150 pixels give one begin and four drags. The release over the other panel
        // still goes to the panel that was pressed, and no click follows a drag.
        Assert.Equal(new[] { "panel.down", "panel.begin", "panel.drag", "panel.drag", "panel.drag", "panel.drag", "panel.up", "panel.end" }, journal);
        Assert.Null(handler.LastDown!.PressEventCamera);
        Assert.Equal(UiTestScene.Screen(-300, 0), handler.LastDown.PressPosition);
        // The raycast keeps the object that was hit, the icon, although the handler that received
        // the press sits on its parent.
        Assert.Equal("icon", handler.LastDown.PointerPressRaycast?.Name);
    }

    [Fact]
    public void AMoveBelowTheThresholdIsStillAClick()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var journal = new List<string>();
        UiFactory.Panel(canvas.Node, "panel", new Vector2(200, 200), UiTheme.Panel).Owner.AddComponent(new EventJournal { Journal = journal });
        t.Frames();
        // Three steps of 2 pixels total 6, too little to start a drag, so neither begin nor drag
        // is logged.
        UiTestScene.Drag(t, UiTestScene.Screen(0, 0), UiTestScene.Screen(6, 0), steps: 3);
        Assert.Equal(new[] { "panel.down", "panel.up", "panel.click" }, journal);
    }

    [Fact]
    public void AButtonLooksHoveredAndPressedUnderThePointer()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var button = UiFactory.Button(canvas.Node, "b", "B", new Vector2(200, 80));
        t.Frames();
        Assert.Equal(ControlState.Normal, button.State);
        t.Input.MoveTo(UiTestScene.Screen(0, 0));
        t.Frames();
        Assert.Equal(ControlState.Hover, button.State);
        Assert.Equal(button.Colors.Hover, button.TargetGraphic!.Tint);
        t.Input.Press();
        t.Frames();
        Assert.Equal(ControlState.Pressed, button.State);
        // These are raw screen pixels: the top left corner, well outside the button, which covers
        // x 540 to 740 and y 320 to 400.
        t.Input.Release().MoveTo(0, 0);
        t.Frames();
        Assert.Equal(ControlState.Normal, button.State);
    }
}
