using System.Diagnostics.Tracing;

namespace Engine;

/// <summary>
/// The runtime's allocation ticks (one every ~100 KB allocated) summed by type name: a coarse but cheap
/// picture of what a session allocates, for <c>--stats</c> and the benchmarks.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    // each tick with its time, so a report can stop where its frames stop (quitting allocates a lot)
    readonly List<(DateTime At, string Name, long Amount)> ticks = new();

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
        lock (ticks) ticks.Add((e.TimeStamp.ToUniversalTime(), name, amount));
    }

    /// <summary>The types that took the most (up to <paramref name="until"/>, UTC, if given), largest first.</summary>
    public List<KeyValuePair<string, long>> Top(int count, DateTime? until = null)
    {
        var bytes = new Dictionary<string, long>();
        lock (ticks)
            foreach (var t in ticks)
                if (until == null || t.At <= until.Value)
                    bytes[t.Name] = bytes.TryGetValue(t.Name, out var n) ? n + t.Amount : t.Amount;
        var list = new List<KeyValuePair<string, long>>(bytes);
        list.Sort((x, y) => y.Value.CompareTo(x.Value));
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
        return list;
    }
}
