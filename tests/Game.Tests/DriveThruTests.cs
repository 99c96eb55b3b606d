/*
 * Runs a drive-thru counter and a cup supply, both assembled by hand, inside the shipped game,
 * which PlayShipped must start first because the tests use its player and its item pools. The
 * helpers create the objects and hand them their container transforms. The tests then change the
 * world, let simulated time pass with StepSeconds and read the resulting stacks. The waits are
 * tuned to the delays of the tested behaviours, so changing a delay there can break a test here.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The drive-thru pieces: the counter taking tea and coffee sets, the cup supply and its trays.</summary>
public class DriveThruTests : ShippedGameFixture
{
    static Transform Container(string name, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        return t;
    }

    static DriveThruCounterBehaviour Counter(Vector3 at)
    {
        var go = new GameObject("Drive-Thru Counter");
        go.Transform.Position = at;
        WorldTemplates.Trigger(go, new Vector3(2f, 2f, 2f), new Vector3(0f, 1f, 0f));
        var counter = go.AddComponent<DriveThruCounterBehaviour>();
        counter.driveThruCounterStackBehaviourTea = new GameObject("Tea").AddComponent<DriveThruCounterStackBehaviour>();
        counter.driveThruCounterStackBehaviourTea.storageContainerCounter = Container("Tea Stack", at + new Vector3(-0.5f, 1f, 0f));
        counter.driveThruCounterStackBehaviourCoffee = new GameObject("Coffee").AddComponent<DriveThruCounterStackBehaviour>();
        counter.driveThruCounterStackBehaviourCoffee.storageContainerCounter = Container("Coffee Stack", at + new Vector3(0.5f, 1f, 0f));
        return counter;
    }

    [Fact]
    public void Walking_up_to_the_counter_unloads_tea_and_coffee_sets_onto_their_stacks_and_keeps_the_rest()
    {
        PlayShipped();
        var counter = Counter(new Vector3(-7.2f, 0f, 3f));
        var player = PlayerBehavior.playerBehavior!;
        player.AddItem(Item.Type.TeaSet, null);
        // The shoes sit between the sets, so unloading has to pass over an item the counter does
        // not take and still reach the sets around it.
        player.AddItem(Item.Type.Shoes, null);
        player.AddItem(Item.Type.CoffeeSet, null);
        player.AddItem(Item.Type.TeaSet, null);
        StepSeconds(0.5f);
        // Half a second away from the counter must leave all four items in hand, which ties the
        // later unloading to the player's position.
        Assert.Equal(4, player.CarryingItemsAmount);

        player.Transform.Position = counter.Transform.Position;
        StepSeconds(0.8f);
        Assert.Equal(2, counter.driveThruCounterStackBehaviourTea!.Count);
        Assert.Equal(1, counter.driveThruCounterStackBehaviourCoffee!.Count);
        Assert.Equal(1, player.CarryingItemsAmount);
        Assert.True(player.HasItem(Item.Type.Shoes));
        // stacked one set's height apart
        var tea = counter.driveThruCounterStackBehaviourTea.storageContainerCounter!;
        float h = ItemController.GetItem(Item.Type.TeaSet)!.ModelHeight;
        // Child 0 is the bottom set, so child 1 is the second tea set and its local height must
        // equal one model height, to three decimals.
        Assert.Equal(h, tea.GetChild(1).LocalPosition.Y, 3);
        Assert.True(counter.HasRequiredOrder(Item.Type.TeaSet));
        Assert.False(counter.HasRequiredOrder(Item.Type.Shoes));
        Assert.Null(counter.GetItem(Item.Type.Shoes));
    }

    static DriveThruSupplyCupStackBehaviour Supply(Item.Type type, Vector3 at)
    {
        var supply = new GameObject("Cup Supply").AddComponent<DriveThruSupplyCupStackBehaviour>();
        supply.itemType = type;
        supply.storageContainerStack = Container("Cup Stack", at);
        supply.storageContainerTray = Container("Tray Spot", at + new Vector3(1f, 1f, 0f));
        supply.storageContainerTrayStack = Container("Tray Stack", at + new Vector3(2f, 1f, 0f));
        return supply;
    }

    /// <summary>
    /// The tray depends on the cup type: TeaSet gives a Tray, and Shoes, as a type other than
    /// TeaSet, gives a CoffeeSet.
    /// </summary>
    [Theory]
    [InlineData(Item.Type.TeaSet, Item.Type.Tray)]
    [InlineData(Item.Type.Shoes, Item.Type.CoffeeSet)]
    public void The_cup_supply_lays_out_a_tray_half_a_second_after_it_starts(Item.Type cups, Item.Type trayType)
    {
        PlayShipped();
        var supply = Supply(cups, new Vector3(0f, 1f, -20f));
        StepSeconds(0.3f);
        // The flag goes up before the tray exists: at 0.3 seconds it is set while currentTray is
        // still null, and at 0.7 seconds the tray is there.
        Assert.True(supply.traySpawned);
        Assert.Null(supply.currentTray);
        StepSeconds(0.4f);
        var tray = supply.currentTray!;
        Assert.NotNull(tray);
        Assert.Equal(supply.storageContainerTray!.Position, tray.Transform.Position);
        Assert.Equal(trayType, tray.GetComponent<ItemDetails>()!.itemType);
        StepSeconds(2f);
        // Without cups the tray never fills, so two more seconds must not replace it.
        Assert.Same(tray, supply.currentTray);
    }

    [Fact]
    public void Four_placed_cups_fill_a_tray_which_goes_onto_the_tray_stack_and_a_new_tray_comes()
    {
        PlayShipped();
        var supply = Supply(Item.Type.TeaSet, new Vector3(0f, 1f, -20f));
        StepSeconds(0.7f);
        var first = supply.currentTray!;
        var pool = ItemController.GetItem(Item.Type.TeaSet)!.Pool!;
        // Five cups are one more than a tray takes, which leaves one over to show that the next
        // tray is filled too.
        for (int i = 0; i < 5; i++) supply.PlaceOrder(pool.GetPooledObject(true));
        // Half a second to start, one interval for each of the four cups that fit, then 1.2
        // seconds for the full tray to reach the stack.
        StepSeconds(0.5f + 4 * DriveThruSupplyCupStackBehaviour.CUP_INTERVAL + 1.2f);
        Assert.Equal(1, supply.TraysStacked);
        Assert.Same(first.Transform, supply.storageContainerTrayStack!.GetChild(0));
        // The cups hang one level down, under the slots of the tray's first child, so the slots'
        // child counts are added up.
        Assert.Equal(4, first.Transform.GetChild(0).Cast().Sum(slot => slot.ChildCount));
        StepSeconds(1.5f);
        Assert.NotNull(supply.currentTray);
        Assert.NotSame(first, supply.currentTray);
        // the fifth cup goes onto the new tray
        StepSeconds(2f);
        Assert.Empty(supply.cups);
    }
}

static class TransformChildren
{
    /// <summary>
    /// Lazy: ChildCount is read again on each pass, so moving a child away during the loop would
    /// shift the later ones and skip one.
    /// </summary>
    public static IEnumerable<Transform> Cast(this Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }
}
