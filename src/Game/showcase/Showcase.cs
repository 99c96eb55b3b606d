/*
 * Plays one scripted demonstration chosen by an environment variable. RedirectSaves points the
 * save path at a temporary folder, and AddIfRequested creates the component, whose Start launches
 * the Run routine. Run waits for the level, the player and the navigation mesh, then hands over to
 * one story routine. Stories buy things, spawn actors and build props through the game's own
 * classes, moving the player with WalkTo and announcing each step through Say. Most pacing is
 * fixed waits, so a story moves on whether or not a step had its effect.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn.LevelSystem;

namespace Halvorn;

/// <summary>
/// A developer's look at pieces a player reaches only late or never: HALVORN_SHOWCASE=&lt;name&gt; boots
/// the store as usual, then walks the player through one scripted story in the window. Its saves go
/// to a throw-away folder, so the player's own progress is never touched.
/// </summary>
public sealed class Showcase : Component
{
    public const string Variable = "HALVORN_SHOWCASE";

    /// <summary>Every story, by the name the variable takes.</summary>
    public static readonly string[] Names = { "doors", "zone", "drum", "shelf", "dealer", "balloon", "drivethru", "decor", "clinic" };

    /// <summary>
    /// Assigned by AddIfRequested after AddComponent returns. That is early enough, because Run
    /// reads it only after its opening waits.
    /// </summary>
    public string story = "";
    string caption = "";

    public string Caption => caption;

    public static string? Requested
    {
        get
        {
            // Surrounding spaces are dropped, so " doors " gives "doors"; an unset or blank
            // variable gives null, meaning no showcase.
            var name = Environment.GetEnvironmentVariable(Variable);
            return string.IsNullOrWhiteSpace(name) ? null : name.Trim();
        }
    }

    /// <summary>Called by the game scene: adds the showcase when one is asked for (an unknown name is reported once).</summary>
    public static void AddIfRequested()
    {
        var name = Requested;
        if (name == null) return;
        // The comparison is case-sensitive: "Doors" is reported as unknown and no showcase is
        // added.
        if (Array.IndexOf(Names, name) < 0)
        {
            Log.Error(Variable + "=" + name + " names no showcase (one of: " + string.Join(", ", Names) + ")");
            return;
        }
        new GameObject("Showcase").AddComponent<Showcase>().story = name;
    }

    /// <summary>Keeps a showcase's saves out of the player's data folder.</summary>
    public static void RedirectSaves()
    {
        // Checks only that something was asked for, not that the name is known, so a misspelt name
        // also runs on the temporary folder.
        if (Requested == null) return;
        // The process id keeps two showcases running at once from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "halvorn-showcase-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // Affects only code that reads the path after this point, so it has to run before saves
        // are loaded or written.
        Application.PersistentDataPath = dir;
    }

    protected override void Start() => StartRoutine(Run());

    /// <summary>
    /// Stories use the player, the level and its first zone without null checks, which is why
    /// nothing starts until the wait below ends. That wait has no time limit.
    /// </summary>
    IEnumerator Run()
    {
        while (LevelController.CurrentLevel == null || PlayerBehavior.playerBehavior == null || !NavMeshController.IsNavMeshCalculated) yield return null;
        yield return new WaitForSeconds(0.5f);
        var level = LevelController.CurrentLevel;
        // A new story needs a case here as well as an entry in Names; with the entry alone, Run
        // would go straight to the "Done" caption.
        switch (story)
        {
            case "doors": yield return Doors(level); break;
            case "zone": yield return ZoneOpening(level); break;
            case "drum": yield return Drum(level); break;
            case "shelf": yield return Shelf(level); break;
            case "dealer": yield return Dealer(level); break;
            case "balloon": yield return Balloon(level); break;
            case "drivethru": yield return DriveThru(level); break;
            case "decor": yield return Decor(level); break;
            case "clinic": yield return Clinic(level); break;
        }
        // Also reached when a story leaves early because something it needs is absent, so this
        // caption does not prove that everything was shown.
        Say("Done: " + story);
    }

    /// <summary>
    /// Keeps the text for readers of Caption and writes it to the log, so a run can be followed
    /// from either.
    /// </summary>
    void Say(string text)
    {
        caption = text;
        Log.Info("[Showcase] " + text);
    }

    // ---- helpers ----

    static PlayerBehavior Player => PlayerBehavior.playerBehavior!;

    /// <summary>
    /// Walks the player in a straight line, one step a frame, until within 0.25 of the target or
    /// until giveUpAfter seconds have passed. It does not plan a way round obstacles or tell the
    /// caller which ending occurred. The target is fixed at the call, so following something that
    /// moves takes repeated calls.
    /// </summary>
    static IEnumerator WalkTo(Vector3 target, float speed = 4.5f, float giveUpAfter = 8f)
    {
        float limit = Time.TimeSinceStart + giveUpAfter;
        while (Time.TimeSinceStart < limit)
        {
            var player = Player;
            var to = target - player.Transform.Position;
            // Height is ignored; otherwise a target above or below the player could stay out of
            // reach for good.
            to.Y = 0f;
            // Leaving here also protects the Normalize calls below, which would give NaN for a
            // zero vector.
            if (to.Length() < 0.25f) yield break;
            // The step is capped at the remaining distance to prevent overshooting. At speed 4.5 a
            // frame of 1/60 s moves 0.075; a slow frame of 0.1 s would move 0.45, but with 0.3
            // left it moves 0.3.
            var step = Vector3.Normalize(to) * MathF.Min(to.Length(), speed * Time.DeltaTime);
            player.Walk(step);
            player.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            yield return null;
        }
    }

    static void Teleport(Vector3 at) => Player.Transform.Position = at;

    /// <summary>
    /// Completes a purchase at once, without the player standing there to pay. An opened target is
    /// left alone, except a store stall, which can be bought again as an upgrade; Drum relies on
    /// that by buying the same stall twice.
    /// </summary>
    static void BuyOutright(IPurchaseObject target)
    {
        if (target.IsOpened && target is not StoreStallBehaviour) return;
        // Pays only what is still owed: a price of 500 with 120 already placed adds 380.
        target.PlaceCurrency(target.PriceAmount - target.PlacedCurrencyAmount);
        target.OnPurchaseCompleted();
    }

    /// <summary>
    /// The offset runs along the world axes and ignores the zone's rotation. For a zone at (20, 0,
    /// 5), x = 2 and z = -6 give (22, 0, -1).
    /// </summary>
    static Vector3 World(Zone zone, float x, float z) => zone.Transform.Position + new Vector3(x, 0f, z);

    // ---- stories ----

    IEnumerator Doors(Level level)
    {
        var shop = level.Zones[0];
        Say("The shop's glass doors open for the player and close behind");
        // Three walks cross the entrance: up to it, out to -11 and back in to -4, with a pause on
        // each side for the doors to be seen.
        yield return WalkTo(World(shop, 0f, -6f));
        yield return WalkTo(World(shop, 0f, -11f));
        yield return new WaitForSeconds(1f);
        yield return WalkTo(World(shop, 0f, -4f));
        yield return new WaitForSeconds(1f);
        // The second half needs another zone to buy; with a single zone the story ends after the
        // glass doors.
        if (level.Zones.Length < 2) yield break;
        var next = level.Zones[1];
        Say("A closed zone's swinging door stays shut; bought, it gives way");
        // Lines the player up with the doorway. The push that follows is limited to 1.5 s: its 2.1
        // units would take under half a second if the way were free, so a blocked player is not
        // kept pushing for the default 8 s.
        yield return WalkTo(World(shop, 7.4f, 2.6f));
        // walks into the shut doorway and gets nowhere
        yield return WalkTo(World(shop, 9.5f, 2.6f), 4.5f, 1.5f);
        // Bought only after the failed push, so the same doorway is seen both shut and giving way.
        BuyOutright(next);
        yield return new WaitForSeconds(2.5f);
        yield return WalkTo(World(shop, 11.5f, 2.6f), 3f);
        yield return new WaitForSeconds(1f);
        yield return WalkTo(World(shop, 6.5f, 2.6f), 3f);
        yield return new WaitForSeconds(2f);
    }

    IEnumerator ZoneOpening(Level level)
    {
        // Without a second zone the story ends before any caption of its own.
        if (level.Zones.Length < 2) yield break;
        var shop = level.Zones[0];
        var next = level.Zones[1];
        Say("Buying the next zone: crates shrink away, plants pop in, walls take its colour");
        yield return WalkTo(World(shop, 7.6f, 2.6f));
        yield return new WaitForSeconds(1f);
        BuyOutright(next);
        yield return new WaitForSeconds(1.5f);
        // These offsets count from the new zone, not from the shop as in the approach above.
        yield return WalkTo(World(next, -4f, 2.6f), 3f);
        yield return WalkTo(World(next, 2f, 0f), 3f);
        yield return new WaitForSeconds(2f);
    }

    IEnumerator Drum(Level level)
    {
        var shop = level.Zones[0];
        // An empty stall list gives null, which ends the story instead of failing on the index.
        var stall = shop.storeStallBehaviours.Length > 0 ? shop.storeStallBehaviours[0] : null;
        if (stall == null) yield break;
        if (stall.dispenser != null) BuyOutright(stall.dispenser);
        // This purchase opens the stall; the second one, after the caption, is the upgrade the
        // story is about. The pause between them keeps the two apart on screen.
        BuyOutright(stall);
        yield return new WaitForSeconds(1f);
        Say("A stall upgrade: the camera turns to the drummer and the music holds for the beat");
        BuyOutright(stall);
        yield return new WaitForSeconds(7f);
        if (level.Zones.Length < 2) yield break;
        var next = level.Zones[1];
        // The zone is bought before its dispenser and stall, then the same open-and-upgrade pair
        // is repeated there.
        BuyOutright(next);
        var pianoStall = next.storeStallBehaviours.Length > 0 ? next.storeStallBehaviours[0] : null;
        if (pianoStall == null) yield break;
        if (pianoStall.dispenser != null) BuyOutright(pianoStall.dispenser);
        BuyOutright(pianoStall);
        yield return new WaitForSeconds(1f);
        Say("In the other zones a pianist plays");
        BuyOutright(pianoStall);
        yield return new WaitForSeconds(6f);
    }

    IEnumerator Dealer(Level level)
    {
        var shop = level.Zones[0];
        Say("A cash dealer arrives with its two-minute countdown; walk up and claim its 700");
        shop.visitorSpawners[0].SpawnCashVIP();
        // The spawn call's result is not used, so the dealer is looked up in the scene; if none is
        // found, the story ends.
        var dealer = GameObject.FindObjectOfType<CashVIPBehaviour>();
        if (dealer == null) yield break;
        // The loop below waits until the dealer has stopped and its waiting routine runs, but for
        // 15 s at most, so a dealer that gets stuck cannot hang the story.
        float limit = Time.TimeSinceStart + 15f;
        while ((dealer.IsMoving || !dealer.WaitAndMoveRunning) && Time.TimeSinceStart < limit) yield return null;
        yield return new WaitForSeconds(2f);
        yield return WalkTo(dealer.Transform.Position + new Vector3(1.2f, 0f, 0f));
        yield return new WaitForSeconds(2f);
        // Added before the claim so that the balance holds at least one SkipIt when Claim5x runs.
        CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        Say("The double claim opens the briefcase, pays twice and the dealer leaves");
        dealer.ClaimCashVIPBehaviour?.Claim5x();
        yield return new WaitForSeconds(6f);
    }

    IEnumerator Balloon(Level level)
    {
        var shop = level.Zones[0];
        Say("The balloon vendor walks to its spot and sells one balloon to each visitor sent to it");
        var handler = new GameObject("Vip Handler").AddComponent<VipHandler>();
        handler.Transform.Position = World(shop, -3f, -14f);
        // The waiting spots must be in the list before BalloonVisitorTimer is called. The vendor
        // is read from the static field right after that call, so a vendor that appeared any later
        // would be missed and the story would end.
        handler.allWaitPos.AddRange(shop.waitPosBalloon);
        handler.BalloonVisitorTimer();
        var vendor = VipHandler.balloonVisitor;
        if (vendor == null) yield break;
        yield return WalkTo(World(shop, -2f, -6f));
        // Waits up to 15 s for the vendor to stand still, because each buyer is sent to a point
        // worked out from the vendor's position at that moment.
        float limit = Time.TimeSinceStart + 15f;
        while (!vendor.IsInIdleState && Time.TimeSinceStart < limit) yield return null;
        // Sends three buyers at most, stopping sooner when the vendor has no balloon left or no
        // visitor can be spawned.
        for (int i = 0; i < 3 && vendor.BalloonAvailCheck(); i++)
        {
            var buyer = LevelController.SpawnVisitor();
            if (buyer == null) break;
            var spawner = shop.visitorSpawners[0];
            buyer.Initialise(spawner, World(shop, 3f + i, -13f), Quaternion.Identity, shop, null!, SpawnerType.None, false);
            // Declared inside the loop, as buyer is, so each arrival callback keeps its own pair
            // even when a later buyer is already on the way.
            var hand = buyer.OneHandContainer ?? buyer.Transform;
            // Buyers stop 1.5, 2.1 and 2.7 to the vendor's side, so they do not share one spot. On
            // arrival the sale starts; when it reports back, the buyer returns to its spawn
            // position and is disabled there.
            buyer.SetTargetPosition(vendor.Transform.Position + new Vector3(1.5f + i * 0.6f, 0f, 0f), () =>
            {
                buyer.EnableHands(0f, true);
                vendor.SellBalloon(hand, () => buyer.SetTargetPosition(buyer.SpawnPosition, buyer.DisableVisitor));
            });
            yield return new WaitForSeconds(2.5f);
        }
        Say("Sold out: the vendor walks back and disappears");
        yield return new WaitForSeconds(5f);
    }

    IEnumerator DriveThru(Level level)
    {
        var shop = level.Zones[0];
        Say("The drive-thru counter takes tea and coffee sets; the cup supply fills trays four at a time");
        // Parent of all the props; their positions below are relative to it, so moving the root
        // moves the whole set.
        var root = new GameObject("Drive-Thru").Transform;
        root.Position = World(shop, 3.5f, -12f);
        WorldTemplates.Shape(root, "Counter", Engine.Shape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 1f), WorldTemplates.CounterRed);
        var counterObject = new GameObject("Drive-Thru Counter", root);
        // Puts the trigger area in front of the counter, at z = -12 + 1.2 = -10.8 from the shop.
        // Being 1.4 deep, it spans -11.5 to -10.1.
        counterObject.Transform.LocalPosition = new Vector3(0f, 0f, 1.2f);
        WorldTemplates.Trigger(counterObject, new Vector3(2.4f, 2f, 1.4f), new Vector3(0f, 1f, 0f));
        var counter = counterObject.AddComponent<DriveThruCounterBehaviour>();
        counter.driveThruCounterStackBehaviourTea = Stack(root, "Tea Stack", new Vector3(-0.6f, 1f, 0f));
        counter.driveThruCounterStackBehaviourCoffee = Stack(root, "Coffee Stack", new Vector3(0.6f, 1f, 0f));
        var supply = new GameObject("Cup Supply", root).AddComponent<DriveThruSupplyCupStackBehaviour>();
        supply.itemType = Item.Type.TeaSet;
        supply.storageContainerStack = WorldTemplates.Child(root, "Cup Stack", new Vector3(-2.5f, 1f, 0f));
        supply.storageContainerTray = WorldTemplates.Child(root, "Tray Spot", new Vector3(-3.4f, 1f, 0f));
        supply.storageContainerTrayStack = WorldTemplates.Child(root, "Tray Stack", new Vector3(-4.3f, 1f, 0f));
        WorldTemplates.Shape(root, "Supply Table", Engine.Shape.Box, new Vector3(-3.4f, 0.5f, 0f), new Vector3(2.6f, 1f, 0.9f), WorldTemplates.StallWood);
        // Stops at -9.5, short of the trigger area, so the sets are already carried when the next
        // walk enters it.
        yield return WalkTo(World(shop, 3.5f, -9.5f));
        for (int i = 0; i < 2; i++) { Player.AddItem(Item.Type.TeaSet, null); Player.AddItem(Item.Type.CoffeeSet, null); }
        yield return new WaitForSeconds(1f);
        yield return WalkTo(counterObject.Transform.Position);
        yield return new WaitForSeconds(1.5f);
        var pool = ItemController.GetItem(Item.Type.TeaSet)?.Pool;
        // Orders four sets, the number the caption gives for one tray. A missing pool skips the
        // orders, and the story still runs to its end.
        for (int i = 0; i < 4 && pool != null; i++) supply.PlaceOrder(pool.GetPooledObject(true));
        yield return new WaitForSeconds(6f);
    }

    static DriveThruCounterStackBehaviour Stack(Transform root, string name, Vector3 at)
    {
        var stack = new GameObject(name, root).AddComponent<DriveThruCounterStackBehaviour>();
        // The container is a child of root, not of the stack object, so the position counts from
        // the drive-thru root.
        stack.storageContainerCounter = WorldTemplates.Child(root, name + " Container", at);
        return stack;
    }

    IEnumerator Decor(Level level)
    {
        var shop = level.Zones[0];
        Say("Decor: a turning balloon, cars on a loop, rising bubbles, and a pad that raises a scene event");
        var root = new GameObject("Decor").Transform;
        var balloon = WorldTemplates.Shape(root, "Decor Balloon", Engine.Shape.Sphere, World(shop, -2f, -10f) + new Vector3(0f, 2.5f, 0f), new Vector3(0.6f, 0.8f, 0.6f), new Color(0.9f, 0.3f, 0.6f));
        balloon.GameObject.AddComponent<BalloonPhysics>().rotationSpeed = 90f;
        var cars = root.GameObject.AddComponent<CarsMovement>();
        var route = new GameObject("Route", root).Transform;
        // Waypoints become children of the route in this order, 18 apart; the car starts at the
        // first.
        foreach (var p in new[] { new Vector3(-6f, 0f, -14.5f), new Vector3(12f, 0f, -14.5f) })
            new GameObject("Waypoint", route).Transform.Position = World(shop, p.X, p.Z);
        var car = WorldTemplates.Shape(root, "Car", Engine.Shape.Box, World(shop, -6f, -14.5f) + new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 1.1f), new Color(0.2f, 0.45f, 0.9f));
        // One car and one waypoint set are added together; keep the two lists the same length when
        // adding more.
        cars.cars.Add(car.Transform);
        cars.waypointSets.Add(route);
        var bubbles = new GameObject("Bubbles", root).AddComponent<BubbleSpawner>();
        bubbles.Transform.Position = World(shop, 0f, -12f);
        bubbles.spawnRate = 0.6f;
        // The prefab is a delegate, not a loaded asset: each run of it returns a new object with a
        // translucent ball and its movement component.
        bubbles.bubblePrefab = new Prefab("Bubble", () =>
        {
            var go = new GameObject("Bubble");
            WorldTemplates.Shape(go.Transform, "Ball", Engine.Shape.Sphere, Vector3.Zero, new Vector3(0.3f), new Color(0.7f, 0.9f, 1f, 0.6f));
            go.AddComponent<BubbleMovement>();
            return go;
        });
        var pad = new GameObject("Scene Event Pad", root);
        pad.Transform.Position = World(shop, 2f, -10f);
        WorldTemplates.Shape(pad.Transform, "Pad", Engine.Shape.Quad, new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 1f, 1.6f), new Color(0.95f, 0.8f, 0.2f, 0.7f));
        WorldTemplates.Trigger(pad, new Vector3(1.6f, 2f, 1.6f), new Vector3(0f, 1f, 0f));
        var trigger = pad.AddComponent<PlayerTrigger>();
        trigger.onTriggerEnter = new SceneEvent(SceneEvents.PlayChime);
        trigger.onTriggerExit = new SceneEvent(SceneEvents.PlayPop);
        // Starts at x = 0, outside the pad's trigger, which spans 1.2 to 2.8. Walking to the pad
        // raises the enter event with the chime, and walking back raises the exit event with the
        // pop.
        yield return WalkTo(World(shop, 0f, -9.5f));
        yield return WalkTo(pad.Transform.Position);
        yield return new WaitForSeconds(1f);
        yield return WalkTo(World(shop, 0f, -9.5f));
        yield return new WaitForSeconds(4f);
    }

    IEnumerator Clinic(Level level)
    {
        var shop = level.Zones[0];
        var record = LevelController.GetAnimal(Animal.Type.Cat_01);
        var sickness = LevelController.GetSickness(SicknessType.Dirt);
        // Everything the story depends on is checked before the table is built, so an early end
        // leaves no props behind.
        if (record?.Pool == null || sickness == null || shop.animalSpawner == null) yield break;
        Say("The animal clinic: pick up the sick cat, put it on the vet table, cure it with shoes");
        var table = new GameObject("Vet Table");
        table.Transform.Position = World(shop, -7.2f, 3f);
        WorldTemplates.Shape(table.Transform, "Top", Engine.Shape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1f), new Color(0.9f, 0.92f, 0.95f));
        var vet = table.AddComponent<TableBehaviour>();
        // The opened flag and the storage container are set before Initialise, so the table
        // already has both when it is set up.
        vet.isPermanentOpened = true;
        vet.storageContainer = WorldTemplates.Child(table.Transform, "Storage", new Vector3(0f, 1f, 0f));
        vet.Initialise(shop, false);
        shop.animalSpawner.Initialise(shop);
        var animal = record.Pool.GetPooledObject(true)?.GetComponent<AnimalBehaviour>();
        if (animal == null) yield break;
        animal.Transform.Position = World(shop, -1f, -5f);
        animal.Initialise(record, shop, shop.animalSpawner);
        animal.SetSickness(sickness);
        yield return new WaitForSeconds(1.5f);
        float limit = Time.TimeSinceStart + 10f;
        // The animal can move, so its position is read again for each walk of at most half a
        // second. The 10 s limit is tested between walks and can be overrun by about one of them.
        while (!Player.IsAnimalCarrying() && Time.TimeSinceStart < limit)
        {
            yield return WalkTo(animal.Transform.Position, 4.5f, 0.5f);
            // Gives up a frame even when WalkTo ends at once because the player is already within
            // 0.25 of the animal.
            yield return null;
        }
        yield return new WaitForSeconds(0.8f);
        yield return WalkTo(World(shop, -6f, 3f));
        vet.PlaceAnimal(Player);
        yield return new WaitForSeconds(1f);
        Say("It needs shoes: fetch one and bring it");
        yield return WalkTo(World(shop, -4f, 0f));
        // The shoes are handed over directly, with no walk to a dispenser; the next walk carries
        // them to the animal.
        Player.AddItem(Item.Type.Shoes, null);
        yield return new WaitForSeconds(0.8f);
        yield return WalkTo(animal.Transform.Position + new Vector3(1f, 0f, 0f));
        yield return new WaitForSeconds(2f);
        Say("Cured: it jumps down and goes home with a visitor");
        yield return WalkTo(World(shop, -3f, -2f));
        yield return new WaitForSeconds(8f);
    }

    IEnumerator Shelf(Level level)
    {
        var counter = level.Zones[0].GetComponentInChildren<ProductCounter>();
        // A zone without a self-service counter, or a counter without an interaction area, ends
        // the story with nothing shown.
        if (counter == null || counter.interactableZoneBehaviour == null) yield break;
        Say("The self-service shelf takes carried units one per fill bar, five at most");
        // Seven units are given although the caption allows five on the shelf, so the limit can be
        // seen while units are still carried.
        for (int i = 0; i < 7; i++) Player.AddItem(counter.itemType, null);
        yield return new WaitForSeconds(0.8f);
        yield return WalkTo(counter.interactableZoneBehaviour.Transform.Position);
        // Leaves time for the units to go over one at a time, as each needs its own fill bar.
        yield return new WaitForSeconds(8f);
    }
}
