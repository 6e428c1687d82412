/*
 * Drives a HintQueue on a UI canvas and checks which of several tutorial hints may be seen at a
 * given moment. Build wires two hidden hints and one blocking object to the queue; a test then
 * calls Show or Hide, runs frames and reads IsVisible or Waiting. The queue settles its decisions
 * while frames run, so frames pass between a change and the assertion about it. Each test makes
 * its GameTestHost before it calls Build.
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
        // The countdown is registered while inactive, so it holds nothing back until a test
        // activates it.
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
        // Both hints were asked for before any frame ran; the one shown first keeps the screen and
        // the other moves to Waiting.
        t.Frames(1);
        Assert.True(first.IsVisible);
        Assert.False(second.IsVisible);
        Assert.Equal(new[] { second }, queue.Waiting);

        first.Hide();
        // Thirty frames leave room for the 0.1 closing animation of the first hint and for the
        // second to take its turn.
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
        Assert.False(first.IsVisible);

        countdown.SetActive(false);
        // Show is not called again: the queue kept the request and brings the hint up itself.
        t.Frames(2);
        Assert.True(first.IsVisible);
    }

    [Fact]
    public void AWaitingHintThatNoLongerAppliesIsDroppedAndAShownOneGoes()
    {
        using var t = new GameTestHost();
        var (queue, first, second, _) = Build();
        bool secondApplies = true, firstApplies = true;
        // The conditions capture the local variables, so changing a variable below changes what
        // the queue reads on a later frame.
        queue.appliesWhile[first] = () => firstApplies;
        queue.appliesWhile[second] = () => secondApplies;
        first.Show(animated: false);
        second.Show(animated: false);
        t.Frames(1);
        Assert.Equal(new[] { second }, queue.Waiting);

        secondApplies = false;
        t.Frames(1);
        Assert.Empty(queue.Waiting);
        firstApplies = false;
        // A waiting hint was gone after one frame, but a shown one has to close first, so it gets
        // more.
        t.Frames(30);
        Assert.False(first.IsVisible);
        Assert.False(second.IsVisible);
    }

    [Fact]
    public void AHintMovesToItsNextPlaceWhenItWouldCoverAControl()
    {
        using var t = new GameTestHost();
        var (queue, first, _, _) = Build();
        var canvas = first.Owner.GetComponentInParent<Canvas>()!;
        // A place is a pair: the first vector fills the first three arguments of Set below, the
        // second is the offset.
        var left = (new Vector2(0, 1), new Vector2(20, -20));
        var right = (new Vector2(1, 1), new Vector2(-20, -20));
        queue.places[first] = [left, right];
        first.Owner.GetComponent<UiRect>()!.Set(left.Item1, left.Item1, left.Item1, left.Item2, new Vector2(300, 100));
        // The button lies wholly under the hint's first place: across, 40 to 240 within 20 to 320;
        // down, 40 to 100 within 20 to 120.
        UiFactory.Button(canvas.Node, "under", "Under", new Vector2(200, 60)).Owner.GetComponent<UiRect>()!
            .Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(200, 60));
        first.Show(animated: false);
        t.Frames(2);
        var at = first.Owner.GetComponent<UiRect>()!.ComputeScreenRect();
        // The first place is offset only 20 from the left edge, so a left side beyond 640 means
        // the hint took the second.
        Assert.True(at.XMin > 640, $"the hint {at} still covers the button at the top left");
    }
}
