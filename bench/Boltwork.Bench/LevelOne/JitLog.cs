/*
 * Listens to the runtime's event source and, while On is set, appends each method whose compiling
 * starts to Methods; events can arrive on different threads, so readers must lock that list as the
 * writer does.
 */
using System.Diagnostics.Tracing;

namespace Boltwork.Bench.LevelOne;

/// <summary>Writes down the methods the runtime compiles while it is switched on (names only).</summary>
internal sealed class JitLog : EventListener
{
    public volatile bool On;
    public readonly List<string> Methods = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
        // Fields are found by name, so their order in the payload does not matter.
        var ns = e.PayloadNames!.IndexOf("MethodNamespace");
        var name = e.PayloadNames!.IndexOf("MethodName");
        lock (Methods) Methods.Add($"{e.Payload[ns]}::{e.Payload[name]}");
    }
}
