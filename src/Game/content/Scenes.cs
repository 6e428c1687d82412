using Boltwork.Game.Campaign;

namespace Boltwork.Game.Content;

/// <summary>Every scene of the game by name.</summary>
public static class Scenes
{
    /// <summary>The names <see cref="RegisterAll"/> registers, for checking a name before any engine exists.</summary>
    public static IReadOnlyList<string> Names =>
        [LevelRig.StartSceneName, SandboxLevel.SceneName, FirstLevel.SceneName, QuestLevel.SceneName, TestScene.Name, .. CourseCatalogue.Courses.Select(c => c.Id)];

    /// <summary>The plan a level id's scene is built from; none for an unknown id or a scene that is no level.</summary>
    internal static LevelPlan? PlanOfLevel(string levelId) => Flow.LevelsData.GetLevelById(levelId)?.scene switch
    {
        SandboxLevel.SceneName => SandboxLevel.Plan,
        FirstLevel.SceneName => FirstLevel.Plan,
        QuestLevel.SceneName => QuestLevel.Plan,
        _ => CourseCatalogue.Find(levelId) is { } course ? CourseBuilder.Plan(course) : null,
    };

    /// <summary>Every level that can be won (has a flag), in the catalogue's order: what recorded runs are made and replayed on.</summary>
    internal static IEnumerable<(string LevelId, LevelPlan Plan)> CourseLevels()
    {
        foreach (var level in Flow.LevelsData.GetAllLevels().Concat(Flow.LevelsData.Campaign))
            if (PlanOfLevel(level.levelId) is { Goal: not null } plan) yield return (level.levelId, plan);
    }

    /// <summary>Registers every scene with <paramref name="engine"/>; the levels are built for <paramref name="run"/>.</summary>
    public static void RegisterAll(Engine engine, GameRun run)
    {
        var scenes = engine.Scenes;
        scenes.Register(LevelRig.StartSceneName, () => StartScene.Build(run));
        scenes.Register(SandboxLevel.SceneName, () => LevelRig.Build(SandboxLevel.Plan, run));
        scenes.Register(FirstLevel.SceneName, () => LevelRig.Build(FirstLevel.Plan, run));
        scenes.Register(QuestLevel.SceneName, () => LevelRig.Build(QuestLevel.Plan, run));
        scenes.Register(TestScene.Name, TestScene.Build);
        // Each campaign course is a scene named after its id, built from its file.
        foreach (var course in CourseCatalogue.Courses) scenes.Register(course.Id, () => LevelRig.Build(PlanOfLevel(course.Id)!, run));
    }
}
