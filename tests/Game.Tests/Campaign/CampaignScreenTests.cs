/*
 * Opens the level list on a test host and checks its campaign panel: which tiles can be pressed,
 * what their labels and stars show, and how keyboard and gamepad focus moves among them. Each test
 * writes its records and unlocks first and only then calls OpenList, so the panel is built from
 * them. Starting a course shows up as its id in the loaded list, which stands in for the scene
 * loader.
 */
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>The level list's campaign: a tile per course showing its stars and best time, or its lock.</summary>
public sealed class CampaignScreenTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly List<string> loaded = new();

    /// <summary>
    /// Every scene asked for is noted by name instead of loaded, so a test can tell both that a
    /// press started a level and that it started nothing else.
    /// </summary>
    public CampaignScreenTests() => LevelManager.LoadScene = loaded.Add;

    public void Dispose() => host.Dispose();

    private CampaignPanel OpenList()
    {
        host.LoadScene("list", LevelSelectScreen.Build);
        // The panel is looked up only after two frames have run on the new scene.
        host.Frames(2);
        return SceneQuery.First<CampaignPanel>()!;
    }

    [Fact]
    public void OnAFirstStartOnlyTheFirstCourseCanBePlayedAndTheOthersShowTheirLocks()
    {
        var panel = OpenList();
        Assert.Equal(LevelsData.Campaign.Select(l => l.levelId), panel.tiles.Select(t => t.levelId));
        Assert.True(panel.tiles[0].button!.Interactable);
        Assert.All(panel.tiles.Skip(1), t => Assert.False(t.button!.Interactable));
        Assert.All(panel.tiles.Skip(1), t => Assert.True(t.padlock!.Owner.ActiveInHierarchy));
        Assert.Equal("Win " + panel.tiles[0].title + " to open", panel.tiles[1].locked!.Text);
        Assert.Equal("0 / " + (3 * panel.tiles.Count), panel.total!.Text);

        // A locked tile is pressed directly, past any focus handling, and must still load nothing.
        // The open tile after it shows that the same kind of press does work.
        panel.tiles[1].button!.Press();
        Assert.Empty(loaded);
        panel.tiles[0].button!.Press();
        Assert.Equal([panel.tiles[0].levelId], loaded);
    }

    [Fact]
    public void AWonCourseShowsItsStarsAndBestTimeAndTheNextOneOpens()
    {
        var first = LevelsData.Campaign[0].levelId;
        LevelRecords.RecordStars(first, CourseStars.Flag | CourseStars.Third);
        LevelRecords.RecordWin(first, GameStats.ForPlayTime(System.TimeSpan.FromMilliseconds(41_240)), scored: false);
        // The unlock is a record of its own. Nothing here goes through
        // LevelManager.UnlockNextLevels, so the next course is opened by hand.
        UserData.UnlockLevel(LevelsData.Campaign[1].levelId);

        var panel = OpenList();
        var tile = panel.tiles[0];
        Assert.Equal("Best 41.2 s", tile.best!.Text);
        // The row runs flag, par, third: with Flag and Third recorded, the middle star is the
        // missing one.
        Assert.Equal([StarRow.Earned, StarRow.Missing, StarRow.Earned], tile.stars!.stars.Select(s => s.Color));
        Assert.True(panel.tiles[1].button!.Interactable);
        Assert.False(panel.tiles[2].button!.Interactable);
        Assert.Equal("2 / " + (3 * panel.tiles.Count), panel.total!.Text);
    }

    /// <summary>
    /// The key is down for one frame and let go before the next five, so each call is one separate
    /// press with time for the focus to settle.
    /// </summary>
    private void Press(Key key)
    {
        host.Input.Hold(key);
        host.Frames();
        host.Input.Let(key);
        host.Frames(5);
    }

    [Fact]
    public void TheKeysAloneReachTheOpenCourseAndStartItButPassOverTheLockedOnes()
    {
        // With the design's levels open too, the focus has other stops to pass through before it
        // reaches the campaign.
        foreach (var level in LevelsData.Levels) UserData.UnlockLevel(level.levelId);
        var panel = OpenList();
        var focus = UiSystem.For(host.Engine).Focus;
        var seen = new List<string?>();
        for (int i = 0; i < 24; i++)
        {
            Press(Key.Tab);
            seen.Add(focus.Focused?.Owner.Name);
        }
        var first = "course " + panel.tiles[0].levelId;
        Assert.Contains(first, seen);
        Assert.DoesNotContain(seen, name => panel.tiles.Skip(1).Any(t => name == "course " + t.levelId));

        // The walk above can end anywhere, so Tab goes on until the first level has the focus, at
        // most 24 times. From there a single Right must land on the first course.
        for (int i = 0; i < 24 && focus.Focused?.Owner.Name != "level Level 1"; i++) Press(Key.Tab);
        Press(Key.Right);
        Assert.Equal(first, focus.Focused?.Owner.Name);
        Press(Key.Enter);
        Assert.Equal([panel.tiles[0].levelId], loaded);
    }

    [Fact]
    public void TheGamepadReachesTheOpenCourseFromTheLevelsAndStartsItWithTheCross()
    {
        foreach (var level in LevelsData.Levels) UserData.UnlockLevel(level.levelId);
        var panel = OpenList();
        var focus = UiSystem.For(host.Engine).Focus;
        host.Input.SetGamepad(true);
        void Tap(GamepadButton button)
        {
            host.Input.HoldButton(button);
            host.Frames();
            host.Input.LetButton(button);
            host.Frames(5);
        }
        var first = "course " + panel.tiles[0].levelId;
        Tap(GamepadButton.PadDown); // shows the focus on the first level
        Assert.Equal("level Level 1", focus.Focused?.Owner.Name);
        Tap(GamepadButton.PadRight);
        Assert.Equal(first, focus.Focused?.Owner.Name);
        // Right of the first course only locked ones lie: the focus passes over them, and comes back up.
        Tap(GamepadButton.PadRight);
        Assert.NotNull(focus.Focused);
        // Focus must have left the first course yet rest on something, so neither staying put nor
        // losing the focus passes.
        Assert.NotEqual(first, focus.Focused!.Owner.Name);
        Assert.DoesNotContain(panel.tiles.Skip(1), t => focus.Focused!.Owner.Name == "course " + t.levelId);
        Tap(GamepadButton.PadUp);
        Assert.Equal(first, focus.Focused?.Owner.Name);
        Tap(GamepadButton.South);
        Assert.Equal([panel.tiles[0].levelId], loaded);
    }
}
