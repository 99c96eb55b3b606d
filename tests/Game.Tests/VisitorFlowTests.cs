/*
 * Plays whole visits in the shipped store and checks what a visitor takes, what it leaves behind
 * and how its object is used again. Tests first prepare a shop, then call MyStall on the spawner
 * before SpawnRandomVisitorSelfService, or call Initialise themselves. After that they step the
 * runtime by 1/60 second until a state is reached. The stepping loops have a frame limit, so a
 * visitor that gets stuck ends in a failed assertion instead of a hang. Stock is also called from
 * the other visitor tests.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>Visitors in the shipped store: they arrive, queue at a stocked stall, take their product and go.</summary>
public class VisitorFlowTests : ShippedGameFixture
{
    /// <summary>Puts products on a stall's shelf the way stocking leaves them.</summary>
    internal static void Stock(StoreStallBehaviour stall, int count)
    {
        // A stall without its own container carries the products itself, so each product gets a
        // parent either way.
        var shelf = stall.storageContainerTea ?? stall.Transform;
        // The count is an upper bound: with one free position left, a request for three adds one
        // product, and a count of zero adds none.
        for (int i = 0; i < count && stall.itemCount < stall.positions.Count; i++)
        {
            var product = new GameObject("Product " + stall.itemCount, shelf);
            product.AddComponent<ItemDetails>().itemType = stall.currentRequiredOrder;
            product.AddComponent<ShapeRenderer>().Size = new Vector3(0.3f);
            // itemCount doubles as the index of the next free position, so it may only rise after
            // the product is placed: at 2 the product goes to positions[2] and the count becomes
            // 3.
            product.Transform.Position = stall.positions[stall.itemCount].Position;
            stall.itemCount++;
        }
    }

    /// <summary>The shoe shop's first stall open and full, its till bought and a cashier hired there, so visitors buy, pay and go.</summary>
    static Zone StockedShopWithCashier()
    {
        var shop = PlayShippedBaked().Zones[0];
        var stall = shop.storeStallBehaviours[0];
        if (!stall.IsOpened) Buy(stall);
        Buy(shop.takeawayCounter[0]);
        // A setup check: without a cashier no visitor could finish paying, and the tests would
        // fail much later with a less telling message.
        Assert.Equal(1, LongRun.HireCashiers(shop));
        // Asking for as many products as there are positions fills the shelf whatever it already
        // held, because Stock stops at the last position.
        Stock(stall, stall.positions.Count);
        return shop;
    }

    [Fact]
    public void Visitors_arrive_at_a_stocked_stall_take_their_product_and_leave()
    {
        var shop = StockedShopWithCashier();
        var stall = shop.storeStallBehaviours[0];
        // Read before spawning starts, since the first visitor may take its product at any later
        // step.
        int stocked = stall.itemCount;
        var spawner = shop.visitorSpawners[0];
        spawner.StartAutoSpawn(0f, false);
        VisitorBehaviour? first = null;
        for (int i = 0; i < 60 * 6 && first == null; i++)
        {
            Runtime.Step(1f / 60f);
            if (spawner.SpawnedVisitors.Count > 0) first = spawner.SpawnedVisitors[0];
        }
        Assert.NotNull(first);
        Assert.Equal(Item.Type.Shoes, first!.RequiredOrder);

        // Noted while the visit runs, so the result does not hang on what the visitor still holds
        // once it is gone.
        bool tookProduct = false;
        for (int i = 0; i < 60 * 40 && first.GameObject.ActiveSelf; i++)
        {
            Runtime.Step(1f / 60f);
            if (first.QuantityReceived == 1) tookProduct = true;
        }
        Assert.True(tookProduct);
        Assert.False(first.GameObject.ActiveSelf);
        // Only a drop is asked for, not exactly one product, because automatic spawning goes on
        // and later visitors may take some too.
        Assert.True(stall.itemCount < stocked);
        Assert.DoesNotContain(first, spawner.SpawnedVisitors);
    }

    [Fact]
    public void A_visitor_back_from_the_pool_starts_its_next_visit_as_new()
    {
        var shop = StockedShopWithCashier();
        var spawner = shop.visitorSpawners[0];
        // With automatic spawning off, the visitors that follow are the ones this test asks for.
        foreach (var s in shop.visitorSpawners) s.DisableAutoSpawn();
        spawner.MyStall();
        var first = spawner.SpawnRandomVisitorSelfService()!;
        var machine = first.VisitorStateMachineController;
        ShoeBox? box = null;
        for (int i = 0; i < 60 * 60 && first.GameObject.ActiveSelf; i++)
        {
            Runtime.Step(1f / 60f);
            // Keeps the first box seen in the visitor's hands; the reference is needed after the
            // visit, when the box is no longer carried.
            box ??= first.CarryingContainer!.GameObject.GetComponentInChildren<ShoeBox>();
        }
        Assert.False(first.GameObject.ActiveSelf, "the first visit ends and the visitor goes back to its pool");
        Assert.NotNull(box);
        Assert.False(box!.IsDestroyed, "the shoe box goes back to the counter's zone, not away for good");
        // The quantity is still 1 after the visit, so the zero expected further down shows that
        // the next visit clears it.
        Assert.Equal(1, first.QuantityReceived);

        // the pool hands the same object out for the next visit
        VisitorBehaviour? again = null;
        // The pool may hand out other visitors first, so up to twenty are drawn until the same
        // object turns up.
        for (int tries = 0; tries < 20 && again != first; tries++)
        {
            spawner.MyStall();
            again = spawner.SpawnRandomVisitorSelfService();
        }
        Assert.Same(first, again);
        // The state machine survives reuse along with its state objects, so whatever they remember
        // has to be reset for each visit.
        Assert.Same(machine, first.VisitorStateMachineController);
        Assert.Equal(VisitorStateMachineController.State.Arriving, first.State.Value);
        Assert.Equal(0, first.QuantityReceived);
        Assert.Null(first.CashCounter);
        Assert.Null(first.TargetTakeawayCounter);
        Assert.False(first.IsWaitingForOrder || first.IsPickingItem || first.IsHandEnabled || first.IsReached || first.IsOrderShown);
        Assert.Equal(0, first.CarryingContainer!.ChildCount);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        // the waiting state starts its emoji count from the top, not where the last visit left it
        var waiting = (VisitorWaitingStateBehaviour)machine!.GetState(VisitorStateMachineController.State.Waiting);
        Assert.Equal(VisitorWaitingStateBehaviour.FIRST_EXPRESSION_IN, waiting.ExpressionTimer);
        Assert.False(waiting.HasPendingPick);

        // and it buys and pays again the whole way through, its shoes packed in the same box
        bool sameBox = false;
        for (int i = 0; i < 60 * 60 && first.GameObject.ActiveSelf; i++)
        {
            Runtime.Step(1f / 60f);
            if (first.CarryingContainer!.GameObject.GetComponentInChildren<ShoeBox>() == box) sameBox = true;
        }
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(sameBox);
        Assert.Equal(1, first.QuantityReceived);
    }

    [Theory]
    [InlineData("paid and leaving")]
    [InlineData("served at the stall")]
    [InlineData("done shopping as a vip")]
    public void A_step_the_last_visit_left_behind_does_nothing_to_the_next_one(string step)
    {
        var shop = ShoeShopWithStall();
        var counter = shop.takeawayCounter[0];
        Buy(counter);
        var stack = counter.GetMoneyStack()!;
        var spawner = shop.visitorSpawners[0];
        spawner.MyStall();
        var visitor = spawner.SpawnRandomVisitorSelfService()!;
        var line = visitor.StallQueue!;
        for (int i = 0; i < 60 * 20 && visitor.State.Value != VisitorStateMachineController.State.Waiting; i++) Runtime.Step(1f / 60f);
        Assert.Equal(VisitorStateMachineController.State.Waiting, visitor.State.Value);

        // the visit asks for a later step, then ends at once; the object starts its next visit
        switch (step)
        {
            case "paid and leaving": visitor.Leaving(true); break;
            case "served at the stall": visitor.LeavingTakeaway(); break;
            case "done shopping as a vip": visitor.FinishedShoppingVIP(); break;
        }
        // Read after the step was asked for: money paid at once is part of this baseline, and only
        // a payment that arrives late would change it.
        int money = stack.CollectedMoney;
        // The ended visit gives up its place first, because Initialise is handed the same line for
        // the new visit.
        line.RemoveCustomerFromQueue(visitor);
        spawner.MyStall();
        visitor.Initialise(spawner, spawner.Transform.Position, Quaternion.Identity, shop, line, line.type, false);

        StepSeconds(1f);
        Assert.Equal(money, stack.CollectedMoney);
        Assert.Contains(visitor, line.CustomersInQueue);
        // One second may or may not be enough to reach the place in line, so both early states are
        // accepted.
        Assert.Contains(visitor.State.Value, new[] { VisitorStateMachineController.State.Arriving, VisitorStateMachineController.State.Waiting });
        Assert.True(visitor.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_walk_whose_target_changes_midway_ends_at_the_new_target_with_the_new_callback()
    {
        var shop = PlayShippedBaked().Zones[0];
        foreach (var s in shop.visitorSpawners) s.DisableAutoSpawn();
        var spawner = shop.visitorSpawners[0];
        var visitor = LevelController.SpawnVisitor()!;
        visitor.Initialise(spawner, spawner.Transform.Position, System.Numerics.Quaternion.Identity, shop, shop.stallQueuePoints[0], SpawnerType.None, false);
        visitor.NavMeshAgent!.StoppingDistance = 0.5f;
        // The two targets lie six units apart, so a visitor within 0.6 of the second cannot have
        // stopped at the first.
        var first = new Vector3(-3f, 0f, -5f);
        var second = new Vector3(3f, 0f, -5f);
        int firstCalls = 0, secondCalls = 0;
        visitor.SetTargetPosition(first, () => firstCalls++);
        StepSeconds(0.5f);
        // Proves the first walk is still under way, so the next call really replaces a target
        // midway.
        Assert.True(visitor.IsMoving);
        visitor.SetTargetPosition(second, () => secondCalls++);
        for (int i = 0; i < 60 * 15 && visitor.IsMoving; i++) Runtime.Step(1f / 60f);
        Assert.False(visitor.IsMoving);
        // The replaced callback is dropped for good; it runs neither at the switch nor on arrival.
        Assert.Equal(0, firstCalls);
        Assert.Equal(1, secondCalls);
        // The agent stops 0.5 short of its target, which leaves 0.1 of tolerance.
        Assert.True(Vector3.Distance(visitor.Transform.Position, second) <= 0.6f);
        Assert.False(visitor.NavMeshAgent.Enabled);
        Assert.False(visitor.VisitorAnimator!.GetBool(VisitorBehaviour.RUN_HASH));
    }
}
