namespace Halvorn;

/// <summary>The settings of one advertisement format in one section of "AdsConfig".</summary>
public sealed class AdType
{
    public bool Enabled;
    public int Network;
    public bool DoubleAds;
    public bool Adaptive;
    public bool ExpandableBanner;
    public int StartFromSession;
    public bool ShowOnLaunch;
    public bool ShowOnResume;
    public bool PreLoadOpenAd;
    public int LaunchOpenAdSessionNumber;
    public int ResumeOpenAdSessionNumber;
    public bool SDKEnableLogs = true;
    public bool SDKDoubleBannerAds = true;
    public bool SDKEnableQualityControl;
    public int SDK_adTimerInter = 30;
    public bool SDKEnableFirebaseLogs = true;
    public int SDKmaxWaitToShowOpenAd = 7;
    public int UserReviewLevelNo = 7;
    public bool SDKTestMode;
    public bool SDKEnableNoInternetCheck;
    public bool SDKEnableInAppReview;
    public int ReviewDialogType = 2;
    public bool EnableNativeAds;
    public bool DisableSDKOnLowMemory;
    public bool SendRevDataToBB;
    public bool EnableQualityAdjuster;
    public bool LogAdRequests;
    public bool LogBannerAdData;
    public bool SDKEnableAdBreak;
    public int SDKAdBreakTimer = 90;
    public bool byPassCutomRateUsDialog = true;
    public bool ScreenNeverSleep = true;
    public bool SDKEnableForceUpdate = true;
    public int SDKAdsCounterForTracking = 3;
    public bool LogAFExtraEvents;
}

/// <summary>One section of "AdsConfig": a placement or one of the shared sections.</summary>
public sealed class Placeholder
{
    public string Name = "";
    public AdType? Inter;
    public AdType? RV;
    public AdType? SimpleBanner;
    public AdType? MedRect;
    public AdType? OpenAd;
    public AdType? RVInter;
    public AdType? Config;
}

/// <summary>The whole "AdsConfig" text: the 13 placements in the order of <see cref="Ostrada.Placeholders"/>, then the shared sections.</summary>
public sealed class Root
{
    public Placeholder? Default, Menu, Selection, Selection1, LevelComplete, LevelFailed, GamePlay, GamePlay1, AdBreak, Revive, Reward, SkipLevel, Shop;
    public Placeholder? BannerAds, OpenAds, RVInters, Configs;

    /// <summary>The 17 sections in declaration order (missing ones are null).</summary>
    public Placeholder?[] Sections => new[]
    {
        Default, Menu, Selection, Selection1, LevelComplete, LevelFailed, GamePlay, GamePlay1, AdBreak, Revive, Reward, SkipLevel, Shop,
        BannerAds, OpenAds, RVInters, Configs,
    };

    /// <summary>The placement section of value 0 to 12.</summary>
    public Placeholder? Placement(int index) => index switch
    {
        0 => Default, 1 => Menu, 2 => Selection, 3 => Selection1, 4 => LevelComplete, 5 => LevelFailed, 6 => GamePlay,
        7 => GamePlay1, 8 => AdBreak, 9 => Revive, 10 => Reward, 11 => SkipLevel, 12 => Shop, _ => Default,
    };
}
