/*
 * Tests the two staff desks of a zone, one for hiring and one for worker upgrades, and the HUD
 * panel they open. Play builds the shipped store with both shoe shop desks bought; a test then
 * sets the player's money and tickets, puts the player at a desk, presses a button and compares
 * zone, workers and currencies. Pay lists the ways to pay, with Prepare arranging each one and
 * Press choosing its button. Videos are answered by an ad rig that is told the outcome beforehand.
 * The last test plays the same path in the booted game and checks it again after a restart.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.Upgrades;
using Xunit;

namespace Game.Tests;

/// <summary>The staff office desks and the HUD's staff panel: hiring workers and buying upgrades in the shipped store.</summary>
public class StaffOfficeTests : ShippedGameFixture
{
    /// <summary>Rewarded videos asked of the facade so far.</summary>
    int videosAsked => CountLogs("Ostrada: Trying to show ad for GamePlay");
    /// <summary>
    /// Filled by the capture that Play starts. That happens before the desks are bought, so tests
    /// look for one particular event and not at the length of the list.
    /// </summary>
    readonly List<string> events = new();

    /// <summary>The shipped store with its HUD up and the shoe shop's two desks bought.</summary>
    UIGame Play()
    {
        PlayShipped();
        PlayerBehavior.currentZoneID = 0;
        AnalyticsCapture.PlainEvents(events);
        var shop = Shop;
        // A closed desk keeps its interaction zone inactive, so both must be bought before a test
        // can step up to them.
        foreach (var desk in shop.secretaryBehaviours) Buy(desk);
        return UIController.GetPage<UIGame>();
    }

    /// <summary>
    /// Looked up at each use, so it follows whichever level is current.
    /// </summary>
    static Zone Shop => LevelController.CurrentLevel!.Zones[0];

    /// <summary>
    /// Find gives null when the zone has no desk of that kind, and the test then fails where the
    /// result is first used.
    /// </summary>
    static SecretaryBehaviour Desk(Zone zone, UpgradeBox.Staff_Properties kind) =>
        Array.Find(zone.secretaryBehaviours, d => d.Upgradetype == kind)!;

    /// <summary>The ad layer with videos that are watched (true), not ready (false) or closed early (null).</summary>
    static void AdsReport(bool? result) =>
        AdsRigOutcomes.Answer(result switch { true => AdOutcome.Watched, false => AdOutcome.NoFill, _ => AdOutcome.ClosedEarly });

    /// <summary>
    /// The player is placed, not walked; the 0.1 s afterwards lets the interaction zones notice who
    /// entered or left.
    /// </summary>
    static void StandAt(Vector3 position)
    {
        PlayerBehavior.playerBehavior!.Transform.Position = position;
        StepSeconds(0.1f);
    }

    static void StepUpTo(SecretaryBehaviour desk) => StandAt(desk.SecretaryInteractionZone!.Transform.Position);

    static void WalkAway() => StandAt(new Vector3(0f, 0f, -3f));

    static int Money => CurrenciesController.Get(Currency.Type.Money);
    static int Tickets => CurrenciesController.Get(Currency.Type.SkipIt);

    /// <summary>
    /// Rows without an upgrade are passed over by the null check.
    /// </summary>
    static UpgradeBtnScript Row(UIGame hud, UpgradeType type) =>
        Array.Find(hud._Cupgrade!._upgradeBtns, r => r.upgrade?.UpgradeType == type)!;

    /// <summary>
    /// VideoFalse is a video that is not ready. AtMax has money enough but nothing left to buy, so
    /// a refusal there cannot come from the price.
    /// </summary>
    public enum Pay { MoneyEnough, MoneyShort, Ticket, VideoTrue, VideoFalse, AtMax }

    /// <summary>Every way of paying, and whether it buys.</summary>
    public static TheoryData<Pay, bool> PayCases => new()
    {
        { Pay.MoneyEnough, true }, { Pay.MoneyShort, false }, { Pay.Ticket, true },
        { Pay.VideoTrue, true }, { Pay.VideoFalse, false }, { Pay.AtMax, false },
    };

    void Prepare(Pay pay, int price)
    {
        // MoneyShort is one below the price and every other case 7 above it: for a price of 100
        // that is 99 or 107. Ticket and video cases can therefore afford the price too, and
        // unchanged money proves that they did not charge it.
        CurrenciesController.Set(Currency.Type.Money, pay == Pay.MoneyShort ? price - 1 : price + 7, true);
        // Only the ticket case holds a ticket, because holding one replaces the video button.
        CurrenciesController.Set(Currency.Type.SkipIt, pay == Pay.Ticket ? 1 : 0, true);
        // Cases without a video get the closed-early answer, so a video asked for by mistake would
        // buy nothing.
        AdsReport(pay switch { Pay.VideoTrue => true, Pay.VideoFalse => false, _ => null });
    }

    static void Press(UpgradeBox box, Pay pay)
    {
        // AtMax also clicks the money button, to show that the click has no effect.
        if (pay is Pay.MoneyEnough or Pay.MoneyShort or Pay.AtMax) box._moneyBuyBtn!.Click();
        else if (pay == Pay.Ticket) box.skipIts!.Click();
        else box._videoBtn!.Click();
    }

    // ---- the hire row ----

    [Theory]
    [MemberData(nameof(PayCases))]
    public void The_hire_row_hires_for_money_a_ticket_or_a_watched_video(Pay pay, bool hires)
    {
        var hud = Play();
        var zone = Shop;
        // Fills all slots first. No next slot is left to index after that, so the price of 100
        // below only decides how much money the player holds.
        if (pay == Pay.AtMax) while (zone.nurseZoneSettings.openedNurses < zone.nurseZoneSettings.nurseSettings.Length) zone.UnlockNurse();
        int before = zone.ActiveNursesAmount;
        int price = pay == Pay.AtMax ? 100 : zone.nurseZoneSettings.nurseSettings[before].price;
        Prepare(pay, price);
        int money = Money;

        StepUpTo(Desk(zone, UpgradeBox.Staff_Properties.Hire));
        var box = hud._Cupgrade!._hiringBox;
        // Ticket and video buttons exclude each other: a held ticket shows the first, none shows
        // the second, and at the maximum both are hidden.
        Assert.Equal(pay is Pay.Ticket, box.skipIts!.GameObject.ActiveSelf);
        Assert.Equal(pay is Pay.MoneyEnough or Pay.MoneyShort or Pay.VideoTrue or Pay.VideoFalse, box._videoBtn!.GameObject.ActiveSelf);
        Assert.Equal(pay == Pay.AtMax, box.Max!.GameObject.ActiveSelf);
        if (pay != Pay.AtMax) Assert.Equal(pay != Pay.MoneyShort, box._moneyBuyBtn!.Interactable);
        Press(box, pay);
        StepSeconds(0.1f);
        // Brings a requested video to its end, as a video purchase is settled by the ad's outcome
        // and not by the click.
        AdsRig.WatchToTheEnd();

        Assert.Equal(before + (hires ? 1 : 0), zone.ActiveNursesAmount);
        Assert.Equal(zone.ActiveNursesAmount, zone.nurseZoneSettings.openedNurses);
        Assert.Equal(pay == Pay.MoneyEnough ? money - price : money, Money);
        // Holds in every case: the single ticket was spent, or there was none.
        Assert.Equal(0, Tickets);
        Assert.Equal(pay is Pay.VideoTrue or Pay.VideoFalse ? 1 : 0, videosAsked);
        // the row already shows the next slot (or the end of the list)
        Assert.Equal(zone.ActiveNursesAmount / 5f, box.upgradefill!.FillAmount, 3);
        // The shop has three slots, so Max shows from the third worker on, including when this
        // very purchase filled the last one.
        Assert.Equal(zone.nurseZoneSettings.openedNurses >= 3, box.Max!.GameObject.ActiveSelf);
        if (hires)
        {
            // the new worker walks and carries at the zone's level, not the template's
            var hired = zone.ActiveNurseBehaviours[^1];
            Assert.Equal(zone.NurseMovementSpeed, hired.NavMeshAgent!.Speed);
            Assert.Equal((int)zone.NurseStrength, hired.MAX_ITEMS_AMOUNT);
        }
    }

    [Fact]
    public void Hiring_twice_in_one_visit_charges_each_slot_in_turn_and_the_third_hire_shows_max()
    {
        var hud = Play();
        var zone = Shop;
        var slots = zone.nurseZoneSettings.nurseSettings;
        Assert.Equal(3, slots.Length);
        // The first worker comes free of charge, so the slot on offer is index 1.
        zone.UnlockNurse();
        // Exactly the two remaining prices: the first purchase must leave slots[2].price and the
        // second nothing. Charging the same slot twice would miss these sums unless both prices
        // were equal.
        CurrenciesController.Set(Currency.Type.Money, slots[1].price + slots[2].price, true);

        StepUpTo(Desk(zone, UpgradeBox.Staff_Properties.Hire));
        var row = hud._Cupgrade!;
        var box = row._hiringBox;
        Assert.Equal(slots[1].price.ToString(), box.price!.Value);
        // The bar counts in fifths, not in slots: one worker gives 1 / 5 = 0.2.
        Assert.Equal(0.2f, box.upgradefill!.FillAmount, 3);
        Assert.Equal(3, row.id);

        // No time is stepped between the two clicks, so the purchase itself has to move the row on
        // to the next slot and price.
        box._moneyBuyBtn!.Click();
        Assert.Equal(slots[2].price, Money);
        Assert.Equal(slots[2].price.ToString(), box.price.Value);
        Assert.True(box._moneyBuyBtn.Interactable);
        box._moneyBuyBtn.Click();
        Assert.Equal(0, Money);
        Assert.Equal(3, zone.ActiveNursesAmount);
        Assert.True(box.Max!.GameObject.ActiveSelf);
        Assert.False(box._moneyBuyBtn.GameObject.ActiveSelf);
        Assert.Equal("3 / 3", hud.workerCount!.Value);

        // nothing is left to hire, whatever the player presses
        CurrenciesController.Set(Currency.Type.SkipIt, 1, true);
        // The handlers are called directly because the buttons are hidden by now; the check has to
        // be in the handlers too, and the ticket must stay unspent.
        row.PurchaseAdButton();
        row.PurchaseButton();
        Assert.Equal(3, zone.ActiveNursesAmount);
        Assert.Equal(1, Tickets);
    }

    [Fact]
    public void A_ticket_gained_while_the_panel_is_up_swaps_the_video_button_for_the_ticket()
    {
        var hud = Play();
        CurrenciesController.Set(Currency.Type.SkipIt, 0, true);
        StepUpTo(Desk(Shop, UpgradeBox.Staff_Properties.Hire));
        var box = hud._Cupgrade!._hiringBox;
        Assert.True(box._videoBtn!.GameObject.ActiveSelf);
        Assert.False(box.skipIts!.GameObject.ActiveSelf);

        // The buttons are compared without a step of game time, so the panel has to react to the
        // currency change itself.
        CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        Assert.False(box._videoBtn.GameObject.ActiveSelf);
        Assert.True(box.skipIts.GameObject.ActiveSelf);
    }

    // ---- the upgrade rows ----

    [Theory]
    [MemberData(nameof(PayCases))]
    public void A_worker_speed_row_raises_the_zone_level_and_the_hired_workers_walk_faster_at_once(Pay pay, bool raises)
    {
        var hud = Play();
        var zone = Shop;
        zone.UnlockNurse();
        var worker = zone.ActiveNurseBehaviours[0];
        var upgrade = UpgradesController.GetUpgrade<NurseMovementSpeedUpgrade>(UpgradeType.NurseSpeed)!;
        // Stages count from 0, so the last one is UpgradesCount - 1.
        if (pay == Pay.AtMax) zone.SpeedUpgradeLevel = upgrade.UpgradesCount - 1;
        // The level may have been set directly, so the zone's speed is worked out first and then
        // handed to the workers already hired. In the other order the workers would get the old
        // value.
        zone.RecalculateNurseSpeed();
        zone.RecalculateNurses();
        int level = zone.SpeedUpgradeLevel;
        // At the last stage there is no next price and the last one in the list is returned, which
        // here only sets how much money the player holds.
        int price = UpgradeBtnScript.NextPrice(upgrade, 0, level);
        Prepare(pay, price);
        int money = Money;

        StepUpTo(Desk(zone, UpgradeBox.Staff_Properties.Upgrade));
        Assert.True(hud._managerUpgrade!.ActiveSelf);
        var row = Row(hud, UpgradeType.NurseSpeed);
        Assert.Equal("Staff speed", row._upgradeBox.title!.Value);
        Assert.Equal(pay == Pay.AtMax, row._upgradeBox.Max!.GameObject.ActiveSelf);
        if (pay != Pay.AtMax) Assert.Equal(CurrenciesHelper.Format(price), row._upgradeBox.price!.Value);
        Press(row._upgradeBox, pay);
        StepSeconds(0.1f);
        AdsRig.WatchToTheEnd();

        Assert.Equal(level + (raises ? 1 : 0), zone.SpeedUpgradeLevel);
        // This worker was hired before the purchase, so the new speed must reach workers already
        // at work and not just later ones.
        Assert.Equal(upgrade.upgrades[zone.SpeedUpgradeLevel].nurseMovementSpeed, worker.NavMeshAgent!.Speed);
        Assert.Equal(pay == Pay.MoneyEnough ? money - price : money, Money);
        Assert.Equal(0, Tickets);
        Assert.Equal(pay is Pay.VideoTrue or Pay.VideoFalse ? 1 : 0, videosAsked);
        // As in the hire row, the bar counts in fifths: level 1 fills 0.2.
        Assert.Equal(zone.SpeedUpgradeLevel / 5f, row._upgradeBox.upgradefill!.FillAmount, 3);
        // the player's own upgrades are untouched by a worker upgrade
        Assert.Equal(0, upgrade.UpgradeLevel);
    }

    [Fact]
    public void Buying_the_last_stage_sends_one_max_event_and_the_row_then_takes_no_money()
    {
        var hud = Play();
        var zone = Shop;
        var upgrade = UpgradesController.GetUpgrade<NurseStrengthUpgrade>(UpgradeType.NurseStrength)!;
        // One stage before the last: with five stages this sets level 3, and a single purchase
        // reaches 4, the maximum.
        zone.StrengthUpgradeLevel = upgrade.UpgradesCount - 2;
        // Far more than one stage costs, so the later refusals cannot be due to a lack of money.
        CurrenciesController.Set(Currency.Type.Money, 100000, true);
        zone.UnlockNurse();
        StepUpTo(Desk(zone, UpgradeBox.Staff_Properties.Upgrade));
        var row = Row(hud, UpgradeType.NurseStrength);

        row._upgradeBox._moneyBuyBtn!.Click();
        int afterLast = Money;
        // Both handlers are called directly after the maximum is reached. They must leave level
        // and money alone, ask for no video and send no second event.
        row.UpgradePurchaseButton();
        row.UpgradePurchaseAdButton();

        Assert.Equal(upgrade.UpgradesCount - 1, zone.StrengthUpgradeLevel);
        Assert.Equal(afterLast, Money);
        Assert.Single(events, e => e == "Max_Upgraded: Staff strength");
        Assert.True(row._upgradeBox.Max!.GameObject.ActiveSelf);
        Assert.Equal(upgrade.upgrades[^1].nurseStrength, zone.ActiveNurseBehaviours[0].MAX_ITEMS_AMOUNT);
        Assert.Equal(0, videosAsked);
    }

    [Fact]
    public void A_worker_upgrade_bought_in_the_third_zone_raises_only_that_zone_at_its_own_price()
    {
        var hud = Play();
        var zones = LevelController.CurrentLevel!.Zones;
        var beauty = zones[2];
        // Zones are bought like stations, the second before the third, and the third zone's desks
        // only after the zone itself.
        Buy(zones[1]);
        Buy(beauty);
        foreach (var desk in beauty.secretaryBehaviours) Buy(desk);
        beauty.UnlockNurse();
        Shop.UnlockNurse();
        var upgrade = UpgradesController.GetUpgrade<NurseMovementSpeedUpgrade>(UpgradeType.NurseSpeed)!;
        // The third zone's list, at index 1: the price of going from level 0 to level 1. The
        // player gets exactly this sum, so a price from another zone's list would leave money over
        // or refuse the purchase if it differed.
        int price = upgrade.zoneUpgradePrices[2].price[1];
        CurrenciesController.Set(Currency.Type.Money, price, true);
        // Noted before the purchase, to show afterwards that the shoe shop's worker kept its
        // speed.
        float shopSpeed = Shop.ActiveNurseBehaviours[0].NavMeshAgent!.Speed;

        StepUpTo(Desk(beauty, UpgradeBox.Staff_Properties.Upgrade));
        var row = Row(hud, UpgradeType.NurseSpeed);
        // Stepping up to a desk hands its zone to the rows, and this decides whose level and price
        // list a purchase uses.
        Assert.Same(beauty, row.zone);
        row._upgradeBox._moneyBuyBtn!.Click();

        Assert.Equal(0, Money);
        Assert.Equal(1, beauty.SpeedUpgradeLevel);
        Assert.Equal(0, Shop.SpeedUpgradeLevel);
        Assert.Equal(upgrade.upgrades[1].nurseMovementSpeed, beauty.ActiveNurseBehaviours[0].NavMeshAgent!.Speed);
        Assert.Equal(shopSpeed, Shop.ActiveNurseBehaviours[0].NavMeshAgent!.Speed);
    }

    /// <summary>
    /// The price is read at level + 1 in the zone's list, with both indices held to the last entry.
    /// Zone 0 at level 0 reads entry 1, 150; zone 1 at level 1 reads entry 2, 800; zone 7 falls
    /// back to list 2 and gives 600; level 9 falls back to entry 4, 1800.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 150)]
    [InlineData(1, 1, 800)]
    [InlineData(7, 0, 600)]   // a zone past the lists pays the last list
    [InlineData(0, 9, 1800)]  // a stage past a list keeps its last price
    public void The_next_price_comes_from_the_zone_list_with_checked_indices(int zoneId, int level, int expected)
    {
        var upgrade = new MovementSpeedUpgrade
        {
            zoneUpgradePrices = new[]
            {
                new BaseUpgrade.ZoneUpgradePrices { price = new[] { 0, 150, 400, 900, 1800 } },
                new BaseUpgrade.ZoneUpgradePrices { price = new[] { 0, 300, 800 } },
                new BaseUpgrade.ZoneUpgradePrices { price = new[] { 0, 600 } },
            },
        };
        Assert.Equal(expected, UpgradeBtnScript.NextPrice(upgrade, zoneId, level));
    }

    [Fact]
    public void An_upgrade_without_zone_prices_asks_the_price_of_its_next_stage()
    {
        var upgrade = new NurseStrengthUpgrade
        {
            upgrades = new[] { new NurseStrengthUpgrade.NurseStrengthStage { price = 0 }, new NurseStrengthUpgrade.NurseStrengthStage { price = 90 } },
        };
        // With no zone lists, zone 3 plays no part: level 0 asks for stage 1, which costs 90.
        Assert.Equal(90, UpgradeBtnScript.NextPrice(upgrade, 3, 0));
    }

    // ---- the desks ----

    [Theory]
    [InlineData(UpgradeBox.Staff_Properties.Hire)]
    [InlineData(UpgradeBox.Staff_Properties.Upgrade)]
    public void Stepping_up_to_a_desk_opens_its_view_and_leaving_closes_the_whole_panel(UpgradeBox.Staff_Properties kind)
    {
        var hud = Play();
        var desk = Desk(Shop, kind);
        Assert.False(hud._upgradePanel!.ActiveSelf);

        StepUpTo(desk);
        Assert.True(hud._upgradePanel.ActiveSelf);
        // Both views share one panel, so each case checks that its own view is on and the other
        // off.
        Assert.Equal(kind == UpgradeBox.Staff_Properties.Hire, hud.staffUpgrade!.ActiveSelf);
        Assert.Equal(kind == UpgradeBox.Staff_Properties.Upgrade, hud._managerUpgrade!.ActiveSelf);
        Assert.All(hud._Cupgrade!._upgradeBtns, r => Assert.Same(Shop, r.zone));

        WalkAway();
        // Leaving must switch off both views along with the panel, or the next desk could open
        // with the wrong one still showing.
        Assert.False(hud._upgradePanel.ActiveSelf);
        Assert.False(hud.staffUpgrade.ActiveSelf);
        Assert.False(hud._managerUpgrade.ActiveSelf);
    }

    [Fact]
    public void A_closed_desk_has_no_panel_to_open_and_a_worker_walking_past_opens_nothing()
    {
        // PlayShipped is used in place of Play because the desks must still be closed.
        PlayShipped();
        var hud = UIController.GetPage<UIGame>();
        var desk = Desk(Shop, UpgradeBox.Staff_Properties.Hire);
        Assert.False(desk.IsOpened);
        Assert.False(desk.SecretaryInteractionZone!.GameObject.ActiveInHierarchy);
        // The spot where the desk is paid for, not its interaction zone, which is inactive until
        // the desk is open.
        StandAt(desk.Transform.Position + desk.purchaseZonePosition);
        Assert.False(hud._upgradePanel!.ActiveSelf);

        Buy(desk);
        WalkAway();
        Shop.UnlockNurse();
        // The player stands elsewhere while the worker is put in the zone, so only the worker
        // could open the panel.
        Shop.ActiveNurseBehaviours[0].Transform.Position = desk.SecretaryInteractionZone.Transform.Position;
        StepSeconds(0.1f);
        Assert.False(hud._upgradePanel.ActiveSelf);
    }

    [Fact]
    public void Initialising_desks_shows_the_worker_counter_for_an_open_one_hides_it_for_a_closed_one_and_counts_once()
    {
        PlayShipped();
        var hud = UIController.GetPage<UIGame>();
        var zone = Shop;
        var open = Desk(zone, UpgradeBox.Staff_Properties.Hire);
        var closed = Desk(zone, UpgradeBox.Staff_Properties.Upgrade);
        Buy(open);
        zone.UnlockNurse();
        // Taken once the real desks are set up, as the value that initialising more desks must not
        // change.
        int chain = zone.unlockableTables;

        var fresh = new GameObject("Desk").AddComponent<SecretaryBehaviour>();
        // The saved state is loaded before Initialise, which then treats this desk as open and
        // shows the counter.
        fresh.Load(new TableSaveData(0, true, true, 0, false, 0, 0));
        fresh.Initialise(zone, false);
        Assert.True(hud.workerIcon!.ActiveSelf);
        Assert.Equal("1 / 3", hud.workerCount!.Value);
        fresh.Initialise(zone, false);
        Assert.Equal(chain, zone.unlockableTables);

        var second = new GameObject("Closed Desk").AddComponent<SecretaryBehaviour>();
        // Nothing was loaded into this desk, so it counts as closed and hides the counter,
        // although another desk in the zone is open.
        second.Initialise(zone, false);
        Assert.False(hud.workerIcon.ActiveSelf);
        Assert.False(closed.IsOpened);
    }

    [Fact]
    public void The_tabbed_window_lists_every_upgrade_and_a_video_that_fails_buys_nothing()
    {
        Play();
        var window = new GameObject("Window").AddComponent<UISecretaryWindow>();
        // The window makes its rows from this prefab, so it carries the parts the test reads, such
        // as the level text, and a stand for the maximum.
        window.upgradeUIPrefab = new Prefab("Upgrade Row", () =>
        {
            var go = new GameObject("Upgrade Row");
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 120);
            go.AddComponent<CanvasGroup>();
            var panel = go.AddComponent<UpgradeUIPanel>();
            panel.levelText = UiBuilder.Text("Level", go.Transform, "", 30, Color.White, Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
            panel.maxObject = new GameObject("Max", go.Transform);
            return go;
        });
        window.Initialise();
        Assert.Equal(UpgradesController.ActiveUpgrades.Length, window.UpgradeUIPanels.Count);
        window.ActivateTab(UISecretaryWindow.TAB_UPGRADES, false);
        var first = window.UpgradeUIPanels[0];
        // The text counts from 1 while UpgradeLevel counts from 0, so level 0 reads LVL 1.
        Assert.Equal("LVL 1", first.levelText!.Value);

        AdsReport(false);
        // Without a ticket the ad button has to go through a video, whose outcome the rig then
        // decides.
        CurrenciesController.Set(Currency.Type.SkipIt, 0, true);
        first.PurchaseAdButton();
        Assert.Equal(0, first.Upgrade!.UpgradeLevel);
        AdsReport(true);
        first.PurchaseAdButton();
        AdsRig.WatchToTheEnd();
        Assert.Equal(1, first.Upgrade.UpgradeLevel);
        first.Redraw();
        Assert.Equal("LVL 2", first.levelText.Value);
    }

    // ---- the whole story in the running game ----

    [Fact]
    public void In_the_running_game_the_player_buys_the_office_hires_two_workers_who_stock_the_stall_upgrades_them_and_they_stay_hired()
    {
        var host = BootGame();
        var shop = LevelController.CurrentLevel!.Zones[0];
        var hud = UIController.GetPage<UIGame>();
        var office = Desk(shop, UpgradeBox.Staff_Properties.Hire);
        // The stations before the office in this array are bought outright, which leaves the
        // office itself to be paid for by walking.
        int officeIndex = Array.IndexOf(shop.tableBehave, office);
        for (int i = 0; i < officeIndex; i++) Buy(shop.tableBehave[i]);
        // Set after those purchases, so the full 5000 is there for the office, the workers and the
        // training desk.
        CurrenciesController.Set(Currency.Type.Money, 5000, true);

        // buy the office by standing on its area
        Assert.True(WalkTo(host, office.PurchaseAreaBehaviour!.Transform.Position, within: 0.4f), "the player reaches the office's area from " + PlayerBehavior.playerBehavior!.Transform.Position + " to " + office.PurchaseAreaBehaviour.Transform.Position + " stick " + hud.joystick!.GameObject.ActiveInHierarchy + " cam " + CameraController.ActiveVirtualCamera?.CameraType);
        // Standing on the area pays bit by bit, and 4 s is enough for the whole price.
        host.RunSeconds(4);
        Assert.True(office.IsOpened, "the office is bought");

        // step up to it and hire two workers with the panel's money button
        Assert.True(WalkTo(host, office.SecretaryInteractionZone!.Transform.Position, within: 0.5f));
        host.RunSeconds(0.3);
        Assert.True(hud.staffUpgrade!.ActiveInHierarchy, "the hiring view is up");
        // the stations bought on the way reached levels: each panel covers the screen until claimed
        var progress = hud.playerProgressController!;
        // Bounded at ten claims, so a panel that never closes fails the test instead of hanging
        // it.
        for (int i = 0; i < 10 && progress.IsPanelShown; i++) progress.ClaimReward(1);
        // Read after the claims, so that whatever they pay is not mistaken for part of the hiring
        // cost.
        int money = Money;
        var hire = hud._Cupgrade!._hiringBox._moneyBuyBtn!;
        Tap(host, hire);
        // The same button hires the second worker because the row has moved on; together they cost
        // 100 + 250 = 350.
        Tap(host, hire);
        Assert.Equal(2, shop.ActiveNursesAmount);
        Assert.Equal(money - 100 - 250, Money);
        Assert.Equal("2 / 3", hud.workerCount!.Value);

        // walk off: the panel closes and the workers keep the stalls stocked
        Assert.True(WalkTo(host, new Vector3(2f, 0f, -5f)));
        Assert.False(hud._upgradePanel!.ActiveSelf);
        var stall = shop.storeStallBehaviours[0];
        int placed = 0, last = stall.itemCount;
        // At most 3600 frames, a minute of play at 60 per second, ending early once three products
        // were placed.
        for (int frame = 0; frame < 60 * 60 && placed < 3; frame++)
        {
            host.StepFrame();
            // Only rises are added up: customers may take products meanwhile, so the count at the
            // end could hide what the workers brought.
            if (stall.itemCount > last) placed += stall.itemCount - last;
            last = stall.itemCount;
        }
        Assert.True(placed >= 3, "the workers put only " + placed + " products on the stall");

        // buy the training desk and the first worker speed stage
        var training = Desk(shop, UpgradeBox.Staff_Properties.Upgrade);
        // Starts after the office and stops before the training desk, so the player still buys
        // that one by walking to it.
        for (int i = officeIndex + 1; i < Array.IndexOf(shop.tableBehave, training); i++) Buy(shop.tableBehave[i]);
        Assert.True(WalkTo(host, training.PurchaseAreaBehaviour!.Transform.Position, within: 0.4f));
        host.RunSeconds(4);
        Assert.True(training.IsOpened, "the training desk is bought");
        Assert.True(WalkTo(host, training.SecretaryInteractionZone!.Transform.Position, within: 0.5f));
        host.RunSeconds(0.3);
        Assert.True(hud._managerUpgrade!.ActiveInHierarchy, "the upgrade view is up");
        var speed = UpgradesController.GetUpgrade<NurseMovementSpeedUpgrade>(UpgradeType.NurseSpeed)!;
        Tap(host, Row(hud, UpgradeType.NurseSpeed)._upgradeBox._moneyBuyBtn!);
        Assert.Equal(1, shop.SpeedUpgradeLevel);
        Assert.All(shop.ActiveNurseBehaviours, w => Assert.Equal(speed.upgrades[1].nurseMovementSpeed, w.NavMeshAgent!.Speed));
        Assert.Empty(Errors());

        host.RunSeconds(1);
        // Ends the first run fully before the second boot; only what was saved can carry the
        // workers and the level over.
        Runtime.Quit();
        EndRun();

        BootGame();
        // Shop and upgrade are fetched again, as the earlier references belong to the first run.
        shop = LevelController.CurrentLevel!.Zones[0];
        Assert.Equal(2, shop.ActiveNursesAmount);
        Assert.Equal(1, shop.SpeedUpgradeLevel);
        Assert.True(Desk(shop, UpgradeBox.Staff_Properties.Hire).IsOpened);
        speed = UpgradesController.GetUpgrade<NurseMovementSpeedUpgrade>(UpgradeType.NurseSpeed)!;
        // The restored level alone is not enough: the workers brought back must also walk at that
        // level's speed.
        Assert.All(shop.ActiveNurseBehaviours, w => Assert.Equal(speed.upgrades[1].nurseMovementSpeed, w.NavMeshAgent!.Speed));
    }
}
