using System.Diagnostics.Tracing;

namespace Engine;

/// <summary>
/// The runtime's allocation ticks (one every ~100 KB allocated) summed by type name: a coarse but cheap
/// picture of what a session allocates, for <c>--stats</c> and the benchmarks.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> bytes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        int a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (i < 0) return;
        string name = e.Payload[i] as string ?? "?";
        long amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
        lock (bytes) bytes[name] = bytes.TryGetValue(name, out var n) ? n + amount : amount;
    }

    /// <summary>The types that took the most, largest first.</summary>
    public List<KeyValuePair<string, long>> Top(int count)
    {
        List<KeyValuePair<string, long>> list;
        lock (bytes) list = new List<KeyValuePair<string, long>>(bytes);
        list.Sort((x, y) => y.Value.CompareTo(x.Value));
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
        return list;
    }
}
