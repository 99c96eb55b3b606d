/*
 * Plays the shipped level headless and checks what a player would notice: purchase areas, the
 * advert button, money stacks, zones, workers, visitors and the saved level record. A typical test
 * starts the level with the inherited PlayShipped, reaches the running game through static members
 * such as PlayerBehavior.playerBehavior, LevelController and CurrenciesController, acts, and moves
 * game time on with StepSeconds before it asserts. Objects of the level can be fetched only once
 * it has started, while settings that shape the start, such as the tutorial stage or an event
 * capture, go in before it. Buy takes a station or zone through a complete purchase.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>Short stories of play around purchase areas, money stacks, zones and the level record.</summary>
public class WorldPlayTests : ShippedGameFixture
{
    static Level Play(LevelFile data)
    {
        var level = GameSceneBuilder.Build(data);
        StepSeconds(0.2f);
        return level;
    }

    static void WalkTo(Vector3 position)
    {
        // The player is put on the spot without crossing the ground between, so areas on the way
        // are not entered. The short step afterwards gives the areas time to notice the arrival or
        // departure; asserting without it would see the old state. A level must be running, or
        // there is no player to move.
        PlayerBehavior.playerBehavior!.Transform.Position = position;
        StepSeconds(0.1f);
    }

    // ---- purchase areas ----

    [Fact]
    public void Stepping_into_an_open_area_hands_its_station_to_the_player()
    {
        var shop = PlayShipped().Zones[0];
        var dispenser = shop.tableBehave[0];
        var player = PlayerBehavior.playerBehavior!;
        WalkTo(dispenser.PurchaseAreaBehaviour!.Transform.Position);
        Assert.Same(dispenser, player.purchaseObject);
        // a dispenser's area may be skipped with a ticket
        Assert.True(player.purchaseCanBeSkipped);
        // This spot lies outside the station's area, so the step inside WalkTo has to clear the
        // purchase that was handed over.
        WalkTo(new Vector3(0f, 0f, -3f));
        Assert.Null(player.purchaseObject);
    }

    [Fact]
    public void A_blocked_area_ignores_the_player_and_leaving_after_a_block_hands_the_purchase_back()
    {
        var shop = PlayShipped().Zones[0];
        var player = PlayerBehavior.playerBehavior!;
        // Nothing has been bought yet, so station 3 is still blocked, while station 0 is the one
        // on offer.
        var locked = shop.tableBehave[3];
        WalkTo(locked.PurchaseAreaBehaviour!.Transform.Position);
        Assert.Null(player.purchaseObject);

        var open = shop.tableBehave[0];
        WalkTo(open.PurchaseAreaBehaviour!.Transform.Position);
        Assert.Same(open, player.purchaseObject);
        // The area is blocked while the player still stands in it. Leaving must clear
        // purchaseObject even then, otherwise the player would go on paying into a locked station
        // from anywhere.
        open.Lock();
        WalkTo(new Vector3(0f, 0f, -3f));
        // the player walked away: nothing is paid into the area any more
        Assert.Null(player.purchaseObject);
        // The balance is read after the player has left, so that a payment made while standing in
        // the area does not disturb the comparison over the next second.
        int money = CurrenciesController.Get(Currency.Type.Money);
        StepSeconds(1f);
        Assert.Equal(money, CurrenciesController.Get(Currency.Type.Money));
    }

    [Fact]
    public void An_area_shows_the_remaining_price_in_short_form_and_its_fill()
    {
        var shop = PlayShipped().Zones[0];
        var table = shop.tableBehave[10];
        // Station 10 is far down the chain. Unlocking it directly gives it a live area without
        // buying the ten stations before it.
        table.Unlock();
        // The area must refresh from the payment itself, as nothing else asks it to redraw. With a
        // price of 400, for example, the text would show 300 in short form and the fill would be
        // 0.25.
        table.PlaceCurrency(100);
        var area = table.PurchaseAreaBehaviour!;
        Assert.Equal(CurrenciesHelper.Format(table.PriceAmount - 100), area.amountText!.Value);
        Assert.Equal(100f / table.PriceAmount, area.fillSlider!.FillAmount, 3);
        Assert.Equal(table.ObjectName, area.nameTxt!.Value);
    }

    [Fact]
    public void A_bought_station_hides_its_area_and_returns_it_to_the_pool()
    {
        var shop = PlayShipped().Zones[0];
        // The area has to be fetched before the purchase, because the station drops its reference
        // once it is bought and the pooled object could not be checked afterwards.
        var area = shop.tableBehave[0].PurchaseAreaBehaviour!;
        Buy(shop.tableBehave[0]);
        Assert.Null(shop.tableBehave[0].PurchaseAreaBehaviour);
        Assert.False(area.GameObject.ActiveSelf);
        // the next station's lock or unlock never reaches the area it gave back
        shop.tableBehave[0].Lock();
        Assert.False(area.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Runs the ticket count from 0 to 1 and back to 0. The area is not initialised again in
    /// between, so it has to follow the currency change by itself, and exactly one of the two signs
    /// is expected at a time.
    /// </summary>
    [Fact]
    public void An_area_bought_by_advertisement_follows_the_ticket_count()
    {
        PlayShipped();
        var target = new GameObject("Ad Table").AddComponent<TableBehaviour>();
        target.objectName = "Ad Table";
        target.priceAmount = 10;
        var area = LevelController.CreateTablePurchaseZone()!;
        area.Initialise(target, true, false, false, true, false);
        // The signs are checked on an unblocked area, so the block state is lifted before the
        // first assert.
        area.SetBlockState(false);
        Assert.True(area.watchAdText!.ActiveSelf);
        Assert.False(area.skipItIcon!.ActiveSelf);
        CurrenciesController.Add(Currency.Type.SkipIt, 1);
        Assert.True(area.skipItIcon.ActiveSelf);
        Assert.False(area.watchAdText.ActiveSelf);
        CurrenciesController.Substract(Currency.Type.SkipIt, 1);
        Assert.True(area.watchAdText.ActiveSelf);
    }

    [Fact]
    public void The_unlock_button_buys_with_a_ticket_and_a_refused_video_changes_nothing()
    {
        // With no ticket in hand a click goes to a video, and this answer makes the video fail.
        // The target must then stay closed and the button must stay up for another try.
        AdsRigOutcomes.Answering(AdOutcome.NoFill);
        PlayShipped();
        var shop = LevelController.CurrentLevel!.Zones[0];
        var target = shop.tableBehave[0];
        var button = LevelController.CreateTableZoneAdButton()!;

        button.Initialise(target);
        button.OnButtonClick();
        StepSeconds(0.5f);
        Assert.False(target.IsOpened);
        Assert.True(button.IsActive);

        // Show follows Hide with no time in between. If the hiding still ran to its end, the
        // object would be inactive after the 0.3 seconds below.
        button.Hide();
        button.Show();
        StepSeconds(0.3f);
        Assert.True(button.IsActive);
        Assert.True(button.GameObject.ActiveSelf);

        // With one ticket the same click takes the other route: the ticket is spent, the count
        // falls to 0, the station opens and the button goes away.
        CurrenciesController.Add(Currency.Type.SkipIt, 1);
        button.OnButtonClick();
        StepSeconds(0.8f);
        Assert.True(target.IsOpened);
        Assert.Equal(0, CurrenciesController.Get(Currency.Type.SkipIt));
        Assert.False(button.IsActive);
    }

    [Fact]
    public void The_unlock_button_of_an_object_already_open_spends_no_ticket_and_buys_nothing_again()
    {
        PlayShipped();
        var shop = LevelController.CurrentLevel!.Zones[0];
        var target = shop.tableBehave[0];
        var button = LevelController.CreateTableZoneAdButton()!;
        // A video would succeed if it were asked for, so a purchase made by mistake could not hide
        // behind a refused advert.
        AdsRigOutcomes.Answer(AdOutcome.Watched);
        // Counts afresh on each call by searching the log, so it can be asked after the clicks
        // have happened.
        int videos() => CountLogs("Ostrada: Trying to show ad for GamePlay");
        // The button is bound while the station is closed and the station is then bought another
        // way, which leaves the button pointing at something already open.
        button.Initialise(target);
        Buy(target);
        // The zone's purchase counter is noted after the real purchase. Completing the station a
        // second time would move it on and put the following station on sale too early.
        int next = shop.unlockableTables;
        CurrenciesController.Add(Currency.Type.SkipIt, 2);

        button.OnButtonClick();
        StepSeconds(0.5f);
        Assert.Equal(2, CurrenciesController.Get(Currency.Type.SkipIt));
        // Taking the tickets away leaves the video as the remaining way to pay, so the second
        // click tests that route with the same open station.
        CurrenciesController.Set(Currency.Type.SkipIt, 0);
        button.Initialise(target);
        button.OnButtonClick();
        StepSeconds(0.5f);
        Assert.Equal(0, videos());
        Assert.Equal(next, shop.unlockableTables);
        Assert.Equal(target.PriceAmount, target.PlacedCurrencyAmount);
        Assert.False(button.IsActive);
    }

    // ---- money stacks ----

    [Fact]
    public void Standing_in_a_stack_collects_only_once_the_last_bill_has_appeared()
    {
        var shop = PlayShipped().Zones[0];
        var stack = shop.moneyStackBehaviour!;
        // The shipped shop starts with welcome money in its stack, so the expected sum has to
        // include it.
        int welcome = stack.CollectedMoney;
        int before = CurrenciesController.Get(Currency.Type.Money);
        // Gives the welcome bills time to finish appearing, so the animation checked below belongs
        // to the 50 added next.
        StepSeconds(1f);
        stack.AddMoney(50);
        Assert.True(stack.MoneyAnimationIsPlaying);
        // WalkTo lasts 0.1 seconds, which is shorter than the bill animation. The player therefore
        // stands in the stack while it is still growing, and the balance must not move yet.
        WalkTo(stack.Transform.Position);
        Assert.Equal(before, CurrenciesController.Get(Currency.Type.Money));
        StepSeconds(1.5f);
        Assert.Equal(before + welcome + 50, CurrenciesController.Get(Currency.Type.Money));
        Assert.Equal(0, stack.CollectedMoney);
        // Bills fly to the player after the balance has changed, so the count needs more time. One
        // bill stands for five money: the added 50 gives 10 restarts, and the welcome money gives
        // its amount divided by five.
        StepSeconds(1.5f);
        // every bill reached the player
        Assert.Equal(welcome / 5 + 10, PlayerBehavior.playerBehavior!.moneyParticleRestarts);
    }

    [Fact]
    public void Picking_a_vending_machines_money_does_not_count_towards_ad_pick_ups()
    {
        var shop = PlayShipped().Zones[0];
        // The counter is static and may already have moved, so it is set to a known zero before
        // the two pick-ups are compared.
        AdsManager.adPickedMoneyCount = 0;
        var machine = shop.AutoMachine!;
        Buy(machine);
        machine.OnMoneyAdded(10);
        StepSeconds(0.5f);
        machine.GetMoneyStack()!.PickMoney(true);
        Assert.Equal(0, AdsManager.adPickedMoneyCount);

        // The counter-example: the same amount picked up from a stall does raise the counter,
        // which shows that the zero above comes from the machine and not from a pick-up that
        // failed.
        var stall = shop.tableBehave[1];
        Buy(shop.tableBehave[0]);
        Buy(stall);
        stall.OnMoneyAdded(10);
        StepSeconds(0.5f);
        stall.GetMoneyStack()!.PickMoney(true);
        Assert.Equal(1, AdsManager.adPickedMoneyCount);
    }

    [Fact]
    public void Buying_a_vending_machine_counts_for_its_own_zone()
    {
        var shop = PlayShipped().Zones[0];
        var events = new List<string>();
        // Capturing starts after the level is running, so events sent during loading are not in
        // the list.
        AnalyticsCapture.PlainEvents(events);
        var progress = HudProbe.Start();
        var workers = UIController.GamePage!.workerCount!;
        // One worker is hired first, so the label reads 1 of 3 slots after the machine is bought.
        // A label still at zero hired would show that it was not filled from this zone.
        shop.UnlockNurse();
        Buy(shop.AutoMachine!);
        Assert.Same(shop, progress.currentZone);
        Assert.Equal("1 / 3", workers.Value);
        Assert.Contains(shop.AutoMachine!.GameObject.Name + "_Unlocked", events);
        Assert.Contains(shop.AutoMachine, LevelController.UnlockedLobbyMachines);
        Assert.True(shop.AutoMachine.GetComponent<LobbyMachine>()!.TotalItems > 0);
    }

    [Fact]
    public void A_waiting_indicator_empties_in_its_time_and_calls_back_once()
    {
        PlayShipped();
        int calls = 0;
        var indicator = LevelController.CreateWaitingIndicator(Vector3.Zero)!;
        // After 1.9 of 2 seconds a twentieth of the time is left, so the fill must be under 0.1
        // with no call yet. At 2.1 seconds the callback has run, and the extra second shows that
        // it does not repeat.
        indicator.Initialise(2f, () => calls++);
        StepSeconds(1.9f);
        Assert.Equal(0, calls);
        Assert.True(indicator.fillbarImage!.FillAmount < 0.1f);
        StepSeconds(0.2f);
        Assert.Equal(1, calls);
        StepSeconds(1f);
        Assert.Equal(1, calls);
        Assert.False(indicator.GameObject.ActiveSelf);

        var early = LevelController.CreateWaitingIndicator(Vector3.Zero)!;
        early.Initialise(2f, () => calls++);
        StepSeconds(0.5f);
        // Stopped after 0.5 seconds, then watched well past its 2 seconds. The shared counter
        // staying at 1 proves that Disable cancels the callback.
        early.Disable();
        StepSeconds(3f);
        Assert.Equal(1, calls);
    }

    // ---- zones ----

    [Fact]
    public void Paying_into_an_open_zone_changes_nothing()
    {
        var shop = PlayShipped().Zones[0];
        // Saving first clears the save flag. If the flag is still down after the payment, the open
        // zone has neither taken the money nor marked itself as changed.
        SaveController.ForceSave();
        Assert.False(SaveController.IsSaveRequired);
        shop.PlaceCurrency(10);
        Assert.Equal(0, shop.PlacedCurrencyAmount);
        Assert.False(SaveController.IsSaveRequired);
    }

    [Fact]
    public void Opening_a_later_zone_sends_its_start_event_and_asks_for_a_rating_after_five_seconds()
    {
        // The capture is in place before the level starts, so the start event cannot be missed.
        var events = new List<string>();
        AnalyticsCapture.PlainEvents(events);
        var level = PlayShipped();
        var rateUs = UIController.GetPage<UIRateUs>();
        var beauty = level.Zones[2];
        // Zone 2 is bought directly, without zone 1. Paying and completing are separate calls
        // here. Event names count from one, so the zone with index 2 reports as Zone_3.
        beauty.PlaceCurrency(beauty.PriceAmount);
        beauty.OnPurchaseCompleted();
        Assert.Contains("Zone_3_Start", events);
        // The page must still be hidden at 4.5 seconds and be up at 5.5, which brackets the
        // five-second delay.
        StepSeconds(4.5f);
        Assert.False(rateUs.IsPageDisplayed);
        StepSeconds(1f);
        Assert.True(rateUs.IsPageDisplayed);
        Assert.True(beauty.IsOpened);
        Assert.True(beauty.tableBehave[0].PurchaseAreaBehaviour != null && !beauty.tableBehave[0].PurchaseAreaBehaviour!.IsBlocked);
        Assert.True(level.Zones[3].ZonePurchaseBehaviour!.IsBlocked);
    }

    [Fact]
    public void Buying_the_last_station_of_a_zone_sends_its_completed_event_once()
    {
        var events = new List<string>();
        AnalyticsCapture.PlainEvents(events);
        var shop = PlayShipped().Zones[0];
        // Stops one short of the end. The loop goes in list order because a purchase puts the
        // following station on sale.
        for (int i = 0; i < shop.tableBehave.Length - 1; i++) Buy(shop.tableBehave[i]);
        Assert.DoesNotContain("Zone_1_Completed", events);
        Buy(shop.tableBehave[^1]);
        // Looks for this one name among the captured events and fails if it is missing or appears
        // twice.
        Assert.Single(events, "Zone_1_Completed");
    }

    [Fact]
    public void While_the_first_item_is_being_picked_a_purchase_does_not_open_the_next_station()
    {
        var shop = PlayShipped().Zones[0];
        // The stage has to be set before the purchase, because the purchase itself decides whether
        // the next station opens. Outside this stage the same purchase would unblock station 1.
        TutorialController.SetStageQuietly(TutorialStage.PickFirstItem);
        Buy(shop.tableBehave[0]);
        Assert.True(shop.tableBehave[1].PurchaseAreaBehaviour!.IsBlocked);
    }

    [Fact]
    public void During_the_tutorial_the_shop_is_bought_through_its_own_area()
    {
        // Must be set before the level starts, as it decides the stage a new save begins in. At
        // this stage the shop starts closed and for sale, where other tests find it open.
        TutorialController.NewSaveStage = TutorialStage.PickStartingMoney;
        var level = PlayShipped();
        var shop = level.Zones[0];
        Assert.False(shop.IsOpened);
        Assert.NotNull(shop.ZonePurchaseBehaviour);
        Assert.False(shop.ZonePurchaseBehaviour!.IsBlocked);
        // The first zone has no zone before it to hold its area, so the area stands at the shop's
        // own first purchase case.
        Assert.Equal(shop.zonePurchaseCases[0].zonePurchaseTransform!.Position.X, shop.ZonePurchaseBehaviour.Transform.Position.X, 3);
        Buy(shop);
        Assert.True(shop.IsOpened);
        Assert.False(shop.tableBehave[0].PurchaseAreaBehaviour!.IsBlocked);
        Assert.True(level.Zones[1].ZonePurchaseBehaviour!.IsBlocked);
    }

    [Fact]
    public void Visitors_join_the_second_queue_only_once_its_counter_is_open()
    {
        var shop = PlayShipped().Zones[0];
        var visitor = new GameObject("Visitor").AddComponent<VisitorBehaviour>();
        // The choice can differ from call to call, so it is repeated. While the second counter is
        // closed, twenty calls must agree on the first queue.
        for (int i = 0; i < 20; i++) Assert.Same(shop.cashCounterQueuePoint, shop.GetATargetCounter(visitor));
        var second = shop.takeawayCounter[1];
        second.PlaceCurrency(second.PriceAmount);
        second.OnPurchaseCompleted();
        StepSeconds(0.6f);
        var seen = new HashSet<QueueManager?>();
        // Sixty calls collect the queues handed out. Both must turn up, so opening the second
        // counter adds a queue without taking the first away.
        for (int i = 0; i < 60; i++) seen.Add(shop.GetATargetCounter(visitor));
        Assert.Contains(shop.cashCounterQueuePoint2, seen);
        Assert.Contains(shop.cashCounterQueuePoint, seen);
    }

    [Fact]
    public void Hired_workers_come_from_their_zones_pool_and_the_next_slot_runs_out()
    {
        var shop = PlayShipped().Zones[0];
        int slots = shop.nurseZoneSettings.nurseSettings.Length;
        for (int i = 0; i < slots; i++) shop.UnlockNurse();
        // With the slots used up there is no further offer, and null tells the caller so. The
        // names below carry the zone's number, which ties the workers to the pool of zone 0.
        Assert.Null(shop.GetNextNurseSettings());
        Assert.Equal(slots, shop.ActiveNursesAmount);
        Assert.All(shop.ActiveNurseBehaviours, n => Assert.StartsWith("Worker 0", n.Name));
        Assert.All(shop.ActiveNurseBehaviours, n => Assert.Same(shop, n.zone));
    }

    [Fact]
    public void Pooled_visitors_always_face_back_at_unit_scale()
    {
        PlayShipped();
        var first = LevelController.SpawnVisitor()!;
        // Scale and rotation are spoiled and the visitor is deactivated, which hands it back to
        // the pool. The next spawn returns the same object, so values left over from its last use
        // would show.
        first.Transform.LocalScale = new Vector3(3f);
        first.Transform.Rotation = MathUtil.AngleAxis(33f, Vector3.UnitX);
        first.GameObject.SetActive(false);
        var again = LevelController.SpawnVisitor()!;
        Assert.Same(first, again);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(180f, again.Transform.EulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
    }

    [Fact]
    public void A_profit_upgrade_changes_the_multiplier_at_once_and_other_upgrades_do_not()
    {
        PlayShipped();
        var profit = UpgradesController.GetUpgrade<ProfitUpUpgrade>(UpgradeType.ProfitUp)!;
        Assert.Equal(profit.upgrades[0].profitMultiplier, LevelController.ProfitMultiplier);
        // The strength upgrade goes first, while the multiplier is still at stage 0, to show that
        // it leaves the profit alone. The profit upgrade then takes effect without any game time
        // passing.
        UpgradesController.GetUpgrade<NurseStrengthUpgrade>(UpgradeType.NurseStrength)!.UpgradeStage(null);
        Assert.Equal(profit.upgrades[0].profitMultiplier, LevelController.ProfitMultiplier);
        profit.UpgradeStage(null);
        Assert.Equal(profit.upgrades[1].profitMultiplier, LevelController.ProfitMultiplier);
    }

    [Fact]
    public void A_zones_workers_carry_as_much_as_its_own_strength_upgrade_allows()
    {
        var shop = PlayShipped().Zones[0];
        var strength = UpgradesController.GetUpgrade<NurseStrengthUpgrade>(UpgradeType.NurseStrength)!;
        shop.UnlockNurse();
        // Workers get their capacity when the zone recalculates them, so this has to run after
        // hiring and again after the upgrade.
        shop.RecalculateNurses();
        Assert.Equal(strength.upgrades[0].nurseStrength, shop.ActiveNurseBehaviours[0].MAX_ITEMS_AMOUNT);
        // Passing the shop raises the level stored in that zone, which is why the zone's own
        // record must carry it as well.
        strength.UpgradeStage(shop);
        shop.RecalculateNurses();
        Assert.Equal(1, shop.StrengthUpgradeLevel);
        Assert.Equal(strength.upgrades[1].nurseStrength, shop.ActiveNurseBehaviours[0].MAX_ITEMS_AMOUNT);
        Assert.Equal(1, shop.Save()._workerLevelSave.StrengthUpgradeLevel);
    }

    // ---- the level record ----

    [Fact]
    public void Zone_records_reach_their_zone_by_id_whatever_their_order()
    {
        var level = PlayShipped();
        // The order is mixed and id 9 has no zone in the level. Matching by position would give
        // zone 1 the amount 5 and zone 2 the amount 11; matching by id gives them 11 and 33, and
        // the stray record is passed over.
        var save = new LevelSave
        {
            ZoneSaves = new[]
            {
                new ZoneSave { id = 2, placedCurrencyAmount = 33 },
                new ZoneSave { id = 9, placedCurrencyAmount = 5 },
                new ZoneSave { id = 1, placedCurrencyAmount = 11 },
            },
        };
        level.OnLevelLoaded(save);
        Assert.Equal(11, level.Zones[1].PlacedCurrencyAmount);
        Assert.Equal(33, level.Zones[2].PlacedCurrencyAmount);
        // Loading also ties the record to the live zone array itself, not to a copy.
        Assert.Same(level.Zones, save.activeZones);
    }

    [Fact]
    public void A_record_written_before_the_level_loaded_keeps_its_zones()
    {
        var save = new LevelSave { ZoneSaves = new[] { new ZoneSave { id = 0, isOpened = true } } };
        // No level has given this record live zones to collect from, so flushing must leave the
        // stored ones as they are instead of replacing them with an empty list.
        save.Flush();
        Assert.Single(save.ZoneSaves!);
        Assert.True(save.ZoneSaves![0].isOpened);
    }

    [Fact]
    public void A_vending_machine_slot_in_the_list_never_loads_a_table_record()
    {
        var shop = PlayShipped().Zones[0];
        shop.tableBehave[1].isMachine = true;
        var record = shop.Save();
        // A slot marked as a machine keeps its place in the list but is saved as null, so the
        // positions of the other records do not shift.
        Assert.Null(record.tableBehave![1]);
        // Forces in a record that claims an open station with 3 paid. Loading has to skip it
        // because of the slot's mark, not just because the entry is missing.
        record.tableBehave[1] = new TableSaveData(3, true, true, 0, false, 0, 0);
        shop.Load(record);
        Assert.False(shop.tableBehave[1].IsOpened);
        Assert.Equal(0, shop.tableBehave[1].PlacedCurrencyAmount);
    }

    [Fact]
    public void A_machine_without_a_lobby_display_saves_no_display_record()
    {
        var shop = PlayShipped().Zones[0];
        // This machine has the table part but no LobbyMachine component. Its table record must
        // still be written, while the display record stays null and no lobby line reaches the log.
        var plain = new GameObject("Plain Machine").AddComponent<TableBehaviour>();
        plain.isAutoMachine = true;
        shop.AutoMachine = plain;
        var record = shop.Save();
        Assert.NotNull(record.autoMachine);
        Assert.Null(record.lobbMachine);
        Assert.DoesNotContain(logs, l => l.Text.StartsWith("Zone 0, Lobby Machine", StringComparison.Ordinal));
    }
}
