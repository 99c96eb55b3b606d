/*
 * Measures how long SaveController.Save holds up the calling thread, first with 200 made-up
 * records in a temporary folder, then with the game's store opened and staffed. In both parts a
 * timed round waits for the last write, marks the save as required and times only the Save call.
 * The first part also times the file write and the bare JSON conversion on this thread for
 * comparison. Both print OK or OVER BUDGET against a p95 of 1 ms, without touching the exit code.
 */
using System.Diagnostics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

namespace Bench;

/// <summary>
/// A save of 200 live records of about 1 KB of JSON each, and the game's own save of the whole store
/// (every zone and station bought, every worker hired): the main-thread part (the records' flush plus
/// the snapshot handed to the writer) against the file write that runs off the main thread.
/// </summary>
public sealed class SaveBench : IBenchmark
{
    public string Name => "Save";

    public sealed class StationRecord : ISaveObject
    {
        public int placedCurrencyAmount;
        public int upgradeLevel;
        public bool isOpened;
        public string objectName = "";
        public List<int> stock = new();
        public List<float> timers = new();

        /// <summary>
        /// Empty because the benchmark writes the fields directly, so they are already current when
        /// a save reads them.
        /// </summary>
        public void Flush() { }
    }

    const int Records = 200;
    /// <summary>SAVE_BENCH_LOAD=N keeps N other threads busy meanwhile, as other programs would.</summary>
    static readonly int Load = int.TryParse(Environment.GetEnvironmentVariable("SAVE_BENCH_LOAD"), out var n) && n > 0 ? n : 0;

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "halvorn-save-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // Set before Initialise, so the save file lands in the temporary folder that is deleted at
        // the end.
        Application.PersistentDataPath = dir;
        try
        {
            // With autosave off, the only saves in the timed rounds are the ones requested here.
            SaveController.Initialise(0f, useAutoSave: false, clearSave: true);
            var records = new StationRecord[Records];
            for (int i = 0; i < Records; i++)
            {
                var r = SaveController.GetSaveObject<StationRecord>("station:" + i)!;
                r.objectName = "Zone " + (i / 20) + " Stall " + i;
                // Fills the list with a repeating run of small values: 0, 7, 14, 21, 5 and so on,
                // each below 23.
                for (int k = 0; k < 200; k++) r.stock.Add(k * 7 % 23);
                for (int k = 0; k < 60; k++) r.timers.Add(k * 0.37f);
                records[i] = r;
            }
            int jsonBytes = Json.ToJson(records[0]).Length;

            // warm up JIT and the writer
            for (int i = 0; i < 20; i++) Change(records, i);
            SaveController.WaitForWrites();

            // Started after the warm-up and disposed when the try block ends, so the load also
            // covers the two comparison loops below. With a Load of 0 no thread starts.
            using var load = new BusyThreads(Load);
            // These counts are process-wide, so collections caused by other threads are included.
            // A gen0 count also contains the gen1 and gen2 collections.
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            const int rounds = 200;
            var main = new double[rounds];
            long allocated = 0;
            for (int round = 0; round < rounds; round++)
            {
                // Without this wait, the write of the previous round could still be running during
                // the timed call.
                SaveController.WaitForWrites();
                // Gives every record a new value each round: record 5 holds 5, then 1005, then
                // 2005.
                for (int i = 0; i < Records; i++) records[i].placedCurrencyAmount = round * 1000 + i;
                SaveController.MarkAsSaveIsRequired();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                SaveController.Save();
                long t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                main[round] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            }
            SaveController.WaitForWrites();
            gc0 = GC.CollectionCount(0) - gc0; gc1 = GC.CollectionCount(1) - gc1; gc2 = GC.CollectionCount(2) - gc2;

            // the writer's own cost, measured on this thread for comparison
            var root = SaveController.Root!;
            var write = new double[40];
            for (int i = 0; i < write.Length; i++)
            {
                // Taken before the clock starts, so only serializing and writing are timed. The
                // write goes to a file name of its own, which leaves the real save file as it was
                // for the size read below.
                var snap = root.FlushToSnapshot();
                long t0 = Stopwatch.GetTimestamp();
                Serializer.BinarySerializeToPath(snap, Path.Combine(dir, "bench-write"));
                write[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }

            // for scale: only turning the same records into JSON, one after another on one thread
            var bare = new double[rounds];
            for (int round = 0; round < rounds; round++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < Records; i++) Json.ToJson(records[i], typeof(StationRecord));
                bare[round] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(bare);

            // Sorting in place makes index 0 the minimum, the last index the maximum and index 190
            // of 200 the p95.
            Array.Sort(main);
            Array.Sort(write);
            long fileBytes = new FileInfo(Path.Combine(dir, SaveController.SAVE_FILE_NAME)).Length;
            Console.WriteLine($"  {Records} records, {jsonBytes} bytes of JSON each, file {fileBytes / 1024} KB, {Load} other threads kept busy");
            Console.WriteLine($"  main thread (flush + copies + hand-over): min {main[0]:F3} ms, median {main[rounds / 2]:F3} ms, p95 {main[rounds * 95 / 100]:F3} ms, max {main[^1]:F3} ms  (limit p95 1 ms)");
            Console.WriteLine($"  for scale, the same JSON made on one thread alone: min {bare[0]:F3} ms, median {bare[rounds / 2]:F3} ms");
            Console.WriteLine($"  collections during the {rounds} saves: gen0 {gc0}, gen1 {gc1}, gen2 {gc2}");
            Console.WriteLine($"  main thread allocates {allocated / rounds / 1024} KB per save (the records' private copies)");
            Console.WriteLine($"  file write off the main thread (JSON of the copies, checksum, write, flush to disk, rename): median {write[write.Length / 2]:F3} ms");
            Console.WriteLine(main[rounds * 95 / 100] <= 1.0 ? "  OK" : "  OVER BUDGET (p95 limit 1 ms)");
        }
        finally
        {
            // Lets the writer finish before its folder is deleted. An IOException from the
            // deletion is ignored, so a leftover folder does not fail the benchmark.
            SaveController.WaitForWrites();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        RunGameSave();
    }

    /// <summary>The shipped store, all of it bought and staffed, saved the way the autosave does.</summary>
    static void RunGameSave()
    {
        using var store = new BenchStore("save-game", quiet: true, headless: true);
        Rand.Seed(7);
        var level = GameSceneBuilder.Build(LevelFile.Load());
        var host = new HeadlessHost();
        host.StepFrames(2);
        BusyStore.OpenEverything(level);
        host.RunUntil(() => NavMeshController.IsNavMeshCalculated, 30);
        host.RunSeconds(1);
        BusyStore.HireEveryone(level);
        host.RunSeconds(5);
        SaveController.WaitForWrites();

        const int rounds = 300;
        var main = new double[rounds];
        // Runs 320 rounds and drops the first 20: round 20 fills main[0] and round 319 fills
        // main[299].
        for (int round = 0; round < rounds + 20; round++)
        {
            host.StepFrames(3);
            SaveController.WaitForWrites();
            SaveController.MarkAsSaveIsRequired();
            long t0 = Stopwatch.GetTimestamp();
            SaveController.Save();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (round >= 20) main[round - 20] = ms;
        }
        // The last write must be finished before the file's length is read.
        SaveController.WaitForWrites();
        Array.Sort(main);
        int records = SaveController.Root!.saveObjectsList.Count;
        long fileBytes = new FileInfo(SaveController.SaveFilePath).Length;
        Console.WriteLine($"  the game's own save, whole store: {records} records, file {fileBytes / 1024} KB");
        Console.WriteLine($"  main thread: median {main[rounds / 2]:F3} ms, p95 {main[rounds * 95 / 100]:F3} ms, max {main[^1]:F3} ms");
        Console.WriteLine(main[rounds * 95 / 100] <= 1.0 ? "  OK" : "  OVER BUDGET (p95 limit 1 ms)");
    }

    /// <summary>
    /// Makes one warm-up save. Adding round gives each record a different value from the call
    /// before, as the timed rounds do.
    /// </summary>
    static void Change(StationRecord[] records, int round)
    {
        for (int i = 0; i < records.Length; i++) records[i].placedCurrencyAmount = round + i;
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save();
    }

    sealed class BusyThreads : IDisposable
    {
        /// <summary>
        /// Volatile so the spinning threads see the change; otherwise the loop could keep using an
        /// old value and Join would not return.
        /// </summary>
        volatile bool stop;
        readonly List<Thread> threads = new();

        public BusyThreads(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Background threads do not keep the process alive if Dispose is not reached.
                var t = new Thread(() => { double x = 1; while (!stop) x = Math.Sqrt(x + 1); }) { IsBackground = true };
                t.Start();
                threads.Add(t);
            }
        }

        public void Dispose()
        {
            // Must come before the joins, since a thread ends only once it sees stop.
            stop = true;
            foreach (var t in threads) t.Join();
        }
    }
}
