/*
 * Checks the rules behind a visitor: which product and stall it is given, which look it wears,
 * what it pays, and how it moves the tutorial on. The table, look and rounding tests read results
 * straight after a call, while the others step the game at 1/60 second and compare money with a
 * balance read beforehand. Regular visitors pay into the counter's money stack after being served,
 * whereas a VIP waits for the claim panel. Shelves are filled with VisitorFlowTests.Stock, and
 * MyStall comes before each SpawnRandomVisitorSelfService.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>The visitor's order, looks, money and the way it pays at a manned counter.</summary>
public class VisitorTests : ShippedGameFixture
{
    /// <summary>
    /// The last column is the stall's index within its zone. It does not follow the product groups:
    /// in zone 0 Boxers1 has stall 4 while Shirts3 has 5. Within a zone the indices 0 to 13 each
    /// occur once, so no two slots share a stall.
    /// </summary>
    [Theory]
    [InlineData(0, SpawnerType.Shoes1, Item.Type.Shoes, 0)]
    [InlineData(0, SpawnerType.Shoes2, Item.Type.Shoes, 1)]
    [InlineData(0, SpawnerType.Shirts1, Item.Type.Shirts, 2)]
    [InlineData(0, SpawnerType.Shirts2, Item.Type.Shirts, 3)]
    [InlineData(0, SpawnerType.Shirts3, Item.Type.Shirts, 5)]
    [InlineData(0, SpawnerType.Shirts4, Item.Type.Shirts, 7)]
    [InlineData(0, SpawnerType.Boxers1, Item.Type.Boxers, 4)]
    [InlineData(0, SpawnerType.Boxers2, Item.Type.Boxers, 6)]
    [InlineData(0, SpawnerType.Ball1, Item.Type.Balls, 8)]
    [InlineData(0, SpawnerType.Ball2, Item.Type.Balls, 9)]
    [InlineData(0, SpawnerType.Cap1, Item.Type.Caps, 10)]
    [InlineData(0, SpawnerType.Cap2, Item.Type.Caps, 11)]
    [InlineData(0, SpawnerType.Sock1, Item.Type.Socks, 12)]
    [InlineData(0, SpawnerType.Sock2, Item.Type.Socks, 13)]
    [InlineData(1, SpawnerType.MakeUp1, Item.Type.MakeUp, 0)]
    [InlineData(1, SpawnerType.MakeUp2, Item.Type.MakeUp, 1)]
    [InlineData(1, SpawnerType.Perfume1, Item.Type.Perfume, 2)]
    [InlineData(1, SpawnerType.Perfume2, Item.Type.Perfume, 3)]
    [InlineData(1, SpawnerType.FaceBrush1, Item.Type.FaceBrush, 4)]
    [InlineData(1, SpawnerType.FaceBrush2, Item.Type.FaceBrush, 5)]
    [InlineData(1, SpawnerType.LipStick1, Item.Type.LipStick, 6)]
    [InlineData(1, SpawnerType.LipStick2, Item.Type.LipStick, 7)]
    [InlineData(1, SpawnerType.HairGel1, Item.Type.HairGel, 8)]
    [InlineData(1, SpawnerType.HairGel2, Item.Type.HairGel, 9)]
    [InlineData(1, SpawnerType.Cream1, Item.Type.Creame, 10)]
    [InlineData(1, SpawnerType.Cream2, Item.Type.Creame, 11)]
    [InlineData(1, SpawnerType.HairGel3, Item.Type.HairGel, 12)]
    [InlineData(1, SpawnerType.Perfume3, Item.Type.Perfume, 13)]
    public void Each_zone_and_stall_slot_orders_its_product_from_its_stall(int zone, SpawnerType type, Item.Type product, int stall)
    {
        Assert.True(OrderTable.TryGet(zone, type, out var order, out var index));
        Assert.Equal(product, order);
        Assert.Equal(stall, index);
    }

    /// <summary>
    /// A lookup needs zone and slot to match together: zone 2 has no entry for Shoes1, MakeUp1
    /// fails in zone 0 and Shoes1 in zone 1, and None has no entry in zone 0.
    /// </summary>
    [Theory]
    [InlineData(2, SpawnerType.Shoes1)]
    [InlineData(0, SpawnerType.MakeUp1)]
    [InlineData(1, SpawnerType.Shoes1)]
    [InlineData(0, SpawnerType.None)]
    public void Other_zones_and_slots_have_no_order(int zone, SpawnerType type) =>
        Assert.False(OrderTable.TryGet(zone, type, out _, out _));

    [Fact]
    public void A_line_the_scene_left_untyped_sells_what_its_own_stall_sells()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        var visitor = LevelController.SpawnVisitor()!;
        // The spawner is the first one but the line is the second, so the expected index 1 can
        // only come from the line. With SpawnerType.None the order table has no answer, and the
        // stall at the line's index supplies the product.
        visitor.Initialise(spawner, spawner.Transform.Position, Quaternion.Identity, shop, shop.stallQueuePoints[1], SpawnerType.None, false);
        Assert.Equal(shop.storeStallBehaviours[1].currentRequiredOrder, visitor.RequiredOrder);
        Assert.Equal(1, visitor.MyStallIndex);
    }

    [Fact]
    public void Six_regular_visitors_in_a_row_wear_the_three_looks_in_turn()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        var looks = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            var visitor = LevelController.SpawnVisitor()!;
            Assert.Equal(3, visitor.visitors.Count);
            visitor.Initialise(spawner, spawner.Transform.Position, Quaternion.Identity, shop, shop.stallQueuePoints[0], SpawnerType.Shoes1, false);
            looks.Add(visitor.ActiveModelIndex);
        }
        // The fourth visitor starts again at look 0. The list also begins at 0, so no regular
        // visitor may have taken a turn before the loop.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, looks);
    }

    [Fact]
    public void Vips_take_their_own_looks_in_turn_and_the_first_shows_the_lady_icon()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        var ladies = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            var vip = LevelController.SpawnVIP()!;
            vip.Initialise(spawner, spawner.Transform.Position, Quaternion.Identity, shop, shop.stallQueuePoints[0], SpawnerType.Shoes1, true);
            var arrow = vip.VipTargetIndicator!;
            // No frame has run since Initialise, so that call alone has to aim the arrow at the
            // VIP and show it.
            Assert.Same(vip.GameObject, arrow.point);
            Assert.True(arrow.GameObject.ActiveSelf);
            // Read inside the loop because VIPs of one shop use the same zone arrow, and the next
            // one may change its icon.
            ladies.Add(arrow.vipIcon!.GameObject.GetComponent<Image>()!.Sprite == Sprites.VipLady);
        }
        Assert.Equal(new[] { true, false, true }, ladies);
        Assert.Equal(0, VisitorBehaviour.index);
    }

    /// <summary>
    /// The rows tell rounding rules apart: 1.25 × 2 = 2.5 pays 2 and 1.5 × 3 = 4.5 pays 4, where
    /// rounding halves up would pay 3 and 5. 0.5 × 7 = 3.5 pays 4, where cutting off would pay 3.
    /// 1.25 × 4 and 1 × 5 are whole already.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 2, 2)]
    [InlineData(1.25f, 4, 5)]
    [InlineData(1f, 5, 5)]
    [InlineData(0.5f, 5, 2)]
    [InlineData(0.5f, 7, 4)]
    [InlineData(1.5f, 3, 4)]
    public void Money_from_the_profit_multiplier_rounds_halves_to_even(float multiplier, int reward, int paid) =>
        Assert.Equal(paid, VisitorBehaviour.RoundedAmount(multiplier, reward));

    [Fact]
    public void A_visitor_pays_its_counter_the_reward_of_its_product_once_served_for_the_full_time()
    {
        var shop = ShoeShopWithStall();
        var counter = shop.takeawayCounter[0];
        Buy(counter);
        var stack = counter.GetMoneyStack()!;
        int before = stack.CollectedMoney;
        // the player serves at the till
        var player = PlayerBehavior.playerBehavior!.Transform;
        var till = counter.cashier!.Transform.Position;
        var away = new Vector3(till.X, 0f, -7.4f);
        // The player stands at the till before the visitor is spawned, so the counter can already
        // be manned when the visitor gets there.
        player.Position = till;
        var stall = shop.storeStallBehaviours[0];
        VisitorFlowTests.Stock(stall, 1);
        var spawner = shop.visitorSpawners[0];
        spawner.MyStall();
        var visitor = spawner.SpawnRandomVisitorSelfService()!;

        // Starting from Disabled makes the loop run at least one step before the visitor's own
        // state is looked at.
        var state = VisitorStateMachineController.State.Disabled;
        for (int i = 0; i < 60 * 30 && state != VisitorStateMachineController.State.Paying; i++)
        {
            Runtime.Step(1f / 60f);
            state = visitor.State.Value;
        }
        Assert.Equal(VisitorStateMachineController.State.Paying, state);
        // Entering Paying already assigns the shop's counter line, before the visitor has reached
        // its head.
        Assert.Same(shop.cashCounterQueuePoint, visitor.CashCounter);

        // walk to the counter and get served; the player steps away in between and the service restarts
        for (int i = 0; i < 60 * 20 && !visitor.FirstInQueue; i++) Runtime.Step(1f / 60f);
        Assert.True(visitor.FirstInQueue, "the visitor reaches the head of the counter's line");
        StepSeconds(2f);
        player.Position = away;
        // Gives the counter time to notice that the player is gone before IsManned is read.
        StepSeconds(1f);
        Assert.False(counter.IsManned, "the player has left the till");
        Assert.Equal(before, stack.CollectedMoney);
        player.Position = till;
        StepSeconds(2f);
        Assert.True(counter.IsManned);
        // By now the visitor has been served for 2 + 2 = 4 seconds in total but only 2 in a row.
        // Service that carried on from where it was interrupted would have paid already, so the
        // unchanged stack proves the restart.
        Assert.Equal(before, stack.CollectedMoney);
        StepSeconds(1f);
        // The third unbroken second completes the service, and the stack grows by 5, the reward
        // for shoes.
        Assert.Equal(before + 5, stack.CollectedMoney);
        Assert.NotEqual(VisitorStateMachineController.State.Paying, visitor.State.Value);
    }

    [Fact]
    public void With_nobody_at_the_till_a_visitor_waits_at_the_counter_with_its_product_and_pays_nothing()
    {
        var shop = ShoeShopWithStall();
        var counter = shop.takeawayCounter[0];
        // The counter is bought but no cashier is hired and the player is not placed at the till,
        // so nobody serves there.
        Buy(counter);
        var stack = counter.GetMoneyStack()!;
        int before = stack.CollectedMoney;
        VisitorFlowTests.Stock(shop.storeStallBehaviours[0], 1);
        var spawner = shop.visitorSpawners[0];
        spawner.MyStall();
        var visitor = spawner.SpawnRandomVisitorSelfService()!;
        // Collects the state after every step, so that a short pass through Leaving is caught even
        // if the visitor ends up in another state.
        var seen = new HashSet<VisitorStateMachineController.State>();
        // Runs all 2,400 steps without an early exit, because the test has to show that something
        // does not happen.
        for (int i = 0; i < 60 * 40; i++)
        {
            Runtime.Step(1f / 60f);
            seen.Add(visitor.State.Value);
        }
        Assert.False(counter.IsManned);
        Assert.True(visitor.GameObject.ActiveSelf);
        Assert.Equal(1, visitor.QuantityReceived);
        Assert.Equal(VisitorStateMachineController.State.Paying, visitor.State.Value);
        Assert.True(visitor.FirstInQueue, "the visitor stands at the head of the counter's line");
        Assert.DoesNotContain(VisitorStateMachineController.State.Leaving, seen);
        Assert.Equal(before, stack.CollectedMoney);
        // The visitor has left the stall's line for the counter's, so waiting to pay does not
        // block the next customer at the stall.
        Assert.Equal(0, shop.stallQueuePoints[0].QueueSize());
    }

    [Fact]
    public void During_the_tutorial_each_served_order_raises_the_served_event_once()
    {
        var shop = ShoeShopWithStall();
        // Set before any visitor exists, so both orders are served while the tutorial is running.
        TutorialController.SetStageQuietly(TutorialStage.PickFirstItem);
        int served = 0;
        TutorialController.OnOrderServedEvent += () => served++;
        var stall = shop.storeStallBehaviours[0];
        // Three products for two visitors, so neither has to wait for the shelf to be filled
        // again.
        VisitorFlowTests.Stock(stall, 3);
        var spawner = shop.visitorSpawners[0];
        var visitors = new List<VisitorBehaviour>();
        for (int i = 0; i < 2; i++)
        {
            spawner.MyStall();
            visitors.Add(spawner.SpawnRandomVisitorSelfService()!);
            StepSeconds(0.5f);
        }
        StepSeconds(20f);
        Assert.All(visitors, v => Assert.Equal(1, v.QuantityReceived));
        // Each visitor received one product, so two events mean one per order; raising it twice
        // per order would give four.
        Assert.Equal(2, served);
    }

    [Fact]
    public void The_eighth_customer_leaving_in_the_serve_order_step_moves_the_tutorial_on()
    {
        var shop = ShoeShopWithStall();
        TutorialController.SetStageQuietly(TutorialStage.ServeOrder);
        var stages = new List<TutorialStage>();
        TutorialController.OnTutorialStageCompleted += (s, _) => stages.Add(s);
        var spawner = shop.visitorSpawners[0];
        for (int i = 0; i < 9; i++)
        {
            var visitor = LevelController.SpawnVisitor()!;
            visitor.Initialise(spawner, spawner.Transform.Position, Quaternion.Identity, shop, shop.stallQueuePoints[0], SpawnerType.Shoes1, false);
            // Leaves straight after Initialise without buying anything: the count depends on the
            // departure, not on a purchase.
            visitor.Leaving(true);
            StepSeconds(0.3f);
            // At i = 6 the seventh visitor has left, and the stage must not have been completed
            // yet.
            if (i == 6) Assert.Empty(stages);
        }
        // the eighth moves the stage on; the ninth leaves in the next stage and is not counted
        Assert.Equal(new[] { TutorialStage.UnlockSecondTable }, stages);
        // Nine visitors left but the count stays at 8, since departures stop counting once the
        // stage has moved on.
        Assert.Equal(8, VisitorBehaviour.customerCount);
    }

    [Fact]
    public void A_vip_takes_its_product_waits_at_the_vip_spot_for_its_claim_and_then_leaves()
    {
        var shop = ShoeShopWithStall();
        VisitorFlowTests.Stock(shop.storeStallBehaviours[0], 1);
        var panel = VisitorBehaviour.ClaimPanel()!;
        var spawner = shop.visitorSpawners[0];
        // Puts the spawner's counter at its threshold so that the next visitor is a VIP; it has to
        // be set before the spawn.
        VisitorSpawner.countTillVIP = VisitorSpawner.COUNT_TILL_VIP;
        spawner.MyStall();
        var vip = spawner.SpawnRandomVisitorSelfService()!;
        Assert.True(vip.IsVIP);
        // Both balances are read before the VIP sets off, so a payment at any point of its visit
        // would show in the final checks.
        int money = CurrenciesController.Get(Currency.Type.Money);
        var counterMoney = shop.takeawayCounter[0].GetMoneyStack()!;
        int counterBefore = counterMoney.CollectedMoney;

        // Waits for the panel to be bound to this VIP, which happens only once it is at its spot,
        // rather than for the state alone.
        for (int i = 0; i < 60 * 40 && panel.Visitor != vip; i++) Runtime.Step(1f / 60f);
        Assert.Same(vip, panel.Visitor);
        Assert.Equal(VisitorStateMachineController.State.WaitingToPay, vip.State.Value);
        Assert.Equal(10, panel.billAmount); // shoes pay 5, a VIP twice that
        // Being bound does not open the panel; it stays hidden while the player is not near the
        // VIP.
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, shop.stallQueuePoints[0].QueueSize());
        Assert.True(Vector3.Distance(vip.Transform.Position, shop.vipCustPos[0].Position) < 3f);

        // Sends the VIP off directly, bypassing both claim buttons, to take the path on which
        // nothing was claimed.
        vip.Leaving(true);
        for (int i = 0; i < 60 * 40 && vip.GameObject.ActiveSelf; i++) Runtime.Step(1f / 60f);
        Assert.False(vip.GameObject.ActiveSelf);
        // The shared flag has to be cleared by an unclaimed departure as well, not only after a
        // claim.
        Assert.False(VisitorSpawner.isVipActivated);
        // a VIP pays only through its claim: leaving unclaimed, it paid nothing anywhere
        Assert.Equal(money, CurrenciesController.Get(Currency.Type.Money));
        Assert.Equal(counterBefore, counterMoney.CollectedMoney);
    }
}
