namespace Boltwork.Game.Content;

/// <summary>Every scene of the game by name.</summary>
public static class Scenes
{
    public static void RegisterAll()
    {
        SceneCatalog.Register(LevelRig.StartSceneName, StartScene.Build);
        SceneCatalog.Register(SandboxLevel.SceneName, () => LevelRig.Build(SandboxLevel.Plan));
        SceneCatalog.Register(FirstLevel.SceneName, () => LevelRig.Build(FirstLevel.Plan));
        SceneCatalog.Register(QuestLevel.SceneName, () => LevelRig.Build(QuestLevel.Plan));
        SceneCatalog.Register(TestScene.Name, TestScene.Build);
        UiGalleryScene.Register();
    }
}
