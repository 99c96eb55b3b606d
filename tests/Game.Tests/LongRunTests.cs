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
        Application.IsHeadless = true;
        Rand.Seed(2025);
        var run = LongRun.Start(GameSceneBuilder.Build(LevelFile.Load()), new HeadlessHost());
        Assert.Equal(14, run.Lines.Count);
        Assert.True(run.Hired > 0 && run.Cashiers > 0, "workers and cashiers are hired");

        // before shelves, workers and dispensers were mended, lines went quiet for minutes within this stretch
        var dead = run.Watch(15 * 60, 4 * 60);

        Assert.Empty(dead);
        foreach (var line in run.Lines) Assert.True(line.Sold > 10, line.Name + " sold " + line.Sold);
        lock (logs) Assert.DoesNotContain(logs, l => l.Level >= LogLevel.Warning);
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

    List<string> Warnings()
    {
        lock (logs) return logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
    }
}
