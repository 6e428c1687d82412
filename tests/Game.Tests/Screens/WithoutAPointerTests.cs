using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Game.Tests.Gallery;
using Boltwork.Platform;
using Boltwork.Platform.Ads;
using Boltwork.Platform.Backend;
using Boltwork.Platform.UI;
using Microsoft.Extensions.Time.Testing;

namespace Boltwork.Game.Tests.Screens;

/// <summary>
/// The whole game without a pointer, once on the keyboard and once on a gamepad: from the level list
/// into Level 1, building a car, saving it under a name, publishing it, driving, pausing, the
/// settings, and back to the level list. No pointer moves or presses at any moment. The advert after
/// the publish runs on a clock of its own that moves only with the frames, so a slow machine sees
/// the same advert as a fast one (on the wall clock, a few slow frames let it end by itself before
/// its Skip button ever took the focus).
/// </summary>
public sealed class WithoutAPointerTests
{
    /// <summary>One player's hands: the keys, or the gamepad's buttons, for the same few wishes.</summary>
    private sealed class Hands(GameTestHost t, bool gamepad)
    {
        public void Next() => Tap(Key.Tab, GamepadButton.RightBumper);
        public void Up() => Tap(Key.Up, GamepadButton.PadUp);
        public void Down() => Tap(Key.Down, GamepadButton.PadDown);
        public void Right() => Tap(Key.Right, GamepadButton.PadRight);
        public void Press() => Tap(Key.Enter, GamepadButton.South);
        public void Back() => Tap(Key.Escape, GamepadButton.East);
        public void Pause() => Tap(Key.P, GamepadButton.Start);

        public void Tap(Key key, GamepadButton button)
        {
            if (gamepad) t.Input.HoldButton(button); else t.Input.Hold(key);
            t.Frames(2);
            if (gamepad) t.Input.LetButton(button); else t.Input.Let(key);
            t.Frames(12);
        }

        /// <summary>Drives ahead for a while: W held, or the right trigger pulled.</summary>
        public void DriveAhead(float seconds)
        {
            if (gamepad) t.Input.SetGamepad(true, rightTrigger: 1f); else t.Input.Hold(Key.W);
            t.Host.RunSeconds(seconds);
            if (gamepad) t.Input.SetGamepad(true); else t.Input.Let(Key.W);
            t.Frames(2);
        }

        public Selectable? FocusedControl => UiSystem.For(t.Engine).Focus.Focused;

        public string? Focused => FocusedControl?.Owner.Name;

        /// <summary>Moves the focus on with <paramref name="move"/> until it is on the named control.</summary>
        public void FocusOn(string name, Action? move = null)
        {
            for (int i = 0; i < 30 && Focused != name; i++) (move ?? Next)();
            Assert.Equal(name, Focused);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayerGoesFromTheLevelListThroughBuildingSavingTheGalleryDrivingPausingAndTheSettingsAndBack(bool gamepad)
    {
        var advertClock = new FakeTimeProvider();
        using var t = new GameTestHost(ads: new LocalAdvertising(advertClock));
        GameTestHost.SeeAllHints();
        var gallery = new FakeBackendClient();
        t.Input.SetGamepad(gamepad);
        var hands = new Hands(t, gamepad);
        GameSetup.Start(t.Engine, new GameOptions(), window: false);
        BackendServices.Client = gallery;
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null, 300));
        t.Frames(5);

        // The level list: the first move shows the focus on the first level; pressing opens it.
        hands.Down();
        Assert.Equal("level Level 1", hands.Focused);
        hands.Press();
        Assert.True(t.Host.RunUntil(() => GameManager.Instance?.introCamera != null, 600), "Level 1 did not open");
        t.Frames(10);
        hands.Press(); // skips the flight to the platform
        Assert.True(t.Host.RunUntil(() => GameManager.Instance?.carBuilder.isBuilding == true, 900), "build mode never began");
        t.Frames(5);
        var game = GameManager.Instance!;
        var builder = game.carBuilder;

        // Building: a block from the parts menu onto the platform, then a wheel beside it.
        hands.FocusOn("part tile");
        hands.Press();
        Assert.True(builder.draggedObject.Exists(), "no part in hand");
        hands.Press();
        t.Frames(40);
        Assert.Equal(1, builder.car.carBody!.ChildCount);
        for (int i = 0; i < 4 && PartOf(hands) != "wheel_small"; i++) hands.Right();
        hands.Press();
        Assert.Null(builder.BlockedReason);
        hands.Press();
        t.Frames(40);
        Assert.Equal(2, builder.car.carBody!.ChildCount);

        // Saving under a name: typed on the keyboard, the offered one on the gamepad.
        hands.FocusOn("models");
        hands.Press();
        hands.FocusOn("save");
        hands.Press();
        Assert.Equal(CarNamePopup.PopupName, Popups.Visible.Last().PopupName);
        if (!gamepad)
        {
            t.Input.Type("Keys");
            t.Frames(2);
        }
        hands.Press();
        t.Frames(20);
        var saved = Assert.Single(SceneQuery.First<ModelsManager>()!.savedModelsData);
        Assert.Equal(gamepad ? "Car 1" : "Keys", saved.name);
        hands.Back();
        t.Frames(20);
        Assert.Empty(Popups.Visible);

        // The gallery: open it, publish the car under its name, close it.
        hands.FocusOn("gallery");
        hands.Press();
        t.Frames(20);
        hands.FocusOn("publish");
        hands.Press();
        hands.Press(); // the name popup offers the car's name
        t.Frames(20);
        var published = Assert.Single(gallery.Creates);
        Assert.Equal(saved.name, published.Item!.Title!["neutral"]);
        // The advert after a publish: its Skip button comes after a second and takes the focus.
        var skip = SceneQuery.All<Button>(includeInactive: true).First(b => b.Owner.Name == "skip");
        Assert.True(FramesUntil(t, advertClock, () => skip.Owner.ActiveInHierarchy && hands.Focused == "skip"), "the advert's Skip never took the focus");
        hands.Press();
        // The advert's clock stands still from here: only Skip can end it.
        Assert.True(FramesUntil(t, null, () => !skip.Owner.ActiveInHierarchy), "Skip did not end the advert");
        t.Frames(10);
        hands.Back();
        t.Frames(20);

        // Driving: Drive!, then ahead for a while.
        hands.FocusOn("drive");
        hands.Press();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 900), "the drive never began");
        var start = builder.car.Node.Position;
        hands.DriveAhead(1.5f);
        Assert.True(System.Numerics.Vector3.Distance(start, builder.car.Node.Position) > 0.5f, "the car did not move");

        // Pausing, the settings (a volume turned down), back to the pause menu, and out of the level.
        hands.Pause();
        var pause = SceneQuery.First<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        Assert.Equal("resume", hands.Focused);
        hands.FocusOn("settings", hands.Down);
        hands.Press();
        Assert.True(pause.settings!.IsVisible);
        Assert.Equal("Music slider", hands.Focused);
        float music = GameAudio.Mixer.Gain(GameAudio.MusicVolume);
        Tap(hands, Key.Left, GamepadButton.PadLeft);
        Assert.True(GameAudio.Mixer.Gain(GameAudio.MusicVolume) < music, "the music did not turn down");
        hands.Back();
        Assert.False(pause.settings.IsVisible);
        Assert.True(pause.IsPaused);
        hands.FocusOn("levels", hands.Down);
        hands.Press();
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null && SceneQuery.First<SceneLoader>()?.IsLoading == false, 900), "the level list did not come back");
        Assert.True(t.Store.HasKey(KeptCar.CarKey("Level 1")), "the car built in Level 1 was not kept");
        Assert.Equal(0, t.Input.Pointer.X + t.Input.Pointer.Y);
    }

    private static void Tap(Hands hands, Key key, GamepadButton button) => hands.Tap(key, button);

    /// <summary>
    /// Runs frames until the condition holds, moving <paramref name="advertClock"/> on by each frame's
    /// time (when given). The advertising service answers from its own threads, so the wait is bounded
    /// by real time, generously: a loaded machine may be slow to run them.
    /// </summary>
    private static bool FramesUntil(GameTestHost t, FakeTimeProvider? advertClock, Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            advertClock?.Advance(TimeSpan.FromSeconds(t.Host.FrameSeconds));
            t.Frames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The part kind of the focused card of the parts menu, if the focus is on one.</summary>
    private static string? PartOf(Hands hands) => hands.FocusedControl?.GetComponent<Boltwork.Game.Inventory.PartSelector>()?
        .partPrefab?.GetComponent<Boltwork.Game.Building.Item>()?.ItemData.ItemId;
}
