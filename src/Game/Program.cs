namespace Boltwork.Game;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Build(options => GameLauncher.Run(options)).Parse(args).Invoke();
}
