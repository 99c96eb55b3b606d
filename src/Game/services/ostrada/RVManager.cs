/*
 * Requests rewarded videos from the networks that PlaceholderReader finds in use, keeps one loaded
 * video per network, and shows the one that the current placement's section names. The load
 * handlers wire each video's events to logging, revenue tracking and the facade's app-open pause,
 * and closing a video requests the next. Both networks share one stored callback and one completed
 * flag, so the state describes a single showing at a time. The facade must be initialised and its
 * Placeholder_RV set before showRewardedVideoAds is called, because the placement is read from
 * there.
 */
using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// Loads and shows rewarded videos from both networks. The completed callback runs once, after a
/// video was watched to its reward and closed; the failed callback runs at once when the placement's
/// network has no video ready. A video closed early or failing to open calls neither.
/// </summary>
public sealed class RVManager : Component
{
    static RVManager? instance;

    SimpleCallback? rewardedVideoAdCallbackAction;
    bool rewardedVideoAdisCompleted;
    /// <summary>
    /// Set by network 2's Closed handler and consumed by the next Update, which then settles the
    /// reward. Network 1 does not use it: OnMaxHidden settles at once.
    /// </summary>
    bool rewardedVideoAdClosed;
    int retryAttempt;
    double retryDelay;
    LocalAd? rewardedVideoAd;
    // network 1's loaded video
    LocalAd? maxAd;

    static RVManager() => Runtime.Resetting += () => instance = null;

    public static RVManager? Instance => instance.IsAlive() ? instance : instance = GameObject.FindObjectOfType<RVManager>(true);

    public int RetryAttempt => retryAttempt;
    public double RetryDelay => retryDelay;
    public bool IsMaxReady => maxAd != null && maxAd.CanShowAd();
    public bool IsAdmobReady => rewardedVideoAd != null && rewardedVideoAd.CanShowAd();

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    static FirebaseManager Analytics => FirebaseManager.Instance;
    static Ostrada? Facade => Ostrada.Instance;

    /// <summary>
    /// Reports under the placement the facade holds when the event happens, which may differ from
    /// the one held when the video was requested.
    /// </summary>
    void Event(FirebaseManager.AdStatus status, bool admob, AdRevenue? value)
    {
        var f = Facade;
        if (f == null) return;
        if (admob) Analytics.logAdmobData(status, FirebaseManager.AdFormats.RewardedVideo, f.Placeholder_RV, f.RV_subPlaceholder, value);
        else Analytics.logMaxAdData(status, FirebaseManager.AdFormats.RewardedVideo, f.Placeholder_RV, f.RV_subPlaceholder, value);
    }

    /// <summary>
    /// One call requests a video from each network in use, whichever placement asked. It relies on
    /// the switches computed by TraverseRoot, so before a configuration is read it requests
    /// nothing.
    /// </summary>
    public void loadRewardedVideoAds()
    {
        if (Analytics.isQualityPoorAndStopSDK) return;
        var facade = Facade;
        if (facade == null) return;
        Ostrada.log("Loading Rewarded Ads.");
        var reader = PlaceholderReader.Instance;
        if (reader.areRewardedAdmob)
        {
            Event(FirebaseManager.AdStatus.AdRequest, true, null);
            // The old video is released before the request, so IsAdmobReady stays false until
            // OnAdmobLoaded stores a new one.
            rewardedVideoAd?.Destroy();
            rewardedVideoAd = null;
            LocalAdNetwork.Network2.Load(LocalAdFormat.Rewarded, facade.AdmobRVideoID, OnAdmobLoaded);
        }
        if (reader.areRewardedMax)
        {
            Event(FirebaseManager.AdStatus.AdRequest, false, null);
            LocalAdNetwork.Network1.Load(LocalAdFormat.Rewarded, facade.ApplovoinRewardedVideoUnitID, OnMaxLoaded);
        }
    }

    void OnAdmobLoaded(LocalAd? ad, string? error)
    {
        if (ad == null)
        {
            Ostrada.log("HandleRewardedAdFailedToLoad event received with message: " + error);
            return;
        }
        Ostrada.log("HandleRewardedVideoAdLoaded event received with Network Admob.");
        rewardedVideoAd = ad;
        ad.Opened += _ => Ostrada.log("HandleRewardedAdOpening event received for RV");
        ad.ImpressionRecorded += _ => Ostrada.log("HandleRewardedVideoAdImpressionRecorded event received");
        ad.FailedToShow += (_, why) => Ostrada.log("HandleRewardedAdFailedToShow event received with message: " + why);
        ad.Clicked += _ =>
        {
            Ostrada.log("HandleRewardedVideoAdClicked event received");
            Event(FirebaseManager.AdStatus.AdClick, true, null);
        };
        ad.Paid += (_, value) =>
        {
            Ostrada.log("Admob Ad Paid.");
            var f = Facade;
            // The showing flag is raised by the paid event, not by the opening, and lowered when
            // the video closes.
            if (f != null) { f.lastAdShownTime = Ostrada.Now; f.AdShowingAtTheMoment = true; }
            Ostrada.logEvent("AdMob_Rewarded_Called");
            Event(FirebaseManager.AdStatus.AdPaid, true, value);
            Ostrada_AppsFlyer.Instance.trackAdmobRevenue(value, FirebaseManager.AdFormats.RewardedVideo);
        };
        // Only marks the closing; the caller's callback waits for Update. The reload here already
        // drops the closed video, so the callback must not count on it.
        ad.Closed += _ =>
        {
            Ostrada.log("HandleRewardedVideoAdClosed event received");
            var f = Facade;
            if (f != null) f.lastAdShownTime = Ostrada.Now;
            loadRewardedVideoAds();
            if (f != null) f.AdShowingAtTheMoment = false;
            rewardedVideoAdClosed = true;
            f?.enableOpenAdsWhichWereTemporarilyPaused();
        };
    }

    void OnMaxLoaded(LocalAd? ad, string? error)
    {
        if (ad == null)
        {
            Ostrada.log("HandleRewardedAdFailedToLoad event received");
            retryAttempt++;
            // The wait doubles with each failure up to a ceiling: the first gives 2 seconds, the
            // third 8, the sixth and later 64. The retry runs loadRewardedVideoAds, so it requests
            // network 2 as well if that is in use.
            retryDelay = Math.Pow(2, Math.Min(6, retryAttempt));
            StartRoutine(LoadAfter((float)retryDelay));
            return;
        }
        Ostrada.log("HandleRewardedVideoAdLoaded event received with Network:" + ad.Network.Name);
        maxAd = ad;
        ad.Rewarded += _ => rewardedVideoAdisCompleted = true;
        ad.Closed += _ => OnMaxHidden();
        ad.FailedToShow += (_, why) =>
        {
            // Lifts the pause that showRewardedVideoAds set just before Show.
            Facade?.enableOpenAdsWhichWereTemporarilyPaused();
            Ostrada.log("OnRewardedAdFailedToDisplayEvent");
        };
        // The click event brings no revenue value, so it is asked from the network by format and
        // unit.
        ad.Clicked += _ => Event(FirebaseManager.AdStatus.AdClick, false, ad.Network.RevenueOf(ad.Format, ad.UnitId));
        ad.Paid += (_, value) =>
        {
            if (Analytics.isFirebaseOkToUse) Analytics.logImpression(value);
            var f = Facade;
            if (f != null) { f.lastAdShownTime = Ostrada.Now; f.AdShowingAtTheMoment = true; }
            Ostrada_AppsFlyer.Instance.trackMaxRevenue(value, FirebaseManager.AdFormats.RewardedVideo);
            Event(FirebaseManager.AdStatus.AdPaid, false, value);
            Ostrada.logEvent("Max_Rewarded_Called");
        };
    }

    IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        loadRewardedVideoAds();
    }

    void OnMaxHidden()
    {
        Ostrada.log("HandleRewardedVideoAdClosed event received");
        var f = Facade;
        if (f != null) f.lastAdShownTime = Ostrada.Now;
        // Cleared before the reload so that IsMaxReady is false until the next video arrives.
        maxAd = null;
        loadRewardedVideoAds();
        if (f != null) f.AdShowingAtTheMoment = false;
        if (rewardedVideoAdCallbackAction != null && rewardedVideoAdisCompleted)
        {
            rewardedVideoAdisCompleted = false;
            var callback = rewardedVideoAdCallbackAction;
            // The field is emptied before the call, so a callback that shows another video can
            // store its own without it being wiped afterwards.
            rewardedVideoAdCallbackAction = null;
            callback();
        }
        f?.enableOpenAdsWhichWereTemporarilyPaused();
    }

    protected override void Update()
    {
        if (!rewardedVideoAdClosed) return;
        rewardedVideoAdClosed = false;
        if (rewardedVideoAdCallbackAction != null && rewardedVideoAdisCompleted)
        {
            rewardedVideoAdisCompleted = false;
            var callback = rewardedVideoAdCallbackAction;
            rewardedVideoAdCallbackAction = null;
            callback();
        }
        else Ostrada.log("Rewarded Video Ad is not completed or callback is Null.");
    }

    /// <summary>
    /// Answers for the moment of the call: with loadNewRV a missing video is requested, yet the
    /// result is still false, so callers must ask again later. A network number other than 2 is
    /// treated as network 1.
    /// </summary>
    public bool isRewardedVideoAdAvailable(Ostrada.Placeholders placement, bool loadNewRV)
    {
        var rv = Section(placement);
        if (rv == null) return false;
        if (rv.Network == 2)
        {
            if (IsAdmobReady) return true;
            if (loadNewRV)
            {
                loadRewardedVideoAds();
                Ostrada.log("Admob RewardedAd is Null");
            }
            return false;
        }
        if (IsMaxReady) return true;
        if (loadNewRV) loadRewardedVideoAds();
        return false;
    }

    /// <summary>
    /// Null means missing or disabled. A placement whose section lacks an Inter record is answered
    /// from the Default section, so its RV settings then come from there too.
    /// </summary>
    static AdType? Section(Ostrada.Placeholders placement)
    {
        var section = PlaceholderReader.Instance.getPlceHolderObj(placement);
        if (section?.RV == null)
        {
            Ostrada.log("RV Json Object is Null. Check JSON");
            return null;
        }
        if (!section.RV.Enabled)
        {
            Ostrada.log("RV are Disabled from Json for Placeholder: " + placement);
            return null;
        }
        return section.RV;
    }

    /// <summary>
    /// True means a video was told to show, not that the reward was earned. False has two forms:
    /// with no video ready the failed callback runs, but with the SDK not initialised or the
    /// section missing or disabled neither callback runs.
    /// </summary>
    public bool showRewardedVideoAds(SimpleCallback? completed, SimpleCallback? failed)
    {
        var facade = Facade;
        if (facade == null || !facade.AdsSDKInitialized)
        {
            Ostrada.log("SDK is not Initialized. Make sure you have called init function.");
            return false;
        }
        var rv = Section(facade.Placeholder_RV);
        if (rv == null) return false;
        if (rv.Network == 2 && IsAdmobReady)
        {
            facade.pauseOpenAdsTemporarily();
            rewardedVideoAdCallbackAction = completed;
            // Reset before Show so that a reward left over from an earlier video cannot pay out
            // for this one.
            rewardedVideoAdisCompleted = false;
            // Network 2's reward handler is attached at showing time, whereas network 1's is
            // attached in OnMaxLoaded.
            rewardedVideoAd!.Rewarded += _ => rewardedVideoAdisCompleted = true;
            rewardedVideoAd.Show();
            return true;
        }
        if (rv.Network != 2 && IsMaxReady)
        {
            facade.pauseOpenAdsTemporarily();
            rewardedVideoAdisCompleted = false;
            maxAd!.Show();
            rewardedVideoAdCallbackAction = completed;
            return true;
        }
        failed?.Invoke();
        Analytics.logMaxAdData(FirebaseManager.AdStatus.AdFailedToShow, FirebaseManager.AdFormats.RewardedVideo, facade.Placeholder_RV, facade.RV_subPlaceholder, null);
        loadRewardedVideoAds();
        return false;
    }
}
