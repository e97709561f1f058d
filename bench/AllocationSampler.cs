// Samples what the process allocates (the runtime reports about one object per 100 KB), to find per-frame garbage.
using System.Diagnostics.Tracing;

namespace Hollowfield.Bench;

/// <summary>
/// Adds up the runtime's sampled allocation events by type name while On is set, for Top to rank,
/// with the dictionary doubling as the lock between the event callback and the reader.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public bool On { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        // Each event adds a flat 100,000 bytes, so three for one type read as 300KB whatever the
        // size of the objects sampled.
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + 100_000;
    }

    public string Top() { lock (_bytes) return string.Join(", ", _bytes.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key}≈{p.Value / 1000}KB")); }
}
