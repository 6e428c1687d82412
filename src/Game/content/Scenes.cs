namespace Boltwork.Game.Content;

/// <summary>Every scene of the game by name.</summary>
public static class Scenes
{
    /// <summary>The names <see cref="RegisterAll"/> registers, for checking a name before any engine exists.</summary>
    public static readonly IReadOnlyList<string> Names =
        [LevelRig.StartSceneName, SandboxLevel.SceneName, FirstLevel.SceneName, QuestLevel.SceneName, TestScene.Name];

    /// <param name="keepsRecords">Wins set records, ghosts and leaderboard runs: false for a run the game plays itself.</param>
    public static void RegisterAll(bool keepsRecords = true)
    {
        SceneCatalog.Register(LevelRig.StartSceneName, StartScene.Build);
        SceneCatalog.Register(SandboxLevel.SceneName, () => LevelRig.Build(SandboxLevel.Plan, keepsRecords));
        SceneCatalog.Register(FirstLevel.SceneName, () => LevelRig.Build(FirstLevel.Plan, keepsRecords));
        SceneCatalog.Register(QuestLevel.SceneName, () => LevelRig.Build(QuestLevel.Plan, keepsRecords));
        SceneCatalog.Register(TestScene.Name, TestScene.Build);
    }
}
