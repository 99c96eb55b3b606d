/*
 * Holds the advertising settings read from a JSON data file and hands them on to the rest of the
 * game. Current loads the file on first use through Load, which checks names, ranges and
 * addresses, and falls back to an empty object when a DataException reports a bad file.
 * BuildAdsData makes a settings object for the advertising layer and ApplyTo overlays values on
 * the facade; both keep the existing value where the file gives null. ConsentLibrary takes its
 * section from the same cached object, which lasts until Runtime.Resetting.
 */
using Engine;

namespace Halvorn;

/// <summary>
/// data/ads.json: the advertising layer's settings ("adsData"), the facade's designer settings
/// ("facade", with the unit identifiers and account values as placeholders; none of them is ever
/// written to the log or the screen) and the local consent library ("consent").
/// </summary>
public sealed class AdsSettingsFile
{
    public const string FILE_NAME = "ads.json";

    public AdsDataEntry? adsData;
    public FacadeEntry? facade;
    /// <summary>
    /// May be null after loading; ConsentLibrary.Current then stores a default Settings here, so
    /// the cached object can change after the read.
    /// </summary>
    public ConsentLibrary.Settings? consent;

    /// <summary>
    /// Nullable members tell "not given" from a real value, and BuildAdsData keeps the AdsData
    /// default for null. The four bools have no such state: once this section exists, a missing one
    /// counts as false and overrides the default.
    /// </summary>
    public sealed class AdsDataEntry
    {
        public string? bannerType, interstitialType, rewardedVideoType, rewardedIntersVideoType, bannerPosition;
        public bool testMode, systemLogs, isGDPREnabled, isIDFAEnabled;
        public float? insterstitialFirstDelay, interstitialShowingDelay;
        public int? interstitialMoneyPickCount;
        public string? trackingDescription, privacyLink, termsOfUseLink;
    }

    /// <summary>
    /// All members are nullable, so a missing one leaves what the Ostrada object already has.
    /// </summary>
    public sealed class FacadeEntry
    {
        public string? sdkVersion, SplashSceneName, MainMenuSceneName;
        public bool? EnableByteBrew, EnableAppsflyer, EnableLogs, DoubleBannerAds, EnableNoInternetCheck, EnableBannerOnInit, isChildDirected, ShowAdBreakRV;
        public string? AppsFlyerID, ItunesID;
        public int? maxWaitToShowFirstAd, maxWaitToShowAdBreak;
        public Dictionary<string, string>? units;
    }

    /// <summary>
    /// The keys allowed under facade.units, compared exactly, odd spellings included. A name added
    /// here also needs its line in ApplyTo, or it passes the check and is then ignored.
    /// </summary>
    static readonly string[] unitNames =
    {
        "AdmobOpenAdID", "AdmobBannerID", "AdmobBigBannerID", "AdmobInterID", "AdmobRVideoID", "AdmobRVInterID",
        "ApplovinOpenAdID", "ApplovinBannerUnitID", "ApplovinBigBannerUnitID", "ApplovoinInterestitialUnitID",
        "ApplovoinInterestitialUnitIDWithoutAdmob", "ApplovoinRewardedVideoUnitID",
    };

    static AdsSettingsFile? cached;
    /// <summary>
    /// After a reset the next use of Current reads the file again; objects handed out earlier
    /// aren't updated.
    /// </summary>
    static AdsSettingsFile() => Runtime.Resetting += () => cached = null;

    /// <summary>The file, read once; a bad file is reported in one line and the built-in settings are used.</summary>
    public static AdsSettingsFile Current
    {
        get
        {
            if (cached != null) return cached;
            try { cached = Load(); }
            catch (DataException e)
            {
                Log.Error("[Ads]: " + e.Message + "; the built-in advertising settings are used");
                // Caching the empty object keeps the error from being logged on each access. One
                // bad value drops the whole file, including its valid sections.
                cached = new AdsSettingsFile();
            }
            return cached;
        }
    }

    /// <summary>
    /// Reads and checks without touching the cache. DataFiles.Check gets the condition that must
    /// hold, then the file, field and problem for the message; an absent optional value passes,
    /// because it means the default stays.
    /// </summary>
    public static AdsSettingsFile Load()
    {
        var file = DataFiles.Read<AdsSettingsFile>(FILE_NAME);
        if (file.adsData != null)
        {
            var a = file.adsData;
            Module(a.bannerType, "adsData.bannerType");
            Module(a.interstitialType, "adsData.interstitialType");
            Module(a.rewardedVideoType, "adsData.rewardedVideoType");
            Module(a.rewardedIntersVideoType, "adsData.rewardedIntersVideoType");
            DataFiles.Check(a.bannerPosition == null || Enum.TryParse<BannerPosition>(a.bannerPosition, false, out _), FILE_NAME, "adsData.bannerPosition", "must be Bottom or Top");
            DataFiles.Check(a.interstitialShowingDelay is null or >= 0f and <= 100000f, FILE_NAME, "adsData.interstitialShowingDelay", "must be 0 to 100000 seconds");
            Url(a.privacyLink, "adsData.privacyLink");
            Url(a.termsOfUseLink, "adsData.termsOfUseLink");
        }
        if (file.facade != null)
        {
            var f = file.facade;
            DataFiles.Check(f.maxWaitToShowFirstAd is null or >= 1 and <= 100000, FILE_NAME, "facade.maxWaitToShowFirstAd", "must be 1 to 100000 seconds");
            DataFiles.Check(f.maxWaitToShowAdBreak is null or >= 1 and <= 100000, FILE_NAME, "facade.maxWaitToShowAdBreak", "must be 1 to 100000 seconds");
            // With no scenes registered there is nothing to compare with, so any name is accepted
            // then.
            DataFiles.Check(f.MainMenuSceneName == null || SceneManager.GetBuildIndex(f.MainMenuSceneName) >= 0 || SceneManager.SceneCountInBuildSettings == 0,
                FILE_NAME, "facade.MainMenuSceneName", "\"" + f.MainMenuSceneName + "\" is not a scene of the game");
            // The keys are checked, not the identifiers behind them, and the message names the key
            // alone, which keeps the identifier out of it.
            if (f.units != null)
                foreach (var key in f.units.Keys)
                    DataFiles.Check(Array.IndexOf(unitNames, key) >= 0, FILE_NAME, "facade.units." + key, "is not an advertising unit (" + string.Join(", ", unitNames) + ")");
        }
        // Negative values are allowed and mean no answer; IsFinite is needed for negative
        // infinity, which would pass the upper limit.
        if (file.consent != null)
            DataFiles.Check(float.IsFinite(file.consent.answerAfterSeconds) && file.consent.answerAfterSeconds <= 600f, FILE_NAME, "consent.answerAfterSeconds", "must be up to 600 seconds (below 0: never answers)");
        return file;
    }

    /// <summary>
    /// Enum.TryParse also takes numbers as text, so "99" would parse; IsDefined turns away a number
    /// that belongs to no member. Case must match.
    /// </summary>
    static void Module(string? value, string field) =>
        DataFiles.Check(value == null || Enum.TryParse<AdvertisingModules>(value, false, out var m) && Enum.IsDefined(m), FILE_NAME, field, "must be Disable, Dummy, AdMob or Retired");

    /// <summary>
    /// Empty text passes as no link. The normalised address is thrown away; the text stays as
    /// written in the file.
    /// </summary>
    static void Url(string? value, string field) =>
        DataFiles.Check(string.IsNullOrEmpty(value) || Application.TryNormaliseUrl(value, out _), FILE_NAME, field, "must be an http or https address");

    /// <summary>The layer's settings asset.</summary>
    public AdsData BuildAdsData()
    {
        var data = new AdsData();
        var a = adsData;
        if (a == null) return data;
        // Enum.Parse throws on an unknown name; Load has already refused those, so an AdsDataEntry
        // filled some other way needs the same checks first.
        if (a.bannerType != null) data.bannerType = Enum.Parse<AdvertisingModules>(a.bannerType);
        if (a.interstitialType != null) data.interstitialType = Enum.Parse<AdvertisingModules>(a.interstitialType);
        if (a.rewardedVideoType != null) data.rewardedVideoType = Enum.Parse<AdvertisingModules>(a.rewardedVideoType);
        if (a.rewardedIntersVideoType != null) data.rewardedIntersVideoType = Enum.Parse<AdvertisingModules>(a.rewardedIntersVideoType);
        if (a.bannerPosition != null) data.dummyContainer.bannerPosition = Enum.Parse<BannerPosition>(a.bannerPosition);
        data.testMode = a.testMode;
        data.systemLogs = a.systemLogs;
        data.isGDPREnabled = a.isGDPREnabled;
        data.isIDFAEnabled = a.isIDFAEnabled;
        if (a.insterstitialFirstDelay.HasValue) data.insterstitialFirstDelay = a.insterstitialFirstDelay.Value;
        if (a.interstitialShowingDelay.HasValue) data.interstitialShowingDelay = a.interstitialShowingDelay.Value;
        if (a.interstitialMoneyPickCount.HasValue) data.interstitialMoneyPickCount = a.interstitialMoneyPickCount.Value;
        if (a.trackingDescription != null) data.trackingDescription = a.trackingDescription;
        if (a.privacyLink != null) data.privacyLink = a.privacyLink;
        if (a.termsOfUseLink != null) data.termsOfUseLink = a.termsOfUseLink;
        return data;
    }

    /// <summary>Gives the facade its designer settings.</summary>
    public void ApplyTo(Ostrada o)
    {
        // Writes into the object it is given and skips null values, so a second call doesn't bring
        // back earlier defaults.
        var f = facade;
        if (f == null) return;
        if (f.sdkVersion != null) o.sdkVersion = f.sdkVersion;
        if (f.SplashSceneName != null) o.SplashSceneName = f.SplashSceneName;
        if (f.MainMenuSceneName != null) o.MainMenuSceneName = f.MainMenuSceneName;
        if (f.EnableByteBrew.HasValue) o.EnableByteBrew = f.EnableByteBrew.Value;
        if (f.EnableAppsflyer.HasValue) o.EnableAppsflyer = f.EnableAppsflyer.Value;
        if (f.AppsFlyerID != null) o.AppsFlyerID = f.AppsFlyerID;
        if (f.ItunesID != null) o.ItunesID = f.ItunesID;
        if (f.EnableLogs.HasValue) o.EnableLogs = f.EnableLogs.Value;
        if (f.DoubleBannerAds.HasValue) o.DoubleBannerAds = f.DoubleBannerAds.Value;
        if (f.EnableNoInternetCheck.HasValue) o.EnableNoInternetCheck = f.EnableNoInternetCheck.Value;
        if (f.EnableBannerOnInit.HasValue) o.EnableBannerOnInit = f.EnableBannerOnInit.Value;
        if (f.isChildDirected.HasValue) o.isChildDirected = f.isChildDirected.Value;
        if (f.ShowAdBreakRV.HasValue) o.ShowAdBreakRV = f.ShowAdBreakRV.Value;
        if (f.maxWaitToShowFirstAd.HasValue) o.maxWaitToShowFirstAd = f.maxWaitToShowFirstAd.Value;
        if (f.maxWaitToShowAdBreak.HasValue) o.maxWaitToShowAdBreak = f.maxWaitToShowAdBreak.Value;
        if (f.units == null) return;
        // Falls back to the identifier already in the facade when the key is missing or its value
        // is null; an empty text counts as given and replaces it.
        string Unit(string name, string current) => f.units.TryGetValue(name, out var v) && v != null ? v : current;
        o.AdmobOpenAdID = Unit("AdmobOpenAdID", o.AdmobOpenAdID);
        o.AdmobBannerID = Unit("AdmobBannerID", o.AdmobBannerID);
        o.AdmobBigBannerID = Unit("AdmobBigBannerID", o.AdmobBigBannerID);
        o.AdmobInterID = Unit("AdmobInterID", o.AdmobInterID);
        o.AdmobRVideoID = Unit("AdmobRVideoID", o.AdmobRVideoID);
        o.AdmobRVInterID = Unit("AdmobRVInterID", o.AdmobRVInterID);
        o.ApplovinOpenAdID = Unit("ApplovinOpenAdID", o.ApplovinOpenAdID);
        o.ApplovinBannerUnitID = Unit("ApplovinBannerUnitID", o.ApplovinBannerUnitID);
        o.ApplovinBigBannerUnitID = Unit("ApplovinBigBannerUnitID", o.ApplovinBigBannerUnitID);
        o.ApplovoinInterestitialUnitID = Unit("ApplovoinInterestitialUnitID", o.ApplovoinInterestitialUnitID);
        o.ApplovoinInterestitialUnitIDWithoutAdmob = Unit("ApplovoinInterestitialUnitIDWithoutAdmob", o.ApplovoinInterestitialUnitIDWithoutAdmob);
        o.ApplovoinRewardedVideoUnitID = Unit("ApplovoinRewardedVideoUnitID", o.ApplovoinRewardedVideoUnitID);
    }
}
