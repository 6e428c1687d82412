/*
 * Checks which game event brings up each tutorial hint, what closes it and when its key in
 * Preferences becomes 1. Build assembles a car, a builder and six hints around a TutorialManager;
 * a test raises a GameEvents call, to which the manager answers by reading the key and showing the
 * view, and then feeds input and frames through the host. Preferences and GameTime are reached
 * statically, so each test makes its GameTestHost first and sets stored values before raising the
 * event.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Tutorial;

public class TutorialTests
{
    private sealed class Rig
    {
        public TutorialManager Manager = null!;
        /// <summary>
        /// Keyed by the short name passed to Hint, not by the manager's field:
        /// driveControllerTutorialView, for example, is found under "stick".
        /// </summary>
        public Dictionary<string, View> Views = new();
        /// <summary>
        /// The car's body node; the wheel tests hang their wheels under it.
        /// </summary>
        public Node Body = null!;
    }

    /// <summary>
    /// With pausing set, all six hints stop time when shown, not only the one under test.
    /// </summary>
    private static Rig Build(bool pausing = false)
    {
        var rig = new Rig();
        var car = new SceneObject("car");
        var body = new SceneObject("body", car.Node);
        var carComponent = car.AddComponent<Car>();
        carComponent.carBody = body.Node;
        var builder = new SceneObject("builder").AddComponent(new CarBuilder { car = carComponent });
        rig.Body = body.Node;

        var canvas = UiFactory.Canvas("ui");
        View Hint(string name)
        {
            var panel = UiFactory.Panel(canvas.Node, name, new Vector2(300, 100), Color4.White);
            var view = panel.Owner.AddComponent(new View { Duration = 0.1f });
            panel.Owner.AddComponent(new TutorialView { pauseGameOnShow = pausing });
            // Panels start inactive, so a view that is visible later was shown by the manager.
            panel.Owner.SetActive(false);
            rig.Views[name] = view;
            return view;
        }
        // The initializer runs before AddComponent is called, so the manager already has its six
        // views and the builder when it is added. The Hint calls also fill rig.Views on the way.
        rig.Manager = new SceneObject("tutorial").AddComponent(new TutorialManager
        {
            startBuildTutorialView = Hint("drag"),
            placeCarPartTutorialView = Hint("place"),
            startDriveTutorialView = Hint("drive"),
            driveControllerTutorialView = Hint("stick"),
            pickItemTutorialView = Hint("pick"),
            modifyCarTutorialView = Hint("modify"),
            carBuilder = builder,
        });
        return rig;
    }

    /// <summary>The player reads the shown hint for a second and taps it away.</summary>
    private static void ReadAndClose(GameTestHost t)
    {
        // The second matters: a hint closed after only a couple of frames is not marked seen.
        t.Frames(60);
        t.Input.Tap();
        // Half a second, well over the view's 0.1 closing animation.
        t.Frames(30);
    }

    [Fact]
    public void OnAFreshInstallTheFirstBuildShowsTheDragHintOnce()
    {
        using var t = new GameTestHost();
        var rig = Build();
        GameEvents.InvokeStartBuild();
        // No frame has run since the event, so the manager must show the view within the event
        // call itself.
        Assert.True(rig.Views["drag"].IsVisible);
        ReadAndClose(t);
        Assert.Equal(1, Preferences.GetInt(TutorialManager.StartedKey));
        // The key is now 1, so the same event has to leave the hint hidden.
        GameEvents.InvokeStartBuild();
        Assert.False(rig.Views["drag"].IsVisible);
    }

    [Fact]
    public void AHintIsMarkedSeenOnlyOnceThePlayerHasReadItAndClosedIt()
    {
        using var t = new GameTestHost();
        var rig = Build();
        GameEvents.InvokeStartBuild();
        // As long as ReadAndClose waits, so the key staying 0 below comes from the way the hint
        // was closed and not from too short a reading.
        t.Frames(60);
        // Taken down by the game (it waited its turn, or the level was left): not seen, it comes again.
        rig.Views["drag"].Hide(animated: false);
        Assert.Equal(0, Preferences.GetInt(TutorialManager.StartedKey));
        GameEvents.InvokeStartBuild();
        Assert.True(rig.Views["drag"].IsVisible);

        // Closed the instant it came: not read either.
        t.Frames(2);
        // Only two frames after it appeared, the tap still takes the hint down but leaves the key
        // at 0.
        t.Input.Tap();
        t.Frames(30);
        Assert.False(rig.Views["drag"].IsVisible);
        Assert.Equal(0, Preferences.GetInt(TutorialManager.StartedKey));

        // A gamepad's button closes it as a tap does.
        GameEvents.InvokeStartBuild();
        t.Frames(60);
        t.Input.SetGamepad(true).HoldButton(GamepadButton.East);
        // The button stays down over two frames so that the press is there for a frame to read
        // before it is let go.
        t.Frames(2);
        t.Input.LetButton(GamepadButton.East);
        t.Frames(30);
        Assert.False(rig.Views["drag"].IsVisible);
        Assert.Equal(1, Preferences.GetInt(TutorialManager.StartedKey));
    }

    [Fact]
    public void TheDriveHintWaitsForAFourthWheel()
    {
        using var t = new GameTestHost();
        var rig = Build();
        // Three is one short: the event finds three wheels and leaves both the hint and its key
        // alone. With the fourth added, the same event shows it.
        for (int i = 0; i < 3; i++) new SceneObject("wheel", rig.Body).AddComponent<WheelMotorProperties>();
        GameEvents.InvokePlaceCarPart();
        Assert.False(rig.Views["drive"].IsVisible);
        Assert.Equal(0, Preferences.GetInt(TutorialManager.StartDriveKey));
        new SceneObject("wheel", rig.Body).AddComponent<WheelMotorProperties>();
        GameEvents.InvokePlaceCarPart();
        Assert.True(rig.Views["drive"].IsVisible);
        ReadAndClose(t);
        GameEvents.InvokePlaceCarPart();
        Assert.False(rig.Views["drive"].IsVisible);
    }

    [Fact]
    public void AWheelOnAnInactivePartDoesNotCountTowardsTheDriveHint()
    {
        using var t = new GameTestHost();
        var rig = Build();
        for (int i = 0; i < 3; i++) new SceneObject("wheel", rig.Body).AddComponent<WheelMotorProperties>();
        // A count that included inactive objects would reach 3 + 1 = 4 here and show the hint.
        var hidden = new SceneObject("hidden wheel", rig.Body);
        hidden.AddComponent<WheelMotorProperties>();
        hidden.SetActive(false);

        GameEvents.InvokePlaceCarPart();

        Assert.False(rig.Views["drive"].IsVisible);
        Assert.Equal(0, Preferences.GetInt(TutorialManager.StartDriveKey));
    }

    [Fact]
    public void ThePickHintComesTwoSecondsLaterAndWaitsWhilePaused()
    {
        // A frame is a quarter of a second here, so the two-second delay is eight frames.
        using var t = new GameTestHost(0.25f);
        var rig = Build();
        var pickable = new SceneObject("pick").AddComponent(new Pickable());
        GameEvents.InvokeItemPicked(pickable);
        // Four frames make 1 s, half of the delay.
        t.Frames(4);
        Assert.False(rig.Views["modify"].IsVisible);
        GameTime.TimeScale = 0f;
        // Eight frames would be 2 s at normal speed, enough to finish the delay, but at time scale
        // 0 they add nothing to it.
        t.Frames(8);
        Assert.False(rig.Views["modify"].IsVisible);
        GameTime.TimeScale = 1f;
        // Five frames add 1.25 s to the 1 s already counted: 2.25 s, just past the delay.
        t.Frames(5);
        Assert.True(rig.Views["modify"].IsVisible);
        // A second pick meanwhile does not bring it twice; read and closed, it is marked seen.
        GameEvents.InvokeItemPicked(pickable);
        // One second of reading, so that the tap counts as closing a hint that was read.
        t.Frames(4);
        t.Input.Tap();
        t.Frames(4);
        Assert.Equal(1, Preferences.GetInt(TutorialManager.ModifyCarKey));
        // Three more seconds exceed the two-second delay, so a hint brought by the second pick
        // would have come up by now.
        t.Frames(12);
        Assert.False(rig.Views["modify"].IsVisible);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("space")]
    [InlineData("w")]
    public void APausingHintStopsTimeUntilATapOrAKeyClosesIt(string close)
    {
        using var t = new GameTestHost();
        var rig = Build(pausing: true);
        GameEvents.InvokeStartDrive();
        Assert.Equal(0f, GameTime.TimeScale);
        // The hint must outlast half a second of frames without input, which shows that it does
        // not close by itself.
        t.Frames(30);
        Assert.True(rig.Views["stick"].IsVisible);
        if (close == "tap") t.Input.Tap();
        else t.Input.Hold(close == "space" ? Key.Space : Key.W);
        // Time scale is 0 when the input arrives, so closing has to work in frames where scaled
        // time stands still. The keys are held and not released, so the press alone must be
        // enough.
        t.Frames(30);
        Assert.False(rig.Views["stick"].IsVisible);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void ATapWithNoHintVisibleChangesNothing()
    {
        using var t = new GameTestHost();
        // The hints are all set to pause, so a tap wrongly handled by a hidden one could show up
        // as a changed time scale.
        var rig = Build(pausing: true);
        t.Input.Tap();
        t.Frames(3);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.All(rig.Views.Values, v => Assert.False(v.IsVisible));
    }

    [Theory]
    [InlineData("placeItem", 0, true)]
    [InlineData("placeItem", 1, false)]
    [InlineData("pickItem", 0, true)]
    [InlineData("pickItem", 1, false)]
    [InlineData("driveController", 0, true)]
    [InlineData("driveController", 1, false)]
    [InlineData("driveController", 7, false)] // anything but 0 counts as seen
    public void EachHintShowsOnlyWhileItsKeyIsZeroAndThenSetsIt(string hint, int stored, bool shown)
    {
        using var t = new GameTestHost();
        var rig = Build();
        // Key, view name and event are chosen together so that they belong to the same hint; the
        // last arm serves "driveController".
        var (key, view, raise) = hint switch
        {
            "placeItem" => (TutorialManager.PlaceItemKey, "place", (Action)GameEvents.InvokeOpenBuildMenu),
            "pickItem" => (TutorialManager.PickItemKey, "pick", () => GameEvents.InvokeItemAvailableToPick(new SceneObject("pick").AddComponent(new Pickable()))),
            _ => (TutorialManager.DriveControllerKey, "stick", (Action)GameEvents.InvokeStartDrive),
        };
        // Stored before the event is raised, because the manager decides from this value whether
        // to show the hint.
        Preferences.SetInt(key, stored);

        raise();

        Assert.Equal(shown, rig.Views[view].IsVisible);
        // Also run when no hint came up: the tap then has nothing to close, and the stored value
        // must survive it. A stored 7, for example, is still 7 and not 1.
        ReadAndClose(t);
        Assert.Equal(shown ? 1 : stored, Preferences.GetInt(key));
        // The event must not bring up any of the other five hints.
        Assert.All(rig.Views.Where(v => v.Key != view), v => Assert.False(v.Value.IsVisible));
    }
}
