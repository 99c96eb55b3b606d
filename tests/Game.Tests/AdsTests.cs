/*
 * Drives the advertising layer against simulated local networks and checks the events, callbacks,
 * return values and log lines that come back. Time moves only when a test steps the runtime, so
 * load delays, countdowns and retries are checked by stepping to just before and just after the
 * expected moment. The tests work at three levels: a network directly, the facade built by AdsRig,
 * and the static AdsManager calls, which the advertisement breaks also use. Networks, facade and
 * settings are reached through statics, so the setup has to precede the first request in each
 * test.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The advertising layer on the local ad networks: what a caller receives, when, and in which order.</summary>
public class AdsTests : SaveStoreFixture
{
    /// <summary>
    /// Takes the lock on the shared log list for the whole search, so that a line written meanwhile
    /// cannot disturb the enumeration. The match is ordinal and case-sensitive.
    /// </summary>
    bool Logged(string contains)
    {
        lock (logs) return logs.Any(l => l.Text.Contains(contains, StringComparison.Ordinal));
    }

    int LinesWith(string contains)
    {
        lock (logs) return logs.Count(l => l.Text.Contains(contains, StringComparison.Ordinal));
    }

    static void Frame() => Runtime.Step(1f / 60f);

    // ---- the networks' own order of events ----

    public static IEnumerable<object[]> NetworkCases()
    {
        // Pairs each full-screen format with the four outcomes. The reward event is expected only
        // for the two rewarded formats and only when watched to the end; an early close gives them
        // the same journal as a plain interstitial.
        foreach (var format in Enum.GetValues<LocalAdFormat>())
        {
            // banners and medium rectangles are views, not full-screen advertisements
            if (format == LocalAdFormat.Banner || format == LocalAdFormat.MediumRectangle) continue;
            bool rewarded = format == LocalAdFormat.Rewarded || format == LocalAdFormat.RewardedInterstitial;
            yield return new object[] { format, AdOutcome.Watched, rewarded ? "opened impression paid rewarded closed" : "opened impression paid closed" };
            yield return new object[] { format, AdOutcome.NoFill, "no fill" };
            yield return new object[] { format, AdOutcome.FailsToShow, "failed" };
            yield return new object[] { format, AdOutcome.ClosedEarly, "opened impression paid closed" };
        }
    }

    [Theory]
    [MemberData(nameof(NetworkCases))]
    public void Each_format_raises_its_events_in_order_paid_and_reward_before_the_close(LocalAdFormat format, AdOutcome outcome, string expected)
    {
        var settings = AdNetworkSettings.Defaults();
        // Both networks get the same outcome, because the loop further down runs the identical
        // journal check on each of them.
        foreach (var s in settings)
        {
            if (outcome == AdOutcome.NoFill) s.fillRate = 0f;
            if (outcome == AdOutcome.FailsToShow) s.showFailureRate = 1f;
            if (outcome == AdOutcome.ClosedEarly) s.earlyCloseRate = 1f;
        }
        LocalAdNetwork.Initialise(settings);
        foreach (var network in new[] { LocalAdNetwork.Network1, LocalAdNetwork.Network2 })
        {
            var journal = new List<string>();
            LocalAd? loaded = null;
            network.Load(format, "unit", (ad, error) =>
            {
                loaded = ad;
                // Another error is journalled as its own text, so a wrong failure reason breaks
                // the final comparison instead of passing as "no fill".
                if (ad == null) journal.Add(error == LocalAdNetwork.NoFillError ? "no fill" : error!);
            });
            // Together the two steps make 1.1 seconds, which places the answer between 0.9 and 1.1
            // seconds after the request.
            StepSeconds(0.9f);
            Assert.Empty(journal);          // the answer comes after the load delay
            StepSeconds(0.2f);
            // Handlers go on after loading and before Show, so no event of the showing is missed.
            // With no fill there is no advertisement, and the journal keeps its single entry.
            if (loaded != null)
            {
                loaded.Opened += _ => journal.Add("opened");
                loaded.ImpressionRecorded += _ => journal.Add("impression");
                loaded.Paid += (_, value) =>
                {
                    // Paid is journalled before the checks on its value. For network 2 the
                    // expected 10,000 millionths are 0.01 of the currency unit.
                    journal.Add("paid");
                    // network 2 reports millionths with a currency code
                    if (network.Number == 2) Assert.Equal(10_000, value.ValueMicros);
                    Assert.Equal("USD", value.CurrencyCode);
                };
                loaded.Rewarded += _ => journal.Add("rewarded");
                loaded.Closed += _ => journal.Add("closed");
                loaded.FailedToShow += (_, _) => journal.Add("failed");
                // Show returns true in the FailsToShow case as well; that failure is reported
                // through the FailedToShow event, not through the return value.
                Assert.True(loaded.Show());
                AdsRig.WatchToTheEnd();
                Assert.False(loaded.CanShowAd());   // shown once
            }
            Assert.Equal(expected, string.Join(" ", journal));
            Assert.Null(LocalAdNetwork.Showing);
        }
    }

    [Fact]
    public void Offline_every_request_sees_no_connection()
    {
        LocalAdNetwork.Initialise(AdNetworkSettings.Defaults());
        // Reachability is a static switch, so the finally block turns it back on even when an
        // assertion fails.
        Application.InternetReachable = false;
        try
        {
            string? error = null;
            LocalAdNetwork.Network2.Load(LocalAdFormat.Rewarded, "unit", (_, e) => error = e);
            StepSeconds(1.1f);
            Assert.Equal(LocalAdNetwork.NoConnectionError, error);
        }
        finally { Application.InternetReachable = true; }
    }

    [Fact]
    public void The_data_folder_overrides_the_packaged_network_settings_field_by_field_and_a_bad_file_is_named()
    {
        // The empty first object leaves network 1 on its packaged values, while the second
        // replaces just the three fields it names.
        File.WriteAllText(Path.Combine(dataDir, AdNetworkSettings.FILE_NAME),
            "{\"networks\":[{}, {\"fillRate\":0.25,\"loadDelay\":3,\"currencyCode\":\"EUR\"}]}");
        var s = AdNetworkSettings.Load();
        Assert.Equal(1f, s[0].fillRate);
        Assert.Equal(0.25f, s[1].fillRate);
        Assert.Equal(3f, s[1].loadDelay);
        Assert.Equal("EUR", s[1].currencyCode);
        Assert.Equal(10f, s[1].rewardedSeconds);   // packaged value kept

        // A fill rate of 7 is rejected, not clamped: network 1 reads 1, and exactly one error
        // names both the field's path and the file.
        File.WriteAllText(Path.Combine(dataDir, AdNetworkSettings.FILE_NAME), "{\"networks\":[{\"fillRate\":7}]}");
        s = AdNetworkSettings.Load();
        Assert.Equal(1f, s[0].fillRate);
        Assert.Single(Errors(), e => e.Contains("networks[0].fillRate") && e.Contains(AdNetworkSettings.FILE_NAME));
    }

    // ---- what the game's caller receives ----

    public static IEnumerable<object[]> RewardedCases() => new[]
    {
        new object[] { AdOutcome.Watched, "True" },
        new object[] { AdOutcome.NoFill, "False" },
        new object[] { AdOutcome.ClosedEarly, "" },
        new object[] { AdOutcome.FailsToShow, "" },
    };

    /// <summary>
    /// An empty expectation means the callback never ran. Only a missing video is answered with
    /// false; a video closed early or failing to show leaves the caller without any answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void A_rewarded_video_reports_once_in_the_update_pass_as_its_network_played_it(AdOutcome outcome, string expected)
    {
        AdsRigOutcomes.Answering(outcome);
        var results = new List<string>();
        bool inUpdatePass = false;
        AdsManager.ShowRewardBasedVideo(watched =>
        {
            results.Add(watched.ToString());
            // Records whether the callback ran outside the fixed step, since game code reacting to
            // the result expects the update pass.
            inUpdatePass = !Time.InFixedStep;
        }, true);
        Assert.Empty(results);   // never inside the request
        if (outcome is AdOutcome.Watched or AdOutcome.ClosedEarly)
        {
            // The request is queued, so one frame has to pass before the video is on screen.
            // Stepping to half a second before its full length then shows that nothing is reported
            // while it plays.
            Frame();
            Assert.NotNull(LocalAdNetwork.Showing);
            StepSeconds(LocalAdNetwork.Showing!.Length - 0.5f);
            Assert.Empty(results);   // not before the end and the close
        }
        AdsRig.WatchToTheEnd();
        // The extra second would expose a late or repeated report, which the joined results would
        // show as a second word.
        StepSeconds(1f);
        Assert.Equal(expected, string.Join(" ", results));
        if (results.Count > 0) Assert.True(inUpdatePass);
        Assert.Equal(outcome == AdOutcome.NoFill, Logged("Toast: Rewarded Videos are Not Available. Check your internet connection."));
    }

    [Fact]
    public void A_placement_on_network_1_plays_network_1s_video_and_the_other_network_is_not_tried()
    {
        // Only network 1 is emptied. Network 2 still has a video loaded, which makes the check
        // that nothing is showing meaningful.
        var facade = AdsRig.Start(network1: s => s.fillRate = 0f);
        var journal = new List<string>();
        // "Default" serves rewarded videos from network 1, which has none
        facade.showRewardedVideoAds(Ostrada.Placeholders.Default, "Test", () => journal.Add("completed"), () => journal.Add("failed"));
        // No frame has been stepped since the call, so the facade reports this failure from inside
        // the request, unlike AdsManager, which answers later.
        Assert.Equal(new[] { "failed" }, journal);
        Assert.Null(LocalAdNetwork.Showing);   // network 2's ready video is not shown instead
        Assert.True(Logged("Toast: Rewarded Videos are Not Available. Check your internet connection."));
    }

    [Fact]
    public void A_second_request_replaces_the_first_and_a_stale_answer_never_reaches_it()
    {
        AdsRigOutcomes.Answering(AdOutcome.Watched);
        var first = new List<bool>();
        var second = new List<bool>();
        AdsManager.ShowRewardBasedVideo(first.Add, true);
        Frame();
        Assert.NotNull(LocalAdNetwork.Showing);
        // asked again while the first video plays: no second video is ready
        AdsManager.ShowRewardBasedVideo(second.Add, true);
        // The first video plays to its end, yet its result reaches nobody: the second request has
        // taken over the callback and has already been given its own answer, a single false.
        AdsRig.WatchToTheEnd();
        StepSeconds(1f);
        Assert.Empty(first);
        Assert.Equal(new[] { false }, second);

        // two requests in one frame before the queue runs: only the second callback hears anything
        var a = new List<bool>();
        var b = new List<bool>();
        LocalAdNetwork.Network2.Configure(s => s.fillRate = 0f);
        StepSeconds(1.5f);
        // Both requests are made without a frame between them, so the queue has not run when b
        // replaces a. The half second afterwards gives it time to answer.
        AdsManager.ShowRewardBasedVideo(a.Add, true);
        AdsManager.ShowRewardBasedVideo(b.Add, true);
        StepSeconds(0.5f);
        Assert.Empty(a);
        Assert.Equal(new[] { false }, b);
    }

    [Fact]
    public void Requests_before_the_layer_or_the_facade_are_ready_are_refused_not_fatal()
    {
        // no ads module at all
        var results = new List<bool>();
        // Without a module there is no queue to wait for, so the refusal arrives inside the call
        // and is checked without stepping.
        AdsManager.ShowRewardBasedVideo(results.Add, true);
        Assert.Equal(new[] { false }, results);

        // a layer marked initialised without settings
        AdsManager.Init(new AdsManagerInitModule { settings = null }, true);
        Assert.Contains("[AdsManager]: Settings don't exist!", Errors());
        AdsManager.ShowRewardBasedVideo(results.Add, true);
        StepSeconds(2f);
        // The list still holds the first refusal, so two entries mean this request added exactly
        // one.
        Assert.Equal(new[] { false, false }, results);
        Assert.False(AdsManager.IsRewardBasedVideoLoaded());

        // a facade the loading screen has not initialised yet
        Runtime.ResetAll();
        AdsManager.Init(new AdsManagerInitModule { settings = new AdsData() }, false);
        var facade = OstradaObject.Build();
        // With the launch switched off and initOstrada not called, the facade exists but stays
        // uninitialised, which is the state under test.
        facade.runLaunch = false;
        Frame();
        var later = new List<bool>();
        AdsManager.ShowRewardBasedVideo(later.Add, true);
        Assert.Empty(later);
        Frame();
        Assert.Equal(new[] { false }, later);
        Assert.False(facade.ShowInterestitial(Ostrada.Placeholders.GamePlay, "Test", null));
        // One line comes from the queued rewarded request and one from the direct interstitial
        // call.
        Assert.Equal(2, LinesWith("!!!!SDK is not Initialized. Make sure you have called init funtion.!!!"));
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void No_unit_identifier_or_account_value_reaches_the_log()
    {
        // Runs a rewarded video, an interstitial and a rewarded interstitial to their ends, so
        // that the log holds the lines of all three paths before it is searched.
        var facade = AdsRig.Start();
        AdsManager.ShowRewardBasedVideo(_ => { }, true);
        AdsRig.WatchToTheEnd();
        facade.ShowInterestitial(Ostrada.Placeholders.GamePlay, "Test", null);
        AdsRig.WatchToTheEnd();
        facade.showRVInter(Ostrada.Placeholders.GamePlay, "Test", null, null);
        AdsRig.WatchToTheEnd();
        // Guards against an empty pass: if no event had been logged, the search for identifiers
        // below would succeed without proving anything.
        Assert.True(LinesWith("event received") > 0);
        foreach (var secret in new[] { facade.AdmobRVideoID, facade.AdmobInterID, facade.AdmobRVInterID, facade.ApplovoinInterestitialUnitID,
                     facade.ApplovoinRewardedVideoUnitID, facade.AppsFlyerID, "unit-placeholder" })
            Assert.False(Logged(secret), secret + " was logged");
    }

    [Fact]
    public void Two_paid_impressions_in_one_frame_are_both_counted_in_the_revenue_total()
    {
        var facade = AdsRig.Start();
        // Both amounts are added before a frame runs, so an update that overwrote the other would
        // leave 0.001 or 0.002 instead of 0.003.
        facade.updateUserLevelLTV(0.001, "Interestitial");
        facade.updateUserLevelLTV(0.002, "RewardedVideo");
        Frame();
        Assert.Equal(0.003, facade.userLevelLTV, 9);
        // The stored copy is a float, hence the comparison to 6 decimals where the double in
        // memory is held to 9.
        Assert.Equal(0.003f, Prefs.GetFloat("userLevelLTV"), 6);
    }

    // ---- interstitials ----

    public static IEnumerable<object[]> InterstitialCases() => new[]
    {
        new object[] { AdOutcome.Watched, true, 1 },
        new object[] { AdOutcome.ClosedEarly, true, 1 },
        new object[] { AdOutcome.FailsToShow, true, 0 },
        new object[] { AdOutcome.NoFill, false, 0 },
    };

    /// <summary>
    /// The return value says that an advertisement was handed over, not that it appeared:
    /// FailsToShow returns true but never calls back. An early close counts as a close.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterstitialCases))]
    public void An_interstitial_reports_whether_it_was_shown_and_calls_back_only_when_it_closed(AdOutcome outcome, bool shown, int closes)
    {
        var facade = AdsRigOutcomes.Answering(outcome);
        int closed = 0;
        Assert.Equal(shown, facade.ShowInterestitial(Ostrada.Placeholders.GamePlay, "Test", () => closed++));
        AdsRig.WatchToTheEnd();
        Assert.Equal(closes, closed);
    }

    [Fact]
    public void Interstitials_keep_their_spacing_from_the_last_advertisement()
    {
        var facade = AdsRig.Start();
        facade.adTimerInter = 30;
        // A gap of 30 seconds is still refused with a spacing of 30, and 31 passes, so the limit
        // itself counts as too soon.
        facade.lastAdShownTime = Ostrada.Now.AddSeconds(-30);
        Assert.False(facade.ShowInterestitial(Ostrada.Placeholders.GamePlay, "Test", null));
        Assert.True(Logged("Cannot Show Ads because of time."));
        facade.lastAdShownTime = Ostrada.Now.AddSeconds(-31);
        Assert.True(facade.ShowInterestitial(Ostrada.Placeholders.GamePlay, "Test", null));
        AdsRig.WatchToTheEnd();
        // the close counts as the last advertisement
        Assert.False(facade.ShowInterestitial(Ostrada.Placeholders.GamePlay, "Test", null));

        // the layer's own showing delay
        AdsManager.SetInterstitialDelayTime(99999);
        // This gate belongs to AdsManager and is separate from the facade's adTimerInter. A delay
        // of 99999 seconds cannot have passed within the test, while -1 leaves nothing to wait
        // for.
        Assert.False(AdsManager.CheckInterstitialTime());
        AdsManager.SetInterstitialDelayTime(-1);
        Assert.True(AdsManager.CheckInterstitialTime());
    }

    [Fact]
    public void Network_1_load_failures_back_off_two_four_eight_up_to_sixty_four_seconds()
    {
        // With a load delay of zero a request fails almost at once, so the time between failures
        // is practically the back-off alone.
        AdsRig.Start(network1: s => { s.fillRate = 0f; s.loadDelay = 0f; });
        var rv = RVManager.Instance!;
        var delays = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            int before = rv.RetryAttempt;
            // Steps until the attempt counter moves. The bound of 70 simulated seconds exceeds the
            // longest wait of 64, so a stalled retry ends the loop instead of hanging the test.
            for (int f = 0; f < 70 * 60 && rv.RetryAttempt == before; f++) Frame();
            delays.Add(rv.RetryDelay);
        }
        // The delay doubles with each failure from 2 and stops at 64, so the second failure gives
        // 4 and the sixth reaches the cap.
        Assert.Equal(new double[] { 4, 8, 16, 32, 64, 64, 64, 64 }, delays);   // the first failure (2 s) came with the first load
    }

    // ---- advertisement breaks ----

    static UIGame PlayStore()
    {
        // The break routines draw on the game page, so the scene is built and given a few frames
        // before that page is looked up.
        GameSceneBuilder.Build(LevelFile.Load());
        StepSeconds(0.2f);
        return UIController.GetPage<UIGame>()!;
    }

    [Fact]
    public void An_ad_break_counts_down_four_seconds_on_the_hud_then_shows_an_interstitial_and_groups_of_four_bring_back_the_native_slot()
    {
        AdsRig.Start();
        var hud = PlayStore();
        var host = hud.GameObject.AddComponent<RoutineHost>();
        var native = new List<bool>();
        for (int b = 0; b < 5; b++)
        {
            var results = new List<bool>();
            var counter = new List<string>();
            host.StartRoutine(AdsManager.AdBreakCoroutine(results.Add));
            Frame();
            Assert.True(hud.adBreakPanel!.ActiveSelf);
            Assert.False(hud.gp_NativeAd!.ActiveSelf);
            // Four seconds are 240 frames; ten more are slack. The loop normally ends when the
            // panel hides, and the bound only stops a countdown that never finishes.
            for (int f = 0; f < 4 * 60 + 10 && hud.adBreakPanel.ActiveSelf; f++)
            {
                var text = hud.adBreakCounterText!.Value;
                // Notes the text only when it changes, which turns some 240 frames into the
                // sequence "4 3 2 1".
                if (counter.Count == 0 || counter[^1] != text) counter.Add(text);
                Frame();
            }
            Assert.Equal("4 3 2 1", string.Join(" ", counter));
            // The 0 is written as the panel hides, so the loop above never collects it.
            Assert.Equal("0", hud.adBreakCounterText!.Value);
            Assert.False(hud.adBreakPanel.ActiveSelf);
            Frame();
            Assert.Equal(new[] { true }, results);
            // The slot is hidden during the countdown and returns only after breaks that leave the
            // count at 1, the first of each group of four. The count runs 1, 2, 3, 0 and starts
            // over.
            native.Add(hud.gp_NativeAd.ActiveSelf);
            Assert.Equal(new[] { 1, 2, 3, 0, 1 }[b], AdsManager.InterstitialCount);
            AdsRig.WatchToTheEnd();
            // Backdates the last advertisement by a day, so that the spacing rule does not refuse
            // the next break's interstitial.
            Ostrada.Instance!.lastAdShownTime = Ostrada.Now.AddDays(-1);
            StepSeconds(1.2f);   // the next interstitial loads
        }
        Assert.Equal(new[] { true, false, false, false, true }, native);
    }

    [Fact]
    public void A_rewarded_interstitial_break_reports_after_the_close_or_at_once_false_when_none_is_ready()
    {
        AdsRig.Start();
        var hud = PlayStore();
        var host = hud.GameObject.AddComponent<RoutineHost>();
        var results = new List<bool>();
        host.StartRoutine(AdsManager.AdBreakCoroutineRvInter(results.Add));
        // Just past the four-second countdown: the advertisement is on screen, but the result must
        // wait for its close.
        StepSeconds(4.1f);
        Assert.Equal(LocalAdFormat.RewardedInterstitial, LocalAdNetwork.Showing?.Format);
        Assert.Empty(results);
        AdsRig.WatchToTheEnd();
        Assert.Equal(new[] { true }, results);

        // network 2 has nothing more to give: the break ends false, at once after its countdown
        LocalAdNetwork.Network2.Configure(n => n.fillRate = 0f);
        // Dropping the first break's true leaves the second break's answer alone in the list.
        results.Clear();
        host.StartRoutine(AdsManager.AdBreakCoroutineRvInter(results.Add));
        StepSeconds(4.1f);
        // The same 4.1 seconds now already hold the answer, because there is no advertisement
        // whose close has to be awaited.
        Assert.Equal(new[] { false }, results);
        Assert.False(hud.adBreakPanel!.ActiveSelf);
    }

    /// <summary>
    /// An empty component is enough here: StartRoutine comes from its base class, and the breaks
    /// need something in the scene to run on.
    /// </summary>
    sealed class RoutineHost : Component { }
}
