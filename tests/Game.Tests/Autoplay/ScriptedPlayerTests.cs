using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Autoplay;

public sealed class ScriptedPlayerTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheScriptedPlayerCollectsThePartsBuildsACarThroughTheMenusAndWinsLevel1()
    {
        var player = GameSetup.Start(host.Engine, new GameOptions { Level = "Level 1", Autoplay = true }, window: false);
        Assert.NotNull(player);

        for (int frame = 0; frame < ScriptedPlayer.MaxFrames && !host.Engine.QuitRequested; frame++)
        {
            host.Frames(1);
            player!.AfterFrame();
        }

        Assert.Null(player!.Failure);
        Assert.True(player.Won);
        var game = GameManager.Instance!;
        Assert.Equal(GameState.WIN, game.gameState);
        var win = Assert.Single(host.Events.Events, e => e.Name == "winLevel");
        Assert.Equal("Level 1", win.Parameters["levelName"]);
        // A run the game plays itself is no player's time: no record, no ghost.
        Assert.Equal(GameManager.ScriptedRunText, game.lastWinUncounted);
        Assert.Equal(new LevelRecord(false, null, null), LevelRecords.Get("Level 1"));
        Assert.DoesNotContain(host.Store.Keys, k => k.StartsWith(LevelRecords.GhostKeyPrefix, StringComparison.Ordinal));

        // Every part lying beside the platform was tapped up, the car was put together from the menu,
        // and the pair of large wheels in the bay after the bend was tapped up on the way.
        Assert.Empty(SceneQuery.All<Pickable>());
        Assert.Equal(5, host.Events.Count("pickItem"));
        Assert.Equal(2, InventoryManager.Instance()!.FindItem("wheel_large")!.Count);
        var parts = game.carBuilder.car.Owner.GetComponentsInChildren<Item>().Select(i => i.ItemData.ItemId).Order().ToList();
        Assert.Equal(["cabin", "long_block", "wheel_small", "wheel_small", "wheel_small", "wheel_small"], parts);
        Assert.Equal(0, InventoryManager.Instance()!.FindItem("wheel_small")!.Count);

        // Each moment had its sound: parts collected, picked from the menu, put down and joined, the countdown and the win.
        var cues = SoundCues.instance!;
        Assert.Equal(host.Events.Count("pickItem"), cues.PlayedCount(SoundCue.Collect));
        Assert.Equal(parts.Count, cues.PlayedCount(SoundCue.Place) + cues.PlayedCount(SoundCue.Connect));
        Assert.InRange(cues.PlayedCount(SoundCue.Connect), 1, parts.Count - 1);
        Assert.True(cues.PlayedCount(SoundCue.Pick) >= parts.Count);
        Assert.Equal((3, 1, 1), (cues.PlayedCount(SoundCue.Tick), cues.PlayedCount(SoundCue.Go), cues.PlayedCount(SoundCue.Win)));

        // The car got there on its wheels: it stands on the plateau by the flag, and stays on it.
        var car = player.CarAtWin!.Value;
        var after = game.carBuilder.car.Node.Position;
        Assert.InRange(after.Y, 2.5f, 7f);
        Assert.InRange(car.Y, 2.5f, 7f);
        Assert.InRange(car.Z, FirstLevel.GoalCentre.Z - 8f, FirstLevel.GoalCentre.Z + 8f);
    }

    [Fact]
    public void TheScriptedPlayerFinishesTheQuestAndTheScoreDialogShowsItsTimeAndScore()
    {
        var player = GameSetup.Start(host.Engine, new GameOptions { Level = "Quest1", Autoplay = true }, window: false);
        for (int frame = 0; frame < ScriptedPlayer.MaxFrames && !host.Engine.QuitRequested; frame++)
        {
            host.Frames(1);
            player!.AfterFrame();
        }

        Assert.Null(player!.Failure);
        Assert.Equal(GameState.WIN, GameManager.Instance!.gameState);
        var ui = UiManager.Instance!;
        Assert.True(ui.questScoreDialog.Owner.ActiveSelf);
        Assert.False(ui.winMenu.ActiveSelf);
        Assert.Matches("^[0-9]+s$", ui.questScoreDialog.timeText!.Text);
        Assert.Matches("^[0-9]+$", ui.questScoreDialog.scoreText!.Text);
        Assert.Equal("Quest1", Assert.Single(host.Events.Events, e => e.Name == "winLevel").Parameters["levelName"]);
        // The level was loaded as the game loads it: one course map, and the car went through every checkpoint on the way.
        var course = Assert.Single(SceneQuery.All<CourseMap>());
        Assert.Equal(3, course.Checkpoints.Count);
        Assert.Equal(2, course.LastPassed);
        Assert.Same(course, GameManager.Instance!.carBuilder.car.GetComponent<CarRecovery>()!.course);
    }
}
