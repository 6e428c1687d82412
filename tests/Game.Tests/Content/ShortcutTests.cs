/*
 * Drives a real level through scripted key presses and pointer taps, then checks the state the
 * game reaches. Each test opens a level in build mode with LevelFixture, sends input through the
 * host and runs frames, since a key or a tap takes effect only when a frame is stepped. Results
 * are read from the car's body, the builder's dragged or selected part, the game state and the
 * tooltip node.
 */
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Content;

/// <summary>The keyboard does what the buttons do, in a real level; the buttons name their keys.</summary>
public class ShortcutTests
{
    /// <summary>
    /// The keys go down together for one frame, so a chord such as Ctrl+Z is seen with its modifier
    /// held. The second frame runs with them released, so the same key pressed again counts as a
    /// new press.
    /// </summary>
    private static void Press(GameTestHost t, params Key[] keys)
    {
        foreach (var key in keys) t.Input.Hold(key);
        t.Frames(1);
        foreach (var key in keys) t.Input.Let(key);
        t.Frames(1);
    }

    /// <summary>
    /// Parts already marked for destruction are left out, as they can still be among the body's
    /// children.
    /// </summary>
    private static int PartsOnCar(GameManager game) => game.carBuilder.car.carBody!.Children.Count(c => !c.Owner.IsDestroyPending);

    [Fact]
    public void EnterPlacesUndoAndRedoFollowTheKeysAndSpaceAndTabSwitchModes()
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        var builder = game.carBuilder;
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(builder.draggedObject.Exists());

        Press(t, Key.Enter);
        Assert.Equal(1, PartsOnCar(game));
        Assert.False(builder.draggedObject.Exists());

        // Undo puts the part back in the hand as well as taking it off the car.
        Press(t, Key.LeftControl, Key.Z);
        Assert.Equal(0, PartsOnCar(game));
        Assert.True(builder.draggedObject.Exists());
        Press(t, Key.LeftControl, Key.Y);
        Assert.Equal(1, PartsOnCar(game));
        // This undo gives the Shift chord that follows something to redo.
        Press(t, Key.LeftControl, Key.Z);
        Press(t, Key.LeftControl, Key.LeftShift, Key.Z);
        Assert.Equal(1, PartsOnCar(game));

        Press(t, Key.Space);
        Assert.Equal(GameState.STARTING, game.gameState);
        Press(t, Key.Tab);
        Assert.Equal(GameState.BUILDING, game.gameState);
        // In build mode Tab moves the focus through the buttons, and Space still drives until it shows.
        Press(t, Key.Tab);
        Assert.Equal(GameState.BUILDING, game.gameState);
        Assert.True(UiSystem.For(t.Engine).Focus.Showing);
        // Takes the focus off the buttons again, so that Space means drive and not the focused
        // button.
        UiSystem.For(t.Engine).Focus.Focus(null, show: false);
        Press(t, Key.Space);
        Assert.Equal(GameState.STARTING, game.gameState);
    }

    [Fact]
    public void DeleteRemovesTheSelectedPartAndEscapeLetsASelectionGo()
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        var builder = game.carBuilder;
        LevelFixture.HoldPartOverPlatform(t, game);
        Press(t, Key.Enter);
        t.Frames(40);
        var part = builder.car.carBody!.GetChild(0).Owner;
        // The point is worked out once and used for both taps, so the part has to stay where it is
        // between them.
        var screen = Camera.Main!.WorldToScreenPoint(part.Node.Position);

        t.Input.MoveTo(screen.X, screen.Y).Tap();
        t.Frames(2);
        Assert.Same(part, builder.selectedCarBodyPart);
        Press(t, Key.Escape);
        Assert.Null(builder.selectedCarBodyPart);
        // Escape was spent on the selection alone and opened no popup.
        Assert.Empty(Popups.Visible);

        t.Input.MoveTo(screen.X, screen.Y).Tap();
        t.Frames(2);
        Press(t, Key.Delete);
        Assert.Equal(0, PartsOnCar(game));
    }

    [Fact]
    public void TheDriveButtonsTooltipNamesItsKeysAfterTheMouseRestsOnIt()
    {
        using var t = new GameTestHost();
        LevelFixture.OpenInBuildMode(t, "Level 1");
        var drive = SceneQuery.All<Button>().First(b => b.Owner.Name == "drive");
        t.Input.MoveTo(LevelFixture.ScreenCentre(drive.Owner));
        t.Frames(2);
        var layer = drive.Owner.GetComponentInParent<Canvas>()!.Node.Find("tooltip");
        // Before the first tooltip shows, the layer may be missing or merely inactive; either will
        // do.
        Assert.True(layer == null || !layer.Owner.ActiveSelf);

        t.Frames(40);
        // Looked up afresh because the layer may have been made during the wait.
        layer = drive.Owner.GetComponentInParent<Canvas>()!.Node.Find("tooltip")!;
        Assert.True(layer.Owner.ActiveSelf);
        Assert.Equal("Drive! (Space)", layer.Owner.GetComponentInChildren<Label>()!.Text);

        t.Input.MoveTo(5, 400);
        t.Frames(2);
        Assert.False(layer.Owner.ActiveSelf);
    }
}
