namespace Boltwork.Game.Content;

/// <summary>The game's audio mixer and its two exposed volumes, as gains from 0 (silent) to 1 (full).</summary>
public static class GameAudio
{
    public const string MusicVolume = "MusicVolume";
    public const string UiVolume = "UIVolume";
    public const float Silent = 0f;
    public const float Full = 1f;

    /// <summary>The mixer of the run at work in this flow (<see cref="GameRun.Mixer"/>).</summary>
    public static AudioMixer Mixer => GameRun.Current.Mixer;

    /// <summary>A run's mixer: the game's mixer asset with its two volumes at their authored values.</summary>
    internal static AudioMixer MakeMixer() => new AudioMixer("game").Expose(MusicVolume, 0.7f).Expose(UiVolume, 0.8f);
}
