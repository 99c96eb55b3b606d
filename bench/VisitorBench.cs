/*
 * Runs a fully opened store without drawing and reports frame time, crowd figures and live heap.
 * Run opens the store, lets it fill for a minute of game time, then repeats one order for each
 * measured frame: TopUp refills crowd and shelves outside the clock, and host.StepFrame runs
 * inside it. Optional dumps, switched on by environment variables, come after the measured loop
 * and work on the same world. The average frame time and the heap growth decide the verdict, which
 * is printed and not thrown.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Testing;
using Halvorn;
using Halvorn.LevelSystem;

namespace Bench;

/// <summary>
/// 150 visitors in a store with every zone and station bought, in the headless host: they walk in,
/// queue at stocked stalls, take their products, queue at manned counters, pay and leave, and new
/// ones keep the crowd at 150. Times whole frames (all game logic, physics, navigation; no drawing)
/// over 10 minutes of game time and checks that the live heap does not keep growing.
/// VISITOR_BENCH_CROWD sets the crowd (150 by default; 300 and 600 show how the frame scales) and
/// VISITOR_BENCH_SECONDS the measured game time.
/// </summary>
public sealed class VisitorBench : IBenchmark
{
    public string Name => "Visitor";

    /// <summary>
    /// Unset, unreadable, zero or negative values fall back to 150.
    /// </summary>
    static readonly int Crowd = int.TryParse(Environment.GetEnvironmentVariable("VISITOR_BENCH_CROWD"), out var c) && c > 0 ? c : 150;
    const int MinLineLength = 11;
    const double WarmUpSeconds = 60;
    /// <summary>
    /// Game seconds at 60 frames each: the default of 600, also used when the text cannot be
    /// parsed, gives 36,000 measured frames.
    /// </summary>
    static readonly double MeasuredSeconds = double.TryParse(Environment.GetEnvironmentVariable("VISITOR_BENCH_SECONDS"), out var s) ? s : 600;

    public void Run()
    {
        using var store = new BenchStore("visitor", quiet: true);
        // A fixed seed makes Rand start from the same point in each run, so results can be
        // compared.
        Rand.Seed(2024);

        var level = GameSceneBuilder.Build(LevelFile.Load());
        var host = new HeadlessHost();
        host.StepFrames(2);
        BenchCrowd.OpenEverything(level);
        // The crowd is created after this wait, because visitors walk on the navigation mesh and
        // the store must already be open when it is calculated.
        host.RunUntil(() => NavMeshController.IsNavMeshCalculated, 30);
        host.RunSeconds(1);
        // every till has its cashier
        foreach (var zone in level.Zones) LongRun.HireCashiers(zone);

        int stalls = 0, lines = 0;
        foreach (var zone in level.Zones) { stalls += zone.storeStallBehaviours.Length; lines += zone.stallQueuePoints.Length; }
        var crowd = new BenchCrowd(level, Crowd);
        var spawners = crowd.Spawners;
        int laid = crowd.Laid, refused = crowd.Refused;

        int served = 0;
        // Counts from here on, warm-up included; servedBefore is subtracted in the report to leave
        // the visits of the measured time.
        TutorialController.OnCustomerLeavingEvent += _ => served++;

        int live = 0;
        // Must run before each frame: it replaces visitors who have left and fills the shelves, so
        // neither a thin crowd nor an empty stall makes the frames cheaper. It also refreshes
        // live, which the minimum below is taken from.
        void TopUp()
        {
            crowd.TopUp();
            live = crowd.Live;
            foreach (var zone in level.Zones) foreach (var stall in zone.storeStallBehaviours) Restock(stall);
        }

        // fill the store and let it settle
        long warmFrames = (long)(WarmUpSeconds * 60);
        for (long f = 0; f < warmFrames; f++) { TopUp(); host.StepFrame(); }
        int servedBefore = served;

        long frames = (long)(MeasuredSeconds * 60);
        double total = 0, worst = 0;
        var minuteAvg = new List<double>();
        var heap = new List<long>();
        double minuteSum = 0;
        int minLive = int.MaxValue;
        long movingSum = 0, movingSamples = 0;
        // The baseline after the warm-up. Entry 0 is therefore the state before the first measured
        // frame, and entry n the state after minute n.
        heap.Add(Heap());
        for (long f = 1; f <= frames; f++)
        {
            TopUp();
            if (live < minLive) minLive = live;
            // Samples the walking visitors once per game second, before the clock starts, so the
            // scan does not count as frame time.
            if (f % 60 == 0)
            {
                foreach (var sp in spawners) foreach (var v in sp.SpawnedVisitors) if (v.IsMoving) movingSum++;
                movingSamples++;
            }
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            total += ms; minuteSum += ms;
            if (ms > worst) worst = ms;
            // A minute is 60 * 60 = 3600 frames. With the default 36,000 frames the last frame is
            // itself a multiple of 3600, so the run yields ten averages and eleven heap entries.
            // The forced collection in Heap falls between timed frames.
            if (f % 3600 == 0 || f == frames)
            {
                minuteAvg.Add(minuteSum / 3600);
                minuteSum = 0;
                heap.Add(Heap());
            }
        }

        double avg = total / frames;
        // Profiles 600 extra frames once the average is already fixed, so the cost of profiling
        // does not reach the verdict. Dividing each type's sum by 600 gives its milliseconds per
        // frame.
        if (Environment.GetEnvironmentVariable("VISITOR_BENCH_PROFILE") == "1")
        {
            Runtime.Profile = new Dictionary<Type, double>();
            for (int f = 0; f < 600; f++) { TopUp(); host.StepFrame(); }
            var byType = Runtime.Profile.ToList();
            byType.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (var kv in byType.Take(15)) Console.WriteLine($"    {kv.Value / 600:F3} ms/frame  {kv.Key.Name}");
            Runtime.Profile = null;
        }
        if (Environment.GetEnvironmentVariable("VISITOR_BENCH_DEBUG") == "1")
            foreach (var zone in level.Zones)
                for (int li = 0; li < zone.stallQueuePoints.Length; li++)
                {
                    var line = zone.stallQueuePoints[li];
                    // An empty line must be skipped here, since the head is read by index 0 next.
                    if (line.QueueSize() == 0) { Console.WriteLine($"  z{zone.id} line {li}: empty"); continue; }
                    var h = line.CustomersInQueue[0];
                    var st = h.TargetTakeawayCounter;
                    Console.WriteLine($"  z{zone.id} line {li} n={line.QueueSize()} head {h.State.Value} first={h.FirstInQueue} wait={h.IsWaitingForOrder} pick={h.canPickItems} picking={h.IsPickingItem} q={h.QuantityReceived} order={h.RequiredOrder} stall={(st == null ? "-" : st.currentRequiredOrder + " has " + st.HasRequiredOrder(h.RequiredOrder) + " items " + st.itemCount + " open " + st.IsOpened)} firsts={line.CustomersInQueue.Count(v => v.FirstInQueue)}");
                }
        // Sorted by state name, so the printed order stays the same from run to run.
        var states = new SortedDictionary<string, int>();
        foreach (var sp in spawners)
            foreach (var v in sp.SpawnedVisitors)
            {
                var key = v.State.Value.ToString();
                states[key] = states.TryGetValue(key, out var n) ? n + 1 : 1;
            }
        // the interface's share: laying out and listing every canvas once, as the update does each frame
        var uiItems = new List<UiDrawItem>(1024);
        // An untimed first call lets the list grow to its size before the 200 timed calls.
        UiSystem.Collect(uiItems);
        long u0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 200; i++) UiSystem.Collect(uiItems);
        double uiMs = Stopwatch.GetElapsedTime(u0).TotalMilliseconds / 200;
        Console.WriteLine($"  interface collect: {uiMs:F3} ms for {uiItems.Count} graphics");
        Console.WriteLine($"  {laid} queue places added on the walkable floor ({refused} lines stopped short at a wall)");
        // Math.Max(1, ...) avoids a division by zero when the run is shorter than 60 frames and no
        // sample was taken.
        Console.WriteLine($"  {Crowd} visitors target (at least {minLive} live every frame), {level.Zones.Length} zones, {stalls} stalls / {lines} lines, {served - servedBefore} visits ended, {(double)movingSum / Math.Max(1, movingSamples):F0} walking on average (the counters set the pace)");
        Console.WriteLine("  states at the end: " + string.Join(", ", states.Select(kv => kv.Key + " " + kv.Value)));
        Console.WriteLine($"  frame over {MeasuredSeconds / 60:F0} min of game time: average {avg:F3} ms, worst {worst:F2} ms  (limit: average 1 ms)");
        Console.WriteLine("  per-minute averages (ms): " + string.Join(" ", minuteAvg.ConvertAll(v => v.ToString("F3"))));
        Console.WriteLine("  live heap after each minute (MB): " + string.Join(" ", heap.ConvertAll(v => (v / 1048576.0).ToString("F1"))));
        // steady growth: the second half of the run keeps climbing well past the first half's level
        long firstHalf = heap[heap.Count / 2], last = heap[^1];
        double growth = (last - firstHalf) / 1048576.0;
        Console.WriteLine($"  heap change over the last 5 minutes: {growth:F1} MB");
        Console.WriteLine(avg <= 1.0 && growth < 2.0 ? "  OK" : "  OVER BUDGET");
    }

    /// <summary>
    /// Finalizers run between the two collections, so the second one can free objects that were
    /// kept alive just for their finalizer. What remains is close to the memory still referenced.
    /// </summary>
    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    // the player's and workers' stocking stands in: the shelf is filled up again
    static void Restock(StoreStallBehaviour stall)
    {
        if (!stall.IsOpened || stall.storageContainerTea == null) return;
        // itemCount is both the number of products and the index of the next free position, so it
        // rises only after the product has been placed. A full shelf costs one comparison and
        // creates nothing.
        while (stall.itemCount < stall.positions.Count)
        {
            var product = new GameObject("Product", stall.storageContainerTea);
            // The product takes the type the stall currently asks for, so that it matches what its
            // visitors come to fetch.
            product.AddComponent<ItemDetails>().itemType = stall.currentRequiredOrder;
            product.AddComponent<ShapeRenderer>().Size = new Vector3(0.3f);
            product.Transform.Position = stall.positions[stall.itemCount].Position;
            stall.itemCount++;
        }
    }
}
