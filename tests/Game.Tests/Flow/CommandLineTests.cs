/*
 * Pins down how `CommandLine.Run` turns arguments into `GameOptions` and an exit code. The game
 * itself is replaced by a delegate that records what it was given, so the tests can tell a refused
 * command line from one that reached the game.
 */
namespace Boltwork.Game.Tests.Flow;

public class CommandLineTests
{
    /// <summary>
    /// The `named` text must appear in the message: the smallest size for a window too small, the
    /// quoted level name for a wrong one. `quest1` fails on its capital letter alone, and
    /// -2147483648 has no positive counterpart in an int.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "100x100" }, "320x240")]
    [InlineData(new[] { "--window", "wide" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--level", "Level 9" }, "\"Level 1\"")]
    [InlineData(new[] { "--level", "quest1" }, "\"Quest1\"")]
    [InlineData(new[] { "--frames", "many" }, "many")]
    [InlineData(new[] { "--frames", "-1" }, "-1")]
    [InlineData(new[] { "--headless", "--frames", "-2147483648" }, "--frames")]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    public void BadArgumentsAnswerOneLineNamingWhatIsWantedAndExitWith2(string[] args, string named)
    {
        var error = new StringWriter();
        bool ran = false;

        int code = CommandLine.Run(args, _ => { ran = true; return 0; }, error);

        Assert.Equal(2, code);
        Assert.False(ran);
        // Trimming the final line break first keeps it from counting as a second line.
        var lines = error.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.DoesNotContain("   at ", error.ToString());
    }

    [Theory]
    [InlineData(new[] { "--level", "Quest1", "--window", "1600x900" }, "Quest1", 1600, 900)]
    [InlineData(new[] { "--level", "test-scene" }, "test-scene", 1280, 720)]
    [InlineData(new string[0], null, 1280, 720)]
    public void GoodArgumentsRunTheGameWithThem(string[] args, string? level, int width, int height)
    {
        GameOptions? seen = null;

        // The delegate's 7 must come back unchanged, which tells the game's own exit code from the
        // 0 or 2 used elsewhere.
        int code = CommandLine.Run(args, o => { seen = o; return 7; }, new StringWriter());

        Assert.Equal(7, code);
        Assert.Equal(level, seen!.Level);
        Assert.Equal((width, height), (seen.WindowWidth, seen.WindowHeight));
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("60", 60)]
    public void AFrameCountOfZeroOrMoreIsTaken(string frames, int expected)
    {
        GameOptions? seen = null;

        int code = CommandLine.Run(["--headless", "--frames", frames], o => { seen = o; return 0; }, new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(expected, seen!.Frames);
    }
}
