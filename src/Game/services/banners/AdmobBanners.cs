/*
 * Loads, shows and hides Network 2's two banner kinds and passes what happens to them on to
 * logging, ad events and revenue reports. ShowBanner and showBigBanner destroy the old view, start
 * a load and wire its callbacks in the lambda given to LoadBanner; the loaded callback settles the
 * state later. That state is shared through flags on the facade: a show clears the hide flag, a
 * hide sets it, and the loaded callback reads it. Without a facade a show does nothing, while a
 * hide still destroys the view.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Network 2's banner and medium rectangle: one of each at a time, each show replacing the last.
/// A hide asked for while a banner is still loading destroys it at once, and the late loaded report
/// then hides again instead of marking it shown. Requests, clicks and paid impressions become ad
/// events and attribution revenue reports.
/// </summary>
public sealed class AdmobBanners : Component
{
    static AdmobBanners? _Instance;

    /// <summary>Collapsible banners allowed (from the configuration).</summary>
    public static bool AreExpandableBanner;

    public LocalBanner? SimplebannerView, BigBannerView;
    public AdSize CurrentSimpleBannerSize = AdSize.Banner;
    public AdmobAdPosition CurrentSimpleBannerPosition = AdmobAdPosition.Bottom;
    public AdmobAdPosition CurrentBigBannerPosition = AdmobAdPosition.BottomLeft;
    bool currentAdaptive;

    /// <summary>
    /// Clears the static state on each reset, so the next Instance call searches again and
    /// collapsible banners stay off until they are switched on again.
    /// </summary>
    static AdmobBanners() => Runtime.Resetting += () => { _Instance = null; AreExpandableBanner = false; };

    public static AdmobBanners? Instance
    {
        get
        {
            if (_Instance.IsAlive()) return _Instance;
            _Instance = GameObject.FindObjectOfType<AdmobBanners>(true);
            return _Instance;
        }
    }

    /// <summary>The size and position the facade passes when the game gives none.</summary>
    public static AdSize CurrentSize => Instance?.CurrentSimpleBannerSize ?? AdSize.Banner;
    public static AdmobAdPosition CurrentPosition => Instance?.CurrentSimpleBannerPosition ?? AdmobAdPosition.Bottom;

    protected override void Awake()
    {
        if (!_Instance.IsAlive()) _Instance = this;
    }

    static Ostrada? Facade => Ostrada.Instance;

    /// <summary>
    /// Sends one ad event with the facade's placeholder pair for the format: Banner takes the
    /// banner pair, any other format the big banner pair. The value is null for requests and
    /// clicks, and without a facade the event is dropped.
    /// </summary>
    static void Event(FirebaseManager.AdStatus status, FirebaseManager.AdFormats format, AdRevenue? value)
    {
        var f = Facade;
        if (f == null) return;
        bool banner = format == FirebaseManager.AdFormats.Banner;
        FirebaseManager.Instance.logAdmobData(status, format, banner ? f.Placeholder_Banner : f.Placeholder_BigBanner,
            banner ? f.banner_subPlaceholder : f.Bigbanner_subPlaceholder, value);
    }

    public void ShowBanner(AdSize size, AdmobAdPosition position, bool CanBannerBeCollapseAble, bool CanBannerBeAdaptive)
    {
        var f = Facade;
        if (f == null) return;
        // Must be cleared before the load starts, or a hide from earlier would make the loaded
        // callback destroy the new banner.
        f.bannerHideCallSent = false;
        // The size asked for is kept even when the adaptive size replaces it below: a 320 by 50
        // request stays 320 by 50 here while 0 by 60 is loaded.
        CurrentSimpleBannerSize = size;
        CurrentSimpleBannerPosition = position;
        currentAdaptive = CanBannerBeAdaptive;
        if (CanBannerBeAdaptive)
        {
            size = AdSize.FullWidthAdaptive;
            Ostrada.log("Showing Adaptive Banner");
        }
        else Ostrada.log("Showing Custom Size Banner");
        SimplebannerView?.Destroy();
        // BottomLeft with both switches on gives "bottom"; Center gives null even then, so no
        // extra is set.
        string? side = CanBannerBeCollapseAble && AreExpandableBanner ? BannerAnchors.CollapsibleSide(CurrentSimpleBannerPosition) : null;
        if (CanBannerBeCollapseAble && AreExpandableBanner) Ostrada.log("Banners are Collapseable");
        SimplebannerView = LocalAdNetwork.Network2.LoadBanner(LocalAdFormat.Banner, f.AdmobBannerID, BannerAnchors.Of(position),
            new Vector2(size.Width, size.Height), b =>
            {
                if (side != null) b.Extras["collapsible"] = side;
                b.Loaded += OnBannerLoaded;
                b.LoadFailed += (_, why) => Ostrada.log("BannerHandleFailedToReceiveAd event received with message: " + why);
                b.Clicked += _ =>
                {
                    Ostrada.log("BannerAd Clicked");
                    Clicked(FirebaseManager.AdFormats.Banner);
                };
                b.Closed += _ => Ostrada.log("BannerHandleAdClosed event received");
                b.Paid += (_, value) =>
                {
                    // The value comes in millionths: 2,500,000 micros are logged as 2.5, with a
                    // point in every culture.
                    Ostrada.log("onBannerAdPaid " + ((float)(value.ValueMicros / 1_000_000.0)).ToString(CultureInfo.InvariantCulture) + " " + value.CurrencyCode);
                    Ostrada_AppsFlyer.Instance.trackAdmobRevenue(value, FirebaseManager.AdFormats.Banner);
                    Event(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.Banner, value);
                    // Session numbers 0 and 1 both count as the first session, and a missing
                    // facade counts as 0. The event goes out for each paid impression in that
                    // session.
                    if ((Facade?.SDKsessionNumber ?? 0) <= 1) Ostrada.logEvent("Do_Banner_Imp");
                };
            });
        Event(FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.Banner, null);
    }

    public bool IsAdaptive => currentAdaptive;

    /// <summary>
    /// Ends a load: with no hide since the last show the banner counts as shown. Otherwise
    /// hideBanner runs again, and the flag is cleared after it because hideBanner sets it.
    /// </summary>
    void OnBannerLoaded(LocalBanner banner)
    {
        var f = Facade;
        if (f == null) return;
        if (f.bannerHideCallSent)
        {
            hideBanner();
            f.bannerHideCallSent = false;
        }
        else f.bannerBeingShown = true;
    }

    /// <summary>
    /// Shared by both formats: pauses the open ads and sets the one click flag before the event is
    /// sent. Nothing here ends the pause or clears the flag.
    /// </summary>
    static void Clicked(FirebaseManager.AdFormats format)
    {
        var f = Facade;
        if (f == null) return;
        f.pauseOpenAdsTemporarily();
        f.isBannerClicked = true;
        Event(FirebaseManager.AdStatus.AdClick, format, null);
    }

    /// <summary>
    /// Sets the flags before looking for a view, so the hide is noted even when there is nothing to
    /// destroy.
    /// </summary>
    public void hideBanner()
    {
        var f = Facade;
        if (f != null)
        {
            f.bannerHideCallSent = true;
            f.bannerBeingShown = false;
        }
        if (SimplebannerView == null) return;
        SimplebannerView.Destroy();
        SimplebannerView = null;
        Ostrada.log("Hiding BannerAds");
    }

    /// <summary>
    /// Works as ShowBanner does but with its own view, position and flags, so the two kinds can be
    /// up together. The size is fixed at 300 by 250.
    /// </summary>
    public void showBigBanner(AdmobAdPosition position)
    {
        var f = Facade;
        if (f == null) return;
        f.bigBannerHideCallSent = false;
        CurrentBigBannerPosition = position;
        BigBannerView?.Destroy();
        var size = AdSize.MediumRectangle;
        BigBannerView = LocalAdNetwork.Network2.LoadBanner(LocalAdFormat.MediumRectangle, f.AdmobBigBannerID, BannerAnchors.Of(position),
            new Vector2(size.Width, size.Height), b =>
            {
                b.Loaded += _ =>
                {
                    Ostrada.log("BigBannerHandleAdLoaded event received Network: AB");
                    var facade = Facade;
                    if (facade == null) return;
                    if (facade.bigBannerHideCallSent)
                    {
                        hideBigBanner();
                        // Cleared last, since hideBigBanner has just set it.
                        facade.bigBannerHideCallSent = false;
                    }
                    else facade.BigbannerBeingShown = true;
                };
                b.LoadFailed += (_, why) => Ostrada.log("BigBannerHandleFailedToReceiveAd event received with message: " + why);
                b.Clicked += _ =>
                {
                    Ostrada.log("BigBannerHandleAdOpened event received");
                    Ostrada.log("BannerAd Clicked");
                    Clicked(FirebaseManager.AdFormats.MedRect);
                };
                b.Closed += _ => Ostrada.log("BannerHandleAdClosed event received");
                b.Paid += (_, value) =>
                {
                    Ostrada_AppsFlyer.Instance.trackAdmobRevenue(value, FirebaseManager.AdFormats.MedRect);
                    if ((Facade?.SDKsessionNumber ?? 0) <= 1) Ostrada.logEvent("Do_Big_Banner_Imp");
                    Ostrada.log("onBigBannerAdPaid " + ((float)(value.ValueMicros / 1_000_000.0)).ToString(CultureInfo.InvariantCulture) + " " + value.CurrencyCode);
                    Event(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.MedRect, value);
                };
            });
        Event(FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.MedRect, null);
    }

    public void hideBigBanner()
    {
        var f = Facade;
        if (f != null)
        {
            f.bigBannerHideCallSent = true;
            f.BigbannerBeingShown = false;
        }
        if (BigBannerView == null) return;
        BigBannerView.Destroy();
        BigBannerView = null;
        Ostrada.log("Hiding BigBannerAds: ");
    }
}
