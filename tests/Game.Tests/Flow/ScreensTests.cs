/*
 * Checks the quest dialog, the score arithmetic, the advert overlay, the build and drive screens
 * and the win menu against a headless game. xUnit builds a new instance for each test case, so the
 * host field gives each case its own run, and Dispose ends it. A test creates a level, drives it
 * through its UI objects or the static game events, and reads back texts and active flags. Where a
 * view animates, the test steps frames through the host before it looks at the settled state.
 */
using Boltwork.Game;
using Boltwork.Game.Flow;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Flow;

public sealed class ScreensTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Seconds are cut off, not rounded, while the score is computed from the full time: 59.9 s
    /// shows "59s", yet its score is 15,000,000 / 59,900 = 250.4, shown as "250". At 3661 s the
    /// quotient is about 4.1, shown as "4", and the time stays in seconds instead of turning into
    /// minutes.
    /// </summary>
    [Theory]
    [InlineData(75.0, "75s", "200")]
    [InlineData(59.9, "59s", "250")]
    [InlineData(60.0, "60s", "250")]
    [InlineData(1.5, "1s", "10000")]
    [InlineData(3661.0, "3661s", "4")]
    [InlineData(0.001, "0s", "15000000")]
    public void TheQuestDialogShowsTheRunsWholeSecondsAndTheRoundedScore(double seconds, string time, string score)
    {
        var level = TestLevel.Create();
        level.Dialog.Show(GameStats.ForPlayTime(TimeSpan.FromSeconds(seconds)));
        Assert.Equal(time, level.Dialog.timeText.Text);
        Assert.Equal(score, level.Dialog.scoreText.Text);
        Assert.True(level.DialogShown);
    }

    /// <summary>
    /// Exact halves go to the even neighbour, so 250.5 falls to 250 while 251.5 rises to 252; just
    /// beside the half, ordinary rounding applies. The seven-digit row pins that no thousands
    /// separator appears.
    /// </summary>
    [Theory]
    [InlineData(250.5, "250")]
    [InlineData(251.5, "252")]
    [InlineData(250.49, "250")]
    [InlineData(250.51, "251")]
    [InlineData(1234567.0, "1234567")]
    public void ScoresRoundHalfToEvenWithoutGrouping(double score, string text) =>
        Assert.Equal(text, QuestScoreDialog.FormatScore(score));

    [Theory]
    [InlineData(1.5, 10000.0)]
    [InlineData(60.0, 250.0)]
    [InlineData(75.0, 200.0)]
    public void TheScoreIsFifteenMillionOverTheMilliseconds(double seconds, double score) =>
        Assert.Equal(score, GameStats.ForPlayTime(TimeSpan.FromSeconds(seconds)).score);

    /// <summary>
    /// Steps run left to right. A disabled manager hears neither event, so "started disable
    /// finished" leaves the overlay up, and "disable started" never raises it; enabling again
    /// restores the listening.
    /// </summary>
    [Theory]
    [InlineData("started finished", false)]
    [InlineData("started", true)]
    [InlineData("finished", false)]
    [InlineData("started finished started", true)]
    [InlineData("started disable finished", true)]
    [InlineData("disable started", false)]
    [InlineData("disable enable started finished", false)]
    [InlineData("disable enable started", true)]
    public void TheOverlayBlocksInputWhileAnAdvertPlays(string steps, bool blocked)
    {
        var level = TestLevel.Create();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "started": GameEvents.InvokeAdStarted(); break;
                case "finished": GameEvents.InvokeAdFinished(); break;
                case "disable": level.Ui.Enabled = false; break;
                case "enable": level.Ui.Enabled = true; break;
            }
        }
        Assert.Equal(blocked, level.Ui.DisableUiOverlay.ActiveSelf);
    }

    [Fact]
    public void TheLevelScreensSwitchBetweenBuildAndDriveAndTheDrawerFollows()
    {
        var screens = TestLevel.Create().Screens;
        var drawer = screens.inventoryDrawer;
        screens.ShowDriveView();
        Assert.Equal((false, true, false), (screens.buildView.ActiveSelf, screens.driveView.ActiveSelf, drawer.IsOpen));
        screens.ShowBuildView();
        Assert.Equal((true, false, true), (screens.buildView.ActiveSelf, screens.driveView.ActiveSelf, drawer.IsOpen));
        // IsOpen flips with the call itself, but Openness needs frames to reach exactly 1.
        host.Frames(60);
        Assert.Equal(1f, drawer.Openness);
        screens.HideAll();
        Assert.Equal((false, false, false), (screens.buildView.ActiveSelf, screens.driveView.ActiveSelf, drawer.IsOpen));
    }

    [Fact]
    public void TheWinMenuShowsAndHidesWithItsView()
    {
        var level = TestLevel.Create();
        level.Ui.ShowWinMenu();
        // Sixty frames let the view finish its transition. On hiding, WinMenuShown is false at
        // once, whereas the menu object is checked only after the frames.
        host.Frames(60);
        Assert.True(level.Ui.winMenu.ActiveSelf);
        level.Ui.HideWinMenu();
        Assert.False(level.WinMenuShown);
        host.Frames(60);
        Assert.False(level.Ui.winMenu.ActiveSelf);
    }

    [Fact]
    public void AUiManagerDisabledAndEnabledAgainListensOnce()
    {
        var ui = TestLevel.Create().Ui;
        ui.Enabled = false;
        ui.Enabled = true;
        ui.Owner.SetActive(false);
        ui.Owner.SetActive(true);
        // Handlers are counted directly because a double subscription would show the same overlay
        // and go unnoticed.
        Assert.Equal((1, 1), (HandlersOf("AdStarted", ui), HandlersOf("AdFinished", ui)));
        ui.Enabled = false;
        Assert.Equal((0, 0), (HandlersOf("AdStarted", ui), HandlersOf("AdFinished", ui)));
    }

    private static int HandlersOf(string eventName, object listener)
    {
        // The running run's events; a field-like event's handler list is a private field of its name.
        var hub = GameRun.Of(Engine.Current).Events;
        // The lookup goes by the event's name, so renaming an event in the hub breaks it with a
        // null reference. An event without subscribers holds a null delegate, which counts as 0.
        var list = (Delegate?)typeof(GameEvents.Hub).GetField(eventName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(hub);
        return list?.GetInvocationList().Count(d => ReferenceEquals(d.Target, listener)) ?? 0;
    }

    [Fact]
    public void TheUiManagerIsSearchedAfresh()
    {
        // This first lookup finds nothing, and that result must not be remembered: the manager
        // created next has to be found.
        Assert.Null(UiManager.Instance);
        var level = TestLevel.Create();
        Assert.Same(level.Ui, UiManager.Instance);
    }
}
