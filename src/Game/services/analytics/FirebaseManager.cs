/*
 * Runs the launch sequence of the analytics and remote-value service and is the entry point for
 * the game's events. InitializeFirebase loads the shipped settings, then StartService goes through
 * dependency check, defaults, fetch and activation, and each way out starts the open-ad logic and
 * sets StartUpFinished. Event methods pass a call to ByteBrewHelper when it exists, then write
 * their own event once _FirebaseOkToUse is set. The stored level number and type connect level
 * events to later ad events. Remote getters answer with the caller's fallback until the service is
 * usable.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Halvorn;

/// <summary>
/// The door to the analytics and remote-configuration service. Starts the service at launch
/// (defaults, fetch and activation, the remote "AdsConfig" and its switches, then the open-ad
/// start), turns every advertisement event into one analytics event with its fixed parameters, feeds
/// paid impressions into the facade's revenue total, decides the poor-device stop and offers plain
/// and one-parameter events and typed remote values. The service itself is local: what it would
/// send is written to the analytics event file.
/// </summary>
public sealed class FirebaseManager
{
    /// <summary>
    /// The member names are written to the file as event names, so renaming one changes the
    /// recorded data.
    /// </summary>
    public enum AdStatus { AdRequest = 0, AdClick = 1, AdPaid = 2, AdFailedToShow = 3 }
    /// <summary>
    /// Sent by name as AdFormat and also handed to the facade's revenue total.
    /// </summary>
    public enum AdFormats { Banner = 0, MedRect = 1, OpenAd = 2, Interestitial = 3, RewardedVideo = 4, RewardedInterestitial = 5, NativeAds = 6 }
    public enum LevelType { Classic = 0, Boss, Multiplayer, Challenge, MetaGame, Puzzle, Mode1, Mode2, Mode3 }
    /// <summary>
    /// These names become event names as well; ByteBrewHelper branches on them to choose
    /// parameters.
    /// </summary>
    public enum LevelStatus { LevelStart = 0, LevelFailed, LevelComplete, LevelSkip }
    public enum LevelFailReason { NotApplicable = 0, OutOfTime, OutOfMoves, Collided, OutOfHealth }
    public enum PowerUpNames { PowerUp1 = 0, PowerUp2, PowerUp3, PowerUp4, PowerUp5, PowerUp6, PowerUp7, PowerUp8, PowerUp9, PowerUp10 }

    /// <summary>
    /// Starting value of LTVjson, and so the registered default for "LTVjson_Android" unless
    /// LTVjson is changed before the start-up.
    /// </summary>
    public const string PackagedLtvJson =
        "{\"ltvjson\":{\"AdLTV_OneDay_Top10Percent\":0.035131999931763858,\"AdLTV_OneDay_Top20Percent\":0.013849999872036278," +
        "\"AdLTV_OneDay_Top30Percent\":0.0071549999993294477,\"AdLTV_OneDay_Top40Percent\":0.0039739999629091471," +
        "\"AdLTV_OneDay_Top50Percent\":0.0024639999028295279}}";
    const string NA = "N.A";
    static readonly TimeSpan CacheAge = TimeSpan.FromHours(12);

    /// <summary>
    /// The field names here and in LTVData match the keys of the threshold text, so a rename has to
    /// be made in both.
    /// </summary>
    public sealed class RootObject { public LTVData? ltvjson; }
    public sealed class LTVData
    {
        public float AdLTV_OneDay_Top10Percent, AdLTV_OneDay_Top20Percent, AdLTV_OneDay_Top30Percent, AdLTV_OneDay_Top40Percent, AdLTV_OneDay_Top50Percent;
    }

    /// <summary>
    /// Created on first use. A runtime reset drops it together with its level state, callbacks and
    /// started flag, and the next access builds a new one.
    /// </summary>
    static FirebaseManager? instance;
    public static FirebaseManager Instance => instance ??= new FirebaseManager();

    static FirebaseManager() => Runtime.Resetting += () => instance = null;

    /// <summary>
    /// Null until the start-up builds it; then it holds the defaults registered with the service.
    /// </summary>
    public Dictionary<string, string>? defaults;
    /// <summary>
    /// Gets the defaults dictionary itself before it is registered, so the game can add or change
    /// entries in it.
    /// </summary>
    public Action<Dictionary<string, string>>? customRemoteValuesFuntion;
    /// <summary>
    /// Runs after a successful fetch, at a point where the remote getters already read from the
    /// service.
    /// </summary>
    public SimpleCallback? setGameLogicRemoteValuesFuntion;
    /// <summary>
    /// Set once the dependencies are resolved, before the fetch. Until then events are not recorded
    /// under the main service and remote getters return fallbacks.
    /// </summary>
    public bool _FirebaseOkToUse;
    /// <summary>
    /// Stays at -1, with the type "Default", until the first logLevelProgression call; ad and
    /// power-up events copy whatever is stored here.
    /// </summary>
    public int currentLevelNumber = -1;
    public string currentLevelType = "Default", currentLevelStatus = "Default";
    /// <summary>
    /// Both are off by default and filter logMaxAdData; logAdmobData does not ask them.
    /// </summary>
    public bool logAdRequests, logBannerAdData;
    public bool canCallStartUpScene = true;
    public string AdsJson = "";
    /// <summary>
    /// DisableSDKOnLowMemory has an effect only together with EnableQualityAdjuster.
    /// SendRevDataToBB is read by ByteBrewHelper before it records an ad event.
    /// </summary>
    public bool EnableNativeAds, EnableQualityAdjuster, DisableSDKOnLowMemory, SendRevDataToBB;
    public string LTVjson = PackagedLtvJson;
    /// <summary>
    /// In use until loadLTVData reads a valid text, and kept when a later text cannot be read.
    /// </summary>
    public double LtvDay1Top10 = 0.035131999931763858, LtvDay1Top20 = 0.013849999872036278, LtvDay1Top30 = 0.0071549999993294477,
        LtvDay1Top40 = 0.0039739999629091471, LtvDay1Top50 = 0.0024639999028295279;
    public RootObject? ltvData;
    /// <summary>The configuration asked for the screen never to sleep (the desktop never dims anyway).</summary>
    public bool screenNeverSleep;
    /// <summary>The messaging token of this install, once the service is usable.</summary>
    string? messagingToken;

    RemoteConfigService? remote;
    bool started;
    /// <summary>
    /// The last answer written to the log, and whether one was written at all; the second flag lets
    /// the first "good" answer be logged too.
    /// </summary>
    bool lastPoor, poorLogged;

    /// <summary>Raised with the messaging token once the service is usable (the attribution adapter takes it as its uninstall token).</summary>
    public event Action<string>? TokenReceived;
    /// <summary>Raised with the sender when a push message arrives.</summary>
    public event Action<string>? MessageReceived;

    /// <summary>The messaging service hands over a push message (the local service records it, the sender redacted).</summary>
    public void DeliverMessage(string from)
    {
        // The record gets the fixed redacted text, while subscribers of the event get the real
        // sender.
        AnalyticsEventFile.Append("messaging", "MessageReceived", AnalyticsParameter.Of("sender", AnalyticsEventFile.Redacted));
        MessageReceived?.Invoke(from);
    }

    public bool isFirebaseOkToUse => _FirebaseOkToUse;
    /// <summary>
    /// Created on first use. ByteBrewHelper reads its ready delay from the same object.
    /// </summary>
    public RemoteConfigService Remote => remote ??= new RemoteConfigService();
    /// <summary>The start-up has reached its end (usable or not) and the remote values, if any, are applied.</summary>
    public bool StartUpFinished { get; private set; }

    static Ostrada? Facade => Ostrada.Instance;
    static void log(string text) => Ostrada.log(text);

    // ---- start-up ----

    public void InitializeFirebase()
    {
        // Only the first call does anything. The flag is not cleared when a start fails, so a
        // launch without internet is not tried again by this instance.
        if (started) return;
        started = true;
        // Has to come first: the advertisement text and thresholds read here become the defaults
        // that StartService registers.
        setLTVandJsonData();
        // Offline, the open-ad logic starts on the shipped settings and the launch counts as
        // finished, with the service left unusable.
        if (!Ostrada.checkForInternetOnly())
        {
            Ostrada.StartOpenAdLogic("Call from Default");
            StartUpFinished = true;
            return;
        }
        if (canCallStartUpScene) Facade?.startFirebaseBackupCoroutine();
        ServicesRunner.Run(StartService());
    }

    /// <summary>
    /// Runs over several frames because the configured delays are waited out in game time. A failed
    /// dependency check leaves early and a failed fetch does not, since the service stays usable on
    /// its defaults.
    /// </summary>
    IEnumerator StartService()
    {
        var service = Remote;
        if (service.Current.dependencyDelay > 0f) yield return new WaitForSeconds(service.Current.dependencyDelay);
        var check = service.CheckAndFixDependenciesAsync();
        Settle(check);
        // The state is tested before Result, because reading Result would throw on a failed task
        // and block on an unfinished one.
        if (!check.IsCompletedSuccessfully || !check.Result)
        {
            log(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", check.IsFaulted ? "Faulted" : "UnavailableOther"));
            Ostrada.StartOpenAdLogic("Call from Default");
            Facade?.checkForNoInternetDialog();
            StartUpFinished = true;
            yield break;
        }
        // Registers what is known locally, so the two keys have a value even when the fetch fails.
        defaults = new Dictionary<string, string> { ["LTVjson_Android"] = LTVjson, ["AdsConfig"] = AdsJson };
        // Must come before SetDefaultsAsync, so that entries added by the game's callback are
        // registered too.
        callFirebaseCustomDefaults();
        var register = service.SetDefaultsAsync(defaults);
        Settle(register);

        // Set before the fetch so that events are recorded while it runs, and so that the game's
        // callback after the fetch gets service values instead of fallbacks.
        _FirebaseOkToUse = true;
        log("Firebase is ready");
        // A new random token for each start, 32 hexadecimal digits long. The event is raised once;
        // a listener that comes later reads MessagingToken.
        messagingToken = Guid.NewGuid().ToString("N");
        TokenReceived?.Invoke(messagingToken);

        if (service.Current.fetchDelay > 0f) yield return new WaitForSeconds(service.Current.fetchDelay);
        var fetch = service.FetchAsync(CacheAge);
        Settle(fetch);
        // Activation is tried only when there is a fetched set to activate.
        if (fetch.IsCompletedSuccessfully)
        {
            var activate = service.ActivateAsync();
            Settle(activate);
        }
        FetchComplete(fetch);
        // Set last, so whoever sees it true finds the remote values already applied.
        StartUpFinished = true;
    }

    /// <summary>
    /// Picks a step's result up on the main thread. The local service's work is a few microseconds on
    /// a pool thread; its time is the configured delay in game time, so the step is waited for here
    /// rather than counted in frames (which would make the launch depend on the machine's speed).
    /// </summary>
    static void Settle(Task task)
    {
        if (task.IsCompleted) return;
        // A timeout makes Wait return false and does not throw, so the task may still be running
        // afterwards. Callers therefore have to look at the task's own state.
        try { task.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }   // a failed step is read from the task itself
    }

    /// <summary>The messaging token, or null before the service is usable.</summary>
    public string? MessagingToken => messagingToken;

    void callFirebaseCustomDefaults()
    {
        if (defaults == null)
        {
            log("Firebase Default Set Values Funtion is Null, is this intentional?");
            return;
        }
        customRemoteValuesFuntion?.Invoke(defaults);
        log("Custom Default Values Set.");
    }

    /// <summary>
    /// Replaces both callbacks, and null removes one. Call it before InitializeFirebase, or the
    /// defaults may already be registered by the time the first callback is known.
    /// </summary>
    public void setFirebaseRemoteValuesGameLogicFN(Action<Dictionary<string, string>>? defaultsCallback, SimpleCallback? pullCallback)
    {
        customRemoteValuesFuntion = defaultsCallback;
        setGameLogicRemoteValuesFuntion = pullCallback;
    }

    /// <summary>
    /// Both outcomes start the open-ad logic and read the thresholds again; a successful fetch also
    /// applies the remote settings.
    /// </summary>
    void FetchComplete(Task fetch)
    {
        if (fetch.IsCompletedSuccessfully) setUpSDKAfterFBInit();
        else
        {
            // The task carries no exception when it was cancelled or is still unfinished after the
            // wait, and the text then reads "cancelled".
            log("Remote fetch failed: " + (fetch.Exception?.InnerException?.Message ?? "cancelled"));
            Ostrada.StartOpenAdLogic("Call from Default");
        }
        // Comes last because setUpSDKAfterFBInit may have replaced LTVjson with the remote text.
        loadLTVData();
    }

    void setUpSDKAfterFBInit()
    {
        var service = Remote;
        // The shipped text is passed as the fallback, so a missing remote value keeps it.
        AdsJson = service.GetString("AdsConfig", AdsJson);
        // Texts of 50 characters or fewer, such as "" or "{}", are not handed to the reader.
        if (AdsJson.Length > 50) PlaceholderReader.Instance.setRemoteJson(AdsJson);

        // Runs whether or not a new text was handed over, and before the game's callback.
        PlaceholderReader.Instance.CopyConfig(afterFetch: true);
        var facade = Facade;
        LTVjson = service.GetString("LTVjson_Android", LTVjson);
        if (facade != null)
        {
            Prefs.SetInt("EnableNoInternetCheck", facade.EnableNoInternetCheck ? 1 : 0);
            Prefs.Save();
        }
        // Called ahead of the log line and the test-mode check, so changes the game makes to the
        // facade here are seen by both.
        setGameLogicRemoteValuesFuntion?.Invoke();
        if (facade != null)
        {
            log("FirebaseFetchData RM :Complete: EnableLogs: " + facade.EnableLogs + " DoubleBanner: " + facade.DoubleBannerAds +
                " QC: " + facade.EnableQualityControl + " InterTimer: " + facade.adTimerInter + " FBLogs: " + facade.enableFirebaseLogs +
                " OpenAdWait: " + facade.maxWaitToShowOpenAd.ToString(CultureInfo.InvariantCulture) + " ReviewLevel: " + facade.UserReviewLevelNo +
                " TestMode: " + facade.isTestModeEnabled + " NoInternetCheck: " + facade.EnableNoInternetCheck + " AdBreak: " + facade.EnableAdBreak +
                " AdBreakTimer: " + facade.AdBreakTimer + " RevToBB: " + SendRevDataToBB);
            // Replaces the six AdMob unit ids with local test names before the open-ad logic below
            // is started.
            if (facade.isTestModeEnabled)
            {
                facade.AdmobBannerID = "local-test-banner";
                facade.AdmobBigBannerID = "local-test-banner";
                facade.AdmobOpenAdID = "local-test-open-ad";
                facade.AdmobInterID = "local-test-interstitial";
                facade.AdmobRVideoID = "local-test-rewarded";
                facade.AdmobRVInterID = "local-test-rewarded-interstitial";
            }
            // Moves the last-shown time back by one interval, so the first interstitial need not
            // wait. With a timer of 30 seconds, 12:00:00 becomes 11:59:30 and the interval has
            // already passed at 12:00:00.
            facade.lastAdShownTime = facade.lastAdShownTime.AddSeconds(-facade.adTimerInter);
        }
        Ostrada.StartOpenAdLogic("Call from Default");
    }

    /// <summary>
    /// Reads the thresholds from LTVjson, then the shipped advertisement text from the data files.
    /// A missing or unreadable file gives "", and the launch goes on.
    /// </summary>
    public void setLTVandJsonData()
    {
        loadLTVData();
        try
        {
            AdsJson = DataFiles.Exists(PlaceholderReader.Instance.jsonFileName + ".json")
                ? File.ReadAllText(DataFiles.PathOf(PlaceholderReader.Instance.jsonFileName + ".json"))
                : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { AdsJson = ""; }
    }

    /// <summary>Reads the threshold text; a text that gives no record leaves the thresholds as they were.</summary>
    public void loadLTVData()
    {
        // A text that parses but has no "ltvjson" part is refused as well, so the five thresholds
        // change together or not at all.
        if (!Json.TryFromJson<RootObject>(LTVjson ?? "", out var data, out _) || data.ltvjson == null)
        {
            log("LTV thresholds could not be read; the thresholds stay as they were");
            return;
        }
        ltvData = data;
        var l = data.ltvjson;
        LtvDay1Top10 = l.AdLTV_OneDay_Top10Percent;
        LtvDay1Top20 = l.AdLTV_OneDay_Top20Percent;
        LtvDay1Top30 = l.AdLTV_OneDay_Top30Percent;
        LtvDay1Top40 = l.AdLTV_OneDay_Top40Percent;
        LtvDay1Top50 = l.AdLTV_OneDay_Top50Percent;
    }

    // ---- ad events ----

    static string CurrentDay => (Facade?.UserDayPlayingTheGame ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Asked again for each event, because the adapter may appear or go away while the game runs.
    /// </summary>
    static bool SecondServiceExists => ByteBrewHelper.Instance != null;

    /// <summary>
    /// The poor-device stop blocks both services. The second service is called before the remaining
    /// checks, so it gets the event even when this one has its logs switched off or is not ready
    /// yet. Without a facade the log switch counts as on.
    /// </summary>
    public void logAdmobData(AdStatus status, AdFormats format, Ostrada.Placeholders placement, string subPlacement, AdRevenue? paid)
    {
        try
        {
            if (isQualityPoorAndStopSDK) return;
            if (SecondServiceExists) ByteBrewHelper.Instance!.logAdmobData(status, format, placement.ToString(), subPlacement, paid);
            if (Facade != null && !Facade.enableFirebaseLogs)
            {
                Log.Info("Firebase Custom Logs are Disabled. No Custom event will be logged.");
                return;
            }
            if (!_FirebaseOkToUse)
            {
                log("Firebase has issues, cannot log event.");
                return;
            }
            bool withValue = status == AdStatus.AdPaid && paid.HasValue;
            // Ten fixed places: the first eight are common and the last two depend on the payment.
            // Each must be filled, since an untouched entry has a null key.
            var p = new AnalyticsParameter[10];
            p[0] = AnalyticsParameter.Of("Placeholder", placement.ToString());
            p[1] = AnalyticsParameter.Of("SubPlaceholder", subPlacement);
            // Stays a whole number here, whereas ByteBrewHelper sends the level as text.
            p[2] = AnalyticsParameter.Of("LevelNo", currentLevelNumber);
            p[3] = AnalyticsParameter.Of("AdSource", paid.HasValue ? "Admob" : NA);
            p[4] = AnalyticsParameter.Of("AdPlatform", "Admob");
            p[5] = AnalyticsParameter.Of("LevelType", currentLevelType);
            p[6] = AnalyticsParameter.Of("AdFormat", format.ToString());
            p[7] = AnalyticsParameter.Of("CurrentDay", CurrentDay);
            if (withValue)
            {
                var v = paid!.Value;
                // The value is in millionths of the currency unit: 1,250,000 micros give 1.25.
                float amount = v.ValueMicros / 1_000_000f;
                p[8] = AnalyticsParameter.Of("Currency", string.IsNullOrEmpty(v.CurrencyCode) ? NA : v.CurrencyCode);
                p[9] = AnalyticsParameter.Of("value", (double)amount);
                Send(AdStatus.AdPaid.ToString(), p);
                // Adds the payment to the facade's total after the event is recorded; an event
                // stopped by a check above does not get here.
                Facade?.updateUserLevelLTV(amount, format.ToString());
            }
            else
            {
                p[8] = AnalyticsParameter.Of("Currency", NA);
                // Without a payment "value" is the text "N.A" and not a number, so a reader of
                // these events meets both kinds.
                p[9] = AnalyticsParameter.Of("value", NA);
                Send(status.ToString(), p);
            }
            log(string.Format(CultureInfo.InvariantCulture, "Admob Data Log Successful for Firebase for AdStatus {0}: Placeholder: {1}: SubPlaceholder: {2}", status, placement, subPlacement));
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Firebase Exception while logging AdmobData: {0} | AdStatus: {1}", e.Message, status)); }
    }

    /// <summary>
    /// Takes the same steps as logAdmobData, with one more filter for requests and banners. A
    /// missing impression does not stop the event; it is sent with filler values.
    /// </summary>
    public void logMaxAdData(AdStatus status, AdFormats format, Ostrada.Placeholders placement, string subPlacement, AdRevenue? impression)
    {
        try
        {
            if (isQualityPoorAndStopSDK) return;
            if (SecondServiceExists) ByteBrewHelper.Instance!.logMaxAdData(status, format, placement.ToString(), subPlacement, impression);
            if (Facade != null && !Facade.enableFirebaseLogs)
            {
                Log.Info("Firebase Custom Logs are Disabled. No Custom event will be logged.");
                return;
            }
            // The second service has already been called at this point, so these two switches thin
            // out the main service's events alone.
            if ((status == AdStatus.AdRequest && !logAdRequests) || (format == AdFormats.Banner && !logBannerAdData))
            {
                log("Not logging ADREQUESTS and BannerData to Firebase");
                return;
            }
            if (!_FirebaseOkToUse)
            {
                log("Firebase has issues cannot log Event.");
                return;
            }
            // For a request or a failed show the placement passed by the caller is replaced with
            // "N.A".
            bool noPlacement = status is AdStatus.AdRequest or AdStatus.AdFailedToShow;
            // The amount is a number in each case, 0 without an impression. Append redacts a real
            // AdUnitName but lets "N.A" stand.
            var p = new[]
            {
                AnalyticsParameter.Of("Placeholder", noPlacement ? NA : placement.ToString()),
                AnalyticsParameter.Of("SubPlaceholder", noPlacement ? NA : subPlacement),
                AnalyticsParameter.Of("LevelNo", currentLevelNumber),
                AnalyticsParameter.Of("AdSource", impression?.NetworkName ?? NA),
                AnalyticsParameter.Of("AdPlatform", "Max"),
                AnalyticsParameter.Of("AdUnitName", impression?.UnitId ?? NA),
                AnalyticsParameter.Of("Currency", "USD"),
                AnalyticsParameter.Of("value", impression?.Revenue ?? 0.0),
                AnalyticsParameter.Of("LevelType", currentLevelType),
                AnalyticsParameter.Of("AdFormat", format.ToString()),
                AnalyticsParameter.Of("CurrentDay", CurrentDay),
            };
            Send(status.ToString(), p);
            // A paid status alone is not enough: without impression data there is no amount to
            // add.
            if (status == AdStatus.AdPaid && impression.HasValue) Facade?.updateUserLevelLTV((float)impression.Value.Revenue, format.ToString());
            log(string.Format(CultureInfo.InvariantCulture, "Max Data Log Successful for Firebase for AdStatus {0}: Placeholder: {1}: SubPlaceholder: {2}", status, placement, subPlacement));
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Firebase Exception while logging MaxData: {0}", e.Message)); }
    }

    /// <summary>The standard impression event of a network-1 paid impression.</summary>
    public void logImpression(AdRevenue impression)
    {
        // Needs the service to be usable and asks none of the other switches. The unit name is
        // redacted by Append, as "ad_unit_name" is an identifier key.
        if (!_FirebaseOkToUse) return;
        Send("ad_impression",
            AnalyticsParameter.Of("ad_platform", "AppLovin"),
            AnalyticsParameter.Of("ad_source", impression.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", impression.UnitId),
            AnalyticsParameter.Of("ad_format", impression.FormatText),
            AnalyticsParameter.Of("value", impression.Revenue),
            AnalyticsParameter.Of("currency", "USD"));
    }

    /// <summary>A one-day revenue threshold was crossed.</summary>
    public void LogLTVEvent(string name, double total, string format) =>
        Send(name, AnalyticsParameter.Of("value", total), AnalyticsParameter.Of("Format", format));

    /// <summary>
    /// Append changes the array in place and the event keeps it, so pass a new array each time and
    /// do not touch it afterwards.
    /// </summary>
    static void Send(string name, params AnalyticsParameter[] parameters) => AnalyticsEventFile.Append(AnalyticsEvent.Analytics, name, parameters);

    // ---- plain and parameterised events ----

    public void logEvent(string name)
    {
        try
        {
            if (SecondServiceExists) ByteBrewHelper.Instance!.logEvent(name);
            if (_FirebaseOkToUse)
            {
                Send(name);
                log("[Firebase] Event Logged: " + name);
            }
            else log("[Firebase] Firebase is not ready for analytics logging.");
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "[Error] Exception while logging event '{0}' to Firebase: {1}", name, e.Message)); }
    }

    /// <summary>
    /// The second service gets the value as text and this one as a whole number, so a value of 7 is
    /// recorded as "7" there and as 7 here.
    /// </summary>
    public void logEventWithIntValueParameter(string name, string? parameter, int value)
    {
        try
        {
            if (isQualityPoorAndStopSDK) return;
            if (SecondServiceExists) ByteBrewHelper.Instance!.logCustomEvent(name, parameter ?? "", value.ToString(CultureInfo.InvariantCulture));
            if (!_FirebaseOkToUse) { log("[Firebase] Firebase is not ready for analytics logging."); return; }
            // Without a parameter name the event is still recorded, but its value is left out.
            if (string.IsNullOrEmpty(parameter))
            {
                Send(name);
                log("[Firebase] Event Logged (without parameters): " + name);
                return;
            }
            Send(name, AnalyticsParameter.Of(parameter, value));
            log(string.Format(CultureInfo.InvariantCulture, "[Firebase] Parameterized Event Logged: {0} | {1} = {2}", name, parameter, value));
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "[Error] Exception while logging event '{0}' with int parameter to Firebase: {1}", name, e.Message)); }
    }

    public void LogEventWithStringValueParameter(string name, string? parameter, string? value)
    {
        try
        {
            if (isQualityPoorAndStopSDK) return;
            if (SecondServiceExists) ByteBrewHelper.Instance!.logCustomEvent(name, parameter ?? "", value ?? "");
            if (!_FirebaseOkToUse) { log("[Firebase] Firebase is not ready for analytics logging."); return; }
            // Either part being empty makes this a plain event. The second service was already
            // called with "" in place of a null.
            if (string.IsNullOrEmpty(parameter) || string.IsNullOrEmpty(value))
            {
                Send(name);
                log("[Firebase] Event Logged (without parameters): " + name);
                return;
            }
            Send(name, AnalyticsParameter.Of(parameter, value));
            // The file's copy is redacted inside Append; the log line needs its own call, so a
            // value for "campaign" is logged as "[redacted]".
            log("[Firebase] Parameterized Event Logged: " + name + " | " + parameter + " = " + AnalyticsEventFile.Redact(parameter, value));
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "[Error] Exception while logging event '{0}' with string parameter to Firebase: {1}", name, e.Message)); }
    }

    /// <summary>
    /// Stores the level before anything is sent, so that later ad and power-up events refer to it.
    /// The attribution adapter and the second service are called next, whether or not this service
    /// is usable.
    /// </summary>
    public void logLevelProgression(LevelStatus status, LevelType type, int level, LevelFailReason reason)
    {
        try
        {
            log("ProgressionEvent::" + status + " " + type + " " + level + " " + reason);
            currentLevelNumber = level;
            currentLevelStatus = status.ToString();
            currentLevelType = type.ToString();
            Ostrada_AppsFlyer.Instance.logAppsFlyerLevelAchieved(status, type, level);
            if (SecondServiceExists) ByteBrewHelper.Instance!.logLevelProgression(status, type, level, reason);
            // A missing facade counts as logs switched on.
            if (_FirebaseOkToUse && (Facade?.enableFirebaseLogs ?? true))
                Send(status.ToString(), AnalyticsParameter.Of("LevelType", type.ToString()), AnalyticsParameter.Of("LevelNo", level),
                    AnalyticsParameter.Of("LevelFailReason", reason.ToString()), AnalyticsParameter.Of("CurrentDay", CurrentDay));
        }
        catch (Exception e) { log("Exception while logging progressions " + e.Message); }
    }

    /// <summary>
    /// The level comes from the last logLevelProgression call. The second service is called even
    /// when this one is not usable.
    /// </summary>
    public void logPowerUpUsage(PowerUpNames standardName, string gameName)
    {
        try
        {
            if (_FirebaseOkToUse)
                Send("PowerUpUsed", AnalyticsParameter.Of("LevelType", currentLevelType), AnalyticsParameter.Of("LevelNo", currentLevelNumber),
                    AnalyticsParameter.Of("StandardPowerUpName", standardName.ToString()), AnalyticsParameter.Of("GamePowerUpName", gameName));
            if (SecondServiceExists) ByteBrewHelper.Instance!.logPowerUpUsage(standardName, gameName);
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Exception while logging PowerUp usage: {0}", e.Message)); }
    }

    // ---- remote values ----

    public long GetRemoteLong(string key, long fallback) =>
        RemoteValue(key, fallback, r => r.GetLong(key, fallback), "", "Retrieved remote value for key: {0}. Value: {1}");

    public bool GetRemoteValueBool(string key, bool fallback) =>
        RemoteValue(key, fallback, r => r.GetBool(key, fallback), "boolean ", "Retrieved remote boolean value for key: {0}. Value: {1}");

    public double GetRemoteValueDouble(string key, double fallback) =>
        RemoteValue(key, fallback, r => r.GetDouble(key, fallback), "double ", "Retrieved remote double value for key: {0}. Value: {1}");

    public string GetRemoteValueString(string key, string fallback) =>
        RemoteValue(key, fallback, r => r.GetString(key, fallback), "string ", "Retrieved remote string value for key: {0}. Value: {1}");

    /// <summary>
    /// Common path of the typed getters. The caller's fallback comes back when the service is not
    /// usable, when reading throws, or through the read function, which passes the fallback on to
    /// the service.
    /// </summary>
    T RemoteValue<T>(string key, T fallback, Func<RemoteConfigService, T> read, string kind, string found)
    {
        if (!_FirebaseOkToUse) return NotReady(key, fallback);
        try
        {
            T v = read(Remote);
            // Shortens the log line only: a text of 200 characters is logged as its first 80 and
            // "...", and the whole text is returned.
            string shown = v is string text && text.Length > 80 ? text[..80] + "..." : Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
            log(string.Format(CultureInfo.InvariantCulture, found, key, shown));
            return v;
        }
        catch (Exception e) { return Failed(key, kind, e, fallback); }
    }

    static T NotReady<T>(string key, T fallback)
    {
        log("Firebase not ready. Returning default value for key: " + key);
        return fallback;
    }

    /// <summary>
    /// Turns a failed read into a log line and the fallback, so callers of the getters need no
    /// handler of their own.
    /// </summary>
    static T Failed<T>(string key, string kind, Exception e, T fallback)
    {
        log(string.Format(CultureInfo.InvariantCulture, "[Error] Exception while retrieving remote {0}value for key: {1}. Returning default value. Exception: {2}", kind, key, e.Message));
        return fallback;
    }

    // ---- rules ----

    /// <summary>The poor-device stop: the adjuster and the low-memory stop are on and the device is graded poor.</summary>
    public bool isQualityPoorAndStopSDK
    {
        get
        {
            // The device grade is asked only when both switches are on; with either one off the
            // answer is "not poor".
            bool poor = EnableQualityAdjuster && DisableSDKOnLowMemory && QualityAdjuster.IsPoor;
            // asked before every load and event: the line is written when the answer changes
            if (poor != lastPoor || !poorLogged)
            {
                // The answers good, good, poor write two lines: the first one and the change.
                log(poor ? "Device Quality Poor : SDK Working Stopped." : "Device Quality Good : ");
                lastPoor = poor;
                poorLogged = true;
            }
            return poor;
        }
    }

    /// <summary>
    /// True when the open-ad placeholder exists, allows showing on launch and the session number
    /// has reached its limit. With a limit of 3, session 2 is refused and session 3 passes. Without
    /// a facade the session counts as 0.
    /// </summary>
    public bool shouldShowOpenAdsOnStartUpBasedOnSessionNumber()
    {
        var openAd = PlaceholderReader.Instance.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder)?.OpenAd;
        bool show = openAd != null && openAd.ShowOnLaunch && (Facade?.SDKsessionNumber ?? 0) >= openAd.LaunchOpenAdSessionNumber;
        log(show ? "Session Check Matched for OpenAds. Should Show OpenAds." : "OpenAds are Disabled because of Session Numbers.");
        return show;
    }

    /// <summary>
    /// Adds one on each call, so call it once per session and before the check above reads the
    /// number. Without a facade nothing is counted or stored.
    /// </summary>
    public void updateSessionNumber()
    {
        var facade = Facade;
        if (facade == null) return;
        facade.SDKsessionNumber++;
        Prefs.SetInt("SDKsessionNumber", facade.SDKsessionNumber);
    }
}
