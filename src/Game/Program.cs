/*
 * Enters the game through CommandLine.Run, whose result becomes the exit code.
 */
namespace Boltwork.Game;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, options => GameLauncher.Run(options));
}
