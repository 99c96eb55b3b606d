using System.Diagnostics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

namespace Bench;

/// <summary>
/// Hired workers in the shipped first zone with its shoe stall, dispenser and counter open and a
/// cashier at the till, in the headless host: visitors come and buy, so the shelf empties and the
/// workers really deliver. 0 and then 24 workers run for a minute of game time each (after a warm-up
/// past the runtime's tiered compiling). Prints the frame time, the bytes allocated per frame and the
/// deliveries, so the workers' own share shows as the difference.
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
        // a new store starts closed until the tutorial opens it
        if (!zone.IsOpened) zone.OnPurchaseCompleted();
        foreach (var s in zone.storeStallBehaviours) if (s.currentRequiredOrder == Item.Type.Shoes) Buy(s);
        foreach (var d in zone.dispensers) if (d.ItemType == Item.Type.Shoes) Buy(d);
        foreach (var t in zone.tableBehave)
            if (t is TakeawayCounterBehaviour { IsOpened: false } counter) { Buy(counter); break; }
        host.RunUntil(() => NavMeshController.IsNavMeshCalculated, 30);
        host.RunSeconds(1);
        // the cashier is bought once the counter stands
        foreach (var t in zone.tableBehave)
            if (t is TakeawayCounterBehaviour { CashierWorker: { IsOpened: false } cashier }) { Buy(cashier); break; }
        for (int i = 0; i < workers; i++) zone.UnlockNurse();
        // a steady stream of shoppers at the shoe stall
        var crowd = new BenchCrowd(level, 10);
        int deliveries = 0;
        var delivering = new HashSet<NurseBehaviour>();
        void Step()
        {
            crowd.TopUp();
            host.StepFrame();
            foreach (var w in zone.ActiveNurseBehaviours)
            {
                bool now = w.CurrentState == NurseStateMachineController.State.DeliveringItem;
                if (now && delivering.Add(w)) deliveries++;
                else if (!now) delivering.Remove(w);
            }
        }
        WarmUp.Run(Step, 20 * 60);

        const int frames = 60 * 60;
        int deliveriesBefore = deliveries, sold = 0;
        TutorialController.OnCustomerLeavingEvent += _ => sold++;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Step();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"  {workers,2} workers: {clock.Elapsed.TotalMilliseconds * 1000.0 / frames,8:0.0} us/frame, {bytes / (double)frames,8:0} B/frame allocated, {deliveries - deliveriesBefore} deliveries and {sold} visits ended in the minute");
    }

    static void Buy(IPurchaseObject target)
    {
        target.PlaceCurrency(target.PriceAmount - target.PlacedCurrencyAmount);
        target.OnPurchaseCompleted();
    }
}
