using Boltwork.Game.Campaign;

namespace Boltwork.Game.Content;

/// <summary>Every scene of the game by name.</summary>
public static class Scenes
{
    /// <summary>The names <see cref="RegisterAll"/> registers, for checking a name before any engine exists.</summary>
    public static IReadOnlyList<string> Names =>
        [LevelRig.StartSceneName, SandboxLevel.SceneName, FirstLevel.SceneName, QuestLevel.SceneName, TestScene.Name, .. CourseCatalogue.Courses.Select(c => c.Id)];

    public static void RegisterAll()
    {
        SceneCatalog.Register(LevelRig.StartSceneName, StartScene.Build);
        SceneCatalog.Register(SandboxLevel.SceneName, () => LevelRig.Build(SandboxLevel.Plan));
        SceneCatalog.Register(FirstLevel.SceneName, () => LevelRig.Build(FirstLevel.Plan));
        SceneCatalog.Register(QuestLevel.SceneName, () => LevelRig.Build(QuestLevel.Plan));
        SceneCatalog.Register(TestScene.Name, TestScene.Build);
        // Each campaign course is a scene named after its id, built from its file.
        foreach (var course in CourseCatalogue.Courses) SceneCatalog.Register(course.Id, () => LevelRig.Build(CourseBuilder.Plan(course)));
    }
}
