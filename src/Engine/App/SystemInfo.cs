/*
 * Reads memory and battery figures afresh on each property access; nothing is cached. The memory
 * properties scan one file through MeminfoKb, while the battery ones find a folder with
 * BatteryFolder and read small files in it with ReadSmall. These helpers turn I/O and access
 * errors into -1 or null, which the properties map to a fallback, -1 or Unknown.
 */
using System.Globalization;

namespace Engine;

public enum BatteryStatus { Unknown, Charging, Discharging, NotCharging, Full }

/// <summary>
/// Facts about the machine: memory and battery. On Linux they come from /proc/meminfo and
/// /sys/class/power_supply; elsewhere memory comes from the runtime and the battery is unknown.
/// </summary>
public static class SystemInfo
{
    /// <summary>Total system memory in MB.</summary>
    public static int SystemMemorySize
    {
        get
        {
            long kb = MeminfoKb("MemTotal:");
            // The file counts in kB, so 16384000 becomes 16000 MB; zero or -1 falls through to the
            // runtime's figure, which is in bytes.
            if (kb > 0) return (int)(kb / 1024);
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)(bytes / 1048576) : -1;
        }
    }

    /// <summary>Memory the system could hand out now, in MB; -1 when the system does not say.</summary>
    public static long FreeMemoryMB
    {
        get
        {
            long kb = MeminfoKb("MemAvailable:");
            return kb > 0 ? kb / 1024 : -1;
        }
    }

    /// <summary>Battery charge 0..1; -1 when there is no battery or the system does not report one.</summary>
    public static float BatteryLevel
    {
        get
        {
            var dir = BatteryFolder();
            if (dir == null) return -1f;
            var text = ReadSmall(Path.Combine(dir, "capacity"));
            // "87" gives 0.87; null, unparsable text or a number outside 0 to 100 gives -1.
            return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pct) && pct is >= 0 and <= 100
                ? pct / 100f : -1f;
        }
    }

    public static BatteryStatus BatteryStatus
    {
        get
        {
            var dir = BatteryFolder();
            if (dir == null) return BatteryStatus.Unknown;
            // The match is exact and case-sensitive; null and unlisted words end as Unknown.
            return ReadSmall(Path.Combine(dir, "status")) switch
            {
                "Charging" => BatteryStatus.Charging,
                "Discharging" => BatteryStatus.Discharging,
                "Not charging" => BatteryStatus.NotCharging,
                "Full" => BatteryStatus.Full,
                _ => BatteryStatus.Unknown,
            };
        }
    }

    static long MeminfoKb(string field)
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                // From "MemTotal:   16384000 kB" the trim leaves "16384000 kB" and the cut at the
                // space leaves the digits, since the parse would reject the unit.
                var rest = line.AsSpan(field.Length).Trim();
                int space = rest.IndexOf(' ');
                if (space > 0) rest = rest[..space];
                return long.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return -1;
    }

    static string? BatteryFolder()
    {
        const string root = "/sys/class/power_supply";
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!Directory.Exists(root)) return null;
            // Mains adapters are listed here too, so the type file decides. The first battery
            // enumerated wins, so a second one is not reported.
            foreach (var dir in Directory.EnumerateDirectories(root))
                if (ReadSmall(Path.Combine(dir, "type")) == "Battery") return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static string? ReadSmall(string file)
    {
        // The trim drops the trailing newline, which would otherwise defeat the comparisons with
        // "Battery" and "Full".
        try { return File.Exists(file) ? File.ReadAllText(file).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
