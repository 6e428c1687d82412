/*
 * Checks what survives leaving "Level 1" and opening it again: the placed parts, the inventory
 * counts and the pickables already taken. Each test changes the level, runs frames so the change
 * settles, and goes through LeaveAndComeBack, which returns the manager of the reopened level.
 * Parts and InHand read the state before and after for comparison. The last test covers the two
 * cases where the platform must come back empty.
 */
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Content;

/// <summary>"The car you built stays here": leaving a level and coming back finds the car and the picked parts as they were.</summary>
public class KeptCarTests
{
    /// <summary>
    /// Item ids of the parts on the car body, in child order. Parts already marked for destruction
    /// are skipped, since they can still be listed as children.
    /// </summary>
    private static string[] Parts(GameManager game) =>
        game.carBuilder.car.carBody!.Children.Where(c => !c.Owner.IsDestroyPending).Select(c => c.Owner.GetComponent<Boltwork.Game.Building.Item>()!.ItemData.ItemId).ToArray();

    /// <summary>
    /// Needs an inventory entry for the id; a missing one fails with a null reference rather than
    /// counting as zero.
    /// </summary>
    private static int InHand(string itemId) => SceneQuery.First<InventoryManager>()!.FindItem(itemId)!.Count;

    /// <summary>
    /// Callers must use the returned manager for later checks on the car, because the one from
    /// before belongs to the level that was left.
    /// </summary>
    private static GameManager LeaveAndComeBack(GameTestHost t)
    {
        LevelKeys.LeaveLevel();
        // The list existing is not enough: the loader must also have finished before another level
        // is started.
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null && SceneQuery.First<SceneLoader>()?.IsLoading == false, 900), "the level list never came");
        t.Frames(3);
        LevelManager.StartLevel("Level 1");
        Assert.True(t.Host.RunUntil(() => GameManager.Instance?.carBuilder.isBuilding == true, 900), "build mode never began again");
        t.Frames(3);
        return GameManager.Instance!;
    }

    [Fact]
    public void TheCarBuiltInALevelIsThereAgainWhenThePlayerComesBack()
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(game.carBuilder.TryPlaceDragged());
        t.Frames(40);
        var built = Parts(game);
        string first = built[0];
        // Read after placing, so the part on the car has already been taken from the count.
        int left = InHand(first);

        game = LeaveAndComeBack(t);
        // Compares ids and order, so a restored car with its parts shuffled fails too.
        Assert.Equal(built, Parts(game));
        // Rebuilding the car must neither charge the inventory a second time nor give the part
        // back.
        Assert.Equal(left, InHand(first));
    }

    [Fact]
    public void APartPickedUpInTheLevelStaysPickedUpAndInHand()
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        LevelFixture.OpenInBuildMode(t, "Level 1");
        var lying = SceneQuery.All<Pickable>();
        Assert.NotEmpty(lying);
        var picked = lying[0];
        string kind = picked.ItemData.ItemId;
        int before = InHand(kind);
        picked.Pick();
        t.Frames(2);
        Assert.Equal(before + 1, InHand(kind));

        LeaveAndComeBack(t);
        // One fewer than at first: the picked one must not lie in the level again while its count
        // stays raised.
        Assert.Equal(lying.Count - 1, SceneQuery.All<Pickable>().Count);
        Assert.Equal(before + 1, InHand(kind));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEmptiedCarLeavesAnEmptyPlatformAndARunTheGamePlaysItselfKeepsNothing(bool scripted)
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        GameSetup.Start(t.Engine, new GameOptions { Level = "Level 1", Headless = scripted }, window: false);
        Assert.True(t.Host.RunUntil(() => GameManager.Instance?.carBuilder.isBuilding == true, 900), "build mode never began");
        t.Frames(2);
        var game = GameManager.Instance!;
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(game.carBuilder.TryPlaceDragged());
        t.Frames(40);
        // The scripted run leaves its part on the car, so an empty platform afterwards shows that
        // nothing was kept. The other run empties the car by hand first.
        if (!scripted) game.carBuilder.car.Disassemble();
        t.Frames(2);
        game = LeaveAndComeBack(t);
        Assert.Empty(Parts(game));
        // Both cases must also leave no stored entry for the level's car.
        Assert.False(t.Store.HasKey(KeptCar.CarKey("Level 1")));
    }
}
