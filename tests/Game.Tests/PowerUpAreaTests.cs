/*
 * Plays the shipped store in simulated time and checks the offers a player can step on and the
 * panels that pay out money. Each test but the last starts with Play, which puts the player in the
 * first zone and returns the HUD; the test then spawns an offer or sets up a purchase, places the
 * player and advances time with StepSeconds. Currencies and ad outcomes are static state, so tests
 * set the tickets, money and network answers they depend on before acting.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The offers lying on the store floor (rides, briefcase, free ticket) and the two reward panels.</summary>
public class PowerUpAreaTests : ShippedGameFixture
{
    /// <summary>Rewarded videos asked of the facade so far.</summary>
    int videosAsked => CountLogs("Ostrada: Trying to show ad for GamePlay");

    /// <summary>
    /// The local networks' next video: watched to its end (true), not ready (false), or left playing on
    /// screen so that it reports later, when <see cref="AdsRig.WatchToTheEnd"/> plays it out (null).
    /// </summary>
    static void AdsReport(bool? result) => AdsRigOutcomes.Answer(result == false ? AdOutcome.NoFill : AdOutcome.Watched);

    static int Money => CurrenciesController.Get(Currency.Type.Money);
    static int Tickets => CurrenciesController.Get(Currency.Type.SkipIt);
    static PlayerBehavior Player => PlayerBehavior.playerBehavior!;

    static UIGame Play()
    {
        // visitors walk about while the offers are tried: a repeatable run plans their paths by count, not by the
        // milliseconds a busy machine leaves, so where they stand when the player steps on an offer is the same each run
        Application.IsRepeatable = true;
        PlayShippedBaked();
        PlayerBehavior.currentZoneID = 0;
        return UIController.GetPage<UIGame>();
    }

    /// <summary>
    /// Places the player directly, without walking, then runs a tenth of a second so that the areas
    /// notice the arrival or departure. That tenth counts towards any wait that follows.
    /// </summary>
    static void PlayerTo(Vector3 position)
    {
        Player.Transform.Position = position;
        StepSeconds(0.1f);
    }

    /// <summary>Far off in the last zone, where the shoe shop's floor is out of the camera's view.</summary>
    static Vector3 FarAway => LevelController.CurrentLevel!.Zones[3].Transform.Position;

    // ---- offers on the floor ----

    [Fact]
    public void Walking_into_a_ride_offer_opens_its_popup_and_its_buttons_start_that_ride()
    {
        var hud = Play();
        CurrenciesController.Set(Currency.Type.SkipIt, 1, true);
        hud.SpawnPowerUpManually();
        var area = hud.speedAreaBehaviour!;
        StepSeconds(0.6f);
        Assert.Equal(Vector3.One, area.Transform.LocalScale);
        Assert.Equal(1f, area.borderImage!.FillAmount, 3);
        // only the offered ride's model is on the pad
        for (int i = 0; i < area._powerUpModels.Length; i++) Assert.Equal(i == area.powerUpIndex, area._powerUpModels[i].ActiveSelf);

        PlayerTo(area.Transform.Position);
        Assert.True(hud.speedPowerupPopup!.ActiveSelf);
        Assert.True(hud.speedPowerupSkipItBtn!.GameObject.ActiveSelf);
        Assert.Equal(1, hud.speedPowerupSkipItBtn.ListenerCount);
        hud.speedPowerupSkipItBtn.Click();
        Assert.Equal(0, Tickets);
        // Index 1 sets IsSkateboard and shows the skateboard; index 0 sets IsCycle, yet the model
        // it shows is the one held in hoverboard.
        Assert.Equal(area.powerUpIndex == 1, Player.IsSkateboard);
        Assert.Equal(area.powerUpIndex == 0, Player.IsCycle);
        Assert.True((area.powerUpIndex == 1 ? Player.skateboard : Player.hoverboard)!.ActiveSelf);
        StepSeconds(0.6f);
        Assert.False(area.GameObject.ActiveSelf);      // taken: gone from the floor
        Assert.False(hud.speedPowerupPopup.ActiveSelf);

        // walking off another offer closes its popup
        hud.SpawnPowerUpManually();
        StepSeconds(0.6f);
        PlayerTo(hud.speedAreaBehaviour!.Transform.Position);
        Assert.True(hud.speedPowerupPopup.ActiveSelf);
        PlayerTo(hud.speedAreaBehaviour.Transform.Position + new Vector3(0f, 0f, 4f));
        Assert.False(hud.speedPowerupPopup.ActiveSelf);
    }

    /// <summary>
    /// Splits the minute in two, 30 + 30.4 = 60.4 seconds, so that a speed upgrade can be bought
    /// mid-ride. Putting back a speed remembered from the start of the ride would give the old
    /// value and fail the last line.
    /// </summary>
    [Fact]
    public void The_ride_lasts_its_minute_and_then_gives_back_the_upgrade_speed_including_one_bought_during_it()
    {
        var hud = Play();
        CurrenciesController.Set(Currency.Type.SkipIt, 1, true);
        float normal = Player.MaxSpeed;
        hud.SpawnPowerUpManually();
        var area = hud.speedAreaBehaviour!;
        hud.SpeedPowerupPopup(area);
        hud.SpeedRewardedAd(area.powerUpIndex);
        Assert.Equal(PlayerBehavior.POWERUP_SPEED, Player.MaxSpeed);
        StepSeconds(30f);
        Assert.True(Player.IsCycle || Player.IsSkateboard);

        var upgrade = UpgradesController.GetUpgradeByType(UpgradeType.PlayerMovementSpeed)!;
        upgrade.UpgradeStage(null);
        upgrade.InvokeOnUpgraded();
        float upgraded = UpgradesController.GetUpgrade<MovementSpeedUpgrade>(UpgradeType.PlayerMovementSpeed)!.GetCurrentStage()!.playerMovementSpeed;
        Assert.True(upgraded > normal);

        StepSeconds(30.4f);
        Assert.False(Player.IsCycle || Player.IsSkateboard);
        Assert.False(Player.hoverboard!.ActiveSelf || Player.skateboard!.ActiveSelf);
        Assert.False(hud.speedPowerupStatus!.ActiveSelf);
        Assert.Equal(upgraded, Player.MaxSpeed);
    }

    /// <summary>
    /// The ten seconds are bracketed: 0.1 in PlayerTo plus 9.3 makes 9.4 off screen with the offer
    /// still there, and 1.5 more makes 10.9 with it gone.
    /// </summary>
    [Fact]
    public void An_offer_left_off_screen_for_ten_seconds_vanishes_once_and_a_reused_one_counts_from_ten_again()
    {
        var hud = Play();
        hud.SpawnPowerUpManually();
        var area = hud.speedAreaBehaviour!;
        StepSeconds(0.5f);
        PlayerTo(FarAway);
        StepSeconds(9.3f);
        Assert.True(area.GameObject.ActiveSelf);
        Assert.False(area.PUInView);
        hud.speedAreaBehaviour = null;
        StepSeconds(1.5f);
        Assert.False(area.GameObject.ActiveSelf);
        // the HUD counts ten seconds down before it looks for a new spot
        Assert.InRange(hud.lastPowerupTime, 8, 10);

        // The spawner hands back the same object, so its state must start afresh; otherwise the
        // reused offer would begin with its count already run out.
        var again = LevelController.SpawnUnicyclePowerup(Vector3.Zero)!;
        Assert.Same(area, again);
        Assert.Equal(SpeedPowerupAreaBehaviour.OFF_SCREEN_LIFETIME, again.lastPowerUpTime);
        Assert.False(again.spawned);
    }

    /// <summary>
    /// Each round hides the offer for 8.6 seconds and shows it for about 0.6, so five rounds add up
    /// to 43 seconds off screen. It survives only if being seen restarts the count rather than
    /// pausing it.
    /// </summary>
    [Fact]
    public void An_offer_glimpsed_every_nine_seconds_never_vanishes()
    {
        var hud = Play();
        hud.SpawnPowerUpManually();
        var area = hud.speedAreaBehaviour!;
        var home = area.Transform.Position + new Vector3(0f, 0f, -3f);
        for (int round = 0; round < 5; round++)
        {
            PlayerTo(FarAway);
            StepSeconds(8.5f);
            PlayerTo(home);
            StepSeconds(0.5f);
            Assert.True(area.PUInView);
        }
        Assert.True(area.GameObject.ActiveSelf);
        Assert.False(area.spawned);
    }

    /// <summary>
    /// The two empty listeners are planted so that counts of zero prove the panel cleared them;
    /// without them the counts might have been zero from the start.
    /// </summary>
    [Fact]
    public void Walking_into_the_briefcase_opens_its_panel_and_clears_the_ride_buttons()
    {
        var hud = Play();
        hud.SpawnPowerUpManually();
        hud.speedPowerupWatchAdBtn!.AddListener(() => { });
        hud.speedPowerupSkipItBtn!.AddListener(() => { });
        StepSeconds(0.6f);
        PlayerTo(hud.briefcasePowerUp!.Transform.Position);
        Assert.True(hud.BriefcasePanel!.ActiveSelf);
        Assert.Equal(0, hud.speedPowerupWatchAdBtn.ListenerCount);
        Assert.Equal(0, hud.speedPowerupSkipItBtn.ListenerCount);
        Assert.Equal(Sprites.Video, hud.case_Claim!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite);
        PlayerTo(hud.briefcasePowerUp.Transform.Position + new Vector3(0f, 0f, 4f));
        Assert.False(hud.BriefcasePanel.ActiveSelf);
    }

    /// <summary>
    /// A ticket already taken still appears on the floor, and the difference shows on contact. If
    /// not yet taken, the panel opens and the ticket stays; if taken, the panel stays shut and the
    /// ticket goes.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_free_ticket_opens_its_panel_only_while_not_yet_taken(bool taken, bool opens)
    {
        var hud = Play();
        if (taken) hud.SetSkipItPicked();
        hud.SpawnSkipItArea();
        StepSeconds(5.6f);
        var ticket = hud.skipItAreaBehaviour!;
        Assert.True(ticket.GameObject.ActiveSelf);
        var level = LevelController.CurrentLevel!;
        // The ticket lies at the second spawn point of the first zone, so that zone needs at least
        // two, a rule the last test checks.
        Assert.Equal(level.Zones[0].PowerUpSpawnPoints[1].Position + level.freeTicketOffset, ticket.Transform.Position);

        PlayerTo(ticket.Transform.Position);
        StepSeconds(0.6f);
        Assert.Equal(opens, hud.ticketPanel!.ActiveSelf);
        Assert.Equal(!opens, ticket.GameObject.ActiveSelf);
    }

    // ---- reward panels ----

    public enum Road { Ticket, VideoTrue, VideoFalse, VideoNeverReports }

    /// <summary>
    /// The amount paid is the price less what was already placed, 500 - 320 = 180, or the full 25
    /// when nothing was. It is 0 when the video is missing or does not play out.
    /// </summary>
    [Theory]
    [InlineData(500, 320, Road.Ticket, 180)]
    [InlineData(500, 320, Road.VideoTrue, 180)]
    [InlineData(500, 320, Road.VideoFalse, 0)]
    [InlineData(500, 320, Road.VideoNeverReports, 0)]
    [InlineData(25, 0, Road.Ticket, 25)]
    public void The_not_enough_coins_panel_pays_exactly_the_missing_amount(int price, int placed, Road road, int paid)
    {
        var hud = Play();
        var counter = LevelController.CurrentLevel!.Zones[0].takeawayCounter[1];
        Assert.Equal(500, counter.PriceAmount);
        // The row's price picks the station: 500 is the second takeaway counter, anything else the
        // first. Both prices are asserted, so a change in the level data fails here and not in the
        // sums below.
        var target = price == 500 ? (IPurchaseObject)counter : LevelController.CurrentLevel.Zones[0].takeawayCounter[0];
        Assert.Equal(price, target.PriceAmount);
        if (placed > 0) target.PlaceCurrency(placed);
        // With money at zero, the later balance is exactly what the panel paid.
        CurrenciesController.Set(Currency.Type.Money, 0, true);
        if (road == Road.Ticket) CurrenciesController.Set(Currency.Type.SkipIt, 1, true);
        // The ticket road gets a network with nothing to show, so its payment can only come from
        // the ticket. VideoTrue and VideoNeverReports arm the same video; only the first plays it
        // out with WatchToTheEnd.
        AdsReport(road switch { Road.VideoTrue => true, Road.VideoFalse => false, Road.Ticket => false, _ => null });

        Player.SetPurchaseObject(target, true);
        StepSeconds(1f);
        var panel = hud.notEnoughCoins!.GetComponent<GetCoinsOnReward>()!;
        Assert.True(hud.notEnoughCoins.ActiveSelf);
        Assert.Equal(price - placed, panel.requiredCash);
        Assert.Equal("Watch Video and Get <color=#FF0000>$" + (price - placed) + "</color> Dollars to Unlock This", panel.rewardCashText!.Value);
        Player.ResetPurchaseObject(target);

        // Hiding the native ad first makes its return a sign of the path taken: a finished video
        // brings it back, a ticket does not.
        hud.EnableGPNativeAd(false);
        panel.ClaimAdReward();
        Assert.False(hud.notEnoughCoins.ActiveSelf);
        if (road == Road.VideoTrue)
        {
            Assert.Equal(0, Money);                   // nothing is paid while the video plays
            AdsRig.WatchToTheEnd();
            Assert.True(hud.gp_NativeAd!.ActiveSelf);
        }
        StepSeconds(0.1f);
        Assert.Equal(paid, Money);
        // A network without a video still counts as asked, because the count comes from the
        // facade's log line.
        Assert.Equal(road == Road.Ticket ? 0 : 1, videosAsked);
        if (road == Road.Ticket) Assert.False(hud.gp_NativeAd!.ActiveSelf);
        if (paid > 0) Assert.False(panel.isPanelShown);

        // one opening pays once: a second press with a ticket, or a late report, pays nothing more
        if (road is Road.Ticket or Road.VideoTrue)
        {
            AdsReport(true);
            panel.ClaimAdReward();
            AdsRig.WatchToTheEnd();
            Assert.Equal(paid, Money);
        }
        if (road == Road.VideoNeverReports)
        {
            Player.SetPurchaseObject(target, true);   // a new visit offers the panel again
            StepSeconds(1f);
            Assert.True(hud.notEnoughCoins.ActiveSelf);
        }
    }

    /// <summary>
    /// Puts 50 on a table in each of the first two zones while the player is in zone 0, so the
    /// balance must grow by 50 and not 100. The log line confirms that a single pile was gathered.
    /// </summary>
    [Fact]
    public void The_collect_button_takes_only_the_money_of_the_players_zone_and_counts_it_for_the_ads()
    {
        var hud = Play();
        var level = LevelController.CurrentLevel!;
        int countedBefore = AdsManager.adPickedMoneyCount;
        foreach (var zone in new[] { level.Zones[0], level.Zones[1] })
        {
            var table = Array.Find(zone.tableBehave, t => t.GetMoneyStack() != null && !t.isAutoMachine)!;
            Buy(table);
            table.GetMoneyStack()!.AddMoney(50);
        }
        StepSeconds(0.2f);
        CurrenciesController.Set(Currency.Type.SkipIt, 1, true);
        // Read after the purchases, so that their cost stays out of the comparison.
        int before = Money;
        var collect = hud.notEnoughCoins!.GetComponentInChildren<CollectAllZoneMoneyRewardedAd>(true)!;
        collect.CollectAllZoneMoneyRewarded();
        StepSeconds(0.2f);
        Assert.Equal(before + 50, Money);
        Assert.Equal(countedBefore + 1, AdsManager.adPickedMoneyCount);
        Assert.Contains(logs, l => l.Text == "money Active Size : 1");
    }

    /// <summary>
    /// Cuts the list to a single point, one short of the two needed, and expects the message to
    /// name the field that has to be corrected.
    /// </summary>
    [Fact]
    public void A_first_zone_with_fewer_than_two_power_up_points_is_refused_by_name()
    {
        var data = LevelFile.Load();
        data.zones![0].powerUps = new List<float[]> { new[] { 1f, 1f } };
        var e = Assert.Throws<DataException>(data.Check);
        Assert.Contains("zones[0].powerUps", e.Message);
    }
}
