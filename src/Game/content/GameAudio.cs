namespace Boltwork.Game.Content;

/// <summary>The game's audio mixer and its two exposed volumes, in decibels (0 is full volume).</summary>
public static class GameAudio
{
    public const string MusicVolume = "MusicVolume";
    public const string UiVolume = "UIVolume";
    public const float Silent = -40f;

    private static AudioMixer? mixer;

    public static AudioMixer Mixer
    {
        get
        {
            if (mixer != null) return mixer;
            mixer = new AudioMixer("game").Expose(MusicVolume, -8f).Expose(UiVolume, -4f);
            AudioMixer.Register(mixer);
            return mixer;
        }
    }
}
