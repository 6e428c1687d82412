namespace Boltwork.Game.Content;

/// <summary>The game's audio mixer and its two exposed volumes, as gains from 0 (silent) to 1 (full).</summary>
public static class GameAudio
{
    public const string MusicVolume = "MusicVolume";
    public const string UiVolume = "UIVolume";
    public const float Silent = 0f;
    public const float Full = 1f;

    private sealed class RunMixer
    {
        public AudioMixer? Mixer;
    }

    /// <summary>The running engine's mixer, made and registered on first use.</summary>
    public static AudioMixer Mixer
    {
        get
        {
            var run = Engine.Current.State<RunMixer>();
            if (run.Mixer != null) return run.Mixer;
            run.Mixer = new AudioMixer("game").Expose(MusicVolume, 0.7f).Expose(UiVolume, 0.8f);
            AudioMixer.Register(run.Mixer);
            return run.Mixer;
        }
    }
}
