/*
 * Runs the game headless and checks what its analytics produce in three places: the stream of
 * appended events, the log, and the event file on disk. The constructor hooks the static Appended
 * event, so sent collects events in the order they are appended; tests that count events clear it
 * after setup, leaving the step under test. Some tests start the ad rig directly and force the
 * service flag on, others write a remote file into dataDir and then boot the launch. That file
 * comes first, so its scripted delays, failures and values are in place when the launch asks for
 * them.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The local analytics, second-analytics and attribution services: what the game sends, as the event file shows it.</summary>
public class AnalyticsTests : ShippedGameFixture
{
    /// <summary>
    /// Filled by the Appended handler in arrival order, which is why tests can read the newest
    /// event from its end.
    /// </summary>
    readonly List<AnalyticsEvent> sent = new();

    public AnalyticsTests() => AnalyticsEventFile.Appended += sent.Add;

    bool Logged(string contains)
    {
        // The lock is held for the whole search, because a line added to the list while it is
        // enumerated would make the enumeration throw.
        lock (logs) return logs.Any(l => l.Text.Contains(contains, StringComparison.Ordinal));
    }

    int LinesWith(string contains)
    {
        lock (logs) return logs.Count(l => l.Text.Contains(contains, StringComparison.Ordinal));
    }

    /// <summary>
    /// One simulated frame at 60 per second. Revenue passed to the facade reaches its total and its
    /// threshold events on the next frame, so tests step once before reading either.
    /// </summary>
    static void Frame() => Runtime.Step(1f / 60f);

    /// <summary>
    /// Joins the keys in the order they were sent, so comparing the result pins the parameter order
    /// as well as the names.
    /// </summary>
    static string Keys(AnalyticsEvent e) => string.Join(",", e.Parameters.Select(p => p.Key));

    /// <summary>
    /// Leaves exactly one subscription whether or not a runtime reset dropped the old one. Two
    /// delegates for the same method on the same list compare equal, so the removal finds the
    /// earlier handler and does nothing if it is gone; adding alone could record events twice.
    /// </summary>
    void Resubscribe()
    {
        AnalyticsEventFile.Appended -= sent.Add;
        AnalyticsEventFile.Appended += sent.Add;
    }

    // ---- the ad-event table ----

    public static IEnumerable<object?[]> AdEventCases() => new[]
    {
        // network, status, format, with a value, expected: placeholder, source, currency, value (null: not sent)
        new object?[] { 2, FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.RewardedVideo, false, "GamePlay", "N.A", "N.A", "N.A" },
        new object?[] { 2, FirebaseManager.AdStatus.AdClick, FirebaseManager.AdFormats.Interestitial, false, "GamePlay", "N.A", "N.A", "N.A" },
        new object?[] { 2, FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.RewardedInterestitial, true, "GamePlay", "Admob", "USD", "0.0024999999441206455" },
        new object?[] { 2, FirebaseManager.AdStatus.AdFailedToShow, FirebaseManager.AdFormats.Interestitial, false, "GamePlay", "N.A", "N.A", "N.A" },
        new object?[] { 1, FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.Interestitial, false, null, null, null, null },
        new object?[] { 1, FirebaseManager.AdStatus.AdClick, FirebaseManager.AdFormats.RewardedVideo, true, "GamePlay", "Ad network 1", "USD", "0.012" },
        new object?[] { 1, FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.Interestitial, true, "GamePlay", "Ad network 1", "USD", "0.012" },
        new object?[] { 1, FirebaseManager.AdStatus.AdFailedToShow, FirebaseManager.AdFormats.RewardedVideo, false, "N.A", "N.A", "USD", "0" },
        new object?[] { 1, FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.Banner, true, null, null, null, null },
    };

    /// <summary>
    /// Runs once per table row. A null placeholder marks a row that must send nothing, such as a
    /// request or a banner on network 1. The paid value on network 2 is expected as
    /// 0.0024999999441206455 because 0.0025 passes through a float before it is widened to double,
    /// while network 1 keeps 0.012 exact.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdEventCases))]
    public void Each_ad_event_is_one_analytics_event_with_its_fixed_parameters(int network, FirebaseManager.AdStatus status, FirebaseManager.AdFormats format,
        bool withValue, string? placeholder, string? source, string? currency, string? value)
    {
        // Starting without loading ads and clearing the list below leaves the one logged call as
        // the source of events, which the single-event check relies on.
        var facade = AdsRig.Start(load: false);
        var fb = FirebaseManager.Instance;
        fb._FirebaseOkToUse = true;
        sent.Clear();
        if (network == 2)
            fb.logAdmobData(status, format, Ostrada.Placeholders.GamePlay, "Rewarded Ad",
                withValue ? new AdRevenue("Ad network 2", LocalAdFormat.Rewarded, 0.0025, 2500, "USD", "unit-x") : null);
        else
            fb.logMaxAdData(status, format, Ostrada.Placeholders.GamePlay, "Rewarded Ad",
                withValue ? new AdRevenue("Ad network 1", LocalAdFormat.Rewarded, 0.012, 12000, "USD", "unit-x") : null);
        if (placeholder == null)
        {
            // A skipped event must still leave its explanation in the log, so a silent drop fails
            // here too.
            Assert.Empty(sent);
            Assert.True(Logged("Not logging ADREQUESTS and BannerData to Firebase"));
            return;
        }
        var e = Assert.Single(sent);
        Assert.Equal(AnalyticsEvent.Analytics, e.Service);
        Assert.Equal(status.ToString(), e.Name);
        // The two networks send the same facts in different orders, and only network 1 names the
        // ad unit, so each has its own expected key list.
        Assert.Equal(network == 2
            ? "Placeholder,SubPlaceholder,LevelNo,AdSource,AdPlatform,LevelType,AdFormat,CurrentDay,Currency,value"
            : "Placeholder,SubPlaceholder,LevelNo,AdSource,AdPlatform,AdUnitName,Currency,value,LevelType,AdFormat,CurrentDay", Keys(e));
        Assert.Equal(placeholder, e["Placeholder"]);
        // The placeholder and sub-placeholder go blank together: a failed show on network 1 sends
        // N.A for both although real names were passed in.
        Assert.Equal(placeholder == "N.A" ? "N.A" : "Rewarded Ad", e["SubPlaceholder"]);
        Assert.Equal("-1", e["LevelNo"]);
        Assert.Equal(source, e["AdSource"]);
        Assert.Equal(network == 2 ? "Admob" : "Max", e["AdPlatform"]);
        Assert.Equal(currency, e["Currency"]);
        Assert.Equal(value, e["value"]);
        Assert.Equal(format.ToString(), e["AdFormat"]);
        Assert.Equal("Default", e["LevelType"]);
        // The unit name arrives with the revenue record. With a record, unit-x must show up only
        // as the redaction mark; without one there is no name to hide and N.A is sent.
        if (network == 1) Assert.Equal(withValue ? AnalyticsEventFile.Redacted : "N.A", e["AdUnitName"]);
        // a paid value feeds the revenue total in the next frame
        Frame();
        // Only a paid status may add to the total: the network 1 click row also carries 0.012 and
        // must leave it at 0. Comparing to six decimals absorbs the float rounding of 0.0025.
        Assert.Equal(status == FirebaseManager.AdStatus.AdPaid ? (network == 2 ? 0.0025 : 0.012) : 0.0, facade.userLevelLTV, 6);
    }

    /// <summary>
    /// Follows one rewarded video from show to close with both the analytics and the attribution
    /// service switched on.
    /// </summary>
    [Fact]
    public void A_played_video_sends_its_request_paid_and_marker_events_and_the_attribution_revenue()
    {
        var facade = AdsRig.Start(load: false);
        FirebaseManager.Instance._FirebaseOkToUse = true;
        facade.LogAFExtraEvents = true;
        facade.AppsFlyerObj!.SetActive(true);
        Ostrada_AppsFlyer.Instance.initAppsFlyer();
        AdsRig.LoadAll();
        // The initial loads send their own requests, so they are cleared here; the AdRequest found
        // last in the list can then only come from the reload after the close.
        sent.Clear();
        AdsManager.ShowRewardBasedVideo(_ => { }, true);
        AdsRig.WatchToTheEnd();
        var names = sent.Select(e => e.Service + ":" + e.Name).ToList();
        Assert.Contains("analytics:AdPaid", names);
        Assert.Contains("analytics:AdMob_Rewarded_Called", names);
        var revenue = Assert.Single(sent, e => e.Service == AnalyticsEvent.Attribution && e.Name == "ad_revenue");
        Assert.Equal("RewardedVideo", revenue["ad_type"]);
        // Parsed with the invariant culture because the value is written with a decimal point,
        // which a machine set to a comma culture would misread.
        Assert.Equal(LocalAdNetwork.Network2.Settings.revenuePerImpression, double.Parse(revenue["revenue"]!, CultureInfo.InvariantCulture), 6);
        Assert.Single(sent, e => e.Name == "af_ad_view" && e["ad_type"] == "RewardedVideo");
        // the close loads the next video
        Assert.Equal("analytics:AdRequest", names[^1]);
    }

    // ---- the revenue total ----

    [Fact]
    public void The_revenue_total_survives_restarts_and_crosses_each_threshold_once_lowest_first()
    {
        // Brings the game up again after a reset, with the service usable and one event handler
        // attached. The returned facade replaces the old one, which belongs to the previous run.
        Ostrada Restart()
        {
            var f = AdsRig.Start(load: false);
            FirebaseManager.Instance._FirebaseOkToUse = true;
            Resubscribe();
            return f;
        }
        var facade = Restart();
        // Landing exactly on the threshold counts as crossing it, so the comparison under test is
        // inclusive.
        facade.updateUserLevelLTV(FirebaseManager.Instance.LtvDay1Top50, "RewardedVideo");   // exactly on the first threshold
        Frame();
        Assert.Equal(new[] { "AdLTV_OneDay_Top50Percent" }, sent.Where(e => e.Name.StartsWith("AdLTV")).Select(e => e.Name));
        // The total has to be written out before the reset, since the second run can only learn it
        // from the saved preferences.
        Prefs.Save();

        Runtime.ResetAll();
        facade = Restart();
        sent.Clear();
        // A tiny addition on top of the restored total. The first threshold is already behind it,
        // so any event here would mean the crossing was forgotten over the restart.
        facade.updateUserLevelLTV(0.0001, "Interestitial");
        Frame();
        Assert.DoesNotContain(sent, e => e.Name.StartsWith("AdLTV"));
        // Adds just the difference needed to bring the total to 0.0072. That single step passes
        // two thresholds, and both must be reported in the same frame, the lower one first.
        facade.updateUserLevelLTV(0.0072 - facade.userLevelLTV, "Interestitial");
        Frame();
        Assert.Equal(new[] { "AdLTV_OneDay_Top40Percent", "AdLTV_OneDay_Top30Percent" }, sent.Where(e => e.Name.StartsWith("AdLTV")).Select(e => e.Name));
        var last = sent.Last(e => e.Name.StartsWith("AdLTV"));
        Assert.Equal("Interestitial", last["Format"]);
        // The event carries the running total of 0.0072, not the smaller amount that was just
        // added.
        Assert.Equal(0.0072, double.Parse(last["value"]!, CultureInfo.InvariantCulture), 6);
    }

    // ---- launch: remote fetch success, failure and late arrival ----

    void RemoteFile(string json) => File.WriteAllText(Path.Combine(dataDir, RemoteConfigService.FILE_NAME), json);

    /// <summary>
    /// Edits the packaged file as text. The search string must match its spacing and the value 30
    /// exactly, because Replace returns the text unchanged when nothing matches and the tests would
    /// then see 30 instead of 45.
    /// </summary>
    static string RemoteAdsConfig(int adTimerInter) =>
        File.ReadAllText(DataFiles.PathOf("AdsConfig.json")).Replace("\"SDK_adTimerInter\": 30", "\"SDK_adTimerInter\": " + adTimerInter);

    /// <summary>
    /// Starts the launch and then simulates the given time, since fetches, timeouts and the
    /// hand-over advance with the frames.
    /// </summary>
    static void Boot(float seconds)
    {
        GameEntry.Boot();
        new HeadlessHost().RunSeconds(seconds);
    }

    /// <summary>
    /// The fetch answers after 0.2 seconds, well inside the five-second limit, so the launch goes
    /// on by its default path and the fail-safe stays silent.
    /// </summary>
    [Fact]
    public void A_fetched_configuration_replaces_the_packaged_one_and_hands_the_launch_on()
    {
        RemoteFile(JsonSerializer.Serialize(new { fetchDelay = 0.2, values = new Dictionary<string, object> { ["AdsConfig"] = RemoteAdsConfig(45) } }));
        Boot(3f);
        var facade = Ostrada.Instance!;
        Assert.True(FirebaseManager.Instance.isFirebaseOkToUse);
        Assert.True(Logged("Ostrada: Placeholder Json Read from Remote Successfully"));
        // 45 can only come from the remote file: the packaged value is 30 and the start value is
        // 0.
        Assert.Equal(45, facade.adTimerInter);
        Assert.True(Logged("Ostrada: CanCallStartupScene from Call from Default"));
        Assert.False(Logged("Firebase Fail Safe Applied."));
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("EnableNoInternetCheck", -1));
        // the spacing does not hold back the run's first interstitial
        Assert.True(facade.canShowInterBecauseOfTimeCheck);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_failed_fetch_hands_the_launch_on_with_the_packaged_configuration()
    {
        RemoteFile("{\"fetchFails\":true}");
        Boot(3f);
        // A failed fetch is still an answer, so the launch is handed on by the same default path
        // as a successful one, without waiting for the timer.
        Assert.True(Logged("Ostrada: CanCallStartupScene from Call from Default"));
        Assert.Equal(0, Ostrada.Instance!.adTimerInter);   // the start value stands without the fetch
        Assert.True(GameLoadingController.IsReadyToHide);
    }

    /// <summary>
    /// The fetch takes 8 seconds. At 6 the timer has already handed the launch on and the spacing
    /// is still 0; at 10 the fetch has arrived and sets it to 45.
    /// </summary>
    [Fact]
    public void A_fetch_slower_than_five_seconds_is_passed_by_the_fail_safe_and_still_applies_when_it_arrives()
    {
        RemoteFile(JsonSerializer.Serialize(new { fetchDelay = 8, values = new Dictionary<string, object> { ["AdsConfig"] = RemoteAdsConfig(45) } }));
        GameEntry.Boot();
        var host = new HeadlessHost();
        host.RunSeconds(6);
        Assert.True(Logged("Ostrada: Firebase Fail Safe Applied."));
        Assert.True(Logged("Ostrada: CanCallStartupScene from Call from Timer Logic"));
        Assert.Equal(0, Ostrada.Instance!.adTimerInter);
        host.RunSeconds(4);
        Assert.Equal(45, Ostrada.Instance!.adTimerInter);
        // The late answer tries to hand the launch on a second time and is turned away, so its
        // values apply but the startup step does not repeat.
        Assert.True(Logged("Ostrada: Cannot Call StartOpenAdLogic because of the check.: Call from Default"));
    }

    [Fact]
    public void An_analytics_service_that_never_answers_is_passed_after_five_seconds_and_the_game_starts()
    {
        RemoteFile("{\"dependencyDelay\":600}");
        GameEntry.Boot();
        var host = new HeadlessHost();
        float start = Time.RealtimeSinceStartup;
        Assert.True(host.RunUntil(() => GameLoadingController.IsReadyToHide, maxSeconds: 12));
        // The lower bound proves the launch really waited for the limit; the upper one leaves two
        // seconds for the rest of the loading.
        Assert.InRange(Time.RealtimeSinceStartup - start, 5f, 7f);
        Assert.True(Logged("Ostrada: Firebase Fail Safe Applied."));
        Assert.True(Logged("Ostrada: CanCallStartupScene from Call from Timer Logic"));
        Assert.False(FirebaseManager.Instance.isFirebaseOkToUse);
    }

    [Fact]
    public void Unavailable_dependencies_keep_the_service_unusable_and_events_are_dropped_with_a_line()
    {
        RemoteFile("{\"dependenciesAvailable\":false}");
        Boot(3f);
        Assert.True(Logged("Could not resolve all Firebase dependencies"));
        Assert.False(FirebaseManager.Instance.isFirebaseOkToUse);
        sent.Clear();
        Ostrada.logEvent("Zone 2 Start");
        Assert.DoesNotContain(sent, e => e.Service == AnalyticsEvent.Analytics);
        Assert.True(Logged("[Firebase] Firebase is not ready for analytics logging."));
        // With no usable service the caller's own default of 5 comes back.
        Assert.Equal(5L, FirebaseManager.Instance.GetRemoteLong("anything", 5));
    }

    [Fact]
    public async Task A_remote_value_of_the_wrong_type_or_range_gives_its_default_with_one_named_line()
    {
        // Four bad values (text for a number, yes for a flag, NaN, and a number outside its range)
        // stand beside two good ones that must pass without a warning.
        RemoteFile("{\"values\":{\"wait\":\"soon\",\"fast\":\"yes\",\"rate\":\"NaN\",\"far\":5000000,\"near\":12,\"text\":{\"a\":1}}}");
        var remote = new RemoteConfigService();
        await remote.FetchAsync(TimeSpan.Zero);
        await remote.ActivateAsync();
        Assert.Equal(90L, remote.GetLong("wait", 90));
        Assert.True(remote.GetBool("fast", true));
        Assert.Equal(1.5, remote.GetDouble("rate", 1.5));
        // 5000000 lies outside 1 to 3600 and gives the default 60; it is not clamped to 3600.
        Assert.Equal(60L, remote.GetLong("far", 60, 1, 3600));
        Assert.Equal(12L, remote.GetLong("near", 60, 1, 3600));
        Assert.Equal("{\"a\":1}", remote.GetString("text", ""));
        List<string> warnings;
        lock (logs) warnings = logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(4, warnings.Count);
        foreach (var key in new[] { "\"wait\"", "\"fast\"", "\"rate\"", "\"far\"" }) Assert.Single(warnings, w => w.Contains(key));
    }

    // ---- the second analytics service ----

    [Fact]
    public void The_second_service_retries_its_remote_fetch_eleven_times_three_seconds_apart_and_not_offline()
    {
        // Set before the boot, because the launch decides from these settings whether to create
        // the second service.
        AdsSettingsFile.Current.facade = new AdsSettingsFile.FacadeEntry { EnableByteBrew = true };
        RemoteFile("{\"secondServiceReadyAfter\":-1}");
        Boot(2f);
        Assert.NotNull(ByteBrewHelper.Instance);
        int first = LinesWith("Remote fetch failed. Retrying...");
        Assert.Equal(1, first);
        new HeadlessHost().RunSeconds(3.1);
        Assert.Equal(2, LinesWith("Remote fetch failed. Retrying..."));
        new HeadlessHost().RunSeconds(60);
        // One first try plus eleven retries make twelve lines. The ten retries still due take
        // about 30 seconds, so running 60 also shows that they stop.
        Assert.Equal(12, LinesWith("Remote fetch failed. Retrying..."));
        Assert.Equal(11, ByteBrewHelper.Instance!.retryCounter);

        // offline: one try and no retry
        Runtime.ResetAll();
        // Old lines would count towards the offline run, which must start from zero.
        lock (logs) logs.Clear();
        Application.InternetReachable = false;
        try
        {
            AdsSettingsFile.Current.facade = new AdsSettingsFile.FacadeEntry { EnableByteBrew = true };
            // Ten seconds would leave room for three retries, so a single line proves none was
            // made.
            Boot(10f);
            Assert.Equal(1, LinesWith("Remote fetch failed. Retrying..."));
        }
        finally { Application.InternetReachable = true; }
    }

    [Fact]
    public void Ad_events_reach_the_second_service_only_while_the_configuration_sends_revenue_there()
    {
        AdsSettingsFile.Current.facade = new AdsSettingsFile.FacadeEntry { EnableByteBrew = true };
        Boot(2f);
        var fb = FirebaseManager.Instance;
        var paid = new AdRevenue("Ad network 2", LocalAdFormat.Rewarded, 0.0025, 2500, "USD", "unit-x");
        sent.Clear();
        fb.logAdmobData(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.RewardedVideo, Ostrada.Placeholders.GamePlay, "Rewarded Ad", paid);
        // A plain game event reaches the second service even while ad revenue is held back from
        // it.
        fb.logEventWithIntValueParameter("Level_Reached", "Level", 3);
        Assert.DoesNotContain(sent, e => e.Service == AnalyticsEvent.SecondAnalytics && e.Name == "AdPaid");
        Assert.Contains(sent, e => e.Service == AnalyticsEvent.SecondAnalytics && e.Name == "Level_Reached" && e["Level"] == "3");

        fb.SendRevDataToBB = true;
        sent.Clear();
        fb.logAdmobData(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.RewardedVideo, Ostrada.Placeholders.GamePlay, "Rewarded Ad", paid);
        fb.logMaxAdData(FirebaseManager.AdStatus.AdRequest, FirebaseManager.AdFormats.Interestitial, Ostrada.Placeholders.GamePlay, "Interstitial Ad", null);
        var second = sent.Where(e => e.Service == AnalyticsEvent.SecondAnalytics).ToList();
        Assert.Equal("0.0025", second.Single(e => e.Name == "AdPaid")["Revenue"]);
        // Network 1 requests are withheld from the first service, yet this one reaches the second,
        // and without a placeholder.
        Assert.Null(second.Single(e => e.Name == "AdRequest")["Placeholder"]);
        // Two paid videos were logged in this test, but the one sent while the switch was off is
        // not counted.
        Assert.Equal(1, ByteBrewHelper.Instance!.totalRewardedVideoAds);
    }

    // ---- redaction, the file and its dates ----

    [Fact]
    public void Identifiers_tokens_and_conversion_data_are_redacted_in_the_log_and_the_event_file()
    {
        // The conversion data is a string that itself holds JSON, hence the doubled escaping.
        RemoteFile("{\"conversionData\":\"{\\\"af_status\\\":\\\"Non-organic\\\",\\\"media_source\\\":\\\"secret-source\\\",\\\"campaign\\\":\\\"secret-campaign\\\"}\"}");
        var host = BootGame();
        AdsManager.ShowRewardBasedVideo(_ => { }, true);
        host.RunUntil(() => LocalAdNetwork.Showing == null, 30);
        host.RunSeconds(2);
        // Queued events must be on disk before the file is read, otherwise a leaked value could be
        // missed.
        Assert.True(AnalyticsEventFile.Flush(TimeSpan.FromSeconds(5)));
        var file = File.ReadAllText(Path.Combine(dataDir, AnalyticsEventFile.FileName));
        Assert.True(Logged("onConversionDataSuccess - Non-organic Install from [redacted], campaign: [redacted]"));
        var facade = Ostrada.Instance!;
        var token = FirebaseManager.Instance.MessagingToken!;
        Assert.Equal(token, Ostrada_AppsFlyer.Instance.uninstallToken);
        foreach (var secret in new[] { token, "secret-source", "secret-campaign", "unit-placeholder", facade.AppsFlyerID, facade.ItunesID })
        {
            Assert.False(Logged(secret), secret + " is in the log");
            Assert.DoesNotContain(secret, file);
        }
        Assert.Contains("\"token\":\"[redacted]\"", file);
    }

    [Fact]
    public void The_event_file_is_bounded_rotated_and_dated_in_iso_utc()
    {
        AnalyticsEventFile.MaxBytes = 4000;
        for (int i = 0; i < 400; i++)
            AnalyticsEventFile.Append(AnalyticsEvent.Analytics, "Event_" + i, AnalyticsParameter.Of("value", i * 0.5), AnalyticsParameter.Of("AdUnitName", "unit-" + i));
        Assert.True(AnalyticsEventFile.Flush(TimeSpan.FromSeconds(5)));
        var current = new FileInfo(Path.Combine(dataDir, AnalyticsEventFile.FileName));
        var rotated = new FileInfo(Path.Combine(dataDir, AnalyticsEventFile.RotatedFileName));
        Assert.True(rotated.Exists);
        // A file may overshoot the limit by the line that crosses it, so 400 bytes of slack are
        // allowed.
        Assert.InRange(current.Length, 1, 4000 + 400);
        Assert.InRange(rotated.Length, 4000, 4000 + 400);
        // The rotated file holds the older lines, so it goes first and the last line of the joined
        // list is the newest event.
        var lines = File.ReadAllLines(rotated.FullName).Concat(File.ReadAllLines(current.FullName)).ToList();
        Assert.InRange(lines.Count, 20, 399);        // the oldest are gone
        Assert.EndsWith("\"Event_399\"", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("event").GetRawText());
        foreach (var line in lines)
        {
            var root = JsonDocument.Parse(line).RootElement;
            var utc = root.GetProperty("utc").GetString()!;
            Assert.Matches(@"^20\d\d-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", utc);
            Assert.Equal("[redacted]", root.GetProperty("parameters").GetProperty("AdUnitName").GetString());
        }
    }
}
