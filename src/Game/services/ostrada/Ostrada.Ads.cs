/*
 * Gives the game its calls for showing and hiding advertisements, along with toasts, analytics
 * forwards, the rating prompt and an ad-break timer. A show call runs through early returns and
 * then picks a network's manager, mostly from the JSON placeholder section, where Network 2 means
 * Admob. Banners are refused quietly when offline, while interstitials and rewarded formats go
 * through checkForNoInternetDialog, which can raise the blocking dialog. The flags and placement
 * fields are shared with the rest of the class: initAdsSDKs sets the initialised flags read here
 * and replays a banner that was asked for too early. Exceptions in the show calls are caught and
 * logged, so they do not reach the game code.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Halvorn;

// The facade's advertisement and service operations: each checks its gates in a fixed order,
// records the caller's placement for the managers' events, then hands over to the format's manager.
public partial class Ostrada
{
    static string? toastText;
    /// <summary>
    /// End time in real seconds since start-up, so the slowed time scale of the no-internet dialog
    /// does not keep a toast up longer.
    /// </summary>
    static float toastUntil;
    public const float TOAST_SECONDS = 2.5f;

    Routine? adBreakRoutine;
    SimpleCallback? adBreakCallBack;

    /// <summary>The short system message on screen, or null.</summary>
    public static string? Toast => toastText != null && Time.RealtimeSinceStartup < toastUntil ? toastText : null;

    /// <summary>
    /// A new toast replaces the current one and restarts the time: shown at 10.0 s, it is gone from
    /// 12.5 s on, because Toast compares with a strict less-than.
    /// </summary>
    public static void ShowToast(string text)
    {
        toastText = text;
        toastUntil = Time.RealtimeSinceStartup + TOAST_SECONDS;
        Log.Info("Toast: " + text);
    }

    public void _ShowAndroidToastMessage(string text) => ShowToast(text);

    bool PoorDevice => FirebaseManager.Instance.isQualityPoorAndStopSDK;

    /// <summary>
    /// The initialisation gate. On the device the request ended the application; here it is refused
    /// with the same log line and the caller carries on.
    /// </summary>
    bool InitialisedOrRefuse()
    {
        if (AdsSDKInitialized) return true;
        log("!!!!SDK is not Initialized. Make sure you have called init funtion.!!!");
        return false;
    }

    // ---- banners (the banner managers answer them) ----

    public void ShowBanner(Placeholders placement, string subPlacement, bool expandable = false) =>
        ShowBanner(placement, subPlacement, AdmobBanners.CurrentSize, AdmobBanners.CurrentPosition, MaxBanners.CurrentPosition, expandable);

    /// <summary>
    /// Takes a position for both networks because the choice between them is made only at the end,
    /// from the JSON section; the position for the other network is then ignored.
    /// </summary>
    public void ShowBanner(Placeholders placement, string subPlacement, AdSize size, AdmobAdPosition network2Position, MaxBannerPosition network1Position, bool expandable)
    {
        try
        {
            if (!isAdsShow) return;
            if (!checkForInternetOnly()) { log("No Internet to Show Banner Ads"); return; }
            if (PoorDevice) return;
            // Recorded before the initialisation gate on purpose: a call that comes too early only
            // sets bannerCalledBeforeInit, and initAdsSDKs later repeats it from these three
            // fields.
            banner_subPlaceholder = subPlacement;
            Placeholder_Banner = placement;
            mBannerExpandable = expandable;
            if (!AdsSDKInitialized) { bannerCalledBeforeInit = true; return; }
            var banners = PlaceholderReader.Instance.getPlceHolderObj(PlaceholderReader.SimpleBannerPlaceHolder)?.SimpleBanner;
            if (banners == null) { log("Banners Json Object is Null. Check JSON"); return; }
            if (!banners.Enabled) { log("Banners are Disabled from Json"); return; }
            // StartFromSession is the first session that may show banners: with 3, sessions 1 and
            // 2 stop here and session 3 passes.
            if (SDKsessionNumber < banners.StartFromSession)
            {
                log("Banners Cannot be Shown Due to Session Number." + banners.StartFromSession + "/" + SDKsessionNumber);
                return;
            }
            if (banners.Network == 2) AdmobBanners.Instance?.ShowBanner(size, network2Position, expandable, banners.Adaptive);
            else MaxBanners.Instance?.ShowBanner(network1Position, banners.Adaptive);
        }
        catch (Exception e) { log("Exception While Showing Banner " + e.Message); }
    }

    /// <summary>
    /// The current positions live on the manager instances, so BottomLeft stands in when a manager
    /// does not exist.
    /// </summary>
    public void showBigBanner(Placeholders placement, string subPlacement) =>
        showBigBanner(placement, subPlacement, AdmobBanners.Instance?.CurrentBigBannerPosition ?? AdmobAdPosition.BottomLeft,
            MaxBanners.Instance?.CurrentBigBannerPosition ?? MaxBannerPosition.BottomLeft);

    public void showBigBanner(Placeholders placement, string subPlacement, AdmobAdPosition network2Position, MaxBannerPosition network1Position)
    {
        try
        {
            if (!isAdsShow) return;
            if (!checkForInternetOnly()) { log("No Internet to Show MRect Banner Ads"); return; }
            if (PoorDevice) return;
            Bigbanner_subPlaceholder = subPlacement;
            Placeholder_BigBanner = placement;
            // Unlike a simple banner, a big banner asked for before initialisation is refused and
            // not remembered, so the caller has to ask again.
            if (!InitialisedOrRefuse()) return;
            var medRect = PlaceholderReader.Instance.getPlceHolderObj(PlaceholderReader.MrectPlaceHolder)?.MedRect;
            if (medRect == null) { log("MedRect Json Object is Null. Check JSON"); return; }
            if (!medRect.Enabled) { log("MedRect are Disabled from Json"); return; }
            if (SDKsessionNumber < medRect.StartFromSession) { log("MedRect Cannot be Shown Due to Session Number."); return; }
            // The network comes from the facade's flag, which Start sets to true, and not from the
            // JSON section as it does for simple banners.
            if (SDKisBigBannerAdmob) AdmobBanners.Instance?.showBigBanner(network2Position);
            else MaxBanners.Instance?.showBigBanner(network1Position);
        }
        catch (Exception e) { log("Exception While Showing BigBanner " + e.Message); }
    }

    /// <summary>
    /// Both managers are told, so the caller need not know which network is showing. The flags
    /// record the hide request even when neither manager exists.
    /// </summary>
    public void hideBanner()
    {
        AdmobBanners.Instance?.hideBanner();
        MaxBanners.Instance?.hideBanner();
        bannerBeingShown = false;
        bannerHideCallSent = true;
    }

    public void hideBigBanner()
    {
        AdmobBanners.Instance?.hideBigBanner();
        MaxBanners.Instance?.hideBigBanner();
        BigbannerBeingShown = false;
        bigBannerHideCallSent = true;
    }

    // ---- interstitials ----

    public bool ShowInterestitial(Placeholders placement, string subPlacement, SimpleCallback? closed)
    {
        try
        {
            if (!isAdsShow) return false;
            // With the no-internet check off this passes even when offline, and the request goes
            // on to the manager. With it on, the blocking dialog appears and the call returns
            // false.
            if (!checkForNoInternetDialog()) { log("No Internet to Show Inter Ads"); return false; }
            if (PoorDevice) return false;
            Inter_subPlaceholder = subPlacement;
            Placeholder_Inter = placement;
            log("Trying to show ad for " + placement);
            if (!InitialisedOrRefuse()) return false;
            var manager = InterestitialsManager.Instance;
            // The result tells the caller whether the manager took the request. When any gate
            // returns false, this method has not called closed, so the caller must carry on by
            // itself.
            return manager != null && manager.ShowInterestitial(closed);
        }
        catch (Exception e)
        {
            log("Exception While Showing Inter " + e.Message);
            return false;
        }
    }

    public bool isInterestitialAvailable(Placeholders placement, bool loadNew) =>
        InterestitialsManager.Instance?.isInterestitialReadyToShow(placement, loadNew) ?? false;

    /// <summary>More than <see cref="adTimerInter"/> seconds since the last advertisement.</summary>
    public bool canShowInterBecauseOfTimeCheck
    {
        get
        {
            double elapsed = (Now - lastAdShownTime).TotalSeconds;
            // Strictly more than the limit: with adTimerInter at 30, exactly 30 seconds still
            // answers false. Start sets the limit to 0, so any time elapsed since lastAdShownTime
            // is enough until it is changed.
            bool result = elapsed > adTimerInter;
            log("LastAdShow Time: " + elapsed.ToString(CultureInfo.InvariantCulture) + "/" + adTimerInter + " So Returning: " + result);
            return result;
        }
    }

    // ---- rewarded formats ----

    public void showRewardedVideoAds(Placeholders placement, string subPlacement, SimpleCallback? completed, SimpleCallback? failed)
    {
        try
        {
            // The rewarded calls do not test isAdsShow, so switching that flag off stops banners
            // and interstitials but leaves rewarded videos working.
            RV_subPlaceholder = subPlacement;
            Placeholder_RV = placement;
            log("Trying to show ad for " + placement);
            if (!RewardedGatesPass(failed, "Rewarded Videos are Not Available. Check your Internet Connection.")) return;
            var manager = RVManager.Instance;
            if (manager == null)
            {
                log("RV MANAGER IS NULL.");
                failed?.Invoke();
                return;
            }
            // Both callbacks are handed to the manager; a false answer adds only the toast here.
            if (!manager.showRewardedVideoAds(completed, failed))
                _ShowAndroidToastMessage("Rewarded Videos are Not Available. Check your internet connection.");
        }
        catch (Exception e) { log("Exception While Showing RVs " + e.Message); }
    }

    public void showRVInter(Placeholders placement, string subPlacement, SimpleCallback? completed, SimpleCallback? failed)
    {
        try
        {
            RVInter_subPlaceholder = subPlacement;
            Placeholder_RVInter = placement;
            if (!RewardedGatesPass(failed, "Rewarded Videos are Not Available. Check your internet connection.")) return;
            var section = PlaceholderReader.Instance.getPlceHolderObj(PlaceholderReader.RVInterPlaceholder)?.RVInter;
            if (section == null || !section.Enabled)
            {
                log("Rewarded Inters are Nor Admob or They are Not Enabled.");
                return;
            }
            // Network 2 has its own rewarded interstitial manager. Any other value falls through
            // to an ordinary rewarded video, which runs the gates again and records the same
            // placement in the RV fields as well.
            if (section.Network == 2)
            {
                var manager = AdmobRVInter.Instance;
                if (manager == null || !manager.showAdmobRVInter(placement, completed, failed))
                    _ShowAndroidToastMessage("Rewarded Videos are Not Available. Check your Internet Connection.");
                return;
            }
            showRewardedVideoAds(placement, RVInter_subPlaceholder, completed, failed);
        }
        catch (Exception e) { log("Exception While Showing RV Inter " + e.Message); }
    }

    /// <summary>The gates of the rewarded formats: initialisation (refused with a false report), the poor-device stop, the no-internet check (with its toast).</summary>
    bool RewardedGatesPass(SimpleCallback? failed, string offlineToast)
    {
        // Tests SDKInitCallSent, which initAdsSDKs sets together with AdsSDKInitialized;
        // InitialisedOrRefuse is called just for its log line. This is the one gate that calls
        // failed: a poor device or a refused offline request returns false without it.
        if (!SDKInitCallSent)
        {
            InitialisedOrRefuse();
            failed?.Invoke();
            return false;
        }
        if (PoorDevice) return false;
        if (checkForNoInternetDialog()) return true;
        _ShowAndroidToastMessage(offlineToast);
        return false;
    }

    public bool isRewardedVideoAvailable(Placeholders placement, bool loadNew) =>
        RVManager.Instance?.isRewardedVideoAdAvailable(placement, loadNew) ?? false;

    public bool isRewardedInterestitialAvailble() => AdmobRVInter.Instance?.isRewardedIntertitialAvailable() ?? false;

    public bool canShowDoubleBanners() => DoubleBannerAds;

    public void enabelRVInterAds() => RVInterObj?.SetActive(true);

    public bool getShowMultipleOpenAds()
    {
        var openAds = PlaceholderReader.Instance.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder)?.OpenAd;
        // Without a section the answer is false, so missing configuration behaves like resume
        // advertisements switched off.
        if (openAds == null) { log("OpenAd Json Object is Null. Check JSON"); return false; }
        if (!openAds.ShowOnResume) log("OpenAds are Disabled on Resume from Json");
        return openAds.ShowOnResume;
    }

    // ---- analytics forwards ----

    public static void logEvent(string name) => FirebaseManager.Instance.logEvent(name.Replace(' ', '_'));
    public static void logEventWithIntValueParameter(string name, string parameter, int value) => FirebaseManager.Instance.logEventWithIntValueParameter(name, parameter, value);
    public static void logEventWithStringValueParameter(string name, string parameter, string value) => FirebaseManager.Instance.LogEventWithStringValueParameter(name, parameter, value);

    public static void logLevelProgression(FirebaseManager.LevelStatus status, FirebaseManager.LevelType type, int level, FirebaseManager.LevelFailReason reason) =>
        FirebaseManager.Instance.logLevelProgression(status, type, level, reason);
    public static void logPowerUpUsage(FirebaseManager.PowerUpNames standardName, string gameName) => FirebaseManager.Instance.logPowerUpUsage(standardName, gameName);
    public static long getRemoteLong(string key, long fallback) => FirebaseManager.Instance.GetRemoteLong(key, fallback);
    public static bool getRemoteValuebool(string key, bool fallback) => FirebaseManager.Instance.GetRemoteValueBool(key, fallback);
    public static double getValueDouble(string key, double fallback) => FirebaseManager.Instance.GetRemoteValueDouble(key, fallback);
    public static string getValueString(string key, string fallback) => FirebaseManager.Instance.GetRemoteValueString(key, fallback);

    /// <summary>
    /// Either argument may be null or empty and is then skipped, so a message can be logged without
    /// an exception and the reverse.
    /// </summary>
    public static void LogException(Exception? failure, string? text)
    {
        if (!string.IsNullOrEmpty(text)) log("Exception Helper Message: " + text);
        if (failure != null) log("Exception: " + failure.Message);
    }

    // ---- review ----

    public void openReviewDialogByGoogle() => flg_openGoogleReviewDialog = true;
    /// <summary>
    /// Zero, also the default when nothing is stored, means not reviewed yet; any other value makes
    /// ShowRateUsDialog refuse.
    /// </summary>
    public static void setUserReviewValue(int value) => Prefs.SetInt("userhasreviewed", value);
    public static int getUserReviewValue() => Prefs.GetInt("userhasreviewed", 0);

    public bool ShowRateUsDialog(int currentLevel)
    {
        if (PoorDevice) return false;
        // The pattern fails for a missing manager as well as for a disabled one, so review is not
        // null below this line.
        if (GooglePlayReviewManager.Instance is not { EnableInAppReview: true } review) { log("Review System is Disabled."); return false; }
        log("Review System is Enabled. Starting Review Logic.");
        if (getUserReviewValue() != 0) { log("Cannot Show Review, Already done by User."); return false; }
        // The level must match exactly: with UserReviewLevelNo at 3, level 4 does not prompt, even
        // if level 3 was never reported.
        if (currentLevel == UserReviewLevelNo)
        {
            log("Level Matched.Trying to Show Rating Dialog");
            if (byPassCutomRateUsDialog) review.ShowRateUsDialog();
            else RateUsDialog?.SetActive(true);
            return true;
        }
        log("Level Not Matched.Rating Dialog will not be shown." + currentLevel + "/" + UserReviewLevelNo);
        return false;
    }

    // ---- dormant operations ----

    public void setSDKInitCallback(SimpleCallback callback) => SDKInitSuccessCallback = callback;
    public bool isSDKInitialized() => AdsSDKInitialized;

    public void setAdBreakCallBack(SimpleCallback callback, bool runOnlyOnce)
    {
        if (!EnableAdBreak)
        {
            log("AdBreak is Disabled..Make sure it is enabled.");
            return;
        }
        // Stopping the earlier routine before starting the new one keeps a single timer alive. The
        // callback sits in a field that the routine reads on each round.
        adBreakCallBack = callback;
        StopRoutine(adBreakRoutine);
        adBreakRoutine = StartRoutine(AdBreakTimerRoutine(runOnlyOnce));
        log("AdBreak Started");
    }

    IEnumerator AdBreakTimerRoutine(bool runOnlyOnce)
    {
        do
        {
            // AdBreakTimer is read anew each round, so a changed value applies from the next wait.
            // With runOnlyOnce false the loop has no exit of its own and runs until
            // stopAdBreakLogic or a new setAdBreakCallBack stops it.
            yield return new WaitForSeconds(AdBreakTimer);
            adBreakCallBack?.Invoke();
            if (!runOnlyOnce) log("AdBreak Timer Restarted.");
        }
        while (!runOnlyOnce);
        log("AdBreak Set to Run Only Once.");
        // Clearing the handle lets stopAdBreakLogic see that a finished one-time timer has nothing
        // left to stop.
        adBreakRoutine = null;
    }

    public void stopAdBreakLogic()
    {
        if (adBreakRoutine == null)
        {
            log("AdBreak Coroutine is Null so there is nothing to Stop.");
            return;
        }
        StopRoutine(adBreakRoutine);
        adBreakRoutine = null;
        log("AdBreak Coroutine Stopped.");
    }
}
