/*
 * Covers the player's records from the stored preference text to the labels that show them. The
 * first tests call `LevelRecords` directly with sound and damaged entries, and the text tests
 * compare the running clock, which cuts to tenths, with results, which are rounded. The later ones
 * open real levels through `LevelFixture`, win them with `WinQuest` or `WinLevel`, and look up
 * labels and buttons by their object names. Times are stored as whole milliseconds in text, and
 * the wall clock set by a test decides how long a run lasted.
 */
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Content;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Flow;

/// <summary>The player's records: kept beside the progress, read safely, shown on the result dialogs and the level list.</summary>
public class RecordsTests
{
    /// <summary>
    /// The score follows from the play time: 40 s gives 375, which fits 15000 / seconds.
    /// </summary>
    private static GameStats Stats(double seconds) => GameStats.ForPlayTime(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// The first argument merely labels the case. The time "99999999999" is about 1157 days in
    /// milliseconds, and "12.5" is no whole number of them.
    /// </summary>
    [Theory]
    [InlineData("text", "abc", "7")]
    [InlineData("negative", "-5", "x")]
    [InlineData("zero", "0", "0")]
    [InlineData("beyond a day", "99999999999", "1e400")]
    [InlineData("a fraction", "12.5", "NaN")]
    public void ADamagedEntryCountsAsNoRecordAndTheNextWinWritesASoundOne(string _, string storedTime, string storedScore)
    {
        using var t = new GameTestHost();
        Preferences.SetString("level.Quest1.bestTime", storedTime);
        Preferences.SetString("level.Quest1.bestScore", storedScore);
        Preferences.SetString("level.Quest1.won", "yes");

        Assert.Equal(new LevelRecord(false, null, null), LevelRecords.Get("Quest1"));
        Assert.Equal("", LevelSelectScreen.RecordText("Quest1"));

        // The damaged time must not count as a time to beat, so a 40 s win is a new record and
        // replaces both entries.
        Assert.True(LevelRecords.RecordWin("Quest1", Stats(40), scored: true));
        var record = LevelRecords.Get("Quest1");
        Assert.True(record.Won);
        Assert.Equal(TimeSpan.FromSeconds(40), record.BestTime);
        Assert.Equal(375.0, record.BestScore!.Value, 6);
    }

    [Theory]
    [InlineData("zero", "0")]
    [InlineData("negative", "-3")]
    [InlineData("not a number", "NaN")]
    [InlineData("beyond a double", "1e400")]
    [InlineData("text", "abc")]
    public void ADamagedScoreBesideASoundTimeCountsAsNoScoreAndTheTimeStands(string _, string storedScore)
    {
        using var t = new GameTestHost();
        Preferences.SetString("level.Quest1.bestTime", "40000");
        Preferences.SetString("level.Quest1.bestScore", storedScore);
        Preferences.SetInt("level.Quest1.won", 1);

        // Time and score are judged separately: the 40000 ms stay valid, and only the score
        // becomes null.
        Assert.Equal(new LevelRecord(true, TimeSpan.FromSeconds(40), null), LevelRecords.Get("Quest1"));
    }

    /// <summary>
    /// Both limits are excluded: 0 ms and 86,400,000 ms, a full day, keep no time, while 1 ms and
    /// one millisecond under a day do. The level counts as won in either case.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(86_399_999, true)]
    [InlineData(86_400_000, false)]
    public void AFirstWinKeepsItsTimeOnlyWhenTheTimeIsAboveNothingAndBelowADay(long milliseconds, bool kept)
    {
        using var t = new GameTestHost();
        var time = TimeSpan.FromMilliseconds(milliseconds);

        Assert.Equal(kept, LevelRecords.RecordWin("Level 1", GameStats.ForPlayTime(time), scored: false));
        Assert.Equal(new LevelRecord(true, kept ? time : null, null), LevelRecords.Get("Level 1"));
    }

    [Fact]
    public void ATieIsNoNewRecordAndAFasterUnscoredWinTakesTheOldScoreAway()
    {
        using var t = new GameTestHost();
        Assert.True(LevelRecords.RecordWin("Quest1", Stats(40), scored: true));
        // An equal time returns false, so a record has to be beaten and not just reached.
        Assert.False(LevelRecords.RecordWin("Quest1", Stats(40), scored: true));
        Assert.Equal(375.0, LevelRecords.Get("Quest1").BestScore!.Value, 6);

        // The score belongs to the run whose time is kept: a faster run without one leaves none.
        Assert.True(LevelRecords.RecordWin("Quest1", Stats(30), scored: false));
        Assert.Equal(new LevelRecord(true, TimeSpan.FromSeconds(30), null), LevelRecords.Get("Quest1"));
    }

    [Fact]
    public void OnlyAFasterWinIsANewRecordAndTheStoredTypesOfOtherKeysDoNotMatter()
    {
        using var t = new GameTestHost();
        // An integer is stored where text is expected. Were it read as 5 ms, the 50 s win below
        // could not be a new record.
        Preferences.SetInt("level.Level 1.bestTime", 5);
        Assert.True(LevelRecords.RecordWin("Level 1", Stats(50), scored: false));
        Assert.False(LevelRecords.RecordWin("Level 1", Stats(51), scored: false));
        Assert.True(LevelRecords.RecordWin("Level 1", Stats(49.5), scored: false));
        Assert.Equal(new LevelRecord(true, TimeSpan.FromSeconds(49.5), null), LevelRecords.Get("Level 1"));
        Assert.Equal("\u2713 Best 49.5 s", LevelSelectScreen.RecordText("Level 1"));
        // The same 62.399 s reads differently: the clock cuts it to 1:02.3, the result rounds it
        // to 1:02.4.
        Assert.Equal("1:02.3", LevelRecords.ClockText(TimeSpan.FromMilliseconds(62_399)));
        Assert.Equal("1:02.4", LevelRecords.TimeText(TimeSpan.FromMilliseconds(62_399)));
    }

    [Theory]
    [InlineData(0, "0.0 s")]
    [InlineData(99, "0.0 s")]
    [InlineData(100, "0.1 s")]
    [InlineData(9_999, "9.9 s")]
    [InlineData(59_900, "59.9 s")]
    [InlineData(59_999, "59.9 s")]
    [InlineData(60_000, "1:00.0")]
    [InlineData(60_099, "1:00.0")]
    [InlineData(61_250, "1:01.2")]
    [InlineData(119_999, "1:59.9")]
    [InlineData(120_000, "2:00.0")]
    [InlineData(599_950, "9:59.9")]
    [InlineData(3_600_000, "60:00.0")]
    public void ARunningClockReadsInTenthsCutNotRoundedAndInMinutesFromTheFirstWholeMinute(long milliseconds, string text)
    {
        // The next line fills the tenth up to its last tick. For 61,250 ms it adds 49 ms and 9,999
        // ticks, giving 61,299.9999 ms, which must still read 1:01.2.
        Assert.Equal(text, LevelRecords.ClockText(TimeSpan.FromMilliseconds(milliseconds)));
        // A tick short of the next tenth still reads the tenth before it.
        Assert.Equal(text, LevelRecords.ClockText(TimeSpan.FromMilliseconds(milliseconds) + TimeSpan.FromTicks(TimeSpan.TicksPerMillisecond * (99 - milliseconds % 100) + 9_999)));
    }

    /// <summary>
    /// Halves go up, so 61,250 ms reads 1:01.3. Rounding comes before the choice of format: 59,950
    /// ms becomes 60.0 s and so reads 1:00.0, never "60.0 s".
    /// </summary>
    [Theory]
    [InlineData(0, "0.0 s")]
    [InlineData(49, "0.0 s")]
    [InlineData(50, "0.1 s")]
    [InlineData(9_949, "9.9 s")]
    [InlineData(9_950, "10.0 s")]
    [InlineData(42_380, "42.4 s")]
    [InlineData(59_949, "59.9 s")]
    [InlineData(59_950, "1:00.0")]
    [InlineData(60_000, "1:00.0")]
    [InlineData(61_250, "1:01.3")]
    [InlineData(119_999, "2:00.0")]
    [InlineData(599_950, "10:00.0")]
    public void AResultReadsInTenthsRoundedAsPeopleReadIt(long milliseconds, string text) =>
        Assert.Equal(text, LevelRecords.TimeText(TimeSpan.FromMilliseconds(milliseconds)));

    [Fact]
    public void TheQuestClockReadsTimesAsTheRecordsDo()
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        var game = LevelFixture.OpenInBuildMode(t, "Quest1");
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        t.SetWallClock(() => now);
        game.StartDriveMode();
        // The clock's start is taken once driving has begun; `now` has not moved during the
        // countdown, so the offsets below are pure play time.
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        var start = now;
        var clock = SceneQuery.All<Label>().First(l => l.Owner.Name == "quest clock");
        // 59.96 s would round to a full minute, so "59.9 s" shows that the label cuts as
        // `ClockText` does.
        foreach (var (seconds, text) in new[] { (59.96, "59.9 s"), (60.0, "1:00.0"), (75.55, "1:15.5") })
        {
            now = start.AddSeconds(seconds);
            t.Frames(1);
            Assert.Equal(text, clock.Text);
        }
    }

    /// <summary>
    /// The cases place the limit between 10 game seconds in 9 real ones, which still counts, and 5
    /// in 4, which does not. A game running slower than real time, such as 3 in 8, counts too.
    /// </summary>
    [Theory]
    [InlineData(5, 1, false)]
    [InlineData(5, 4, false)]
    [InlineData(10, 9, true)]
    [InlineData(5, 5, true)]
    [InlineData(3, 8, true)]
    [InlineData(20, 2, false)]
    public void ARunPlayedFasterThanRealTimeSetsNoRecordGhostOrLeaderboardRun(int gameSeconds, int wallSeconds, bool counts)
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        var game = LevelFixture.OpenInBuildMode(t, "Quest1");
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(game.carBuilder.TryPlaceDragged());
        t.Frames(40);
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        t.SetWallClock(() => now);
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));

        // The game seconds run while the wall clock stands still, and the clock then jumps by
        // `wallSeconds`, so the two can be set independently.
        t.Host.RunSeconds(gameSeconds);
        now = now.AddSeconds(wallSeconds);
        game.WinLevel();
        t.Frames(2);

        // Inactive labels are searched as well, because the board stays hidden when the run does
        // not count.
        var board = SceneQuery.All<Label>(includeInactive: true).First(l => l.Owner.Name == "board" && l.Owner.Node.Parent!.Owner.Name == "online board");
        // The record holds the wall time, not the game time. An uncounted run leaves no best time,
        // which makes the comparison false as expected.
        Assert.Equal(counts, LevelRecords.Get("Quest1").BestTime == TimeSpan.FromSeconds(wallSeconds));
        Assert.Equal(counts, Preferences.HasKey(Boltwork.Game.Driving.GhostStore.Key("Quest1")));
        Assert.Equal(counts, board.Owner.ActiveInHierarchy);
        Assert.Equal(counts ? null : GameManager.FasterThanRealTimeText, game.lastWinUncounted);
        Assert.Equal(counts ? "New record!" : GameManager.FasterThanRealTimeText, Record("quest score").Text);
    }

    [Fact]
    public void ResettingRecordsInTheSettingsForgetsTimesScoresAndGhostsButKeepsCarsAndUnlocks()
    {
        using var t = new GameTestHost();
        GameSetup.Start(t.Engine, new GameOptions(), window: false);
        Preferences.SetInt("level.Quest1.won", 1);
        Preferences.SetString("level.Quest1.bestTime", "40000");
        Preferences.SetString("level.Quest1.bestScore", "375");
        Preferences.SetInt("level.Level 1.won", 1);
        // The name belongs to no level in the list, so the reset has to find record keys by their
        // form and not by going through the known levels.
        Preferences.SetString("level.Some later course.bestTime", "9000");
        Preferences.SetString(Boltwork.Game.Driving.GhostStore.Key("Quest1"), "kept ghost");
        Preferences.SetString("saved.models.model0", "a car");
        Preferences.SetInt("saved.models.count", 1);
        // The level list is built again to show the records above.
        Engine.Current.LoadScene(LevelRig.StartSceneName);
        t.Frames(2);
        var lines = SceneQuery.All<Label>().Where(l => l.Owner.Name == "record").ToList();
        // Level 1 and Quest1 have a record line; the unlisted course has none.
        Assert.Equal(2, lines.Count);

        SceneQuery.All<Button>().First(b => b.Owner.Name == "settings" && b.Owner.ActiveInHierarchy).Press();
        t.Frames(2);
        SceneQuery.All<Button>(includeInactive: true).First(b => b.Owner.Name == "reset records").Press();
        var popup = Popups.Visible.Last();
        Assert.Equal(SettingsPanel.ResetRecordsQuestion, popup.Texts[0].Text);
        // The second button declines, and the record must still be there afterwards.
        popup.Buttons[1].Press();
        Assert.Equal(new LevelRecord(true, TimeSpan.FromSeconds(40), 375), LevelRecords.Get("Quest1"));

        SceneQuery.All<Button>(includeInactive: true).First(b => b.Owner.Name == "reset records").Press();
        Popups.Visible.Last().Buttons[0].Press();
        t.Frames(2);

        // Hint, sound and graphics settings are filtered out before comparing, so what remains
        // must be the unlocks and the saved car alone. The times, scores, wins and the ghost are
        // gone.
        Assert.Equal(["level.Level 1.unlocked", "level.Quest1.unlocked", "level.Sandbox.unlocked", "saved.models.count", "saved.models.model0"],
            t.Store.Keys.Where(k => !k.StartsWith("tutorial.", StringComparison.Ordinal) && !k.StartsWith("audio/", StringComparison.Ordinal) && !k.StartsWith("graphics/", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // These are the labels found before the reset, so the open level list has to hide them
        // without being built again.
        Assert.All(lines, l => Assert.False(l.Owner.ActiveInHierarchy));
    }

    /// <summary>
    /// Wins the open level after a drive of the given length. The clock moves only after the
    /// countdown is over, and few game frames run against it, so the run is not taken as faster
    /// than real time. The 20 frames at the end give the result dialog time to appear.
    /// </summary>
    private static GameManager WinQuest(GameTestHost t, double seconds)
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        t.SetWallClock(() => now);
        var game = GameManager.Instance!;
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        now = now.AddSeconds(seconds);
        game.WinLevel();
        t.Frames(20);
        return game;
    }

    /// <summary>
    /// Several dialogs have a label named "record", so the one wanted is told apart by the name of
    /// its grandparent.
    /// </summary>
    private static Label Record(string dialog) =>
        SceneQuery.All<Label>(includeInactive: true).First(l => l.Owner.Name == "record" && l.Owner.Node.Parent!.Parent!.Owner.Name == dialog);

    [Fact]
    public void TheQuestDialogSaysNewRecordOnlyWhenItIsOneAndTheLevelListShowsTheBest()
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        LevelFixture.OpenInBuildMode(t, "Quest1");
        WinQuest(t, 40);
        Assert.True(Record("quest score").Owner.ActiveInHierarchy);
        Assert.Equal("New record!", Record("quest score").Text);

        GameManager.Instance!.StartBuildMode();
        WinQuest(t, 45);
        // The slower 45 s run shows the time it failed to beat instead of its own.
        Assert.Equal("Best: 40.0 s", Record("quest score").Text);

        var next = SceneQuery.All<Button>().First(b => b.Owner.Name == "next" && b.Owner.Node.Parent!.Parent!.Owner.Name == "quest score");
        Assert.True(next.Owner.ActiveSelf);
        Boltwork.Game.Content.LevelKeys.LeaveLevel();
        // Leaving the level does not bring the list up at once, so the test waits for a selector
        // to exist and then lets a few frames pass.
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null, 600));
        t.Frames(3);
        var card = SceneQuery.All<LevelSelector>().First(s => s.levelId == "Quest1");
        Assert.Equal("\u2713 Best 40.0 s \u00b7 375 pts", card.Owner.Node.Find("record")!.Owner.GetComponent<Label>()!.Text);
        // A level without a record gets no label at all, not an empty one.
        Assert.Null(SceneQuery.All<LevelSelector>().First(s => s.levelId == "Sandbox").Owner.Node.Find("record"));
    }

    [Fact]
    public void NextLevelFollowsTheLevelListAndTheLastHasNone()
    {
        using var t = new GameTestHost();
        LevelFixture.OpenInBuildMode(t, "Level 1");
        WinQuest(t, 20);
        Assert.Contains(SceneQuery.All<Button>(), b => b.Owner.Name == "next" && b.Owner.ActiveInHierarchy);
        // Enter takes the next level, as the button does.
        t.Input.Hold(Key.Enter);
        t.Frames(1);
        t.Input.Let(Key.Enter);
        // The order is Level 1, Quest1, Sandbox; after the last there is no next level, and the
        // answer is null.
        Assert.Equal("Quest1", LevelManager.currentLevelId);
        Assert.Equal("Sandbox", LevelSelectScreen.NextLevel("Quest1"));
        Assert.Null(LevelSelectScreen.NextLevel("Sandbox"));
    }
}
