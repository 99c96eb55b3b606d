using System.Text.Json;
using Engine;

namespace Halvorn;

/// <summary>
/// What the device says about itself: memory, measured frame rate and battery. The machine's own
/// figures by default; a tester can pin any of them in <c>device.json</c> in the data folder
/// (<c>totalMemoryMB</c>, <c>freeMemoryMB</c>, <c>frameRate</c>, <c>batteryLevel</c> 0..1 or -1,
/// <c>batteryCharging</c>, <c>lowMemoryWarning</c>). The file is read again at every question, so a
/// running game follows edits.
/// </summary>
public static class DeviceFacts
{
    public const string FileName = "device.json";
    const int MaxBytes = 16 * 1024;

    public readonly record struct Pinned(long? TotalMemoryMB, long? FreeMemoryMB, int? FrameRate, float? BatteryLevel, bool? BatteryCharging, bool LowMemoryWarning);

    static string? lastProblem;

    static DeviceFacts() => Runtime.Resetting += () => lastProblem = null;

    public static int TotalMemoryMB() => (int)(Read().TotalMemoryMB ?? SystemInfo.SystemMemorySize);

    /// <summary>Free memory in MB; -1 when the system does not say.</summary>
    public static long FreeMemoryMB() => Read().FreeMemoryMB ?? SystemInfo.FreeMemoryMB;

    /// <summary>A pinned frame rate, or null to measure.</summary>
    public static int? FrameRate() => Read().FrameRate;

    /// <summary>Battery charge 0..1, -1 when unknown.</summary>
    public static float BatteryLevel() => Read().BatteryLevel ?? SystemInfo.BatteryLevel;

    public static BatteryStatus BatteryStatus()
    {
        var pinned = Read();
        if (pinned.BatteryCharging.HasValue) return pinned.BatteryCharging.Value ? Engine.BatteryStatus.Charging : Engine.BatteryStatus.Discharging;
        return SystemInfo.BatteryStatus;
    }

    public static bool LowMemoryWarning() => Read().LowMemoryWarning;

    /// <summary>The pinned values; an absent, unreadable or bad file pins nothing (one line names the field).</summary>
    public static Pinned Read()
    {
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        if (!File.Exists(path)) return default;
        try
        {
            if (new FileInfo(path).Length > MaxBytes) return Problem(path + ": larger than " + MaxBytes + " bytes, ignored");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Problem(path + ": not a JSON object, ignored");
            long? total = null, free = null;
            int? fps = null;
            float? battery = null;
            bool? charging = null;
            bool warning = false;
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                if (p.Name is "totalMemoryMB" or "freeMemoryMB" or "frameRate" or "batteryLevel" && v.ValueKind != JsonValueKind.Number) return Bad(path, p.Name);
                switch (p.Name)
                {
                    case "totalMemoryMB": if (!v.TryGetInt64(out var t) || t < 0) return Bad(path, p.Name); total = t; break;
                    case "freeMemoryMB": if (!v.TryGetInt64(out var f) || f < -1) return Bad(path, p.Name); free = f; break;
                    case "frameRate": if (!v.TryGetInt32(out var r) || r < 1 || r > 1000) return Bad(path, p.Name); fps = r; break;
                    case "batteryLevel":
                        if (!v.TryGetSingle(out var b) || !(b == -1f || (b >= 0f && b <= 1f))) return Bad(path, p.Name);
                        battery = b;
                        break;
                    case "batteryCharging": if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Bad(path, p.Name); charging = v.GetBoolean(); break;
                    case "lowMemoryWarning": if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Bad(path, p.Name); warning = v.GetBoolean(); break;
                    default: return Problem(path + ": unknown field \"" + p.Name + "\", file ignored");
                }
            }
            lastProblem = null;
            return new Pinned(total, free, fps, battery, charging, warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return Problem(path + ": cannot be read (" + e.Message + "), ignored");
        }
    }

    static Pinned Bad(string path, string field) => Problem(path + ": field \"" + field + "\" has a bad value, file ignored");

    static Pinned Problem(string text)
    {
        // the file is read every check: say it once until it changes
        if (text != lastProblem) Log.Warning("[Device] " + text);
        lastProblem = text;
        return default;
    }
}
