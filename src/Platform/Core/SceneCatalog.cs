namespace Boltwork.Platform;

/// <summary>
/// Scenes by name, each built by code. A builder creates the scene's objects; it may be a plain
/// action or a step-wise builder that yields its progress (0 to 1) so that a loading screen can move.
/// Each engine has its own (<see cref="Engine.Scenes"/>).
/// </summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, Func<IEnumerable<float>>> builders = new(StringComparer.Ordinal);

    public void Register(string sceneName, Action build) =>
        builders[sceneName] = () => Once(build);

    public void RegisterStepwise(string sceneName, Func<IEnumerable<float>> build) =>
        builders[sceneName] = build;

    public bool Contains(string sceneName) => builders.ContainsKey(sceneName);

    public IEnumerable<string> Names => builders.Keys;

    internal Func<IEnumerable<float>>? Find(string sceneName) =>
        builders.TryGetValue(sceneName, out var b) ? b : null;

    private static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }
}

/// <summary>The running engine's scenes by name.</summary>
public static class SceneCatalog
{
    public static void Register(string sceneName, Action build) => Engine.Current.Scenes.Register(sceneName, build);

    public static void RegisterStepwise(string sceneName, Func<IEnumerable<float>> build) =>
        Engine.Current.Scenes.RegisterStepwise(sceneName, build);

    public static bool Contains(string sceneName) => Engine.Current.Scenes.Contains(sceneName);

    public static IEnumerable<string> Names => Engine.Current.Scenes.Names;
}
