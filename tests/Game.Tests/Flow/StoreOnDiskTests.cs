using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Content;
using Boltwork.Game.Tests.Models;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Flow;

/// <summary>
/// What the player does that the store keeps is in the store's file as soon as it is done, not only
/// in memory: a game that is killed a moment later must not lose it.
/// </summary>
public sealed class StoreOnDiskTests
{
    /// <summary>The store's file as another run would read it now.</summary>
    private static PreferenceStore OnDisk(string path) => new(path);

    [Fact]
    public void SavingAndRemovingACarReachTheFileAtOnce()
    {
        using var bed = new ModelsBed(createManager: false);
        var path = Path.Combine(bed.Level.Run.DataDir, "preferences.json");
        bed.Level.Run.Engine.Store = new PreferenceStore(path);
        bed.CreateManager();
        bed.Frame();

        bed.Manager.SaveModel(ModelsBed.Model("first", "block"));
        bed.Manager.SaveModel(ModelsBed.Model("second", "block", "wheel"));

        var saved = OnDisk(path);
        Assert.Equal(2, saved.GetInt("saved.models.count"));
        Assert.Equal("second", carsave.ModelSerializer.DeserializeModel(saved.GetString("saved.models.model1")).id);

        bed.Manager.RemoveSavedModel("first");

        var after = OnDisk(path);
        Assert.Equal(1, after.GetInt("saved.models.count"));
        Assert.False(after.HasKey("saved.models.model1"));
        Assert.Equal("second", carsave.ModelSerializer.DeserializeModel(after.GetString("saved.models.model0")).id);
    }

    [Theory]
    [InlineData("Level 1")]
    [InlineData("Quest1")]
    public void AWinsRecordAndGhostReachTheFileAtOnce(string levelId)
    {
        using var t = new GameTestHost();
        var path = Path.Combine(t.DataDir, "preferences.json");
        t.Engine.Store = new PreferenceStore(path);
        GameTestHost.SeeAllHints();
        var game = LevelFixture.OpenInBuildMode(t, levelId);
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(game.carBuilder.TryPlaceDragged());
        t.Frames(40);
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        t.SetWallClock(() => now);
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        t.Frames(30);
        now = now.AddSeconds(42.5);

        game.WinLevel();
        t.Frames(2);

        var saved = OnDisk(path);
        Assert.Equal(1, saved.GetInt("level." + levelId + ".won"));
        Assert.Equal("42500", saved.GetString("level." + levelId + ".bestTime"));
        // Only the timed quest keeps a ghost of its best run.
        Assert.Equal(levelId == "Quest1", saved.HasKey(Boltwork.Game.Driving.GhostStore.Key(levelId)));

        LevelRecords.ResetAll();

        var reset = OnDisk(path);
        Assert.False(reset.HasKey("level." + levelId + ".bestTime"));
        Assert.False(reset.HasKey(Boltwork.Game.Driving.GhostStore.Key(levelId)));
    }
}
