namespace Boltwork.Platform;

/// <summary>
/// Scenes by name, each built by code. A builder creates the scene's objects; it may be a plain
/// action or a step-wise builder that yields its progress (0 to 1) so that a loading screen can move.
/// </summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Func<IEnumerable<float>>> builders = new(StringComparer.Ordinal);

    public static void Register(string sceneName, Action build) =>
        builders[sceneName] = () => Once(build);

    public static void RegisterStepwise(string sceneName, Func<IEnumerable<float>> build) =>
        builders[sceneName] = build;

    public static bool Contains(string sceneName) => builders.ContainsKey(sceneName);

    public static IEnumerable<string> Names => builders.Keys;

    internal static Func<IEnumerable<float>>? Find(string sceneName) =>
        builders.TryGetValue(sceneName, out var b) ? b : null;

    private static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }
}
