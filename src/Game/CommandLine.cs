using System.CommandLine;
using Boltwork.Game.Flow;

namespace Boltwork.Game;

/// <summary>The game's command line.</summary>
public static class CommandLine
{
    /// <summary>What a run with bad arguments exits with, after one line on the error output.</summary>
    public const int BadArgumentsExitCode = 2;

    /// <summary>
    /// Parses and runs. Arguments the parser refuses, or values it cannot check (a window size, a
    /// level name), end the run before it starts with one line naming what is wanted, and exit 2.
    /// </summary>
    public static int Run(string[] args, Func<GameOptions, int> run, TextWriter? error = null)
    {
        error ??= Console.Error;
        var parsed = Build(run).Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine(string.Join(" ", parsed.Errors.Select(e => e.Message)) + " (see --help)");
            return BadArgumentsExitCode;
        }
        try
        {
            // The parser's own handler would print the exception with its stack trace.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (BadArgumentException e)
        {
            error.WriteLine(e.Message);
            return BadArgumentsExitCode;
        }
    }

    public static RootCommand Build(Func<GameOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the store, analytics and log (default: the platform's data folder)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames (0: no limit)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "With a window: write a PNG of the last frame when quitting." };
        var level = new Option<string?>("--level") { Description = "Start this level (or scene) instead of the level-select screen." };
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT, e.g. 1280x720." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A scripted player plays the level through the real controls." };
        var galleryUrl = new Option<string?>("--gallery-url") { Description = "Use this gallery service instead of the embedded one." };

        var root = new RootCommand("Boltwork: build a car from parts, then drive it.")
        {
            dataDir, headless, frames, screenshot, level, window, autoplay, galleryUrl,
        };
        root.SetAction(result =>
        {
            var (w, h) = ParseWindow(result.GetValue(window));
            CheckLevel(result.GetValue(level));
            CheckFrames(result.GetValue(frames));
            return run(new GameOptions
            {
                DataDir = result.GetValue(dataDir),
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                ScreenshotPath = result.GetValue(screenshot),
                Level = result.GetValue(level),
                WindowWidth = w,
                WindowHeight = h,
                Autoplay = result.GetValue(autoplay),
                GalleryUrl = result.GetValue(galleryUrl),
            });
        });
        return root;
    }

    public static (int Width, int Height) ParseWindow(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return (1280, 720);
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 240 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new BadArgumentException($"--window wants WIDTHxHEIGHT from 320x240 to 8192x8192, e.g. 1280x720, not '{text}'.");
    }

    /// <summary>A count of frames to run: 0 (no limit) or more.</summary>
    public static void CheckFrames(int frames)
    {
        if (frames < 0)
            throw new BadArgumentException($"--frames wants how many frames to run, 1 or more (0: no limit), not '{frames.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
    }

    /// <summary>A level id or a scene name; anything else is refused naming the valid ones.</summary>
    public static void CheckLevel(string? name)
    {
        if (name == null || LevelsData.GetLevelById(name) != null || Content.Scenes.Names.Contains(name)) return;
        var levels = string.Join(", ", LevelsData.GetAllLevels().Select(l => $"\"{l.levelId}\""));
        var scenes = string.Join(", ", Content.Scenes.Names.Select(s => $"\"{s}\""));
        throw new BadArgumentException($"--level wants a level ({levels}) or a scene ({scenes}), not '{name}'.");
    }
}

/// <summary>A command-line value that the game cannot use; the message says what is wanted.</summary>
public sealed class BadArgumentException(string message) : ArgumentException(message)
{
}
