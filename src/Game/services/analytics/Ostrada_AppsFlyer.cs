/*
 * Records attribution events by appending them to the analytics event file through Send. Awake
 * registers the scene's adapter, and initAppsFlyer must then run before the revenue and level
 * methods will send, because Guard makes them log a message and return until both flags are set.
 * The first Update after the start turns on the simulated replies that Respond logs after each
 * revenue report. Token and conversion callbacks do not pass through Guard; the start itself
 * replays a token that is already known and schedules the conversion report.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Halvorn;

/// <summary>
/// The adapter to the attribution service (a local stand-in writing to the analytics event file as
/// "attribution"): revenue reports of every paid impression, "af_ad_view" for full-screen formats
/// when the configuration asks, the install's conversion data and the uninstall token. Switched on by
/// the facade at main-menu time. Identifiers, tokens and conversion data never reach the log in clear.
/// </summary>
public sealed class Ostrada_AppsFlyer : Component
{
    const string GUARD = "Either AppsFlyer SDK is not Inited or AppsFlyer Ostrada Obj is Not Placed in Scene";

    /// <summary>
    /// Set by Awake, so the latest adapter to awake wins. Once it is no longer alive, Instance
    /// falls back to the detached one.
    /// </summary>
    static Ostrada_AppsFlyer? registered;
    /// <summary>
    /// Created on first need and then reused. ObjAddedToScene stays false unless Awake runs, which
    /// is what makes initAppsFlyer and Guard refuse on it.
    /// </summary>
    static Ostrada_AppsFlyer? detached;

    public bool AppsFlyerInit_Sent;
    public bool ObjAddedToScene;
    /// <summary>
    /// One-shot flag: raised by initAppsFlyer and lowered by the next Update, which enables the
    /// replies.
    /// </summary>
    public bool callbackNotSet;
    /// <summary>The token the service was given for uninstall measurement (kept, never logged).</summary>
    internal string? uninstallToken;
    bool debugMode;

    /// <summary>
    /// Static fields would otherwise outlive a runtime reset and keep pointing at an adapter from
    /// before it.
    /// </summary>
    static Ostrada_AppsFlyer() => Runtime.Resetting += () => { registered = null; detached = null; };

    /// <summary>The adapter in the scene, or (when none was created) a detached one whose operations only refuse.</summary>
    public static Ostrada_AppsFlyer Instance => registered.IsAlive() ? registered! : detached ??= new Ostrada_AppsFlyer();

    static Ostrada? Facade => Ostrada.Instance;
    static void log(string text) => Ostrada.log(text);
    static void ServiceLog(string text) => Log.Info("[Attribution] " + text);

    protected override void Awake()
    {
        registered = this;
        ObjAddedToScene = true;
        // Only a root object is kept across scene loads here; under a parent, the adapter's
        // lifetime follows that parent.
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
    }

    public void initAppsFlyer()
    {
        var facade = Facade;
        if (!ObjAddedToScene || facade == null || !facade.EnableAppsflyer)
        {
            log("AppsFlyer Obj is Not Added to Scene.");
            return;
        }
        callbackNotSet = true;
        debugMode = facade.isTestModeEnabled;
        // The consent event is written before "start", so the restrictions for child-directed use
        // precede the session they apply to.
        if (facade.isChildDirected)
            Send("consent", AnalyticsParameter.Of("tcf_data_collection", "off"), AnalyticsParameter.Of("data_usage", "false"), AnalyticsParameter.Of("ad_personalization", "false"));
        // the developer key and application identifier go to the service only, never to the log
        Send("start", AnalyticsParameter.Of("debug", debugMode ? "true" : "false"), AnalyticsParameter.Of("revenue_module", "on"));
        var fb = FirebaseManager.Instance;
        if (fb._FirebaseOkToUse)
        {
            // Subscribing covers tokens that arrive later; the check below covers one that arrived
            // before this start, for which the event has already passed.
            fb.TokenReceived += OnTokenReceived;
            if (fb.MessagingToken != null) OnTokenReceived(fb.MessagingToken);
        }
        AppsFlyerInit_Sent = true;
        var conversion = fb.Remote.Current.conversionData;
        // Null or empty conversion data means there is nothing to report, so no routine is
        // started.
        if (!string.IsNullOrEmpty(conversion)) StartRoutine(ReportConversion(conversion));
    }

    IEnumerator ReportConversion(string data)
    {
        // The delay makes conversion data arrive after the start has returned, as an asynchronous
        // callback would.
        yield return new WaitForSeconds(1f);
        onConversionDataSuccess(data);
    }

    protected override void Update()
    {
        if (!callbackNotSet) return;
        callbackNotSet = false;
        // every report is answered by the local service with 200
        responses = true;
    }

    bool responses;

    void Respond()
    {
        // A revenue report sent between initAppsFlyer and the next Update is still written, but
        // gets no reply line.
        if (!responses) return;
        ServiceLog("AppsFlyerOnRequestResponse status code 200");
        log("AppsFlyerOnRequestResponse status code 200");
    }

    bool Guard()
    {
        if (AppsFlyerInit_Sent && ObjAddedToScene) return true;
        log(GUARD);
        return false;
    }

    static void Send(string name, params AnalyticsParameter[] parameters) => AnalyticsEventFile.Append(AnalyticsEvent.Attribution, name, parameters);

    public void trackAdmobRevenue(AdRevenue paid, FirebaseManager.AdFormats format)
    {
        if (!Guard()) return;
        // The amount comes in millionths of the currency unit: 2,500 micros become 0.0025. The
        // division is in single precision, so about seven significant digits survive the later
        // widening to double.
        float revenue = paid.ValueMicros / 1_000_000f;
        Send("ad_revenue", AnalyticsParameter.Of("monetization_network", "Admob"), AnalyticsParameter.Of("mediation_network", "GoogleAdMob"),
            AnalyticsParameter.Of("revenue", (double)revenue), AnalyticsParameter.Of("currency", paid.CurrencyCode), AnalyticsParameter.Of("ad_type", format.ToString()));
        AdView(format);
        log("MMP Request Data Log Successful for Admob Impression Data");
        Respond();
    }

    public void trackMaxRevenue(AdRevenue impression, FirebaseManager.AdFormats format)
    {
        if (!Guard()) return;
        // Unlike the Admob report, the revenue is passed on without scaling and the currency is
        // fixed to USD; the network name comes from the impression.
        Send("ad_revenue", AnalyticsParameter.Of("monetization_network", impression.NetworkName), AnalyticsParameter.Of("mediation_network", "ApplovinMax"),
            AnalyticsParameter.Of("revenue", impression.Revenue), AnalyticsParameter.Of("currency", "USD"),
            AnalyticsParameter.Of("ad_unit", impression.UnitId), AnalyticsParameter.Of("ad_type", impression.FormatText));
        AdView(format);
        log("MMP Request Data Log Successful for Max Impression Data");
        Respond();
    }

    static void AdView(FirebaseManager.AdFormats format)
    {
        if (format is FirebaseManager.AdFormats.Banner or FirebaseManager.AdFormats.MedRect) return;
        // A missing facade gives null, which also differs from true, so the extra event stays off.
        if (Facade?.LogAFExtraEvents != true) return;
        Send("af_ad_view", AnalyticsParameter.Of("ad_type", format.ToString()));
    }

    public void logAppsFlyerLevelAchieved(FirebaseManager.LevelStatus status, FirebaseManager.LevelType type, int level)
    {
        if (!Guard()) return;
        // Other level statuses are dropped silently, as is a completed level when extra events are
        // off.
        if (status != FirebaseManager.LevelStatus.LevelComplete || Facade?.LogAFExtraEvents != true) return;
        // The number becomes part of an event name, so it must not vary with the device's culture.
        // Level 5 sends "af_level_achieved" with af_level "5", then "af_level_achieved_5" with the
        // mode.
        string number = level.ToString(CultureInfo.InvariantCulture);
        Send("af_level_achieved", AnalyticsParameter.Of("af_level", number));
        log(string.Format(CultureInfo.InvariantCulture, "AF Level Achieve Event Sent with Value {0}", number));
        Send("af_level_achieved_" + number, AnalyticsParameter.Of("Mode", type.ToString()));
    }

    public void OnTokenReceived(string token)
    {
        // Each new token replaces the last one and is sent again.
        uninstallToken = token;
        Send("uninstall_token", AnalyticsParameter.Of("token", token));
    }

    public void onConversionDataSuccess(string conversionData)
    {
        ServiceLog("onConversionDataSuccess " + AnalyticsEventFile.Redacted);
        JsonDocument doc;
        // Malformed text, or nesting deeper than 8 levels, ends the report quietly after the
        // service line above.
        try { doc = JsonDocument.Parse(conversionData, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException) { return; }
        // The elements read below belong to the document, so they must be used before it is
        // disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("af_status", out var status)) return;
            // The match is exact and case-sensitive: any other text, or a status that is not a
            // string, counts as organic. A missing af_status has already returned without either
            // line.
            if (status.ValueKind != JsonValueKind.String || status.GetString() != "Non-organic")
            {
                log("onConversionDataSuccess - Organic Install");
                return;
            }
            // where the install came from is conversion data: the log only says that it is known
            string source = root.TryGetProperty("media_source", out var m) && m.ValueKind == JsonValueKind.String ? AnalyticsEventFile.Redacted : "Unknown";
            // With a media_source string but no campaign, the line shows the redaction mark for
            // the source and "Unknown" for the campaign.
            string campaign = root.TryGetProperty("campaign", out var c) && c.ValueKind == JsonValueKind.String ? AnalyticsEventFile.Redacted : "Unknown";
            log("onConversionDataSuccess - Non-organic Install from " + source + ", campaign: " + campaign);
        }
    }

    public void onConversionDataFail(string error)
    {
        ServiceLog("onConversionDataFail " + error);
        log("AF Conversion Data Failed with Eroor " + error);
    }

    public void onAppOpenAttribution(string data) =>
        ServiceLog("onAppOpenAttribution: This method was replaced by UDL. This is a fake call. " + AnalyticsEventFile.Redacted);

    public void onAppOpenAttributionFailure(string error) =>
        ServiceLog("onAppOpenAttributionFailure: This method was replaced by UDL. This is a fake call. " + error);
}
