/*
 * Drives the stick, slider, progress, toggle and mixer through scripted input and checks the
 * values they report. A test builds a canvas and its controls, runs a frame so that they are laid
 * out, sends pointer or key input, and then reads the result. Pointer positions go through
 * UiTestScene.Screen, which takes canvas units from the centre with y up.
 */
using System.Numerics;
using Boltwork.Platform.UI;

namespace Boltwork.Platform.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The ring is 200 units wide, so the knob's full travel is 100 units, the figure the drag test
    /// divides and multiplies by.
    /// </summary>
    private static TouchStick Stick(Canvas canvas)
    {
        var ring = UiFactory.Panel(canvas.Node, "stick", new Vector2(200, 200), UiTheme.PanelLight);
        ring.Round = true;
        var knob = UiFactory.Panel(ring.Node, "knob", new Vector2(80, 80), UiTheme.Accent);
        return ring.Owner.AddComponent(new TouchStick { Knob = knob.Rect });
    }

    /// <summary>
    /// Offsets are divided by the radius of 100 and the result is limited to length 1: 50 gives
    /// 0.5, -300 gives -1, and (300, 300) keeps its direction but shrinks to (0.7071, 0.7071).
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, 100, 0f, 1f)]
    [InlineData(-300, 0, -1f, 0f)] // past the ring: full deflection
    [InlineData(300, 300, 0.7071f, 0.7071f)]
    public void DraggingTheKnobGivesAVectorWithYUp(float x, float y, float ex, float ey)
    {
        using var t = new TestHost();
        var stick = Stick(UiTestScene.Canvas());
        var changes = new List<Vector2>();
        stick.Changed += changes.Add;
        t.Frames();
        // The pointer stays down after the drag, because letting go centres the stick and the
        // value could no longer be read.
        UiTestScene.Drag(t, UiTestScene.Screen(0, 0), UiTestScene.Screen(x, y), steps: 3, release: false);
        Assert.Equal(ex, stick.Value.X, 3);
        Assert.Equal(ey, stick.Value.Y, 3);
        Assert.Equal(stick.Value, changes[^1]);
        Assert.Equal(stick.Value * 100, stick.Knob!.AnchoredPosition);
        t.Input.Release();
        t.Frames();
        Assert.Equal(Vector2.Zero, stick.Value);
        // Letting go must also be announced through Changed, or a listener would go on using the
        // last deflection.
        Assert.Equal(Vector2.Zero, changes[^1]);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void KeysDriveTheSameVectorAndLettingGoCentresIt(Key key, float ex, float ey)
    {
        using var t = new TestHost();
        var stick = Stick(UiTestScene.Canvas());
        t.Frames();
        t.Input.Hold(key);
        t.Frames();
        Assert.Equal(new Vector2(ex, ey), stick.Value);
        t.Input.Let(key);
        t.Frames();
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void AHiddenStickIsCentredAndIgnoresKeys()
    {
        using var t = new TestHost();
        var stick = Stick(UiTestScene.Canvas());
        t.Input.Hold(Key.D);
        t.Frames();
        Assert.Equal(new Vector2(1, 0), stick.Value);
        // The key is still held here, so the zero comes from hiding the stick and not from a
        // release.
        stick.Owner.SetActive(false);
        t.Frames();
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void ASliderFollowsThePointerAndDrivesAProgressThatSetsAMixerParameter()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var mixer = new AudioMixer("test mixer").Expose("MusicVolume", 0.8f);
        var track = UiFactory.Panel(canvas.Node, "volume", new Vector2(400, 40), UiTheme.PanelLight);
        var slider = track.Owner.AddComponent(new Slider { MinValue = 0, MaxValue = 1 });
        var target = track.Owner.AddComponent(new AudioMixerProgressTarget { Mixer = mixer, ExposedParameter = "MusicVolume" });
        var progress = track.Owner.AddComponent(new Progress { Source = slider });
        t.Frames();
        // After the first frame the target has taken its value from the mixer's parameter, 0.8,
        // before any pointer input.
        Assert.Equal(0.8f, target.CurrentValue);

        // Press at a quarter of the track, then drag to three quarters.
        UiTestScene.Drag(t, UiTestScene.Screen(-100, 0), UiTestScene.Screen(100, 0), steps: 2, release: false);
        // The track is 400 wide and centred, so its left end is at -200 and x = 100 gives (100 +
        // 200) / 400 = 0.75.
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, mixer.GetFloat("MusicVolume"), 3);
        t.Input.Release();
        t.Frames();

        // A disabled progress no longer carries the slider's moves.
        progress.Enabled = false;
        slider.Value = 0.1f;
        Assert.Equal(0.75f, mixer.GetFloat("MusicVolume"), 3);
        progress.Enabled = true;
        // No frame runs between this call and the check, so the value has to reach the mixer at
        // once.
        progress.SetValueInstant(0.3f);
        Assert.Equal(0.3f, mixer.GetFloat("MusicVolume"), 3);
    }

    [Fact]
    public void AMixerReadsMissingParametersAsZeroAndRefusesToSetThem()
    {
        var mixer = new AudioMixer("m").Expose("UIVolume", 1f);
        Assert.Equal(0f, mixer.GetFloat("MusicVolume"));
        // A reading of 0 can also be a real value; the bool from this overload is what tells a
        // missing parameter apart.
        Assert.False(mixer.GetFloat("MusicVolume", out _));
        Assert.False(mixer.SetFloat("MusicVolume", 0.5f));
        Assert.Equal(0f, mixer.GetFloat("MusicVolume"));
        Assert.True(mixer.SetFloat("UIVolume", 0.25f));
        Assert.Equal(0.25f, mixer.GetFloat("UIVolume"));
    }

    [Fact]
    public void TogglesInAGroupKeepExactlyOneOn()
    {
        using var t = new TestHost();
        var canvas = UiTestScene.Canvas();
        var group = canvas.Owner.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            // The boxes sit at x = -150, 0 and 150 and are 100 wide, so the gaps between them are
            // 50 and a click at 150 reaches the third alone.
            var box = UiFactory.Panel(canvas.Node, "toggle " + i, new Vector2(100, 60), UiTheme.PanelLight, position: new Vector2(-150 + 150 * i, 0));
            toggles.Add(box.Owner.AddComponent(new Toggle { Group = group }));
        }
        t.Frames();
        // The first toggle is switched on before the listeners are attached, so the recorded
        // changes come from the clicks alone.
        toggles[0].IsOn = true;
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The listener needs its own copy of the index: a for loop has a single i, which would
            // be 3 by the time a listener runs.
            int n = i;
            toggles[i].onValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }
        UiTestScene.Click(t, UiTestScene.Screen(150, 0));
        Assert.Equal(new[] { false, false, true }, toggles.Select(x => x.IsOn));
        // Sorting leaves the order of the two notifications open while still requiring exactly one
        // each from the toggle going off and the one going on.
        Assert.Equal(new[] { "0:False", "2:True" }, changes.OrderBy(s => s));
        // Clicking the one that is on leaves it on.
        UiTestScene.Click(t, UiTestScene.Screen(150, 0));
        Assert.True(toggles[2].IsOn);
    }
}
