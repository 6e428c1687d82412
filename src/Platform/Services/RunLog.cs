namespace Boltwork.Platform;

/// <summary>
/// One run's development log: the last lines (a few thousand) kept in memory for tests and
/// diagnostics, and every line appended to the run's log file when it has one. Whoever makes a log
/// with a file disposes it, after the last work of the run (a service stopped after the engine ended
/// still writes here). Any thread.
/// </summary>
public sealed class RunLog : IDisposable
{
    private const int Limit = 4096;
    private readonly List<string> lines = new();
    private StreamWriter? file;

    /// <summary>A log kept in memory only.</summary>
    public RunLog() { }

    /// <summary>A log appended to <paramref name="filePath"/> (created if need be) as well as kept in memory.</summary>
    public RunLog(string filePath)
    {
        try { file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { OpenFailure = $"The log file '{filePath}' cannot be written: {e.Message}"; }
    }

    /// <summary>Why the log file could not be opened, if it could not (the engine logs it once it runs).</summary>
    public string? OpenFailure { get; }

    internal void Add(string line, string stampedLine)
    {
        lock (lines)
        {
            if (lines.Count == Limit) lines.RemoveRange(0, Limit / 2);
            lines.Add(line);
            file?.WriteLine(stampedLine);
        }
    }

    internal string[] Snapshot() { lock (lines) return lines.ToArray(); }

    internal void Clear() { lock (lines) lines.Clear(); }

    /// <summary>Closes the file; later lines are kept in memory only.</summary>
    public void Dispose()
    {
        lock (lines)
        {
            file?.Dispose();
            file = null;
        }
    }
}
