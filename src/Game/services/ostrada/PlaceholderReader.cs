using Engine;

namespace Halvorn;

/// <summary>
/// The advertisement placement configuration "AdsConfig" in force: read from the packaged
/// data/AdsConfig.json at launch, replaced by a long enough remote text after the fetch. Answers the
/// managers' lookups of a placement's section and knows which networks and formats are in use.
/// </summary>
public sealed class PlaceholderReader
{
    public string jsonFileName = "AdsConfig";

    public const string SimpleBannerPlaceHolder = "BannerAds";
    public const string MrectPlaceHolder = "Mrect";
    public const string OpenAdPlaceHolder = "OpenAds";
    public const string RVInterPlaceholder = "RVInters";
    public const string ConfigName = "Configs";

    static PlaceholderReader? instance;

    Root? _root;

    public bool DoubleAdsEnabled, isMaxEnabled, isAdmobEnabled, areRewardedAdmob, areRewardedMax, areInterAdmob, areInterMax, areBannerAdmob, areBannerMax;

    static PlaceholderReader() => Runtime.Resetting += () => instance = null;

    public static PlaceholderReader Instance => instance ??= new PlaceholderReader();

    public Root? Root => _root;

    string FileName => jsonFileName + ".json";

    /// <summary>Reads the packaged text and copies its switches into the facade and the managers.</summary>
    public void getfromFile()
    {
        string text;
        try
        {
            if (!DataFiles.Exists(FileName))
            {
                Log.Error("[AdsConfig]: data/" + FileName + ": file is missing; no advertisement is configured");
                return;
            }
            text = File.ReadAllText(DataFiles.PathOf(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[AdsConfig]: data/" + FileName + ": cannot be read: " + e.Message);
            return;
        }
        var clamped = new List<string>();
        if (!AdsConfigParser.TryParse(text, out var root, out var error, clamped))
        {
            Log.Error("[AdsConfig]: data/" + FileName + ": " + error + "; the configuration stays as it was");
            return;
        }
        foreach (var c in clamped) Log.Warning("[AdsConfig]: data/" + FileName + ": " + c);
        _root = root;
        TraverseRoot(_root);
        CopyConfig();
    }

    /// <summary>Applies a remote text; one too short or not readable leaves (or restores) the packaged configuration.</summary>
    public void setRemoteJson(string? text)
    {
        if (text == null || text.Length < 50)
        {
            Ostrada.log("Failed to Read Placeholder Json from Remote");
            return;
        }
        var clamped = new List<string>();
        if (!AdsConfigParser.TryParse(text, out var root, out var error, clamped))
        {
            Log.Warning("[AdsConfig]: remote \"AdsConfig\": " + error + "; the packaged configuration is used");
            Ostrada.log("Unable to Read Remote Json for Placeholders. Trying Local Now.");
            getfromFile();
            return;
        }
        foreach (var c in clamped) Log.Warning("[AdsConfig]: remote \"AdsConfig\": " + c);
        _root = root;
        TraverseRoot(_root);
        Ostrada.log("Placeholder Json Read from Remote Successfully");
    }

    /// <summary>
    /// Copies the "Configs" switches into the facade and the managers: at launch from the packaged
    /// text, and again after the remote fetch, which also applies the screen switch. The fields are
    /// independent of each other, so one copy serves both.
    /// </summary>
    public void CopyConfig(bool afterFetch = false)
    {
        var facade = Ostrada.Instance;
        var fb = FirebaseManager.Instance;
        var config = getPlceHolderObj(ConfigName)?.Config;
        if (config == null) return;
        if (facade != null)
        {
            facade.EnableLogs = config.SDKEnableLogs;
            facade.DoubleBannerAds = config.SDKDoubleBannerAds;
            facade.EnableQualityControl = config.SDKEnableQualityControl;
            facade.adTimerInter = config.SDK_adTimerInter;
            facade.enableFirebaseLogs = config.SDKEnableFirebaseLogs;
            facade.maxWaitToShowOpenAd = config.SDKmaxWaitToShowOpenAd;
            facade.UserReviewLevelNo = config.UserReviewLevelNo;
            facade.isTestModeEnabled = TestModeAllowed && config.SDKTestMode;
            facade.EnableNoInternetCheck = config.SDKEnableNoInternetCheck;
            facade.LogAFExtraEvents = config.LogAFExtraEvents;
            facade.EnableAdBreak = config.SDKEnableAdBreak;
            facade.AdBreakTimer = config.SDKAdBreakTimer;
            facade.byPassCutomRateUsDialog = config.byPassCutomRateUsDialog;
        }
        if (GooglePlayReviewManager.Instance is { } review)
        {
            review.ReviewDialogType = config.ReviewDialogType;
            review.EnableInAppReview = config.SDKEnableInAppReview;
        }
        fb.EnableNativeAds = config.EnableNativeAds;
        fb.EnableQualityAdjuster = config.EnableQualityAdjuster;
        fb.DisableSDKOnLowMemory = config.DisableSDKOnLowMemory;
        fb.SendRevDataToBB = config.SendRevDataToBB;
        fb.logAdRequests = config.LogAdRequests;
        fb.logBannerAdData = config.LogBannerAdData;
        var banner = getPlceHolderObj(ConfigName)?.SimpleBanner;
        if (banner != null) AdmobBanners.AreExpandableBanner = banner.ExpandableBanner;
        var openAd = getPlceHolderObj(OpenAdPlaceHolder)?.OpenAd;
        if (openAd != null) OpenAdsManager.preLoadOpenAd = openAd.PreLoadOpenAd;
        if (afterFetch && config.ScreenNeverSleep) fb.screenNeverSleep = true;
        if (facade != null) facade.EnableForceUpdate = config.SDKEnableForceUpdate;
    }

    /// <summary>Test advertisements are for development builds only, whatever a text says.</summary>
    public static bool TestModeAllowed =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Recomputes which networks and formats some section uses.</summary>
    public void TraverseRoot(Root? root)
    {
        if (root == null)
        {
            Ostrada.log("Root is null");
            return;
        }
        DoubleAdsEnabled = isMaxEnabled = isAdmobEnabled = areRewardedAdmob = areRewardedMax = false;
        areInterAdmob = areInterMax = areBannerAdmob = areBannerMax = false;
        foreach (var section in root.Sections)
        {
            if (section == null) continue;
            if (section.Inter != null && (section.Inter.DoubleAds || section.Inter.Network == 3))
            {
                DoubleAdsEnabled = true;
                return;
            }
            if (Uses(section.Inter, 1) || Uses(section.OpenAd, 1) || Uses(section.RV, 1) || Uses(section.SimpleBanner, 1) || Uses(section.MedRect, 1)) isMaxEnabled = true;
            if (Uses(section.OpenAd, 2) || Uses(section.Inter, 2) || Uses(section.RVInter, 2) || Uses(section.RV, 2) || Uses(section.SimpleBanner, 2) || Uses(section.MedRect, 2)) isAdmobEnabled = true;
            if (Uses(section.Inter, 2)) areInterAdmob = true;
            else if (Uses(section.Inter, 1)) areInterMax = true;
            if (Uses(section.RV, 2)) areRewardedAdmob = true;
            else if (Uses(section.RV, 1)) areRewardedMax = true;
            if (Uses(section.SimpleBanner, 1) || Uses(section.MedRect, 1)) areBannerMax = true;
            else if (Uses(section.SimpleBanner, 2) || Uses(section.MedRect, 2)) areBannerAdmob = true;
        }
    }

    static bool Uses(AdType? record, int network) => record != null && record.Network == network;

    /// <summary>The section of a placement; a value outside the 13 gives Default, a missing section is reported and gives Default.</summary>
    public Placeholder? getPlceHolderObj(Ostrada.Placeholders placement)
    {
        if (_root == null) return null;
        var section = _root.Placement((int)placement);
        if (section?.Inter != null) return section;
        Ostrada.log("There is an issue with yout Ads JSON please verify it if it contains all the placeholders. Meanwhile returning Default Placeholder: Exception is " +
                    (section == null ? "the section " + placement + " is missing" : "the section " + placement + " has no Inter record"));
        return _root.Default;
    }

    /// <summary>A shared section by its name ("BannerAds", "Mrect", "OpenAds", "RVInters", "Configs").</summary>
    public Placeholder? getPlceHolderObj(string name)
    {
        if (_root == null) return null;
        return name switch
        {
            SimpleBannerPlaceHolder or MrectPlaceHolder => _root.BannerAds,
            OpenAdPlaceHolder => _root.OpenAds,
            RVInterPlaceholder => _root.RVInters,
            ConfigName => _root.Configs,
            _ => null,
        };
    }

    /// <summary>The reader's own log writes nothing.</summary>
    public void log(string text) { }
}
