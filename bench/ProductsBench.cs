using System.Diagnostics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

namespace Bench;

/// <summary>
/// The first zone's dispensers and stalls at work: frames while the machines sit full, frames of a
/// refill pass after they were emptied, and a stall taking units off a worker, with the bytes each allocates.
/// </summary>
public sealed class ProductsBench : IBenchmark
{
    public string Name => "Products";

    public void Run()
    {
        using var store = new BenchStore("products", headless: true);
        var level = GameSceneBuilder.Build(LevelFile.Load());
        var clock = Stopwatch.StartNew();
        while (!NavMeshController.IsNavMeshCalculated && clock.Elapsed.TotalSeconds < 20) { Runtime.Step(1f / 60f); Thread.Sleep(1); }
        var shop = level.Zones[0];
        for (int i = 0; i < shop.visitorSpawners.Length; i++) shop.visitorSpawners[i].GameObject.SetActive(false);
        foreach (var s in shop.storeStallBehaviours) { s.PlaceCurrency(s.PriceAmount); s.OnPurchaseCompleted(); Steps(40); }
        foreach (var d in shop.dispensers) if (!d.IsOpened) { d.PlaceCurrency(d.PriceAmount); d.OnPurchaseCompleted(); Steps(40); }
        Steps(60 * 20);
        int stocked = 0;
        foreach (var d in shop.dispensers) stocked += d.CupsAvailable.Count;
        Console.WriteLine($"  {shop.dispensers.Length} dispensers, {stocked} units stocked");

        Measure("full machines waiting for their next pass", 600, null);

        // empty every machine just before its next pass, then time the frames of the refill
        Measure("frames around a refill pass (machines emptied first)", 60 * 16, () =>
        {
            foreach (var d in shop.dispensers)
                while (d.CupsAvailable.Count > 0) d.RemoveCup(0)!.SetActive(false);
        });
        stocked = 0;
        foreach (var d in shop.dispensers) stocked += d.CupsAvailable.Count;
        Console.WriteLine($"  {stocked} units stocked again after the pass");
    }

    static void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(1f / 60f);
    }

    static void Measure(string what, int frames, Action? before)
    {
        before?.Invoke();
        var frame = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long f0 = Stopwatch.GetTimestamp();
            Runtime.Step(1f / 60f);
            frame[i] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(frame);
        Console.WriteLine($"  {what}: median {frame[frames / 2]:F3} ms, p99 {frame[frames * 99 / 100]:F3} ms, max {frame[^1]:F3} ms, {bytes / frames} bytes per frame (all systems)");
    }
}
