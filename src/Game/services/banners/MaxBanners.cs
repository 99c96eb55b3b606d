/*
 * Loads, shows and hides Network 1's two banner kinds through LocalAdNetwork and reports their
 * clicks and revenue. Both show methods clear the facade's hide flag, store the position, and go
 * on only when AdsSDKInitialized is set. The callbacks wired in the LoadBanner lambda then settle
 * the facade's shown flags, or hide again when a hide came during the load. Clicks and paid
 * impressions of both kinds meet in Clicked and Paid, which feed Event.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Network 1's banner and medium rectangle. A banner asked for before the facade initialised the
/// networks is only remembered (the facade shows it when its initialisation ends). Paid impressions
/// reach the attribution service in every case and the analytics service only while it is usable.
/// </summary>
public sealed class MaxBanners : Component
{
    static MaxBanners? _Instance;

    public MaxBannerPosition CurrentSimpleBannerPosition = MaxBannerPosition.TopCenter;
    public MaxBannerPosition CurrentBigBannerPosition = MaxBannerPosition.BottomLeft;
    public LocalBanner? Banner, BigBanner;

    static MaxBanners() => Runtime.Resetting += () => _Instance = null;

    public static MaxBanners? Instance
    {
        get
        {
            if (_Instance.IsAlive()) return _Instance;
            _Instance = GameObject.FindObjectOfType<MaxBanners>(true);
            return _Instance;
        }
    }

    /// <summary>
    /// Falls back to BottomCenter only when there is no component; with one, the answer is its
    /// TopCenter default until something changes it.
    /// </summary>
    public static MaxBannerPosition CurrentPosition => Instance?.CurrentSimpleBannerPosition ?? MaxBannerPosition.BottomCenter;

    protected override void Awake()
    {
        if (!_Instance.IsAlive()) _Instance = this;
    }

    static Ostrada? Facade => Ostrada.Instance;
    static FirebaseManager Analytics => FirebaseManager.Instance;

    static void Event(FirebaseManager.AdStatus status, FirebaseManager.AdFormats format, AdRevenue? value)
    {
        var f = Facade;
        if (f == null) return;
        bool banner = format == FirebaseManager.AdFormats.Banner;
        Analytics.logMaxAdData(status, format, banner ? f.Placeholder_Banner : f.Placeholder_BigBanner,
            banner ? f.banner_subPlaceholder : f.Bigbanner_subPlaceholder, value);
    }

    /// <summary>
    /// A call before initialisation still clears the hide flag and stores the position, then sets
    /// bannerCalledBeforeInit and returns without touching the view or sending a request event. A
    /// call after it replaces the view.
    /// </summary>
    public void ShowBanner(MaxBannerPosition position, bool canBannerBeAdaptive)
    {
        var f = Facade;
        if (f == null) return;
        f.bannerHideCallSent = false;
        CurrentSimpleBannerPosition = position;
        if (!f.AdsSDKInitialized)
        {
            f.bannerCalledBeforeInit = true;
            Ostrada.log(" Calling Show Banner SDK is not Initialized. Make sure you have called init funtion.");
            return;
        }
        Banner?.Destroy();
        var size = canBannerBeAdaptive ? AdSize.FullWidthAdaptive : AdSize.Banner;
        if (!canBannerBeAdaptive) Ostrada.log("Showing Banner: Size Banner");
        Banner = LocalAdNetwork.Network1.LoadBanner(LocalAdFormat.Banner, f.ApplovinBannerUnitID, BannerAnchors.Of(position),
            new Vector2(size.Width, size.Height), b =>
            {
                // The two are alternatives: an adaptive banner gets the extra, a fixed one the
                // black background.
                if (canBannerBeAdaptive) b.Extras["adaptive_banner"] = "true";
                else b.BlackBackground = true;
                b.Loaded += _ =>
                {
                    Ostrada.log("BannerHandleAdLoaded event received Network: " + b.Network.Name);
                    var facade = Facade;
                    if (facade == null) return;
                    if (facade.bannerHideCallSent)
                    {
                        // The order matters: hideBanner sets bannerHideCallSent, so it can be
                        // cleared only afterwards.
                        hideBanner();
                        facade.bannerHideCallSent = false;
                    }
                    else facade.bannerBeingShown = true;
                };
                b.LoadFailed += (_, why) =>
                {
                    Ostrada.log("BannerHandleFailedToReceiveAd event received with message: " + why);
                    var facade = Facade;
                    // A failed load ends the shown state, which may still be set from the banner
                    // this one replaced.
                    if (facade != null) facade.bannerBeingShown = false;
                };
                b.Clicked += _ =>
                {
                    Ostrada.log("BannerAd Clicked");
                    Clicked(FirebaseManager.AdFormats.Banner, b);
                };
                b.Paid += (_, value) => Paid(FirebaseManager.AdFormats.Banner, value, "Do_Max_Banner_Imp");
            });
        if (canBannerBeAdaptive) Ostrada.log("Showing Adaptive Banner");
        // The banner's request event needs both analytics switches on and goes out after the load
        // has been started.
        if (Analytics.logAdRequests && Analytics.logBannerAdData) Event(FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.Banner, null);
    }

    static void Clicked(FirebaseManager.AdFormats format, LocalBanner banner)
    {
        var f = Facade;
        if (f == null) return;
        f.pauseOpenAdsTemporarily();
        f.isBannerClicked = true;
        // The click event carries a revenue value, looked up from the network by the banner's
        // format and unit id.
        Event(FirebaseManager.AdStatus.AdClick, format, banner.Network.RevenueOf(banner.Format, banner.UnitId));
    }

    /// <summary>
    /// The impression and the AdPaid event share one analytics check; the attribution report is
    /// outside it. The first-session event needs a name, which the medium rectangle does not give,
    /// and a session number of at most 1; a missing facade counts as 0.
    /// </summary>
    static void Paid(FirebaseManager.AdFormats format, AdRevenue value, string? firstSessionEvent)
    {
        if (Analytics.isFirebaseOkToUse)
        {
            Analytics.logImpression(value);
            Event(FirebaseManager.AdStatus.AdPaid, format, value);
        }
        Ostrada_AppsFlyer.Instance.trackMaxRevenue(value, format);
        if (firstSessionEvent != null && (Facade?.SDKsessionNumber ?? 0) <= 1) Ostrada.logEvent(firstSessionEvent);
    }

    public void hideBanner()
    {
        var f = Facade;
        if (f != null)
        {
            f.bannerHideCallSent = true;
            f.bannerBeingShown = false;
        }
        Ostrada.log("Hiding BannerAds");
        // A throw from Destroy is logged and goes no further. Banner then keeps its reference,
        // since the line that clears it is skipped, but the facade's flags were already set above.
        try
        {
            Banner?.Destroy();
            Banner = null;
        }
        catch (Exception e) { Ostrada.log("Exception while Hiding Max Banner: " + e.Message); }
    }

    public void showBigBanner(MaxBannerPosition position)
    {
        var f = Facade;
        if (f == null) return;
        f.bigBannerHideCallSent = false;
        CurrentBigBannerPosition = position;
        // Before initialisation only the hide flag and the position change; no flag is set to note
        // the call, as ShowBanner does.
        if (!f.AdsSDKInitialized)
        {
            Ostrada.log("SDK is not Initialized. Make sure you have called init function.");
            return;
        }
        // Sent after the initialisation check, so a refused call is not counted, and before the
        // load starts.
        Event(FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.MedRect, null);
        BigBanner?.Destroy();
        var size = AdSize.MediumRectangle;
        BigBanner = LocalAdNetwork.Network1.LoadBanner(LocalAdFormat.MediumRectangle, f.ApplovinBigBannerUnitID, BannerAnchors.Of(position),
            new Vector2(size.Width, size.Height), b =>
            {
                b.Loaded += _ =>
                {
                    Ostrada.log("BigBannerHandleAdLoaded event received Network: " + b.Network.Name);
                    var facade = Facade;
                    if (facade == null) return;
                    if (facade.bigBannerHideCallSent)
                    {
                        hideBigBanner();
                        facade.bigBannerHideCallSent = false;
                    }
                    else facade.BigbannerBeingShown = true;
                };
                b.LoadFailed += (_, why) =>
                {
                    Ostrada.log("BigBannerHandleFailedToReceiveAd event received with message: " + why);
                    var facade = Facade;
                    if (facade != null) facade.BigbannerBeingShown = false;
                };
                b.Clicked += _ =>
                {
                    Ostrada.log("BannerAd Clicked");
                    Clicked(FirebaseManager.AdFormats.MedRect, b);
                };
                b.Paid += (_, value) => Paid(FirebaseManager.AdFormats.MedRect, value, null);
            });
    }

    /// <summary>
    /// Sets the flags first, so a loaded report that still arrives ends in another hide. It can be
    /// called with no view: Destroy is skipped and the log line is written all the same.
    /// </summary>
    public void hideBigBanner()
    {
        var f = Facade;
        if (f != null)
        {
            f.bigBannerHideCallSent = true;
            f.BigbannerBeingShown = false;
        }
        Ostrada.log("Hiding BigBannerAds: ");
        BigBanner?.Destroy();
        BigBanner = null;
    }
}
