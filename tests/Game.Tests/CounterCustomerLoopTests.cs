/*
 * Plays one complete sale in the booted game and checks each stage. The stall and counter are
 * opened, one pair of shoes is stocked and the player is put at the till before the spawner
 * starts, so that the visitor can be served. Two timed waits then follow the visitor, first until
 * money lies in the counter's stack and then until the visitor is gone. Last, the player walks to
 * the pile and the balance must grow by the same reward.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>The whole customer round in the real game: spawn, stall, till, shoe box, payment, money collected.</summary>
public sealed class CounterCustomerLoopTests : ShippedGameFixture
{
    /// <summary>Moves the player through clear floor, one straight leg at a time.</summary>
    static void Go(HeadlessHost host, params Vector3[] legs)
    {
        var player = PlayerBehavior.playerBehavior!.Transform;
        foreach (var leg in legs)
        {
            // The position is set directly, so the callers choose legs that go round the counters.
            // The three frames give the game time to notice the player at each stop.
            player.Position = leg;
            host.StepFrames(3);
        }
    }

    [Fact]
    public void A_visitor_buys_is_billed_at_the_manned_till_gets_a_shoe_box_pays_and_the_player_collects_the_money()
    {
        var host = BootGame();
        var shop = LevelController.CurrentLevel!.Zones[0];
        var stall = shop.storeStallBehaviours[0];
        var counter = shop.takeawayCounter[0];
        // The stall may already be open when the level starts, and then there is nothing to buy.
        if (!stall.IsOpened) Buy(stall);
        counter.Unlock();
        Buy(counter);
        Assert.True(counter.IsOpened);
        VisitorFlowTests.Stock(stall, 1);

        // the player mans the till behind the counter, reached along the back wall
        var till = counter.cashier!.Transform.Position;
        Go(host, new Vector3(4f, 0f, -5.5f), new Vector3(till.X, 0f, -5.5f), till);
        Assert.True(counter.cashier.isCashierPresent, "the player stands at the till");
        Assert.Equal(Cashier.PresentColor, counter.CashierWorker!.borderImage!.Color);

        var spawner = shop.visitorSpawners[0];
        spawner.StartAutoSpawn(0f, false);
        Assert.True(host.RunUntil(() => spawner.SpawnedVisitors.Count > 0, maxSeconds: 10), "a visitor arrives");
        var visitor = spawner.SpawnedVisitors[0];
        Assert.Equal(Item.Type.Shoes, visitor.RequiredOrder);

        var stack = counter.GetMoneyStack()!;
        // These stages pass while the game runs, so the polled condition records each one when it
        // is seen; checking afterwards could come too late.
        bool tookProduct = false, billed = false, boxInHands = false;
        Assert.True(host.RunUntil(() =>
        {
            if (visitor.QuantityReceived == 1) tookProduct = true;
            if (visitor.State.Value == VisitorStateMachineController.State.Paying && visitor.FirstInQueue) billed = true;
            var hands = visitor.CarryingContainer;
            if (hands != null && hands.GameObject.GetComponentInChildren<ShoeBox>() != null) boxInHands = true;
            return stack.CollectedMoney > 0;
        }, maxSeconds: 60), "the visitor pays into the counter's money stack");
        Assert.True(tookProduct, "the visitor took its shoes from the stall");
        Assert.True(billed, "the visitor was billed at the head of the line");
        // The expected sum uses the game's own rounding and the level's multiplier, so a change to
        // the reward data does not break the test.
        int reward = VisitorBehaviour.RoundedAmount(LevelController.ProfitMultiplier, ProductRewards.GetReward(Item.Type.Shoes));
        Assert.Equal(reward, stack.CollectedMoney);

        // The first wait ends as soon as money appears, which may be before the box reaches the
        // visitor's hands, so this one goes on looking for it.
        Assert.True(host.RunUntil(() =>
        {
            var hands = visitor.CarryingContainer;
            if (hands != null && hands.GameObject.GetComponentInChildren<ShoeBox>() != null) boxInHands = true;
            return !visitor.GameObject.ActiveSelf;
        }, maxSeconds: 40), "the visitor leaves the store");
        Assert.True(boxInHands, "the shoes went into a shoe box in the visitor's hands");

        // the player walks round the counter to its money and picks it up
        int money = CurrenciesController.Get(Currency.Type.Money);
        var pile = stack.Transform.Position;
        Go(host, new Vector3(till.X, 0f, pile.Z), pile);
        host.RunSeconds(2);
        Assert.Equal(0, stack.CollectedMoney);
        Assert.Equal(money + reward, CurrenciesController.Get(Currency.Type.Money));
        Assert.Empty(Errors());
        Runtime.Quit();
        EndRun();
    }
}
