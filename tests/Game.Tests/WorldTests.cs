/*
 * Checks the store's rules of progress: which station or zone comes on sale next, what hiring
 * costs, how money stacks pay out, what survives a restart, when the advert break pays, and how
 * broken level data is reported. Tests play either the shipped level file or a small store made by
 * Store, whose round numbers let shares and sums be worked out by hand. Play builds the scene and
 * runs it until the level is current, and Buy then makes complete purchases. A restart is
 * ForceSave, then EndRun, then Play again, in that order, so the second run reads what the first
 * one saved.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The store world: zones, stations, purchase areas and the level save, played in the headless loop.</summary>
public class WorldTests : ShippedGameFixture
{
    // ---- fixtures ----

    static LevelFile.Station Station(string kind, int price, float x, float z, string? product = null, string tableType = "None") =>
        new()
        {
            kind = kind, name = kind + " " + x + "," + z, price = price, at = new[] { x, z }, product = product, tableType = tableType,
            queue = kind == "stall" ? new List<float[]> { new[] { x, z - 2f } } : null,
        };

    /// <summary>A store of <paramref name="zones"/> zones, each with the given number of simple tables and one counter.</summary>
    static LevelFile Store(int zones, int stations, Func<int, int, LevelFile.Station>? make = null, int[]? workerPrices = null)
    {
        var data = new LevelFile
        {
            spawnPoint = new[] { 0f, 0f, -5f },
            charSelectionPoint = new[] { -4f, 0f, -7f },
            products = new List<LevelFile.Product> { new() { type = "Shoes", reward = 5, color = "#D9462B" } },
            zones = new List<LevelFile.ZoneData>(),
        };
        // Zone ids equal their positions in the list, a rule the level loader also insists on.
        for (int z = 0; z < zones; z++)
        {
            var list = new List<LevelFile.Station>();
            // A maker may be missing or may return null, and both fall back to a plain counter
            // priced 10. The 0.8 spacing keeps long rows inside the zone: twenty stations run from
            // -8 to 7.2, and the zone reaches 9.
            for (int s = 0; s < stations; s++) list.Add(make?.Invoke(z, s) ?? Station("counter", 10, -8f + s * 0.8f, 0f));
            var cases = new List<LevelFile.PurchaseCase>();
            // A zone's purchase spot is kept by the zone before it. Zone 0 has none before it and
            // so holds its own, and the last zone has no successor to offer. With three zones,
            // zone 0 holds the spots of 0 and 1, zone 1 that of 2, and zone 2 holds none.
            if (z == 0) cases.Add(new() { zone = 0, at = new[] { 0f, -5.5f } });
            if (z < zones - 1) cases.Add(new() { zone = z + 1, at = new[] { 7.6f, 2.6f } });
            // Centres lie one zone width apart, so neighbours touch without overlapping: zone 0
            // covers -9 to 9 and zone 1 covers 9 to 27.
            data.zones.Add(new LevelFile.ZoneData
            {
                id = z, name = "Zone " + z, price = 100, center = new[] { z * 18f, 0f }, size = new[] { 18f, 16f },
                entrance = new LevelFile.Opening(), stations = list,
                moneyStack = new[] { -1.8f, -4.5f },
                cashQueues = new List<List<float[]>> { new() { new[] { 2f, -3f } } },
                visitorSpawner = new[] { 0f, -11f },
                workerIdle = new LevelFile.WorkerIdle { at = new[] { -8f, -1f }, halfExtents = new[] { 0.5f, 0.5f } },
                workerPrices = workerPrices ?? new[] { 100, 250 },
                trashCan = new[] { 2f, -7f },
                purchaseCases = cases,
            });
        }
        data.Check();
        return data;
    }

    /// <summary>Builds the game scene from the data and runs until the level has been created.</summary>
    static Level Play(LevelFile data)
    {
        var level = GameSceneBuilder.Build(data);
        // The level is not current at the moment the scene has been built, so the loop runs
        // briefly first. The assert stops a test early if another level is the current one.
        StepSeconds(0.2f);
        Assert.Same(level, LevelController.CurrentLevel);
        return level;
    }

    /// <summary>Pays the full price through the buyable contract and lets the station pop in.</summary>
    static bool NextZoneBlocked(Zone zone) => zone.ZonePurchaseBehaviour == null || zone.ZonePurchaseBehaviour.IsBlocked;

    // ---- the shipped level ----

    [Fact]
    public void The_shipped_level_builds_four_zones_with_the_shoe_shop_first()
    {
        var level = Play(LevelFile.Load());
        Assert.Equal(4, level.Zones.Length);
        for (int i = 0; i < 4; i++) Assert.Equal(i, level.Zones[i].ID);
        var shop = level.Zones[0];
        Assert.True(shop.IsOpened);
        // IsType asks for the exact class, so a subclass of the dispenser would fail here.
        var first = Assert.IsType<DispenserBuilding>(shop.tableBehave[0]);
        Assert.Equal(Item.Type.Shoes, first.itemType);
        Assert.IsType<StoreStallBehaviour>(shop.tableBehave[1]);
        Assert.True(first.IsUnlocked);
        Assert.False(first.PurchaseAreaBehaviour!.IsBlocked);
        Assert.True(shop.tableBehave[2].PurchaseAreaBehaviour!.IsBlocked);
        // the welcome money pays for the first three stations
        int firstThree = shop.tableBehave[0].PriceAmount + shop.tableBehave[1].PriceAmount + shop.tableBehave[2].PriceAmount;
        Assert.True(shop.moneyStackBehaviour!.CollectedMoney >= firstThree);
        // NextZoneBlocked also counts a zone without a purchase area as blocked, so this holds
        // whether the area is missing or just closed.
        Assert.True(NextZoneBlocked(level.Zones[1]));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Products_five_to_eighteen_are_all_sold_somewhere()
    {
        var data = LevelFile.Load();
        var sold = new HashSet<string>();
        foreach (var zone in data.zones!)
            foreach (var st in zone.stations!)
                if (st.kind == "stall") sold.Add(st.product!);
        // Turns the number into the enum's name, Shoes for 5, and looks for it among the stall
        // products. A number with no enum name would come out as digits and fail as well.
        for (int t = 5; t <= 18; t++) Assert.Contains(((Item.Type)t).ToString(), sold);
    }

    // ---- the unlock chain ----

    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 5)]
    public void The_next_zone_opens_for_sale_once_the_bought_share_passes_the_threshold(int zoneId, int unblockingPurchase)
    {
        var data = Store(3, 20);
        // Zone 1 starts open so that its stations can be bought in the second case without paying
        // for the zone first. Three zones are needed because zone 1 must have a successor too.
        data.zones![1].permanentOpened = true;
        var level = Play(data);
        var zone = level.Zones[zoneId];
        var next = level.Zones[zoneId + 1];
        Assert.True(NextZoneBlocked(next));
        // With twenty stations a purchase is worth 5 %. Zone 0 keeps the next one blocked at 35 %
        // and releases it at 40 %. Zone 1 keeps it blocked at exactly 20 % and releases it at 25
        // %, so the share has to exceed the threshold, not just reach it.
        for (int i = 1; i <= 20; i++)
        {
            Buy(zone.tableBehave[i - 1]);
            // The loop goes on to the last station, so the next zone must also stay on sale once
            // it has been released.
            if (i < unblockingPurchase) Assert.True(NextZoneBlocked(next), "blocked after purchase " + i);
            else Assert.False(NextZoneBlocked(next), "open after purchase " + i);
        }
    }

    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(false, 1, false)]
    [InlineData(false, 2, true)]
    public void Every_way_of_opening_a_zone_puts_the_next_zone_on_sale_by_the_same_share_rule(bool bought, int alreadyOpen, bool onSale)
    {
        // nine stations, some already standing: 1 of 9 is 11 %, 2 of 9 is 22 %, against the 20 % of a later zone
        var level = Play(Store(3, 9));
        var zone = level.Zones[1];
        // Loading a record sets the stations up as open without a purchase, so the share is
        // already there before the zone opens and the opening itself has to apply the rule.
        for (int i = 0; i < alreadyOpen; i++) zone.tableBehave[i].Load(new TableSaveData(0, true, true, 0, false, 0, 0));
        // The two routes, a paid purchase and a plain activation, must end in the same state.
        if (bought) Buy(zone);
        else zone.Activate();
        StepSeconds(0.2f);
        Assert.True(zone.IsOpened);
        Assert.Equal(onSale, !NextZoneBlocked(level.Zones[2]));
    }

    [Fact]
    public void The_worker_counter_counts_against_the_zone_s_own_hire_slots()
    {
        // a staff office is bought through the table base, which brings the hidden counter up
        var level = Play(Store(1, 2, (z, s) => { var desk = Station("desk", 10, -6f + s * 3f, 3f); desk.deskKind = "Hire"; return desk; }, workerPrices: new[] { 100, 250 }));
        var hud = UIController.GamePage!;
        // The worker display starts hidden and comes up with the staff office, so it is checked
        // before and after the purchase.
        Assert.False(hud.workerIcon!.ActiveSelf);
        var zone = level.Zones[0];
        Buy(zone.tableBehave[0]);
        Assert.True(hud.workerIcon.ActiveSelf);
        // Nobody is hired yet, and the two worker prices handed to Store make two slots.
        Assert.Equal("0 / 2", hud.workerCount!.Value);
        Assert.Equal("0 / 2", zone.WorkerCountText);
    }

    [Fact]
    public void Buying_a_station_makes_the_next_one_buyable_and_the_rest_stay_locked()
    {
        var level = Play(Store(2, 5));
        var zone = level.Zones[0];
        Assert.False(zone.tableBehave[0].PurchaseAreaBehaviour!.IsBlocked);
        for (int i = 1; i < 5; i++) Assert.True(zone.tableBehave[i].PurchaseAreaBehaviour!.IsBlocked);

        Buy(zone.tableBehave[0]);
        Assert.True(zone.tableBehave[0].IsOpened);
        // Full scale shows that the pop-in has ended by the time Buy returns.
        Assert.Equal(Vector3.One, zone.tableBehave[0].graphicsObject!.Transform.LocalScale);
        Assert.False(zone.tableBehave[1].PurchaseAreaBehaviour!.IsBlocked);
        // A purchase moves the offer on by one station and does not reach the one after it.
        Assert.True(zone.tableBehave[2].PurchaseAreaBehaviour!.IsBlocked);
    }

    [Theory]
    [InlineData("None", true)]
    [InlineData("TwoChairs", false)]
    public void A_bigger_table_opens_for_sale_together_with_the_one_before_it(string currentType, bool lookAhead)
    {
        // Buying station 0 puts station 1 on sale. In the first case station 1 has no table size,
        // so the bigger table at 2 opens along with it; in the second it is a two-chair table and
        // station 2 must wait.
        var types = new[] { "None", currentType, "FourChairs", "None" };
        var level = Play(Store(2, 4, (z, s) => Station("table", 10, -8f + s * 2f, 0f, tableType: types[s])));
        var zone = level.Zones[0];
        Buy(zone.tableBehave[0]);
        Assert.False(zone.tableBehave[1].PurchaseAreaBehaviour!.IsBlocked);
        Assert.Equal(!lookAhead, zone.tableBehave[2].PurchaseAreaBehaviour!.IsBlocked);
        // The look ahead covers one station, so the last one stays blocked in both cases.
        Assert.True(zone.tableBehave[3].PurchaseAreaBehaviour!.IsBlocked);
    }

    [Fact]
    public void A_bought_station_ignores_further_payments()
    {
        var level = Play(Store(1, 2));
        var table = level.Zones[0].tableBehave[0];
        Buy(table);
        // The price is 10, so a payment that got through would show up as 17. The repeated
        // activation must not change the amount either.
        table.PlaceCurrency(7);
        table.ActivateWithAnimation();
        Assert.Equal(table.PriceAmount, table.PlacedCurrencyAmount);
    }

    [Fact]
    public void Worker_prices_compound_by_half_from_zone_to_zone_and_truncate()
    {
        var level = Play(Store(5, 2, workerPrices: new[] { 100 }));
        var prices = level.Zones.Select(z => z.nurseZoneSettings.nurseSettings[0].price).ToArray();
        // Each price is 1.5 times the one before, cut to a whole number: 225 gives 337.5 and so
        // 337, and 337 gives 505.5 and so 505. Multiplying the uncut value through would end at
        // 506, so the cut must happen at every step.
        Assert.Equal(new[] { 100, 150, 225, 337, 505 }, prices);
    }

    [Fact]
    public void A_later_zone_with_more_hire_slots_keeps_its_own_price_for_the_extra_ones()
    {
        var data = Store(2, 2);
        // Zone 0 has one slot and zone 1 has two. The first slot of zone 1 follows zone 0, 100
        // times 1.5, and its own 100 is ignored. Its second slot has nothing to follow and keeps
        // 400.
        data.zones![0].workerPrices = new[] { 100 };
        data.zones[1].workerPrices = new[] { 100, 400 };
        var level = Play(data);
        Assert.Equal(new[] { 150, 400 }, level.Zones[1].nurseZoneSettings.nurseSettings.Select(s => s.price).ToArray());
    }

    // ---- money stacks ----

    [Fact]
    public void Money_shows_one_bill_per_five_and_is_collected_whole()
    {
        var level = Play(Store(1, 2));
        var stack = level.Zones[0].tableBehave[0].GetMoneyStack()!;
        Buy(level.Zones[0].tableBehave[0]);
        // Four is below the worth of one bill, so no bill appears. Picking up then takes nothing,
        // and the 4 wait in the stack instead of being lost.
        stack.AddMoney(4);
        StepSeconds(0.5f);
        Assert.Equal(0, stack.ActiveMoneyElementsAmount);
        stack.PickMoney(true);
        Assert.Equal(4, stack.CollectedMoney);

        // 4 and 19 make 23, which shows as four bills with 3 left over. The payout must be the
        // full 23, not the 20 that the bills stand for.
        stack.AddMoney(19);
        StepSeconds(0.5f);
        Assert.Equal(4, stack.ActiveMoneyElementsAmount);
        int before = CurrenciesController.Get(Currency.Type.Money);
        stack.PickMoney(true);
        Assert.Equal(before + 23, CurrenciesController.Get(Currency.Type.Money));
        Assert.Equal(0, level.Zones[0].tableBehave[0].MoneyStackAmount);
    }

    // ---- saving ----

    [Fact]
    public void Purchases_and_partial_payments_survive_a_restart()
    {
        var level = Play(LevelFile.Load());
        var shop = level.Zones[0];
        Buy(shop.tableBehave[0]);
        Buy(shop.tableBehave[1]);
        // Leaves three kinds of state to be saved: bought stations, a station paid in part, and a
        // stall with 12 lying uncollected.
        shop.tableBehave[2].PlaceCurrency(7);
        shop.tableBehave[1].OnMoneyAdded(12);
        // Saving comes before the run ends, because the second run can read back just what has
        // been saved.
        SaveController.ForceSave();
        EndRun();

        level = Play(LevelFile.Load());
        shop = level.Zones[0];
        Assert.True(shop.tableBehave[0].IsOpened);
        Assert.True(shop.tableBehave[1].IsOpened);
        Assert.False(shop.tableBehave[2].IsOpened);
        Assert.Equal(7, shop.tableBehave[2].PlacedCurrencyAmount);
        Assert.False(shop.tableBehave[2].PurchaseAreaBehaviour!.IsBlocked);
        // The label shows what is still owed. The price is 25, and the 7 paid before the restart
        // leave 18.
        Assert.Equal("18", shop.tableBehave[2].PurchaseAreaBehaviour!.amountText!.Value);
        Assert.Equal(12, shop.tableBehave[1].GetMoneyStack()!.CollectedMoney);
        // The amount is back as soon as the level is loaded, but the bills need time to appear. 12
        // money makes two bills, with 2 left over.
        StepSeconds(0.5f);
        Assert.Equal(2, shop.tableBehave[1].GetMoneyStack()!.ActiveMoneyElementsAmount);
        // Two stations were bought, so the counter is 2 and also points at the station now on
        // sale.
        Assert.Equal(2, shop.unlockableTables);
        Assert.False(level.Zones[1].IsOpened, "a zone nobody bought is still closed");
    }

    [Fact]
    public void A_partial_payment_into_a_zone_survives_a_restart()
    {
        var data = Store(2, 2);
        var level = Play(data);
        // One of two stations is a 50 % share, enough to put zone 1 on sale so that it has an area
        // to pay into.
        Buy(level.Zones[0].tableBehave[0]);
        var next = level.Zones[1];
        Assert.False(NextZoneBlocked(next));
        next.PlaceCurrency(30);
        SaveController.ForceSave();
        EndRun();

        // The store data is built anew, so the 30 can come just from the save. The zone costs 100,
        // which leaves 70 on the label.
        level = Play(Store(2, 2));
        Assert.Equal(30, level.Zones[1].PlacedCurrencyAmount);
        Assert.Equal("70", level.Zones[1].ZonePurchaseBehaviour!.amountText!.Value);
        Assert.False(level.Zones[1].IsOpened);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_zone_bought_out_before_a_restart_never_leaves_the_next_zone_blocked(int boughtBeforeRestart)
    {
        var level = Play(Store(2, 3));
        // Two of three stations is 67 % and three of three is 100 %, so the next zone is on sale
        // before the restart in both cases.
        for (int i = 0; i < boughtBeforeRestart; i++) Buy(level.Zones[0].tableBehave[i]);
        Assert.False(NextZoneBlocked(level.Zones[1]));
        SaveController.ForceSave();
        EndRun();

        level = Play(Store(2, 3));
        Assert.Equal(boughtBeforeRestart, level.Zones[0].unlockableTables);
        // No purchase has happened in this run yet, so the loaded level must work the share out
        // from its records.
        Assert.False(NextZoneBlocked(level.Zones[1]));
        // Buys what is left: one station in the first case and none in the second. The late
        // purchase must not block the next zone again.
        for (int i = boughtBeforeRestart; i < 3; i++) Buy(level.Zones[0].tableBehave[i]);
        Assert.False(NextZoneBlocked(level.Zones[1]));
    }

    [Fact]
    public void Buying_the_only_station_of_a_zone_opens_the_next_zone_for_sale()
    {
        // The edge case where the first station is also the last: the share jumps from 0 to 100 %
        // and there is no further station to unlock in the same purchase.
        var level = Play(Store(2, 1));
        Assert.True(NextZoneBlocked(level.Zones[1]));
        Buy(level.Zones[0].tableBehave[0]);
        Assert.False(NextZoneBlocked(level.Zones[1]));
    }

    [Fact]
    public void The_ad_break_reward_restarts_the_money_particle_between_0_4_and_1_second()
    {
        Play(Store(1, 1));
        var player = PlayerBehavior.playerBehavior!;
        LevelController.Instance!.AddMoney();
        // The checks fall at 0.35, 0.65, 1.15 and 2.15 seconds after the reward, that is before,
        // during and twice after the window from 0.4 to 1 second.
        StepSeconds(0.35f);
        Assert.Equal(0, player.moneyParticleRestarts);
        StepSeconds(0.3f);
        int during = player.moneyParticleRestarts;
        Assert.True(during > 0);
        StepSeconds(0.5f);
        int after = player.moneyParticleRestarts;
        StepSeconds(1f);
        Assert.Equal(after, player.moneyParticleRestarts);
        // The window lasts 0.6 seconds. One restart per step at sixty steps a second gives about
        // 36, and the range leaves room for the steps at its edges.
        Assert.InRange(after, 30, 40);
    }

    [Fact]
    public void Saved_lists_longer_than_the_scene_are_read_up_to_the_scene()
    {
        var level = Play(Store(1, 2));
        var zone = level.Zones[0];
        var record = zone.Save();
        // Three records for two stations. The first two must land on their stations, and the third
        // has to be dropped without an index error.
        record.tableBehave = new TableSaveData?[] { new(3, false, true, 0, false, 0, 0), new(4, false, true, 0, false, 0, 0), new(9, true, true, 0, false, 0, 0) };
        record.secretaryBehvaior = new TableSaveData?[] { new(), new() };
        record.dispenserSettings = new DispenserBuilding.SaveData?[] { new(), new() };
        zone.Load(record);
        Assert.Equal(3, zone.tableBehave[0].PlacedCurrencyAmount);
        Assert.Equal(4, zone.tableBehave[1].PlacedCurrencyAmount);
    }

    [Fact]
    public void Zone_and_table_records_keep_their_field_names_as_keys()
    {
        // The amounts differ where they can, such as 5, 12, 1 and 3 in the first table, so that
        // two fields swapped in a constructor or in the writer would show up in the text.
        var record = new ZoneSave(2, 40, true,
            new TableSaveData?[] { new(5, true, true, 12, false, 1, 3), null },
            new NurseZoneSettings.SaveData(1),
            new DispenserBuilding.SaveData?[] { new(Item.Type.Shoes, 10, true, 0, 0) },
            new Zone.WorkerUpgradeLevelSave { SpeedUpgradeLevel = 2, StrengthUpgradeLevel = 1 },
            new TableSaveData?[] { new(0, false, false, 0, false, 0, 0) },
            new TableSaveData(0, true, true, 0, false, 0, 0),
            new LobbyMachineSaveData(7, 3));
        // Saves on disk use these keys, so renaming a field would lose its value for existing
        // players. The text also fixes the key order, the enum written as a number, with Shoes as
        // 5, and the empty list entry kept as null.
        const string golden =
            "{\"id\":2,\"placedCurrencyAmount\":40,\"isOpened\":true," +
            "\"tableBehave\":[{\"ID\":0,\"placedCurrencyAmount\":5,\"upgradeLevel\":1,\"upgradePlacedCurrencyAmount\":3,\"isOpened\":true,\"isUnlocked\":true,\"moneyStackAmount\":12,\"isCashierOpened\":false,\"cashierPlacedCurrencyAmount\":0},null]," +
            "\"autoMachine\":{\"ID\":0,\"placedCurrencyAmount\":0,\"upgradeLevel\":0,\"upgradePlacedCurrencyAmount\":0,\"isOpened\":true,\"isUnlocked\":true,\"moneyStackAmount\":0,\"isCashierOpened\":false,\"cashierPlacedCurrencyAmount\":0}," +
            "\"lobbMachine\":{\"itemsAvailCount\":7,\"itemCount\":3}," +
            "\"secretaryBehvaior\":[{\"ID\":0,\"placedCurrencyAmount\":0,\"upgradeLevel\":0,\"upgradePlacedCurrencyAmount\":0,\"isOpened\":false,\"isUnlocked\":false,\"moneyStackAmount\":0,\"isCashierOpened\":false,\"cashierPlacedCurrencyAmount\":0}]," +
            "\"nurseSettings\":{\"openedNurses\":1}," +
            "\"dispenserSettings\":[{\"itemType\":5,\"placedCurrencyAmount\":10,\"isOpened\":true,\"upgradeLevel\":0,\"upgradePlacedCurrencyAmount\":0}]," +
            "\"_workerLevelSave\":{\"SpeedUpgradeLevel\":2,\"StrengthUpgradeLevel\":1}}";
        Assert.Equal(golden, Json.ToJson(record));
        // Writing the parsed record again must give the same text, which shows that the values are
        // read back from their keys as well as written.
        var back = Json.FromJson<ZoneSave>(golden);
        Assert.Equal(golden, Json.ToJson(back));
    }

    // ---- the advertisement break ----

    [Fact]
    public void The_ad_break_counts_down_shows_an_advert_and_pays_twenty_after_ninety_seconds_then_every_sixty()
    {
        // The adverts have to be up before the level starts, because the break timer gives up at
        // once when it finds none.
        var facade = AdsRig.Start();
        Play(Store(1, 1));
        var hud = UIController.GetPage<UIGame>();
        int start = CurrenciesController.Get(Currency.Type.Money);
        // The two steps reach 89 and 90.5 seconds, just before and just after the first break is
        // due.
        StepSeconds(89f);
        Assert.Null(LocalAdNetwork.Showing);
        StepSeconds(1.5f);
        // the break starts with the four-second countdown; the interstitial follows it
        Assert.Null(LocalAdNetwork.Showing);
        if (hud != null) Assert.True(hud.adBreakPanel!.ActiveSelf);
        // At 94.5 seconds the countdown is over and the interstitial is on screen. The 20 are
        // already paid while it shows, and the timer is set to the shorter wait of 60.
        StepSeconds(4f);
        Assert.Equal(LocalAdFormat.Interstitial, LocalAdNetwork.Showing?.Format);
        Assert.Equal(start + 20, CurrenciesController.Get(Currency.Type.Money));
        Assert.Equal(60, LevelController.AdTimer);
        AdsRig.WatchToTheEnd();

        // the next break, with a rewarded interstitial: the money comes after it closed
        facade.ShowAdBreakRV = true;
        // Steps frame by frame so that it stops as soon as the advert appears. The limit of 70
        // seconds covers the 60-second wait and the four-second countdown, and keeps a missing
        // advert from hanging the test.
        for (int i = 0; i < 70 * 60 && LocalAdNetwork.Showing == null; i++) Runtime.Step(1f / 60f);
        Assert.Equal(LocalAdFormat.RewardedInterstitial, LocalAdNetwork.Showing?.Format);
        // A rewarded advert pays once it has been watched, so the balance must not change while it
        // is still showing.
        Assert.Equal(start + 20, CurrenciesController.Get(Currency.Type.Money));
        AdsRig.WatchToTheEnd();
        Assert.Equal(start + 40, CurrenciesController.Get(Currency.Type.Money));

        // without the facade the loop ends for the run
        GameObject.Destroy(facade.GameObject);
        // 70 seconds is long enough for another wait and countdown, so the silence shows that the
        // loop has ended and is not just waiting.
        StepSeconds(70f);
        Assert.Null(LocalAdNetwork.Showing);
        Assert.Equal(start + 40, CurrenciesController.Get(Currency.Type.Money));
        Assert.False(LevelController.IsAdBreakArmed);
    }

    [Fact]
    public void Without_the_sdk_the_break_timer_ends_at_once_with_no_reward()
    {
        // No advert rig is started here, so the timer has to disarm itself soon after the level
        // starts, with the balance unchanged.
        Play(Store(1, 1));
        int start = CurrenciesController.Get(Currency.Type.Money);
        StepSeconds(2f);
        Assert.False(LevelController.IsAdBreakArmed);
        Assert.Equal(start, CurrenciesController.Get(Currency.Type.Money));
    }

    // ---- bad data ----

    [Fact]
    public void A_malformed_level_file_gives_one_clear_error()
    {
        var dir = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(dir);
        // The data root is static and shared with the other tests, so it is remembered here and
        // put back in the finally block even when an assert fails.
        var root = DataFiles.Root;
        try
        {
            DataFiles.Root = dir;
            // The text breaks off inside the first zone, so parsing fails before there are any
            // fields to check.
            File.WriteAllText(Path.Combine(dir, "level.json"), "{ \"zones\": [ { \"id\": 0, ");
            var e = Assert.Throws<DataException>(() => LevelFile.Load());
            Assert.Equal("data/level.json", e.File);
            Assert.Contains("is not valid JSON", e.Message);

            // Reads the shipped file through the remembered root, since DataFiles.Root now points
            // at the folder with the broken copy.
            var good = File.ReadAllText(Path.Combine(root, "level.json"));
            // The result is valid JSON that breaks a rule of the level: the third zone has id 7
            // instead of its position 2. The error must name that field by its path.
            File.WriteAllText(Path.Combine(dir, "level.json"), good.Replace("\"id\": 2", "\"id\": 7"));
            e = Assert.Throws<DataException>(() => LevelFile.Load());
            Assert.Equal("zones[2].id", e.Field);
            Assert.Contains("data/level.json: zones[2].id", e.Message);
        }
        finally
        {
            DataFiles.Root = root;
        }
    }
}
