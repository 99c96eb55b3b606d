/*
 * Runs two routines from OnEnable: one counts this launch after two seconds, the other reports
 * play time. Count and launch time live in the preferences, so they carry over between runs, and
 * Store and TryReadStored must use the same date format. The first live component owns the work; a
 * later one destroys its own object.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Halvorn;

/// <summary>
/// Counts launches within 24 hours of the stored launch time and reports the 3rd, 7th and 10th
/// ("SessionNo3", ...), and the 10th and 15th second of play ("SessionTime10", "SessionTime15").
/// The launch time is stored as ISO 8601 UTC; a stored text that does not read as one starts a new window.
/// </summary>
public sealed class SessionCounterPerDayV : Component
{
    public enum TimeOrDateWise { DateWise = 0, TimeWise = 1 }

    public const string LAST_LAUNCHED_DATE = "LastLaunchedDate";

    static SessionCounterPerDayV? _Instance;

    public string SessionNumber = "SessionNum";
    /// <summary>
    /// DateWise stores a new launch time only when the local calendar day has changed; TimeWise
    /// stores it at each launch, so the 24 hours then run from the last launch.
    /// </summary>
    public TimeOrDateWise _TimeOrDateWise = TimeOrDateWise.DateWise;
    public DateTime _PreviousTime;
    public TimeSpan timeSpan;

    /// <summary>Pins the clock (UTC) for a story that spans days; null follows the facade's clock.</summary>
    public static DateTime? ClockOverride { get; set; }

    static SessionCounterPerDayV() => Runtime.Resetting += () => { _Instance = null; ClockOverride = null; };

    public static SessionCounterPerDayV? Instance => _Instance.IsAlive() ? _Instance : null;

    static DateTime Now => ClockOverride ?? Ostrada.Now;

    protected override void OnEnable()
    {
        // Enabling the same component again returns here too, so its routines are not started
        // twice.
        if (_Instance.IsAlive())
        {
            if (_Instance != this) GameObject.Destroy(GameObject);
            return;
        }
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
        _Instance = this;
        StartRoutine(CountLater());
        StartRoutine(SessionTime());
    }

    IEnumerator CountLater()
    {
        yield return new WaitForSeconds(2f);
        GetSeccionNumAndSendAnalyticsCall();
    }

    public void GetSeccionNumAndSendAnalyticsCall()
    {
        var now = Now;
        int count;
        if (!TryReadStored(out _PreviousTime))
        {
            _PreviousTime = now;
            Store(now);
            count = 1;
        }
        else
        {
            // The span uses the time read before Store replaces it. In DateWise, a stored 23:00
            // and a launch at 01:00 store 01:00, and the span of 2 hours raises the count; a span
            // of 25 hours has Days 1 and restarts at 1.
            if (_TimeOrDateWise == TimeOrDateWise.TimeWise || _PreviousTime.ToLocalTime().Date != now.ToLocalTime().Date) Store(now);
            timeSpan = now - _PreviousTime;
            count = timeSpan.Days > 0 ? 1 : Prefs.GetInt(SessionNumber, 0) + 1;
            // A stored count below zero would give less than 1, so it is lifted to 1.
            if (count < 1) count = 1;
        }
        Prefs.SetInt(SessionNumber, count);
        Log.Info("Session number : " + count.ToString(CultureInfo.InvariantCulture));
        if (count is 3 or 7 or 10) AnalyticsEventFile.Append(AnalyticsEvent.Analytics, "SessionNo" + count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// False for a missing or unreadable text alike; only the unreadable one is logged, cut to 40
    /// characters.
    /// </summary>
    static bool TryReadStored(out DateTime value)
    {
        value = default;
        if (!Prefs.HasKey(LAST_LAUNCHED_DATE)) return false;
        var text = Prefs.GetString(LAST_LAUNCHED_DATE, "");
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            value = value.ToUniversalTime();
            return true;
        }
        Log.Warning("Preference \"" + LAST_LAUNCHED_DATE + "\" is not a date ('" + (text.Length > 40 ? text[..40] : text) + "'); counting launches afresh");
        return false;
    }

    static void Store(DateTime utc) => Prefs.SetString(LAST_LAUNCHED_DATE, utc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));

    /// <summary>
    /// Independent of the launch count; the one-second waits add up to the second reported, and the
    /// routine ends after the 15th.
    /// </summary>
    IEnumerator SessionTime()
    {
        for (int second = 1; second <= 15; second++)
        {
            yield return new WaitForSeconds(1f);
            if (second == 10) AnalyticsEventFile.Append(AnalyticsEvent.Analytics, "SessionTime10");
            if (second == 15) AnalyticsEventFile.Append(AnalyticsEvent.Analytics, "SessionTime15");
        }
    }
}
