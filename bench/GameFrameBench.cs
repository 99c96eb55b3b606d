using System.Diagnostics;
using Engine;
using Engine.Testing;
using Halvorn;
using Halvorn.LevelSystem;

namespace Bench;

/// <summary>
/// The whole store in the headless host as a busy player leaves it: every zone and station bought,
/// every worker and cashier hired, no till treated as manned by anyone else, and a crowd kept at 150
/// visitors (the stall lines lengthened along the floor so it fits). After a warm-up of game time and
/// of at least <see cref="WarmUp.MinWallSeconds"/> s of real time (past the runtime's tiered compiling),
/// times whole frames (all game logic, physics, navigation; no drawing) and counts the managed bytes
/// they allocate and the collections. GAME_FRAME_BENCH_CROWD sets the crowd.
/// GAME_FRAME_BENCH_SECONDS sets the measured game time (default 150); GAME_FRAME_BENCH_TYPES=1 also
/// lists the types the runtime samples as allocated during the measured part.
/// </summary>
public sealed class GameFrameBench : IBenchmark
{
    public string Name => "GameFrame";

    const double WarmUpSeconds = 60;
    const int SteadyBytesTarget = 200;
    static readonly int Crowd = int.TryParse(Environment.GetEnvironmentVariable("GAME_FRAME_BENCH_CROWD"), out var c) && c > 0 ? c : 150;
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
            BenchCrowd.OpenEverything(level);
            host.RunUntil(() => NavMeshController.IsNavMeshCalculated, 30);
            host.RunSeconds(1);
            var (hired, cashiers) = BenchCrowd.HireEveryone(level);
            var crowd = new BenchCrowd(level, Crowd);
            int served = 0;
            TutorialController.OnCustomerLeavingEvent += _ => served++;

            WarmUp.Run(() => { crowd.TopUp(); host.StepFrame(); }, (int)(WarmUpSeconds * 60));
            int servedBefore = served;

            if (Environment.GetEnvironmentVariable("GAME_FRAME_BENCH_PROFILE") == "1")
            {
                Runtime.Profile = new Dictionary<Type, double>();
                Runtime.ProfileBytes = new Dictionary<Type, long>();
                for (int f = 0; f < 1800; f++) { crowd.TopUp(); host.StepFrame(); }
                var byBytes = Runtime.ProfileBytes.ToList();
                byBytes.Sort((a, b) => b.Value.CompareTo(a.Value));
                foreach (var kv in byBytes.Take(12)) Console.WriteLine($"    {kv.Value / 1800.0:F0} B/frame  {Runtime.Profile[kv.Key] / 1800:F3} ms/frame  {kv.Key.FullName}");
                Runtime.Profile = null;
                Runtime.ProfileBytes = null;
            }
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
                crowd.TopUp();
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
            Console.WriteLine($"  {level.Zones.Length} zones all bought, {hired} workers and {cashiers} cashiers hired, crowd of {Crowd} ({visitors} live at the end), {served - servedBefore} visits ended in {MeasuredSeconds:F0} s");
            Console.WriteLine($"  frame over {MeasuredSeconds:F0} s of game time ({frames} frames after {WarmUpSeconds:F0} s warm-up): average {total / frames:F3} ms, p99 {frame[frames * 99 / 100]:F3} ms, worst {frame[^1]:F2} ms");
            Console.WriteLine($"  allocated: {(double)mine / frames:F1} bytes per frame on the game thread, {(double)(all - mine) / frames:F1} bytes per frame on other threads; {dirtyFrames} of {frames} frames allocated anything (spawns, sales, saves)");
            // the check the busy store is held to: what a frame leaves for the collector once everything is warm
            double steady = (double)mine / frames;
            Console.WriteLine($"  steady state: {steady:F0} bytes allocated per frame on the game thread (target <= {SteadyBytesTarget} after warm-up) {(steady <= SteadyBytesTarget ? "OK" : "MISSED")}");
            Console.WriteLine($"  pooled objects created during the run: {PoolManager.SpawnedObjectsAmount - pooled0} (pools growing or refilling destroyed slots)");
            Console.WriteLine($"  collections during the run: gen0 {c0}, gen1 {c1}, gen2 {c2}");
            if (sampler != null)
            {
                var top = sampler.Top(25);
                for (int i = 0; i < top.Count; i++)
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
}
