/*
 * Boots the whole game in the headless host and steers it only through simulated pointer input, so
 * walking, collecting, buying and saving are tested together. A run starts with BootGame and ends
 * with Runtime.Quit followed by EndRun. The first test then boots a second time and reads the
 * purchase back from what the first run saved.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>The real game in the headless host, played with the pointer the way a person would.</summary>
public sealed class PlayerEndToEndTests : ShippedGameFixture
{
    [Fact]
    public void From_a_fresh_save_the_player_walks_to_the_money_then_buys_the_first_station_and_it_stays_bought()
    {
        var host = BootGame();
        var level = LevelController.CurrentLevel!;
        var shop = level.Zones[0];
        var stack = shop.moneyStackBehaviour!;
        var first = shop.tableBehave[0];
        Assert.False(first.IsOpened);
        Assert.True(stack.CollectedMoney > 0);
        int money = CurrenciesController.Get(Currency.Type.Money);

        Assert.True(WalkTo(host, stack.Transform.Position), "the player reaches the money stack");
        host.RunSeconds(2);
        // The stack must bring in at least the first table's price, because the purchase below is
        // paid from this money.
        Assert.True(CurrenciesController.Get(Currency.Type.Money) >= money + first.PriceAmount, "the welcome money is collected");
        Assert.Equal(0, stack.CollectedMoney);

        var area = first.PurchaseAreaBehaviour!;
        Assert.True(WalkTo(host, area.Transform.Position, within: 0.4f), "the player reaches the first purchase area");
        host.RunSeconds(3);
        Assert.True(first.IsOpened);
        // The player still stands in the area here, so the completed purchase itself must have
        // cleared the active object.
        Assert.Null(PlayerBehavior.playerBehavior!.ActivePurchaseObject);
        Assert.Empty(Errors());

        host.RunSeconds(1);
        Runtime.Quit();
        EndRun();

        BootGame();
        Assert.True(LevelController.CurrentLevel!.Zones[0].tableBehave[0].IsOpened, "the station is still open after a restart");
        Runtime.Quit();
        EndRun();
    }

    [Fact]
    public void Walking_into_a_wall_slides_along_it_and_never_leaves_the_floor()
    {
        var host = BootGame();
        var player = PlayerBehavior.playerBehavior!;
        Assert.True(NavMesh.IsWalkable(player.Transform.Position));
        // hold the stick down-left for a long while: the player ends against the shop's walls, still on the floor
        Input.SimulatePointerDown(StickBase);
        host.StepFrame();
        Input.SimulatePointerMove(StickBase + new Vector2(-140f, -60f));
        for (int i = 0; i < 600; i++)
        {
            // The floor is checked after each frame, so a single step outside fails even if the
            // player is back on it later.
            host.StepFrame();
            Assert.True(NavMesh.IsWalkable(player.Transform.Position), "left the floor at frame " + i);
        }
        Input.SimulatePointerUp();
        host.StepFrames(2);
        Assert.False(player.IsRunning);
        Runtime.Quit();
        EndRun();
    }
}
