using Engine;

namespace Halvorn;

// Stand-ins for the services the advertising layer talks to whose own code arrives with the
// app-open/banner/consent work, and the review work. Each carries only what the
// ad layer touches; the real type replaces it (delete its entry here).

/// <summary>The dummy module (stand-in): initialises and serves nothing.</summary>
public sealed class DummyHandler : AdvertisingHandler
{
    public DummyHandler(AdvertisingModules type) : base(type) { }

    public static void CreateCanvas(object? prefab) { }

    public override bool IsGDPRRequired() => false;
    public override void SetGDPR(bool state) { }
    public override void ShowBanner() { }
    public override void HideBanner() { }
    public override void DestroyBanner() { }
    public override void RequestInterstitial() { }
    public override void ShowInterstitial(InterstitialCallback callback) => callback(false);
    public override bool IsInterstitialLoaded() => false;
    public override void RequestRewardedVideo() { }
    public override void RequestRewardedInterstitialVideo() { }
    public override void ShowRewardedVideo(RewardedVideoCallback callback) => callback(false);
    public override void ShowRewardedInterstitial(RewardedInterstitialCallback callback) => callback(false);
    public override bool IsRewardedVideoLoaded() => false;
    public override bool IsRewardedInterstitialVideoLoaded() => false;
    public override string GetBannerID() => "";
    public override string GetInterstitialID() => "";
    public override string GetRewardedVideoID() => "";
}

/// <summary>Network 2's banner manager (stand-in).</summary>
public static class AdmobBanners
{
    public static bool AreExpandableBanner;
    static AdmobBanners() => Runtime.Resetting += () => AreExpandableBanner = false;
}

/// <summary>
/// The app-open manager (stand-in): without app-open advertisements, the start of the open-ad logic
/// sends the first loads of both networks and activates the held main-menu scene at once.
/// </summary>
public static class OpenAdsManager
{
    public static bool preLoadOpenAd;
    public static bool mainMenuSet;

    static OpenAdsManager() => Runtime.Resetting += () => { preLoadOpenAd = false; mainMenuSet = false; };

    public static void StartOpenAdLogic()
    {
        var facade = Ostrada.Instance;
        if (facade == null) return;
        facade.enabelRVInterAds();
        InterestitialsManager.Instance?.loadInterestitials();
        RVManager.Instance?.loadRewardedVideoAds();
        AdmobRVInter.Instance?.loadAdmobRVInter();
        mainMenuSet = true;
        facade.setMainmenuScene("OpenAdsManager");
    }

    public static void checkForOpenAdsOnStateChanged(bool value) { }
}
