/*
 * Sets up the daily reminder from Start: permission, channel, cancelling what was pending, then
 * ScheduleCustom.
 */
using Engine;

namespace Halvorn;

/// <summary>Schedules the one repeating daily reminder, replacing the one of the last launch (once a run).</summary>
public sealed class DailyNotification : Component
{
    public static bool isOnceDone;

    public string channelID = "DailyNotification";
    public string channelName = "DailyNotificationCH";
    public int NotificationID = 1234;
    /// <summary>
    /// Both the wait before the first reminder and the repeat interval: with 24, a start at 10:00
    /// gives 10:00 the next day and every 24 hours after. It must be at least 1, or Schedule
    /// throws.
    /// </summary>
    public int Hours = 24;
    public string MessageText = "Your store is waiting, come back and collect your money!";

    static DailyNotification() => Runtime.Resetting += () => isOnceDone = false;

    protected override void Start()
    {
        if (isOnceDone) return;
        LocalNotifications.RequestPermission("android.permission.POST_NOTIFICATIONS");
        LocalNotifications.RegisterChannel(channelID, channelName, "Generic notifications");
        // A failed cancel is only logged, and scheduling goes on.
        try
        {
            LocalNotifications.CancelAll();
            Log.Info("Notification: Daily Notification Canceled.");
        }
        catch (Exception e) { Log.Info("Notification: Exception in Scheduling..." + e.Message); }
        ScheduleCustom();
        // Also reached when scheduling failed with an exception that ScheduleCustom catches, so
        // there is no second try in this run.
        isOnceDone = true;
    }

    public void ScheduleCustom()
    {
        try
        {
            var now = Ostrada.Now;
            LocalNotifications.Schedule(NotificationID, channelID, GameInfo.Title, MessageText, now.AddHours(Hours), Hours);
            Log.Info("Notification: Scheduled Success.");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Info("Notification: Exception in Creating..." + e.Message);
        }
    }
}
