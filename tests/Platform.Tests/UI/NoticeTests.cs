/*
 * Posts notices to a board inside a running test host and checks what ends up on screen. Each test
 * sets up a canvas, shows texts, runs enough frames for them to settle or fade, then compares the
 * board's texts or the notice rectangles found in the scene with what is expected. The last test
 * sends pointer and Tab input at a button lying under a notice.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

/// <summary>Quiet notices: they come and go by themselves, stack without covering each other and never stand in the pointer's way.</summary>
public class NoticeTests
{
    private static NoticeBoard Board(TestHost t) => UiSystem.For(t.Engine).Notices;

    /// <summary>
    /// Finds notices in the scene by object name, so one that left the board's list but kept its
    /// object would still be counted.
    /// </summary>
    private static List<Rect> Shown() =>
        SceneQuery.All<UiRect>().Where(r => r.Owner.Name == "notice").Select(r => r.ScreenRect).ToList();

    [Fact]
    public void ANoticeFadesAwayByItselfAlsoWhileTheGameIsPaused()
    {
        using var t = new TestHost(0.05f);
        UiTestScene.Canvas();
        GameTime.TimeScale = 0f;
        Board(t).Show("Car code copied.", NoticeKind.Done, seconds: 1f);
        // At 0.05 s a frame this is 0.5 s, half the notice's life; the 30 frames below bring it to
        // 2 s, with game time stopped throughout.
        t.Frames(10);
        Assert.Equal(new[] { "Car code copied." }, Board(t).Texts);
        t.Frames(30);
        Assert.Empty(Board(t).Texts);
        Assert.Empty(Shown());
    }

    [Fact]
    public void NoticesStackDownwardsApartAndTheOldestGivesWayToAFourth()
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        foreach (var text in new[] { "One", "Two, a little longer than the first", "Three", "Four" }) Board(t).Show(text);
        t.Frames(20);
        Assert.Equal(new[] { "Two, a little longer than the first", "Three", "Four" }, Board(t).Texts);
        var rects = Shown().OrderBy(r => r.Y).ToList();
        Assert.Equal(3, rects.Count);
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].YMin >= rects[i - 1].YMax, $"notice {rects[i]} covers {rects[i - 1]}");
        // Screen y runs down, so a YMax of at most 530 keeps the lowest notice 190 pixels clear of
        // the bottom edge.
        Assert.True(rects[^1].YMax <= 720 - 190 && rects.All(r => r.Center.X > 600 && r.Center.X < 680), $"the newest notice {rects[^1]} is not low in the middle");
        // The newest nearest the board's place (the bottom), the oldest furthest from it.
        var byText = SceneQuery.All<UiRect>().Where(r => r.Owner.Name == "notice").ToDictionary(r => r.Owner.GetComponentInChildren<Label>()!.Text, r => r.ScreenRect);
        Assert.True(byText["Four"].Y > byText["Three"].Y && byText["Three"].Y > byText["Two, a little longer than the first"].Y);
    }

    [Fact]
    public void AButtonUnderANoticeStillTakesTheClickAndTheFocus()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        int clicks = 0;
        var button = UiFactory.Button(canvas.Node, "under", "Under", new Vector2(300, 60), () => clicks++);
        button.Owner.GetComponent<UiRect>()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(300, 60));
        Board(t).Show("A notice over the button");
        t.Frames(20);
        var spot = button.Owner.GetComponent<UiRect>()!.ScreenRect.Center;
        // Gives the click below its meaning: with no notice over this spot the button would take
        // the press anyway.
        Assert.Contains(Shown(), r => r.Contains(spot));
        UiTestScene.Click(t, spot);
        Assert.Equal(1, clicks);

        t.Input.Hold(Key.Tab);
        t.Frames();
        t.Input.Let(Key.Tab);
        t.Frames();
        Assert.Same(button, UiSystem.For(t.Engine).Focus.Focused);
    }
}
