namespace Boltwork.Game.Flow;

/// <summary>
/// Keeps the music and UI volumes: restores them into the mixer from the store at start, and
/// writes them back when it is disabled (at the latest when the game quits). One lives for the run.
/// </summary>
public sealed class AudioSettingStore : Component
{
    public const string AUDIO_SETTINGS_PREFIX = "audio/";

    /// <summary>The one live settings keeper of the run at work in this flow.</summary>
    public static AudioSettingStore? instance
    {
        get => GameRun.Current.AudioSettings;
        set => GameRun.Current.AudioSettings = value;
    }

    /// <summary>The run this keeper belongs to.</summary>
    private GameRun Run => GameRun.Of(Engine);

    public AudioMixer? audioMixer;
    public string channelName = "";

    protected override void OnCreate()
    {
        var run = Run;
        if (run.AudioSettings.Exists() && run.AudioSettings != this)
        {
            Owner.Destroy();
            return;
        }
        // Under the start-up object it survives with it; on its own it is kept across loads itself.
        if (Owner.Node.Parent == null) Engine.KeepAcrossLoads(Owner);
        run.AudioSettings = this;
    }

    protected override void OnStart()
    {
        if (Run.AudioSettings != this) return;
        SetSavedVolume("MusicVolume");
        SetSavedVolume("UIVolume");
    }

    protected override void OnDisable()
    {
        if (Run.AudioSettings != this) return;
        SaveAudioVolume("MusicVolume");
        SaveAudioVolume("UIVolume");
        Preferences.Save();
    }

    protected override void OnDestroyed()
    {
        if (Run.AudioSettings == this) Run.AudioSettings = null;
    }

    /// <summary>Puts the stored value of one mixer parameter back; without one the mixer keeps its authored value.</summary>
    public void SetSavedVolume(string channelName)
    {
        var key = AUDIO_SETTINGS_PREFIX + channelName;
        this.channelName = key;
        if (Preferences.HasKey(key)) audioMixer?.SetFloat(channelName, Preferences.GetFloat(key));
    }

    /// <summary>Writes one mixer parameter to the store (without saving the store).</summary>
    public void SaveAudioVolume(string channelName) =>
        Preferences.SetFloat(AUDIO_SETTINGS_PREFIX + channelName, audioMixer?.GetFloat(channelName) ?? 0f);

    internal static void Reset() => instance = null;
}
