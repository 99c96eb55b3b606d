/*
 * Keeps up to three interstitials loaded from two local networks and shows the one the current
 * placement asks for. loadInterestitials sends the requests, OnAdmobLoaded and OnMaxLoaded store
 * the arrived ads and attach their event handlers, and ShowInterestitial picks an ad by the
 * section's Network value. Closing an ad leads to the next load or to a second ad and runs the
 * caller's callback, directly for network 1 and from Update for network 2. The availability flags
 * hold back repeated requests, while showing depends on CanShowAd. The placement comes from the
 * facade, so Placeholder_Inter has to be set before a show.
 */
using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// Loads and shows interstitials from both networks: network 1's main unit and its second unit (shown
/// right after the main one for double ads, or alone for placements with network 3), and network 2.
/// </summary>
public sealed class InterestitialsManager : Component
{
    static InterestitialsManager? instance;

    /// <summary>
    /// One slot: a new callback replaces a waiting one, and it is cleared before it is invoked so
    /// that it runs once.
    /// </summary>
    SimpleCallback? InterAdClosedCallBack;
    int retryAttempt;
    double retryDelay;
    LocalAd? AdmobInterestitialAd;
    bool interAdClosed;
    /// <summary>
    /// AdmobAdAvailable is already true while a request is running, not just once the ad has
    /// arrived, and goes back to false on a failed load or on closing. showDoubleAd is a one-time
    /// order from OnMaxHidden to ShowInterestitial.
    /// </summary>
    bool AdmobAdAvailable, MaxAdAvailable, DoubleAdAvailable, showDoubleAd;
    /// <summary>
    /// Section found by the latest ShowInterestitial or isInterestitialReadyToShow call;
    /// OnMaxHidden reads it to decide on a second ad.
    /// </summary>
    Placeholder? interTemp;
    // the loaded network-1 ads of the main and the second unit
    LocalAd? maxAd, doubleAd;

    static InterestitialsManager() => Runtime.Resetting += () => instance = null;

    public static InterestitialsManager? Instance => instance.IsAlive() ? instance : instance = GameObject.FindObjectOfType<InterestitialsManager>(true);

    public int RetryAttempt => retryAttempt;
    public double RetryDelay => retryDelay;
    public bool IsMainUnitReady => maxAd != null && maxAd.CanShowAd();
    public bool IsSecondUnitReady => doubleAd != null && doubleAd.CanShowAd();
    public bool IsAdmobReady => AdmobInterestitialAd != null && AdmobInterestitialAd.CanShowAd();

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void Start() => Ostrada.log("Max Callbacks Added.");

    static FirebaseManager Analytics => FirebaseManager.Instance;
    static Ostrada? Facade => Ostrada.Instance;

    /// <summary>
    /// Events are booked on the placement the facade holds when they happen, not the one at load
    /// time; without a facade nothing is logged.
    /// </summary>
    void MaxEvent(FirebaseManager.AdStatus status, AdRevenue? impression)
    {
        var f = Facade;
        if (f != null) Analytics.logMaxAdData(status, FirebaseManager.AdFormats.Interestitial, f.Placeholder_Inter, f.Inter_subPlaceholder, impression);
    }

    void AdmobEvent(FirebaseManager.AdStatus status, AdRevenue? paid)
    {
        var f = Facade;
        if (f != null) Analytics.logAdmobData(status, FirebaseManager.AdFormats.Interestitial, f.Placeholder_Inter, f.Inter_subPlaceholder, paid);
    }

    // ---- loading ----

    public void loadInterestitials()
    {
        if (Analytics.isQualityPoorAndStopSDK) return;
        var reader = PlaceholderReader.Instance;
        var facade = Facade;
        if (facade == null) return;
        if (reader.areInterAdmob && !AdmobAdAvailable)
        {
            AdmobEvent(FirebaseManager.AdStatus.AdRequest, null);
            // The old ad is destroyed first because the field is about to lose it. The flag goes
            // up before Load: were Load to report a failure at once, setting it afterwards would
            // hide that failure and block later requests.
            AdmobInterestitialAd?.Destroy();
            AdmobInterestitialAd = null;
            AdmobAdAvailable = true;
            LocalAdNetwork.Network2.Load(LocalAdFormat.Interstitial, facade.AdmobInterID, OnAdmobLoaded);
            Ostrada.log("Call Sent to Load Admob Inter 1");
        }
        if (reader.areInterMax && !MaxAdAvailable)
        {
            LocalAdNetwork.Network1.Load(LocalAdFormat.Interstitial, facade.ApplovoinInterestitialUnitID, (ad, error) => OnMaxLoaded(ad, error, false));
            MaxEvent(FirebaseManager.AdStatus.AdRequest, null);
            Ostrada.log("Call Sent to Load Max Inter 1");
        }
        if (reader.DoubleAdsEnabled && !DoubleAdAvailable)
        {
            LocalAdNetwork.Network1.Load(LocalAdFormat.Interstitial, facade.ApplovoinInterestitialUnitIDWithoutAdmob, (ad, error) => OnMaxLoaded(ad, error, true));
            MaxEvent(FirebaseManager.AdStatus.AdRequest, null);
            Ostrada.log("Call Sent to Load Max Inter 2");
        }
    }

    /// <summary>
    /// Asks for the main unit without looking at areInterMax or the quality flag, and marks it as
    /// taken at once so a second call sends no second request for it.
    /// </summary>
    public void loadMaxAd()
    {
        var facade = Facade;
        if (facade == null) return;
        if (!MaxAdAvailable)
        {
            MaxAdAvailable = true;
            LocalAdNetwork.Network1.Load(LocalAdFormat.Interstitial, facade.ApplovoinInterestitialUnitID, (ad, error) => OnMaxLoaded(ad, error, false));
            Ostrada.log("Call Sent to Load Max Inter For the First Time");
            MaxEvent(FirebaseManager.AdStatus.AdRequest, null);
        }
        if (PlaceholderReader.Instance.DoubleAdsEnabled && !DoubleAdAvailable)
        {
            LocalAdNetwork.Network1.Load(LocalAdFormat.Interstitial, facade.ApplovoinInterestitialUnitIDWithoutAdmob, (ad, error) => OnMaxLoaded(ad, error, true));
            MaxEvent(FirebaseManager.AdStatus.AdRequest, null);
            Ostrada.log("Call Sent to Load Max Inter 2 For the First Time");
        }
    }

    void OnAdmobLoaded(LocalAd? ad, string? error)
    {
        if (ad == null)
        {
            Ostrada.log("AdmobInterHandleFailedToReceiveAd event received with message: " + error);
            // A failed network-2 load starts no timed retry; the lowered flag lets the next
            // loadInterestitials call ask again.
            AdmobAdAvailable = false;
            return;
        }
        AdmobInterestitialAd = ad;
        AdmobAdAvailable = true;
        Ostrada.log("AdmobInterHandleAdLoaded event received");
        ad.Opened += _ => Ostrada.log("AdmobInterHandleAdOpening event received");
        ad.ImpressionRecorded += _ => Ostrada.log("AdmobInterHandleAdRecorded event received");
        ad.Clicked += _ =>
        {
            Ostrada.log("AdmobInterHandleAdClicked event received");
            AdmobEvent(FirebaseManager.AdStatus.AdClick, null);
        };
        ad.Paid += (_, value) =>
        {
            var f = Facade;
            // AdShowingAtTheMoment goes up on the paid event, not on opening, and comes down in
            // OnAdmobClosed.
            if (f != null) { f.lastAdShownTime = Ostrada.Now; f.AdShowingAtTheMoment = true; }
            AdmobEvent(FirebaseManager.AdStatus.AdPaid, value);
            Ostrada_AppsFlyer.Instance.trackAdmobRevenue(value, FirebaseManager.AdFormats.Interestitial);
        };
        ad.Closed += _ => OnAdmobClosed();
        ad.FailedToShow += (_, why) =>
        {
            Ostrada.log("AdmobInterHandleAdFailedToShowAd event received with error: " + why);
            Facade?.enableOpenAdsWhichWereTemporarilyPaused();
        };
    }

    void OnAdmobClosed()
    {
        // Lowered before loadInterestitials runs, which would otherwise skip network 2.
        AdmobAdAvailable = false;
        Ostrada.log("AdmobInterHandleAdClosed event received");
        var f = Facade;
        if (f != null) f.lastAdShownTime = Ostrada.Now;
        loadInterestitials();
        if (f != null) f.AdShowingAtTheMoment = false;
        interAdClosed = true;
        f?.enableOpenAdsWhichWereTemporarilyPaused();
    }

    /// <summary>
    /// Handles both network-1 units; the handlers capture second, so a later event lowers the flag
    /// of the unit it came from. Either unit's failed load goes to the shared back-off.
    /// </summary>
    void OnMaxLoaded(LocalAd? ad, string? error, bool second)
    {
        if (ad == null)
        {
            Ostrada.log("InterHandleFailedToReceiveAd event received with message: " + error);
            if (second) { DoubleAdAvailable = false; Ostrada.log("Max Inter Ad Load Failed 2"); }
            else { MaxAdAvailable = false; Ostrada.log("Max Inter Ad Load Failed 1"); }
            RetryWithBackOff();
            return;
        }
        if (second) { doubleAd = ad; DoubleAdAvailable = true; Ostrada.log("Max Inter Ad Loaded 2 with Network:" + ad.Network.Name); }
        else { maxAd = ad; MaxAdAvailable = true; Ostrada.log("Max Inter Ad Loaded 1 with Network:" + ad.Network.Name); }
        ad.Opened += _ => Ostrada.log("InterHandleAdOpening event received");
        ad.Clicked += _ => MaxEvent(FirebaseManager.AdStatus.AdClick, ad.Network.RevenueOf(ad.Format, ad.UnitId));
        ad.Paid += (_, value) =>
        {
            if (Analytics.isFirebaseOkToUse) Analytics.logImpression(value);
            var f = Facade;
            if (f != null) { f.lastAdShownTime = Ostrada.Now; f.AdShowingAtTheMoment = true; }
            MaxEvent(FirebaseManager.AdStatus.AdPaid, value);
            if (f != null && f.SDKsessionNumber <= 1) Ostrada.logEvent("Do_Inter_Imp");
            Ostrada_AppsFlyer.Instance.trackMaxRevenue(value, FirebaseManager.AdFormats.Interestitial);
        };
        ad.Closed += _ => OnMaxHidden(second);
        ad.FailedToShow += (_, why) =>
        {
            Facade?.enableOpenAdsWhichWereTemporarilyPaused();
            if (second) DoubleAdAvailable = false; else MaxAdAvailable = false;
            RetryWithBackOff();
        };
    }

    void RetryWithBackOff()
    {
        // Waits 2, 4, 8, 16, 32 and then 64 seconds: the exponent is the number of failures,
        // capped at 6. Failed loads and failed shows of both network-1 units raise the same count.
        retryAttempt++;
        retryDelay = Math.Pow(2, Math.Min(6, retryAttempt));
        StartRoutine(LoadAfter((float)retryDelay));
    }

    IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Asks for whatever is missing by then, not just the unit that failed.
        loadInterestitials();
    }

    void OnMaxHidden(bool second)
    {
        Ostrada.log("InterHandleAdClosed event received");
        var f = Facade;
        if (f != null) { f.lastAdShownTime = Ostrada.Now; f.AdShowingAtTheMoment = false; }
        // Taken out and cleared before the call, so a callback that starts another show can store
        // its own without losing it. With double ads it runs after the first ad, before the
        // second.
        var callback = InterAdClosedCallBack;
        InterAdClosedCallBack = null;
        callback?.Invoke();
        f?.enableOpenAdsWhichWereTemporarilyPaused();
        if (second)
        {
            DoubleAdAvailable = false;
            doubleAd = null;
            loadInterestitials();
            return;
        }
        // Both are cleared before the next step so that a new request isn't held back by the used
        // ad.
        MaxAdAvailable = false;
        maxAd = null;
        var inter = interTemp?.Inter;
        if (inter != null && inter.DoubleAds && inter.Network != 3)
        {
            showDoubleAd = true;
            Ostrada.log("Showing Double Ads. For " + interTemp!.Name);
            ShowInterestitial(null);
        }
        else
        {
            Ostrada.log("No Double Ads Enabled." + (interTemp?.Name ?? ""));
            loadInterestitials();
        }
    }

    protected override void Update()
    {
        if (!interAdClosed) return;
        interAdClosed = false;
        var callback = InterAdClosedCallBack;
        InterAdClosedCallBack = null;
        callback?.Invoke();
    }

    // ---- showing ----

    public bool ShowInterestitial(SimpleCallback? closed)
    {
        // Returns true once Show has been called on an ad. A refusal returns false and doesn't run
        // closed, so the caller has to carry on by itself.
        var facade = Facade;
        if (facade == null) return false;
        var placement = facade.Placeholder_Inter;
        interTemp = PlaceholderReader.Instance.getPlceHolderObj(placement);
        var inter = interTemp?.Inter;
        if (inter == null)
        {
            Ostrada.log("RV Json Object is Null. Check JSON");
            return false;
        }
        if (!inter.Enabled)
        {
            Ostrada.log("Inter are Disabled from Json for Placeholder: " + placement);
            return false;
        }
        // StartFromSession is the first session allowed: with 3, sessions 1 and 2 are refused and
        // 3 passes.
        if (facade.getSessionNumber() < inter.StartFromSession)
        {
            Ostrada.log("Inters Cannot be Shown Due to Session Number. " + inter.StartFromSession + "/" + facade.getSessionNumber());
            return false;
        }
        // Null must not wipe a waiting callback, as OnMaxHidden passes null for the second ad.
        if (closed != null) InterAdClosedCallBack = closed;

        // Placed before the time check, so the second ad of a pair can follow directly on the
        // first, whose closing has just renewed lastAdShownTime. Network 3 placements skip that
        // check too.
        if (showDoubleAd || inter.Network == 3)
        {
            showDoubleAd = false;
            if (IsSecondUnitReady)
            {
                Ostrada.log("Showing D Ad or Showing MID 3");
                // Paused before Show so that no open ad comes up over this one; the closed and
                // failed handlers lift the pause.
                facade.pauseOpenAdsTemporarily();
                doubleAd!.Show();
                return true;
            }
            Ostrada.log("Double Ad is Not Loaded.");
            return false;
        }
        if (!facade.canShowInterBecauseOfTimeCheck)
        {
            Ostrada.log("Cannot Show Ads because of time.");
            return false;
        }
        if (inter.Network == 2)
        {
            if (IsAdmobReady)
            {
                facade.pauseOpenAdsTemporarily();
                AdmobInterestitialAd!.Show();
                return true;
            }
            Ostrada.log("Admob Inter Ad Failed to Show.");
            AdmobEvent(FirebaseManager.AdStatus.AdFailedToShow, null);
            loadInterestitials();
            return false;
        }
        // With the parser's range of 0 to 3, Network values 0 and 1 both end up here.
        if (IsMainUnitReady)
        {
            facade.pauseOpenAdsTemporarily();
            maxAd!.Show();
            return true;
        }
        Ostrada.log("Max Inter Ad Failed to Show.");
        MaxEvent(FirebaseManager.AdStatus.AdFailedToShow, null);
        loadInterestitials();
        return false;
    }

    /// <summary>
    /// Answers whether an ad is loaded; Enabled, the session number and the time check are left to
    /// ShowInterestitial, so true is no promise that a show will succeed. With LoadNewInter, a
    /// missing ad also leads to a loadInterestitials call.
    /// </summary>
    public bool isInterestitialReadyToShow(Ostrada.Placeholders placement, bool LoadNewInter)
    {
        interTemp = PlaceholderReader.Instance.getPlceHolderObj(placement);
        var inter = interTemp?.Inter;
        if (inter != null && inter.Network == 2)
        {
            if (AdmobInterestitialAd == null)
            {
                if (LoadNewInter) loadInterestitials();
                return false;
            }
            bool can = AdmobInterestitialAd.CanShowAd();
            if (!can && LoadNewInter) loadInterestitials();
            return can;
        }
        if (IsMainUnitReady) return true;
        if (LoadNewInter) loadInterestitials();
        return false;
    }
}
