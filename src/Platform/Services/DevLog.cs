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

    /// <summary>Keeps the last lines in memory when no engine runs, for tests. Each engine always keeps its own.</summary>
    public static bool KeepInMemory { get; set; }

    /// <summary>The last lines written while the running engine was current (without an engine, those kept in memory).</summary>
    public static IReadOnlyList<string> Lines
    {
        get
        {
            if (Engine.CurrentOrNull is { } engine) return engine.Log.Snapshot();
            lock (gate) return memory.ToArray();
        }
    }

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

    public static void ClearMemory()
    {
        Engine.CurrentOrNull?.Log.Clear();
        lock (gate) memory.Clear();
    }

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);
    public static void Exception(Exception e, string where) => Write("error", $"{where}: {e.GetType().Name}: {e.Message}");

    private static void Write(string level, string message)
    {
        var text = message.Replace("\r", "").Replace("\n", "\\n");
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {level} {text}";
        var engine = Engine.CurrentOrNull;
        engine?.Log.Add($"{level} {text}");
        lock (gate)
        {
            if (KeepInMemory && engine == null) memory.Add($"{level} {text}");
            if (WriteToConsole) Console.Error.WriteLine(line);
            file?.WriteLine(line);
        }
    }
}
