using Boltwork.Platform;

[assembly: AssemblyFixture(typeof(Boltwork.Game.Tests.SideBySideRuns))]

namespace Boltwork.Game.Tests;

/// <summary>
/// Made once before any test of this project runs. Tests run side by side, each with an engine of
/// its own: work in a flow without one must find no engine rather than borrow another test's.
/// </summary>
public sealed class SideBySideRuns
{
    public SideBySideRuns() => Engine.LoneEngineServesAnyFlow = false;
}
