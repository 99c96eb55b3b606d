using System.Diagnostics;
using Engine;
using Halvorn;

namespace Bench;

/// <summary>Pooled take/return of 10,000 objects once the pool has grown, and the short-number format.</summary>
public sealed class FrameworkBench : IBenchmark
{
    public string Name => "Framework";

    public void Run()
    {
        PoolTakeReturn();
        CurrencyFormat();
    }

    static void PoolTakeReturn()
    {
        const int count = 10_000;
        var pool = new Pool(new PoolSettings("Bench", new Prefab("Bill", () => new GameObject()), 16, true));
        var taken = new GameObject[count];

        // The first rounds grow the pool to its working size and warm the code up. The runtime only
        // recompiles hot methods fully after a quiet spell, so keep cycling for half a second: without
        // that the timed rounds ran partly unoptimised code and the figures said little about steady play.
        var warm = Stopwatch.StartNew();
        for (int round = 0; round < 10 || warm.ElapsedMilliseconds < 500; round++) Cycle(pool, taken);

        const int rounds = 20;
        long bestTake = long.MaxValue, bestReturn = long.MaxValue, totalTake = 0, totalReturn = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < rounds; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            TakeAll(pool, taken);
            long t1 = Stopwatch.GetTimestamp();
            ReturnAll(taken);
            long t2 = Stopwatch.GetTimestamp();
            bestTake = Math.Min(bestTake, t1 - t0);
            bestReturn = Math.Min(bestReturn, t2 - t1);
            totalTake += t1 - t0;
            totalReturn += t2 - t1;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The engine's own cost of switching 10,000 bare objects on and off, for comparison.
        var bare = new GameObject[count];
        for (int i = 0; i < count; i++) bare[i] = new GameObject("Bare");
        long bestBare = long.MaxValue;
        for (int round = 0; round < 10; round++) SwitchAll(bare);
        for (int round = 0; round < rounds; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            SwitchAll(bare);
            bestBare = Math.Min(bestBare, Stopwatch.GetTimestamp() - t0);
        }

        Console.WriteLine($"pool take {count:N0}: best {Ms(bestTake):F3} ms, mean {Ms(totalTake) / rounds:F3} ms");
        Console.WriteLine($"pool return {count:N0} (switch off): best {Ms(bestReturn):F3} ms, mean {Ms(totalReturn) / rounds:F3} ms");
        Console.WriteLine($"allocated {allocated} bytes over {rounds} rounds once grown; pool size {pool.PooledObjects.Count}");
        Console.WriteLine($"engine alone, SetActive off+on of {count:N0} bare objects: best {Ms(bestBare):F3} ms");
    }

    // The timed loops live in their own small methods so the warm-up optimises exactly the code
    // that is timed (a loop left in the long method above ran unoptimised in the first timed round).
    static void Cycle(Pool pool, GameObject[] taken)
    {
        TakeAll(pool, taken);
        ReturnAll(taken);
    }

    static void TakeAll(Pool pool, GameObject[] taken)
    {
        for (int i = 0; i < taken.Length; i++) taken[i] = pool.GetPooledObject(true)!;
    }

    static void ReturnAll(GameObject[] taken)
    {
        for (int i = 0; i < taken.Length; i++) taken[i].SetActive(false);
    }

    static void SwitchAll(GameObject[] objects)
    {
        for (int i = 0; i < objects.Length; i++) objects[i].SetActive(false);
        for (int i = 0; i < objects.Length; i++) objects[i].SetActive(true);
    }

    static void CurrencyFormat()
    {
        const int count = 1_000_000;
        var rng = new Random(1);
        var amounts = new int[count];
        for (int i = 0; i < count; i++) amounts[i] = (int)Math.Min(int.MaxValue, Math.Pow(10, rng.NextDouble() * 9.4)) * (i % 17 == 0 ? -1 : 1);

        long chars = 0;
        for (int i = 0; i < 100_000; i++) chars += CurrenciesHelper.Format(amounts[i]).Length;

        long strings = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            var text = CurrenciesHelper.Format(amounts[i]);
            chars += text.Length;
            strings += StringBytes(text.Length);
        }
        long ticks = Stopwatch.GetTimestamp() - t0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"CurrenciesHelper.Format x{count:N0}: {Ms(ticks):F1} ms ({Ms(ticks) * 1e6 / count:F0} ns each), " +
                          $"allocated {allocated} bytes, of which the returned strings {strings} bytes (checksum {chars})");
    }

    // A string object on 64-bit .NET: header, length, 2 bytes a char and a terminator, rounded up to 8.
    // (Texts of small numbers come from the runtime's cache, so the real figure can be lower.)
    static long StringBytes(int length) => (22 + 2 * length + 7) / 8 * 8;

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
