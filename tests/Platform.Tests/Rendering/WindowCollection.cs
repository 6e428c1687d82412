namespace Boltwork.Platform.Tests.Rendering;

/// <summary>
/// Tests that open a window. The windowing library holds one window per process, so these run one
/// after another, after the rest, with nothing beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
