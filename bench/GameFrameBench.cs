using System.Diagnostics;
using System.Diagnostics.Tracing;
using Engine;
using Engine.Testing;
using Halvorn;
using Halvorn.LevelSystem;

namespace Bench;

/// <summary>
/// The whole store in the headless host: every zone and station bought, every worker hired, visitors
/// spawning on their own and the tills manned. After a warm-up, times whole frames (all game logic,
/// physics, navigation; no drawing) and counts the managed bytes they allocate and the collections.
/// GAME_FRAME_BENCH_SECONDS sets the measured game time (default 150); GAME_FRAME_BENCH_TYPES=1 also
/// lists the types the runtime samples as allocated during the measured part.
/// </summary>
public sealed class GameFrameBench : IBenchmark
{
    public string Name => "GameFrame";

    const double WarmUpSeconds = 60;
    static readonly double MeasuredSeconds =
        double.TryParse(Environment.GetEnvironmentVariable("GAME_FRAME_BENCH_SECONDS"), out var s) ? s : 150;

    public void Run()
    {
        using var store = new BenchStore("frame", quiet: true, headless: true);
        AllocationSampler? sampler = null;
        try
        {
            Rand.Seed(2025);
            LongRun.PastTheTutorial();

            var level = GameSceneBuilder.Build(LevelFile.Load());
            var host = new HeadlessHost();
            host.StepFrames(2);
            int hired = 0;
            foreach (var zone in level.Zones)
            {
                if (!zone.IsOpened) zone.OnPurchaseCompleted();
                foreach (var t in zone.tableBehave)
                {
                    if (t.IsOpened) continue;
                    t.PlaceCurrency(t.PriceAmount - t.PlacedCurrencyAmount);
                    t.OnPurchaseCompleted();
                }
                zone.AutoMachine?.OnPurchaseCompleted();
            }
            host.RunUntil(() => NavMeshController.IsNavMeshCalculated, 30);
            host.RunSeconds(1);
            foreach (var zone in level.Zones)
                while (zone.GetNextNurseSettings() != null) { zone.UnlockNurse(); hired++; }
            foreach (var zone in level.Zones) LongRun.HireCashiers(zone);
            int served = 0;
            TutorialController.OnCustomerLeavingEvent += _ => served++;

            host.RunSeconds(WarmUpSeconds);
            int servedBefore = served;

            long frames = (long)(MeasuredSeconds * 60);
            var frame = new double[frames];
            if (Environment.GetEnvironmentVariable("GAME_FRAME_BENCH_TYPES") == "1") sampler = new AllocationSampler();
            int pooled0 = PoolManager.SpawnedObjectsAmount;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long mine0 = GC.GetAllocatedBytesForCurrentThread();
            long all0 = GC.GetTotalAllocatedBytes(true);
            double total = 0;
            long dirtyFrames = 0, before = mine0;
            for (long f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.StepFrame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now != before) dirtyFrames++;
                before = now;
                frame[f] = ms;
                total += ms;
            }
            long mine = GC.GetAllocatedBytesForCurrentThread() - mine0;
            long all = GC.GetTotalAllocatedBytes(true) - all0;
            int c0 = GC.CollectionCount(0) - g0, c1 = GC.CollectionCount(1) - g1, c2 = GC.CollectionCount(2) - g2;
            sampler?.Dispose();

            int visitors = 0;
            foreach (var zone in level.Zones) foreach (var sp in zone.visitorSpawners) visitors += sp.SpawnedVisitorsCount;
            Array.Sort(frame);
            Console.WriteLine($"  {level.Zones.Length} zones all bought, {hired} workers hired, {visitors} visitors live at the end, {served - servedBefore} visits ended in {MeasuredSeconds:F0} s");
            Console.WriteLine($"  frame over {MeasuredSeconds:F0} s of game time ({frames} frames after {WarmUpSeconds:F0} s warm-up): average {total / frames:F3} ms, p99 {frame[frames * 99 / 100]:F3} ms, worst {frame[^1]:F2} ms");
            Console.WriteLine($"  allocated: {(double)mine / frames:F1} bytes per frame on the game thread, {(double)(all - mine) / frames:F1} bytes per frame on other threads; {dirtyFrames} of {frames} frames allocated anything (spawns, sales, saves)");
            Console.WriteLine($"  pooled objects created during the run: {PoolManager.SpawnedObjectsAmount - pooled0} (pools growing or refilling destroyed slots)");
            Console.WriteLine($"  collections during the run: gen0 {c0}, gen1 {c1}, gen2 {c2}");
            if (sampler != null)
            {
                var top = new List<KeyValuePair<string, long>>(sampler.Bytes);
                top.Sort((a, b) => b.Value.CompareTo(a.Value));
                for (int i = 0; i < top.Count && i < 25; i++)
                {
                    string owners = "";
                    foreach (var ty in typeof(Zone).Assembly.GetTypes()) if (ty.Name == top[i].Key && ty.DeclaringType != null) owners += " " + ty.DeclaringType.FullName;
                    foreach (var ty in typeof(Runtime).Assembly.GetTypes()) if (ty.Name == top[i].Key && ty.DeclaringType != null) owners += " " + ty.DeclaringType.FullName;
                    Console.WriteLine($"    ~{top[i].Value / 1024} KB  {top[i].Key}{owners}");
                }
            }
        }
        finally
        {
            sampler?.Dispose();
        }
    }

    /// <summary>The runtime's allocation ticks (one every ~100 KB allocated) summed by type name.</summary>
    sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            int a = e.PayloadNames.IndexOf("AllocationAmount64");
            if (i < 0) return;
            string name = e.Payload[i] as string ?? "?";
            long amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
            lock (Bytes) Bytes[name] = Bytes.TryGetValue(name, out var n) ? n + amount : amount;
        }
    }
}
