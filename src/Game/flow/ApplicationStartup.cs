namespace Boltwork.Game.Flow;

/// <summary>
/// Opens the game from the first scene: unlocks the built-in levels, wakes the game-wide objects,
/// keeps itself alive across scene loads and loads the start level. When the first scene is loaded
/// again its second start-up object removes itself and its copies of the game-wide objects.
/// </summary>
public sealed class ApplicationStartup : Component
{
    /// <summary>The one live start-up object of the run at work in this flow.</summary>
    internal static ApplicationStartup? _instance
    {
        get => GameRun.Current.Startup;
        set => GameRun.Current.Startup = value;
    }

    public List<SceneObject> singletons = new();
    public LevelSelector? startupLevel;

    protected override void OnCreate()
    {
        var run = GameRun.Of(Engine);
        if (!run.Startup.Exists())
        {
            Owner.SetActive(true);
            Engine.KeepAcrossLoads(Owner);
            run.Startup = this;
            UserData.UnlockLevel("Level 1");
            UserData.UnlockLevel("Sandbox");
            UserData.UnlockLevel("Quest1");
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
        Engine.Dispatcher.Initialize();
    }

    internal static void Reset() => _instance = null;
}
