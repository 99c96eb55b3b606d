using Engine;
using Engine.Testing;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The whole store left to itself. The four-hour run is the LongRun benchmark (run by CI); here a
/// shorter stretch of the same run, and the warning a stuck visitor leaves in the log.
/// </summary>
public class LongRunTests : ShippedGameFixture
{
    [Fact]
    public void Every_line_of_the_whole_store_keeps_selling_for_fifteen_game_minutes()
    {
        Application.IsRepeatable = true;
        List<string> dead;
        LongRun run;
        try
        {
            Rand.Seed(2025);
            run = LongRun.Start(GameSceneBuilder.Build(LevelFile.Load()), new HeadlessHost());
            Assert.Equal(14, run.Lines.Count);
            Assert.True(run.Hired > 0 && run.Cashiers > 0, "workers and cashiers are hired");

            // before shelves, workers and dispensers were mended, lines went quiet for minutes within this stretch
            dead = run.Watch(15 * 60, 4 * 60);
        }
        finally
        {
            Application.IsRepeatable = false;
        }

        Assert.Empty(dead);
        foreach (var line in run.Lines) Assert.True(line.Sold > 10, line.Name + " sold " + line.Sold);
        Assert.Empty(run.StuckAgents(VisitorBehaviour.STUCK_WARNING_SECONDS / 2));
        lock (logs) Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_visitor_that_waits_ten_minutes_at_an_empty_stall_is_logged_once_with_its_line()
    {
        var shop = ShoeShopWithStall();
        var stall = shop.storeStallBehaviours[0];
        var visitor = LevelController.SpawnVisitor()!;
        var spawner = shop.visitorSpawners[0];
        visitor.Initialise(spawner, spawner.Transform.Position, System.Numerics.Quaternion.Identity, shop, shop.stallQueuePoints[0], SpawnerType.None, false);

        // nobody stocks the shelf: the visitor stands in its line for good
        StepSeconds(9 * 60);
        Assert.Equal(VisitorStateMachineController.State.Waiting, visitor.State.Value);
        Assert.Empty(Warnings());

        StepSeconds(2 * 60);
        var warning = Assert.Single(Warnings());
        Assert.Contains(visitor.Name, warning);
        Assert.Contains(stall.Name, warning);

        StepSeconds(3 * 60);
        Assert.Single(Warnings());
    }

    [Fact]
    public void Two_headless_runs_of_one_seed_end_with_identical_saves()
    {
        var first = PlayWholeStore(seed: 11);
        var second = PlayWholeStore(seed: 11);

        Assert.True(first.Sold > 100, "the run sold " + first.Sold);
        Assert.Equal(first.Sold, second.Sold);
        Assert.Equal(first.Save, second.Save);
    }

    /// <summary>
    /// One repeatable headless run, as <c>--headless --seed</c> makes it: the game booted with its save,
    /// the whole store bought and staffed, three game minutes of trade, then quit (which saves).
    /// </summary>
    static (byte[] Save, int Sold) PlayWholeStore(int seed)
    {
        Runtime.ResetAll();
        string dir = Path.Combine(Path.GetTempPath(), "halvorn-repeat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Application.PersistentDataPath = dir;
        Application.IsHeadless = true;
        Application.IsRepeatable = true;
        try
        {
            Rand.Seed(seed);
            LongRun.PastTheTutorial();
            GameEntry.Boot();
            var host = new HeadlessHost();
            Assert.True(host.RunUntil(() => GameLoadingController.IsReadyToHide, maxSeconds: 10));
            var run = LongRun.Start(LevelController.CurrentLevel!, host);
            run.Watch(3 * 60, double.MaxValue);
            int sold = 0;
            foreach (var line in run.Lines) sold += line.Sold;
            Runtime.Quit();
            Assert.True(SaveController.WaitForWrites());
            return (File.ReadAllBytes(Path.Combine(dir, SaveController.SAVE_FILE_NAME)), sold);
        }
        finally
        {
            Application.IsRepeatable = false;
            Application.IsHeadless = false;
            Runtime.ResetAll();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    List<string> Warnings()
    {
        lock (logs) return logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
    }
}
