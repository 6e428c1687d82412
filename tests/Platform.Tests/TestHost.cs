/*
 * Joins a HeadlessHost to a temporary folder and an in-memory analytics sink, so a test can script
 * input, step frames and read the events afterwards.
 */
namespace Boltwork.Platform.Tests;

/// <summary>A headless engine with a fresh store, analytics sink and data folder for one test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameSeconds = 1f / 60f)
    {
        DataDir = Directory.CreateTempSubdirectory("boltwork-test-").FullName;
        Events = new MemoryAnalyticsSink();
        Host = new HeadlessHost(frameSeconds, services: new RunServices { DataFolder = DataDir, Analytics = Events });
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public ScriptedInput Input => Host.Input;
    public MemoryAnalyticsSink Events { get; }
    public string DataDir { get; }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        // Runs after the host is disposed; an IOException here leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
