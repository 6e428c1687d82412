namespace Boltwork.Game.Tests.Autoplay;

/// <summary>The game as <c>--autoplay --headless</c> runs it: the launcher's run, played to the win by the script.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("boltwork-autoplay-run-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheAutoplayRunWinsLevel1AndTheRunsAnalyticsFileSaysSo()
    {
        int code = GameLauncher.Run(new GameOptions { DataDir = dataDir, Level = "Level 1", Autoplay = true, Headless = true });

        Assert.Equal(0, code);
        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        Assert.Contains(events, line => line.Contains("\"winLevel\"", StringComparison.Ordinal) && line.Contains("Level 1", StringComparison.Ordinal));
    }
}
