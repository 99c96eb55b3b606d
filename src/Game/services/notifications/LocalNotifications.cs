/*
 * Keeps the pending reminders as one text in the preferences and logs each request to the
 * analytics event file. Schedule reads the list with All, changes it and writes it back with Save,
 * so the two must agree on the entry format. Nothing here fires a reminder or drops one whose time
 * has passed.
 */
using System.Globalization;
using Engine;

namespace Halvorn;

/// <summary>
/// The system's local notifications (stand-in): one list of pending reminders per install, kept in the
/// preferences so it outlives the run the way the system keeps them. Every request is written to the
/// event file (service "notifications").
/// </summary>
public static class LocalNotifications
{
    public const string Service = "notifications";
    const string PendingKey = "notifications_pending";

    /// <summary>
    /// Stored as four fields with "|" between them and ";" between entries, such as
    /// 1234|DailyNotification|time|24, the time in round-trip form.
    /// </summary>
    public readonly record struct Pending(int Id, string Channel, DateTime FireAtUtc, int RepeatHours);

    public static void RequestPermission(string permission) => AnalyticsEventFile.Append(Service, "RequestPermission", AnalyticsParameter.Of("permission", permission));

    public static void RegisterChannel(string id, string name, string description) =>
        AnalyticsEventFile.Append(Service, "RegisterChannel", AnalyticsParameter.Of("id", id), AnalyticsParameter.Of("name", name), AnalyticsParameter.Of("description", description));

    public static void CancelAll()
    {
        Prefs.SetString(PendingKey, "");
        AnalyticsEventFile.Append(Service, "CancelAll");
    }

    public static void Schedule(int id, string channel, string title, string text, DateTime fireAtUtc, int repeatHours)
    {
        // Checked before the list is read, so a refused call changes and logs nothing.
        if (repeatHours <= 0) throw new ArgumentOutOfRangeException(nameof(repeatHours), "the repeat interval must be at least one hour");
        var list = All();
        // One reminder per id: scheduling 1234 again replaces the old entry and moves it to the
        // end.
        list.RemoveAll(p => p.Id == id);
        list.Add(new Pending(id, channel, fireAtUtc.ToUniversalTime(), repeatHours));
        Save(list);
        // Title and text go only to the event file; the stored entry does not hold them.
        AnalyticsEventFile.Append(Service, "Schedule", AnalyticsParameter.Of("id", id), AnalyticsParameter.Of("channel", channel),
            AnalyticsParameter.Of("title", title), AnalyticsParameter.Of("text", text),
            AnalyticsParameter.Of("fireAt", fireAtUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture)), AnalyticsParameter.Of("repeatHours", repeatHours));
    }

    /// <summary>The pending reminders; an unreadable entry is dropped.</summary>
    public static List<Pending> All()
    {
        var list = new List<Pending>();
        foreach (var entry in Prefs.GetString(PendingKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split('|');
            // An entry counts only with exactly four fields and a readable id, time and hours; the
            // channel is taken as it is.
            if (f.Length == 4 && int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && DateTime.TryParseExact(f[2], "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)
                && int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int hours))
                list.Add(new Pending(id, f[1], at.ToUniversalTime(), hours));
        }
        return list;
    }

    static void Save(List<Pending> list)
    {
        var parts = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            // The separators are cut out of the channel, so "a|b;c" is stored as "abc" and the
            // entry still splits into four fields.
            parts[i] = p.Id.ToString(CultureInfo.InvariantCulture) + "|" + p.Channel.Replace("|", "").Replace(";", "") + "|" +
                p.FireAtUtc.ToString("o", CultureInfo.InvariantCulture) + "|" + p.RepeatHours.ToString(CultureInfo.InvariantCulture);
        }
        Prefs.SetString(PendingKey, string.Join(";", parts));
    }
}
