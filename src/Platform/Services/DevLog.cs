namespace Boltwork.Platform;

/// <summary>
/// The development log: single lines to the console and to boltwork.log in the data folder. Any
/// thread. Line breaks inside a message are written as "\n" so every entry stays one line.
/// </summary>
public static class DevLog
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly List<string> memory = new();

    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Keeps the last lines in memory, for tests.</summary>
    public static bool KeepInMemory { get; set; }

    public static IReadOnlyList<string> Lines { get { lock (gate) return memory.ToArray(); } }

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public static void ClearMemory() { lock (gate) memory.Clear(); }

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);
    public static void Exception(Exception e, string where) => Write("error", $"{where}: {e.GetType().Name}: {e.Message}");

    private static void Write(string level, string message)
    {
        var text = message.Replace("\r", "").Replace("\n", "\\n");
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {level} {text}";
        lock (gate)
        {
            if (KeepInMemory) memory.Add($"{level} {text}");
            if (WriteToConsole) Console.Error.WriteLine(line);
            file?.WriteLine(line);
        }
    }
}
