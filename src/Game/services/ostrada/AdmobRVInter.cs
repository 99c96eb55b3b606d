/*
 * Holds at most one rewarded interstitial and keeps replacing it after use. loadAdmobRVInter
 * requests it, OnLoaded stores it and attaches its events, and showAdmobRVInter presents it and
 * remembers the caller's two callbacks. The event handlers set flags, which Update turns into one
 * callback and a delayed LoadAfter that leads back to loadAdmobRVInter.
 */
using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// Loads and shows rewarded interstitials (network 2 only). Outcomes are handed to the next frame
/// through flags: completed after a close with the reward, failed after a close without it, a failure
/// to open, or a show with nothing ready; each show is followed by a reload with a growing delay.
/// </summary>
public sealed class AdmobRVInter : Component
{
    static AdmobRVInter? instance;

    LocalAd? _rewardedInterstitialAd;
    int retryAttempt;
    double retryDelay;
    public bool CurrentlyTheAdIsBeingLoaded;
    bool adCompleted, adFailed, invokeLoadCall, adRewarded;
    SimpleCallback? rvCompletedCallBack, rvFailedCallBack;

    static AdmobRVInter() => Runtime.Resetting += () => instance = null;

    /// <summary>
    /// Looks the component up again when the cached one is missing or destroyed; the result may be
    /// null.
    /// </summary>
    public static AdmobRVInter? Instance => instance.IsAlive() ? instance : instance = GameObject.FindObjectOfType<AdmobRVInter>(true);

    public int RetryAttempt => retryAttempt;
    public double RetryDelay => retryDelay;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    static FirebaseManager Analytics => FirebaseManager.Instance;
    static Ostrada? Facade => Ostrada.Instance;

    void Event(FirebaseManager.AdStatus status, AdRevenue? value)
    {
        var f = Facade;
        if (f != null) Analytics.logAdmobData(status, FirebaseManager.AdFormats.RewardedInterestitial, f.Placeholder_RVInter, f.RVInter_subPlaceholder, value);
    }

    public void loadAdmobRVInter()
    {
        // The loading flag stays true after a successful load until the advertisement opens,
        // closes or fails to show, so a repeated call does not destroy one that is waiting to be
        // shown.
        if (Analytics.isQualityPoorAndStopSDK || CurrentlyTheAdIsBeingLoaded) return;
        var facade = Facade;
        if (facade == null) return;
        CurrentlyTheAdIsBeingLoaded = true;
        Event(FirebaseManager.AdStatus.AdRequest, null);
        _rewardedInterstitialAd?.Destroy();
        _rewardedInterstitialAd = null;
        LocalAdNetwork.Network2.Load(LocalAdFormat.RewardedInterstitial, facade.AdmobRVInterID, OnLoaded);
    }

    void OnLoaded(LocalAd? ad, string? error)
    {
        if (ad == null)
        {
            Ostrada.log("rewarded interstitial ad failed to load an ad with error : " + error);
            CurrentlyTheAdIsBeingLoaded = false;
            return;
        }
        Ostrada.log("Rewarded interstitial ad loaded with response : " + ad.Network.Name);
        _rewardedInterstitialAd = ad;
        ad.Paid += (_, value) =>
        {
            Ostrada.log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded interstitial ad paid {0} {1}.", value.ValueMicros / 1_000_000, value.CurrencyCode));
            Ostrada_AppsFlyer.Instance.trackAdmobRevenue(value, FirebaseManager.AdFormats.RewardedInterestitial);
            Event(FirebaseManager.AdStatus.AdPaid, value);
            Ostrada.logEvent("Admob_RV_Inter_Called");
        };
        ad.ImpressionRecorded += _ => Ostrada.log("Admob Rewarded interstitial ad recorded an impression.");
        ad.Clicked += _ =>
        {
            Ostrada.log("Rewarded interstitial ad was clicked.");
            Event(FirebaseManager.AdStatus.AdClick, null);
        };
        ad.Opened += _ =>
        {
            CurrentlyTheAdIsBeingLoaded = false;
            // App-open advertisements are paused from opening to closing, so the focus change
            // around this advertisement does not bring one up.
            Facade?.pauseOpenAdsTemporarily();
        };
        ad.Closed += _ =>
        {
            Facade?.enableOpenAdsWhichWereTemporarilyPaused();
            Ostrada.log("Rewarded interstitial ad full screen content closed.");
            // The reward has to arrive before the close: its flag decides here between completed
            // and failed, and is then cleared for the next show.
            if (adRewarded)
            {
                adCompleted = true;
                adRewarded = false;
            }
            else adFailed = true;
            CurrentlyTheAdIsBeingLoaded = false;
            invokeLoadCall = true;
        };
        ad.FailedToShow += (_, why) =>
        {
            CurrentlyTheAdIsBeingLoaded = false;
            adFailed = true;
            Ostrada.log("Rewarded interstitial ad failed to open full screen content with error : " + why);
            invokeLoadCall = true;
        };
    }

    public bool isRewardedIntertitialAvailable() => _rewardedInterstitialAd != null && _rewardedInterstitialAd.CanShowAd();

    public bool showAdmobRVInter(Ostrada.Placeholders placement, SimpleCallback? completed, SimpleCallback? failed)
    {
        rvCompletedCallBack = completed;
        rvFailedCallBack = failed;
        if (isRewardedIntertitialAvailable())
        {
            // Clears a reward left from an earlier show, which would otherwise make this one count
            // as completed.
            adRewarded = false;
            _rewardedInterstitialAd!.Rewarded += _ => adRewarded = true;
            _rewardedInterstitialAd.Show();
            return true;
        }
        Ostrada.log("Admob RV Inter Failed to Show. Either it is Null of is not Able to Show. Trying to Load Again.");
        // The caller gets false at once and the failed callback in the next Update, so it should
        // not handle both as separate failures. True means just that the show was started.
        adFailed = true;
        invokeLoadCall = true;
        Event(FirebaseManager.AdStatus.AdFailedToShow, null);
        return false;
    }

    protected override void Update()
    {
        if (adCompleted)
        {
            adCompleted = false;
            Deliver(rvCompletedCallBack);
        }
        if (adFailed)
        {
            adFailed = false;
            Deliver(rvFailedCallBack);
        }
        if (invokeLoadCall)
        {
            invokeLoadCall = false;
            // Counts each reload request, after a normal close as well as a failure. The exponent
            // stops at 6, so the delays run 2, 4, 8, 16, 32, 64 and then stay at 64 seconds.
            retryAttempt++;
            retryDelay = Math.Pow(2, Math.Min(6, retryAttempt));
            StartRoutine(LoadAfter((float)retryDelay));
        }
    }

    /// <summary>One outcome per show: both callbacks are dropped once either runs.</summary>
    void Deliver(SimpleCallback? callback)
    {
        // Cleared before the call, so a callback that starts another show can register its own
        // pair without losing it. If both outcome flags were raised in one step, the second finds
        // null and nothing runs twice.
        rvCompletedCallBack = null;
        rvFailedCallBack = null;
        callback?.Invoke();
    }

    IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        loadAdmobRVInter();
    }
}
