/*
 * Records level, advertisement, power-up and custom events under the second-analytics name, and
 * keeps the level number, level type and ad counts that those events carry. Start fixes the game
 * time at which the service counts as ready, then begins the remote-value fetch, which reschedules
 * itself through a routine until the service is ready, the device is offline or the tries run out.
 * FirebaseManager calls the logging methods; each checks the facade's switch first and catches its
 * own exceptions, so a failure ends in a log line. The state stored by logLevelProgression is
 * reused by later ad and power-up events.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Halvorn;

/// <summary>
/// The adapter to the second analytics service (a local stand-in writing to the analytics event file
/// as "second-analytics"). Switched on by the facade at main-menu time when its setting allows it;
/// every analytics call is forwarded here first, advertisement events only while the configuration's
/// <c>SendRevDataToBB</c> allows. Fetches the service's remote values once it is ready, retrying
/// every 3 seconds at most 11 times while online.
/// </summary>
public sealed class ByteBrewHelper : Component
{
    public const float RETRY_SECONDS = 3f;
    /// <summary>
    /// Compared with &gt; before the counter goes up, so counts 0 to 10 pass and the eleventh retry
    /// is the last.
    /// </summary>
    public const int MAX_RETRY_COUNTER = 10;
    const string NA = "N.A";
    const string DISABLED = "Bytebrew is DISABLED from Ostrada Prefab, Make sure you have enabled it before using";

    /// <summary>
    /// Set by Awake only when the switch is on. While it is null, FirebaseManager skips this
    /// adapter.
    /// </summary>
    static ByteBrewHelper? instance;

    /// <summary>
    /// Counts since the last level start, sent as InterWatched and RVWatched. Rewarded
    /// interstitials are counted as rewarded videos.
    /// </summary>
    public int totalInterestitialAds, totalRewardedVideoAds;
    /// <summary>
    /// Stays at -1, with the type "Default", until the first level progression arrives; ad events
    /// sent before that carry these values.
    /// </summary>
    public int currentLevelNumber = -1;
    public string currentLevelType = "Default", currentLevelStatus = "Default";
    /// <summary>
    /// Wall-clock time, set again at each recorded level start. Before the first one it is the
    /// moment the component was created.
    /// </summary>
    public DateTime LevelStartTime = DateTime.Now;
    /// <summary>
    /// Goes up by one per scheduled retry. Nothing in this class sets it back, so the tries are
    /// shared by all fetches of this component.
    /// </summary>
    public int retryCounter;
    /// <summary>
    /// Runs when a fetch finds the service ready. It has to be registered before that moment,
    /// because a ready fetch without it just logs a line and ends the retries.
    /// </summary>
    SimpleCallback? customRemoteValuesMethod;
    Routine? CR_retryConfig;
    // the local service: ready once this game time is reached (never when below 0)
    float readyAt = -1f;
    /// <summary>
    /// Keeps readyAt fixed after the first start. Without it, each isByteBrewInitialized call made
    /// while waiting would push the ready time further away.
    /// </summary>
    bool serviceStarted;

    /// <summary>
    /// Drops the static reference on a runtime reset, so a component of the previous run is not
    /// taken for the current one.
    /// </summary>
    static ByteBrewHelper() => Runtime.Resetting += () => instance = null;

    /// <summary>The adapter while it exists (only once the facade switched it on).</summary>
    public static ByteBrewHelper? Instance => instance.IsAlive() ? instance : null;

    /// <summary>
    /// Taken from the wall clock and not from game time, so time spent paused counts as well.
    /// </summary>
    public double TimeTakenInSeconds => (DateTime.Now - LevelStartTime).TotalSeconds;

    static Ostrada? Facade => Ostrada.Instance;
    /// <summary>
    /// A missing facade counts as switched off.
    /// </summary>
    static bool ServiceEnabled => Facade?.EnableByteBrew ?? false;
    static void log(string text) => Log.Info("Ostrada BB:: " + text);

    /// <summary>
    /// Returns true when the caller must stop. The ending is added to the log line to show which
    /// method was refused.
    /// </summary>
    bool Disabled(string ending)
    {
        if (ServiceEnabled) return false;
        log(DISABLED + ending);
        return true;
    }

    /// <summary>
    /// When switched off, the component stays in place but does not register itself. A second copy
    /// destroys its own game object and leaves the first one registered.
    /// </summary>
    protected override void Awake()
    {
        try
        {
            if (Disabled(". Awake")) return;
            if (instance.IsAlive() && instance != this)
            {
                GameObject.Destroy(GameObject);
                return;
            }
            instance = this;
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB Awake {0}", e.Message)); }
    }

    /// <summary>
    /// The service has to be started before the fetch, because the fetch asks ServiceReady, which
    /// needs readyAt.
    /// </summary>
    protected override void Start()
    {
        try
        {
            if (Disabled(" Start.")) return;
            InitialiseService();
            fetchByteBrewRemoteConfig();
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB Start {0}", e.Message)); }
    }

    void InitialiseService()
    {
        if (serviceStarted) return;
        serviceStarted = true;
        float after = FirebaseManager.Instance.Remote.Current.secondServiceReadyAfter;
        // With the game time at 12 and a configured delay of 2, the service is ready from 14. A
        // negative delay keeps readyAt at -1, which ServiceReady rejects for good.
        readyAt = after < 0f ? -1f : Time.TimeSinceStart + after;
    }

    bool ServiceReady => readyAt >= 0f && Time.TimeSinceStart >= readyAt;

    public void setRemoteConfigOnSuccess(SimpleCallback callback)
    {
        try
        {
            if (Disabled(" setRemoteConfigOnSuccess.")) return;
            customRemoteValuesMethod = callback;
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB SetremoteConfig {0}", e.Message)); }
    }

    /// <summary>
    /// One attempt: when ready, it stops any waiting retry and runs the callback; otherwise it
    /// schedules the next attempt. With a ready delay of 5 seconds, the attempt from Start fails,
    /// the retry at about 3 seconds fails too and the one at about 6 succeeds.
    /// </summary>
    public void fetchByteBrewRemoteConfig()
    {
        try
        {
            if (!ServiceEnabled)
            {
                log("Bytebrew is DISABLED from Ostrada Prefab. Enable it before using. FetchByteBrew");
                return;
            }
            if (ServiceReady)
            {
                log("Fetching Byte Brew Remote Values");
                StopRoutine(CR_retryConfig);
                CR_retryConfig = null;
                log("Byte Brew Update Started");
                if (customRemoteValuesMethod != null) customRemoteValuesMethod();
                else log("Bytebrew Remote Values are not set.");
                log("Byte Brew Update End");
                return;
            }
            log("Remote fetch failed. Retrying...");
            // Being offline ends the chain here, with nothing left waiting; a new call is needed
            // to take it up again.
            if (!Application.InternetReachable || retryCounter > MAX_RETRY_COUNTER) return;
            retryCounter++;
            // A call from outside may come while a retry is waiting. Stopping the old routine
            // keeps a single chain running.
            StopRoutine(CR_retryConfig);
            CR_retryConfig = StartRoutine(RetryFetch());
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in fetchByteBrewRemoteConfig: {0}", e.Message)); }
    }

    IEnumerator RetryFetch()
    {
        yield return new WaitForSeconds(RETRY_SECONDS);
        // Cleared before the fetch, which stops whatever this field holds; otherwise it would stop
        // the very routine it is running in.
        CR_retryConfig = null;
        fetchByteBrewRemoteConfig();
    }

    /// <summary>
    /// Answers whether events may be sent now. If the service was not started yet, this call starts
    /// it and still returns false, even with a delay of zero, so the event that asked is dropped;
    /// events are not queued.
    /// </summary>
    public bool isByteBrewInitialized()
    {
        try
        {
            if (Disabled(". isByteBrewInitialized")) return false;
            if (ServiceReady) return true;
            InitialiseService();
            return false;
        }
        catch (Exception e)
        {
            log(string.Format(CultureInfo.InvariantCulture, "Error in BB isByteBrewInitialized {0}", e.Message));
            return false;
        }
    }

    /// <summary>
    /// Append redacts inside the array it gets and the event keeps that array, so each call needs a
    /// fresh one. Text values under identifier names such as AdUnitName are replaced there.
    /// </summary>
    static void Send(string name, params AnalyticsParameter[] parameters) => AnalyticsEventFile.Append(AnalyticsEvent.SecondAnalytics, name, parameters);

    /// <summary>
    /// Numbers go to this service as text in the invariant culture; without a facade the day is
    /// "0".
    /// </summary>
    string Day => (Facade?.UserDayPlayingTheGame ?? 0).ToString(CultureInfo.InvariantCulture);
    string Level => currentLevelNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Passes three gates in order: the facade's switch, the remote permission for revenue data,
    /// and readiness. The status then picks the form: requests and failed shows send a short event,
    /// while clicks and paid impressions need the impression data.
    /// </summary>
    public void logMaxAdData(FirebaseManager.AdStatus status, FirebaseManager.AdFormats format, string placement, string subPlacement, AdRevenue? impression)
    {
        try
        {
            var fb = FirebaseManager.Instance;
            if (!ServiceEnabled || !fb.SendRevDataToBB)
            {
                log(string.Format(CultureInfo.InvariantCulture, "Cannot Log MaxData to BB Either BB is Disabled {0} or Rev Data to BB is Disabled {1}", ServiceEnabled, fb.SendRevDataToBB));
                return;
            }
            if (!isByteBrewInitialized())
            {
                Ostrada.log("ByteBrew has issues cannot log Event logMaxAdData.");
                return;
            }
            // These two statuses go out without placement, revenue or day, even if an impression
            // was passed along.
            if (status is FirebaseManager.AdStatus.AdRequest or FirebaseManager.AdStatus.AdFailedToShow)
            {
                Send(status.ToString(), AnalyticsParameter.Of("LevelNo", Level), AnalyticsParameter.Of("AdPlatform", "Max"),
                    AnalyticsParameter.Of("Currency", "USD"), AnalyticsParameter.Of("LevelType", currentLevelType), AnalyticsParameter.Of("AdFormat", format.ToString()));
            }
            else if (impression.HasValue)
            {
                var r = impression.Value;
                Send(status.ToString(), AnalyticsParameter.Of("Placeholder", placement), AnalyticsParameter.Of("SubPlaceholder", subPlacement),
                    AnalyticsParameter.Of("LevelNo", Level), AnalyticsParameter.Of("AdSource", r.NetworkName), AnalyticsParameter.Of("AdPlatform", "Max"),
                    AnalyticsParameter.Of("AdUnitName", r.UnitId), AnalyticsParameter.Of("Currency", "USD"),
                    AnalyticsParameter.Of("Revenue", r.Revenue.ToString(CultureInfo.InvariantCulture)), AnalyticsParameter.Of("LevelType", currentLevelType),
                    AnalyticsParameter.Of("AdFormat", format.ToString()), AnalyticsParameter.Of("CurrentDay", Day));
                // Only a paid impression raises the ad counts; a click is sent but not counted.
                if (status == FirebaseManager.AdStatus.AdPaid) AdPaidEvent(format, placement);
            }
            else
            {
                log("Critical Issue Found, Max Data is Null and AdStatus is not Requesting. Check Integration.");
                return;
            }
            log("Max Data Log Successful for ByteBrew for AdStatus " + status + ": Placeholder: " + placement + ": SubPlaceholder: " + subPlacement);
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB LogMaxData {0}", e.Message)); }
    }

    /// <summary>
    /// Has the same three gates as logMaxAdData, but here only the paid status needs a value. The
    /// other statuses send a short event with the placement and without the sub-placement.
    /// </summary>
    public void logAdmobData(FirebaseManager.AdStatus status, FirebaseManager.AdFormats format, string placement, string subPlacement, AdRevenue? paid)
    {
        try
        {
            var fb = FirebaseManager.Instance;
            if (!ServiceEnabled || !fb.SendRevDataToBB)
            {
                log(string.Format(CultureInfo.InvariantCulture, "Cannot Log AdmobData to BB Either BB is Disabled {0} or Rev Data to BB is Disabled {1}", ServiceEnabled, fb.SendRevDataToBB));
                return;
            }
            if (!isByteBrewInitialized())
            {
                Ostrada.log("Bytebrew has issues cannot log Event logAdmobData.");
                return;
            }
            if (status == FirebaseManager.AdStatus.AdPaid)
            {
                // A paid status without its value leaves before both the event and the count.
                if (!paid.HasValue) return;
                var v = paid.Value;
                // The amount arrives in millionths: 2,500 micros become 0.0025. The currency is
                // the one reported with the value, where the other ad route writes "USD".
                Send("AdPaid", AnalyticsParameter.Of("Placeholder", placement), AnalyticsParameter.Of("SubPlaceholder", subPlacement),
                    AnalyticsParameter.Of("LevelNo", Level), AnalyticsParameter.Of("AdPlatform", "Admob"), AnalyticsParameter.Of("Currency", v.CurrencyCode),
                    AnalyticsParameter.Of("Revenue", (v.ValueMicros / 1_000_000f).ToString(CultureInfo.InvariantCulture)), AnalyticsParameter.Of("LevelType", currentLevelType),
                    AnalyticsParameter.Of("AdFormat", format.ToString()), AnalyticsParameter.Of("CurrentDay", Day));
                AdPaidEvent(format, placement);
            }
            else
            {
                Send(status.ToString(), AnalyticsParameter.Of("Placeholder", placement), AnalyticsParameter.Of("LevelNo", Level),
                    AnalyticsParameter.Of("AdPlatform", "Admob"), AnalyticsParameter.Of("LevelType", currentLevelType), AnalyticsParameter.Of("AdFormat", format.ToString()));
            }
            log("Admob Data Log Successful for ByteBrew for AdStatus " + status + ": Placeholder: " + placement + ": SubPlaceholder: " + subPlacement);
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB LogAdmobData {0}", e.Message)); }
    }

    /// <summary>Counts the impression and sends the service's own advertisement event for the format.</summary>
    void AdPaidEvent(FirebaseManager.AdFormats format, string placement)
    {
        // Counting comes first and covers rewarded interstitials too, although the switch below
        // gives them no type and so no ad_event.
        AdWatched(format);
        string? type = format switch
        {
            FirebaseManager.AdFormats.Banner => "banner",
            FirebaseManager.AdFormats.Interestitial => "interstitial",
            FirebaseManager.AdFormats.RewardedVideo => "reward",
            _ => null,
        };
        if (type != null) Send("ad_event", AnalyticsParameter.Of("ad_type", type), AnalyticsParameter.Of("placement", placement));
    }

    /// <summary>
    /// Banners, medium rectangles, open ads and native ads fall through both tests and change
    /// neither count.
    /// </summary>
    public void AdWatched(FirebaseManager.AdFormats format)
    {
        try
        {
            if (Disabled(" AdWatched.")) return;
            if (format is FirebaseManager.AdFormats.RewardedVideo or FirebaseManager.AdFormats.RewardedInterestitial) totalRewardedVideoAds++;
            else if (format == FirebaseManager.AdFormats.Interestitial) totalInterestitialAds++;
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB AdWatched {0}", e.Message)); }
    }

    /// <summary>
    /// Clears the counts between level starts; a recorded LevelStart clears them by itself.
    /// </summary>
    public void ResetAds()
    {
        try
        {
            if (Disabled(". ResetAds")) return;
            totalInterestitialAds = totalRewardedVideoAds = 0;
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB ResetAds {0}", e.Message)); }
    }

    /// <summary>Plain events reach this adapter; the service is not sent them (see the note on the analytics work).</summary>
    public void logEvent(string name)
    {
        try { Disabled(". LogEvent"); }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB logEvent {0}", e.Message)); }
    }

    /// <summary>
    /// Sends as soon as the switch is on, without asking for readiness. The value is text;
    /// FirebaseManager formats whole numbers before calling.
    /// </summary>
    public void logCustomEvent(string name, string parameter, string value)
    {
        try
        {
            if (Disabled(". logCustomEvent")) return;
            Send(name, AnalyticsParameter.Of(parameter, value));
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB logCustomEvent {0}", e.Message)); }
    }

    /// <summary>
    /// Stores the level first and asks for readiness afterwards, so later ad and power-up events
    /// name the right level even when this event is dropped.
    /// </summary>
    public void logLevelProgression(FirebaseManager.LevelStatus status, FirebaseManager.LevelType type, int level, FirebaseManager.LevelFailReason reason)
    {
        try
        {
            if (Disabled(". loglevelProgression")) return;
            currentLevelNumber = level;
            currentLevelStatus = status.ToString();
            currentLevelType = type.ToString();
            if (!isByteBrewInitialized())
            {
                Ostrada.log("ByteBrew has issues cannot log Event logLevelProgression.");
                return;
            }
            var lvl = AnalyticsParameter.Of("LevelNo", Level);
            var lt = AnalyticsParameter.Of("LevelType", currentLevelType);
            var day = AnalyticsParameter.Of("CurrentDay", Day);
            // At most two decimals, without trailing zeros: 12.5 seconds give "12.5" and 30 give
            // "30".
            var time = AnalyticsParameter.Of("TimeTaken", TimeTakenInSeconds.ToString("0.##", CultureInfo.InvariantCulture));
            var inter = AnalyticsParameter.Of("InterWatched", totalInterestitialAds.ToString(CultureInfo.InvariantCulture));
            var rv = AnalyticsParameter.Of("RVWatched", totalRewardedVideoAds.ToString(CultureInfo.InvariantCulture));
            switch (status)
            {
                case FirebaseManager.LevelStatus.LevelStart:
                    // Starts the clock and the counts afresh for this level. The start event
                    // carries no time or counts, so the values of the previous level computed
                    // above are not sent.
                    LevelStartTime = DateTime.Now;
                    totalInterestitialAds = totalRewardedVideoAds = 0;
                    Send(status.ToString(), lvl, lt, day);
                    Send("progression_started", AnalyticsParameter.Of("environment", currentLevelType), AnalyticsParameter.Of("stage", Level));
                    break;
                case FirebaseManager.LevelStatus.LevelFailed:
                    // The one status that carries the fail reason. The second event repeats the
                    // outcome under the progression name, with level type as environment and level
                    // number as stage.
                    Send(status.ToString(), lvl, lt, time, inter, rv, AnalyticsParameter.Of("FailReason", reason.ToString()), day);
                    Send("progression_failed", AnalyticsParameter.Of("environment", currentLevelType), AnalyticsParameter.Of("stage", Level));
                    break;
                case FirebaseManager.LevelStatus.LevelComplete:
                    Send(status.ToString(), lvl, lt, time, inter, rv, day);
                    Send("progression_completed", AnalyticsParameter.Of("environment", currentLevelType), AnalyticsParameter.Of("stage", Level));
                    break;
                // A skipped level lands here: it sends time and counts but has no matching
                // progression event.
                default:
                    Send(status.ToString(), lvl, lt, time, inter, rv, day);
                    break;
            }
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB LogProgression {0}", e.Message)); }
    }

    /// <summary>
    /// The level number and type come from the last logLevelProgression call, not from the caller.
    /// </summary>
    public void logPowerUpUsage(FirebaseManager.PowerUpNames standardName, string gameName)
    {
        try
        {
            if (Disabled(". logPowerUp")) return;
            if (!isByteBrewInitialized())
            {
                Ostrada.log("Bytebrew has issues cannot log Event PowerUp.");
                return;
            }
            Send("PowerUpUsed", AnalyticsParameter.Of("StandardPowerUpName", standardName.ToString()), AnalyticsParameter.Of("LevelNo", Level),
                AnalyticsParameter.Of("LevelType", currentLevelType), AnalyticsParameter.Of("GamePowerUpName", gameName), AnalyticsParameter.Of("CurrentDay", Day));
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error in BB LogPowerUp {0}", e.Message)); }
    }

    public void initializeForiOS() { }
}
