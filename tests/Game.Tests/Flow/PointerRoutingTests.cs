/*
 * Checks who receives pointer input while a level is open: the UI element under the pointer or the
 * camera behind it. Each theory runs once on a UI element and once on an open point found by
 * OpenWorld, then compares the camera's desired distance or rotation with the value read
 * beforehand. Input is only queued by the calls on the test input, so frames have to run before a
 * result is read.
 */
using System.Numerics;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Game.Tests.Content;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Flow;

/// <summary>The UI takes the pointer first; the camera gets only the presses, drags and wheel the UI did not take.</summary>
public sealed class PointerRoutingTests
{
    // A point of the level's picture that no UI element covers.
    private static Vector2 OpenWorld(GameTestHost t)
    {
        var ui = UiSystem.Find(t.Engine)!;
        // Tries points 20 apart, row by row from (300, 200). The answer holds only for the layout
        // at the time of the call, so open the level first.
        for (int y = 200; y < 600; y += 20)
            for (int x = 300; x < 1000; x += 20)
                if (!ui.IsOverUi(new Vector2(x, y))) return new Vector2(x, y);
        throw new InvalidOperationException("the whole picture is covered by the UI");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWheelZoomsTheCameraOnlyAwayFromThePartsMenu(bool overMenu)
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        var tile = SceneQuery.All<PartSelector>().First(p => p.IsActiveAndEnabled);
        var at = overMenu ? LevelFixture.ScreenCentre(tile.Owner) : OpenWorld(t);
        t.Input.MoveTo(at);
        t.Frames(2);
        float before = game.cameraController.desiredDistance;

        t.Input.Scroll(-2);
        t.Frames(2);

        Assert.Equal(!overMenu, game.cameraController.desiredDistance != before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DraggingTheStickSteersWithoutOrbitingTheCamera(bool onStick)
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, "Level 1");
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600), "the countdown never ended");
        var stick = SceneQuery.First<TouchStick>()!;
        var start = onStick ? LevelFixture.ScreenCentre(stick.Owner) : OpenWorld(t);
        var before = game.cameraController.desiredRotation;

        t.Input.MoveTo(start).Press();
        t.Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            // Six moves of one frame each end 60 across and 36 against y from the start, with the
            // press held throughout.
            t.Input.MoveTo(start + new Vector2(10 * i, -6 * i));
            t.Frames(1);
        }
        // Both results are read before the release, so they do not depend on what letting go does
        // to the stick.
        var during = game.cameraController.desiredRotation;
        bool steering = stick.Value != Vector2.Zero;
        t.Input.Release();
        t.Frames(1);

        Assert.Equal(onStick, steering);
        // Equal unit rotations have a dot product of 1. The limit of 0.9999 is a turn of about 1.6
        // degrees, so rounding noise does not count as orbiting.
        Assert.Equal(!onStick, Quaternion.Dot(before, during) < 0.9999f);
    }
}
