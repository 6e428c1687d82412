namespace Boltwork.Game.Content;

/// <summary>The game's audio mixer and its two exposed volumes, as gains from 0 (silent) to 1 (full).</summary>
public static class GameAudio
{
    public const string MusicVolume = "MusicVolume";
    public const string UiVolume = "UIVolume";
    public const float Silent = 0f;
    public const float Full = 1f;

    private static AudioMixer? mixer;

    public static AudioMixer Mixer
    {
        get
        {
            if (mixer != null) return mixer;
            mixer = new AudioMixer("game").Expose(MusicVolume, 0.7f).Expose(UiVolume, 0.8f);
            AudioMixer.Register(mixer);
            return mixer;
        }
    }
}
