/*
 * Takes the game's requests for advertisements and hands the results back to the callers. Init has
 * to run first: it stores the settings, adds the component that drains the queue, collects the
 * active modules and initialises them once consent allows. A show call parks the caller's callback
 * in a static field and asks the Ostrada facade; the answer queues a closure, and the next Update
 * pass takes the callback out of its field and calls it. Meanwhile a coroutine retries the first
 * load until the selected modules are initialised. The state is static and shared by these paths,
 * so the order of writes matters.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>Base of a local advertising module; its nested callbacks are the shared vocabulary of advertisement results.</summary>
public abstract class AdvertisingHandler
{
    /// <summary>True once a rewarded video was watched to its reward and closed; false when no video was ready.</summary>
    public delegate void RewardedVideoCallback(bool hasReward);
    /// <summary>
    /// AdsManager passes false when the facade is missing or reports no rewarded interstitial
    /// available.
    /// </summary>
    public delegate void RewardedInterstitialCallback(bool hasReward);
    /// <summary>
    /// AdsManager passes false when there is no facade, and true once the show request has been
    /// handed to it.
    /// </summary>
    public delegate void InterstitialCallback(bool isDisplayed);

    /// <summary>
    /// Fixed at construction, because AdsManager uses it as the key under which the module is
    /// registered and looked up.
    /// </summary>
    protected AdvertisingModules moduleType;
    protected AdsData? adsSettings;
    protected bool isInitialized;

    protected AdvertisingHandler(AdvertisingModules moduleType) { this.moduleType = moduleType; }

    public AdvertisingModules ModuleType => moduleType;
    public bool IsInitialized => isInitialized;

    /// <summary>
    /// An override has to call this base method: AdsManager.LoadFirstAds requests nothing until the
    /// module of each selected format reports IsInitialized, so a module that leaves the flag false
    /// keeps the loading coroutine retrying.
    /// </summary>
    public virtual void Init(AdsData settings) { adsSettings = settings; isInitialized = true; }
    public abstract bool IsGDPRRequired();
    public abstract void SetGDPR(bool state);
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void DestroyBanner();
    public abstract void RequestInterstitial();
    public abstract void ShowInterstitial(InterstitialCallback callback);
    public abstract bool IsInterstitialLoaded();
    public abstract void RequestRewardedVideo();
    public abstract void RequestRewardedInterstitialVideo();
    public abstract void ShowRewardedVideo(RewardedVideoCallback callback);
    public abstract void ShowRewardedInterstitial(RewardedInterstitialCallback callback);
    public abstract bool IsRewardedVideoLoaded();
    public abstract bool IsRewardedInterstitialVideoLoaded();
    public abstract string GetBannerID();
    public abstract string GetInterstitialID();
    public abstract string GetRewardedVideoID();
}

/// <summary>
/// The advertising layer every game-side caller uses: the rewarded-video door, the two
/// advertisement-break routines with the HUD's four-second countdown, the main-thread queue that
/// runs every advertisement result in the frame's update pass, the consent state and the local
/// modules. The visible advertisements come through the SDK facade <see cref="Ostrada"/>.
/// </summary>
public static partial class AdsManager
{
    public delegate void OnAdsCallback();
    public delegate void OnAdsModuleInitializedCallback(AdvertisingModules module);
    public delegate bool IsAdsReadyCallback();

    public const string GDPR_PREFS_KEY = "GDPR_STATE";
    const string LOG_PREFIX = "[AdsManager]: ";

    /// <summary>One queued call.</summary>
    public readonly struct MainThreadEvent
    {
        /// <summary>
        /// Nullable because a default value of the struct skips the constructor; Update passes over
        /// such an entry.
        /// </summary>
        readonly SimpleCallback? callback;
        public MainThreadEvent(SimpleCallback callback) { this.callback = callback; }
        public SimpleCallback? Callback => callback;
    }

    /// <summary>Runs the queue on every frame.</summary>
    public sealed class AdEventExecutor : Component
    {
        /// <summary>
        /// The class name is needed here: a plain Update() would call this method itself and
        /// recurse without end.
        /// </summary>
        protected override void Update() => AdsManager.Update();
    }

    static AdsData? settings;
    /// <summary>
    /// Typed as a plain object, so InitDummy checks that it really is a Prefab before instantiating
    /// it.
    /// </summary>
    static object? dummyCanvasPrefab;
    static bool isModuleInitialized;

    /// <summary>
    /// The candidates, whether or not the settings select them. Init copies the selected ones into
    /// the dictionary below, and lookups by type go through that dictionary.
    /// </summary>
    static AdvertisingHandler[] advertisingModules = CreateModules();
    static readonly Dictionary<AdvertisingModules, AdvertisingHandler> advertisingActiveModules = new();

#pragma warning disable CS0067, CS0414 // raised by modules that serve those formats
    /// <summary>
    /// C# lets only the declaring class raise an event, so modules report through AdsManager's
    /// Raise methods, as DummyHandler does.
    /// </summary>
    public static event OnAdsCallback? OnBannerAdLoadedEvent, OnBannerAdLoadFailedEvent, OnBannerAdClickedEvent;
    public static event OnAdsCallback? OnInterstitialLoadedEvent, OnInterstitialLoadFailedEvent, OnInterstitialHiddenEvent, OnInterstitialDisplayedEvent, OnInterstitialClickedEvent;
    public static event OnAdsCallback? OnRewardedIntersAdLoadedEvent, OnRewardedIntersAdLoadFailedEvent, OnRewardedIntersAdDisplayedEvent, OnRewardedIntersAdHiddenEvent, OnRewardedIntersAdClickedEvent, OnRewardedIntersAdReceivedRewardEvent;
    public static event OnAdsCallback? OnRewardedAdLoadedEvent, OnRewardedAdLoadFailedEvent, OnRewardedAdDisplayedEvent, OnRewardedAdHiddenEvent, OnRewardedAdClickedEvent, OnRewardedAdReceivedRewardEvent;
    public static event OnAdsModuleInitializedCallback? OnAdsModuleInitializedEvent;
#pragma warning restore CS0067, CS0414

    /// <summary>
    /// A combined delegate returns only the result of its last handler, so code that needs all
    /// conditions to hold must walk the invocation list. This is also a plain field, not an event:
    /// assigning with = instead of += would drop the CheckInterstitialTime handler that Init adds.
    /// </summary>
    public static IsAdsReadyCallback? ExtraInterstitialReadyConditions;
    public static IsAdsReadyCallback? ExtraBannerReadyConditions;

    /// <summary>
    /// Unix time in seconds, written as now plus a delay, so it usually lies ahead of the present.
    /// With a delay of 30 at time 1000 it holds 1030.
    /// </summary>
    static double lastInterstitialTime;

    /// <summary>
    /// One slot per format holds the caller waiting for an answer; a newer request overwrites it.
    /// The closure that delivers the result empties the slot.
    /// </summary>
    static AdvertisingHandler.RewardedVideoCallback? rewardedVideoCallback;
    static AdvertisingHandler.RewardedInterstitialCallback? rewardedInterstitialCallback;
    static AdvertisingHandler.InterstitialCallback? interstitalCallback;
    /// <summary>
    /// True from the request until its first answer, so a second answer to the same request queues
    /// nothing.
    /// </summary>
    static bool waitingForRewardVideoCallback;
    static bool waitingForRewardInterstitialCallback;
    // each rewarded request gets a number, so an answer to an older request never reaches a newer caller
    static int rewardedVideoRequest, rewardedInterstitialRequest;

    static readonly List<MainThreadEvent> mainThreadEvents = new();
    /// <summary>
    /// Moves together with the list: raised on each add and zeroed with each clear. Update uses it
    /// as its loop bound, so code that touches one must touch the other.
    /// </summary>
    static int mainThreadEventsCount;

    static bool isFirstAdLoaded;
    /// <summary>
    /// Failed first-load attempts so far; the wait before the next attempt is derived from it.
    /// </summary>
    static int initAttemps;
    static Routine? loadingCoroutine;

    /// <summary>
    /// Position in the group of four breaks, running 1, 2, 3, 0 and round again.
    /// </summary>
    static int interstitialCount;

    /// <summary>Seconds until the next advertisement break (kept by the level controller).</summary>
    public static int adTimer;
    /// <summary>Table money the player collected since start-up; nothing reads it.</summary>
    public static int adPickedMoneyCount;

    /// <summary>
    /// One shared instance for the countdown steps and the first-load delay, instead of a new
    /// object for each second.
    /// </summary>
    static readonly WaitForSeconds oneSecond = new(1f);

    /// <summary>
    /// Runs once, on first use of the class, so Reset is hooked to the runtime's reset a single
    /// time however often Init is called.
    /// </summary>
    static AdsManager() => Runtime.Resetting += Reset;

    static AdvertisingHandler[] CreateModules() => new AdvertisingHandler[] { new DummyHandler(AdvertisingModules.Dummy) };

    public static AdsData? Settings => settings;
    public static object? DummyCanvasPrefab => dummyCanvasPrefab;
    public static bool IsInitialised => isModuleInitialized;
    public static int InterstitialCount => interstitialCount;
    public static int QueuedEvents => mainThreadEventsCount;
    public static double LastInterstitialTime => lastInterstitialTime;

    // ---- start-up ----

    public static void Init(AdsManagerInitModule module, bool loadOnStart)
    {
        // A second run would add another executor and subscribe the handlers below again, so each
        // event would be handled twice.
        if (isModuleInitialized)
        {
            Log.Warning(LOG_PREFIX + "Module already exists!");
            return;
        }
        isFirstAdLoaded = false;
        initAttemps = 0;
        isModuleInitialized = true;
        adPickedMoneyCount = 0;
        settings = module.settings;
        dummyCanvasPrefab = module.dummyCanvasPrefab;
        // Without settings, start-up ends here: no executor is added, no module becomes active and
        // no handler is subscribed. ShowRewardBasedVideo checks for this state and answers its
        // caller directly.
        if (settings == null)
        {
            Log.Error(LOG_PREFIX + "Settings don't exist!");
            return;
        }

        var host = Initialiser.InitialiserGameObject;
        // The executor needs an object that outlives scene changes, since queued results wait for
        // its Update. If the start-up object is missing, one is made and marked to survive
        // loading.
        if (host == null)
        {
            host = new GameObject("Ads Manager");
            GameObject.DontDestroyOnLoad(host);
        }
        host.AddComponent<AdEventExecutor>();

        // Rebuilt from the stored settings, which is why this comes after they are assigned:
        // IsModuleEnabled returns false while they are null.
        advertisingActiveModules.Clear();
        for (int i = 0; i < advertisingModules.Length; i++)
            if (IsModuleEnabled(advertisingModules[i].ModuleType)) advertisingActiveModules[advertisingModules[i].ModuleType] = advertisingModules[i];

        if (settings.SystemLogs)
        {
            WarnInactive(settings.BannerType, "Banner type (");
            WarnInactive(settings.InterstitialType, "Interstitial type (");
            WarnInactive(settings.RewardedVideoType, "Rewarded Video type (");
        }

        // The dummy canvas comes before InitModules so that the module already has its controller
        // when it is initialised. The consent panel follows the settings because it reads them to
        // decide whether to show itself.
        if (IsModuleEnabled(AdvertisingModules.Dummy)) InitDummy();
        GDPRPanel.Create();

        // Starts the interstitial clock with the configured delay, counted from start-up.
        lastInterstitialTime = TimeUtils.GetCurrentUnixTimestamp() + settings.InterstitialShowingDelay;

        OnInterstitialDisplayedEvent += OnInterstitialDisplayed;
        OnInterstitialHiddenEvent += OnInterstitialHidden;
        OnRewardedAdHiddenEvent += OnRewardedAdHidden;
        OnRewardedAdReceivedRewardEvent += OnRewardedAdReceivedReward;
        ExtraInterstitialReadyConditions += CheckInterstitialTime;

        // With consent enabled and no stored answer, modules stay uninitialised here. Starting the
        // first load anyway does no harm, because LoadFirstAds returns false in that state and the
        // coroutine tries again later.
        if (!settings.IsGDPREnabled || IsGDPRStateExist()) InitModules();
        if (loadOnStart) TryToLoadFirstAds();
    }

    static void WarnInactive(AdvertisingModules type, string what)
    {
        // A selected type is missing from the dictionary only when CreateModules supplies no
        // handler for it, so the warning points at a setting that nothing here can serve.
        if (type != AdvertisingModules.Disable && !advertisingActiveModules.ContainsKey(type))
            Log.Warning(LOG_PREFIX + what + type + ") is selected, but isn't active!");
    }

    static void SystemLog(string text)
    {
        if (settings != null && settings.SystemLogs) Log.Info(LOG_PREFIX + text);
    }

    /// <summary>
    /// Enabled means chosen in the settings for banner, interstitial or rewarded video. Active
    /// means a handler was also registered by Init, and initialised means that handler's Init has
    /// run. Disable is ruled out first, since a format set to Disable would otherwise match it.
    /// </summary>
    public static bool IsModuleEnabled(AdvertisingModules type)
    {
        if (type == AdvertisingModules.Disable || settings == null) return false;
        return type == settings.BannerType || type == settings.InterstitialType || type == settings.RewardedVideoType;
    }

    public static bool IsModuleActive(AdvertisingModules type) => advertisingActiveModules.ContainsKey(type);

    public static bool IsModuleInititalized(AdvertisingModules type) =>
        advertisingActiveModules.TryGetValue(type, out var module) && module.IsInitialized;

    public static void InitModules()
    {
        foreach (var type in advertisingActiveModules.Keys) InitModule(type);
    }

    public static void InitModule(AdvertisingModules type)
    {
        if (advertisingActiveModules.TryGetValue(type, out var module) && settings != null)
        {
            SystemLog("Module " + type + " trying to initialize!");
            // Init runs before the event, so a handler that checks IsModuleInititalized for this
            // type sees the finished state.
            module.Init(settings);
            OnAdsModuleInitializedEvent?.Invoke(type);
        }
        else if (settings != null && settings.SystemLogs) Log.Warning(LOG_PREFIX + "Module " + type + " is disabled!");
    }

    /// <summary>Creates the dummy canvas when some format is served by the dummy module, and gives its controller to the module.</summary>
    public static void InitDummy()
    {
        if (settings == null) return;
        if (settings.BannerType != AdvertisingModules.Dummy && settings.InterstitialType != AdvertisingModules.Dummy &&
            settings.RewardedVideoType != AdvertisingModules.Dummy) return;
        // The pattern covers both null and an object of another type; either leaves the dummy
        // module without a controller, and its banner and panel calls then do nothing.
        if (dummyCanvasPrefab is not Prefab template)
        {
            Log.Error(LOG_PREFIX + "Dummy controller can't be null!");
            return;
        }
        var canvas = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        canvas.Transform.LocalScale = Vector3.One;
        GameObject.DontDestroyOnLoad(canvas);
        var controller = canvas.GetComponent<AdsDummyController>();
        if (controller == null) return;
        controller.Init(settings);
        // The controller goes to each DummyHandler in the candidate array, so the registered one
        // is reached whatever type it was constructed with.
        for (int i = 0; i < advertisingModules.Length; i++)
            if (advertisingModules[i] is DummyHandler dummy) dummy.SetDummyController(controller);
    }

    public static void TryToLoadFirstAds()
    {
        // The stored routine works as a guard: while it is set, further calls start no second
        // loop, which would share and distort the attempt counter.
        if (loadingCoroutine == null) loadingCoroutine = Tween.InvokeCoroutine(TryToLoadAdsCoroutine());
    }

    static IEnumerator TryToLoadAdsCoroutine()
    {
        yield return oneSecond;
        while (!LoadFirstAds())
        {
            // The wait grows by a second with each failure. Counted from the start, attempts fall
            // at about 1, 2, 4 and 7 seconds: the opening delay of 1, then waits of 1, 2 and 3.
            yield return new WaitForSeconds(initAttemps + 1);
            initAttemps++;
        }
        SystemLog("First ads have loaded!");
    }

    /// <summary>
    /// Returns true once the first requests have been made, and at once on later calls, so they are
    /// not repeated. The checks come before the requests, which makes the step all or nothing: if
    /// one selected format still lacks an initialised module, none is requested and false asks the
    /// coroutine to retry.
    /// </summary>
    public static bool LoadFirstAds()
    {
        if (isFirstAdLoaded) return true;
        if (settings == null) return false;
        if (settings.IsGDPREnabled && !IsGDPRStateExist()) return false;
        if (NeedsModule(settings.RewardedVideoType) || NeedsModule(settings.InterstitialType) || NeedsModule(settings.BannerType)) return false;
        if (settings.RewardedVideoType != AdvertisingModules.Disable) RequestRewardBasedVideo();
        if (settings.InterstitialType != AdvertisingModules.Disable) RequestInterstitial();
        if (settings.BannerType != AdvertisingModules.Disable) ShowBanner();
        isFirstAdLoaded = true;
        return true;
    }

    /// <summary>
    /// A disabled format never holds up the load. With rewarded video on Dummy and banner on
    /// Disable, only the Dummy module has to be initialised.
    /// </summary>
    static bool NeedsModule(AdvertisingModules type) => type != AdvertisingModules.Disable && !IsModuleInititalized(type);

    // ---- the main-thread queue ----

    public static void CallEventInMainThread(SimpleCallback? callback)
    {
        if (callback == null) return;
        mainThreadEvents.Add(new MainThreadEvent(callback));
        mainThreadEventsCount++;
    }

    /// <summary>Runs the queued calls in order; a call queued meanwhile runs in the same pass.</summary>
    public static void Update()
    {
        if (mainThreadEventsCount <= 0) return;
        // The bound is read again on each turn, so a callback that queues another call extends
        // this pass. A callback that queues itself every time would therefore keep the loop from
        // ending.
        for (int i = 0; i < mainThreadEventsCount; i++)
        {
            var callback = mainThreadEvents[i].Callback;
            if (callback == null) continue;
            // Caught per call, so one failing callback neither stops the ones behind it nor skips
            // the clearing below, which would run the finished ones again next frame.
            try { callback(); }
            catch (Exception e) { Log.Exception(e, LOG_PREFIX + "advertisement result"); }
        }
        mainThreadEvents.Clear();
        mainThreadEventsCount = 0;
    }

    // ---- result delivery ----

    public static void ExecuteRewardVideoCallback(bool result) => ExecuteRewardVideoCallback(result, rewardedVideoRequest);

    static void ExecuteRewardVideoCallback(bool result, int request)
    {
        // Drops an answer when nobody waits, when this request was already answered, or when it is
        // outdated: an answer to request 5 arriving after request 6 was made fails the last test
        // and leaves the newer callback in place.
        if (rewardedVideoCallback == null || !waitingForRewardVideoCallback || request != rewardedVideoRequest) return;
        waitingForRewardVideoCallback = false;
        CallEventInMainThread(() =>
        {
            // a newer request replaced this one before the queue ran: its caller is not told of ours
            if (request != rewardedVideoRequest) return;
            var callback = rewardedVideoCallback;
            // Emptied before the call, so a callback that asks for another video can store its new
            // callback without having it erased afterwards.
            rewardedVideoCallback = null;
            callback?.Invoke(result);
        });
        SystemLog("Reward received: " + (result ? "True" : "False"));
    }

    public static void ExecuteRewardIntersCallback(bool result) => ExecuteRewardIntersCallback(result, rewardedInterstitialRequest);

    static void ExecuteRewardIntersCallback(bool result, int request)
    {
        // Follows the same rules as the rewarded video, with its own slot, flag and number, so the
        // two formats can wait at the same time without mixing answers.
        if (rewardedInterstitialCallback == null || !waitingForRewardInterstitialCallback || request != rewardedInterstitialRequest) return;
        waitingForRewardInterstitialCallback = false;
        CallEventInMainThread(() =>
        {
            if (request != rewardedInterstitialRequest) return;
            var callback = rewardedInterstitialCallback;
            rewardedInterstitialCallback = null;
            callback?.Invoke(result);
        });
        SystemLog("Reward received: " + (result ? "True" : "False"));
    }

    /// <summary>
    /// Interstitials have neither number nor waiting flag; the slot alone decides. The closure
    /// reads it when the queue runs, so it calls whichever callback is stored then, and a second
    /// queued closure finds it empty.
    /// </summary>
    public static void ExecuteInterstitialCallback(bool result)
    {
        if (interstitalCallback == null) return;
        CallEventInMainThread(() =>
        {
            var callback = interstitalCallback;
            interstitalCallback = null;
            callback?.Invoke(result);
        });
    }

    // ---- rewarded video ----

    /// <summary>Asks for one rewarded video; the callback gets true after it was watched to its reward and closed.</summary>
    public static void ShowRewardBasedVideo(AdvertisingHandler.RewardedVideoCallback callback, bool showErrorMessage = true) =>
        ShowRewardBasedVideo(settings?.RewardedVideoType ?? AdvertisingModules.Disable, callback, showErrorMessage);

    public static void ShowRewardBasedVideo(AdvertisingModules module, AdvertisingHandler.RewardedVideoCallback callback, bool showErrorMessage = true)
    {
        if (!isModuleInitialized || settings == null)
        {
            // the start-up list lacks the ads module (or its settings): refuse instead of failing later
            Log.Warning(LOG_PREFIX + "rewarded video refused: the advertising layer is not initialised");
            // Called directly rather than queued, because in this state Init has added no executor
            // and a queued answer would not be delivered by it.
            callback(false);
            return;
        }
        // Number, callback and flag are set before the facade is asked, so an answer given during
        // that call already matches. Both lambdas capture the local number, not the static field,
        // which may have moved on by the time they run.
        int request = ++rewardedVideoRequest;
        rewardedVideoCallback = callback;
        waitingForRewardVideoCallback = true;
        var facade = Ostrada.Instance;
        if (facade == null)
        {
            Log.Warning(LOG_PREFIX + "rewarded video refused: the SDK facade does not exist");
            ExecuteRewardVideoCallback(false, request);
            return;
        }
        facade.showRewardedVideoAds(Ostrada.Placeholders.GamePlay, "Rewarded Ad",
            () => ExecuteRewardVideoCallback(true, request),
            () => ExecuteRewardVideoCallback(false, request));
    }

    public static void ShowRewardIntersVideo(AdvertisingHandler.RewardedInterstitialCallback callback, bool showErrorMessage = false) =>
        ShowRewardIntersVideo(settings?.RewardedIntersVideoType ?? AdvertisingModules.Disable, callback, showErrorMessage);

    public static void ShowRewardIntersVideo(AdvertisingModules module, AdvertisingHandler.RewardedInterstitialCallback callback, bool showErrorMessage = false)
    {
        int request = ++rewardedInterstitialRequest;
        rewardedInterstitialCallback = callback;
        waitingForRewardInterstitialCallback = true;
        var facade = Ostrada.Instance;
        // A missing facade and an unavailable advertisement end alike: false goes through the
        // queue, so the caller hears of it in an Update pass and not inside this call.
        if (facade == null || !facade.isRewardedInterestitialAvailble())
        {
            ExecuteRewardIntersCallback(false, request);
            return;
        }
        facade.showRVInter(Ostrada.Placeholders.GamePlay, "Rewarded Interstitial Ad",
            () =>
            {
                CountBreak();
                ExecuteRewardIntersCallback(true, request);
            },
            () => ExecuteRewardIntersCallback(true, request));
    }

    // ---- advertisement breaks ----

    public static IEnumerator AdBreakCoroutine(AdvertisingHandler.InterstitialCallback callback)
    {
        // The countdown comes first, and the settings are read only after it, so the type passed
        // on is the one in force when the advertisement is shown.
        yield return Countdown();
        ShowInterstitial(settings?.InterstitialType ?? AdvertisingModules.Disable, callback);
    }

    public static IEnumerator AdBreakCoroutineRvInter(AdvertisingHandler.RewardedInterstitialCallback callback)
    {
        yield return Countdown();
        ShowRewardIntersVideo(settings?.RewardedIntersVideoType ?? AdvertisingModules.Disable, callback, false);
    }

    /// <summary>The HUD's "4", "3", "2", "1", "0" over four seconds, then the panel hides.</summary>
    static IEnumerator Countdown()
    {
        var hud = UIController.GetPage<UIGame>();
        // Without a HUD page only the display is skipped; the four one-second waits still run, so
        // the break keeps its length.
        if (hud != null)
        {
            if (hud.adBreakCounterText != null) hud.adBreakCounterText.Value = "4";
            hud.gp_NativeAd?.SetActive(false);
            hud.DisableNativeAdPanel();
            hud.adBreakPanel?.SetActive(true);
        }
        int counter = 4;
        while (counter > 0)
        {
            yield return oneSecond;
            counter--;
            // The page can be destroyed during a wait, so it is checked again after each one. The
            // texts change to "3", "2", "1" and "0" after 1, 2, 3 and 4 seconds, and no wait
            // separates "0" from hiding the panel.
            if (hud.IsAlive() && hud!.adBreakCounterText != null) hud.adBreakCounterText.Value = CounterText(counter);
        }
        if (hud.IsAlive()) hud!.adBreakPanel?.SetActive(false);
    }

    /// <summary>
    /// The countdown reaches only 3 to 0, which are served by constant strings; other numbers are
    /// formatted independently of the system's culture.
    /// </summary>
    static string CounterText(int counter) => counter switch { 3 => "3", 2 => "2", 1 => "1", 0 => "0", _ => counter.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    public static void ShowInterstitial(AdvertisingModules module, AdvertisingHandler.InterstitialCallback callback)
    {
        interstitalCallback = callback;
        var facade = Ostrada.Instance;
        if (facade == null)
        {
            ExecuteInterstitialCallback(false);
            return;
        }
        // No callback is passed to the facade. The break is counted and true is queued as soon as
        // this call returns, so the caller hears of it in an Update pass.
        facade.ShowInterestitial(Ostrada.Placeholders.GamePlay, "Interstitial Ad", null);
        CountBreak();
        ExecuteInterstitialCallback(true);
    }

    /// <summary>One more break in the group of four; the native slot comes back with the first of each group.</summary>
    static void CountBreak()
    {
        interstitialCount++;
        // The count goes from 3 straight to 0, so from a fresh start the native slot is switched
        // on at breaks 1, 5 and 9. Countdown switches it off before every break, which leaves it
        // hidden after the other three of a group.
        if (interstitialCount > 3) interstitialCount = 0;
        if (interstitialCount == 1) UIController.GetPage<UIGame>()?.gp_NativeAd?.SetActive(true);
    }

    /// <summary>
    /// Replaces the stored moment instead of adding to it: 30 seconds set at time 1000 gives 1030,
    /// and set again at 1010 gives 1040.
    /// </summary>
    public static void SetInterstitialDelayTime(float seconds) => lastInterstitialTime = TimeUtils.GetCurrentUnixTimestamp() + seconds;
}
