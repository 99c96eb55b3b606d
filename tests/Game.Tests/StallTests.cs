/*
 * Plays a store scene frame by frame and checks how stalls, dispensers, the player and workers
 * pass units between them. A typical test builds the scene with PlayShipped, buys stations with
 * Buy, moves the player with WalkTo and reads counts after a set stretch of game time. Stations
 * are addressed by their index in tableBehave: 0 is the shoe dispenser, 1 the shoe stall, 2 the
 * counter and 3 the socks dispenser, so reordering them in the level breaks these tests. The
 * player, the money and the tutorial stage are reached through static members, and state changes
 * only as frames are stepped, so the waits between calls are part of each scenario.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>Product stalls in the shipped store: stocking by the player, upgrades, the linked dispenser and the record.</summary>
public class StallTests : ShippedGameFixture
{
    /// <summary>
    /// Sets the position in one jump and then steps the game, because stations react to the player
    /// only while frames run. The seconds are time spent standing at the target, not travel time.
    /// </summary>
    static void WalkTo(Vector3 position, float seconds = 0.1f)
    {
        PlayerBehavior.playerBehavior!.Transform.Position = position;
        StepSeconds(seconds);
    }

    /// <summary>
    /// A spot clear of the stations, used to end a visit so that the next WalkTo counts as a new
    /// arrival.
    /// </summary>
    static Vector3 Away => new(0f, 0f, -5f);

    /// <summary>Lets a running floor bake finish (it runs on a worker thread), so the player is not re-placed mid-walk.</summary>
    static void SettleFloor()
    {
        // The limit is ten seconds of real time, since the bake runs on its own thread and not on
        // game time. Stepping keeps the game going and the sleep gives that thread room. On
        // timeout the loop just ends without failing the test.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((NavMeshController.IsRecalculating || !NavMeshController.IsNavMeshCalculated) && clock.Elapsed.TotalSeconds < 10)
        {
            Runtime.Step(1f / 60f);
            Thread.Sleep(1);
        }
        StepSeconds(0.1f);
    }

    /// <summary>
    /// Takes an active unit from the pool of its type. A type with no item or no pool throws here,
    /// before the test proper begins.
    /// </summary>
    static GameObject Unit(Item.Type type) => ItemController.GetItem(type)!.Pool!.GetPooledObject(true)!;

    /// <summary>
    /// Loads the player without a dispenser. The 0.4 s after each pick lets one unit settle before
    /// the next, so five units cost two seconds of game time.
    /// </summary>
    static void Carry(params Item.Type[] types)
    {
        var player = PlayerBehavior.playerBehavior!;
        foreach (var type in types)
        {
            var unit = Unit(type);
            unit.Transform.Position = player.Transform.Position + new Vector3(0f, 1f, 1f);
            player.PickItem(type, unit.Transform.Position, null, unit);
            StepSeconds(0.4f);
        }
    }

    /// <summary>
    /// Has a side effect besides the lookup: it switches off the visitor spawners of the zone. Call
    /// it before stepping far, or visitors may already be about.
    /// </summary>
    static StoreStallBehaviour ShoeStall(Zone shop)
    {
        // no visitors in these stories: what lands on the shelf stays there
        for (int i = 0; i < shop.visitorSpawners.Length; i++) shop.visitorSpawners[i].GameObject.SetActive(false);
        return (StoreStallBehaviour)shop.tableBehave[1];
    }

    /// <summary>
    /// The cases sit on both sides of the limit: 4 of 6 is exactly two thirds and still asks for
    /// items, while 5 of 6 does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    public void A_six_slot_stall_needs_items_while_at_most_two_thirds_full(int count, bool needs)
    {
        var stall = new GameObject("Stall").AddComponent<StoreStallBehaviour>();
        for (int i = 0; i < 6; i++) stall.positions.Add(new GameObject("Slot " + i, stall.Transform).Transform);
        // The slots are added first because they set the capacity, and the count is written after
        // Load so that the loaded record cannot replace it.
        stall.Load(new TableSaveData(0, true, true, 0, false, 0, 0));
        stall.itemCount = count;
        Assert.Equal(needs, stall.NeedItems());
    }

    [Fact]
    public void Picked_shoes_go_from_the_dispenser_to_the_player_and_onto_the_shelf()
    {
        var shop = PlayShipped().Zones[0];
        var dispenser = (DispenserBuilding)shop.tableBehave[0];
        var stall = ShoeStall(shop);
        Buy(dispenser);
        Buy(stall);
        // Long enough for the dispenser to fill each of its spawn positions, which the assertion
        // below confirms before anyone walks.
        StepSeconds(2.5f);
        SettleFloor();
        Assert.Equal(dispenser.CupSpawnPositions.Count, dispenser.CupsAvailable.Count);

        var player = PlayerBehavior.playerBehavior!;
        // round the stall: solid stations stop a body that moves through them
        var zonePoint = dispenser.interactableZoneBehaviour!.Transform.Position;
        WalkTo(new Vector3(0.2f, 0f, -1f));
        WalkTo(new Vector3(0.2f, 0f, zonePoint.Z));
        WalkTo(zonePoint, 2f);
        int carried = player.CarryingItemsAmount;
        // The pick-up ends at whichever limit comes first: the player's capacity or the units on
        // offer. With room for 4 and 6 units ready, 4 would be carried.
        Assert.Equal(Math.Min(player.MaxItemsAmount, dispenser.CupSpawnPositions.Count), carried);
        Assert.All(player.CarryingItemsList, c => Assert.Equal(Item.Type.Shoes, c.itemType));
        WalkTo(new Vector3(0.2f, 0f, zonePoint.Z));
        WalkTo(new Vector3(0.2f, 0f, -1f));

        WalkTo(stall.Transform.Position + new Vector3(0f, 0f, -1.4f), 1.5f);
        Assert.Equal(0, player.CarryingItemsAmount);
        Assert.Equal(carried, stall.ItemCount);
        // The count and the objects on the shelf are checked apart, then child i is matched with
        // slot i, so units must fill the slots in order and without gaps.
        Assert.Equal(carried, stall.storageContainerTea!.ChildCount);
        Assert.True(stall.HasRequiredOrder(Item.Type.Shoes));
        for (int i = 0; i < carried; i++)
            Assert.Equal(stall.positions[i].Position, stall.storageContainerTea.GetChild(i).Position);
    }

    [Fact]
    public void Only_the_matching_units_are_unloaded_one_every_0_1_s()
    {
        var shop = PlayShipped().Zones[0];
        var stall = ShoeStall(shop);
        Buy(shop.tableBehave[0]);
        Buy(stall);
        // Socks sit between the shoes, so unloading has to reach past units that do not match
        // instead of stopping at the first one.
        Carry(Item.Type.Shoes, Item.Type.Socks, Item.Type.Shoes, Item.Type.Socks, Item.Type.Shoes);
        var player = PlayerBehavior.playerBehavior!;
        Assert.Equal(5, player.CarryingItemsAmount);

        // Placed directly because WalkTo would step 0.1 s by default, which is already too long
        // for the first check.
        player.Transform.Position = stall.Transform.Position + new Vector3(0f, 0f, -1.4f);
        // Four frames are about 0.067 s, short of the first 0.1 s interval, so nothing has landed.
        // At about 0.167 s one unit has. By 0.667 s there was time for more than three, yet the
        // count stays at 3 because only socks are left.
        StepSeconds(1f / 60f * 4);
        Assert.Equal(0, stall.ItemCount);
        StepSeconds(0.1f);
        Assert.Equal(1, stall.ItemCount);
        StepSeconds(0.5f);
        Assert.Equal(3, stall.ItemCount);
        Assert.Equal(2, player.CarryingItemsAmount);
        Assert.All(player.CarryingItemsList, c => Assert.Equal(Item.Type.Socks, c.itemType));
    }

    [Fact]
    public void Carrying_trash_or_a_full_stack_at_the_dispenser_shows_max_and_gives_nothing()
    {
        var shop = PlayShipped().Zones[0];
        var dispenser = (DispenserBuilding)shop.tableBehave[0];
        Buy(dispenser);
        StepSeconds(2.5f);
        TextProbe.Start();
        var player = PlayerBehavior.playerBehavior!;
        player.IsCarryingTrash = true;
        WalkTo(dispenser.interactableZoneBehaviour!.Transform.Position, 0.5f);
        Assert.Equal(0, player.CarryingItemsAmount);
        Assert.Contains("Max:MAX", TextProbe.Shown());

        // The player has not moved, so clearing the flag alone must restart the hand-over, without
        // leaving and entering the zone again.
        player.IsCarryingTrash = false;
        StepSeconds(2f);
        Assert.Equal(player.MaxItemsAmount, player.CarryingItemsAmount);
        // Counted once the stack is full, so growth over the next 1.1 s shows that the notice
        // repeats while the player stays.
        int shown = TextProbe.Shown().Count;
        StepSeconds(1.1f);
        Assert.True(TextProbe.Shown().Count > shown, "another MAX once the stack is full");
    }

    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    public void The_dispenser_tutorial_stages_give_the_player_nothing(int stage)
    {
        var shop = PlayShipped().Zones[0];
        var dispenser = (DispenserBuilding)shop.tableBehave[0];
        Buy(dispenser);
        StepSeconds(2.5f);
        TutorialController.SetStageQuietly((TutorialStage)stage);
        WalkTo(dispenser.interactableZoneBehaviour!.Transform.Position, 1f);
        Assert.Equal(0, PlayerBehavior.playerBehavior!.CarryingItemsAmount);
        // Checks the other end too: a full dispenser shows that no unit left it, not merely that
        // none reached the player.
        Assert.Equal(dispenser.CupSpawnPositions.Count, dispenser.CupsAvailable.Count);

        // Only the stage changes while the player stands still, which ties the refusal to the
        // stage and not to the position.
        TutorialController.SetStageQuietly(TutorialStage.Done);
        StepSeconds(1f);
        Assert.True(PlayerBehavior.playerBehavior!.CarryingItemsAmount > 0);
    }

    [Fact]
    public void Buying_a_closed_dispenser_raises_the_first_dispenser_event_only_during_the_tutorial()
    {
        var shop = PlayShipped().Zones[0];
        var dispenser = (DispenserBuilding)shop.tableBehave[0];
        int raised = 0;
        // Subscribed before the first purchase, so the zero below covers a real opening. The
        // second purchase differs in having a tutorial stage set.
        TutorialController.OnFirstDispenserOpenedEvent += _ => raised++;
        Buy(dispenser);
        Assert.Equal(0, raised);

        var socks = (DispenserBuilding)shop.tableBehave[3];
        TutorialController.SetStageQuietly((TutorialStage)20);
        Buy(socks);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Each_upgrade_logs_its_level_and_the_last_one_removes_the_upgrade_area_for_good()
    {
        var shop = PlayShipped().Zones[0];
        var stall = ShoeStall(shop);
        var events = new List<string>();
        AnalyticsCapture.PlainEvents(events);
        Buy(shop.tableBehave[0]);
        Buy(stall);
        // the store's own guidance sends its "_Unlocked" events on the same road; blanks become "_"
        string LastUpgrade() => events.FindLast(e => e.Contains("_Upgraded_"))!;
        // Opening the stall already logs level 0, so the loop below starts at level 1.
        Assert.Equal(stall.GameObject.Name.Replace(' ', '_') + "_Upgraded_Lvl_0", LastUpgrade());
        Buy(shop.tableBehave[2]);   // upgrades go on sale once the counter takes money

        WalkTo(stall.Transform.Position + new Vector3(0f, 0f, -1.4f), 0.2f);
        Assert.NotNull(stall.UpgradeAreaBehaviour);
        // The label counts from one and UpgradeLevel from zero: on the first pass the area reads
        // "Level 2" and the purchase makes UpgradeLevel 1. upModel is indexed by level, so it
        // needs one entry more than upgradePrices.
        for (int level = 1; level <= stall.upgradePrices.Count; level++)
        {
            // the area says "Upgrade" with the level it buys, over its price
            Assert.Equal("Upgrade\nLevel " + (level + 1), stall.UpgradeAreaBehaviour!.nameTxt!.Value);
            Buy(stall);
            Assert.Equal(level, stall.UpgradeLevel);
            Assert.Equal(stall.GameObject.Name.Replace(' ', '_') + "_Upgraded_Lvl_" + level, LastUpgrade());
            Assert.True(stall.upModel[level].ActiveSelf);
            // The player stays at the stall during this wait, after which the next pass expects an
            // area with the new label, or none after the last level.
            StepSeconds(5.2f);
        }
        Assert.Null(stall.UpgradeAreaBehaviour);
        // Leaves for longer than the area's closing delay and comes back, since a new visit is
        // what would bring an area up again.
        WalkTo(Away, 1.2f);
        WalkTo(stall.Transform.Position + new Vector3(0f, 0f, -1.4f), 0.2f);
        Assert.Null(stall.UpgradeAreaBehaviour);
    }

    [Fact]
    public void The_upgrade_area_stays_open_under_the_player_and_takes_nothing_once_the_player_walked_away()
    {
        var shop = PlayShipped().Zones[0];
        var stall = ShoeStall(shop);
        Buy(shop.tableBehave[0]);
        Buy(stall);
        Buy(shop.tableBehave[2]);
        var stocking = stall.Transform.Position + new Vector3(0f, 0f, -1.4f);
        WalkTo(stocking, 0.2f);
        var area = stall.UpgradeAreaBehaviour!;
        var onArea = area.Transform.Position;

        // off the stall and back within the second: the block of the first leave never lands
        WalkTo(Away, 0.5f);
        WalkTo(stocking, 1.5f);
        Assert.False(area.IsBlocked, "blocked while the player stands at the stall");

        // onto the upgrade area itself (which leaves the stall): it stays open and takes what the player has
        int price = stall.UpgradePriceAmount;
        // Half the price lets the area take all the money without completing the upgrade. Integer
        // division is harmless as the assertions repeat it: a price of 25 gives 12 on both sides.
        CurrenciesController.Set(Currency.Type.Money, price / 2);
        WalkTo(onArea, 2.5f);
        Assert.False(area.IsBlocked, "blocked under the player's feet");
        Assert.Equal(price / 2, stall.UpgradePlacedCurrencyAmount);

        // walked away: the area closes, and money earned later stays with the player
        WalkTo(Away, 1.5f);
        Assert.True(area.IsBlocked);
        Assert.Null(PlayerBehavior.playerBehavior!.ActivePurchaseObject);
        // Enough money is now at hand, so an area still taking payment would show up both in the
        // placed amount and in the balance.
        CurrenciesController.Set(Currency.Type.Money, 1000);
        StepSeconds(2f);
        Assert.Equal(price / 2, stall.UpgradePlacedCurrencyAmount);
        Assert.Equal(1000, CurrenciesController.Get(Currency.Type.Money));
    }

    [Fact]
    public void A_stall_offers_no_upgrade_before_its_zone_has_a_counter_to_earn_with()
    {
        var shop = PlayShipped().Zones[0];
        var stall = ShoeStall(shop);
        Buy(shop.tableBehave[0]);
        Buy(stall);
        var stocking = stall.Transform.Position + new Vector3(0f, 0f, -1.4f);
        WalkTo(stocking, 0.2f);
        Assert.Null(stall.UpgradeAreaBehaviour);
        // The visit has to end before the counter is bought, so that the offer is tested on a
        // fresh arrival at the stall.
        WalkTo(Away, 1.2f);
        Buy(shop.tableBehave[2]);
        WalkTo(stocking, 0.2f);
        Assert.NotNull(stall.UpgradeAreaBehaviour);
    }

    [Fact]
    public void Opening_a_stall_opens_a_linked_socks_dispenser_but_leaves_the_shoe_dispenser_for_sale()
    {
        Assert.True(OpenStallWith(Item.Type.Socks));
        Assert.False(OpenStallWith(Item.Type.Shoes));
    }

    bool OpenStallWith(Item.Type product)
    {
        // The helper runs twice within one test, so the state of the previous run is cleared
        // before a new scene is built.
        Runtime.ResetAll();
        var shop = PlayShipped().Zones[0];
        var stall = new GameObject("Stall " + product).AddComponent<StoreStallBehaviour>();
        var d = new GameObject("Dispenser " + product).AddComponent<DispenserBuilding>();
        d.itemType = product;
        d.itemSpawnPosition = new GameObject("Spawn", d.Transform).Transform;
        // Stall and dispenser get the same product and are linked before Initialise and the
        // purchase. The product is then the only difference between the two runs.
        stall.currentRequiredOrder = product;
        stall.dispenser = d;
        stall.Initialise(shop, false);
        Buy(stall);
        return d.IsOpened;
    }

    [Fact]
    public void A_stall_record_round_trips_and_a_bad_level_is_clamped_to_the_stall()
    {
        var shop = PlayShipped().Zones[0];
        var stall = ShoeStall(shop);
        Buy(shop.tableBehave[0]);
        Buy(stall);
        // The same helper buys the next upgrade once the stall is open, which is why the record
        // below holds level 1.
        Buy(stall);
        stall.PlaceCurrency(4);
        stall.MoneyStackAmount = 15;
        // Goes through JSON text rather than passing the object on, so a field that does not
        // serialise would fail the assertions.
        var record = Json.FromJson<TableSaveData>(Json.ToJson(stall.Save()));
        Assert.True(record.IsOpened);
        Assert.Equal(1, record.UpgradeLevel);
        Assert.Equal(4, record.UpgradePlacedCurrencyAmount);
        Assert.Equal(15, record.MoneyStackAmount);

        var fresh = new GameObject("Fresh").AddComponent<StoreStallBehaviour>();
        // The prices must be set before Load because their number is the highest level allowed.
        // With two prices, level 40 becomes 2, and a placed amount of -2 becomes 0.
        fresh.upgradePrices = new List<int> { 10, 20 };
        fresh.Load(record);
        Assert.Equal(1, fresh.UpgradeLevel);
        Assert.Equal(4, fresh.UpgradePlacedCurrencyAmount);
        Assert.True(fresh.IsOpened);

        fresh.Load(new TableSaveData(0, true, true, 0, false, 40, -2));
        Assert.Equal(2, fresh.UpgradeLevel);
        Assert.Equal(0, fresh.UpgradePlacedCurrencyAmount);
    }
    [Fact]
    public void A_worker_unloads_everything_it_carries_and_what_does_not_fit_is_discarded()
    {
        var shop = PlayShipped().Zones[0];
        var dispenser = (DispenserBuilding)shop.tableBehave[0];
        var stall = ShoeStall(shop);
        Buy(dispenser);
        Buy(stall);
        StepSeconds(2.5f);
        var worker = new GameObject("Worker").AddComponent<NurseBehaviour>();
        worker.carryingContainer = new GameObject("Hands", worker.Transform).Transform;
        worker.MAX_ITEMS_AMOUNT = 3;
        dispenser.PickItem(worker, worker);
        StepSeconds(1f);
        Assert.Equal(3, worker.carryingItemsAmount);
        Assert.Null(dispenser.workerPlacing);

        // Raises only the number, with no objects on the shelf. One slot is left for three units,
        // so one lands and two are discarded, and the container ends with a single child while the
        // count reads full.
        stall.ItemCount = stall.positions.Count - 1;
        var other = new GameObject("Other").AddComponent<NurseBehaviour>();
        stall.PlaceOrderWorker(worker);
        StepSeconds(0.05f);
        // Asked while the first worker is still unloading, so this one must wait. It carries
        // nothing, yet it still gets its turn and is marked as served once WorkerPlacing is free.
        stall.PlaceOrderWorker(other);
        Assert.False(other.wasPlacingOrder);
        StepSeconds(0.6f);
        Assert.Equal(0, worker.carryingItemsAmount);
        Assert.Equal(stall.positions.Count, stall.ItemCount);
        Assert.Equal(1, stall.storageContainerTea!.ChildCount);
        Assert.True(worker.wasPlacingOrder);
        Assert.False(worker.hasFoodItems);
        Assert.Null(stall.WorkerPlacing);
        StepSeconds(2f);
        Assert.True(other.wasPlacingOrder);
    }

    /// <summary>The shop's shoe stall bought with its dispenser, no visitors about.</summary>
    static StoreStallBehaviour OpenShoeStall(out Zone shop)
    {
        shop = PlayShipped().Zones[0];
        var stall = ShoeStall(shop);
        Buy((DispenserBuilding)shop.tableBehave[0]);
        Buy(stall);
        return stall;
    }

    /// <summary>A worker of the shop with its hands loaded unit by unit (the idle dispenser hands nothing more over).</summary>
    static NurseBehaviour LoadedWorker(Zone shop, params Item.Type[] load)
    {
        var worker = new GameObject("Worker").AddComponent<NurseBehaviour>();
        worker.carryingContainer = new GameObject("Hands", worker.Transform).Transform;
        worker.MAX_ITEMS_AMOUNT = load.Length;
        // Needs a zone with at least one unopened dispenser; if none is left, Find returns null. A
        // closed one is used because AddItem takes a dispenser, and an open one could add units of
        // its own.
        var idle = Array.Find(shop.dispensers, d => !d.IsOpened)!;
        foreach (var type in load)
        {
            worker.AddItem(type, idle, Unit(type));
            StepSeconds(0.3f);
        }
        // Stops here if a unit did not arrive, so that a faulty load is not mistaken for a fault
        // in unloading.
        Assert.Equal(load.Length, worker.carryingItemsAmount);
        return worker;
    }

    [Fact]
    public void A_worker_puts_only_the_stalls_own_product_on_its_shelf_and_lets_go_of_the_rest()
    {
        var stall = OpenShoeStall(out var shop);
        var worker = LoadedWorker(shop, Item.Type.Shoes, Item.Type.Socks);
        // The reference is taken before unloading because the worker's list is empty afterwards.
        var socks = worker.carryingItemsList[1].ItemObject!;

        stall.PlaceOrderWorker(worker);
        StepSeconds(1f);

        var shelf = stall.storageContainerTea!;
        Assert.Equal(1, stall.ItemCount);
        Assert.Equal(1, shelf.ChildCount);
        Assert.Equal(Item.Type.Shoes, shelf.GetChild(0).GameObject.GetComponent<ItemDetails>()!.itemType);
        Assert.False(socks.ActiveSelf, "the socks went back to their pool");
        Assert.Equal(0, worker.carryingItemsAmount);
        Assert.True(worker.wasPlacingOrder);
        Assert.Null(stall.WorkerPlacing);
    }

    [Fact]
    public void A_unit_thrown_at_a_full_shelf_is_not_counted_when_a_visitor_makes_room_meanwhile()
    {
        var stall = OpenShoeStall(out var shop);
        VisitorFlowTests.Stock(stall, stall.positions.Count);
        var worker = LoadedWorker(shop, Item.Type.Shoes);
        var shelf = stall.storageContainerTea!;

        stall.PlaceOrderWorker(worker);
        // the unit is on its way to the full shelf when a visitor takes one off it
        StepSeconds(0.15f);
        // Lands between the throw and the arrival. With N slots the count drops from N to N - 1
        // and must stay there, because the unit in flight was already judged not to fit.
        stall.OnItemTaken(shelf.GetChild(shelf.ChildCount - 1).GameObject);
        StepSeconds(1f);

        Assert.Equal(stall.positions.Count - 1, shelf.ChildCount);
        // Compares the count with the objects on the shelf, as counting the discarded unit would
        // leave the number one too high.
        Assert.Equal(shelf.ChildCount, stall.ItemCount);
        Assert.Equal(0, worker.carryingItemsAmount);
    }
}
