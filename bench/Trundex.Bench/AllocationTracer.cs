using System.Diagnostics.Tracing;

namespace Trundex.Bench;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) and tallies the type
/// names, to point at what a frame allocates. Only for diagnosis: it adds its own cost to the frames.
/// </summary>
internal sealed class AllocationTracer : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytesByType = new();
    private readonly object _gate = new();

    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var typeIndex = e.PayloadNames.IndexOf("TypeName");
        var amountIndex = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeIndex < 0 || e.Payload is null) return;
        var type = e.Payload[typeIndex] as string ?? "?";
        var amount = amountIndex >= 0 && e.Payload[amountIndex] is ulong a ? (long)a : 100_000;
        lock (_gate) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
    }

    public IReadOnlyList<KeyValuePair<string, long>> Top(int count)
    {
        lock (_gate) return _bytesByType.OrderByDescending(p => p.Value).Take(count).ToList();
    }
}
