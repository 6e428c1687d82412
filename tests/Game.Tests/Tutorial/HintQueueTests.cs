/*
 * Checks that a HintQueue keeps a later hint waiting while an earlier one is open, and holds hints
 * back while a blocker object is active. Build makes two hidden views and an inactive countdown
 * and registers them with the queue; the tests then show and hide views directly and run frames so
 * that the queue can react. A GameTestHost is created before Build, as the scene objects need an
 * engine in the current flow.
 */
using System.Numerics;
using Boltwork.Game.Content;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Tutorial;

public class HintQueueTests
{
    private static (HintQueue Queue, View First, View Second, SceneObject Countdown) Build()
    {
        var canvas = UiFactory.Canvas("ui");
        View Hint(string name)
        {
            var panel = UiFactory.Panel(canvas.Node, name, new Vector2(300, 100), Color4.White);
            var view = panel.Owner.AddComponent(new View { Duration = 0.1f, StartHidden = true });
            panel.Owner.SetActive(false);
            return view;
        }
        var first = Hint("first");
        var second = Hint("second");
        var countdown = new SceneObject("countdown", canvas.Node);
        countdown.SetActive(false);
        var queue = canvas.Owner.AddComponent(new HintQueue());
        queue.hints.AddRange(new[] { first, second });
        queue.blockers.Add(countdown);
        return (queue, first, second, countdown);
    }

    [Fact]
    public void HintsShownTogetherTakeTurnsTheLaterWaitingUntilTheFirstIsClosed()
    {
        using var t = new GameTestHost();
        var (queue, first, second, _) = Build();
        first.Show(animated: false);
        second.Show(animated: false);
        t.Frames(1);
        Assert.True(first.IsVisible);
        Assert.False(second.IsVisible);
        Assert.Equal(new[] { second }, queue.Waiting);

        // The 30 frames leave room both for the first view's 0.1 second closing and for the
        // hand-over to the second.
        first.Hide();
        t.Frames(30);
        Assert.False(first.IsVisible);
        Assert.True(second.IsVisible);
        Assert.Empty(queue.Waiting);
    }

    [Fact]
    public void NoHintShowsOverTheCountdownAndOneWaitingShowsWhenItEnds()
    {
        using var t = new GameTestHost();
        var (queue, first, _, countdown) = Build();
        countdown.SetActive(true);
        first.Show(animated: false);
        t.Frames(3);
        // Show was called without animation, so a view still hidden after three frames is being
        // held back by the active countdown.
        Assert.False(first.IsVisible);

        countdown.SetActive(false);
        t.Frames(2);
        Assert.True(first.IsVisible);
    }
}
