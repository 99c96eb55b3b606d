/*
 * Flags drive the work here: static entry points, coroutines and advertisement callbacks raise
 * them, and Update lowers them and acts. The launch path runs from StartOpenAdLogic through
 * InitMaxSDK and InitAdmobSDK to LaunchBranch, which either loads an advertisement or schedules
 * the menu; a successful load passes through Loaded to showOpenAds. Close, failure and the wait
 * timer meet at shouldSetMainMenu, and mainMenuSet limits the activation to one per run. Focus
 * changes enter at OnStateChanged and reuse the same load and show steps. The configured network
 * number decides which advertisement field and handler set is used.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Halvorn;

/// <summary>
/// Ends the launch and shows app-open advertisements. When the facade hands over it starts both
/// networks, shows an app-open advertisement while the launch scene is still up (when the
/// placement configuration and the session number allow), and lets the facade activate the held
/// main-menu scene after that advertisement closes or fails, or after the wait, whichever is first.
/// Each network, once started, sends the first loads of the other formats. Later in the run it shows
/// app-open advertisements when the window gets its focus back.
/// Frame order: the hand-over flag, the main-menu activation, the show flag, the preload flag.
/// </summary>
public sealed class OpenAdsManager : Component
{
    static OpenAdsManager? _Instance;

    // kept on the type: the configuration reader and the facade reach them without an instance
    public static bool preLoadOpenAd;
    /// <summary>
    /// Latched by Update once the facade has been asked for the menu. While it is false, paid
    /// values are buffered as AdData instead of being sent.
    /// </summary>
    public static bool mainMenuSet;

    public bool AdmobSDKInitted, MaxSDKInitted;
    public bool isShowingOpenAd;
    public DateTime loadTime = Ostrada.Now;
    /// <summary>
    /// A request, not a state: Update honours it while mainMenuSet is false. Raised after that, it
    /// has no effect.
    /// </summary>
    public bool shouldSetMainMenu;
    /// <summary>
    /// Reason handed to setMainmenuScene; the last writer before Update acts wins.
    /// </summary>
    public string menuCallingPlace = "Default";
    public bool StartOpenAdLogicRaised;
    public bool ShowOpenAd, loadOpenAdsForPreloading;
    /// <summary>
    /// One-shot veto raised when the wait ends in the launch scene: the next showOpenAds call
    /// consumes it and returns, so a launch advertisement that loads late does not cover the menu.
    /// </summary>
    public bool TimerOverForOpenAdToShow;
    /// <summary>
    /// Marks the pending load as the launch one, which Loaded shows even when preloading is on.
    /// </summary>
    public bool isStartOpenAd;
    public bool logOnce;
    /// <summary>
    /// Preload retries since the last successful load; Loaded sets it back to zero and PreloadRetry
    /// enforces the limit.
    /// </summary>
    public int OpenAdFailedCounter;
    public bool AdLoadCallSentForMax, AdLoadCallSentForAdmob;

    /// <summary>The loaded app-open advertisement of network 2, and of network 1.</summary>
    LocalAd? appOpenAd, maxOpenAd;
    Routine? CR_MaxWaitToSwitchScenes, CR_DelayedLoadMenu;

    /// <summary>
    /// Static fields outlive the objects of a run, so they are cleared on reset; otherwise a new
    /// run would start with the menu already marked as activated.
    /// </summary>
    static OpenAdsManager() => Runtime.Resetting += () => { _Instance = null; preLoadOpenAd = false; mainMenuSet = false; };

    public static OpenAdsManager? Instance
    {
        get
        {
            // The cached component may have been destroyed, so it is looked up again once it is no
            // longer alive. The result can still be null, which callers have to handle.
            if (_Instance.IsAlive()) return _Instance;
            _Instance = GameObject.FindObjectOfType<OpenAdsManager>(true);
            return _Instance;
        }
    }

    protected override void Awake()
    {
        // The comparison with this matters because the Instance getter may have cached this very
        // component before its Awake ran. A real duplicate removes its whole game object and
        // leaves the registered one in place.
        if (_Instance.IsAlive() && _Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _Instance = this;
    }

    static Ostrada? Facade => Ostrada.Instance;
    static FirebaseManager Analytics => FirebaseManager.Instance;
    /// <summary>
    /// Null when the placeholder has no app-open entry. NetworkIs1 is then false, so the code takes
    /// the network 2 path, and the focus rule refuses to show.
    /// </summary>
    static AdType? Config => PlaceholderReader.Instance.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder)?.OpenAd;
    static bool PoorDevice => Analytics.isQualityPoorAndStopSDK;
    bool NetworkIs1 => Config?.Network == 1;

    bool InLaunchScene
    {
        get
        {
            var f = Facade;
            return f != null && SceneManager.ActiveScene.Name == f.SplashSceneName;
        }
    }

    /// <summary>The facade's hand-over: the next step starts the launch logic.</summary>
    public static void StartOpenAdLogic()
    {
        // If the scene has no manager, one is added to the facade's object. Work is left to Update
        // through the flag, so the caller returns before any network starts.
        var manager = Instance;
        if (manager == null)
        {
            var facade = Facade;
            if (facade == null) return;
            manager = facade.GameObject.AddComponent<OpenAdsManager>();
        }
        manager.StartOpenAdLogicRaised = true;
    }

    static bool LaunchRule => Analytics.shouldShowOpenAdsOnStartUpBasedOnSessionNumber();

    public static void log(string text)
    {
        if (Facade != null) Ostrada.log("OpenAdsManager: " + text);
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (StartOpenAdLogicRaised)
        {
            log("StartOpenAdLogic Started.");
            StartOpenAdLogicRaised = false;
            // Being offline requests the menu but does not stop the sequence: the timer and the
            // networks still start below. The request is served by the next block in this same
            // step.
            if (!Application.InternetReachable)
            {
                log("Fail Safe for OpenAds No Internet.");
                menuCallingPlace = "FailSafeOpenAds";
                shouldSetMainMenu = true;
            }
            if (!LaunchRule) shouldSetMainMenu = true;
            // A repeated hand-over replaces the running timer, so two waits never compete. The
            // timer is also the way out when no started network serves app-open advertisements and
            // LaunchBranch is not reached.
            StopRoutine(CR_MaxWaitToSwitchScenes);
            CR_MaxWaitToSwitchScenes = StartRoutine(MaxWaitToSwitchScenes());
            InitMaxSDK();
        }
        if (shouldSetMainMenu && !mainMenuSet)
        {
            shouldSetMainMenu = false;
            Facade?.setMainmenuScene(menuCallingPlace);
            mainMenuSet = true;
            // May overlap with the calls made when the networks start; the AdLoadCallSent flags
            // keep the requests from going out twice.
            if (LaunchRule) loadIntersAndRVs();
        }
        if (ShowOpenAd)
        {
            // Lowered before the call, because showing can start a load whose callback raises the
            // flag again; lowering it afterwards would lose that request.
            ShowOpenAd = false;
            showOpenAds();
        }
        if (loadOpenAdsForPreloading)
        {
            loadOpenAdsForPreloading = false;
            LoadOpenAds(false);
        }
    }

    IEnumerator MaxWaitToSwitchScenes()
    {
        // Without a facade the wait falls back to 10 seconds.
        float seconds = Facade?.maxWaitToShowOpenAd ?? 10f;
        yield return new WaitForSeconds(seconds);
        // The handle is dropped first, so a later StopWaitTimer does not act on a finished
        // routine. If the launch scene has already been left, the wait ends with no other effect.
        CR_MaxWaitToSwitchScenes = null;
        if (!InLaunchScene) yield break;
        log("Scene Switched after Waiting for Ad. " + seconds.ToString(CultureInfo.InvariantCulture) + "S");
        menuCallingPlace = "MaxWaitToSwitchScenes";
        shouldSetMainMenu = true;
        TimerOverForOpenAdToShow = true;
        LaunchTimeEvent();
    }

    void StopWaitTimer()
    {
        StopRoutine(CR_MaxWaitToSwitchScenes);
        CR_MaxWaitToSwitchScenes = null;
    }

    /// <summary>Activates the main menu from the launch scene in the next step, for this reason.</summary>
    void MenuFromLaunch(string origin, bool stopTimer = true)
    {
        // Callbacks of advertisements shown later in the run come through here too; outside the
        // launch scene they must not request the menu.
        if (!InLaunchScene) return;
        if (stopTimer) StopWaitTimer();
        menuCallingPlace = origin;
        shouldSetMainMenu = true;
    }

    // ---- starting the networks (the local networks are ready at once) ----

    public void InitMaxSDK()
    {
        var facade = Facade;
        var reader = PlaceholderReader.Instance;
        var rvInter = reader.getPlceHolderObj(PlaceholderReader.RVInterPlaceholder)?.RVInter;
        if (rvInter != null && rvInter.Enabled && rvInter.Network == 2) facade?.enabelRVInterAds();
        // Network 1 goes first and starts network 2 from OnMaxInitialized. When network 1 is
        // disabled or already started, this branch passes straight on to network 2.
        if (!reader.isMaxEnabled || MaxSDKInitted)
        {
            if (reader.isAdmobEnabled) InitAdmobSDK();
            log("There is No Ad Enabled for Max therefore not initializing Max SDK.");
            return;
        }
        OnMaxInitialized();
    }

    void OnMaxInitialized()
    {
        // Set before the calls below, because loadIntersAndRVs skips a network whose flag is still
        // false.
        MaxSDKInitted = true;
        // The network that serves app-open advertisements runs the launch branch; InitAdmobSDK
        // makes the opposite test, so the branch is not run by both.
        if (NetworkIs1) LaunchBranch();
        // InitAdmobSDK ends with loadIntersAndRVs itself, which then covers both networks; the
        // direct call is needed when network 2 is disabled.
        if (PlaceholderReader.Instance.isAdmobEnabled) InitAdmobSDK();
        else loadIntersAndRVs();
        log("Max SDK Initted.");
    }

    public void InitAdmobSDK()
    {
        if (AdmobSDKInitted)
        {
            log(string.Format(CultureInfo.InvariantCulture, "There is No Ad Enabled for Admob therefore not initializing Admob SDK.{0} {1}",
                PlaceholderReader.Instance.isAdmobEnabled, AdmobSDKInitted));
            return;
        }
        AdmobSDKInitted = true;
        // Runs ahead of loadIntersAndRVs so that the app-open request goes out before those of the
        // other formats.
        if (!NetworkIs1) LaunchBranch();
        loadIntersAndRVs();
    }

    void LaunchBranch()
    {
        // If the session number rules out a launch advertisement, the start time is logged and the
        // menu follows one step later. Otherwise the load begins, and its outcome or the wait
        // timer leads to the menu.
        if (!LaunchRule)
        {
            LaunchTimeEvent();
            if (!mainMenuSet && CR_DelayedLoadMenu == null) CR_DelayedLoadMenu = StartRoutine(DelayedLoadMenu());
            return;
        }
        LoadOpenAds(true);
    }

    IEnumerator DelayedLoadMenu()
    {
        // Waits one step before raising the request. If Update has activated the menu in the
        // meantime, the request changes nothing.
        yield return null;
        CR_DelayedLoadMenu = null;
        menuCallingPlace = "DelayedLoadMenu";
        shouldSetMainMenu = true;
    }

    /// <summary>The first loads of interstitials, rewarded videos and rewarded interstitials, once per network.</summary>
    public void loadIntersAndRVs()
    {
        var reader = PlaceholderReader.Instance;
        // Each network has its own sent flag, so a call made when just network 1 has started sends
        // its loads and leaves those of network 2 for a later call.
        if (MaxSDKInitted && !AdLoadCallSentForMax)
        {
            if (reader.areInterMax) { InterestitialsManager.Instance?.loadInterestitials(); log("Call sent to load Max Inter"); }
            if (reader.areRewardedMax) { RVManager.Instance?.loadRewardedVideoAds(); log("Call sent to load Max RV"); }
            AdLoadCallSentForMax = true;
        }
        if (AdmobSDKInitted && !AdLoadCallSentForAdmob)
        {
            if (reader.areInterAdmob) { InterestitialsManager.Instance?.loadInterestitials(); log("Call sent to load Admob Inter"); }
            if (reader.areRewardedAdmob) { RVManager.Instance?.loadRewardedVideoAds(); log("Call sent to load Admob RV"); }
            var rvInter = reader.getPlceHolderObj(PlaceholderReader.RVInterPlaceholder)?.RVInter;
            if (rvInter != null && rvInter.Enabled && rvInter.Network == 2) { AdmobRVInter.Instance?.loadAdmobRVInter(); log("Call sent to load Admob RV Inter"); }
            AdLoadCallSentForAdmob = true;
        }
    }

    // ---- loading ----

    public void LoadOpenAds(bool isStartUpOpenAd)
    {
        // Stored before the request because Loaded reads it in the callback. The field is shared,
        // so the latest call decides how the next successful load is treated.
        isStartOpenAd = isStartUpOpenAd;
        var facade = Facade;
        if (facade == null) return;
        if (PoorDevice)
        {
            log("Device Quality Poor : SDK Working Stopped.");
            // On a poor device no callback will come, so a launch load has to request the menu
            // here. Other loads simply end.
            if (isStartUpOpenAd)
            {
                StopWaitTimer();
                menuCallingPlace = "QualityPooer";
                shouldSetMainMenu = true;
            }
            return;
        }
        if (NetworkIs1)
        {
            log("Max OpenAd Logic Started.");
            LocalAdNetwork.Network1.Load(LocalAdFormat.AppOpen, facade.ApplovinOpenAdID, OnMaxLoaded);
        }
        else
        {
            LocalAdNetwork.Network2.Load(LocalAdFormat.AppOpen, facade.AdmobOpenAdID, OnAdmobLoaded);
            log("Loading Admob OpenAds!");
        }
    }

    void Loaded()
    {
        loadTime = Ostrada.Now;
        // Three cases: a launch load is shown at once; a later load with preloading off was made
        // in order to be shown, so it is too; with preloading on, the advertisement is kept until
        // something raises ShowOpenAd.
        if (isStartOpenAd)
        {
            ShowOpenAd = true;
            isStartOpenAd = false;
        }
        else if (!preLoadOpenAd) ShowOpenAd = true;
        OpenAdFailedCounter = 0;
    }

    void LoadFailed(string? reason, string launchOrigin)
    {
        log(string.Format(CultureInfo.InvariantCulture, "Failed to load the open ad. (reason: {0}) ", reason) + reason);
        // The cover may have been raised before the load, as OnStateChanged does, so a failure has
        // to take it down or it would stay over the game.
        SetCover(false);
        MenuFromLaunch(launchOrigin);
    }

    void PreloadRetry()
    {
        // Allows three retries in a row: calls with the counter at 0, 1 and 2 each request a load
        // and raise it to 3, and a fourth call returns. Requests resume once a load succeeds and
        // resets the counter. The load itself starts from Update, not inside the callback.
        if (!preLoadOpenAd || OpenAdFailedCounter > 2) return;
        loadOpenAdsForPreloading = true;
        log("OpenAd Pre Loading is Enabled, Loading OpenAd");
        OpenAdFailedCounter++;
    }

    void OnAdmobLoaded(LocalAd? ad, string? error)
    {
        if (ad == null)
        {
            LoadFailed(error, "openAdLoadCallbackFailed");
            return;
        }
        // the description names the network and format only: no unit or response identifiers reach the log
        Log.Info("Admob App open ad loaded with response : " + ad.ResponseDescription);
        // The previous advertisement is released before its reference is replaced. Handlers are
        // attached before Loaded raises the show flag, so no event of the show is missed.
        appOpenAd?.Destroy();
        appOpenAd = ad;
        AttachAdmobHandlers(ad);
        Loaded();
    }

    void OnMaxLoaded(LocalAd? ad, string? error)
    {
        if (ad == null)
        {
            LoadFailed(error, "onOpenAdFailed");
            // With preloading on, a failed load requests another one, within the limit of
            // PreloadRetry.
            PreloadRetry();
            return;
        }
        maxOpenAd?.Destroy();
        maxOpenAd = ad;
        AttachMaxHandlers(ad);
        Loaded();
    }

    // ---- showing ----

    public void showOpenAds()
    {
        // Comes before the early returns, so even an attempt that shows nothing counts as the
        // first one for the launch time.
        LaunchTimeEvent();
        // The advertisement stays in its field after this return, so a later call can still show
        // it.
        if (TimerOverForOpenAdToShow)
        {
            log("Timer Over For OpenAd To Show");
            TimerOverForOpenAdToShow = false;
            return;
        }
        if (PoorDevice) return;
        var facade = Facade;
        if (facade == null) return;
        if (!NetworkIs1)
        {
            // Logged before the readiness test, so on this path the event counts attempts; on the
            // network 1 path it is logged when an advertisement is ready to show.
            Analytics.logAdmobData(FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.OpenAd, facade.Placeholder_OpenAd, "OpenAd", null);
            if (appOpenAd != null && appOpenAd.CanShowAd())
            {
                SetCover(true);
                HideBanners(facade);
                appOpenAd.Show();
            }
            else
            {
                SetCover(false);
                log("App open ad is not ready yet.");
                // With preloading on, the new advertisement is not shown when it arrives but waits
                // for the next show request.
                if (preLoadOpenAd) LoadOpenAds(false);
            }
            if (facade.SDKsessionNumber <= 1) Ostrada.logEvent("Do_OpenAd_Imp");
            return;
        }
        if (maxOpenAd != null && maxOpenAd.CanShowAd())
        {
            log("Open Ad Show call Started.");
            // Stops a second Show on an advertisement already on screen; Opened sets this flag,
            // and Closed and FailedToShow clear it.
            if (isShowingOpenAd)
            {
                log("Open Ad Not Available, Already Showing. Returning.");
                return;
            }
            Analytics.logMaxAdData(FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.OpenAd, facade.Placeholder_OpenAd, "OpenAd", null);
            HideBanners(facade);
            maxOpenAd.Show();
            SetCover(true);
            return;
        }
        log("Cannot Show OpenAd, Either its Null of Its Not Loaded.");
        SetCover(false);
        // In the launch scene the player would otherwise wait for the timer, so the menu is
        // requested at once. Elsewhere the call does nothing.
        MenuFromLaunch("ShowOpenAd-MaxNotReady");
        if (preLoadOpenAd) LoadOpenAds(false);
    }

    static void SetCover(bool on) => Facade?.OpenAdBG?.SetActive(on);

    static void HideBanners(Ostrada facade)
    {
        // Records on the facade which banners were visible, so that RestoreBanners brings back
        // just those. The marks are raised here but not lowered, so a second call before the
        // restore keeps the earlier record.
        if (facade.bannerBeingShown)
        {
            facade.OpenAdCheck_BannerBeingShown = true;
            facade.hideBanner();
        }
        if (facade.BigbannerBeingShown)
        {
            facade.OpenAdCheck_BigBannerBeingShown = true;
            facade.hideBigBanner();
        }
    }

    static void RestoreBanners()
    {
        var facade = Facade;
        if (facade == null) return;
        if (facade.OpenAdCheck_BannerBeingShown)
        {
            // Lowered before showing, so one hide leads to one restore even if several callbacks
            // call this method.
            facade.OpenAdCheck_BannerBeingShown = false;
            facade.ShowBanner(facade.Placeholder_Banner, facade.banner_subPlaceholder, facade.mBannerExpandable);
        }
        if (facade.OpenAdCheck_BigBannerBeingShown)
        {
            facade.OpenAdCheck_BigBannerBeingShown = false;
            facade.showBigBanner(facade.Placeholder_BigBanner, facade.Bigbanner_subPlaceholder);
        }
    }

    // ---- app-open callbacks ----

    void AttachAdmobHandlers(LocalAd ad)
    {
        ad.Paid += (_, value) =>
        {
            var f = Facade;
            if (f == null) return;
            // Before the menu is active the value is buffered in the facade, otherwise it is
            // reported directly. Network 2 fills the AdmobData argument and leaves MaxAdData null;
            // the network 1 handler does the reverse.
            if (mainMenuSet)
            {
                Ostrada_AppsFlyer.Instance.trackAdmobRevenue(value, FirebaseManager.AdFormats.OpenAd);
                Analytics.logAdmobData(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.OpenAd, f.Placeholder_OpenAd, "OpenAd", value);
            }
            else f.setBufferDataObjs(new AdData(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.OpenAd, f.Placeholder_OpenAd, "OpenAd", value, null));
        };
        ad.ImpressionRecorded += _ => Log.Info("App open ad recorded an impression.");
        ad.Clicked += _ =>
        {
            Log.Info("App open ad was clicked.");
            var f = Facade;
            if (f != null) Analytics.logAdmobData(FirebaseManager.AdStatus.AdClick, FirebaseManager.AdFormats.OpenAd, f.Placeholder_OpenAd, "OpenAd", null);
        };
        ad.Opened += _ =>
        {
            isShowingOpenAd = true;
            log("Displayed app open ad with Network AB");
        };
        ad.Closed += _ =>
        {
            log("Closed app open ad");
            SetCover(false);
            isShowingOpenAd = false;
            var f = Facade;
            if (f != null) f.lastAdShownTime = Ostrada.Now;
            RestoreBanners();
            // Still true after the menu request, because MenuFromLaunch just raises a flag. The
            // stamp is moved back by adTimerInter seconds: with a value of 40 it reads 40 s ago,
            // so a launch advertisement does not hold back the next one for that interval, and the
            // 30 s focus rule is already met.
            if (InLaunchScene)
            {
                MenuFromLaunch("OnAdFullScreenContentClosed");
                if (f != null) f.lastAdShownTime = Ostrada.Now.AddSeconds(-f.adTimerInter);
            }
            // A newer load may have replaced the field while this one was open; the comparison
            // keeps the newer advertisement from being dropped.
            if (appOpenAd == ad) appOpenAd = null;
            if (preLoadOpenAd)
            {
                loadOpenAdsForPreloading = true;
                log("OpenAd Pre Loading is Enabled, Loading OpenAd");
            }
        };
        ad.FailedToShow += (_, why) =>
        {
            log(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0}) ", why) + why);
            SetCover(false);
            MenuFromLaunch("OnAdFullScreenContentFailed");
            isShowingOpenAd = false;
            RestoreBanners();
            // Unlike the close above, which requests a load directly, a failed show counts against
            // the retry limit.
            PreloadRetry();
        };
    }

    void AttachMaxHandlers(LocalAd ad)
    {
        ad.Opened += _ =>
        {
            // In the launch scene the cover stays up behind the advertisement until it closes,
            // hiding the launch screen; elsewhere it has done its work once the advertisement
            // opens.
            if (!InLaunchScene) SetCover(false);
            isShowingOpenAd = true;
            log("Displayed app open ad with network: " + ad.Network.Name);
        };
        ad.FailedToShow += (_, why) =>
        {
            log(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0}) ", why) + why);
            isShowingOpenAd = false;
            RestoreBanners();
            MenuFromLaunch("HandleAdFailedToPresentFullScreenContent");
            SetCover(false);
        };
        ad.Closed += _ =>
        {
            log("Closed app open ad");
            SetCover(false);
            isShowingOpenAd = false;
            var f = Facade;
            if (InLaunchScene)
            {
                MenuFromLaunch("HandleAdDidDismissFullScreenContent");
                if (f != null) f.lastAdShownTime = Ostrada.Now.AddSeconds(-f.adTimerInter);
            }
            else if (f != null)
            {
                f.lastAdShownTime = Ostrada.Now;
                log("Setting LAST at HandleAdDidDismissFullScreenContent else ");
            }
            if (maxOpenAd == ad) maxOpenAd = null;
            RestoreBanners();
            // Loaded left the counter at zero, so after a normal close this requests the next
            // advertisement and sets the counter to 1.
            PreloadRetry();
        };
        ad.Paid += (_, value) =>
        {
            var f = Facade;
            if (f == null) return;
            // Placed before the menu test, so an impression that is buffered below is still logged
            // here at once.
            if (Analytics.isFirebaseOkToUse) Analytics.logImpression(value);
            if (!mainMenuSet)
            {
                f.setBufferDataObjs(new AdData(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.OpenAd, f.Placeholder_OpenAd, "OpenAd", null, value));
                return;
            }
            Ostrada_AppsFlyer.Instance.trackMaxRevenue(value, FirebaseManager.AdFormats.OpenAd);
            Analytics.logMaxAdData(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.OpenAd, f.Placeholder_OpenAd, "OpenAd", value);
            if (f.SDKsessionNumber <= 1) Ostrada.logEvent("Do_Max_OpenAd_Imp");
        };
        ad.Clicked += _ =>
        {
            var f = Facade;
            if (f != null) Analytics.logMaxAdData(FirebaseManager.AdStatus.AdClick, FirebaseManager.AdFormats.OpenAd, f.Placeholder_OpenAd, "OpenAd", ad.Network.RevenueOf(ad.Format, ad.UnitId));
        };
    }

    /// <summary>Once per run: whole seconds from the facade's start to the first show attempt, the wait's end or a start without launch ad.</summary>
    void LaunchTimeEvent()
    {
        if (logOnce) return;
        logOnce = true;
        var f = Facade;
        if (f == null) return;
        // The cast drops the fraction: 7.9 seconds is reported as 7.
        int seconds = (int)(Ostrada.Now - f.SDKStartTime).TotalSeconds;
        Ostrada.logEventWithIntValueParameter("SDKStartTime", "Seconds", seconds);
        log(string.Format(CultureInfo.InvariantCulture, "SDK Start Time is {0}", seconds));
    }

    // ---- return to the foreground ----

    public static void checkForOpenAdsOnStateChanged(bool focus) => Instance?.OnStateChanged(focus);

    void OnStateChanged(bool focus)
    {
        if (PoorDevice) return;
        var facade = Facade;
        if (facade == null) return;
        bool multiple = facade.getShowMultipleOpenAds();
        bool should = shouldShowOpenAdOnAppStateChanged;
        // Another full-screen advertisement can itself cause a focus change when it closes; this
        // test keeps an app-open one from being stacked on it.
        bool noneShowing = !facade.AdShowingAtTheMoment && LocalAdNetwork.Showing == null;
        if (focus && multiple && should && noneShowing)
        {
            facade.Placeholder_OpenAd = Ostrada.Placeholders.Revive;
            SetCover(true);
            // Clears a veto left over from the launch wait, which would otherwise swallow this
            // show.
            TimerOverForOpenAdToShow = false;
            // With preloading the advertisement should already be loaded, so Update shows it.
            // Without it a load starts now, and Loaded raises ShowOpenAd when it succeeds; the
            // cover bridges that time.
            if (preLoadOpenAd) ShowOpenAd = true;
            else LoadOpenAds(false);
            log(string.Format(CultureInfo.InvariantCulture, "Showing OpenAd on State Changed with Preload Value {0}", preLoadOpenAd));
            return;
        }
        log("Cannot Show Open Ads on State Changed." + TrueFalse(multiple) + " : " + TrueFalse(should) + " : " + TrueFalse(noneShowing));
        // Reached when focus is lost as well as when a condition refuses, so the cover does not
        // linger.
        SetCover(false);
    }

    static string TrueFalse(bool value) => value ? "True" : "False";

    /// <summary>More than 30 s since the last advertisement, app-open ads not paused, and the session late enough.</summary>
    public bool shouldShowOpenAdOnAppStateChanged
    {
        get
        {
            var f = Facade;
            if (f == null) return false;
            // Reading this property also writes a log line. Exactly 30 s is still refused, and so
            // is a missing configuration. With ResumeOpenAdSessionNumber at 3, sessions 1 and 2
            // are refused and session 3 passes.
            double since = (Ostrada.Now - f.lastAdShownTime).TotalSeconds;
            log("Pause OpenAds Value is:" + f.pauseOpenAds + " & LastAdShow Time: " + since.ToString(CultureInfo.InvariantCulture));
            var c = Config;
            return since > 30 && !f.pauseOpenAds && c != null && f.SDKsessionNumber >= c.ResumeOpenAdSessionNumber;
        }
    }
}
