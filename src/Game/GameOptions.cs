/*
 * Carries the launch choices, settable only during initialisation, into GameSetup.Start.
 */
namespace Boltwork.Game;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Level id or scene name; null opens FirstLevel under Autoplay, otherwise just the start
    /// scene.
    /// </summary>
    public string? Level { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Autoplay { get; init; }
    public string? GalleryUrl { get; init; }
}
