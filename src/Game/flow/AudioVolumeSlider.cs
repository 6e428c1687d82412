using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>On a volume slider: opens at the mixer's current value; the progress component carries moves to the mixer.</summary>
public sealed class AudioVolumeSlider : Component
{
    protected override void OnStart()
    {
        var target = Owner.GetComponent<AudioMixerProgressTarget>();
        var progress = Owner.GetComponent<Progress>();
        var slider = Owner.GetComponent<Slider>();
        float value = target?.Mixer?.GetFloat(target.ExposedParameter) ?? 0f;
        if (progress != null) progress.Enabled = true;
        slider?.SetValueWithoutNotify(value);
        progress?.SetValueInstant(value);
    }
}
