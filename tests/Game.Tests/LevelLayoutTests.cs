/*
 * Checks the shipped level's floor plan by turning footprints, pads, triggers and doorways into
 * axis-aligned rectangles on the X/Z plane and asserting which pairs stay apart. Two tests build
 * the scene straight from the level file with nothing bought. The reachability test instead plays
 * the level, buys it out, waits for the navigation mesh and asks it for paths, so its steps depend
 * on that order. Rectangles carry their owner's name, which decides the pairs to skip and makes a
 * failure message readable. The last test needs no level: it compares two purchase area templates
 * of different size.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>The shipped floor plan: every pad a player pays into is clearly one station's.</summary>
public class LevelLayoutTests : ShippedGameFixture
{
    /// <summary>
    /// Owner is compared as well as printed: the pair loops skip rectangles with equal Owner, so
    /// stations in one zone need distinct object names to be tested against each other.
    /// </summary>
    readonly record struct FloorRect(string Owner, string What, float MinX, float MinZ, float MaxX, float MaxZ)
    {
        /// <summary>
        /// Height is dropped and Z becomes the depth. A centre of (2, 0, 3) with width and depth
        /// 1.2 gives X 1.4 to 2.6 and Z 2.4 to 3.6.
        /// </summary>
        public static FloorRect Around(string owner, string what, Vector3 center, float width, float depth) =>
            new(owner, what, center.X - width / 2f, center.Z - depth / 2f, center.X + width / 2f, center.Z + depth / 2f);

        // pads may touch at an edge; only a real overlap hides one under the other
        public bool Overlaps(FloorRect o) =>
            MinX < o.MaxX - 0.01f && o.MinX < MaxX - 0.01f && MinZ < o.MaxZ - 0.01f && o.MinZ < MaxZ - 0.01f;

        public override string ToString() => $"{Owner} {What} [{MinX:0.##},{MinZ:0.##} .. {MaxX:0.##},{MaxZ:0.##}]";
    }

    /// <summary>
    /// Null means there is no upgrade pad to check, either because the station is of another type
    /// or because its transform is not set, so callers test for null before reading a position.
    /// </summary>
    static Transform? UpgradeSpot(TableBehaviour t) => t switch
    {
        StoreStallBehaviour s => s.upgradeZoneTransform,
        DispenserBuilding d => d.upgradeZoneTransform,
        _ => null,
    };

    [Fact]
    public void No_purchase_or_upgrade_area_lies_on_another_station()
    {
        // Nothing is bought here: the layout is read from the objects as built, whether or not
        // their stations are open.
        var level = GameSceneBuilder.Build(LevelFile.Load());
        // Counts the stations that went through the loop, for the guard at the end.
        int checkedStations = 0;
        foreach (var zone in level.zones)
        {
            // The auto machine is held apart from tableBehave, so it is added to a copy of the
            // list; without that its pads would go unchecked.
            var stations = new List<TableBehaviour>(zone.tableBehave);
            if (zone.AutoMachine != null) stations.Add(zone.AutoMachine);

            var footprints = new List<FloorRect>();
            var pads = new List<FloorRect>();
            foreach (var t in stations)
            {
                // The footprint is tied to its station by name alone, so renaming either object
                // breaks this lookup, and the next assertion reports which station lost it.
                var footprint = zone.Transform.Find(t.objectName + " Footprint");
                Assert.True(footprint != null, $"{zone.objectName}: {t.objectName} has no footprint");
                var shape = footprint!.GameObject.GetComponent<ShapeRenderer>()!;
                footprints.Add(FloorRect.Around(t.objectName, "footprint", footprint.Position, shape.Size.X, shape.Size.Z));

                // purchaseZoneSize times 0.06 gives the pad's size on the floor: a size of 20
                // becomes 1.2. The Y component is the depth along Z, and the upgrade area below
                // uses the same size.
                var side = t.purchaseZoneSize * 0.06f;
                // purchaseZonePosition is an offset from the station, added to its world position
                // without applying any rotation.
                pads.Add(FloorRect.Around(t.objectName, "purchase area", t.Transform.Position + t.purchaseZonePosition, side.X, side.Y));
                var upgrade = UpgradeSpot(t);
                if (upgrade != null)
                {
                    var area = FloorRect.Around(t.objectName, "upgrade area", upgrade.Position, side.X, side.Y);
                    pads.Add(area);
                    // footprints[^1] is this station's own, appended a few lines up. The check has
                    // to happen here because the pair loops below skip rectangles of the same
                    // owner.
                    Assert.False(area.Overlaps(footprints[^1]), $"{zone.objectName}: {area} lies on its own station");
                    // a player stocking the shelf must not pay into the upgrade by standing there
                    var boxes = new List<BoxCollider>();
                    t.GameObject.GetComponents(boxes);
                    foreach (var box in boxes)
                    {
                        // Solid boxes are passed over: only a trigger reacts to a player standing
                        // inside it.
                        if (!box.IsTrigger) continue;
                        var stocking = FloorRect.Around(t.objectName, "stocking trigger", t.Transform.Position + box.Center, box.Size.X, box.Size.Z);
                        Assert.False(area.Overlaps(stocking), $"{zone.objectName}: {area} overlaps {stocking}");
                    }
                }
                checkedStations++;
            }

            // This waits until the whole zone is collected, because a pad may lie on a station
            // that comes later in the list. A station's purchase area is not compared with its own
            // footprint or its own upgrade area, as they share an owner.
            foreach (var pad in pads)
            {
                foreach (var other in footprints)
                    if (other.Owner != pad.Owner) Assert.False(pad.Overlaps(other), $"{zone.objectName}: {pad} overlaps {other}");
                foreach (var other in pads)
                    if (other.Owner != pad.Owner) Assert.False(pad.Overlaps(other), $"{zone.objectName}: {pad} overlaps {other}");
            }
        }
        // An empty or half-loaded level would run few or no assertions above and pass, so the
        // count makes that case fail.
        Assert.True(checkedStations > 40, "the shipped level should have all its stations");
    }

    /// <summary>
    /// The component must have a BoxCollider on its own object. The box centre is taken as an
    /// unrotated, unscaled offset from it.
    /// </summary>
    static FloorRect TriggerRect(string owner, string what, Component c)
    {
        var box = c.GameObject.GetComponent<BoxCollider>()!;
        return FloorRect.Around(owner, what, c.Transform.Position + box.Center, box.Size.X, box.Size.Z);
    }

    /// <summary>The gap of a door or entrance, reaching a step into the floor on both sides.</summary>
    static FloorRect Opening(LevelFile.ZoneData z, LevelFile.Opening o, string what)
    {
        // center and size hold X and Z, in that order, and o.at is measured from the middle of the
        // wall. A zone centred at (10, 20) and sized 8 by 12, with a north opening at 1 of width
        // 2, gives X 10 to 12 and Z 25 to 27. A side other than the three named is treated as
        // west.
        float cx = z.center![0], cz = z.center[1], hw = z.size![0] * 0.5f, hd = z.size[1] * 0.5f;
        const float Reach = 1f;
        return o.side switch
        {
            "north" => new(z.name, what, cx + o.at - o.width / 2, cz + hd - Reach, cx + o.at + o.width / 2, cz + hd + Reach),
            "south" => new(z.name, what, cx + o.at - o.width / 2, cz - hd - Reach, cx + o.at + o.width / 2, cz - hd + Reach),
            "east" => new(z.name, what, cx + hw - Reach, cz + o.at - o.width / 2, cx + hw + Reach, cz + o.at + o.width / 2),
            _ => new(z.name, what, cx - hw - Reach, cz + o.at - o.width / 2, cx - hw + Reach, cz + o.at + o.width / 2),
        };
    }

    [Fact]
    public void Every_till_pile_and_area_is_reachable_and_no_area_lies_on_a_till_a_pile_or_a_door()
    {
        // The file is read next to the played level because the doors and entrances are taken from
        // its data, not from the scene.
        var data = LevelFile.Load();
        var level = PlayShipped();
        // the whole store bought: every station stands, so every solid is in the way
        foreach (var zone in level.Zones)
        {
            // The zone comes first, then its stations, then its machine. What is already open is
            // skipped so that it is not bought twice.
            if (!zone.IsOpened) Buy(zone);
            foreach (var t in zone.tableBehave) if (!t.IsOpened) Buy(t);
            if (zone.AutoMachine != null && !zone.AutoMachine.IsOpened) Buy(zone.AutoMachine);
        }
        StepSeconds(1f);
        LevelController.RequestNavMeshRebuild();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Stepping before the first look at the flags gives the rebuild request a frame to start,
        // so an older finished mesh is less likely to be taken for the new one. The limit is 30
        // seconds of real time, not game time, and the sleep leaves room for work outside this
        // thread. Running out of time throws nothing here; the checks below then use whatever mesh
        // there is.
        do { Runtime.Step(1f / 60f); Thread.Sleep(1); }
        while ((NavMeshController.IsRecalculating || !NavMeshController.IsNavMeshCalculated) && clock.Elapsed.TotalSeconds < 30);

        // Doors of all zones go into one list, since a door can open onto a neighbouring zone's
        // floor and a pad there must keep clear of it too.
        var doors = new List<FloorRect>();
        foreach (var z in data.zones!)
            if (z.doors != null) foreach (var o in z.doors) doors.Add(Opening(z, o, "door"));

        var path = new NavMeshPath();
        // Faults are collected rather than asserted one at a time, so a single run lists every bad
        // spot in the level.
        var faults = new List<string>();
        for (int zi = 0; zi < level.Zones.Length; zi++)
        {
            var zone = level.Zones[zi];
            // Scene zones and file zones are paired by index, so both must keep the same order.
            var zd = data.zones[zi];
            var gate = Opening(zd, zd.entrance!, "entrance");
            // The middle of the opening lies on the wall line itself; paths start there, at floor
            // height.
            var entrance = new Vector3((gate.MinX + gate.MaxX) / 2, 0f, (gate.MinZ + gate.MaxZ) / 2);
            var spots = new List<FloorRect>();   // tills and piles: where a player stands to work or collect
            var pads = new List<FloorRect>();    // where a player pays
            var stations = new List<TableBehaviour>(zone.tableBehave);
            if (zone.AutoMachine != null) stations.Add(zone.AutoMachine);
            foreach (var t in stations)
            {
                var side = t.purchaseZoneSize * 0.06f;
                pads.Add(FloorRect.Around(t.objectName, "purchase area", t.Transform.Position + t.purchaseZonePosition, side.X, side.Y));
                var upgrade = UpgradeSpot(t);
                if (upgrade != null) pads.Add(FloorRect.Around(t.objectName, "upgrade area", upgrade.Position, side.X, side.Y));
                if (t is TakeawayCounterBehaviour counter)
                {
                    spots.Add(TriggerRect(t.objectName, "till", counter.cashier!));
                    var hire = counter.cashierWorker!;
                    var hireSide = hire.purchaseZoneSize * 0.06f;
                    // The hire area has a transform of its own, so its position is used as it is,
                    // without the offset that the purchase areas need.
                    pads.Add(FloorRect.Around(t.objectName, "cashier hire area", hire.purchaseZoneTransform!.Position, hireSide.X, hireSide.Y));
                }
                // The pattern also skips a station whose money stack is null. Stalls are left out,
                // and the zone's own pile is added once after the loop.
                if (t is not StoreStallBehaviour && t.GetMoneyStack() is { } stack) spots.Add(TriggerRect(t.objectName, "money pile", stack));
            }
            if (zone.moneyStackBehaviour != null) spots.Add(TriggerRect(zone.objectName, "money pile", zone.moneyStackBehaviour));

            foreach (var pad in pads)
            {
                foreach (var spot in spots) if (pad.Overlaps(spot)) faults.Add($"{zone.objectName}: {pad} overlaps {spot}");
                foreach (var door in doors) if (pad.Overlaps(door)) faults.Add($"{zone.objectName}: {pad} overlaps the {door}");
            }
            // Only the middle of the rectangle is tested. Walkability comes first so that a spot
            // inside a solid is reported as such and not as unreachable, and a partial path counts
            // as a fault because the player would stop short.
            foreach (var target in spots.Concat(pads))
            {
                var at = new Vector3((target.MinX + target.MaxX) / 2, 0f, (target.MinZ + target.MaxZ) / 2);
                if (!NavMesh.IsWalkable(at)) faults.Add($"{zone.objectName}: the middle of {target} is off the walkable floor");
                else if (!NavMesh.CalculatePath(entrance, at, path) || path.Status != NavMeshPathStatus.Complete)
                    faults.Add($"{zone.objectName}: {target} cannot be reached from the entrance");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Power_up_pads_and_the_vip_spot_stay_clear_of_every_station_pad_and_line()
    {
        var level = GameSceneBuilder.Build(LevelFile.Load());
        // The size of one template's trigger box stands for all power-up offers below, so a larger
        // box on that template tightens the check for the whole level.
        var pad = WorldTemplates.Unicycle.Instantiate().GetComponent<BoxCollider>()!.Size;
        Assert.True(level.zones[0].PowerUpSpawnPoints.Length >= 2, "the free ticket needs the first zone's second point");
        foreach (var zone in level.zones)
        {
            var taken = new List<FloorRect>();
            var stations = new List<TableBehaviour>(zone.tableBehave);
            if (zone.AutoMachine != null) stations.Add(zone.AutoMachine);
            foreach (var t in stations)
            {
                var footprint = zone.Transform.Find(t.objectName + " Footprint")!;
                var shape = footprint.GameObject.GetComponent<ShapeRenderer>()!;
                taken.Add(FloorRect.Around(t.objectName, "footprint", footprint.Position, shape.Size.X, shape.Size.Z));
                var side = t.purchaseZoneSize * 0.06f;
                taken.Add(FloorRect.Around(t.objectName, "purchase area", t.Transform.Position + t.purchaseZonePosition, side.X, side.Y));
            }
            var lines = new List<Component>(zone.stallQueuePoints);
            if (zone.cashCounterQueuePoint != null) lines.Add(zone.cashCounterQueuePoint);
            if (zone.cashCounterQueuePoint2 != null) lines.Add(zone.cashCounterQueuePoint2);
            // The children of a line are its standing places, and each takes a square of 0.8. A
            // line without children reserves no floor.
            foreach (var line in lines)
                for (int i = 0; i < line.Transform.ChildCount; i++)
                    taken.Add(FloorRect.Around(line.GameObject.Name, "place " + i, line.Transform.GetChild(i).Position, 0.8f, 0.8f));
            if (zone.moneyStackBehaviour != null) taken.Add(FloorRect.Around("Money Stack", "pile", zone.moneyStackBehaviour.Transform.Position, 1.2f, 1.2f));

            // An offer sits at a child of a spawn point, not at the point itself, so the children
            // are what gets measured. The first VIP position must exist in each zone.
            var offers = new List<FloorRect>();
            foreach (var point in zone.PowerUpSpawnPoints)
                for (int c = 0; c < point.ChildCount; c++)
                    offers.Add(FloorRect.Around(point.GameObject.Name, point.GetChild(c).GameObject.Name, point.GetChild(c).Position, pad.X, pad.Z));
            offers.Add(FloorRect.Around("VIP", "spot", zone.vipCustPos[0].Position, 1f, 1f));
            foreach (var offer in offers)
                foreach (var other in taken)
                    Assert.False(offer.Overlaps(other), $"{zone.objectName}: {offer} overlaps {other}");
        }
    }

    [Fact]
    public void A_zone_area_name_and_price_grow_with_the_area()
    {
        // Both templates share 36 as the base size, the zone's being passed explicitly as the
        // third argument, so the expected growth is 50.4 / 36 = 1.4.
        var station = WorldTemplates.PurchaseArea("Table Purchase Area", 36f).Instantiate().GetComponent<PurchaseAreaBehaviour>()!;
        var zone = WorldTemplates.PurchaseArea("Zone Purchase Area", 36f * 1.4f, 36f).Instantiate().GetComponent<PurchaseAreaBehaviour>()!;

        // Font size times world scale is the height of the text as seen on the floor, so the test
        // holds whether the growth comes from the font or from the canvas scale.
        static float OnFloor(Text text) => text.FontSize * text.Transform.LossyScale.X;
        Assert.Equal(1.4f, OnFloor(zone.nameTxt!) / OnFloor(station.nameTxt!), 3);
        Assert.Equal(1.4f, OnFloor(zone.amountText!) / OnFloor(station.amountText!), 3);

        // the canvas still covers exactly the pad it is printed on
        var canvas = zone.canvasRectTransform!;
        // If scaling the canvas enlarges the text, SizeDelta has to shrink to match, or the print
        // would spill over the pad.
        Assert.Equal(zone.floorPad!.Size.X, canvas.SizeDelta.X * canvas.Transform.LossyScale.X, 3);
    }
}
