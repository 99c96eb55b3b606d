/*
 * Turns the parsed level data into a tree of objects in two stages. Build first sets up the
 * controllers and camera, then calls BuildZone once per data entry, and only after that links
 * purchase cases, passages and the drum show, since those refer to other zones by index. BuildZone
 * fills a single Zone with walls, stations, queues and spots in zone-local coordinates. The level
 * object stays inactive throughout and is passed to LevelController together with the templates.
 * Point, P and SideCenter are the shared placement helpers, and bad or missing required data ends
 * the build with an exception.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>Builds the game scene from data/level.json: controllers, camera rig and the level with its four zones.</summary>
public static partial class GameSceneBuilder
{
    /// <summary>
    /// This one offset places the real camera and the main virtual camera, and scaled by 0.8 it
    /// also gives the tutorial view, so a change moves all three.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 21f, -10f);
    /// <summary>Where the camera looks, from the player: a little ahead, into the shop.</summary>
    public static readonly Vector3 CameraLookAhead = new(0f, 0f, 3.5f);

    /// <summary>Where a zone without its own VIP spot keeps its VIP (zone-local).</summary>
    public static readonly Vector3 DefaultVipSpot = new(-1f, 0f, -1.2f);

    public static void Build(Scene scene)
    {
        // The timer starts before the file is read and is marked after reading and after building,
        // so the two phases can be told apart. Keep each call directly behind the work it closes.
        var timer = StartupTimer.Begin(new GameObject("Startup Timer"));
        var data = LevelFile.Load();
        timer.DataRead();
        Build(data);
        timer.Built();
        Showcase.AddIfRequested();
    }

    /// <summary>
    /// Builds from data already in memory and returns the level while its object is still inactive.
    /// </summary>
    public static Level Build(LevelFile data)
    {
        var game = new GameObject("Game Controller");
        // The pool manager has to be on the object before GameController's reference to it is
        // looked up a few lines below.
        game.AddComponent<PoolManager>();
        TutorialTemplates.AddControllers(game, data);
        var controller = game.AddComponent<GameController>();
        controller.poolManager = game.GetComponent<PoolManager>();

        // The spawn point is given as three numbers, x, y and z, unlike most spots in the data,
        // which are x and z pairs read through P.
        var spawn = new Vector3(data.spawnPoint![0], data.spawnPoint[1], data.spawnPoint[2]);
        BuildCameraRig(spawn);

        var levelObject = new GameObject("Level");
        // The level is switched off before anything is added and is still off when this method
        // returns, so no half-filled zone is active during the build. LevelController receives it
        // as mainLevel.
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<Level>();
        level.welcomeMoney = data.welcomeMoney;
        // Without an offset in the data, the level keeps the value it already has.
        if (data.freeTicketOffset != null) level.freeTicketOffset = new Vector3(data.freeTicketOffset[0], data.freeTicketOffset[1], data.freeTicketOffset[2]);
        var surface = levelObject.AddComponent<NavMeshSurface>();
        // Only sources below the level object count for the walkable surface: the zone floors and
        // the street. The land is created outside it.
        surface.CollectChildrenOnly = true;
        level.spawnPoints.Add(Point(levelObject.Transform, "Spawn Point", spawn));
        level.charSelectionPoint = Point(levelObject.Transform, "Character Selection Point", new Vector3(data.charSelectionPoint![0], data.charSelectionPoint[1], data.charSelectionPoint[2]));

        BuildGrounds(levelObject.Transform, data);

        // zones[i] is built from data.zones[i], and the linking steps below rely on that shared
        // index.
        var zones = new Zone[data.zones!.Count];
        for (int i = 0; i < zones.Length; i++) zones[i] = BuildZone(levelObject.Transform, data, data.zones[i]);
        // Linking needs a second pass because a case may point to a zone further down the list:
        // one in zone 0 that opens zone 1 can only be linked once zones[1] exists.
        for (int i = 0; i < zones.Length; i++)
        {
            var cases = data.zones[i].purchaseCases;
            if (cases == null) continue;
            // The value in the data is an index into zones, not an id, and BuildZone created
            // zonePurchaseCases in the same order as the data.
            for (int c = 0; c < cases.Count; c++) zones[i].zonePurchaseCases[c].linkedZone = zones[cases[c].zone];
        }
        level.zones = zones;
        // Passages need every zone finished, as they hang doors, sensors and tape on the zone
        // beyond the wall.
        BuildPassages(data, zones);
        level.drummer = BuildDrumShow(levelObject.Transform, data, zones);
        TutorialTemplates.BindLevelTutorial(level, data, spawn);

        var levelController = new GameObject("Level Controller").AddComponent<LevelController>();
        levelController.mainLevel = levelObject;
        levelController.navMeshSurface = surface;
        float area = data.areaSize;
        // The purchase areas all scale from one size in the data. With areaSize 2 the zone's area
        // gets 2.8 and 2, the two table areas get 2, and the upgrade's gets 1.6.
        levelController.purchaseZoneObject = WorldTemplates.PurchaseArea("Zone Purchase Area", area * 1.4f, area);
        levelController.tablePurchaseZoneObject = WorldTemplates.PurchaseArea("Table Purchase Area", area);
        levelController.tableAreaPurchaseZoneObject = WorldTemplates.PurchaseArea("Table Area Purchase Area", area);
        levelController.dispenserUpgradePurchaseObject = WorldTemplates.PurchaseArea("Upgrade Purchase Area", area * 0.8f);
        levelController.tableAreaAdButtonObject = WorldTemplates.AdButton;
        levelController.purchaseAreaAdTriggerObject = WorldTemplates.AdTrigger;
        levelController.waitingIndicatorObject = WorldTemplates.WaitingIndicator;
        levelController.claimIndicatorObject = WorldTemplates.ClaimIndicator;
        levelController.charSelectionPrefabObject = WorldTemplates.CharacterSelection;
        levelController.playerPrefabObject = PlayerModels.Player();
        levelController.nursePrefabObject = WorldTemplates.Worker(0);
        // Worker templates are added in zone order, so an entry's position in the list is the zone
        // index it was made for.
        for (int i = 0; i < zones.Length; i++) levelController.workerPrefabObject.Add(WorldTemplates.Worker(i));
        levelController.unicyclePowerupPrefab = WorldTemplates.Unicycle;
        levelController.skateboardPowerupPrefab = WorldTemplates.Skateboard;
        levelController.skipItPrefab = WorldTemplates.SkipItTicket;
        levelController.sicknessDatabase = new SicknessDatabase { sicknesses = ClinicTemplates.Sicknesses() };
        // The braces after the visitor and VIP lists add to lists the database already holds,
        // whereas animals and playerGraphicsPrefabs are assigned outright.
        levelController.animalsDatabase = new AnimalsDatabase
        {
            animals = ClinicTemplates.Animals(),
            visitorPrefabs = { WorldTemplates.Visitor },
            vipPrefabs = { WorldTemplates.Vip },
            cashVIPPrefabs = { WorldTemplates.CashVip },
            balloonVisitorPrefabs = { WorldTemplates.BalloonVendor },
            playerGraphicsPrefabs = PlayerModels.GraphicsPrefabs(),
        };
        return level;
    }

    /// <summary>The street in front of the shops (walkable, visitors arrive along it) and the land around.</summary>
    static void BuildGrounds(Transform levelRoot, LevelFile data)
    {
        // The bounds start at the opposite extremes so the first zone replaces them. Center and
        // size are x and z pairs: a zone centred at x = 10 and 20 wide contributes 0 to 20.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var z in data.zones!)
        {
            minX = MathF.Min(minX, z.center![0] - z.size![0] * 0.5f);
            maxX = MathF.Max(maxX, z.center[0] + z.size[0] * 0.5f);
            minZ = MathF.Min(minZ, z.center[1] - z.size[1] * 0.5f);
            maxZ = MathF.Max(maxZ, z.center[1] + z.size[1] * 0.5f);
        }
        const float Street = 8f;
        // The street's centre lies half its depth in front of the lowest z, so its far edge
        // touches the shop fronts exactly. It extends 3 past the outer zones on each side and lies
        // 0.01 below the floors, so the surfaces do not share a plane.
        var street = WorldTemplates.Shape(levelRoot, "Street", Engine.Shape.Quad, new Vector3((minX + maxX) * 0.5f, -0.01f, minZ - Street * 0.5f),
            new Vector3(maxX - minX + 6f, 1f, Street), new Color(0.55f, 0.56f, 0.58f));
        // This makes the street part of the walkable surface, next to the zone floors.
        street.GameObject.AddComponent<NavMeshSource>();
        // The null parent keeps the land outside the level, so it is there while the level is
        // inactive. It reaches 40 beyond the zones on each side and lies below the street.
        WorldTemplates.Shape(null, "Land", Engine.Shape.Quad, new Vector3((minX + maxX) * 0.5f, -0.05f, (minZ + maxZ) * 0.5f),
            new Vector3(maxX - minX + 80f, 1f, maxZ - minZ + 80f), new Color(0.48f, 0.66f, 0.38f));
    }

    static void BuildCameraRig(Vector3 spawn)
    {
        // A rig that is still alive from an earlier build is kept as it is, so a second build does
        // not add a second camera or move the first.
        if (CameraController.Instance.IsAlive()) return;
        var rig = new GameObject("Camera Rig");
        rig.Transform.Position = spawn;
        var cameraObject = new GameObject("Main Camera", rig.Transform);
        cameraObject.Transform.LocalPosition = CameraOffset;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        // From 21 up and 10 behind, the camera aims 3.5 ahead of the spawn: 21 down over 13.5
        // forward, a tilt of about 57 degrees below the horizon.
        cameraObject.Transform.LookAt(spawn + CameraLookAhead);
        var brain = cameraObject.AddComponent<CameraBrain>();

        var main = new GameObject("Main Virtual Camera", rig.Transform).AddComponent<VirtualCamera>();
        main.FollowOffset = CameraOffset;
        var tutorial = new GameObject("Tutorial Virtual Camera", rig.Transform).AddComponent<VirtualCamera>();
        // This gives (0, 16.8, -8), the same direction as the main view but a fifth closer.
        tutorial.FollowOffset = CameraOffset * 0.8f;
        // the character shop's own view; its corner sets the place and the focus when it opens
        var shop = new GameObject("Char Selection Virtual Camera", rig.Transform).AddComponent<VirtualCamera>();
        shop.FieldOfView = 40f;
        // the registry reads its cameras when it wakes
        rig.AddComponent(new CameraController
        {
            cameraBrain = brain,
            virtualCameras = new[]
            {
                new VirtualCameraCase(CameraType.Main, main),
                new VirtualCameraCase(CameraType.Tutorial, tutorial),
                new VirtualCameraCase(CameraType.CharSelection, shop),
            },
        });
    }

    /// <summary>
    /// Makes an empty marker object; the position is relative to the parent, and the transform is
    /// returned so that components or children can be added to it.
    /// </summary>
    static Transform Point(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>
    /// The second number of the pair becomes z, not y. The height is zero unless the caller lifts
    /// the point, as the purchase cases do.
    /// </summary>
    static Vector3 P(float[] xz, float y = 0f) => new(xz[0], y, xz[1]);

    static Zone BuildZone(Transform levelRoot, LevelFile data, LevelFile.ZoneData z)
    {
        var root = new GameObject("Zone " + z.id + " " + z.name, levelRoot);
        // The zone is placed before anything is built inside it, because the queue code below
        // converts its points through this transform to world positions.
        root.Transform.LocalPosition = new Vector3(z.center![0], 0f, z.center[1]);
        var zone = root.AddComponent<Zone>();
        zone.id = z.id;
        zone.price = z.price;
        zone.objectName = z.name;
        zone.isPermanentOpened = z.permanentOpened;
        zone.unlockableTables = z.unlockableTables;
        zone.closedColor = Color.FromHtml(z.closedColor);
        zone.openedColor = Color.FromHtml(z.openedColor);
        zone.ShoeBoxPrefab = WorldTemplates.ShoeBox;
        zone.staffHire = Sprites.Staff;
        zone.staffSpeed = Sprites.Speed;
        zone.staffStrength = Sprites.Hand;

        float w = z.size![0], d = z.size[1];
        // The floor starts in the closed colour, and its renderer is kept on the zone so it can be
        // recoloured later.
        zone.zoneMaterial = WorldTemplates.Shape(root.Transform, "Floor", Engine.Shape.Quad, Vector3.Zero, new Vector3(w, 1f, d), zone.closedColor);
        zone.zoneMaterial.GameObject.AddComponent<NavMeshSource>();
        // The wall pieces are passed on to BuildEnvironment, which gives them to the opening
        // animations, so the walls have to be built first.
        var walls = BuildWalls(root.Transform, z, w, d);
        BuildEnvironment(zone, z, walls, w, d);
        BuildEntranceDoor(zone, z, w, d);
        if (z.musician != null) BuildMusician(root.Transform, z);
        if (z.productCounter != null) BuildProductCounter(root.Transform, data, z.productCounter);

        // entries takes every station in data order; the lists after it sort the same objects by
        // component type.
        var entries = new List<TableBehaviour>();
        var dispensers = new List<DispenserBuilding>();
        var stalls = new List<StoreStallBehaviour>();
        var counters = new List<TakeawayCounterBehaviour>();
        var rooms = new List<ChangingRoomBehaviour>();
        var desks = new List<SecretaryBehaviour>();
        var stallQueues = new List<StallQueueManager>();
        float areaSize = data.areaSize;

        for (int s = 0; s < z.stations!.Count; s++)
        {
            var st = z.stations[s];
            var at = P(st.at!);
            // A station without an area of its own uses (0, -2.1), the same fallback as the lobby
            // machine below.
            var area = st.area != null ? new Vector2(st.area[0], st.area[1]) : new Vector2(0f, -2.1f);
            Prefab template;
            Vector2 footprint;
            Color productColor = Color.White;
            Item.Type product = Item.Type.None;
            // Stations may come without a product and then keep None and white. A named product
            // must be both an Item.Type value and an entry in the data, or the build throws.
            if (st.product != null)
            {
                product = Enum.Parse<Item.Type>(st.product);
                productColor = Color.FromHtml(data.GetProduct(st.product)!.color);
            }
            switch (st.kind)
            {
                case "dispenser": template = WorldTemplates.Dispenser(st.name, product, productColor, st.price, area, areaSize); footprint = new Vector2(1.8f, 1.3f); break;
                case "stall": template = WorldTemplates.Stall(st.name, product, productColor, st.price, area, areaSize); footprint = new Vector2(2.4f, 1f); break;
                case "counter": template = WorldTemplates.Counter(st.name, st.price, area, areaSize); footprint = new Vector2(1.2f, 2.4f); break;
                case "changingRoom": template = WorldTemplates.ChangingRoom(st.name, st.price, area, areaSize); footprint = new Vector2(1.8f, 1.8f); break;
                case "desk":
                    // Only the exact text "Upgrade" makes an upgrade desk; any other value, or
                    // none, makes a hiring desk.
                    template = WorldTemplates.Desk(st.name, st.deskKind == "Upgrade" ? UpgradeBox.Staff_Properties.Upgrade : UpgradeBox.Staff_Properties.Hire, st.price, area, areaSize);
                    footprint = new Vector2(1.4f, 2f);
                    break;
                // An unknown kind is built as a counter, with the same footprint, and is also
                // counted as one below.
                default: template = WorldTemplates.Counter(st.name, st.price, area, areaSize); footprint = new Vector2(1.2f, 2.4f); break;
            }
            WorldTemplates.Footprint(root.Transform, st.name, at, footprint);
            var obj = template.Instantiate(root.Transform);
            // The instance is already a child of the zone, so the spot from the data can be used
            // as a local position directly.
            obj.Transform.LocalPosition = at;
            obj.Transform.LocalEulerAngles = new Vector3(0f, st.facing, 0f);
            // Every station template has to carry a TableBehaviour, since the next line uses it
            // without a check.
            var table = obj.GetComponent<TableBehaviour>()!;
            table.tableType = Enum.Parse<TableBehaviour.TableType>(st.tableType);
            entries.Add(table);
            // Sorting goes by the component found on the instance and not by the kind in the data.
            switch (table)
            {
                // Collected for the pairing after this loop, which is why a stall may come before
                // its dispenser in the data. If two dispensers give the same product, the later
                // one is kept.
                case DispenserBuilding dispenser: dispensers.Add(dispenser); break;
                case StoreStallBehaviour stall:
                    stalls.Add(stall);
                    // A stall needs at least one queue point, because the first one also places
                    // the queue object.
                    var queue = Point(root.Transform, st.name + " Queue", P(st.queue![0])).GameObject.AddComponent<StallQueueManager>();
                    // The points are children of the queue object while the data is relative to
                    // the zone, so they are set through world positions.
                    for (int k = 0; k < st.queue.Count; k++)
                        new GameObject("Point " + k, queue.Transform).Transform.Position = root.Transform.TransformPoint(P(st.queue[k]));
                    // Added in step with stalls, so stallQueuePoints[i] belongs to
                    // storeStallBehaviours[i].
                    stallQueues.Add(queue);
                    break;
                case TakeawayCounterBehaviour counter: counters.Add(counter); break;
                case ChangingRoomBehaviour room: rooms.Add(room); break;
                case SecretaryBehaviour desk: desks.Add(desk); break;
            }
        }

        // pair every stall with the dispenser of its product
        for (int i = 0; i < stalls.Count; i++)
            for (int k = 0; k < dispensers.Count; k++)
                if (dispensers[k].itemType == stalls[i].currentRequiredOrder) stalls[i].dispenser = dispensers[k];

        // The arrays are copies taken here, so a station added to the lists after this point would
        // not reach the zone.
        zone.tableBehave = entries.ToArray();
        zone.dispensers = dispensers.ToArray();
        zone.storeStallBehaviours = stalls.ToArray();
        zone.takeawayCounter = counters.ToArray();
        zone.changingRooms = rooms.ToArray();
        zone.secretaryBehaviours = desks.ToArray();
        zone.stallQueuePoints = stallQueues.ToArray();

        if (z.lobbyMachine != null)
        {
            var lm = z.lobbyMachine;
            var product = Enum.Parse<Item.Type>(lm.product!);
            var area = lm.area != null ? new Vector2(lm.area[0], lm.area[1]) : new Vector2(0f, -2.1f);
            var template = WorldTemplates.LobbyMachine(lm.name, product, Color.FromHtml(data.GetProduct(lm.product!)!.color), lm.price, area, areaSize);
            WorldTemplates.Footprint(root.Transform, lm.name, P(lm.at!), new Vector2(1.3f, 1f));
            var obj = template.Instantiate(root.Transform);
            obj.Transform.LocalPosition = P(lm.at!);
            obj.Transform.LocalEulerAngles = new Vector3(0f, lm.facing, 0f);
            // The lobby machine is kept in its own field and is not part of tableBehave, so code
            // that walks the stations does not meet it there.
            zone.AutoMachine = obj.GetComponent<TableBehaviour>();
        }

        zone.moneyStackBehaviour = WorldTemplates.MoneyStack(root.Transform, P(z.moneyStack!));

        var queues = z.cashQueues!;
        for (int q = 0; q < queues.Count; q++)
        {
            // the second queue belongs to the second counter, so it only fills once that counter is open
            Transform parent = q == 1 && counters.Count > 1 ? counters[1].Transform : root.Transform;
            var queueObject = new GameObject("Cash Queue " + (q + 1), parent);
            // Queue points are relative to the zone even when the queue hangs under a counter, so
            // they go through world space. A point at (2, -3) in a zone centred at (20, 0) ends up
            // at (22, -3) under either parent.
            queueObject.Transform.Position = root.Transform.TransformPoint(P(queues[q][0]));
            var manager = queueObject.AddComponent<QueueManager>();
            for (int k = 0; k < queues[q].Count; k++)
            {
                var point = new GameObject("Point " + k, queueObject.Transform);
                point.Transform.Position = root.Transform.TransformPoint(P(queues[q][k]));
            }
            // The first queue gets its own field and any further one goes to the second field, so
            // with more than two the last would remain.
            if (q == 0) zone.cashCounterQueuePoint = manager;
            else zone.cashCounterQueuePoint2 = manager;
        }
        for (int c = 0; c < counters.Count; c++)
        {
            var bill = new GameObject("Bill Display " + (c + 1), counters[c].Transform);
            bill.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            // The displays start hidden. They are added in counter order, so billingCanvas[c]
            // belongs to takeawayCounter[c].
            bill.SetActive(false);
            zone.billingCanvas.Add(bill);
        }

        zone.visitorSpawners = new[] { Point(root.Transform, "Visitor Spawner", P(z.visitorSpawner!)).GameObject.AddComponent<VisitorSpawner>() };
        zone.nurseIdlePoint = Point(root.Transform, "Worker Idle", P(z.workerIdle!.at!));
        zone.nurseIdleZone = new Vector2(z.workerIdle.halfExtents![0], z.workerIdle.halfExtents[1]);
        // The number of prices in the data decides how many worker slots the zone has.
        var slots = new NurseSettings[z.workerPrices!.Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = new NurseSettings { price = z.workerPrices[i] };
        zone.nurseZoneSettings = new NurseZoneSettings { nurseSettings = slots };

        var bin = Point(root.Transform, "Trash Can", P(z.trashCan!));
        // The bin's container is its own transform, the same one stored as the zone's trashCan.
        bin.GameObject.AddComponent<TrashBinBehaviour>().container = bin;
        WorldTemplates.Shape(bin, "Bin", Engine.Shape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.35f, 0.38f, 0.4f));
        zone.trashCan = bin;

        var powerUps = z.powerUps ?? new List<float[]>();
        zone.powerUpSpawnPoints = new Transform[powerUps.Count];
        for (int i = 0; i < powerUps.Count; i++)
        {
            // Each spot is a parent with two named children: Briefcase sits on the spot itself and
            // Speed 1.8 to its left.
            var point = Point(root.Transform, "Power-up " + i, P(powerUps[i]));
            // the speed offer and the briefcase come out together: side by side, not one pad inside the other
            Point(point, "Speed", new Vector3(-1.8f, 0f, 0f));
            Point(point, "Briefcase", Vector3.Zero);
            zone.powerUpSpawnPoints[i] = point;
        }
        zone.vipCustPos = new[] { Point(root.Transform, "VIP Spot", z.vipSpot != null ? P(z.vipSpot) : DefaultVipSpot) };
        zone.cashVIPPositions = new[] { Point(root.Transform, "Cash VIP Spot", new Vector3(-6f, 0f, 0f)) };
        zone.waitPosBalloon = new[] { Point(root.Transform, "Balloon Spot", new Vector3(-3f, 0f, -9f)) };
        // the clinic's spawner stands ready; nothing starts it in the store
        var clinic = Point(root.Transform, "Animal Spawner", new Vector3(0f, 0f, -11f)).GameObject.AddComponent<AnimalSpawner>();
        clinic.walkingZoneCenter = new Vector3(0f, 0f, 7f);
        clinic.walkingZoneSize = new Vector3(3f, 0f, 2f);
        zone.animalSpawner = clinic;

        var cases = z.purchaseCases ?? new List<LevelFile.PurchaseCase>();
        // The cases get only their place here, 0.02 above the floor; linkedZone stays unset until
        // Build has created every zone.
        zone.zonePurchaseCases = new ZonePurchaseCase[cases.Count];
        for (int c = 0; c < cases.Count; c++)
            zone.zonePurchaseCases[c] = new ZonePurchaseCase { zonePurchaseTransform = Point(root.Transform, "Zone Purchase Case " + c, P(cases[c].at!, 0.02f)) };
        return zone;
    }

    /// <summary>
    /// The opening's at value is measured along its wall from the zone's centre. In a zone 20 by
    /// 12, a north opening at 3 gives (3, 0, 6) and an east one (10, 0, 3). Any side not named here
    /// is treated as west.
    /// </summary>
    static Vector3 SideCenter(LevelFile.Opening o, float w, float d) => o.side switch
    {
        "north" => new Vector3(o.at, 0f, d * 0.5f),
        "south" => new Vector3(o.at, 0f, -d * 0.5f),
        "east" => new Vector3(w * 0.5f, 0f, o.at),
        _ => new Vector3(-w * 0.5f, 0f, o.at),
    };

    static List<ShapeRenderer> BuildWalls(Transform root, LevelFile.ZoneData z, float w, float d)
    {
        // Walls are centred on the zone's edge, so half of this thickness lies outside it.
        const float T = 0.3f;
        var pieces = new List<ShapeRenderer>();
        // the street side stays low so the camera sees into the shop
        Wall(root, "North Wall", "north", z, w, d, 2.6f, T, pieces);
        Wall(root, "South Wall", "south", z, w, d, 0.7f, T, pieces);
        // Only the zone with id 0 gets a west wall. For the others nothing is built on that side,
        // so a neighbour's east wall has to close it.
        if (z.id == 0) Wall(root, "West Wall", "west", z, w, d, 2.6f, T, pieces);
        Wall(root, "East Wall", "east", z, w, d, 2.6f, T, pieces);
        return pieces;
    }

    /// <summary>Each zone's walls take a shade of its floor colour, so zones read apart at a glance.</summary>
    internal static Color WallTone(LevelFile.ZoneData z)
    {
        var wall = WorldTemplates.WallColor;
        // If the floor colour cannot be parsed, the plain wall colour is returned without the mix
        // or the darkening.
        if (!Color.TryParseHtml(z.openedColor, out var floor)) return wall;
        const float mix = 0.45f, shade = 0.86f;
        // Each channel moves 45 percent of the way to the floor colour and is then darkened to 86
        // percent. With wall 0.9 and floor 0.3 that is 0.9 - 0.27 = 0.63, then about 0.54.
        return new Color((wall.R + (floor.R - wall.R) * mix) * shade, (wall.G + (floor.G - wall.G) * mix) * shade, (wall.B + (floor.B - wall.B) * mix) * shade);
    }

    /// <summary>
    /// Builds one side as solid boxes between its openings. Gaps come only from this zone's own
    /// entrance and doors, so a neighbour's wall on the same line needs an opening in its own data.
    /// </summary>
    static void Wall(Transform root, string name, string side, LevelFile.ZoneData z, float w, float d, float height, float thickness, List<ShapeRenderer> pieces)
    {
        bool alongX = side == "north" || side == "south";
        float length = alongX ? w : d;
        // The coordinate that stays the same along the wall: z for north and south, x for east and
        // west.
        float fixedCoord = side switch { "north" => d * 0.5f, "south" => -d * 0.5f, "east" => w * 0.5f, _ => -w * 0.5f };

        var gaps = new List<(float From, float To)>();
        void AddGap(LevelFile.Opening? o)
        {
            // Openings on other sides are ignored, and a missing entrance simply adds no gap.
            if (o != null && o.side == side) gaps.Add((o.at - o.width * 0.5f, o.at + o.width * 0.5f));
        }
        AddGap(z.entrance);
        if (z.doors != null) foreach (var o in z.doors) AddGap(o);
        // The loop below moves along the wall in one direction, so gaps must be in order of their
        // start; the data may list them in any order.
        gaps.Sort((a, b) => a.From.CompareTo(b.From));

        float start = -length * 0.5f;
        int piece = 0;
        void Segment(float from, float to)
        {
            // Pieces shorter than 0.05 are dropped. This also catches the zero or negative length
            // left when openings touch or overlap, or when one reaches past the corner.
            if (to - from < 0.05f) return;
            float mid = (from + to) * 0.5f;
            var pos = alongX ? new Vector3(mid, height * 0.5f, fixedCoord) : new Vector3(fixedCoord, height * 0.5f, mid);
            var size = alongX ? new Vector3(to - from, height, thickness) : new Vector3(thickness, height, to - from);
            // The number in the name advances only for pieces that are really built, so skipped
            // ones leave no holes.
            var shape = WorldTemplates.Shape(root, name + " " + piece++, Engine.Shape.Box, pos, size, WallTone(z));
            var box = shape.GameObject.AddComponent<BoxCollider>();
            // The collider matches the drawn box, so the wall blocks exactly where it is seen.
            box.Size = size;
            pieces.Add(shape);
        }
        for (int i = 0; i < gaps.Count; i++)
        {
            // Builds up to the gap, then jumps past it. A wall 20 long with openings 3 wide at -4
            // and 2 wide at 5 has gaps -5.5 to -2.5 and 4 to 6, and yields pieces -10 to -5.5,
            // -2.5 to 4 and 6 to 10.
            Segment(start, gaps[i].From);
            start = gaps[i].To;
        }
        // The stretch after the last gap; on a side without openings this call builds the whole
        // wall.
        Segment(start, length * 0.5f);
    }
}
