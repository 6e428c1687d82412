/*
 * Drives the UI focus of a headless engine with scripted keys, pad buttons, stick and pointer. A
 * typical test builds controls on a canvas, runs a frame so the UI takes them in, sends input
 * through Press or PressButton, and then checks which control has the focus and which callbacks
 * ran. KeyWatcher stands for the game: a key the UI used must not appear in its list, and a key
 * the UI had no use for must. Having the focus and showing it are separate states, and several
 * tests depend on the difference.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

/// <summary>The keyboard's and the gamepad's focus: where Tab, the arrows, Enter, Space, Escape and the pad's buttons go.</summary>
public class FocusTests
{
    /// <summary>Records what a component further down the frame still sees of the keys.</summary>
    private sealed class KeyWatcher : Component
    {
        /// <summary>
        /// Grows for the whole test and is not cleared, so each assert on it covers every watched
        /// key since the start.
        /// </summary>
        public readonly List<Key> Seen = new();

        protected internal override void OnFrame()
        {
            // Keys outside this array, such as Right or Backspace, go unrecorded, so an empty list
            // says nothing about them.
            foreach (var key in new[] { Key.Enter, Key.Space, Key.Tab, Key.Escape, Key.Down })
                if (Input.WasKeyPressed(key)) Seen.Add(key);
        }
    }

    /// <summary>
    /// Holds all the keys during one frame, so Press(t, Key.LeftShift, Key.Tab) is a chord and not
    /// two presses. The second frame runs with the keys up, which lets the next call with the same
    /// key count as a new press. Each call therefore advances the engine by two frames.
    /// </summary>
    private static void Press(TestHost t, params Key[] keys)
    {
        foreach (var key in keys) t.Input.Hold(key);
        t.Frames();
        foreach (var key in keys) t.Input.Let(key);
        t.Frames();
    }

    /// <summary>
    /// Takes two frames like Press, one with the button down and one with it up.
    /// </summary>
    private static void PressButton(TestHost t, GamepadButton button)
    {
        t.Input.HoldButton(button);
        t.Frames();
        t.Input.LetButton(button);
        t.Frames();
    }

    private static UiFocus Focus(TestHost t) => UiSystem.For(t.Engine).Focus;

    /// <summary>Six buttons in two rows of three, made in an order unlike their places on the screen.</summary>
    private static (List<Button> buttons, List<string> pressed) Grid(Canvas canvas)
    {
        var pressed = new List<string>();
        var buttons = new List<Button>();
        // Heights within a row differ by a few units: a1, a2 and a3 lie at 100, 104 and 96.
        // Ordering by height alone would put a2 before a1, so reading order has to treat nearly
        // equal heights as one row.
        foreach (var (name, x, y) in new[] { ("b3", 200f, -104f), ("a1", -200f, 100f), ("b1", -200f, -100f), ("a2", 0f, 104f), ("b2", 0f, -96f), ("a3", 200f, 96f) })
        {
            var n = name;
            // The same string names the object and is added to the list on a press, so FocusedName
            // and pressed can be compared with the same names.
            buttons.Add(UiFactory.Button(canvas.Node, n, n, new Vector2(150, 60), () => pressed.Add(n), position: new Vector2(x, y)));
        }
        return (buttons, pressed);
    }

    private static string? FocusedName(TestHost t) => Focus(t).Focused?.Owner.Name;

    [Fact]
    public void TabGoesThroughTheControlsInReadingOrderAndShiftTabGoesBack()
    {
        using var t = new TestHost();
        Grid(UiTestScene.Canvas());
        t.Frames();
        // Building controls does not focus any of them; the first key does.
        Assert.Null(Focus(t).Focused);

        var visited = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            Press(t, Key.Tab);
            visited.Add(FocusedName(t));
        }
        // The first Tab puts the focus on the first control and shows it; the last wraps around.
        Assert.Equal(new[] { "a1", "a2", "a3", "b1", "b2", "b3", "a1" }, visited);
        Assert.True(Focus(t).Showing);

        // The focus is on a1 after the seventh Tab, so going back wraps around to the last
        // control.
        Press(t, Key.LeftShift, Key.Tab);
        Assert.Equal("b3", FocusedName(t));
    }

    /// <summary>
    /// Each row holds the start, the arrow and the expected end. Unlike Tab, arrows do not wrap:
    /// Right from a3 and Left from b1 stay where they are.
    /// </summary>
    public static TheoryData<string, Key, string> Arrows => new()
    {
        { "a1", Key.Right, "a2" },
        { "a2", Key.Right, "a3" },
        { "a3", Key.Right, "a3" }, // nothing further: the focus stays
        { "a2", Key.Down, "b2" },
        { "b3", Key.Up, "a3" },
        { "b1", Key.Left, "b1" },
        { "b2", Key.Left, "b1" },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void AnArrowGoesToTheNearestControlThatWay(string from, Key arrow, string to)
    {
        using var t = new TestHost();
        var (buttons, _) = Grid(UiTestScene.Canvas());
        t.Frames();
        // The focus must already be showing, because the first key after a hidden focus only
        // reveals it and the arrow would not move.
        Focus(t).Focus(buttons.First(b => b.Owner.Name == from), show: true);
        Press(t, arrow);
        Assert.Equal(to, FocusedName(t));
    }

    [Fact]
    public void EnterAndSpacePressTheFocusedButtonOnceAndTheGameNoLongerSeesTheKey()
    {
        using var t = new TestHost();
        var (_, pressed) = Grid(UiTestScene.Canvas());
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        t.Frames();
        // Before the focus shows, Enter and Space are the game's.
        Press(t, Key.Enter);
        // Enter reaches the watcher once although Press runs two frames, since only the frame
        // where the key goes down counts.
        Assert.Empty(pressed);
        Assert.Equal(new[] { Key.Enter }, watcher.Seen);

        // Tab focuses a1, Down goes to b1, Enter presses it, Right goes to b2 and Space presses
        // that.
        Press(t, Key.Tab);
        Press(t, Key.Down);
        Press(t, Key.Enter);
        Press(t, Key.Right);
        Press(t, Key.Space);
        Assert.Equal(new[] { "b1", "b2" }, pressed);
        // The single Enter is the one from before the focus showed; the later Tab, Down, Enter and
        // Space were all used by the UI.
        Assert.Equal(new[] { Key.Enter }, watcher.Seen);
    }

    /// <summary>
    /// The canvas has no controls, so the UI has no use for Down or Tab, and the watcher receives
    /// both in the order pressed.
    /// </summary>
    [Fact]
    public void AnArrowWithNothingToFocusIsLeftToTheGame()
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        t.Frames();
        Press(t, Key.Down);
        Press(t, Key.Tab);
        Assert.Equal(new[] { Key.Down, Key.Tab }, watcher.Seen);
        Assert.Null(Focus(t).Focused);
    }

    [Fact]
    public void APopupTakesTheFocusEnterPressesItAtOnceAndTheFocusComesBackAfterIt()
    {
        using var t = new TestHost();
        var (buttons, _) = Grid(UiTestScene.Canvas());
        t.Frames();
        // Gives the popup a focus to return to, set without showing it so that the first Tab below
        // has something to reveal.
        Focus(t).Focus(buttons.First(b => b.Owner.Name == "b2"), show: false);
        var calls = new List<string>();
        var popup = Popups.Get(Popups.ConfirmationPopup)!;
        popup.SetButtonLabels("Leave", "Stay").SetTexts("Leave?").SetButtonCallbacks(() => calls.Add("leave"), () => calls.Add("stay")).Show();
        t.Frames(2);
        Assert.Same(popup.Buttons[0], Focus(t).Focused);

        // The first Tab shows where the focus is; the backdrop keeps Tab and the arrows inside the popup.
        Press(t, Key.Tab);
        Assert.Same(popup.Buttons[0], Focus(t).Focused);
        Assert.True(Focus(t).Showing);
        Press(t, Key.Tab);
        Assert.Same(popup.Buttons[1], Focus(t).Focused);
        Press(t, Key.Tab);
        Assert.Same(popup.Buttons[0], Focus(t).Focused);
        // Down has no control to reach inside the popup, and the grid behind it must not receive
        // the focus.
        Press(t, Key.Down);
        Assert.Same(popup.Buttons[0], Focus(t).Focused);

        Press(t, Key.Enter);
        Assert.Equal(new[] { "leave" }, calls);
        // Thirty frames at the default 1/60 s are half a second, by the end of which the popup's
        // object is gone and the focus is back on b2.
        t.Frames(30);
        Assert.False(popup.Owner.Exists());
        Assert.Equal("b2", FocusedName(t));
    }

    [Fact]
    public void AMarkedControlTakesTheFocusFirstAndAMouseUserCanStillAnswerWithSpace()
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        t.Frames();
        var calls = new List<string>();
        var popup = Popups.Get(Popups.ConfirmationPopup)!;
        // Set before Show, so the popup opens with the focus on its second button instead of the
        // first.
        popup.Buttons[1].FocusFirst = true;
        popup.SetButtonLabels("Delete", "Cancel").SetButtonCallbacks(() => calls.Add("delete"), () => calls.Add("cancel")).Show();
        t.Frames(2);
        Assert.False(Focus(t).Showing);
        // The focus is hidden but already on a control, so Space presses it at once; in the grid
        // test Enter went to the game because nothing had the focus yet.
        Press(t, Key.Space);
        Assert.Equal(new[] { "cancel" }, calls);
    }

    [Fact]
    public void EscapeThatAPopupTookNeverReachesTheGame()
    {
        using var t = new TestHost();
        UiTestScene.Canvas();
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        var popup = Popups.Show(Popups.InformationPopup)!;
        t.Frames(2);
        Press(t, Key.Escape);
        // The popup counts as no longer visible within the two frames of the press.
        Assert.False(popup.IsVisible);
        Assert.Empty(watcher.Seen);

        // With nothing to close, Escape is the game's.
        t.Frames(30);
        Press(t, Key.Escape);
        Assert.Equal(new[] { Key.Escape }, watcher.Seen);
    }

    /// <summary>
    /// The first PadDown reveals a1, the second goes to b1, PadRight goes to b2 and South presses
    /// it. RightBumper then moves on to b3, the next control in reading order.
    /// </summary>
    [Fact]
    public void TheGamepadsCrossMovesTheFocusAPressesAndBIsEscape()
    {
        using var t = new TestHost();
        var (_, pressed) = Grid(UiTestScene.Canvas());
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        t.Input.SetGamepad(true);
        t.Frames();
        PressButton(t, GamepadButton.PadDown); // shows the focus on the first control
        PressButton(t, GamepadButton.PadDown);
        PressButton(t, GamepadButton.PadRight);
        PressButton(t, GamepadButton.South);
        Assert.Equal(new[] { "b2" }, pressed);
        PressButton(t, GamepadButton.RightBumper);
        Assert.Equal("b3", FocusedName(t));

        PressButton(t, GamepadButton.East);
        // East arrives as Key.Escape because there is nothing to close. It is also the only key
        // seen in the whole test, so the cross and South did not reach the game as Down or Enter.
        Assert.Equal(new[] { Key.Escape }, watcher.Seen);
    }

    [Fact]
    public void AHeldArrowOrStickRepeatsAfterAMoment()
    {
        // Frames of 0.05 s keep the repeat times easy to count in whole frames.
        using var t = new TestHost(0.05f);
        var canvas = UiTestScene.Canvas();
        for (int i = 0; i < 8; i++) UiFactory.Button(canvas.Node, "c" + i, "", new Vector2(100, 50), position: new Vector2(-560 + i * 150, 0));
        t.Input.SetGamepad(true);
        t.Frames();
        Press(t, Key.Tab);
        Assert.Equal("c0", FocusedName(t));

        // The slight upward tilt checks that the stronger axis decides the direction.
        t.Input.SetGamepad(true, stick: new Vector2(1, 0.1f));
        t.Frames(1);
        Assert.Equal("c1", FocusedName(t));
        t.Frames(8); // 0.4 s: within the delay
        Assert.Equal("c1", FocusedName(t));
        // Thirteen frames after the first move make 0.65 s. Repeats fall due at 0.5 s and 0.61 s,
        // which leads to c2 and c3; the next would come only at 0.72 s.
        t.Frames(5); // past 0.5 s, then every 0.11 s
        Assert.Equal("c3", FocusedName(t));
        // Leaving out the stick centres it, and ten more frames, another 0.5 s, must bring no
        // further move.
        t.Input.SetGamepad(true);
        t.Frames(10);
        Assert.Equal("c3", FocusedName(t));
    }

    [Fact]
    public void APointerPressHidesTheRingAndPutsTheFocusWhereItPressed()
    {
        using var t = new TestHost();
        var (buttons, _) = Grid(UiTestScene.Canvas());
        t.Frames();
        Press(t, Key.Tab);
        Assert.True(Focus(t).Showing);
        // A control with a visible focus takes the Hover state, although no pointer is over it.
        Assert.Equal(ControlState.Hover, buttons.First(b => b.Owner.Name == "a1").State);

        // These are the canvas coordinates of b2, so the click lands on that button.
        UiTestScene.Click(t, UiTestScene.Screen(0, -96));
        Assert.False(Focus(t).Showing);
        Assert.Equal("b2", FocusedName(t));
        Assert.Equal(ControlState.Normal, buttons.First(b => b.Owner.Name == "a1").State);
        Press(t, Key.Right);
        Assert.Equal("b2", FocusedName(t)); // the first key shows the ring where the focus is
        Press(t, Key.Right);
        Assert.Equal("b3", FocusedName(t));
    }

    [Fact]
    public void ASliderMovesWithLeftAndRightAndAToggleSwitchesWithSpace()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var track = UiFactory.Panel(canvas.Node, "slider", new Vector2(300, 30), UiTheme.PanelLight, position: new Vector2(0, 100));
        var slider = track.Owner.AddComponent(new Slider { MinValue = 0, MaxValue = 1 });
        var box = UiFactory.Panel(canvas.Node, "toggle", new Vector2(60, 60), UiTheme.Secondary, position: new Vector2(0, -100));
        var toggle = box.Owner.AddComponent(new Toggle { TargetGraphic = box });
        t.Frames();
        Press(t, Key.Tab);
        Assert.Same(slider, Focus(t).Focused);
        Press(t, Key.Right);
        Press(t, Key.Right);
        Press(t, Key.Left);
        // Two steps right and one left leave one step of 0.05. Left and Right change the value
        // here instead of moving the focus, and the comparison to four decimals allows for float
        // rounding.
        Assert.Equal(0.05f, slider.Value, 4);
        // Down is not used by the slider, so it moves the focus to the toggle below, which Space
        // then switches.
        Press(t, Key.Down);
        Press(t, Key.Space);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void MovingTheFocusAlongARowScrollsTheControlIntoView()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var area = UiFactory.Rect(canvas.Node, "row", new Vector2(400, 120));
        var viewport = UiFactory.Fill(area.Node, "viewport");
        viewport.Owner.AddComponent(new Image { Color = Color4.Clear });
        viewport.Owner.AddComponent<RectMask>();
        var content = UiFactory.Rect(viewport.Node, "content", new Vector2(0, 120));
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        content.Owner.AddComponent(new HorizontalLayout { Spacing = 10, FitContent = true });
        area.Owner.AddComponent(new ScrollView { Content = content, Viewport = viewport, Horizontal = true, Vertical = false, Movement = ScrollMovement.Clamped });
        var tiles = new List<Button>();
        // Ten tiles of 100 with gaps of 10 need 1090 units, far more than the 400 of the row. Tile
        // 7 starts about 770 units in, so it can be inside the view only after scrolling.
        for (int i = 0; i < 10; i++) tiles.Add(UiFactory.Button(content.Node, "tile " + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(100, 100)));
        t.Frames(2);
        Press(t, Key.Tab);
        Assert.Same(tiles[0], Focus(t).Focused);
        for (int i = 0; i < 7; i++) Press(t, Key.Right);
        Assert.Same(tiles[7], Focus(t).Focused);
        var view = viewport.ScreenRect;
        var shown = tiles[7].Owner.GetComponent<UiRect>()!.ScreenRect;
        // Compares the left and right edges only, since the row scrolls sideways.
        Assert.True(shown.XMin >= view.XMin && shown.XMax <= view.XMax, $"tile {shown} is not inside its row {view}");
    }

    [Fact]
    public void HeldFocusLeavesTheKeysToWhoeverHoldsIt()
    {
        using var t = new TestHost();
        var (_, pressed) = Grid(UiTestScene.Canvas());
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        t.Frames();
        // Shows the focus on a1 first, so that Down and Enter would move and press if the focus
        // were not held.
        Press(t, Key.Tab);
        var holder = new object();
        // The holder is a plain object that serves as a token, and the same one is passed to
        // Release.
        Focus(t).Hold(holder);
        Press(t, Key.Down);
        Press(t, Key.Enter);
        Assert.Equal("a1", FocusedName(t));
        Assert.Empty(pressed);
        Assert.Equal(new[] { Key.Down, Key.Enter }, watcher.Seen);
        Focus(t).Release(holder);
        // The focus stayed on a1 while it was held, so the first Enter after the release presses
        // a1.
        Press(t, Key.Enter);
        Assert.Equal(new[] { "a1" }, pressed);
    }

    /// <summary>
    /// A press of the Space key adds no character by itself; the text comes from Type. "Red" and "
    /// car!" make the full eight characters, and Backspace leaves "Red car". Had the key added a
    /// space too, the limit would have cut the text differently.
    /// </summary>
    [Fact]
    public void ATextFieldTakesTypingBackspaceAndSpaceAndSubmitsOnEnter()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var field = UiFactory.TextField(canvas.Node, "name", new Vector2(400, 60), "Name your car");
        field.MaxLength = 8;
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        t.Frames();
        Assert.Equal("Name your car", field.TextLabel!.Text);

        UiTestScene.Click(t, UiTestScene.Screen(0, 0));
        Assert.Same(field, Focus(t).Focused);
        t.Input.Type("Red");
        t.Frames();
        Press(t, Key.Space);
        t.Input.Type(" car!");
        t.Frames();
        Press(t, Key.Backspace);
        Assert.Equal("Red car", field.Text);
        // The label shows a caret after the text while the field is being edited, and Text does
        // not contain it.
        Assert.Equal("Red car|", field.TextLabel.Text);
        t.Input.Type("\u00e9t\u00e9s"); // cut at eight characters
        t.Frames();
        // Seven characters are in place and the limit is eight, so only the first of the three
        // typed fits.
        Assert.Equal("Red car\u00e9", field.Text);

        Press(t, Key.Enter);
        Assert.Equal(new[] { "Red car\u00e9" }, submitted);
        // Covers both Space and Enter: a field being edited keeps them from the game.
        Assert.Empty(watcher.Seen);
    }

    [Fact]
    public void AnOfferedTextGoesAtTheFirstKeyTypedAndBackspaceClearsIt()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var field = UiFactory.TextField(canvas.Node, "name", new Vector2(400, 60), position: new Vector2(0, 100));
        // Gives Tab a second control to go to, so that the focus really leaves the field and
        // returns.
        UiFactory.Button(canvas.Node, "save", "Save", new Vector2(200, 60), position: new Vector2(0, -100));
        field.Text = "Car 3";
        t.Frames();
        Press(t, Key.Tab);
        Assert.Same(field, Focus(t).Focused);
        t.Input.Type("Red");
        t.Frames();
        // Typing replaces the whole of "Car 3" instead of adding to it, because the text was there
        // before the field took the focus.
        Assert.Equal("Red", field.Text);

        Press(t, Key.Tab); // away and back: offered again
        Press(t, Key.Tab);
        // One Backspace clears all of "Red" since the text is offered again; in the test above,
        // where the text was being typed, it removed one character.
        Press(t, Key.Backspace);
        Assert.Equal("", field.Text);
    }
}
