/*
 * Plays the shipped store and checks what the HUD's buttons, counters and timers do to money,
 * tickets, tables and power-up offers. Most tests call Play, which builds the scene, steps it
 * until the level is up and returns the HUD page; they then act on the page, move time with
 * StepSeconds and read the result. Video outcomes are rigged before Play is called.
 * PlayerBehavior.currentZoneID is static and decides whether an offer can spawn, so tests set it
 * before waiting for one.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The in-game HUD on the shipped store: counters, collect-all buttons, power-ups and the ticket-or-video road.</summary>
public class HudTests : ShippedGameFixture
{

    /// <summary>The shipped store with its HUD, run until the level is up.</summary>
    static UIGame Play()
    {
        GameSceneBuilder.Build(LevelFile.Load());
        // The level and its zones come up during these steps, so CurrentLevel is read only
        // afterwards.
        StepSeconds(0.2f);
        PlayerBehavior.currentZoneID = 0;
        Assert.True(LevelController.CurrentLevel!.Zones[0].IsOpened, "the store's first zone is open");
        var hud = UIController.GetPage<UIGame>();
        Assert.Same(hud, UIController.GamePage);
        return hud;
    }

    /// <summary>Rewarded videos asked of the facade so far.</summary>
    int VideosAsked => CountLogs("Ostrada: Trying to show ad for GamePlay");

    /// <summary>
    /// Reads the balance anew at each use, so a test must copy it before acting; the reward checks
    /// below compare that copy with the later value.
    /// </summary>
    static int Money => CurrenciesController.Get(Currency.Type.Money);
    static int Tickets => CurrenciesController.Get(Currency.Type.SkipIt);

    [Fact]
    public void The_hud_is_shown_over_the_store_with_live_money()
    {
        var hud = Play();
        Assert.True(hud.IsPageDisplayed);
        Assert.True(hud.Canvas!.Enabled);
        Assert.True(hud.Joystick!.GameObject.ActiveInHierarchy, "the joystick is in the HUD");
        var counter = hud.CurrenciesUIController!.ActivePanels[Currency.Type.Money];
        CurrenciesController.Add(Currency.Type.Money, 1234, true);
        StepSeconds(0.1f);
        // Compared with the whole formatted balance and not with 1234, so the check holds whatever
        // money the store starts with.
        Assert.Equal(CurrenciesHelper.Format(Money), counter.Text!.Value);

        CurrenciesController.Add(Currency.Type.SkipIt, 2, true);
        StepSeconds(0.5f);
        // Looked up only after tickets have been added and half a second has passed, unlike the
        // money panel, which is there from the start.
        var tickets = hud.CurrenciesUIController.ActivePanels[Currency.Type.SkipIt];
        Assert.Equal("2", tickets.Text!.Value);
        Assert.Equal(Sprites.SkipIt, tickets.Icon!.Sprite);
    }

    [Fact]
    public void A_mouse_click_on_a_hud_button_presses_it_and_runs_its_action()
    {
        var hud = Play();
        hud.SetTutorialText("Pick up the shoes");
        // The text sits inside the banner, and it is the parent that is shown and hidden.
        var banner = hud.tutorialText!.Transform.Parent!.GameObject;
        Assert.True(banner.ActiveSelf);
        hud.DisableTutorialText();
        Assert.False(banner.ActiveSelf);

        // the drop button: press it with the pointer and release over it
        var drop = GameObject.Find("Drop Button")!.GetComponent<Button>()!;
        int clicks = 0;
        drop.AddListener(() => clicks++);
        var centre = drop.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Input.SimulatePointerDown(centre);
        // Press and release each get their own step, so the pressed state can be seen between
        // them. The listener's count is checked once the release has been handled.
        Runtime.Step(1f / 60f);
        Assert.True(drop.IsPressed);
        Input.SimulatePointerUp(centre);
        Runtime.Step(1f / 60f);
        Assert.False(drop.IsPressed);
        Assert.Equal(1, clicks);
    }

    // ---- thresholds ----

    [Theory]
    [InlineData(249, false)]
    [InlineData(250, true)]
    public void The_collect_money_button_shows_from_250_uncollected(int waiting, bool shown)
    {
        var hud = Play();
        var table = LevelController.CurrentLevel!.Zones[0].tableBehave[0];
        // The table is bought first, then its stack is set directly to the tested amount, and
        // UpdateCollectedZoneMoney recomputes the total. With one filled table the zone total
        // equals waiting.
        Buy(table);
        table.MoneyStackAmount = waiting;
        hud.UpdateCollectedZoneMoney();
        Assert.Equal(shown, hud.CollectMoneyButtonShown);
        // The amount is kept up to date even when the button stays hidden, as at 249.
        Assert.Equal(CurrenciesHelper.Format(waiting), hud.collectedZoneMoneyText!.Value);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_collect_trash_button_shows_from_five_dirty_tables(int dirty, bool shown)
    {
        var hud = Play();
        var zone = LevelController.CurrentLevel!.Zones[0];
        PlayerBehavior.currentZoneID = 0;
        for (int i = 0; i < dirty; i++)
        {
            // Each table is bought before it is made dirty, so the count of open tables with trash
            // is exactly the tested number.
            Buy(zone.tableBehave[i]);
            zone.tableBehave[i].HasTrash = true;
        }
        hud.UpdateCollectedTrashTables();
        Assert.Equal(shown, hud.CollectTrashButtonShown);
    }

    // ---- the ticket-or-video road, shared by every caller ----

    public enum Road { Ticket, VideoWatched, VideoNotReady, VideoClosedEarly, VideoFailsToOpen }

    /// <summary>
    /// Pairs six callers with five roads, which makes 30 cases. The names must match the switch in
    /// the test; "collect money" has no label of its own there and runs as the default.
    /// </summary>
    public static IEnumerable<object[]> RoadCases()
    {
        foreach (var caller in new[] { "speed", "briefcase", "collect money", "unlock button", "hire row", "upgrade row" })
            foreach (Road road in Enum.GetValues<Road>())
                yield return new object[] { caller, road };
    }

    [Theory]
    [MemberData(nameof(RoadCases))]
    public void Every_ticket_or_video_button_takes_the_same_road(string caller, Road road)
    {
        // The outcome is fixed before the store starts. The Ticket road falls into the default
        // Watched, which does not matter because that road must not ask for a video.
        AdsRigOutcomes.Answering(road switch
        {
            Road.VideoNotReady => AdOutcome.NoFill,
            Road.VideoClosedEarly => AdOutcome.ClosedEarly,
            Road.VideoFailsToOpen => AdOutcome.FailsToShow,
            _ => AdOutcome.Watched,
        });
        var hud = Play();
        // Only the Ticket road owns a ticket, so Tickets must read 0 at the end on all roads:
        // spent on this one, never held on the others.
        if (road == Road.Ticket) CurrenciesController.Set(Currency.Type.SkipIt, 1, true);
        var events = new List<string>();
        AnalyticsCapture.PlainEvents(events);

        // Each case stores its check as a function, because the reward is due only after the video
        // has ended; values from before the press are captured inside it.
        Func<bool> rewarded;
        switch (caller)
        {
            case "speed":
                // The popup takes a spawned offer as its argument, so one is spawned by hand
                // instead of waiting for the timed appearance.
                hud.SpawnPowerUpManually();
                Assert.NotNull(hud.speedAreaBehaviour);
                hud.SpeedPowerupPopup(hud.speedAreaBehaviour!);
                hud.SpeedRewardedAd(0);
                rewarded = () => hud.speedPowerupStatus!.ActiveSelf && hud.SpeedSecondsLeft > 0;
                break;
            case "briefcase":
            {
                int before = Money;
                hud.BriefcaseClaimBtn();
                rewarded = () => Money == before + UIGame.BRIEFCASE_REWARD;
                break;
            }
            case "hire row":
            {
                var zone = LevelController.CurrentLevel!.Zones[0];
                var row = hud._Cupgrade!;
                row.Initialize(zone.nurseZoneSettings.nurseSettings.Length, zone.nurseZoneSettings.nurseSettings[0], zone);
                row.PurchaseAdButton();
                rewarded = () => zone.ActiveNursesAmount == 1;
                break;
            }
            case "upgrade row":
            {
                var zone = LevelController.CurrentLevel!.Zones[0];
                var row = hud._Cupgrade!._upgradeBtns[0];
                row.Initialize(UpgradesController.ActiveUpgrades[0], zone, 0);
                row.UpgradePurchaseAdButton();
                rewarded = () => UpgradesController.ActiveUpgrades[0].UpgradeLevel == 1;
                break;
            }
            case "unlock button":
            {
                // Takes the first table still closed, so its opening can only be the result of
                // this button.
                var locked = Array.Find(LevelController.CurrentLevel!.Zones[0].tableBehave, t => !t.IsOpened)!;
                hud.ActivateZoneAdButton(locked);
                hud.tableZoneAdButtonBehaviour!.OnButtonClick();
                rewarded = () => locked.IsOpened;
                break;
            }
            default:
            {
                var table = Array.Find(LevelController.CurrentLevel!.Zones[0].tableBehave, t => t.GetMoneyStack() != null)!;
                Buy(table);
                var stack = table.GetMoneyStack()!;
                stack.AddMoney(50);
                StepSeconds(0.2f);
                // Read after the table is bought and the stack filled, so neither the price nor
                // the 50 put on the stack disturbs the expected gain of exactly 50.
                int before = Money;
                hud.CollectAllZoneMoneyRewarded();
                rewarded = () => Money == before + 50;
                break;
            }
        }
        StepSeconds(0.1f);
        // a video on screen covers the store until it closes
        Assert.Equal(road is Road.VideoWatched or Road.VideoClosedEarly, LocalAdNetwork.Showing?.Format == LocalAdFormat.Rewarded);
        AdsRig.WatchToTheEnd();

        bool expectReward = road is Road.Ticket or Road.VideoWatched;
        Assert.Equal(expectReward, rewarded());
        // A video that is not ready, fails to open or is closed early still counts as one request,
        // so pressing the button must not ask twice.
        Assert.Equal(road == Road.Ticket ? 0 : 1, VideosAsked);
        // only a video that was not ready tells the player so
        Assert.Equal(road == Road.VideoNotReady, CountLogs("Toast: Rewarded Videos are Not Available. Check your internet connection.") == 1);
        Assert.Equal(0, Tickets);
        if (caller == "briefcase" && expectReward)
            Assert.Contains(road == Road.Ticket ? "Briefcase_Claimed_SkipIt" : "Briefcase_Claimed_Rewarded", events);
        // Single fails on a missing event and on a repeated one. Either vehicle name is accepted,
        // since the test does not choose which offer is spawned.
        if (caller == "speed" && expectReward)
            Assert.Single(events, e => e.EndsWith(road == Road.Ticket ? "_PowerUp_Claimed_Skipit" : "_PowerUp_Claimed_Rewarded")
                && (e.StartsWith("Unicycle") || e.StartsWith("Skateboard")));
    }

    [Fact]
    public void A_briefcase_bought_by_video_pays_only_once_the_video_closed()
    {
        AdsRigOutcomes.Answering(AdOutcome.Watched);
        var hud = Play();
        int before = Money;
        hud.BriefcaseClaimBtn();
        // Kept in a local so that its RewardGranted can still be read after the video has closed.
        var ad = LocalAdNetwork.Showing;
        Assert.NotNull(ad);
        // Nine seconds into the video the balance must be unchanged, which ties the payment to the
        // close and not to the request.
        StepSeconds(9f);
        Assert.Equal(before, Money);
        AdsRig.WatchToTheEnd();
        Assert.True(ad!.RewardGranted);
        Assert.Equal(before + 500, Money);
    }

    [Fact]
    public void The_briefcase_sparkle_is_one_routine_not_thousands_of_calls()
    {
        var hud = Play();
        // The HUD may already have tweens running, so only the increase caused by AddMoney is
        // measured.
        int tweensBefore = Tween.GetActiveCount(TweenType.Update);
        hud.AddMoney();
        Assert.True(Tween.GetActiveCount(TweenType.Update) - tweensBefore < 10);
        var player = PlayerBehavior.playerBehavior!;
        // The counter is sampled along one timeline after AddMoney: unchanged at 0.3 s, higher by
        // 0.8 s, then equal at 1.3 s and 1.8 s, when the effect has to be over.
        int restarts = player.moneyParticleRestarts;
        StepSeconds(0.3f);
        Assert.Equal(restarts, player.moneyParticleRestarts);   // nothing before 0.4 s
        StepSeconds(0.5f);
        Assert.True(player.moneyParticleRestarts > restarts);
        int atEnd = 0;
        StepSeconds(0.5f);
        atEnd = player.moneyParticleRestarts;
        StepSeconds(0.5f);
        Assert.Equal(atEnd, player.moneyParticleRestarts);     // over after a second
    }

    // ---- power-ups ----

    [Fact]
    public void A_speed_offer_left_unseen_comes_back_after_its_countdown_and_the_search()
    {
        var hud = Play();
        PlayerBehavior.currentZoneID = 0;
        StepSeconds(2.5f); // the first appearance, two seconds after the start
        Assert.NotNull(hud.speedAreaBehaviour);
        // Cleared so that a value found here later proves a new spawn.
        hud.speedAreaBehaviour = null;
        hud.PowerUpSpawn(0, 10);
        // The countdown is 10 seconds: nothing may be there at 9.5, and the offer must be there by
        // 11, which leaves a second for the search that follows the countdown.
        StepSeconds(9.5f);
        Assert.Null(hud.speedAreaBehaviour);
        StepSeconds(1.5f);
        Assert.NotNull(hud.speedAreaBehaviour);
        Assert.True(hud.speedAreaBehaviour!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void After_the_speed_timer_ends_the_offer_returns_30_seconds_later_every_time()
    {
        var hud = Play();
        PlayerBehavior.currentZoneID = 0;
        // The second round shows that the cycle can be started again after an offer has returned.
        for (int round = 0; round < 2; round++)
        {
            hud.SpeedPowerUpTimer(60);
            Assert.Equal("01:00", hud.speedPowerupTimer!.Value);
            // Times add up from the start of the 60 second timer: 00:59 at 1.05 s, 00:00 at 60.15
            // s and the status hidden by 60.45 s. The offer is still absent at 89.45 s and back by
            // 91.95 s, about 30 seconds after the end. The small extras keep the checks away from
            // the exact second boundaries.
            StepSeconds(1.05f);
            Assert.Equal("00:59", hud.speedPowerupTimer.Value);
            StepSeconds(59.1f);
            Assert.Equal("00:00", hud.speedPowerupTimer.Value);
            StepSeconds(0.3f);
            Assert.False(hud.speedPowerupStatus!.ActiveSelf);
            hud.speedAreaBehaviour = null;
            StepSeconds(29f);
            Assert.Null(hud.speedAreaBehaviour);
            StepSeconds(2.5f);
            Assert.NotNull(hud.speedAreaBehaviour);
        }
    }

    [Fact]
    public void Two_countdowns_ending_together_search_one_after_the_other_and_both_spawn()
    {
        var hud = Play();
        PlayerBehavior.currentZoneID = 0;
        StepSeconds(2.5f);
        hud.speedAreaBehaviour = null;
        hud.briefcasePowerUp = null;
        // Index 0 brings back the speed offer and index 1 the briefcase. Both countdowns end at 3
        // seconds, so the two searches compete for the shared isSearching flag, which must be free
        // again at the end.
        hud.PowerUpSpawn(0, 3);
        hud.PowerUpSpawn(1, 3);
        StepSeconds(4f);
        Assert.NotNull(hud.speedAreaBehaviour);
        Assert.NotNull(hud.briefcasePowerUp);
        Assert.False(hud.isSearching);
    }

    [Fact]
    public void Nothing_spawns_while_the_player_stands_in_a_closed_zone()
    {
        var hud = Play();
        // Lets the automatic first appearance pass, so that it cannot be mistaken for the spawn
        // under test.
        StepSeconds(2.5f);
        PlayerBehavior.currentZoneID = 1;
        Assert.False(LevelController.CurrentLevel!.Zones[1].IsOpened);
        hud.speedAreaBehaviour = null;
        hud.PowerUpSpawn(0, 1);
        StepSeconds(5f);
        Assert.Null(hud.speedAreaBehaviour);
        // The countdown ended long ago, yet the search is still waiting: a closed zone delays the
        // offer without cancelling it.
        Assert.True(hud.isSearching);
        // Moving to the open zone is enough; the waiting search finishes within 2.5 seconds
        // without another PowerUpSpawn.
        PlayerBehavior.currentZoneID = 0;
        StepSeconds(2.5f);
        Assert.NotNull(hud.speedAreaBehaviour);
    }

    /// <summary>
    /// Minutes are whole sixties and both parts are padded to two digits: 125 is 2 times 60 plus 5,
    /// so "02:05".
    /// </summary>
    [Theory]
    [InlineData(60, "01:00")]
    [InlineData(59, "00:59")]
    [InlineData(0, "00:00")]
    [InlineData(125, "02:05")]
    public void The_speed_timer_reads_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, UIGame.FormatTimer(seconds));

    // ---- preferences ----

    [Fact]
    public void First_start_and_the_free_ticket_are_remembered_across_restarts()
    {
        var hud = Play();
        Assert.Equal(1, Prefs.GetInt("FirstStart"));
        Assert.False(hud.SkipItIsPicked());
        hud.IncreaseSkipIt();
        Assert.Equal(1, Tickets);
        Assert.True(hud.SkipItIsPicked());
        // The ticket count lives in the save store, so it is written out before the run ends;
        // FirstStart and skipIt_picked are read from Prefs.
        SaveController.ForceSave();
        EndRun();

        hud = Play();
        Assert.Equal(1, Prefs.GetInt("FirstStart"));
        Assert.Equal(1, Prefs.GetInt("skipIt_picked"));
        Assert.True(hud.SkipItIsPicked());
        Assert.False(hud.AfterCutFadeImage!.ActiveSelf);
        Assert.Equal(1, Tickets);
    }

    [Fact]
    public void On_a_later_run_the_after_cutscene_fade_is_hidden_when_the_hud_starts()
    {
        // Must be set before the pages are initialised, because the fade is decided during that
        // start.
        Prefs.SetInt("FirstStart", 1);
        var (controller, hud) = HudBuilder.Build();
        // Switched on between building and initialising, so a hidden fade afterwards is the work
        // of the start itself.
        hud.AfterCutFadeImage!.SetActive(true);
        controller.Initialise();
        controller.InitialisePages();
        Assert.False(hud.AfterCutFadeImage.ActiveSelf);
    }

    [Fact]
    public void On_the_first_run_the_after_cutscene_fade_stays_as_the_scene_set_it()
    {
        var (controller, hud) = HudBuilder.Build();
        hud.AfterCutFadeImage!.SetActive(true);
        controller.Initialise();
        controller.InitialisePages();
        // The same start also writes FirstStart as 1, so the fade has to be judged by the value
        // found before that write.
        Assert.True(hud.AfterCutFadeImage.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("FirstStart"));
    }

    // ---- privacy policy ----

    [Theory]
    [InlineData("https://www.example.com/privacy", true)]
    [InlineData("http://www.example.com/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("www.example.com/privacy", false)]
    [InlineData("", false)]
    public void Only_an_absolute_https_privacy_address_is_opened(string address, bool opened)
    {
        // In headless mode an accepted address is only logged and no browser starts. The log line
        // therefore shows which addresses got as far as the open call.
        Application.IsHeadless = true;
        Assert.Equal(opened, UIGame.OpenPrivacyPolicy(address));
        Assert.Equal(opened, logs.Exists(l => l.Text.StartsWith("Headless: not opening")));
    }

    [Theory]
    [InlineData("https://www.example.com/privacy", false)]
    [InlineData("https://www.example.com/privacy", true)]
    [InlineData("http://www.example.com/privacy", false)]
    public void When_no_browser_opens_the_privacy_page_a_toast_gives_its_address(string address, bool openerFailsLater)
    {
        var hud = Play();
        hud.privacyPolicyLink = address;
        Application.IsHeadless = true;
        hud.PrivacyPolicy();
        // Reports the failure after PrivacyPolicy has returned, as an opener that fails late
        // would, using the same address that was asked for.
        if (openerFailsLater) Application.ReportOpenFailure(address);
        StepSeconds(0.1f);
        // The http case is refused at once and needs no reported failure, while an https address
        // raises the toast only when the opener fails. With neither, the toast must stay null.
        bool refused = !address.StartsWith("https:");
        if (refused || openerFailsLater) Assert.Equal("Could not open a browser. The page is at " + address, Ostrada.Toast);
        else Assert.Null(Ostrada.Toast);
    }
}
