/*
 * Listens to the runtime's own event source and tallies its allocation samples by type name, in a
 * concurrent dictionary because events can arrive on several threads at once. TakeTop formats the
 * largest tallies and clears them, so each report covers the samples since the last one.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Septet.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, for finding who allocates in a burst.</summary>
internal sealed class AllocTicks : EventListener
{
    public ConcurrentDictionary<string, long> ByType { get; } = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload != null)
        {
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            ByType.AddOrUpdate(name, 1, (_, n) => n + 1);
        }
    }

    public string TakeTop(int n)
    {
        // The query is lazy and runs inside the Join below, so Clear must come after it.
        var top = ByType.OrderByDescending(kv => kv.Value).Take(n).Select(kv => $"{kv.Value * 100} KB {kv.Key}");
        var text = string.Join("\n    ", top);
        ByType.Clear();
        return text;
    }
}
