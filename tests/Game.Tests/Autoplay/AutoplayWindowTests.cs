/*
 * Runs the whole game through GameLauncher in a real window, with the scripted player at the
 * controls, and judges the run by its exit code, its screenshot and its analytics file.
 */
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Autoplay;

/// <summary>The command a newcomer runs: the game in its window, played by the script, ending on the win screen's picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class AutoplayWindowTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("boltwork-autoplay-window-").FullName;

    public void Dispose()
    {
        // A file still in use must not fail the test, so an IOException leaves the temporary
        // folder behind.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void TheWindowedAutoplayRunWinsLevel1AndWritesTheLastFrame()
    {
        var screenshot = Path.Combine(dataDir, "win.png");

        int code = GameLauncher.Run(new GameOptions { DataDir = dataDir, Level = "Level 1", Autoplay = true, ScreenshotPath = screenshot });

        Assert.Equal(0, code);
        Assert.True(new FileInfo(screenshot).Length > 0, "no picture of the last frame");
        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        // Both texts must be on the same line, which ties the win to this level.
        Assert.Contains(events, line => line.Contains("\"winLevel\"", StringComparison.Ordinal) && line.Contains("Level 1", StringComparison.Ordinal));
    }
}
