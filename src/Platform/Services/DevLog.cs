namespace Boltwork.Platform;

/// <summary>
/// The development log: single lines to the console and to the log of the run whose engine works in
/// the calling flow (also once that engine has ended: the run's last work still writes to its log).
/// Any thread. Line breaks inside a message are written as "\n" so every entry stays one line.
/// </summary>
public static class DevLog
{
    private static readonly object consoleGate = new();

    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The last lines written in this flow's run; none without an engine.</summary>
    public static IReadOnlyList<string> Lines => Engine.CurrentOrNull?.Log.Snapshot() ?? [];

    public static void ClearMemory() => Engine.CurrentOrNull?.Log.Clear();

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);
    public static void Exception(Exception e, string where) => Write("error", $"{where}: {e.GetType().Name}: {e.Message}");

    private static void Write(string level, string message)
    {
        var text = message.Replace("\r", "").Replace("\n", "\\n");
        var engine = Engine.OfThisFlow;
        var time = (engine?.WallTime ?? TimeProvider.System).GetUtcNow();
        var line = $"{time:HH:mm:ss.fff} {level} {text}";
        engine?.Log.Add($"{level} {text}", line);
        if (WriteToConsole)
            lock (consoleGate) Console.Error.WriteLine(line);
    }
}
