using System.Diagnostics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

namespace Bench;

/// <summary>
/// Hired workers in the shipped first zone with its shoe stall and dispenser open, in the headless
/// host: 0 and then 24 workers run their picking and delivering loops for a minute of game time each.
/// Prints the frame time and the bytes allocated per frame, so the workers' own share shows as the difference.
/// </summary>
public sealed class StaffBench : IBenchmark
{
    public string Name => "Staff";

    public void Run()
    {
        foreach (int workers in new[] { 0, 24 }) Measure(workers);
    }

    static void Measure(int workers)
    {
        using var store = new BenchStore("staff", quiet: true);
        Rand.Seed(7);

        var level = GameSceneBuilder.Build(LevelFile.Load());
        var host = new HeadlessHost();
        host.StepFrames(2);
        var zone = level.Zones[0];
        foreach (var s in zone.storeStallBehaviours) if (s.currentRequiredOrder == Item.Type.Shoes) Buy(s);
        foreach (var d in zone.dispensers) if (d.ItemType == Item.Type.Shoes) Buy(d);
        host.RunUntil(() => NavMeshController.IsNavMeshCalculated, 30);
        foreach (var s in zone.visitorSpawners) s.DisableAutoSpawn();
        for (int i = 0; i < workers; i++) zone.UnlockNurse();
        host.RunSeconds(20);

        const int frames = 60 * 60;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.StepFrames(1);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int delivering = 0;
        foreach (var w in zone.ActiveNurseBehaviours) if (w.CurrentState == NurseStateMachineController.State.DeliveringItem) delivering++;
        Console.WriteLine($"  {workers,2} workers: {clock.Elapsed.TotalMilliseconds * 1000.0 / frames,8:0.0} us/frame, {bytes / (double)frames,8:0} B/frame allocated, {delivering} delivering at the end");
    }

    static void Buy(IPurchaseObject target)
    {
        target.PlaceCurrency(target.PriceAmount - target.PlacedCurrencyAmount);
        target.OnPurchaseCompleted();
    }
}
