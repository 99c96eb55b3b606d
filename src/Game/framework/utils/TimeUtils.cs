/*
 * Converts between dates and seconds counted from 1 January 1970. The base date carries no time
 * zone and subtracting dates ignores theirs, so a clock reading is counted as it stands.
 */
using System.Globalization;

namespace Halvorn;

public static class TimeUtils
{
    public static readonly DateTime DEFAULT_DATE_UNIX = new(1970, 1, 1, 0, 0, 0);

    /// <summary>Seconds from 1 January 1970 to the device's local date and time.</summary>
    public static double GetCurrentUnixTimestamp() => (Engine.Application.Now - DEFAULT_DATE_UNIX).TotalSeconds;

    /// <summary>
    /// TimeSpan takes no weeks, so they are turned into days: 1 week and 2 days add 9 days, or
    /// 777,600 seconds.
    /// </summary>
    public static double GetCurrentUnixTimestampWithExtraTime(int weeks, int days, int hours, int minutes, int seconds) =>
        GetCurrentUnixTimestamp() + new TimeSpan(weeks * 7 + days, hours, minutes, seconds).TotalSeconds;

    /// <summary>
    /// Counts to the last local midnight, read from the system clock rather than from
    /// Engine.Application.
    /// </summary>
    public static double GetCurrentDayUnixTimestamp() => (DateTime.Today - DEFAULT_DATE_UNIX).TotalSeconds;

    public static double GetUnixTimestampFromDateTime(DateTime date) => (date - DEFAULT_DATE_UNIX).TotalSeconds;

    public static DateTime GetDateTimeFromUnixTime(double seconds) => DEFAULT_DATE_UNIX.AddSeconds(seconds);

    public static string GetCurrentDateString(string format) => Engine.Application.Now.ToString(format, CultureInfo.CurrentCulture);
}
