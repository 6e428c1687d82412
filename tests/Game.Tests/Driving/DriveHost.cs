using System.Numerics;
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
    public string DataDir => run.DataDir;

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose() => run.Dispose();
}
