using Boltwork.Platform;

namespace Boltwork.Game.Tests.Autoplay;

/// <summary>
/// What only a window shows, in a short run of the game as a player starts it: the window opens with
/// the run's services, draws the level and writes the last frame's picture when the run ends. The
/// scripted player's whole game (the win, its analytics) is played headless by <see cref="AutoplayRunTests"/>.
/// </summary>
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
    public void AShortWindowedRunDrawsLevel1AndWritesItsLastFrame()
    {
        var screenshot = Path.Combine(dataDir, "level.png");

        int code = GameLauncher.Run(new GameOptions { DataDir = dataDir, Level = "Level 1", Frames = 40, ScreenshotPath = screenshot });

        Assert.Equal(0, code);
        // A window that drew nothing writes a picture of one colour, a few kilobytes as PNG; the level's
        // ground, platform, car and screens make it many times larger.
        Assert.True(new FileInfo(screenshot).Length > 40_000, "the last frame shows no level");
        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        Assert.Contains(events, line => line.Contains("\"startLevel\"", StringComparison.Ordinal) && line.Contains("Level 1", StringComparison.Ordinal));
    }
}
