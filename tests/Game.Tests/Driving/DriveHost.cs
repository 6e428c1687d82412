using System.Numerics;
using Boltwork.Game.Flow;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

/// <summary>A headless engine stepping exactly one physics step per frame, with fresh services for one test.</summary>
public sealed class DriveHost : IDisposable
{
    private readonly GameTestHost run;

    public DriveHost(float frameSeconds = 0.02f) => run = new GameTestHost(frameSeconds, "drive");

    public HeadlessHost Host => run.Host;
    public ScriptedInput Input => Host.Input;
    public MemoryAnalyticsSink Events => run.Events;
    public GameRun Run => run.Run;
    public string DataDir => run.DataDir;

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>
    /// Builds <paramref name="plan"/> as the running level, for a player who has seen every hint,
    /// without its intro flight and collectables, and lets it settle for two frames.
    /// </summary>
    internal void OpenLevel(Boltwork.Game.Content.LevelPlan plan)
    {
        LevelManager.LoadScene = _ => { };
        GameTestHost.SeeAllHints();
        Boltwork.Game.Content.LevelRig.Build(plan with { IntroFlight = null, Collectables = Array.Empty<(string, Vector3)>() }, run.Run);
        Frames(2);
    }

    public void Dispose() => run.Dispose();
}
