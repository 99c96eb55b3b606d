/*
 * Serves the advertising formats from a local canvas, with no network request of its own.
 * AdsManager.InitDummy hands over the controller before Init runs. A request only sets a flag and
 * reports the load at once, while a show call opens the controller's panel and then reports the
 * display through AdsManager, whose events other code listens to.
 */
using Engine;

namespace Halvorn;

/// <summary>
/// The dummy advertising module: shows the dummy canvas's banner and pretends interstitials and
/// rewarded videos are always loaded. Its full-screen panels are opened only on request; their
/// buttons deliver the results. Without a controller every banner and panel call does nothing.
/// </summary>
public sealed class DummyHandler : AdvertisingHandler
{
    AdsDummyController? dummyController;
    /// <summary>
    /// False until the first request of that format, then true for good: showing does not clear
    /// them.
    /// </summary>
    bool isInterstitialLoaded, isRewardedInterstitialLoaded, isRewardVideoLoaded;

    public DummyHandler(AdvertisingModules type) : base(type) { }

    public AdsDummyController? DummyController => dummyController;

    public void SetDummyController(AdsDummyController controller) => dummyController = controller;

    public override void Init(AdsData settings)
    {
        // Sets the initialised flag that AdsManager.LoadFirstAds waits for.
        base.Init(settings);
        if (settings.SystemLogs) Log.Info("[AdsManager]: Module " + moduleType + " has initialized!");
    }

    public override bool IsGDPRRequired() => false;
    public override void SetGDPR(bool state) { }

    public override void ShowBanner() => dummyController?.ShowBanner();
    public override void HideBanner() => dummyController?.HideBanner();
    /// <summary>
    /// Only hides the banner, so a later ShowBanner can bring it back.
    /// </summary>
    public override void DestroyBanner() => dummyController?.HideBanner();

    public override void RequestInterstitial()
    {
        // Set before the event, so a listener that checks IsInterstitialLoaded already gets true.
        isInterstitialLoaded = true;
        AdsManager.RaiseInterstitialLoaded();
    }

    public override void ShowInterstitial(InterstitialCallback callback)
    {
        // Without a controller no panel opens, yet the displayed event is still raised.
        dummyController?.ShowInterstitial();
        AdsManager.RaiseInterstitialDisplayed();
    }

    public override bool IsInterstitialLoaded() => isInterstitialLoaded;

    public override void RequestRewardedVideo()
    {
        isRewardVideoLoaded = true;
        AdsManager.RaiseRewardedAdLoaded();
    }

    public override void ShowRewardedVideo(RewardedVideoCallback callback)
    {
        dummyController?.ShowRewardedVideo();
        AdsManager.RaiseRewardedAdDisplayed();
    }

    public override void RequestRewardedInterstitialVideo()
    {
        isRewardedInterstitialLoaded = true;
        AdsManager.RaiseRewardedIntersAdLoaded();
    }

    public override void ShowRewardedInterstitial(RewardedInterstitialCallback callback)
    {
        dummyController?.ShowRewardedIntersVideo();
        AdsManager.RaiseRewardedIntersAdDisplayed();
    }

    public override bool IsRewardedVideoLoaded() => isRewardVideoLoaded;
    public override bool IsRewardedInterstitialVideoLoaded() => isRewardedInterstitialLoaded;
    public override string GetBannerID() => "dummyBanner";
    public override string GetInterstitialID() => "dummyInterstitial";
    public override string GetRewardedVideoID() => "dummyRewardedVideo";
}
