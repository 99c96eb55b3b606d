/*
 * These are the settings types of the advertising layer, plain data holders with default values
 * and no validation. AdsData picks a module type for each of four ad kinds, and AdsManager uses
 * that choice to look up the module that serves a call. Code reads through the properties, which
 * return the public fields directly, so a changed field shows in the next read. The dummy
 * container reaches AdsDummyController.Init, which places the test banner by it.
 */
namespace Halvorn;

/// <summary>
/// Disable is 0, the enum's default value, and it is also the type AdsManager falls back on while
/// it has no settings.
/// </summary>
public enum AdvertisingModules { Disable = 0, Dummy = 1, AdMob = 2, Retired = 3 }

public enum BannerPosition { Bottom = 0, Top = 1 }

/// <summary>Per-platform unit identifiers of a module kind the module table does not hold; nothing reads them.</summary>
public sealed class AdMobData
{
    public string androidBannerID = "", iOSBannerID = "", androidInterstitialID = "", iOSInterstitialID = "", androidRewardedVideoID = "", iOSRewardedVideoID = "";
    public BannerPosition bannerPosition = BannerPosition.Bottom;
}

/// <summary>
/// AdsDummyController.Init reads this to choose the edge for the test strip.
/// </summary>
public sealed class DummyContainer
{
    public BannerPosition bannerPosition = BannerPosition.Bottom;
}

/// <summary>The advertising layer's settings (data/ads.json, "adsData").</summary>
public sealed class AdsData
{
    public AdvertisingModules bannerType = AdvertisingModules.Dummy;
    public AdvertisingModules interstitialType = AdvertisingModules.Dummy;
    public AdvertisingModules rewardedVideoType = AdvertisingModules.Dummy;
    public AdvertisingModules rewardedIntersVideoType = AdvertisingModules.Dummy;
    public AdMobData adMobContainer = new();
    public AdMobData retiredContainer = new();
    public DummyContainer dummyContainer = new();
    public bool testMode;
    public bool systemLogs;
    public float insterstitialFirstDelay = 40f;
    /// <summary>
    /// Seconds added to the current Unix time by AdsManager.ResetInterstitialDelayTime: with 30,
    /// CheckInterstitialTime refuses until more than 30 seconds have passed.
    /// </summary>
    public float interstitialShowingDelay = 30f;
    public int interstitialMoneyPickCount = 3;
    public bool isGDPREnabled;
    public bool isIDFAEnabled;
    public string trackingDescription = "Your data will be used to deliver personalized ads to you.";
    public string privacyLink = "";
    public string termsOfUseLink = "";

    /// <summary>
    /// From here on the properties are read-only views of the fields above; to change a setting,
    /// assign its field.
    /// </summary>
    public AdvertisingModules BannerType => bannerType;
    public AdvertisingModules InterstitialType => interstitialType;
    public AdvertisingModules RewardedVideoType => rewardedVideoType;
    public AdvertisingModules RewardedIntersVideoType => rewardedIntersVideoType;
    public AdMobData AdMobSettings => adMobContainer;
    public AdMobData RetiredSettings => retiredContainer;
    public DummyContainer DummySettings => dummyContainer;
    public bool TestMode => testMode;
    public bool SystemLogs => systemLogs;
    public float InsterstitialFirstDelay => insterstitialFirstDelay;
    public float InterstitialShowingDelay => interstitialShowingDelay;
    public int InterstitialMoneyPickCount => interstitialMoneyPickCount;
    public bool IsGDPREnabled => isGDPREnabled;
    public bool IsIDFAEnabled => isIDFAEnabled;
    public string TrackingDescription => trackingDescription;
    public string PrivacyLink => privacyLink;
    public string TermsOfUseLink => termsOfUseLink;

    public bool IsDummyEnabled => bannerType == AdvertisingModules.Dummy || interstitialType == AdvertisingModules.Dummy || rewardedVideoType == AdvertisingModules.Dummy;
}
