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
        var shelf = stall.storageContainerTea ?? stall.Transform;
        for (int i = 0; i < count && stall.itemCount < stall.positions.Count; i++)
        {
            var product = new GameObject("Product " + stall.itemCount, shelf);
            product.AddComponent<ItemDetails>().itemType = stall.currentRequiredOrder;
            product.AddComponent<ShapeRenderer>().Size = new Vector3(0.3f);
            product.Transform.Position = stall.positions[stall.itemCount].Position;
            stall.itemCount++;
        }
    }

    [Fact]
    public void Visitors_arrive_at_a_stocked_stall_take_their_product_and_leave()
    {
        var shop = PlayShippedBaked().Zones[0];
        var stall = shop.storeStallBehaviours[0];
        if (!stall.IsOpened) Buy(stall);
        // a hired cashier serves at the till, so the visitor pays and goes
        Buy(shop.takeawayCounter[0]);
        Assert.Equal(1, LongRun.HireCashiers(shop));
        Stock(stall, stall.positions.Count);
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

        bool tookProduct = false;
        for (int i = 0; i < 60 * 40 && first.GameObject.ActiveSelf; i++)
        {
            Runtime.Step(1f / 60f);
            if (first.QuantityReceived == 1) tookProduct = true;
        }
        Assert.True(tookProduct);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(stall.itemCount < stocked);
        Assert.DoesNotContain(first, spawner.SpawnedVisitors);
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
        var first = new Vector3(-3f, 0f, -5f);
        var second = new Vector3(3f, 0f, -5f);
        int firstCalls = 0, secondCalls = 0;
        visitor.SetTargetPosition(first, () => firstCalls++);
        StepSeconds(0.5f);
        Assert.True(visitor.IsMoving);
        visitor.SetTargetPosition(second, () => secondCalls++);
        for (int i = 0; i < 60 * 15 && visitor.IsMoving; i++) Runtime.Step(1f / 60f);
        Assert.False(visitor.IsMoving);
        Assert.Equal(0, firstCalls);
        Assert.Equal(1, secondCalls);
        Assert.True(Vector3.Distance(visitor.Transform.Position, second) <= 0.6f);
        Assert.False(visitor.NavMeshAgent.Enabled);
        Assert.False(visitor.VisitorAnimator!.GetBool(VisitorBehaviour.RUN_HASH));
    }
}
