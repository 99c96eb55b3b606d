/*
 * Checks the launch counter and its events, the daily reminder, and that push senders stay out of
 * logs and analytics. Launch imitates a restart: it saves the preferences, resets the runtime and
 * points it at the same folder, so that the stored state carries over. Events are collected
 * through AnalyticsEventFile.Appended and filtered by name or service. The counter's calendar time
 * comes from ClockOverride, while StepSeconds advances frame time, so a test can set launches
 * hours apart without waiting.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public class LaunchCounterTests : SaveStoreFixture
{
    /// <summary>
    /// Marked as UTC, so the stored text ends in Z and does not depend on the machine's time zone.
    /// </summary>
    static readonly DateTime Day = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>One launch of the program at <paramref name="utc"/>: the counter counts 2 s in; the events it sent.</summary>
    List<string> Launch(DateTime utc, SessionCounterPerDayV.TimeOrDateWise mode = SessionCounterPerDayV.TimeOrDateWise.TimeWise)
    {
        // Saving comes before the reset, so that the next launch finds the count and date on disk.
        Prefs.SaveIfChanged();
        Runtime.ResetAll();
        Application.PersistentDataPath = dataDir;
        var events = new List<string>();
        AnalyticsEventFile.Appended += e => { if (e.Name.StartsWith("SessionNo", StringComparison.Ordinal)) events.Add(e.Name); };
        SessionCounterPerDayV.ClockOverride = utc;
        var go = new GameObject("Session Counter");
        // The object stays inactive until the mode is set; on an active object the component would
        // wake with its default mode.
        go.SetActive(false);
        go.AddComponent<SessionCounterPerDayV>()._TimeOrDateWise = mode;
        go.SetActive(true);
        StepSeconds(2.1f);
        return events;
    }

    static int Count => Prefs.GetInt("SessionNum", 0);

    [Fact]
    public void Launches_within_a_day_send_their_3rd_7th_and_10th_and_a_day_later_counting_starts_again()
    {
        var sent = new List<string>();
        // Launches fall at hours 0, 2, up to 20, inside one day. Numbers 3, 7 and 10, at hours 4,
        // 12 and 18, send an event; the 11th is counted silently.
        for (int i = 0; i < 11; i++) sent.AddRange(Launch(Day.AddHours(i * 2)));
        Assert.Equal(11, Count);
        Assert.Equal(["SessionNo3", "SessionNo7", "SessionNo10"], sent);

        // 30 hours after the last stored launch the window is over
        Assert.Empty(Launch(Day.AddHours(20 + 30)));
        Assert.Equal(1, Count);
        // Hour 50 was launch 1 of the new window, hour 51 is launch 2, and hour 52 is launch 3,
        // which sends its event again.
        Assert.Empty(Launch(Day.AddHours(51)));
        Assert.Equal(["SessionNo3"], Launch(Day.AddHours(52)));
    }

    [Fact]
    public void Date_wise_keeps_the_first_launch_of_the_day_so_the_window_runs_from_it()
    {
        var mode = SessionCounterPerDayV.TimeOrDateWise.DateWise;
        // The second launch comes nine hours after the first, so it is counted as 2, but its new
        // date moves the stored time to 08:00. The third is then 23 hours later and still inside;
        // measured from 23:00 on the 10th it would be 32 hours and start over.
        Launch(new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc), mode);
        Launch(new DateTime(2026, 3, 11, 8, 0, 0, DateTimeKind.Utc), mode);
        Assert.Equal(2, Count);
        // the stored time moved to the new day's first launch (08:00), so 20:00 is still inside its window
        Assert.Equal(["SessionNo3"], Launch(new DateTime(2026, 3, 12, 7, 0, 0, DateTimeKind.Utc), mode));
        Assert.Empty(Launch(new DateTime(2026, 3, 12, 7, 30, 0, DateTimeKind.Utc), mode));
        Assert.Equal(4, Count);
        // The 07:30 launch has the same date as the one at 07:00, so the earlier time is kept.
        Assert.Equal("2026-03-12T07:00:00.0000000Z", Prefs.GetString(SessionCounterPerDayV.LAST_LAUNCHED_DATE));
    }

    [Theory]
    [InlineData("10/03/2026 09:00:00")]
    [InlineData("not a date")]
    [InlineData("")]
    public void A_stored_date_that_does_not_read_starts_a_new_window(string stored)
    {
        Prefs.SetString(SessionCounterPerDayV.LAST_LAUNCHED_DATE, stored);
        // With a count of 2 stored, a readable date inside the window would make this launch the
        // third and send SessionNo3. No event and a count of 1 show that the old count was
        // dropped.
        Prefs.SetInt("SessionNum", 2);
        Assert.Empty(Launch(Day));
        Assert.Equal(1, Count);
        Assert.Equal("2026-03-10T09:00:00.0000000Z", Prefs.GetString(SessionCounterPerDayV.LAST_LAUNCHED_DATE));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Play_time_events_come_at_10_and_15_seconds_once_and_a_second_counter_changes_nothing()
    {
        var events = new List<(string Name, float At)>();
        AnalyticsEventFile.Appended += e => { if (e.Name.StartsWith("SessionTime", StringComparison.Ordinal)) events.Add((e.Name, Time.TimeSinceStart)); };
        SessionCounterPerDayV.ClockOverride = Day;
        var first = new GameObject("Session Counter").AddComponent<SessionCounterPerDayV>();
        var second = new GameObject("Session Counter 2").AddComponent<SessionCounterPerDayV>();
        StepSeconds(20f);
        // The later counter destroys itself and Instance keeps the first. The count of 1 below
        // confirms that two objects still make one launch.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, SessionCounterPerDayV.Instance);
        Assert.Equal(["SessionTime10", "SessionTime15"], events.Select(e => e.Name));
        Assert.InRange(events[1].At, 15f, 15.1f);
        Assert.Equal(1, Count);
    }

    [Fact]
    public void Two_launches_leave_one_reminder_due_a_day_after_the_second()
    {
        var calls = new List<string>();
        AnalyticsEventFile.Appended += e => { if (e.Service == LocalNotifications.Service) calls.Add(e.Name); };
        new GameObject("Notifications").AddComponent<DailyNotification>();
        Runtime.Step(1f / 60f);
        // CancelAll comes before Schedule, so a reminder left by an earlier launch is cleared
        // before the new one is entered.
        Assert.Equal(["RequestPermission", "RegisterChannel", "CancelAll", "Schedule"], calls);
        Prefs.SaveIfChanged();
        Runtime.ResetAll();
        Application.PersistentDataPath = dataDir;
        StepSeconds(3600f / 60f);
        var before = Ostrada.Now;
        new GameObject("Notifications").AddComponent<DailyNotification>();
        Runtime.Step(1f / 60f);
        var pending = Assert.Single(LocalNotifications.All());
        Assert.Equal(1234, pending.Id);
        Assert.Equal(24, pending.RepeatHours);
        // The margin of 0.01 hours is 36 seconds either way.
        Assert.InRange((pending.FireAtUtc - before).TotalHours, 23.99, 24.01);
        Assert.Equal(2, CountLogs("Notification: Scheduled Success."));
    }

    [Fact]
    public void Push_tokens_and_senders_are_never_written_in_the_clear()
    {
        var fb = FirebaseManager.Instance;
        var lines = new List<string>();
        // Gathers the parameters of every event, so the sender is looked for in analytics as well
        // as in the logs.
        AnalyticsEventFile.Appended += e => { foreach (var p in e.Parameters) lines.Add(p.ToString()); };
        new GameObject("Push").AddComponent<pushnotificationf>();
        Runtime.Step(1f / 60f);
        fb.DeliverMessage("sender-1234567");
        // This line also proves that the message was handled; without it the two absence checks
        // could pass because nothing happened.
        Assert.Equal(1, CountLogs("recieved message from : [redacted]"));
        Assert.DoesNotContain(logs, l => l.Text.Contains("sender-1234567"));
        Assert.DoesNotContain(lines, l => l.Contains("sender-1234567"));
    }
}
