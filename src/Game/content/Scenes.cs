namespace Boltwork.Game.Content;

/// <summary>Every scene of the game by name.</summary>
public static class Scenes
{
    /// <summary>The names <see cref="RegisterAll"/> registers, for checking a name before any engine exists.</summary>
    public static readonly IReadOnlyList<string> Names =
        [LevelRig.StartSceneName, SandboxLevel.SceneName, FirstLevel.SceneName, QuestLevel.SceneName, TestScene.Name];

    public static void RegisterAll()
    {
        SceneCatalog.Register(LevelRig.StartSceneName, StartScene.Build);
        SceneCatalog.Register(SandboxLevel.SceneName, () => LevelRig.Build(SandboxLevel.Plan));
        SceneCatalog.Register(FirstLevel.SceneName, () => LevelRig.Build(FirstLevel.Plan));
        SceneCatalog.Register(QuestLevel.SceneName, () => LevelRig.Build(QuestLevel.Plan));
        SceneCatalog.Register(TestScene.Name, TestScene.Build);
    }
}
