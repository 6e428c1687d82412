namespace Boltwork.Game.Flow;

/// <summary>
/// Opens the game from the first scene: unlocks the built-in levels, wakes the game-wide objects,
/// keeps itself alive across scene loads and loads the start level. When the first scene is loaded
/// again its second start-up object removes itself and its copies of the game-wide objects.
/// </summary>
public sealed class ApplicationStartup : Component
{
    private sealed class Live
    {
        public ApplicationStartup? Startup;
    }

    /// <summary>The run's one live start-up object.</summary>
    internal static ApplicationStartup? _instance
    {
        get => Engine.Current.State<Live>().Startup;
        set => Engine.Current.State<Live>().Startup = value;
    }

    public List<SceneObject> singletons = new();
    public LevelSelector? startupLevel;

    protected override void OnCreate()
    {
        if (!_instance.Exists())
        {
            Owner.SetActive(true);
            Engine.Current.KeepAcrossLoads(Owner);
            _instance = this;
            UserData.UnlockLevel("Level 1");
            UserData.UnlockLevel("Sandbox");
            UserData.UnlockLevel("Quest1");
            // The campaign opens at its first course; each course won unlocks the next.
            if (LevelsData.Campaign.Count > 0) UserData.UnlockLevel(LevelsData.Campaign[0].levelId);
            foreach (var singleton in singletons)
                if (singleton.Exists()) singleton.SetActive(true);
        }
        else
        {
            Owner.Destroy();
            foreach (var singleton in singletons)
                if (singleton.Exists()) singleton.Destroy();
        }
        if (startupLevel.Exists()) startupLevel!.LoadLevel();
        MainThreadDispatcher.Initialize();
    }

    internal static void Reset()
    {
        if (Engine.HasCurrent) _instance = null;
    }
}
