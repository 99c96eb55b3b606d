/*
 * Boots the whole game or a smaller advertising rig and checks what the player sees while
 * advertisements load, show, fail or are hidden. LocalAdNetwork plays the network: the launch test
 * changes its fill rate or delay, and tests read what is on screen from Showing and
 * LocalBanner.Visible. The Ostrada facade, OpenAdsManager, AdsManager and the banner classes are
 * reached through static members, so settings have to be in place before the boot or Init call
 * that reads them. Much of the outcome is checked through log text.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>App-open advertisements at launch, the impression buffer, the no-internet dialog, banners and the consent panel.</summary>
public class OpenAdsTests : ShippedGameFixture
{
    bool Logged(string text)
    {
        // Holds the lock for the whole search, since a log line added from another thread during
        // the enumeration would make it throw.
        lock (logs) return logs.Any(l => l.Text == text);
    }

    bool AnyLogContains(string text)
    {
        lock (logs) return logs.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// ShowsAndCloses, NoFill and NeverAnswers run with a stored session number of 1. TooEarly
    /// leaves the number unset, so no app-open advertisement is expected and the hand-over comes
    /// from Default.
    /// </summary>
    public enum LaunchAd { ShowsAndCloses, NoFill, NeverAnswers, TooEarly }

    [Theory]
    [InlineData(LaunchAd.ShowsAndCloses, "OnAdFullScreenContentClosed")]
    [InlineData(LaunchAd.NoFill, "openAdLoadCallbackFailed")]
    [InlineData(LaunchAd.NeverAnswers, "MaxWaitToSwitchScenes")]
    [InlineData(LaunchAd.TooEarly, "Default")]
    public void The_launch_hands_over_to_the_game_after_the_app_open_ad_whatever_it_does(LaunchAd story, string origin)
    {
        // the second session, when the packaged configuration shows app-open advertisements at launch
        if (story != LaunchAd.TooEarly) Prefs.SetInt("SDKsessionNumber", 1);
        var settings = AdNetworkSettings.Defaults();
        if (story == LaunchAd.NoFill) settings[1].fillRate = 0f;
        // Longer than the 15 seconds the launch is allowed below, so the hand-over cannot be
        // waiting for the load to answer.
        if (story == LaunchAd.NeverAnswers) settings[1].loadDelay = 30f;
        LocalAdNetwork.Initialise(settings);

        GameEntry.Boot();
        var host = new HeadlessHost();
        bool sawAppOpenOnLaunchScreen = false;
        // The condition is polled while the host runs and also plays the player: it notes an
        // app-open advertisement on the launch scene, closes it once it has been up for more than
        // a second, and ends the run when loading is ready to hide.
        Assert.True(host.RunUntil(() =>
        {
            var ad = LocalAdNetwork.Showing;
            if (ad?.Format == LocalAdFormat.AppOpen && SceneManager.ActiveScene.Name == GameScenes.LaunchScene)
            {
                sawAppOpenOnLaunchScreen = true;
                // the player looks at it for a second and closes it
                if (ad.Elapsed > 1f) ad.Close();
            }
            return GameLoadingController.IsReadyToHide;
        }, maxSeconds: 15));

        Assert.Equal(story == LaunchAd.ShowsAndCloses, sawAppOpenOnLaunchScreen);
        Assert.True(Logged("Ostrada: Call sent to Show MainMenu from " + origin));
        Assert.Equal(1, CountLogs("Ostrada: Call sent to Show MainMenu from " + origin));
        Assert.True(OpenAdsManager.mainMenuSet);
        var facade = Ostrada.Instance!;
        Assert.False(facade.OpenAdBG!.ActiveSelf);
        // the first loads went out either way
        Assert.True(OpenAdsManager.Instance!.AdLoadCallSentForAdmob);

        if (story == LaunchAd.ShowsAndCloses)
        {
            // paid during launch: buffered, replayed once at the main menu and counted in the revenue total
            Assert.Equal(1, CountLogs("Ostrada: Buffer Data List Size is 1"));
            // The buffer is already empty here, but the revenue total is read only after one more
            // frame.
            Assert.Empty(facade.adDataList);
            host.StepFrame();
            Assert.True(facade.userLevelLTV > 0, "launch revenue reached the total");
            // closed at launch: the interstitial spacing does not hold back the first interstitial
            Assert.True(facade.canShowInterBecauseOfTimeCheck || facade.adTimerInter == 0);
        }
        if (story == LaunchAd.NeverAnswers)
        {
            // Keeps playing after the hand-over; by the end the timer's give-up line must be in
            // the log and no late advertisement may be on screen.
            host.RunSeconds(25);
            Assert.True(Logged("Ostrada: OpenAdsManager: Timer Over For OpenAd To Show"));
            Assert.Null(LocalAdNetwork.Showing);
        }
        // no unit identifier reaches the log, whatever the network answered
        Assert.False(AnyLogContains(facade.AdmobOpenAdID));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Regaining_focus_shows_an_app_open_ad_only_thirty_seconds_after_the_last_ad()
    {
        var facade = AdsRig.Start();
        facade.SDKsessionNumber = 2;
        var manager = OpenAdsManager.Instance!;
        // The limit is 30 seconds: 20 seconds since the last advertisement refuses the focus
        // event, 40 seconds lets it through.
        facade.lastAdShownTime = Ostrada.Now.AddSeconds(-20);
        manager.shouldSetMainMenu = false;
        OpenAdsManager.checkForOpenAdsOnStateChanged(true);
        Assert.True(Logged("Ostrada: OpenAdsManager: Cannot Show Open Ads on State Changed.True : False : True"));

        facade.lastAdShownTime = Ostrada.Now.AddSeconds(-40);
        OpenAdsManager.checkForOpenAdsOnStateChanged(true);
        Assert.Equal(Ostrada.Placeholders.Revive, facade.Placeholder_OpenAd);
        AdsRig.Step(1.2f);
        Assert.Equal(LocalAdFormat.AppOpen, LocalAdNetwork.Showing?.Format);
        Assert.True(LocalAdNetwork.Showing!.Close());
        AdsRig.Step(0.1f);
        Assert.False(facade.OpenAdBG!.ActiveSelf);
        Assert.False(manager.isShowingOpenAd);
    }

    [Fact]
    public void Offline_with_the_check_on_a_video_brings_the_blocking_dialog_which_goes_when_the_connection_returns()
    {
        var facade = AdsRig.Start();
        facade.EnableNoInternetCheck = true;
        // Reachability is static, so the finally block turns it back on even if an assertion
        // fails.
        Application.InternetReachable = false;
        try
        {
            var results = new List<bool>();
            AdsManager.ShowRewardBasedVideo(r => results.Add(r));
            // Neither offline request may call back; results stays empty to the end, even after
            // the connection returns.
            AdsManager.ShowRewardBasedVideo(r => results.Add(r));
            AdsRig.Step(0.1f);
            Assert.True(facade.NoInternetDialogShown);
            Assert.Equal(0.1f, Time.TimeScale, 3);
            // "NoInternetConnection" goes out once a run
            Assert.False(facade.logNoInternetOnceOnly);
            Assert.Equal("Rewarded Videos are Not Available. Check your Internet Connection.", Ostrada.Toast);

            var dialog = facade.NoInternetDialog!.GetComponent<NoInternetDialog>()!;
            // Retrying while still offline keeps the dialog open and changes the toast; the retry
            // after reachability returns closes it and restores the time scale from 0.1 to 1.
            dialog.retry();
            Assert.True(facade.NoInternetDialogShown);
            Assert.Equal("Please Check Your Internet Connection Before Retrying.", Ostrada.Toast);

            Application.InternetReachable = true;
            dialog.retry();
            Assert.False(facade.NoInternetDialogShown);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Empty(results);
        }
        finally { Application.InternetReachable = true; }
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void A_banner_hidden_while_it_loads_never_shows(int network, bool hideWhileLoading)
    {
        var facade = AdsRig.Start();
        facade.SDKsessionNumber = 1;
        // Network 2 goes through AdmobBanners and network 1 through MaxBanners; both must obey the
        // same facade.hideBanner.
        if (network == 2) AdmobBanners.Instance!.ShowBanner(AdSize.Banner, AdmobAdPosition.Bottom, false, false);
        else MaxBanners.Instance!.ShowBanner(MaxBannerPosition.BottomCenter, false);
        if (hideWhileLoading) facade.hideBanner();
        // Hiding comes before these 1.2 seconds, in which the load completes, so a banner that
        // ignored the hide would turn up in LocalBanner.Visible.
        AdsRig.Step(1.2f);

        Assert.Equal(!hideWhileLoading, facade.bannerBeingShown);
        Assert.Equal(hideWhileLoading ? 0 : 1, LocalBanner.Visible.Count);
        if (!hideWhileLoading)
        {
            Assert.Equal(network, LocalBanner.Visible[0].Network.Number);
            Assert.Equal(1, LocalBanner.Visible[0].Impressions);
            LocalBanner.Visible[0].Click();
            Assert.True(facade.isBannerClicked);
            Assert.True(facade.pauseOpenAds);
            facade.hideBanner();
            Assert.Empty(LocalBanner.Visible);
        }
    }

    [Theory]
    [InlineData(AdmobAdPosition.Bottom, "bottom")]
    [InlineData(AdmobAdPosition.BottomRight, "bottom")]
    [InlineData(AdmobAdPosition.TopLeft, "top")]
    [InlineData(AdmobAdPosition.Center, null)]
    public void A_collapsible_banner_collapses_towards_its_own_edge(AdmobAdPosition position, string? side)
    {
        AdsRig.Start();
        AdmobBanners.AreExpandableBanner = true;
        var banners = AdmobBanners.Instance!;
        banners.showBigBanner(AdmobAdPosition.Top);
        banners.ShowBanner(AdSize.Banner, position, true, false);
        // TryGetValue leaves extra null when the key is missing, which is what Center expects: it
        // lies at neither the top nor the bottom edge, so there is no side to collapse towards.
        banners.SimplebannerView!.Extras.TryGetValue("collapsible", out var extra);
        Assert.Equal(side, extra);
    }

    [Fact]
    public void A_network_1_banner_asked_for_before_initialisation_is_only_remembered()
    {
        var facade = OstradaObject.Build();
        // Cleared before the first frame, so that frame passes without the launch and network 1 is
        // still uninitialised when the banner is requested.
        facade.runLaunch = false;
        Runtime.Step(1f / 60f);
        MaxBanners.Instance!.ShowBanner(MaxBannerPosition.BottomCenter, true);
        Assert.True(facade.bannerCalledBeforeInit);
        Assert.Null(MaxBanners.Instance.Banner);
    }

    /// <summary>
    /// One address is absolute https and the other a file address, so the same settings cover a
    /// link that is accepted and one that is refused.
    /// </summary>
    static AdsData ConsentSettings() => new() { isGDPREnabled = true, privacyLink = "https://example.com/privacy", termsOfUseLink = "file:///etc/passwd" };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_answer_is_the_players_own_and_survives_a_restart(bool accept)
    {
        AdsManager.Init(new AdsManagerInitModule { settings = ConsentSettings() }, false);
        var panel = GDPRPanel.Instance!;
        Assert.True(panel.IsPanelOpened);
        // nothing answers for the player: the modules wait
        Runtime.Step(1f / 60f);
        Assert.False(AdsManager.IsGDPRStateExist());
        Assert.False(AdsManager.IsModuleInititalized(AdvertisingModules.Dummy));

        panel.SetGDPRStateButton(accept);
        Assert.False(panel.IsPanelOpened);
        // The default of -1 keeps a stored refusal, 0, apart from no answer at all.
        Assert.Equal(accept ? 1 : 0, Prefs.GetInt(AdsManager.GDPR_PREFS_KEY, -1));
        Assert.True(AdsManager.IsModuleInititalized(AdvertisingModules.Dummy));
        Prefs.Save();

        Runtime.Quit();
        EndRun();
        // Init runs again after the first run has ended. This time the saved answer keeps the
        // panel closed and lets the Dummy module initialise without waiting.
        AdsManager.Init(new AdsManagerInitModule { settings = ConsentSettings() }, false);
        Assert.False(GDPRPanel.Instance!.IsPanelOpened);
        Assert.Equal(accept, AdsManager.GetGDPRState());
        Assert.True(AdsManager.IsModuleInititalized(AdvertisingModules.Dummy));

        // the settings panel's consent button reopens it
        Assert.True(GDPRPanel.SettingsButtonIsActive());
        GDPRPanel.SettingsButtonClick();
        Assert.True(GDPRPanel.Instance.IsPanelOpened);
    }

    [Fact]
    public void The_consent_links_open_only_absolute_https_addresses()
    {
        // Headless mode makes an accepted link end in a log line instead of a browser, which gives
        // the test something to check.
        Application.IsHeadless = true;
        AdsManager.Init(new AdsManagerInitModule { settings = ConsentSettings() }, false);
        var panel = GDPRPanel.Instance!;
        panel.OpenPrivacyLinkButton();
        panel.OpenTermsOfUseLinkButton();
        Assert.True(Logged("Headless: not opening https://example.com/privacy"));
        Assert.True(Logged("[GDPRPanel]: The terms-of-use address is not an absolute https address; not opening it"));
        Assert.False(GDPRPanel.OpenLink("http://example.com/privacy", "privacy"));
        Assert.False(GDPRPanel.OpenLink("https://example.com/a b", "privacy"));
    }

    [Theory]
    [InlineData(BannerPosition.Top, 1f)]
    [InlineData(BannerPosition.Bottom, 0f)]
    public void The_dummy_banner_shows_at_the_edge_the_settings_give(BannerPosition position, float anchorY)
    {
        var settings = new AdsData { dummyContainer = new DummyContainer { bannerPosition = position } };
        AdsManager.Init(new AdsManagerInitModule { settings = settings }, false);
        Assert.True(AdsManager.LoadFirstAds());
        var controller = GameObject.FindObjectOfType<AdsDummyController>(true)!;
        Assert.True(controller.bannerObject!.ActiveSelf);
        // An anchor and pivot of 1 pin the banner's top to the top edge; 0 pins its bottom to the
        // bottom edge, so it extends into the screen either way.
        Assert.Equal(anchorY, controller.bannerRectTransform!.AnchorMin.Y);
        Assert.Equal(anchorY, controller.bannerRectTransform.Pivot.Y);
    }

    [Fact]
    public void With_every_format_disabled_no_dummy_canvas_is_made_and_the_first_loads_pass()
    {
        var settings = new AdsData { bannerType = AdvertisingModules.Disable, interstitialType = AdvertisingModules.Disable, rewardedVideoType = AdvertisingModules.Disable };
        AdsManager.Init(new AdsManagerInitModule { settings = settings }, false);
        Assert.Null(GameObject.FindObjectOfType<AdsDummyController>(true));
        // With nothing to load, the first-load step reports success rather than failure.
        Assert.True(AdsManager.LoadFirstAds());
    }

    [Fact]
    public void The_remote_defaults_hold_the_games_keys_once_and_the_pull_step_copies_them()
    {
        var facade = AdsRig.Start();
        var defaults = new Dictionary<string, string>();
        SetFirebaseDefaults.setFirebaseRemoteDefaults(defaults);
        // The second call checks that filling an already filled dictionary neither throws nor adds
        // keys.
        SetFirebaseDefaults.setFirebaseRemoteDefaults(defaults);
        Assert.Equal(new[] { "Var`", "Var1", "Var2", "Var3", "SDKareAdsShow", "SDKisBigBannerAdmob", "MaxWaitToShowFirstAd", "MaxWaitToShowAdBreak", "BrennickMardle_ShowAdBreakRV" },
            defaults.Keys.ToArray());
        Assert.NotNull(FirebaseManager.Instance.setGameLogicRemoteValuesFuntion);

        // before any fetch the pull step keeps the facade's own values
        SetFirebaseDefaults.fetchFirebaseRemoveValues();
        Assert.Equal(60, facade.maxWaitToShowAdBreak);
        Assert.False(facade.ShowAdBreakRV);
    }

    [Fact]
    public void Remote_values_fetched_at_launch_reach_the_advertisement_breaks()
    {
        // The file must be in place before Boot, because the values are fetched during launch.
        // They are strings, so "45" and "true" have to be converted on the way to the facade.
        File.WriteAllText(Path.Combine(dataDir, "analytics.json"),
            "{ \"values\": { \"MaxWaitToShowAdBreak\": \"45\", \"BrennickMardle_ShowAdBreakRV\": \"true\", \"SDKisBigBannerAdmob\": \"false\" } }");
        GameEntry.Boot();
        var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => GameLoadingController.IsReadyToHide, maxSeconds: 12));
        var facade = Ostrada.Instance!;
        Assert.True(Logged("Ostrada: customRemote"));
        Assert.True(Logged("Ostrada: fetchRemoteValues"));
        Assert.Equal(45, facade.maxWaitToShowAdBreak);
        Assert.True(facade.ShowAdBreakRV);
        Assert.False(facade.SDKisBigBannerAdmob);
        // MaxWaitToShowFirstAd is not in the file, so 90 stands without a remote value.
        Assert.Equal(90, facade.maxWaitToShowFirstAd);
    }
}
