/*
 * Checks that AudioSettingStore carries mixer volumes from one run to the next through
 * Preferences, and that only one store is in force at a time. Each test resets the store's static
 * state, builds a mixer with known values and activates a store on it. The tests then compare
 * mixer, preferences and slider after a frame or two.
 */
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Audio;

public class AudioSettingsTests
{
    /// <summary>
    /// The two defaults differ, so a value saved under the wrong key would show.
    /// </summary>
    private static AudioMixer Mixer() => new AudioMixer("game").Expose("MusicVolume", -6f).Expose("UIVolume", -3f);

    private static AudioSettingStore Store(AudioMixer mixer)
    {
        var obj = new SceneObject("audio settings");
        obj.SetActive(false);
        var store = obj.AddComponent(new AudioSettingStore { audioMixer = mixer });
        obj.SetActive(true);
        return store;
    }

    [Fact]
    public void OnAFirstStartTheMixerKeepsItsValuesAndDisablingWritesBothKeys()
    {
        using var t = new GameTestHost();
        // The current store is held in a static field, and a leftover one would make this test's
        // store count as the second.
        AudioSettingStore.Reset();
        var mixer = Mixer();
        var store = Store(mixer);
        t.Frames(1);
        Assert.Equal(-6f, mixer.GetFloat("MusicVolume"));
        // Starting up must not write the defaults; the keys appear only once the store is
        // disabled.
        Assert.False(Preferences.HasKey("audio/MusicVolume"));
        mixer.SetFloat("MusicVolume", -20f);
        store.Enabled = false;
        Assert.Equal(-20f, Preferences.GetFloat("audio/MusicVolume"));
        // UIVolume was never changed, yet its current value is written as well.
        Assert.Equal(-3f, Preferences.GetFloat("audio/UIVolume"));
    }

    [Fact]
    public void AStoredVolumeReachesTheMixerBeforeTheFirstFrameAndTheSliderOpensThere()
    {
        using var t = new GameTestHost();
        AudioSettingStore.Reset();
        // Has to be stored before the store is activated. The value differs from the mixer's
        // default of -6 and lies within the slider's range of -40 to 0, so it can be shown
        // unclamped.
        Preferences.SetFloat("audio/MusicVolume", -15f);
        var mixer = Mixer();
        Store(mixer);
        var canvas = UiFactory.Canvas("ui");
        var sliderObject = new SceneObject("music", canvas.Node);
        sliderObject.AddComponent<UiRect>();
        var slider = sliderObject.AddComponent(new Slider { MinValue = -40f, MaxValue = 0f });
        var target = sliderObject.AddComponent(new AudioMixerProgressTarget { Mixer = mixer, ExposedParameter = "MusicVolume" });
        sliderObject.AddComponent(new Progress { MinValue = -40f, MaxValue = 0f, Source = slider, Targets = { target } });
        sliderObject.AddComponent<AudioVolumeSlider>();
        t.Frames(1);
        Assert.Equal(-15f, mixer.GetFloat("MusicVolume"));
        Assert.Equal(-15f, slider.Value);
    }

    [Fact]
    public void ASecondStoreRestoresNothingAndGoes()
    {
        using var t = new GameTestHost();
        AudioSettingStore.Reset();
        var first = Store(Mixer());
        // Written after the first store started and before the second, so a second store that did
        // restore would move its mixer from -6 to -30.
        Preferences.SetFloat("audio/MusicVolume", -30f);
        var otherMixer = Mixer();
        var second = Store(otherMixer);
        t.Frames(2);
        Assert.Same(first, AudioSettingStore.instance);
        Assert.False(second.Exists());
        Assert.Equal(-6f, otherMixer.GetFloat("MusicVolume"));
    }
}
