namespace Boltwork.Game.Flow;

/// <summary>
/// Keeps the music and UI volumes: restores them into the mixer from the store at start, and
/// writes them back when it is disabled (at the latest when the game quits). One lives for the run.
/// </summary>
public sealed class AudioSettingStore : Component
{
    public const string AUDIO_SETTINGS_PREFIX = "audio/";

    private sealed class Live
    {
        public AudioSettingStore? Store;
    }

    /// <summary>The run's one live settings keeper.</summary>
    public static AudioSettingStore? instance
    {
        get => Engine.Current.State<Live>().Store;
        set => Engine.Current.State<Live>().Store = value;
    }

    public AudioMixer? audioMixer;
    public string channelName = "";

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            Owner.Destroy();
            return;
        }
        // Under the start-up object it survives with it; on its own it is kept across loads itself.
        if (Owner.Node.Parent == null) Engine.Current.KeepAcrossLoads(Owner);
        instance = this;
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        SetSavedVolume("MusicVolume");
        SetSavedVolume("UIVolume");
    }

    protected override void OnDisable()
    {
        if (instance != this) return;
        SaveAudioVolume("MusicVolume");
        SaveAudioVolume("UIVolume");
        Preferences.Save();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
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

    internal static void Reset()
    {
        if (Engine.HasCurrent) instance = null;
    }
}
