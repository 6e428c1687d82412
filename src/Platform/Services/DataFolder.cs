namespace Boltwork.Platform;

/// <summary>
/// The folder that holds the game's store, analytics, log and device identity: on Linux
/// $XDG_DATA_HOME/boltwork, else ~/.local/share/boltwork; elsewhere the platform's usual application
/// data folder. <c>--data-dir</c> overrides it; tests always use a fresh temporary one. Each engine
/// has its own (<see cref="Engine.DataPath"/>); this reaches the running engine's.
/// </summary>
public static class DataFolder
{
    /// <summary>The running engine's folder (before an engine runs: the one the next engine will take).</summary>
    public static string Path
    {
        get => Engine.CurrentOrNull?.DataPath ?? (Engine.NextRun.DataPath ??= Default());
        set
        {
            if (Engine.ForSetUp is { } engine) engine.DataPath = value;
            else Engine.NextRun.DataPath = System.IO.Path.GetFullPath(value);
        }
    }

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
