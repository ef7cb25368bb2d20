using System.Diagnostics.Tracing;

namespace Tamerok.Bench;

/// <summary>
/// Which types the run allocates, from the runtime's allocation-tick events (one about every 100 kB allocated, naming
/// the type of the object that crossed the mark): a sampled picture, good for finding the big allocators.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, (int Ticks, long Bytes)> byType = [];
    private readonly Lock gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickEvent || e.PayloadNames is not { } names || e.Payload is not { } payload) return;
        int typeAt = names.IndexOf("TypeName"), amountAt = names.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0) return;
        string type = payload[typeAt] as string ?? "?";
        long amount = Convert.ToInt64(payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        lock (gate)
        {
            var (ticks, bytes) = byType.GetValueOrDefault(type);
            byType[type] = (ticks + 1, bytes + amount);
        }
    }

    /// <summary>The most sampled types, most bytes first.</summary>
    public IEnumerable<string> Top(int count)
    {
        lock (gate)
        {
            return [.. byType.OrderByDescending(p => p.Value.Bytes).Take(count)
                .Select(p => $"{p.Value.Bytes / 1024.0,10:F0} kB {p.Value.Ticks,6} ticks  {p.Key}")];
        }
    }
}
