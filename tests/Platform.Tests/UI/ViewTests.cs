/*
 * Tests views and drawers that animate in and out: when their events fire, what state they report
 * during the movement, and how messages, the back key and a paused game affect them. State changes
 * at the call while the movement takes several frames, so the tests check once right after a call
 * and again after advancing the host. Tests that count frames use a step of 0.05 seconds. Time
 * scale and message subscriptions are shared statics and are restored in finally blocks.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

public class ViewTests
{
    private static (View View, List<string> Log) MakeView(TestHost t, bool startHidden)
    {
        var canvas = UiTestScene.Canvas();
        var panel = UiFactory.Panel(canvas.Node, "view", new Vector2(400, 300), UiTheme.Panel);
        var view = panel.Owner.AddComponent(new View { Duration = 0.25f, Slide = SlideFrom.Bottom, StartHidden = startHidden });
        var log = new List<string>();
        // The handlers are attached before the first frame, so an event raised while the view
        // starts up would be logged as well.
        view.ShowStarted += () => log.Add("show started");
        view.ShowFinished += () => log.Add("show finished");
        view.HideStarted += () => log.Add("hide started");
        view.HideFinished += () => log.Add("hide finished");
        t.Frames();
        return (view, log);
    }

    [Fact]
    public void ShowAndHideReportTheirStartAndEndAtTheRightTimes()
    {
        using var t = new TestHost(0.05f);
        var (view, log) = MakeView(t, startHidden: true);
        Assert.False(view.IsVisible);
        // A view that starts hidden is also inactive after its first frame.
        Assert.False(view.Owner.ActiveSelf);

        view.Show();
        Assert.Equal(new[] { "show started" }, log);
        Assert.True(view.IsVisible);
        Assert.True(view.Owner.ActiveSelf);
        // The animation lasts 0.25 s, or five frames. Two frames (0.1 s) fall inside it; five more
        // bring the total to 0.35 s, past its end.
        t.Frames(2);
        Assert.Single(log);
        t.Frames(5);
        Assert.Equal(new[] { "show started", "show finished" }, log);
        Assert.Equal(Vector2.Zero, view.Owner.GetComponent<UiRect>()!.AnchoredPosition);

        log.Clear();
        view.Hide();
        // Visibility is already false while the object stays active, since it has to keep running
        // to play the slide out.
        Assert.False(view.IsVisible);
        Assert.True(view.Owner.ActiveSelf);
        t.Frames(2);
        Assert.Equal(new[] { "hide started" }, log);
        t.Frames(5);
        Assert.Equal(new[] { "hide started", "hide finished" }, log);
        Assert.False(view.Owner.ActiveSelf);
        // The slide returns the view to its place for the next show.
        Assert.Equal(new Vector2(0, -720), view.Owner.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void AViewMeantToStartHiddenOnAnInactiveObjectShowsWhenAsked()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var panel = UiFactory.Panel(canvas.Node, "hint", new Vector2(400, 300), UiTheme.Panel);
        // Deactivated before the view is added, so Show has to wake an object that was inactive
        // from the start.
        panel.Owner.SetActive(false);
        var view = panel.Owner.AddComponent(new View { StartHidden = true });
        int started = 0;
        view.ShowStarted += () => started++;
        t.Frames();
        view.Show();
        t.Frames(30);
        // StartHidden must not hide the view again once Show has activated it.
        Assert.True(view.IsVisible);
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(1, started);
    }

    [Fact]
    public void AnimationsRunWhileTheGameIsPaused()
    {
        using var t = new TestHost(0.05f);
        var (view, log) = MakeView(t, startHidden: true);
        GameTime.TimeScale = 0;
        try
        {
            view.Show();
            // Eight frames make 0.4 s of real steps, enough for the 0.25 s animation, though
            // scaled time stands still.
            t.Frames(8);
            Assert.Contains("show finished", log);
        }
        finally { GameTime.TimeScale = 1; }
    }

    [Fact]
    public void WithoutAnimationBothEventsComeAtOnce()
    {
        using var t = new TestHost();
        var (view, log) = MakeView(t, startHidden: false);
        view.Hide(animated: false);
        // The exact match also shows that a view which starts visible raises no show events of its
        // own.
        Assert.Equal(new[] { "hide started", "hide finished" }, log);
        view.Show(animated: false);
        Assert.Equal(new[] { "hide started", "hide finished", "show started", "show finished" }, log);
        // Showing a visible view again changes nothing.
        view.Show();
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void NavigationMessagesShowAndHideTheViewsListedForThem()
    {
        using var t = new TestHost();
        var (info, _) = MakeView(t, startHidden: true);
        info.ShowOnMessages.Add("ShowModelInfo");
        info.HideOnMessages.Add("HideModelInfo");
        var heard = new List<string>();
        // Received hears messages that no view lists too, which is why "Unrelated" appears in the
        // list below.
        UiMessages.Received += heard.Add;
        try
        {
            UiMessages.Send("ShowModelInfo", animated: false);
            Assert.True(info.IsVisible);
            UiMessages.Send("Unrelated", animated: false);
            Assert.True(info.IsVisible);
            UiMessages.Send("HideModelInfo", animated: false);
            Assert.False(info.IsVisible);
            Assert.Equal(new[] { "ShowModelInfo", "Unrelated", "HideModelInfo" }, heard);
        }
        finally { UiMessages.Received -= heard.Add; }
    }

    [Fact]
    public void EscapeHidesAViewThatHidesOnTheBackButton()
    {
        using var t = new TestHost();
        var (view, log) = MakeView(t, startHidden: false);
        view.HideOnBackButton = true;
        // The key is held for one frame and then let go, so the view sees a single press.
        t.Input.Hold(Key.Escape);
        t.Frames();
        t.Input.Let(Key.Escape);
        t.Frames(30);
        Assert.False(view.IsVisible);
        Assert.Contains("hide finished", log);
    }

    [Fact]
    public void ADrawerOpensAndClosesOverTimeAndReportsItsState()
    {
        using var t = new TestHost(0.05f);
        var canvas = UiTestScene.Canvas();
        var panel = UiFactory.Panel(canvas.Node, "drawer", new Vector2(1280, 200), UiTheme.Panel);
        var drawer = panel.Owner.AddComponent(new Drawer { OpenPosition = new Vector2(0, -260), ClosedPosition = new Vector2(0, -500), Duration = 0.3f });
        var events = new List<string>();
        drawer.Opened += () => events.Add("opened");
        drawer.Closed += () => events.Add("closed");
        t.Frames();
        // The drawer starts closed and takes its closed position without raising an event; the
        // later event lists would show one.
        Assert.False(drawer.IsOpen);
        Assert.Equal(new Vector2(0, -500), panel.Rect.AnchoredPosition);

        drawer.Open();
        // IsOpen tells where the drawer is heading, and IsMoving whether it is still on the way.
        Assert.True(drawer.IsOpen);
        t.Frames(2);
        Assert.True(drawer.IsMoving);
        // The bounds lie one unit inside both end positions, so the drawer must really be between
        // them.
        Assert.InRange(panel.Rect.AnchoredPosition.Y, -499, -261);
        // Eight frames in total make 0.4 s, past the 0.3 s duration.
        t.Frames(6);
        Assert.False(drawer.IsMoving);
        Assert.Equal(new Vector2(0, -260), panel.Rect.AnchoredPosition);
        Assert.Equal(new[] { "opened" }, events);

        drawer.Close(animated: false);
        // Without animation the state, position and event all change within the call, so no frame
        // is needed.
        Assert.False(drawer.IsOpen);
        Assert.Equal(new Vector2(0, -500), panel.Rect.AnchoredPosition);
        Assert.Equal(new[] { "opened", "closed" }, events);
    }
}
