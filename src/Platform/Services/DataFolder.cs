namespace Boltwork.Platform;

/// <summary>
/// The folder that holds the game's store, analytics, log and device identity: on Linux
/// $XDG_DATA_HOME/boltwork, else ~/.local/share/boltwork; elsewhere the platform's usual application
/// data folder. <c>--data-dir</c> overrides it; tests always use a fresh temporary one. Each engine
/// has its own (<see cref="Engine.DataPath"/>, given with its services); this reaches the one of the
/// engine at work in this flow.
/// </summary>
public static class DataFolder
{
    public static string Path => Engine.Current.DataPath;

    public static string Default()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(root, "boltwork");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Boltwork");
    }

    public static string File(string name)
    {
        Directory.CreateDirectory(Path);
        return System.IO.Path.Combine(Path, name);
    }
}
