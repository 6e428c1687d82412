using System.Numerics;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

/// <summary>A headless engine stepping exactly one physics step per frame, with fresh services for one test.</summary>
public sealed class DriveHost : IDisposable
{
    public DriveHost(float frameSeconds = 0.02f)
    {
        DataDir = Directory.CreateTempSubdirectory("boltwork-drive-").FullName;
        Host = new HeadlessHost(frameSeconds);
        Host.Engine.DataPath = DataDir;
        Analytics.Sink = Events = new MemoryAnalyticsSink();
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Input => Host.Input;
    public MemoryAnalyticsSink Events { get; }
    public string DataDir { get; }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
