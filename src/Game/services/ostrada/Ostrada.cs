/*
 * Drives the launch and holds the advertising state for the whole run. Awake claims the single
 * instance and applies the settings; Start begins loading the next scene but holds it back, resets
 * the run-time flags and starts startSDK, which counts the session and asks for consent. Callbacks
 * and timers mostly raise flags that Update consumes, so analytics start-up, the review dialog and
 * the revenue sum run in the frame step. StartOpenAdLogic then passes the launch to the app-open
 * manager, and setMainmenuScene releases the held scene and replays buffered impressions.
 * initOstrada sets the initialised flags that the show calls wait for.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Halvorn;

/// <summary>
/// The publisher SDK facade. Lives on an object of the launch scene for the whole run and owns the
/// launch: the held load of the next scene, the placement configuration, the session count, the
/// consent request, the analytics start and the hand-over (each with its fail-safe), then the
/// loading screen's initialisation, the app-open pause, the in-app update step and the
/// advertisement-revenue total. Its advertisement operations are in Ostrada.Ads.cs.
/// </summary>
public partial class Ostrada : Component
{
    public enum Placeholders { Default = 0, Menu, Selection, Selection1, LevelComplete, LevelFailed, GamePlay, GamePlay1, AdBreak, Revive, Reward, SkipLevel, Shop }

    public const float CONSENT_FAIL_SAFE_SECONDS = 5f;
    public const float FIREBASE_FAIL_SAFE_SECONDS = 5f;
    public const float OPEN_AD_UNPAUSE_SECONDS = 15f;

    static Ostrada? _Instance;

    // ---- designer settings (data/ads.json "facade") ----
    public string sdkVersion = "Ostrada_4.9";
    public string SplashSceneName = GameScenes.LaunchScene;
    public string MainMenuSceneName = GameScenes.LoadingScene;
    public bool EnableByteBrew, EnableAppsflyer = true;
    public string AppsFlyerID = "", ItunesID = "";
    public bool EnableLogs = true, DoubleBannerAds = true, EnableNoInternetCheck;
    public Placeholders Placeholder_Banner, Placeholder_BigBanner, Placeholder_RVInter, Placeholder_Inter, Placeholder_RV, Placeholder_OpenAd;
    public string banner_subPlaceholder = "Default", Bigbanner_subPlaceholder = "Default", Inter_subPlaceholder = "Default", RV_subPlaceholder = "Default", RVInter_subPlaceholder = "Default";
    public bool EnableBannerOnInit, isChildDirected;
    public string AdmobOpenAdID = "", AdmobBannerID = "", AdmobBigBannerID = "", AdmobInterID = "", AdmobRVideoID = "", AdmobRVInterID = "";
    public string ApplovinOpenAdID = "", ApplovinBannerUnitID = "", ApplovinBigBannerUnitID = "", ApplovoinInterestitialUnitID = "",
        ApplovoinInterestitialUnitIDWithoutAdmob = "", ApplovoinRewardedVideoUnitID = "";
    public GameObject? ByteBrewHelperObj, AppsFlyerObj, OpenAdBG, RateUsDialog, QualityAdjusterObj, NoInternetDialog, RVInterObj;
    public int maxWaitToShowFirstAd = 90, maxWaitToShowAdBreak = 60;
    public bool ShowAdBreakRV;
    /// <summary>Whether the start step loads the next scene and runs the launch (a facade put together by hand, as in tests, only reads its configuration).</summary>
    public bool runLaunch = true;

    // ---- run-time state ----
    public bool isAdsShow, SDKisBigBannerAdmob, AdShowingAtTheMoment, isBannerClicked, mBannerExpandable;
    public bool EnableQualityControl, enableFirebaseLogs = true, isTestModeEnabled, EnableForceUpdate = true, EnableAdBreak;
    public int AdBreakTimer = 60;
    public bool byPassCutomRateUsDialog, LogAFExtraEvents;
    public int UserReviewLevelNo = 3, adTimerInter;
    public float maxWaitToShowOpenAd = 10f;
    public string currentActiveSceneName = "";
    public DateTime lastAdShownTime, SDKStartTime;
    /// <summary>
    /// The first two are set together in initAdsSDKs and open the show calls; runOnce makes
    /// initOstrada work a single time.
    /// </summary>
    public bool AdsSDKInitialized, SDKInitCallSent, runOnce;
    public bool bannerCalledBeforeInit, bannerHideCallSent, bigBannerHideCallSent, bannerBeingShown, BigbannerBeingShown, OpenAdCheck_BannerBeingShown, OpenAdCheck_BigBannerBeingShown;
    public bool LoadAdsCallNotSentAlready = true;
    public int SDKsessionNumber, UserDayPlayingTheGame;
    /// <summary>
    /// StartFirebaseInitialization is a request that Update clears and carries out.
    /// ConsentFailSafeApplied stays set, so that a consent answer arriving after the timeout is
    /// ignored.
    /// </summary>
    public bool StartFirebaseInitialization, ConsentFailSafeApplied;
    public bool pauseOpenAds;
    public int FocusCounter;
    public bool flg_openGoogleReviewDialog;
    /// <summary>
    /// logNoInternetOnceOnly is cleared by the first offline pass through checkForNoInternetDialog,
    /// so the event is sent once and not for each refused request.
    /// </summary>
    public bool logOnce = true, logNoInternetOnceOnly = true;
    /// <summary>
    /// AdRevenueByFormat holds the sum not yet added to the total, over whatever formats were paid
    /// since the last step. previousOnedayAdRevenueCache is the running total that the next step
    /// starts from.
    /// </summary>
    public double userLevelLTV, previousOnedayAdRevenueCache, AdRevenueByFormat;
    public string AdFormat = "";
    public bool logLTV;
    public string thresholdEventName = "";
    public SimpleCallback? SDKInitSuccessCallback;

    AsyncOperation? SceneSwitchasyncOperation;
    /// <summary>
    /// The consent, Firebase, unpause and resume timers set their handle back to null once their
    /// wait is over, so a non-null handle belongs to a pending timer or one already stopped.
    /// </summary>
    Routine? consentFailSafe, firebaseFailSafe, unpauseTimer, resumeTimer, updateRoutine;
    static bool logsDisabledWritten;

    static Ostrada()
    {
        // Static fields outlive the scene objects, so a runtime reset has to clear them by hand.
        // The toast fields declared beside the advertisement calls belong to this class too and
        // are cleared here.
        Runtime.Resetting += () =>
        {
            _Instance = null;
            logsDisabledWritten = false;
            toastText = null;
            toastUntil = 0f;
        };
    }

    /// <summary>The facade; found in the loaded scenes when not known yet.</summary>
    public static Ostrada? Instance
    {
        get
        {
            // A destroyed facade can still be referenced by the field, so being alive is tested
            // and not just null; otherwise the scenes are searched again. The result is null when
            // no facade exists.
            if (_Instance.IsAlive()) return _Instance;
            _Instance = GameObject.FindObjectOfType<Ostrada>();
            if (_Instance != null && _Instance.Transform.Parent == null) GameObject.DontDestroyOnLoad(_Instance.GameObject);
            return _Instance;
        }
    }

    /// <summary>The facade's clock: UTC, advancing with the host's clock (so a headless run steps it).</summary>
    public static DateTime Now => AdClock.UtcNow;

    protected override void Awake()
    {
        // A second facade leaves before touching the instance or the settings, and Start turns it
        // away as well. The comparison with this is needed because Instance may already have found
        // this object before its Awake ran.
        if (_Instance.IsAlive() && _Instance != this) return;
        _Instance = this;
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
        AdsSettingsFile.Current.ApplyTo(this);
        lastAdShownTime = SDKStartTime = Now;
    }

    // ---- launch ----

    protected override void Start()
    {
        if (_Instance != this) return;
        if (runLaunch) LoadSceneForMainMenu();
        SDKStartTime = Now;
        PlaceholderReader.Instance.getfromFile();
        log("Start Method Called.");
        // The revenue total continues from earlier launches, so thresholds crossed in a previous
        // run are not reported again.
        previousOnedayAdRevenueCache = Prefs.GetFloat("userLevelLTV", 0f);
        currentActiveSceneName = SplashSceneName;
        SceneManager.SceneLoaded += OnSceneLoaded;

        // These assignments run after Awake has applied the settings, so they win for the fields
        // listed: DoubleBannerAds, for example, is declared true but is false from here on.
        // EnableNoInternetCheck stays false until initAdsSDKs reads the stored value.
        DoubleBannerAds = false;
        EnableNoInternetCheck = false;
        isAdsShow = true;
        SDKisBigBannerAdmob = true;
        AdShowingAtTheMoment = false;
        EnableQualityControl = true;
        lastAdShownTime = Now;
        adTimerInter = 0;
        BigbannerBeingShown = false;
        enableFirebaseLogs = true;
        AdsSDKInitialized = false;
        UserReviewLevelNo = 3;
        bannerCalledBeforeInit = bannerHideCallSent = bigBannerHideCallSent = bannerBeingShown = false;
        maxWaitToShowOpenAd = 10f;
        isTestModeEnabled = false;
        OpenAdCheck_BannerBeingShown = OpenAdCheck_BigBannerBeingShown = false;
        EnableForceUpdate = true;
        SDKInitCallSent = false;

        // Started last, so that the launch routine finds the flags already reset.
        if (runLaunch) StartRoutine(startSDK());
    }

    /// <summary>
    /// The event is static and would otherwise keep calling a disabled facade. Removing a handler
    /// that was never added does nothing, so this is harmless for a facade that Start turned away.
    /// </summary>
    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene) => currentActiveSceneName = SceneManager.ActiveScene.Name;

    void LoadSceneForMainMenu()
    {
        if (SceneSwitchasyncOperation != null)
        {
            log("SceneSwitchasyncOperation is Not Null.");
            return;
        }
        SceneSwitchasyncOperation = SceneManager.LoadSceneAsync(MainMenuSceneName);
        // The scene loads in the background but may not activate until setMainmenuScene allows it,
        // which leaves time for consent and the app-open step.
        if (SceneSwitchasyncOperation != null) SceneSwitchasyncOperation.AllowSceneActivation = false;
        log("Call sent to Load Main Menu Scene.");
    }

    IEnumerator startSDK()
    {
        yield return WaitForEndOfFrame.Instance;
        // The first launch stores 0 + 1 = 1, and a stored 4 becomes 5. The banner gates compare
        // this number with StartFromSession.
        SDKsessionNumber = Prefs.GetInt("SDKsessionNumber", SDKsessionNumber) + 1;
        Prefs.SetInt("SDKsessionNumber", SDKsessionNumber);
        log("User Session No is " + SDKsessionNumber);
        UserDayPlayingTheGame = CalculateDaysPlayingGame();
        // written at once, so a launch that is killed early still counts
        Prefs.Save();
        // Offline, consent is skipped and the analytics start is requested directly, so the launch
        // does not wait for an answer that cannot come.
        if (checkForInternetOnly())
        {
            startConsenting();
            consentFailSafe = StartRoutine(FailSafeForConsent());
        }
        else StartFirebaseInitialization = true;
    }

    /// <summary>Whole days since the first session. The date is kept as ISO 8601 UTC, read back whatever the machine's locale.</summary>
    public int CalculateDaysPlayingGame()
    {
        if (!Prefs.HasKey("FirstSessionDate"))
        {
            Prefs.SetString("FirstSessionDate", Now.ToString("o", CultureInfo.InvariantCulture));
            log("User Play Day is 0");
            return 0;
        }
        var text = Prefs.GetString("FirstSessionDate");
        // An unreadable date counts as day 0, and the stored text is left as it is.
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var first))
        {
            log(string.Format(CultureInfo.InvariantCulture, "Exception in Day Calculation : {0}", "the stored date \"" + text + "\" cannot be read"));
            return 0;
        }
        // Text without a zone is taken as UTC, because ToLocalTime below would otherwise have to
        // assume one.
        if (first.Kind == DateTimeKind.Unspecified) first = DateTime.SpecifyKind(first, DateTimeKind.Utc);
        // Counts local calendar dates, not spans of 24 hours: a first session at 23:50 and another
        // at 00:10 give 1. The lower bound of 0 covers a device clock that was set back.
        int days = Math.Max(0, (int)(Now.ToLocalTime().Date - first.ToLocalTime().Date).TotalDays);
        log(string.Format(CultureInfo.InvariantCulture, "User Play Day is {0}", days));
        return days;
    }

    void startConsenting()
    {
        log("Consent Started.");
        ConsentLibrary.RequestConsentInfoUpdate(this, isChildDirected, OnConsentInfoUpdated);
    }

    void OnConsentInfoUpdated(string? error)
    {
        log("OnConsentInfoUpdated");
        // After the timeout the launch has already moved on, so a late answer must neither open a
        // form nor request the start again.
        if (ConsentFailSafeApplied) return;
        // The timer covers only the information request. Stopping it before the form is shown lets
        // the player read for longer than five seconds without the launch going on behind the
        // form.
        StopRoutine(consentFailSafe);
        consentFailSafe = null;
        if (error != null)
        {
            log("Error in OnConsentInfoUpdated " + error);
            StartFirebaseInitialization = true;
            return;
        }
        ConsentLibrary.LoadAndShowConsentFormIfRequired(formError =>
        {
            log("LoadAndShowConsentFormIfRequired");
            // A form error is only logged; the start is requested either way, so consent trouble
            // cannot hold up the launch.
            if (formError != null) Log.Error("Ostrada: consent form: " + formError);
            StartFirebaseInitialization = true;
        });
    }

    IEnumerator FailSafeForConsent()
    {
        yield return new WaitForSeconds(CONSENT_FAIL_SAFE_SECONDS);
        consentFailSafe = null;
        StartFirebaseInitialization = true;
        ConsentFailSafeApplied = true;
        log("Consent Fail Safe Applied.");
    }

    protected override void Update()
    {
        // Each flag is cleared before its work runs, so a request raised during that work is kept
        // for the next frame, and several requests within one frame cause one run.
        if (StartFirebaseInitialization)
        {
            StartFirebaseInitialization = false;
            FirebaseManager.Instance.InitializeFirebase();
        }
        if (flg_openGoogleReviewDialog)
        {
            flg_openGoogleReviewDialog = false;
            GooglePlayReviewManager.Instance?.ShowRateUsDialog();
        }
        if (logLTV)
        {
            logLTV = false;
            updateUserLevelLTVOnMainThread();
        }
    }

    public void startFirebaseBackupCoroutine()
    {
        // Restarting drops the earlier wait, so the five seconds count from the latest call.
        StopRoutine(firebaseFailSafe);
        firebaseFailSafe = StartRoutine(FirebaseFailSafe());
    }

    IEnumerator FirebaseFailSafe()
    {
        yield return new WaitForSeconds(FIREBASE_FAIL_SAFE_SECONDS);
        // Cleared before StartOpenAdLogic, which stops whatever this handle holds; left in place,
        // it would be this very routine.
        firebaseFailSafe = null;
        log("Firebase Fail Safe Applied.");
        StartOpenAdLogic("Call from Timer Logic");
    }

    /// <summary>Hands the launch to the app-open manager, once per run.</summary>
    public static void StartOpenAdLogic(string origin)
    {
        var firebase = FirebaseManager.Instance;
        var facade = Instance;
        if (facade != null)
        {
            // Whichever path arrives first ends the backup timer, so the timer does not knock a
            // second time.
            facade.StopRoutine(facade.firebaseFailSafe);
            facade.firebaseFailSafe = null;
        }
        // canCallStartUpScene is the once-only latch. It is cleared before the call, so a second
        // origin, or a call back from within, gets only the log line.
        if (firebase.canCallStartUpScene)
        {
            firebase.canCallStartUpScene = false;
            log("CanCallStartupScene from " + origin);
            OpenAdsManager.StartOpenAdLogic();
        }
        else log("Cannot Call StartOpenAdLogic because of the check.: " + origin);
    }

    public void setMainmenuScene(string origin)
    {
        if (SceneManager.ActiveScene.Name == MainMenuSceneName) return;
        if (SceneSwitchasyncOperation != null)
        {
            // Lets the scene held since LoadSceneForMainMenu activate. The attribution services
            // are switched on in the same step.
            SceneSwitchasyncOperation.AllowSceneActivation = true;
            log("Call sent to Show MainMenu from " + origin);
            EnableByteBrewAndAppsFlyer();
        }
        else log("Setting Main Menu Error : SceneSwitchasyncOperation is Null from " + origin);
    }

    public bool isSceneMainMenu() => OpenAdsManager.mainMenuSet;

    public void EnableByteBrewAndAppsFlyer()
    {
        log(string.Format(CultureInfo.InvariantCulture, "Byte Brew Prefab Setting isEnabled is {0} and AppsFlyer Prefab Setting isEnabled is {1}", EnableByteBrew, EnableAppsflyer));
        // A missing object counts as inactive. An object that is already active skips the block,
        // so a repeated call does not set the service up twice.
        if (EnableByteBrew && !(ByteBrewHelperObj?.ActiveSelf ?? false))
        {
            ByteBrewHelperObj?.SetActive(true);
            log("ByteBrew Enabled");
            var helper = ByteBrewHelper.Instance;
            // Delivers a callback that setByteFuntionsForGameLogic had to hold because the object
            // did not exist yet; the passed flag prevents a second delivery.
            if (byteBrewRemoteCallback != null && !byteBrewRemoteCallbackPassed && helper != null)
            {
                helper.setRemoteConfigOnSuccess(byteBrewRemoteCallback);
                byteBrewRemoteCallbackPassed = true;
                log("ByteBrew Remote is Set.");
            }
        }
        else log("ByteBrew is Disabled from Ostrada Prefab. If you intend to use it you must ENABLE it.");
        if (EnableAppsflyer && !(AppsFlyerObj?.ActiveSelf ?? false))
        {
            AppsFlyerObj?.SetActive(true);
            Ostrada_AppsFlyer.Instance.initAppsFlyer();
            log("AppsFlyer Enabled");
        }
        else log("AppsFlyer is Disabled from Ostrada Prefab. If you intend to use it you must ENABLE it.");
        // Must come after both services are enabled, because it sends them the impressions
        // collected so far and then empties the buffer.
        pushBufferData();
    }

    // ---- the loading screen's initialisation ----

    public void initOstrada(int network2BannerPosition, int network1BannerPosition, bool defaultBannerAdaptive)
    {
        // runOnce is set inside initAdsSDKs, so later calls change neither the banner positions
        // nor the flags.
        if (runOnce) return;
        Log.Info("SDK VERSION: " + sdkVersion);
        SetBannerPositions(network2BannerPosition, network1BannerPosition);
        initAdsSDKs();
    }

    /// <summary>The game's banner positions, given to both banner managers (out-of-range values keep the managers' defaults).</summary>
    static void SetBannerPositions(int network2, int network1)
    {
        var admob = AdmobBanners.Instance;
        // C# lets any integer be cast to an enum, so an undefined number has to be caught before
        // the cast.
        if (admob != null && Enum.IsDefined(typeof(AdmobAdPosition), network2)) admob.CurrentSimpleBannerPosition = (AdmobAdPosition)network2;
        var max = MaxBanners.Instance;
        if (max != null && Enum.IsDefined(typeof(MaxBannerPosition), network1)) max.CurrentSimpleBannerPosition = (MaxBannerPosition)network1;
    }

    void initAdsSDKs()
    {
        if (EnableQualityControl) log("QC Started");
        // A poor device skips the review data and the update check but still becomes initialised
        // below; the show calls test for the poor device themselves.
        bool poor = FirebaseManager.Instance.isQualityPoorAndStopSDK;
        if (!poor) GooglePlayReviewManager.Instance?.loadData();
        runOnce = true;
        FirebaseManager.Instance.LogEventWithStringValueParameter("SDKInfo", "Version", sdkVersion);
        if (!EnableForceUpdate) log("App Update is Disabled.");
        else if (!poor) CheckForUpdate();
        // Both flags must be set before the banner replay below, because ShowBanner would
        // otherwise take its early branch and only note the request again.
        SDKInitCallSent = true;
        AdsSDKInitialized = true;
        if (EnableBannerOnInit || bannerCalledBeforeInit)
        {
            log("Show Banner Called Before Init.");
            ShowBanner(Placeholder_Banner, banner_subPlaceholder, mBannerExpandable);
            bannerCalledBeforeInit = false;
            SDKInitSuccessCallback?.Invoke();
        }
        // Only a stored 1 turns the blocking dialog on; a missing key reads as 0 and leaves it
        // off.
        int check = Prefs.GetInt("EnableNoInternetCheck", 0);
        EnableNoInternetCheck = check == 1;
        log("Internet Check Value is " + check);
    }

    /// <summary>
    /// The store's update check. This build has no update service: the check always answers that no
    /// update is available, so nothing is ever downloaded or started from here.
    /// </summary>
    public void CheckForUpdate()
    {
        StopRoutine(updateRoutine);
        updateRoutine = null;
        log("App Update Check is Successful. No update is available.");
    }

    // ---- revenue total ----

    /// <summary>A paid impression; several in one frame are added together before the next step.</summary>
    public void updateUserLevelLTV(double revenue, string format)
    {
        // One NaN or infinite amount would spoil the sum and the stored total for good, and a
        // negative one would lower it. Zero is accepted.
        if (!double.IsFinite(revenue) || revenue < 0) return;
        AdRevenueByFormat += revenue;
        // Only the latest format is kept: 0.01 from a banner and 0.02 from an interstitial in one
        // frame are reported as 0.03 under the interstitial's format.
        AdFormat = format;
        logLTV = true;
    }

    void updateUserLevelLTVOnMainThread()
    {
        double previous = previousOnedayAdRevenueCache;
        double total = previous + AdRevenueByFormat;
        double revenue = AdRevenueByFormat;
        // Emptied once the sum has been taken, so the same revenue is not added again in the next
        // step.
        AdRevenueByFormat = 0;
        userLevelLTV = total;
        // Stored as a float, while the running total stays a double in memory, so rounding enters
        // only when a later launch reads it back.
        Prefs.SetFloat("userLevelLTV", (float)total);
        LogTcpaFirebaseAdRevenueEvent(previous, total, AdFormat);
        log("*** " + previous.ToString(CultureInfo.InvariantCulture) + " : " + revenue.ToString(CultureInfo.InvariantCulture) + " : " + total.ToString(CultureInfo.InvariantCulture));
        // Moves on only after the thresholds were compared, since they need the old and the new
        // total side by side.
        previousOnedayAdRevenueCache = total;
    }

    void LogTcpaFirebaseAdRevenueEvent(double previous, double total, string format)
    {
        var fb = FirebaseManager.Instance;
        // The five checks are independent, so one large payment can cross several thresholds and
        // send an event for each.
        Threshold(previous, total, fb.LtvDay1Top50, "AdLTV_OneDay_Top50Percent", format);
        Threshold(previous, total, fb.LtvDay1Top40, "AdLTV_OneDay_Top40Percent", format);
        Threshold(previous, total, fb.LtvDay1Top30, "AdLTV_OneDay_Top30Percent", format);
        Threshold(previous, total, fb.LtvDay1Top20, "AdLTV_OneDay_Top20Percent", format);
        Threshold(previous, total, fb.LtvDay1Top10, "AdLTV_OneDay_Top10Percent", format);
    }

    void Threshold(double previous, double total, double threshold, string name, string format)
    {
        // True only in the step that crosses the threshold: with 0.50, going from 0.40 to 0.55
        // fires, and the next step starts at 0.55 and does not. Landing exactly on 0.50 counts as
        // crossing.
        if (!(previous < threshold && total >= threshold)) return;
        thresholdEventName = name;
        var fb = FirebaseManager.Instance;
        if (fb.isFirebaseOkToUse)
        {
            fb.LogLTVEvent(name, total, format);
            log("LTV Logged: " + userLevelLTV.ToString(CultureInfo.InvariantCulture) + ": With Event: : " + name);
        }
        else log("Firebase not Working.");
    }

    // ---- app-open pause ----

    public void pauseOpenAdsTemporarily()
    {
        pauseOpenAds = true;
        log("Temporary OpenAds Paused Enabled");
    }

    /// <summary>
    /// Does not lift the pause at once: it starts a 15 second wait, and another call starts that
    /// wait again.
    /// </summary>
    public void enableOpenAdsWhichWereTemporarilyPaused()
    {
        log("Call sent to Enable Temporary OpenAds Paused");
        StopRoutine(unpauseTimer);
        unpauseTimer = StartRoutine(pauseOpenAdTemp());
    }

    IEnumerator pauseOpenAdTemp()
    {
        // Real time, so a slowed game does not stretch the pause.
        yield return new WaitForSecondsRealtime(OPEN_AD_UNPAUSE_SECONDS);
        unpauseTimer = null;
        pauseOpenAds = false;
        log("Temporary OpenAds Paused Disabled");
    }

    public bool getIfOpenAdsArePaused() => pauseOpenAds;
    public bool isOpenAdsPaused() => pauseOpenAds;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The first focus message is only counted, so it does not bring up an app-open
        // advertisement.
        if (FocusCounter == 0)
        {
            FocusCounter = 1;
            return;
        }
        if (!checkForInternetOnly()) return;
        if (!hasFocus)
        {
            log("The App is in Bckground");
            return;
        }
        log("The App is No Longer in Bckground");
        // Coming back while paused shows nothing, but it starts the timer that lifts the pause, so
        // a later return can show one again.
        if (pauseOpenAds)
        {
            log("Cannot Show Open Ads because they are Temporarily Disabled.");
            enableOpenAdsWhichWereTemporarilyPaused();
            return;
        }
        if (!AdsSDKInitialized) return;
        log("Show OpenAds on State Changed.");
        var openAds = PlaceholderReader.Instance.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder)?.OpenAd;
        if (openAds == null) { log("OpenAds OnResume Json Object is Null. Check JSON"); return; }
        if (!openAds.ShowOnResume) { log("OpenAds OnResume are Disabled from Json"); return; }
        if (openAds.Network == 2)
        {
            if (isBannerClicked)
            {
                isBannerClicked = false;
                enableOpenAdsWhichWereTemporarilyPaused();
            }
            OpenAdsManager.checkForOpenAdsOnStateChanged(true);
            return;
        }
        // Networks other than 2 wait a second first. Restarting the wait means that quick focus
        // changes lead to one check, not several.
        StopRoutine(resumeTimer);
        resumeTimer = StartRoutine(OnResumeOpenAds());
    }

    IEnumerator OnResumeOpenAds()
    {
        yield return new WaitForSecondsRealtime(1f);
        resumeTimer = null;
        // Tested again because the pause may have been switched on during the wait.
        if (AdsSDKInitialized && !pauseOpenAds) OpenAdsManager.checkForOpenAdsOnStateChanged(true);
    }

    // ---- small services ----

    public void ATTStatusRecieved(int status)
    {
        if (status != 100) StartFirebaseInitialization = true;
        log("ByeBrew Initiated...");
    }

    public void StartFirebaseInitializations() => StartFirebaseInitialization = true;

    public static bool checkForInternetOnly() => Application.InternetReachable;

    public int getSessionNumber() => SDKsessionNumber;

    /// <summary>The facade's switchable log.</summary>
    public static void log(string text)
    {
        // Reads the field and not Instance, so that logging never starts a scene search. Before a
        // facade exists, logging counts as enabled.
        var facade = _Instance;
        if (facade == null || facade.EnableLogs)
        {
            Log.Info("Ostrada: " + text);
            return;
        }
        // With logs disabled, one notice is written and later calls stay silent until a runtime
        // reset clears the flag.
        if (logsDisabledWritten) return;
        logsDisabledWritten = true;
        Log.Info("Ostrada: All Logs are Disabled");
    }
}

/// <summary>The advertising services' clock: UTC, anchored at start-up and advancing with the host's clock.</summary>
public static class AdClock
{
    /// <summary>
    /// The system clock is read only here and at a reset, so changing the device's time during a
    /// run does not shift the advertisement timers. An anchor of 12:00:00 and 90 seconds since
    /// start-up give 12:01:30.
    /// </summary>
    static DateTime anchor = DateTime.UtcNow;
    static AdClock() => Runtime.Resetting += () => anchor = DateTime.UtcNow;
    public static DateTime UtcNow => anchor.AddSeconds(Time.RealtimeSinceStartup);
}
