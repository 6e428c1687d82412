using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Content;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Flow;

/// <summary>The player's records: kept beside the progress, read safely, shown on the result dialogs and the level list.</summary>
public class RecordsTests
{
    private static GameStats Stats(double seconds) => GameStats.ForPlayTime(TimeSpan.FromSeconds(seconds));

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

        Assert.True(LevelRecords.RecordWin("Quest1", Stats(40), scored: true));
        var record = LevelRecords.Get("Quest1");
        Assert.True(record.Won);
        Assert.Equal(TimeSpan.FromSeconds(40), record.BestTime);
        Assert.Equal(375.0, record.BestScore!.Value, 6);
    }

    [Fact]
    public void OnlyAFasterWinIsANewRecordAndTheStoredTypesOfOtherKeysDoNotMatter()
    {
        using var t = new GameTestHost();
        Preferences.SetInt("level.Level 1.bestTime", 5);
        Assert.True(LevelRecords.RecordWin("Level 1", Stats(50), scored: false));
        Assert.False(LevelRecords.RecordWin("Level 1", Stats(51), scored: false));
        Assert.True(LevelRecords.RecordWin("Level 1", Stats(49.5), scored: false));
        Assert.Equal(new LevelRecord(true, TimeSpan.FromSeconds(49.5), null), LevelRecords.Get("Level 1"));
        Assert.Equal("\u2713 Best 49.5 s", LevelSelectScreen.RecordText("Level 1"));
        Assert.Equal("1:02.3", LevelRecords.TimeText(TimeSpan.FromMilliseconds(62_399)));
    }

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
        Assert.Equal("Best: 40.0 s", Record("quest score").Text);

        var next = SceneQuery.All<Button>().First(b => b.Owner.Name == "next" && b.Owner.Node.Parent!.Parent!.Owner.Name == "quest score");
        Assert.True(next.Owner.ActiveSelf);
        Boltwork.Game.Content.LevelKeys.LeaveLevel();
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null, 600));
        t.Frames(3);
        var card = SceneQuery.All<LevelSelector>().First(s => s.levelId == "Quest1");
        Assert.Equal("\u2713 Best 40.0 s \u00b7 375 pts", card.Owner.Node.Find("record")!.Owner.GetComponent<Label>()!.Text);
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
        Assert.Equal("Quest1", LevelManager.currentLevelId);
        Assert.Equal("Sandbox", LevelSelectScreen.NextLevel("Quest1"));
        Assert.Null(LevelSelectScreen.NextLevel("Sandbox"));
    }
}
