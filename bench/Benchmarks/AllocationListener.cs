/*
 * Switches on the .NET runtime's GC events when that event source appears, tallies the allocation
 * ticks by type name, and hands the tally out as a sorted copy. Events can arrive on other
 * threads, so writing and Snapshot both lock _types.
 */
using System.Diagnostics.Tracing;

namespace CutletDiner.Benchmarks;

/// <summary>Listens to the runtime's allocation sampling (one event per ~100 KB allocated) and
/// counts the sampled types.</summary>
internal sealed class AllocationListener : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    /// <summary>
    /// Set before the base constructor runs, which may already report existing event sources.
    /// </summary>
    private readonly Dictionary<string, int> _types = new(StringComparer.Ordinal);

    public List<(string Type, int Count)> Snapshot()
    {
        lock (_types)
        {
            var list = new List<(string, int)>();
            foreach (var (k, v) in _types) list.Add((k, v));
            list.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
            return list;
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        // Allocation ticks are verbose events; a lower level would leave the tally empty.
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var index = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index < 0) return;
        var type = eventData.Payload?[index]?.ToString() ?? "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }
}
