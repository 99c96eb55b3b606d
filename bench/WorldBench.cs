/*
 * Measures two costs: building the scene up to a live level, and the part of a save that holds up
 * the calling thread. Run builds the scene twelve times from an empty save folder, then keeps the
 * level of the last round, buys everything in it and times 300 saves. The second half therefore
 * depends on the first. Saves go to a temporary folder of this process, which is deleted at the
 * end once the writer is idle. Each half prints its own verdict.
 */
using System.Diagnostics;
using Engine;
using Halvorn;

namespace Bench;

/// <summary>
/// The store world: building the game scene from data/level.json until the level has been created
/// (two frames: game start, then the level), measured after the
/// loading scene's own start-up read, as in the game,, and the main-thread part of a save with every zone
/// and station opened (level flush, snapshot and hand-over to the writer).
/// </summary>
public sealed class WorldBench : IBenchmark
{
    public string Name => "World";

    public void Run()
    {
        // The process id keeps two runs on one machine from deleting each other's saves.
        var dir = Path.Combine(Path.GetTempPath(), "halvorn-world-bench-" + Environment.ProcessId);
        try
        {
            // the loading scene has read its start-up settings before the game scene builds
            ProjectInitSettings.Load();
            var build = new double[12];
            for (int i = 0; i < build.Length; i++)
            {
                // Reset and empty folder come before the clock, so each round starts as a new
                // store and pays neither for clearing the last one nor for reading its save.
                Runtime.ResetAll();
                Fresh(dir);
                long t0 = Stopwatch.GetTimestamp();
                var data = LevelFile.Load();
                long t1 = Stopwatch.GetTimestamp();
                var level = GameSceneBuilder.Build(data);
                long t2 = Stopwatch.GetTimestamp();
                Runtime.Step(1f / 60f);
                long t3 = Stopwatch.GetTimestamp();
                Runtime.Step(1f / 60f);
                // Taken before anything is printed, so console output does not count as build
                // time.
                build[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i == 0) Console.WriteLine($"  cold: read {Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds:F1} ms, build {Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds:F1} ms, game start {Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds:F1} ms, level {Stopwatch.GetElapsedTime(t3).TotalMilliseconds:F1} ms");
                // Guards the figure: if the level took more than two frames to appear, the time
                // above would cover only part of the work.
                if (LevelController.CurrentLevel != level) throw new InvalidOperationException("the level was not created in two frames");
            }
            double cold = build[0];
            // The range makes a copy, so sorting it leaves build untouched. It holds 11 values,
            // which puts the median at index 5.
            var warm = build[1..];
            Array.Sort(warm);
            int shapes = ShapeRenderer.ActiveCount;
            Console.WriteLine($"  scene build to the first frame of the level: cold {cold:F1} ms, warm median {warm[warm.Length / 2]:F1} ms, max {warm[^1]:F1} ms  (limit 150 ms; {shapes} shapes live)");
            Console.WriteLine(cold <= 150.0 ? "  OK" : "  OVER BUDGET");

            // a store with everything bought
            var all = LevelController.CurrentLevel!;
            SaveController.WaitForWrites();
            foreach (var zone in all.Zones)
            {
                // The zone is opened before its stations are paid for and completed one by one.
                if (!zone.IsOpened) zone.OnPurchaseCompleted();
                for (int i = 0; i < zone.tableBehave.Length; i++)
                {
                    var t = zone.tableBehave[i];
                    t.PlaceCurrency(t.PriceAmount);
                    t.OnPurchaseCompleted();
                }
                zone.AutoMachine?.OnPurchaseCompleted();
            }
            // One second of game time lets the purchases take effect before the open stations are
            // counted.
            for (int i = 0; i < 60; i++) Runtime.Step(1f / 60f);
            int opened = 0;
            foreach (var zone in all.Zones) foreach (var t in zone.tableBehave) if (t.IsOpened) opened++;

            // Thirty untimed saves first, so that compiling the save code does not show up in the
            // measured rounds.
            for (int i = 0; i < 30; i++) { SaveController.WaitForWrites(); SaveController.MarkAsSaveIsRequired(); SaveController.Save(); }
            const int rounds = 300;
            var main = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                // Waiting outside the clock keeps the previous round's write from overlapping the
                // save being timed. Adding 1 to a station, in a different zone each round in turn,
                // gives the save a change to record.
                SaveController.WaitForWrites();
                all.Zones[r % all.Zones.Length].tableBehave[0].OnMoneyAdded(1);
                SaveController.MarkAsSaveIsRequired();
                long t0 = Stopwatch.GetTimestamp();
                SaveController.Save();
                main[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            SaveController.WaitForWrites();
            Array.Sort(main);
            int jsonBytes = Json.ToJson(LevelController.LevelSaveData!).Length;
            // After sorting 300 values the median is index 150 and p95 is index 300 * 95 / 100 =
            // 285.
            Console.WriteLine($"  level save with {all.Zones.Length} zones and {opened} stations open ({jsonBytes} bytes of JSON): flush + snapshot median {main[rounds / 2]:F3} ms, p95 {main[rounds * 95 / 100]:F3} ms, max {main[^1]:F3} ms  (limit 2 ms)");
            Console.WriteLine(main[rounds / 2] <= 2.0 ? "  OK" : "  OVER BUDGET");
        }
        finally
        {
            // The writer must be done before its folder is removed. A folder that still cannot be
            // deleted is left behind and does not hide the benchmark's result.
            SaveController.WaitForWrites();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Empties the folder and recreates it before pointing the engine's save path at it, so the
    /// next load finds a folder that exists and holds no save.
    /// </summary>
    static void Fresh(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        Application.PersistentDataPath = dir;
        Application.IsHeadless = true;
    }
}
