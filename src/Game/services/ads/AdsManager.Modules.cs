/*
 * This part of AdsManager stores the consent answer, spaces out interstitials, and passes banner
 * and preload calls to the active modules. Calls without a type take it from the settings, and
 * Module then finds the handler; where there is none, nothing happens or the answer is false.
 * Modules and the dummy canvas report back through the Raise methods, which invoke the public
 * events. Pacing rests on one shared timestamp, lastInterstitialTime, and Reset returns the whole
 * static state to its starting values.
 */
using System.Collections;
using Engine;

namespace Halvorn;

// Consent, pacing and the local modules' banners and preloading.
public static partial class AdsManager
{
    // ---- consent ----

    public static void SetGDPR(bool state)
    {
        // The answer is stored before any module hears of it, so GetGDPRState already returns the
        // new value while the modules are updated or started below.
        Prefs.SetInt(GDPR_PREFS_KEY, state ? 1 : 0);
        foreach (var pair in advertisingActiveModules)
        {
            // A running module is given the answer directly; one that has not been initialised is
            // started now instead.
            if (pair.Value.IsInitialized) pair.Value.SetGDPR(state);
            else InitModule(pair.Key);
        }
    }

    /// <summary>
    /// A missing answer reads as false, just like a refusal; IsGDPRStateExist tells the two apart.
    /// </summary>
    public static bool GetGDPRState() => Prefs.GetInt(GDPR_PREFS_KEY, 0) == 1;
    public static bool IsGDPRStateExist() => Prefs.HasKey(GDPR_PREFS_KEY);
    public static bool IsIDFADetermined() => true;

    // ---- pacing ----

    public static void ResetInterstitialDelayTime()
    {
        // The field holds the earliest time for the next interstitial rather than the time of the
        // last one: at timestamp 1000 with a delay of 30 it becomes 1030. Without settings it
        // stays unchanged.
        if (settings != null) lastInterstitialTime = TimeUtils.GetCurrentUnixTimestamp() + settings.InterstitialShowingDelay;
    }

    public static bool CheckInterstitialTime()
    {
        double now = TimeUtils.GetCurrentUnixTimestamp();
        SystemLog("Interstitial Time: " + lastInterstitialTime + "; Time: " + now);
        // The comparison is strict: with 1030 stored, 1030 is still refused and anything later
        // passes. After Reset the stored value is 0, so the check passes until a delay is set.
        return lastInterstitialTime < now;
    }

    public static bool CheckExtraInterstitialCondition() => CheckConditions(ExtraInterstitialReadyConditions, "Extra condition interstitial state: ");
    public static bool CheckExtraBannerCondition() => CheckConditions(ExtraBannerReadyConditions, "Extra condition banner state: ");

    static bool CheckConditions(IsAdsReadyCallback? conditions, string what)
    {
        // With no conditions attached, showing is allowed and nothing is logged.
        if (conditions == null) return true;
        bool state = true;
        // Calling a combined delegate returns only the last handler's result, so each one is
        // called separately and a single false decides. Handlers after the first false are not
        // called, so they should not rely on being run.
        foreach (var d in conditions.GetInvocationList())
        {
            if (!((IsAdsReadyCallback)d)())
            {
                state = false;
                break;
            }
        }
        SystemLog(what + state);
        return state;
    }

    /// <summary>
    /// These handlers restart the wait. Doing so on hiding as well as on display makes the delay
    /// count from the close, so watching time does not use it up; rewarded videos push the next
    /// interstitial back too.
    /// </summary>
    static void OnInterstitialDisplayed() => ResetInterstitialDelayTime();
    static void OnInterstitialHidden() => ResetInterstitialDelayTime();
    static void OnRewardedAdHidden() => ResetInterstitialDelayTime();
    static void OnRewardedAdReceivedReward() => ResetInterstitialDelayTime();

    // ---- module events, raised by the modules ----

    internal static void RaiseInterstitialDisplayed() => OnInterstitialDisplayedEvent?.Invoke();
    /// <summary>
    /// As with the other Raise methods, nothing happens when nobody has subscribed. The dummy
    /// canvas calls this one after hiding its panel.
    /// </summary>
    internal static void RaiseInterstitialHidden() => OnInterstitialHiddenEvent?.Invoke();
    internal static void RaiseRewardedAdHidden() => OnRewardedAdHiddenEvent?.Invoke();
    internal static void RaiseRewardedAdReceivedReward() => OnRewardedAdReceivedRewardEvent?.Invoke();
    internal static void RaiseInterstitialLoaded() => OnInterstitialLoadedEvent?.Invoke();
    internal static void RaiseRewardedAdLoaded() => OnRewardedAdLoadedEvent?.Invoke();
    internal static void RaiseRewardedAdDisplayed() => OnRewardedAdDisplayedEvent?.Invoke();
    internal static void RaiseRewardedIntersAdLoaded() => OnRewardedIntersAdLoadedEvent?.Invoke();
    internal static void RaiseRewardedIntersAdDisplayed() => OnRewardedIntersAdDisplayedEvent?.Invoke();
    internal static void RaiseRewardedIntersAdHidden() => OnRewardedIntersAdHiddenEvent?.Invoke();

    // ---- banners and preloading through the local modules ----

    static AdvertisingHandler? Module(AdvertisingModules type) => advertisingActiveModules.TryGetValue(type, out var m) ? m : null;

    /// <summary>
    /// Null settings turn into Disable, so a call made before the settings are set does not throw.
    /// The other calls without a type do the same.
    /// </summary>
    public static void ShowBanner() => ShowBanner(settings?.BannerType ?? AdvertisingModules.Disable);
    public static void ShowBanner(AdvertisingModules type)
    {
        var module = Module(type);
        // The extra conditions are asked only when a module exists, and only for showing; hiding
        // and destroying go ahead without them.
        if (module != null && CheckExtraBannerCondition()) module.ShowBanner();
    }

    public static void HideBanner() => HideBanner(settings?.BannerType ?? AdvertisingModules.Disable);
    public static void HideBanner(AdvertisingModules type) => Module(type)?.HideBanner();

    public static void DestroyBanner() => DestroyBanner(settings?.BannerType ?? AdvertisingModules.Disable);
    public static void DestroyBanner(AdvertisingModules type) => Module(type)?.DestroyBanner();

    public static void RequestInterstitial() => RequestInterstitial(settings?.InterstitialType ?? AdvertisingModules.Disable);
    public static void RequestInterstitial(AdvertisingModules type)
    {
        var module = Module(type);
        // A request is skipped while an interstitial is already loaded, so callers may ask
        // repeatedly without replacing it. The rewarded requests below follow the same rule.
        if (module != null && !module.IsInterstitialLoaded()) module.RequestInterstitial();
    }

    public static bool IsInterstitialLoaded() => IsInterstitialLoaded(settings?.InterstitialType ?? AdvertisingModules.Disable);
    /// <summary>
    /// No active module counts as not loaded, so callers need no separate check for a missing one.
    /// </summary>
    public static bool IsInterstitialLoaded(AdvertisingModules type) => Module(type)?.IsInterstitialLoaded() ?? false;

    public static void RequestRewardBasedVideo() => RequestRewardBasedVideo(settings?.RewardedVideoType ?? AdvertisingModules.Disable);
    public static void RequestRewardBasedVideo(AdvertisingModules type)
    {
        var module = Module(type);
        if (module != null && !module.IsRewardedVideoLoaded()) module.RequestRewardedVideo();
    }

    public static bool IsRewardBasedVideoLoaded() => IsRewardBasedVideoLoaded(settings?.RewardedVideoType ?? AdvertisingModules.Disable);
    public static bool IsRewardBasedVideoLoaded(AdvertisingModules type) => Module(type)?.IsRewardedVideoLoaded() ?? false;

    public static void RequestRewardIntersVideo() => RequestRewardIntersVideo(settings?.RewardedIntersVideoType ?? AdvertisingModules.Disable);
    public static void RequestRewardIntersVideo(AdvertisingModules type)
    {
        var module = Module(type);
        if (module != null && !module.IsRewardedInterstitialVideoLoaded()) module.RequestRewardedInterstitialVideo();
    }

    public static bool IsRewardIntersBasedVideoLoaded() => IsRewardIntersBasedVideoLoaded(settings?.RewardedIntersVideoType ?? AdvertisingModules.Disable);
    public static bool IsRewardIntersBasedVideoLoaded(AdvertisingModules type) => Module(type)?.IsRewardedInterstitialVideoLoaded() ?? false;

    /// <summary>
    /// Returns at once; the banner appears at the earliest a frame later, and no result is reported
    /// to the caller.
    /// </summary>
    public static void ShowSmartBanner() => Tween.InvokeCoroutine(DisplaySmartBanner());

    static IEnumerator DisplaySmartBanner()
    {
        // One frame is left for Ostrada.Instance to appear. If it is still null, there is one more
        // wait of 0.3 seconds and a second look, after which the coroutine ends without a banner.
        yield return null;
        if (Ostrada.Instance == null)
        {
            yield return new WaitForSecondsRealtime(0.3f);
            if (Ostrada.Instance == null) yield break;
        }
        Ostrada.Instance!.ShowBanner(Ostrada.Placeholders.GamePlay, "Game Banner");
    }

    public static void ShowErrorMessage() => Ostrada.ShowToast("Network error. Please try again later");

    static void Reset()
    {
        settings = null;
        dummyCanvasPrefab = null;
        isModuleInitialized = false;
        // The module list is built anew and the active table emptied, so no handler from the
        // previous run can be found through Module.
        advertisingModules = CreateModules();
        advertisingActiveModules.Clear();
        // Clearing the events drops their subscribers, so whoever needs them must subscribe again
        // after a reset. The same goes for the extra conditions, which then count as met.
        OnBannerAdLoadedEvent = OnBannerAdLoadFailedEvent = OnBannerAdClickedEvent = null;
        OnInterstitialLoadedEvent = OnInterstitialLoadFailedEvent = OnInterstitialHiddenEvent = OnInterstitialDisplayedEvent = OnInterstitialClickedEvent = null;
        OnRewardedIntersAdLoadedEvent = OnRewardedIntersAdLoadFailedEvent = OnRewardedIntersAdDisplayedEvent = OnRewardedIntersAdHiddenEvent = OnRewardedIntersAdClickedEvent = OnRewardedIntersAdReceivedRewardEvent = null;
        OnRewardedAdLoadedEvent = OnRewardedAdLoadFailedEvent = OnRewardedAdDisplayedEvent = OnRewardedAdHiddenEvent = OnRewardedAdClickedEvent = OnRewardedAdReceivedRewardEvent = null;
        OnAdsModuleInitializedEvent = null;
        ExtraInterstitialReadyConditions = ExtraBannerReadyConditions = null;
        lastInterstitialTime = 0;
        // Pending callbacks are dropped without being called, and the waiting flags and request
        // numbers are cleared with them so that no old result is still expected.
        rewardedVideoCallback = null;
        rewardedInterstitialCallback = null;
        interstitalCallback = null;
        waitingForRewardVideoCallback = waitingForRewardInterstitialCallback = false;
        rewardedVideoRequest = rewardedInterstitialRequest = 0;
        // The queue and its counter are cleared together, so the count matches the empty list.
        mainThreadEvents.Clear();
        mainThreadEventsCount = 0;
        isFirstAdLoaded = false;
        initAttemps = 0;
        // This only forgets the reference; the coroutine is not stopped here.
        loadingCoroutine = null;
        interstitialCount = 0;
        adTimer = 0;
        adPickedMoneyCount = 0;
    }
}
