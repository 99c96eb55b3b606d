using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Frame times of a session for <c>--stats</c>: the wall time from one frame's start to the next, the
/// managed bytes the main thread allocated and the collections. <see cref="Report"/> gives frames per
/// second, p50/p99/max and the frames over one 60 Hz frame after a settling time. Recording allocates
/// only when its buffer doubles.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames in the first seconds (start-up, compiling) are listed apart from the rest (HALVORN_STATS_SETTLE sets them).</summary>
    public static readonly double SettleSeconds =
        double.TryParse(Environment.GetEnvironmentVariable("HALVORN_STATS_SETTLE"), System.Globalization.NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 ? s : 10;
    const double FrameBudgetMs = 1000.0 / 60.0;

    float[] ms = new float[4096];
    float[] work = new float[4096];
    int count, workCount;
    long last;
    readonly long start = Stopwatch.GetTimestamp();
    long settledAt = -1;
    int settledIndex;
    long bytesAtSettle;
    TimeSpan cpuAtSettle;
    long settledDrawBytes, pendingDrawBytes;
    // the bytes at the start of the last frame: the figures cover whole frames only, so the last one
    // (where the game quits and saves) stays out of them
    long bytesAtLastStart = GC.GetAllocatedBytesForCurrentThread();
    DateTime lastStartUtc;
    int gen0AtSettle, gen1AtSettle, gen2AtSettle;
    readonly long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    readonly int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);

    public int Count => count;

    long lastJit = -1, settledJitTicks;
    long lastMethods, settledJitMethods;
    int lastCollections, overWorkCompiling, overWorkCollecting;

    // what allocated, after the settling time (HALVORN_STATS_TYPES=1)
    AllocationSampler? sampler;

    /// <summary>Call once at the start of every frame.</summary>
    public void FrameStart()
    {
        long now = Stopwatch.GetTimestamp();
        bytesAtLastStart = GC.GetAllocatedBytesForCurrentThread();
        settledDrawBytes += pendingDrawBytes;
        pendingDrawBytes = 0;
        if (sampler != null) lastStartUtc = DateTime.UtcNow;
        if (last != 0)
        {
            if (count == ms.Length) Array.Resize(ref ms, ms.Length * 2);
            ms[count++] = (float)((now - last) * 1000.0 / Stopwatch.Frequency);
        }
        last = now;
        if (settledAt < 0 && (now - start) >= (long)(SettleSeconds * Stopwatch.Frequency))
        {
            settledAt = now;
            settledIndex = count;
            bytesAtSettle = bytesAtLastStart;
            cpuAtSettle = Process.GetCurrentProcess().TotalProcessorTime;
            gen0AtSettle = GC.CollectionCount(0); gen1AtSettle = GC.CollectionCount(1); gen2AtSettle = GC.CollectionCount(2);
            if (Environment.GetEnvironmentVariable("HALVORN_STATS_TYPES") == "1") sampler = new AllocationSampler();
        }
    }

    /// <summary>
    /// The main thread's own work in the frame (game step and drawing, without the wait for the display),
    /// for hosts that can tell it apart; a hitch shows here even when the frame rate holds.
    /// </summary>
    public void AddWork(double milliseconds, long drawingBytes = 0)
    {
        // what a slow frame did besides the game's own work: compiling on this thread, or a collection
        long jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int collections = GC.CollectionCount(0);
        if (settledAt >= 0 && lastJit >= 0)
        {
            settledJitTicks += jit - lastJit;
            settledJitMethods += methods - lastMethods;
            if (milliseconds > FrameBudgetMs)
            {
                if (jit != lastJit) overWorkCompiling++;
                if (collections != lastCollections) overWorkCollecting++;
            }
        }
        lastJit = jit;
        lastMethods = methods;
        lastCollections = collections;
        if (settledAt >= 0) pendingDrawBytes = drawingBytes;
        if (workCount == work.Length) Array.Resize(ref work, work.Length * 2);
        work[workCount++] = (float)milliseconds;
    }

    /// <summary>One line a figure, for the console and the log.</summary>
    public string Report()
    {
        var c = CultureInfo.InvariantCulture;
        if (count == 0) return "frame stats: no frames";
        var sorted = ms.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        double total = 0;
        for (int i = 0; i < count; i++) total += ms[i];
        var b = new System.Text.StringBuilder();
        b.Append(string.Format(c, "frame stats: {0} frames, {1:0.0} fps; frame time p50 {2:0.00} ms, p99 {3:0.00} ms, max {4:0.00} ms",
            count, count / (total / 1000.0), sorted[count / 2], sorted[Math.Min(count - 1, count * 99 / 100)], sorted[^1]));
        long bytes = bytesAtLastStart;
        b.Append(string.Format(c, "; main thread allocated {0:0} B/frame; collections gen0 {1}, gen1 {2}, gen2 {3}",
            (bytes - bytes0) / (double)count, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2));
        if (workCount > 0)
        {
            var w = work.AsSpan(0, workCount).ToArray();
            Array.Sort(w);
            b.Append(string.Format(c, Environment.NewLine + "frame stats, main thread work (without waiting for the display): p50 {0:0.00} ms, p99 {1:0.00} ms, max {2:0.00} ms",
                w[workCount / 2], w[Math.Min(workCount - 1, workCount * 99 / 100)], w[^1]));
        }
        if (settledAt >= 0 && count > settledIndex)
        {
            int n = count - settledIndex, late = 0, missed = 0, overWork = 0;
            float worst = 0, worstWork = 0;
            for (int i = settledIndex; i < count; i++)
            {
                if (ms[i] > FrameBudgetMs * 1.25) late++;
                if (ms[i] > FrameBudgetMs * 1.9) missed++;
                if (ms[i] > worst) worst = ms[i];
            }
            for (int i = Math.Min(settledIndex, workCount); i < workCount; i++)
            {
                if (work[i] > FrameBudgetMs) overWork++;
                if (work[i] > worstWork) worstWork = work[i];
            }
            b.Append(string.Format(c, Environment.NewLine + "frame stats after the first {0:0} s: {1} frames, {2} took over 20.8 ms and {3} over 31.7 ms (a missed display slot), longest {4:0.00} ms",
                SettleSeconds, n, late, missed, worst));
            if (workCount > 0)
            {
                b.Append(string.Format(c, "; main thread work over 16.7 ms in {0} frames, longest {1:0.00} ms; drawing allocated {2:0} B/frame", overWork, worstWork, settledDrawBytes / (double)n));
                b.Append(string.Format(c, "; main thread compiled {0} methods in {1:0.0} ms; of the frames over 16.7 ms, {2} compiled and {3} collected",
                    settledJitMethods, TimeSpan.FromTicks(settledJitTicks).TotalMilliseconds, overWorkCompiling, overWorkCollecting));
            }
            b.Append(string.Format(c, "; process CPU {0:0.0} ms/frame", (Process.GetCurrentProcess().TotalProcessorTime - cpuAtSettle).TotalMilliseconds / n));
            b.Append(string.Format(c, "; allocated {0:0} B/frame, collections gen0 {1}, gen1 {2}, gen2 {3}",
                (bytes - bytesAtSettle) / (double)n,
                GC.CollectionCount(0) - gen0AtSettle, GC.CollectionCount(1) - gen1AtSettle, GC.CollectionCount(2) - gen2AtSettle));
        }
        if (sampler != null)
        {
            foreach (var kv in sampler.Top(12, lastStartUtc))
                b.Append(string.Format(c, Environment.NewLine + "frame stats, allocated after the first {0:0} s: ~{1} KB {2}", SettleSeconds, kv.Value / 1024, kv.Key));
            sampler.Dispose();
            sampler = null;
        }
        return b.ToString();
    }
}
