using Engine;

namespace Halvorn;

// Stand-ins for the services the advertising layer talks to whose own code arrives with the
// app-open/banner/consent work, the analytics work and the review work. Each carries only what the
// ad layer touches; the real type replaces it (delete its entry here).

/// <summary>The store review manager's switches (stand-in).</summary>
public static class GooglePlayReviewManager
{
    public static bool EnableInAppReview;
    public static int ReviewDialogType = 2;

    public static void loadData() { }
    public static void ShowRateUsDialog() { }

    static GooglePlayReviewManager() => Runtime.Resetting += () => { EnableInAppReview = false; ReviewDialogType = 2; };
}

/// <summary>The attribution service (stand-in): takes the revenue reports.</summary>
public static class Ostrada_AppsFlyer
{
    public static void initAppsFlyer() { }
    public static void trackMaxRevenue(AdRevenue revenue, FirebaseManager.AdFormats format) { }
    public static void trackAdmobRevenue(AdRevenue revenue, FirebaseManager.AdFormats format) { }
}

/// <summary>
/// The analytics service (stand-in): hands the launch on at once, keeps the ad managers' switches,
/// counts the events it would send and feeds paid impressions into the facade's revenue total.
/// </summary>
public sealed class FirebaseManager
{
    public enum AdStatus { AdRequest = 0, AdClick = 1, AdPaid = 2, AdFailedToShow = 3 }
    public enum AdFormats { Banner = 0, MedRect = 1, OpenAd = 2, Interestitial = 3, RewardedVideo = 4, RewardedInterestitial = 5, NativeAds = 6 }

    static FirebaseManager? instance;
    public static FirebaseManager Instance => instance ??= new FirebaseManager();

    static FirebaseManager() => Runtime.Resetting += () => instance = null;

    public bool _FirebaseOkToUse;
    public bool canCallStartUpScene = true;
    public bool logAdRequests, logBannerAdData;
    public bool EnableNativeAds, EnableQualityAdjuster, DisableSDKOnLowMemory, SendRevDataToBB;
    public double LtvDay1Top10 = 0.035131999931763858, LtvDay1Top20 = 0.013849999872036278, LtvDay1Top30 = 0.0071549999993294477,
        LtvDay1Top40 = 0.0039739999629091471, LtvDay1Top50 = 0.0024639999028295279;

    /// <summary>Events counted by name (the stand-in sends nothing).</summary>
    public readonly Dictionary<string, int> Counted = new();

    public bool isFirebaseOkToUse => _FirebaseOkToUse;
    public bool isQualityPoorAndStopSDK => false;

    public void InitializeFirebase() => Ostrada.StartOpenAdLogic("Call from Default");

    /// <summary>The game's remote defaults and its pull step (the stand-in runs the defaults once and never fetches).</summary>
    public Action<Dictionary<string, string>>? customRemoteValuesFuntion;
    public SimpleCallback? setGameLogicRemoteValuesFuntion;
    public readonly Dictionary<string, string> defaults = new();

    public void setFirebaseRemoteValuesGameLogicFN(Action<Dictionary<string, string>>? defaultsCallback, SimpleCallback? pullCallback)
    {
        customRemoteValuesFuntion = defaultsCallback;
        setGameLogicRemoteValuesFuntion = pullCallback;
    }

    public long GetRemoteLong(string key, long fallback) =>
        defaults.TryGetValue(key, out var v) && long.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : fallback;
    public bool GetRemoteValueBool(string key, bool fallback) =>
        defaults.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    public bool shouldShowOpenAdsOnStartUpBasedOnSessionNumber()
    {
        var openAd = PlaceholderReader.Instance.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder)?.OpenAd;
        return openAd != null && openAd.ShowOnLaunch && (Ostrada.Instance?.SDKsessionNumber ?? 0) >= openAd.LaunchOpenAdSessionNumber;
    }

    public void logEvent(string name) => Count(name);
    public void logEventWithIntValueParameter(string name, string parameter, int value) => Count(name);
    public void LogEventWithStringValueParameter(string name, string parameter, string value) => Count(name);

    public void logAdmobData(AdStatus status, AdFormats format, Ostrada.Placeholders placement, string subPlacement, AdRevenue? paid)
    {
        Count(status.ToString());
        if (status == AdStatus.AdPaid && paid.HasValue) Ostrada.Instance?.updateUserLevelLTV(paid.Value.ValueMicros / 1_000_000.0, format.ToString());
    }

    public void logMaxAdData(AdStatus status, AdFormats format, Ostrada.Placeholders placement, string subPlacement, AdRevenue? impression)
    {
        Count(status.ToString());
        if (status == AdStatus.AdPaid && impression.HasValue) Ostrada.Instance?.updateUserLevelLTV(impression.Value.Revenue, format.ToString());
    }

    public void logImpression(AdRevenue impression) => Count("ad_impression");
    public void LogLTVEvent(string name, double value, string format) => Count(name);

    void Count(string name) => Counted[name] = Counted.TryGetValue(name, out var n) ? n + 1 : 1;
}
