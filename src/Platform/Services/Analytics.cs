using System.Text.Json;

namespace Boltwork.Platform;

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsSink
{
    void Record(string eventName, IReadOnlyDictionary<string, object?> parameters);
}

/// <summary>Analytics custom events of the running engine: a name and string-keyed parameters. Main thread.</summary>
public static class Analytics
{
    private static readonly Dictionary<string, object?> noParameters = new();

    /// <summary>The sink of the engine at work in this flow.</summary>
    public static IAnalyticsSink Sink => Engine.Current.AnalyticsSink;

    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        try { Sink.Record(eventName, parameters ?? noParameters); }
        catch (Exception e) { DevLog.Exception(e, $"analytics event {eventName}"); }
    }
}

/// <summary>Keeps events in memory, for tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<(string Name, Dictionary<string, object?> Parameters)> events = new();

    public IReadOnlyList<(string Name, Dictionary<string, object?> Parameters)> Events => events;

    public void Record(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        events.Add((eventName, new Dictionary<string, object?>(parameters)));

    public int Count(string eventName) => events.Count(e => e.Name == eventName);

    public void Clear() => events.Clear();
}

/// <summary>Appends each event as one JSON line to a file (analytics.jsonl in the data folder).</summary>
public sealed class JsonLinesAnalyticsSink(string path, TimeProvider? wallTime = null) : IAnalyticsSink
{
    private readonly object gate = new();
    private readonly TimeProvider time = wallTime ?? TimeProvider.System;

    public void Record(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        var line = JsonSerializer.Serialize(new { time = time.GetUtcNow().UtcDateTime, name = eventName, parameters });
        lock (gate) File.AppendAllText(path, line + "\n");
    }
}
