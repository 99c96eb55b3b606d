/*
 * Simulates the shipped store in fixed frames and checks how hired workers pick, carry, deliver,
 * clear trash, walk and idle. A test builds the level through Shop or OpenShoeShop, takes a worker
 * from Hire or straight from a template, then advances game time with Runtime.Step, StepSeconds or
 * StepUntil before reading the state of worker, stall and dispenser. Clock, save, item pools and
 * HUD are reached through static members, so order matters: the level is built first, shelves and
 * rows are prepared next, and time runs only after that. Some tests let the worker's state machine
 * act by itself, while others force a state to reach one transition directly.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;
using NurseState = NurseStateMachineController.State;

namespace Game.Tests;

/// <summary>Hired workers in the shipped store: picking at dispensers, stocking stalls, idling, walking.</summary>
public class StaffWorkerTests : ShippedGameFixture
{
    /// <summary>
    /// Length of one simulated frame in seconds. StepUntil and the long stocking test turn seconds
    /// into frames with a literal 60, so a change here has to be carried over there.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Runs 0.2 s of game time, about twelve frames, before handing out the first zone, so callers
    /// get a level that has already been stepped. A test that must see the first frame of a run
    /// builds the level itself instead.
    /// </summary>
    static Zone Shop()
    {
        var level = GameSceneBuilder.Build(LevelFile.Load());
        StepSeconds(0.2f);
        return level.Zones[0];
    }

    static DispenserBuilding Dispenser(Zone zone, Item.Type type)
    {
        // The first match in zone order wins. A missing type throws with its name, so a changed
        // level file shows up here and not as a null reference later in a test.
        foreach (var d in zone.dispensers) if (d.ItemType == type) return d;
        throw new InvalidOperationException("no dispenser for " + type);
    }

    static StoreStallBehaviour Stall(Zone zone, Item.Type type)
    {
        // Matches the order the stall wants at this moment, so the result depends on when the
        // lookup is made.
        foreach (var s in zone.storeStallBehaviours) if (s.currentRequiredOrder == type) return s;
        throw new InvalidOperationException("no stall for " + type);
    }

    /// <summary>Tops the dispenser's row of products up to <paramref name="count"/>.</summary>
    static void Restock(DispenserBuilding dispenser, int count)
    {
        // Units are added to the dispenser's own list, and the loop ends because each pass
        // lengthens that list. A row already at or above the count is left as it is; nothing is
        // removed.
        var cups = dispenser.CupsAvailable;
        // Without a dedicated spawn point the row is built on the dispenser itself.
        var spot = dispenser.itemSpawnPosition ?? dispenser.Transform;
        while (cups.Count < count)
        {
            var unit = new GameObject("Shoes", spot);
            // The count is read before the unit is added, so the first unit of an empty row sits
            // at height 0 and the fourth at 0.9. The 0.3 spacing equals the unit's size, which
            // stacks them without gaps.
            unit.Transform.LocalPosition = new Vector3(0f, cups.Count * 0.3f, 0f);
            unit.AddComponent<ShapeRenderer>().Size = new Vector3(0.3f);
            // The kind of product is carried by this component, not by the object's name, which is
            // the same for a socks dispenser.
            unit.AddComponent<ItemDetails>().itemType = dispenser.ItemType;
            cups.Add(unit);
        }
    }

    /// <summary>Hires one more worker through the zone's roster and hands it back.</summary>
    static NurseBehaviour Hire(Zone zone)
    {
        // Relies on the zone appending the new worker at the end of its roster, since the last
        // entry is what gets returned.
        zone.UnlockNurse();
        return zone.ActiveNurseBehaviours[^1];
    }

    [Fact]
    public void A_worker_restored_at_load_waits_for_the_floor_and_stands_on_it_before_it_walks()
    {
        var shop = Shop();
        Hire(shop);
        Hire(shop);
        SaveController.ForceSave();
        // The save is written before the run ends, so the two hires come back from it when the
        // level is built again, without a call to Hire.
        EndRun();

        // the floor of the new run is baked on a worker thread; a fine grid keeps it busy for a
        // while, as a slow machine would, while game time runs on
        var level = GameSceneBuilder.Build(LevelFile.Load());
        // Has to be set before the first step of the new run, so that no frame passes with the
        // coarser or default grid.
        level.GetComponent<NavMeshSurface>()!.CellSize = 0.04f;
        Runtime.Step(Frame);
        shop = level.Zones[0];
        var workers = shop.ActiveNurseBehaviours;
        Assert.Equal(2, workers.Count);
        // Up to 240 frames, or 4 s of game time, and fewer if the floor is ready sooner. The check
        // follows the step, so workers must still be waiting at the end of the very frame in which
        // the bake completes.
        for (int i = 0; i < 240 && !NavMeshController.IsNavMeshCalculated; i++)
        {
            Runtime.Step(Frame);
            foreach (var w in workers) Assert.Equal(NurseState.Waiting, w.CurrentState);
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The bake takes real time while stepped game time can run far ahead of it, so this wait
        // is limited by a wall clock of 20 s and sleeps 1 ms per frame to leave the baking thread
        // room.
        while (!NavMeshController.IsNavMeshCalculated && clock.Elapsed.TotalSeconds < 20) { Runtime.Step(Frame); Thread.Sleep(1); }
        StepSeconds(5f);
        // A worker that has gone back to waiting has its agent switched off and so is not on the
        // mesh; only an active agent has to stand on it.
        foreach (var w in workers) Assert.True(w.NavMeshAgent!.IsOnNavMesh || !w.NavMeshAgent.IsActiveAndEnabled, w.Name + " is off the walkable area");
        Assert.DoesNotContain(logs, l => l.Text.Contains("ignored: the agent is not active on the walkable area"));
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no game time, and
    /// once more after the last frame. The limit is game time: 15 seconds allow 900 frames. The
    /// condition runs many times and should only read state.
    /// </summary>
    static bool StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            if (done()) return true;
            Runtime.Step(Frame);
        }
        return done();
    }

    /// <summary>
    /// Opens a matching source and destination for shoes but hires nobody and adds no stock, so a
    /// test can set up the row or the shelf before a worker starts to act.
    /// </summary>
    static Shopfront OpenShoeShop()
    {
        var zone = Shop();
        var dispenser = Dispenser(zone, Item.Type.Shoes);
        var stall = Stall(zone, Item.Type.Shoes);
        BuyClosed(stall);
        BuyClosed(dispenser);
        return new Shopfront(zone, dispenser, stall);
    }

    sealed record Shopfront(Zone Zone, DispenserBuilding Dispenser, StoreStallBehaviour Stall);

    [Fact]
    public void A_unit_thrown_at_a_full_shelf_goes_back_to_its_pool_and_comes_out_again_in_its_hand_look()
    {
        var shop = OpenShoeShop();
        var stall = shop.Stall;
        var worker = Hire(shop.Zone);
        // A buyer taking a unit would free a place on the shelf, and the thrown unit could then
        // land instead of being turned away.
        foreach (var spawner in shop.Zone.visitorSpawners) spawner.DisableAutoSpawn();
        var pool = ItemController.GetItem(Item.Type.Shoes)!.Pool!;
        var unit = pool.GetPooledObject(true)!;
        var look = unit.GetComponent<ItemColorBehaviour>()!;
        look.UpdateMaterial(0);
        // Sets the count straight to the number of places, so the shelf counts as full without any
        // units being laid on it.
        stall.itemCount = stall.positions.Count;

        stall.PlaceOrder(unit, Item.Type.Shoes, null, worker, null);
        Assert.False(look.IsFirstItemActive); // turned to its shelf look on the way
        // The order is settled only after the unit's flight, so the wait covers one unit step plus
        // a margin of 0.1 s.
        StepSeconds(StoreStallBehaviour.UNIT_STEP + 0.1f);

        Assert.False(unit.IsDestroyed, "the unit is handed back, not destroyed");
        Assert.False(unit.ActiveSelf);
        Assert.Equal(stall.positions.Count, stall.itemCount);
        // A pool may keep its objects in a single list or in several; when the single list is
        // empty, the several are merged for the search.
        Assert.Contains(unit, pool.PooledObjects.Count > 0 ? pool.PooledObjects : Flatten(pool.MultiPooledObjects));

        // taken again, as a dispenser lays it out: in hand, and a shelf turns it to its shelf look once more
        look.UpdateMaterial(1);
        Assert.True(look.IsFirstItemActive);
        Assert.True(look.FirstItem!.ActiveSelf);
        Assert.False(look.SecondItem!.ActiveSelf);
        look.ChangeItem();
        Assert.False(look.IsFirstItemActive);
        Assert.False(look.FirstItem!.ActiveSelf);
        Assert.True(look.SecondItem!.ActiveSelf);
    }

    static List<GameObject> Flatten(IReadOnlyList<IReadOnlyList<GameObject>> lists)
    {
        var all = new List<GameObject>();
        foreach (var l in lists) all.AddRange(l);
        return all;
    }

    // ---- the worker object ----

    [Fact]
    public void Workers_created_one_after_another_take_the_model_variants_in_turn()
    {
        Shop();
        // The index is static and outlives single workers, so it is reset to make the sequence
        // start at the first variant whatever was created before.
        NurseBehaviour.HelperIndex = 0;
        var template = StaffTemplates.Worker(0);
        var chosen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            var worker = template.Instantiate(new Vector3(-8f, 0f, -1f), Quaternion.Identity).GetComponent<NurseBehaviour>()!;
            // FindIndex gives -1 when no variant is active. The count check that follows therefore
            // has to come before the index is used on the list.
            int active = worker.helpers.FindIndex(h => h.GameObject.ActiveSelf);
            Assert.Equal(1, worker.helpers.Count(h => h.GameObject.ActiveSelf));
            Assert.Same(worker.helpers[active].carryingContainer, worker.CarryingContainer);
            Assert.Same(worker.helpers[active].visitorAnimator, worker.VisitorAnimator);
            chosen.Add(active);
        }
        // The third worker starts over at variant 0, which shows the index wrapping after two
        // variants.
        Assert.Equal(new[] { 0, 1, 0 }, chosen);
    }

    [Fact]
    public void A_new_hire_idles_asleep_at_the_staff_point_and_counts_on_the_hud()
    {
        var zone = Shop();
        var counter = UIController.GamePage!.workerCount!;
        var worker = Hire(zone);
        Runtime.Step(Frame);

        Assert.Equal(NurseState.Waiting, worker.CurrentState);
        Assert.Equal("Waiting", worker.curState);
        Assert.Equal("1 / 3", counter.Value);
        Assert.Equal(2, worker.MAX_ITEMS_AMOUNT);
        var sleeping = worker.sleepingPS!.GetComponent<ParticleSystem>()!;
        Assert.True(sleeping.IsEmitting);
        var idle = zone.nurseIdlePoint!.Position;
        Assert.True(Vector3.Distance(idle, worker.Transform.Position) < 1.5f);
    }

    // ---- picking and delivering ----

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Reaching_capacity_at_the_dispenser_sends_the_worker_to_deliver_and_frees_the_dispenser(int capacity)
    {
        var shop = OpenShoeShop();
        Restock(shop.Dispenser, 5);
        var worker = Hire(shop.Zone);
        // Set after hiring, because a new worker starts with room for 2, and before any frame
        // runs, so the first trip already uses it.
        worker.MAX_ITEMS_AMOUNT = capacity;

        bool handedOver = StepUntil(() => worker.CurrentState == NurseState.DeliveringItem, 15f);

        Assert.True(handedOver, "the worker never set off to deliver");
        Assert.Equal(capacity, worker.CarryingItemsAmount);
        Assert.Equal(capacity, worker.CarryingItemsList.Count);
        Assert.True(worker.IsItemCarrying);
        Assert.True(worker.hasFoodItems);
        Assert.Null(shop.Dispenser.workerPlacing);
        // With 5 units laid out, a capacity of 3 leaves 2 in the row: the worker takes exactly
        // what it can carry.
        Assert.Equal(5 - capacity, shop.Dispenser.CupsAvailable.Count);
        Assert.True(worker.VisitorAnimator!.GetLayerWeight("Hands") > 0.99f);
        for (int i = 0; i < capacity; i++)
        {
            var record = worker.CarryingItemsList[i];
            Assert.Equal(i, record.Index);
            Assert.True(record.IsPicked);
            // Carrying uses two levels: a holder hangs on the carry point and the product hangs on
            // the holder. This lets a product be handed over while its holder goes back
            // separately.
            Assert.Same(worker.CarryingContainer, record.StorageObject!.Transform.Parent);
            Assert.Same(record.StorageObject.Transform, record.ItemObject!.Transform.Parent);
        }
    }

    [Fact]
    public void A_delivered_load_lands_on_the_stall_shelf_once_and_the_worker_goes_back_to_work()
    {
        var shop = OpenShoeShop();
        // no buyers in this story: the shelf count is the workers' alone
        foreach (var spawner in shop.Zone.visitorSpawners) spawner.GameObject.SetActive(false);
        Restock(shop.Dispenser, 4);
        var worker = Hire(shop.Zone);

        Assert.True(StepUntil(() => worker.CurrentState == NurseState.DeliveringItem, 15f));
        Assert.True(StepUntil(() => shop.Stall.itemCount == 2, 10f), "the load never reached the shelf");
        Assert.False(worker.IsItemCarrying);
        Assert.Empty(worker.CarryingItemsList);
        Assert.False(worker.hasFoodItems);
        Assert.True(worker.wasPlacingOrder);

        // staying inside the stall's radius for a while places nothing twice
        StepSeconds(1f);
        Assert.Equal(2, shop.Stall.itemCount);
        // the unload starts from as far as 8 units off; the worker still walks up to the stall before moving on
        Assert.True(StepUntil(() => worker.CurrentState != NurseState.DeliveringItem, 5f));
    }

    [Fact]
    public void The_carried_list_empties_only_when_the_bottom_piece_leaves()
    {
        var shop = OpenShoeShop();
        Restock(shop.Dispenser, 3);
        var worker = Hire(shop.Zone);
        worker.MAX_ITEMS_AMOUNT = 3;
        Assert.True(StepUntil(() => worker.CurrentState == NurseState.DeliveringItem, 15f));
        // Copied into a separate list before anything is removed, because the records leave the
        // carried list as the pieces go and the products could not be reached afterwards.
        var products = worker.CarryingItemsList.Select(r => r.ItemObject!).ToList();

        // The list shrinks from 3 to 2 to 1 to 0, and the worker counts as carrying until the last
        // removal.
        worker.RemoveItem(Item.Type.Shoes);
        Assert.Equal(2, worker.CarryingItemsList.Count);
        Assert.True(worker.IsItemCarrying);
        worker.RemoveItem(Item.Type.Shoes);
        Assert.Single(worker.CarryingItemsList);
        Assert.True(worker.IsItemCarrying);

        worker.RemoveItem(Item.Type.Shoes);
        Assert.Empty(worker.CarryingItemsList);
        Assert.Equal(0, worker.CarryingItemsAmount);
        Assert.False(worker.IsItemCarrying);
        Assert.True(worker.wasPlacingOrder);
        // the receiver keeps the products; only the holders went back
        Assert.All(products, p => Assert.True(p.ActiveSelf));
        Assert.All(products, p => Assert.Null(p.Transform.Parent));
        Assert.Equal(0, worker.CarryingContainer!.ChildCount);

        // Removing from empty hands, here with a type that was not carried, must leave the amount
        // at 0 and not push it below.
        worker.RemoveItem(Item.Type.Socks);
        Assert.Equal(0, worker.CarryingItemsAmount);
    }

    [Fact]
    public void Becoming_idle_while_carrying_drops_the_products_back_to_their_pools()
    {
        var shop = OpenShoeShop();
        Restock(shop.Dispenser, 4);
        var worker = Hire(shop.Zone);
        Assert.True(StepUntil(() => worker.CurrentState == NurseState.DeliveringItem, 15f));
        var products = worker.CarryingItemsList.Select(r => r.ItemObject!).ToList();

        // Forces the change in the middle of a delivery. The checks follow without a frame in
        // between, so the drop has to happen while the waiting state is being entered.
        worker.nurseStateMachineController!.SetState(NurseState.Waiting);

        Assert.Empty(worker.CarryingItemsList);
        Assert.False(worker.IsItemCarrying);
        Assert.All(products, p => Assert.False(p.ActiveSelf));
        Assert.False(worker.NavMeshAgent!.Enabled);
    }

    [Fact]
    public void A_closed_first_dispenser_uses_up_the_draw_budget_and_sends_the_worker_back_to_idle()
    {
        var zone = Shop();
        // only a dispenser further down the list is open: the leading run of open ones is empty
        var socks = Dispenser(zone, Item.Type.Socks);
        BuyClosed(Stall(zone, Item.Type.Socks));
        BuyClosed(socks);
        Restock(socks, 4);
        Assert.False(zone.dispensers[0].IsOpened);
        var worker = Hire(zone);
        var picking = worker.nurseStateMachineController!.PickItemState;
        // Primes the counter so that a single entry into picking ends the search. The counter must
        // be back at 0 afterwards, or the next trip would start with its budget partly spent.
        picking.functionCounter = 10;

        worker.nurseStateMachineController.SetState(NurseState.PickingItem);

        // No frame has run since the state was set, so picking hands over to the way back inside
        // that one call.
        Assert.Equal(NurseState.ReturnToWaiting, worker.CurrentState);
        Assert.Equal(0, picking.functionCounter);
        Assert.Null(picking.dispenserBuilding);
        Assert.Null(worker._targetDispenser);
        StepSeconds(3f);
        Assert.Equal(4, socks.CupsAvailable.Count);
        Assert.Empty(worker.CarryingItemsList);
    }

    [Fact]
    public void With_no_stall_in_need_the_worker_heads_back_and_tries_again_soon()
    {
        var shop = OpenShoeShop();
        Restock(shop.Dispenser, 4);
        for (int i = 0; i < shop.Stall.positions.Count; i++) shop.Stall.itemCount = shop.Stall.positions.Count;
        var worker = Hire(shop.Zone);
        var machine = worker.nurseStateMachineController!;

        StepSeconds(1f);
        var agent = worker.NavMeshAgent!;
        // An idle worker's agent is switched off, so it is enabled before being placed by the
        // dispenser, from where it has a way back to go.
        agent.Enabled = true;
        agent.Warp(shop.Dispenser.Transform.Position + new Vector3(0f, 0f, -2f));

        machine.SetState(NurseState.PickingItem);

        Assert.Equal(NurseState.ReturnToWaiting, machine.CurrentState);
        var idle = shop.Zone.nurseIdlePoint!.Position;
        Assert.True(Vector3.Distance(agent.Destination, idle) < 1.5f);
        // it keeps trying on the way, and settles once it has come to rest near the staff point
        Assert.True(StepUntil(() => machine.CurrentState == NurseState.Waiting, 20f));
        // Settling does not require reaching the exact point: the worker may come to rest up to 7
        // units away, and half a unit is added as tolerance.
        Assert.True(Vector3.Distance(worker.Transform.Position, idle) <= 7f + 0.5f);
        Assert.Empty(worker.CarryingItemsList);
        Assert.Equal(4, shop.Dispenser.CupsAvailable.Count);
    }

    [Fact]
    public void A_zone_without_dispensers_offers_no_work_until_the_time_limit()
    {
        var zone = Shop();
        zone.dispensers = Array.Empty<DispenserBuilding>();
        var worker = Hire(zone);
        var machine = worker.nurseStateMachineController!;

        machine.SetState(NurseState.PickingItem);
        Assert.Equal(NurseState.PickingItem, machine.CurrentState);
        // Together the two waits place the time limit between 4.8 and 5.2 s after entering the
        // state. With no dispensers at all the worker stays in picking until then, unlike with
        // closed ones, where it leaves at once.
        StepSeconds(4.8f);
        Assert.Equal(NurseState.PickingItem, machine.CurrentState);
        StepSeconds(0.4f);
        Assert.NotEqual(NurseState.PickingItem, machine.CurrentState);
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_delivery_schedules_one_return_to_picking_and_leaving_early_cancels_it()
    {
        var zone = Shop();
        var worker = Hire(zone);
        var machine = worker.nurseStateMachineController!;
        var deliver = machine.DeliverItemState;
        var bin = zone.TrashCan!;
        worker.NavMeshAgent!.Enabled = true;
        worker.NavMeshAgent.Warp(bin.Position + new Vector3(1f, 0f, 0f));
        // The bin is assigned before the state is entered, and the worker stands one unit from it
        // with empty hands, so it arrives almost at once and the timer for the next pick starts.
        deliver.trashBin = bin;
        machine.SetState(NurseState.DeliveringItem);

        Assert.True(StepUntil(() => deliver.NextPickScheduled, 3f));
        // Leaves about halfway through the 2 s timer, so roughly one second of it would remain if
        // leaving did not cancel it.
        StepSeconds(1f);
        machine.SetState(NurseState.ReturnToWaiting);
        Assert.False(deliver.NextPickScheduled);

        // a later, longer stay in another state is not cut short by an old timer
        var waiting = (WaitingStateBehaviour)machine.GetState(NurseState.Waiting);
        // Enters waiting again until the wake-up lies at least 2.5 s ahead, longer than what was
        // left of the cancelled timer, so a surviving timer would go off inside the watched
        // stretch. No game time passes here, and the loop ends only if an entry can yield such a
        // long wait.
        do
        {
            machine.SetState(NurseState.ReturnToWaiting);
            machine.SetState(NurseState.Waiting);
        } while (waiting.ActionTime - Time.TimeSinceStart < 2.5f);
        float wakeUp = waiting.ActionTime;
        // Stops one frame short of the wake-up time, because from then on leaving the waiting
        // state is correct.
        while (Time.TimeSinceStart + Frame < wakeUp)
        {
            Runtime.Step(Frame);
            Assert.Equal(NurseState.Waiting, machine.CurrentState);
        }

        // staying arrived with empty hands moves on to picking once, 2 s after arriving
        // (with nothing open to pick from, picking hands over to the way back at once)
        worker.NavMeshAgent.Warp(bin.Position + new Vector3(1f, 0f, 0f));
        deliver.trashBin = bin;
        machine.SetState(NurseState.DeliveringItem);
        float start = Time.TimeSinceStart;
        Assert.True(StepUntil(() => machine.CurrentState != NurseState.DeliveringItem, 3f));
        float stay = Time.TimeSinceStart - start;
        // The lower bound is the 2 s timer itself; the extra 0.6 s leaves room for arriving at the
        // bin and for frame rounding.
        Assert.InRange(stay, 2f, 2.6f);
        Assert.Equal(NurseState.ReturnToWaiting, machine.CurrentState);
        Assert.False(deliver.NextPickScheduled);
    }

    // ---- trash ----

    static TableBehaviour DirtyTable(Zone zone, int pieces)
    {
        var go = new GameObject("Dirty Table", zone.Transform);
        go.Transform.Position = new Vector3(-5f, 0f, -2f);
        var table = go.AddComponent<TableBehaviour>();
        table.storageContainer = new GameObject("Storage", go.Transform).Transform;
        table.storageContainer.LocalPosition = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < pieces; i++)
        {
            var bag = new GameObject("Trash " + i, table.storageContainer);
            bag.AddComponent<ItemDetails>().itemType = Item.Type.Trash;
            var model = new GameObject("Bag", bag.Transform);
            model.AddComponent<ShapeRenderer>().Size = new Vector3(0.3f);
            // Starts hidden so that a test can tell whether picking the piece up made its model
            // visible.
            model.SetActive(false);
        }
        table.HasTrash = true;
        return table;
    }

    [Fact]
    public void Trash_from_a_table_rides_on_the_carry_point_and_ends_in_the_bin()
    {
        var zone = Shop();
        // a worker outside any machine, so only the trash moves it
        var worker = StaffTemplates.Worker(0).Instantiate(new Vector3(-5f, 0f, -3f), Quaternion.Identity).GetComponent<NurseBehaviour>()!;
        worker.zone = zone;
        var table = DirtyTable(zone, 3);
        var pieces = new List<GameObject>();
        // Collected while the pieces still hang on the table, since picking moves them to the
        // worker's carry point.
        for (int i = 0; i < 3; i++) pieces.Add(table.storageContainer!.GetChild(i).GameObject);
        worker.PickTrashWorker(table);
        Assert.True(StepUntil(() => !table.HasTrash, 1f));

        Assert.True(worker.hasTrash);
        Assert.Equal(3, worker.CarryingItemsAmount);
        // Trash raises the carried amount but gets no record in the carried list, which holds
        // products only; code that reads one must not assume the other matches.
        Assert.Empty(worker.CarryingItemsList);
        Assert.Equal(3, worker.CarryingContainer!.ChildCount);
        Assert.False(table.HasTrash);
        Assert.All(pieces, p => Assert.True(p.Transform.GetChild(0).GameObject.ActiveSelf));

        worker.DropTrashWorker(zone.TrashCan);
        Assert.True(worker.isDropingTrash);
        Assert.False(worker.AllTrashThrown);
        StepSeconds(2f);

        Assert.False(worker.hasTrash);
        Assert.False(worker.isDropingTrash);
        Assert.True(worker.AllTrashThrown);
        Assert.Equal(0, worker.CarryingItemsAmount);
        Assert.Equal(0, worker.CarryingContainer.ChildCount);
        // Thrown trash is destroyed, whereas dropped products go back to a pool.
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Same(zone.TrashCan, worker.tempTrashContainer);
    }

    [Fact]
    public void A_worker_with_products_leaves_a_dirty_table_alone()
    {
        var zone = Shop();
        var worker = Hire(zone);
        var table = DirtyTable(zone, 2);
        // Only the flag is set and no product is in hand, so the flag alone has to keep the worker
        // from the trash.
        worker.hasFoodItems = true;

        worker.PickTrashWorker(table);
        StepSeconds(0.3f);

        Assert.False(worker.hasTrash);
        Assert.Equal(2, table.storageContainer!.ChildCount);
        Assert.True(table.HasTrash);
    }

    // ---- speed and strength ----

    [Fact]
    public void Speed_and_strength_come_from_the_zone_when_it_recalculates_its_workers()
    {
        var zone = Shop();
        var worker = Hire(zone);
        var agent = worker.NavMeshAgent!;

        // The zone works out its values first and the worker then copies them, which is why the
        // comparisons below can be exact.
        zone.RecalculateNurses();
        worker.RecalculateMoveSpeed();
        worker.RecalculateStrength();

        Assert.Equal(zone.NurseMovementSpeed, agent.Speed);
        Assert.Equal(zone.NurseAngularSpeed, agent.AngularSpeed);
        Assert.Equal(zone.NurseAcceleration, agent.Acceleration);
        Assert.Equal(zone.NurseBlendTreeMultiplier, worker.VisitorAnimator!.GetFloat("Movement Multiplier"));
        // The cast cuts off the fraction, so a strength of 2.6 would give room for 2 items.
        Assert.Equal((int)zone.NurseStrength, worker.MAX_ITEMS_AMOUNT);
    }

    // ---- walking ----

    [Fact]
    public void Calling_for_a_new_target_mid_walk_redirects_it_and_only_the_new_callback_runs()
    {
        Shop();
        var worker = StaffTemplates.Worker(0).Instantiate(new Vector3(-8f, 0f, -1f), Quaternion.Identity).GetComponent<NurseBehaviour>()!;
        Runtime.Step(Frame);
        var first = new Vector3(6f, 0f, 6f);
        var second = new Vector3(-4f, 0f, 4f);
        int firstCalls = 0, secondCalls = 0;

        worker.SetTargetPosition(first, () => firstCalls++, 0.5f);
        // Lets the first walk get under way, so that the second request meets a moving worker and
        // not a pending start.
        StepSeconds(0.5f);
        Assert.True(worker.isMoving);
        worker.SetTargetPosition(second, () => secondCalls++, 0.5f);

        Assert.True(StepUntil(() => secondCalls > 0, 10f), "the redirected walk never arrived");
        Assert.Equal(0, firstCalls);
        Assert.Equal(1, secondCalls);
        Assert.False(worker.isMoving);
        Assert.True(Vector3.Distance(worker.Transform.Position, second) < 1.5f);
        StepSeconds(1f);
        Assert.Equal(1, secondCalls);
    }

    [Fact]
    public void Walks_after_an_arrival_each_end_at_their_own_reach_and_call_back_once()
    {
        Shop();
        var worker = StaffTemplates.Worker(0).Instantiate(new Vector3(-8f, 0f, -1f), Quaternion.Identity).GetComponent<NurseBehaviour>()!;
        Runtime.Step(Frame);
        var wide = new Vector3(6f, 0f, 6f);
        var chained = new Vector3(-4f, 0f, 4f);
        var after = new Vector3(6f, 0f, 6f);
        int wideCalls = 0, chainedCalls = 0, afterCalls = 0;
        // Much wider than the reach of 0 used by the later walks. If it were carried over, the
        // worker would stop up to 4 units short and miss the distance limit of the stopping
        // distance plus 0.5.
        float wideReach = 4f;

        // the next walk asked for from inside the arrival, as a worker heading on to the bin does
        worker.SetTargetPosition(wide, () =>
        {
            wideCalls++;
            worker.isMoving = false;
            worker.SetTargetPosition(chained, () => chainedCalls++, 0f);
        }, wideReach);
        Assert.True(StepUntil(() => chainedCalls > 0, 15f), "the chained walk never arrived");
        Assert.Equal(1, wideCalls);
        float stop = worker.NavMeshAgent!.StoppingDistance;
        Assert.True(Vector3.Distance(worker.Transform.Position, chained) <= stop + 0.5f, "the chained walk kept the wide reach of the one before");

        // and one asked for later, from outside: nothing of the earlier walks is left in it
        worker.SetTargetPosition(after, () => afterCalls++, 0f);
        Assert.True(StepUntil(() => afterCalls > 0, 15f), "the later walk never arrived");
        Assert.True(Vector3.Distance(worker.Transform.Position, after) <= stop + 0.5f);
        StepSeconds(1f);
        // Read after one more second at rest, so a callback that fires again late is caught as
        // well.
        Assert.Equal((1, 1, 1), (wideCalls, chainedCalls, afterCalls));
        Assert.False(worker.isMoving);
    }

    // ---- a store kept stocked ----

    [Fact]
    public void Two_hired_workers_keep_a_stall_stocked_for_five_minutes_while_visitors_buy()
    {
        var shop = OpenShoeShop();
        var stall = shop.Stall;
        var zone = shop.Zone;
        for (int i = 0; i < zone.takeawayCounter.Length; i++) BuyClosed(zone.takeawayCounter[i]);
        // cashiers man the tills, so paying visitors move on and make room for new ones
        StepSeconds(0.6f);
        Assert.Equal(zone.takeawayCounter.Length, LongRun.HireCashiers(zone));
        var workers = new[] { Hire(zone), Hire(zone) };
        Assert.Equal(2, zone.ActiveNursesAmount);
        zone.visitorSpawners[0].StartAutoSpawn(0f, false);

        int taken = 0, placed = 0, stockedSeconds = 0, idleStock = 0, samples = 0, last = stall.itemCount;
        var seen = new HashSet<NurseState>();
        var since = new float[workers.Length];
        var lastState = new NurseState[workers.Length];
        float longestBusy = 0f;
        for (int frame = 0; frame < 60 * 300; frame++)
        {
            Runtime.Step(Frame);
            int now = stall.itemCount;
            // The tallies come from the change in shelf count between frames: 3 to 2 adds one to
            // taken, 2 to 4 adds two to placed. A unit placed and a unit taken within the same
            // frame cancel out, so both tallies can only be too low.
            if (now < last) taken += last - now;
            else placed += now - last;
            last = now;
            for (int w = 0; w < workers.Length; w++)
            {
                var state = workers[w].CurrentState;
                seen.Add(state);
                // A change of state restarts that worker's stretch. Waiting is left out of the
                // longest stretch because a worker may idle for any length of time when there is
                // nothing to do.
                if (state != lastState[w]) { lastState[w] = state; since[w] = Time.TimeSinceStart; }
                else if (state != NurseState.Waiting) longestBusy = MathF.Max(longestBusy, Time.TimeSinceStart - since[w]);
            }
            // Skips the first 30 s as a warm-up and then samples once a second. Frames 1800 to
            // 17940 give 270 samples, so the 30 percent limit below allows 81 seconds of empty
            // shelf beside a full machine.
            if (frame >= 60 * 30 && frame % 60 == 0)
            {
                samples++;
                if (stall.itemCount > 0) stockedSeconds++;
                // an empty shelf while the machine has held a full load for a while
                else if (shop.Dispenser.CupsAvailable.Count >= 4) idleStock++;
            }
        }

        Console.WriteLine("stocking story: placed " + placed + ", taken " + taken + ", stocked " + stockedSeconds + "/" + samples + ", empty with stock waiting " + idleStock + ", longest busy stretch " + longestBusy + " s");
        Assert.True(taken >= 3, "visitors took only " + taken + " products");
        // Placed minus taken equals the change in shelf count over the whole run, so this fails
        // when the shelf ends with fewer products than it began with.
        Assert.True(placed >= taken, "more products left the shelf than workers put there");
        // visitors buy faster than one machine makes shoes: the workers carry what it makes
        Assert.True(placed >= 10, "workers placed only " + placed + " products");
        Assert.True(taken >= 3, "visitors took only " + taken + " products");
        // an empty machine sends the workers back to their idle point, so a refilled one waits a few seconds
        Assert.True(idleStock <= samples * 0.3f, "the shelf stood empty beside a full machine " + idleStock + " of " + samples + " seconds");
        // nobody hangs in one job: every trip ends in well under a minute
        Assert.True(longestBusy < 45f, "a worker stayed " + longestBusy + " s in one state");
        // Without these two a run in which nobody did one half of the job could still pass the
        // limit on busy time.
        Assert.Contains(NurseState.PickingItem, seen);
        Assert.Contains(NurseState.DeliveringItem, seen);
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }
}
